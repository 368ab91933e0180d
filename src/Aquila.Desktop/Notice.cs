using Raylib_cs;

namespace Aquila.Desktop;

/// <summary>A small window with a one-line message (and a smaller detail line), for something a player must see before the game exits.</summary>
internal static class Notice
{
    private const int LineSize = 20, DetailSize = 14, Margin = 30;

    /// <summary>Shows the message until the window is closed, a key or button is pressed, or the time is up.</summary>
    public static void Show(string line, string detail, double seconds = 20)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(640, 120, "Aquila");
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady()) return;
        int width = Math.Max(Raylib.MeasureText(line, LineSize), Raylib.MeasureText(detail, DetailSize)) + 2 * Margin;
        Raylib.SetWindowSize(Math.Clamp(width, 420, 1600), 120);
        Raylib.SetTargetFPS(30);
        double start = Raylib.GetTime();
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() - start < seconds)
        {
            if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(28, 32, 40, 255));
            Raylib.DrawText(line, Margin, 28, LineSize, Color.RayWhite);
            Raylib.DrawText(detail, Margin, 62, DetailSize, Color.LightGray);
            Raylib.DrawText("Press any key to close.", Margin, 88, DetailSize, Color.Gray);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }
}
