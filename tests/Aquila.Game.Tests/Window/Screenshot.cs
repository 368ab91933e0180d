using Raylib_cs;

namespace Aquila.Game.Tests.Window;

/// <summary>A screenshot a window run saved, loaded for pixel checks and freed when disposed.</summary>
internal sealed class Screenshot : IDisposable
{
    private readonly Image image;

    public Screenshot(string path) => image = Raylib.LoadImage(path);

    public int Width => image.Width;
    public int Height => image.Height;

    public Color this[int x, int y] => Raylib.GetImageColor(image, x, y);

    /// <summary>How many of every second pixel in [x0, x1) x [y0, y1) match.</summary>
    public int Count(Func<Color, bool> match, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
                if (match(this[x, y])) n++;
        return n;
    }

    public void Dispose() => Raylib.UnloadImage(image);
}
