using Aquila.Platform.UI;

namespace Aquila.Game.Content;

/// <summary>
/// The game's icon, drawn from the logo: the amber eagle head in its amber ring on a slate
/// rounded square. Used for the window and the desktop entry.
/// </summary>
public static class AppIcon
{
    private static readonly UiColor Slate = UiColor.FromHex("#1E2A38");

    /// <summary>The icon as size x size RGBA bytes, rows from the top.</summary>
    public static byte[] Rgba(int size)
    {
        size = Math.Clamp(size, 16, 1024);
        var result = new byte[size * size * 4];
        Layer(result, size, Sprite.RoundedRect(size * 0.2f, UiColor.White), 1f, Slate);
        Layer(result, size, Sprite.Circle(UiColor.White, innerRadius: 0.8f), 0.86f, UiTheme.Amber);
        Layer(result, size, Sprite.IconOf(GameIcons.EagleHead), 0.56f, UiTheme.Amber);
        return result;
    }

    /// <summary>Draws a shape, centred and <paramref name="share"/> of the icon wide, in one colour over what is there.</summary>
    private static void Layer(byte[] into, int size, Sprite shape, float share, UiColor colour)
    {
        int s = Math.Max(1, (int)(size * share));
        var px = SpriteRaster.Rasterize(shape, s, s, 1f, out int pad);
        int w = s + 2 * pad, offset = (size - s) / 2 - pad;
        for (int y = 0; y < w; y++)
        {
            int ty = y + offset;
            if (ty < 0 || ty >= size) continue;
            for (int x = 0; x < w; x++)
            {
                int tx = x + offset;
                if (tx < 0 || tx >= size) continue;
                float a = px[(y * w + x) * 4 + 3] / 255f * colour.A;
                if (a <= 0) continue;
                int i = (ty * size + tx) * 4;
                float under = into[i + 3] / 255f;
                float outA = a + under * (1 - a);
                Blend(into, i + 0, colour.R, a, under, outA);
                Blend(into, i + 1, colour.G, a, under, outA);
                Blend(into, i + 2, colour.B, a, under, outA);
                into[i + 3] = (byte)MathF.Round(outA * 255f);
            }
        }
    }

    private static void Blend(byte[] into, int i, float c, float a, float underA, float outA)
    {
        float under = into[i] / 255f;
        float v = outA <= 0 ? 0 : (c * a + under * underA * (1 - a)) / outA;
        into[i] = (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
    }
}
