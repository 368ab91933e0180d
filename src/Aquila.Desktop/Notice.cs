using Raylib_cs;

namespace Aquila.Desktop;

/// <summary>A small window with one line of text, for a message a player must see before the game exits.</summary>
internal static class Notice
{
    /// <summary>Shows the line until the window is closed, a key or button is pressed, or the time is up.</summary>
    public static void Show(string line, double seconds = 20)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        const int fontSize = 20;
        int width = Math.Clamp(line.Length * 11 + 60, 420, 1400); // about 11 px a character at this size
        Raylib.InitWindow(width, 110, "Aquila");
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetTargetFPS(30);
        double start = Raylib.GetTime();
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() - start < seconds)
        {
            if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(28, 32, 40, 255));
            Raylib.DrawText(line, 30, 30, fontSize, Color.RayWhite);
            Raylib.DrawText("Press any key to close.", 30, 70, 14, Color.Gray);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }
}
