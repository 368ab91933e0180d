using Raylib_cs;

namespace Aquila.Desktop;

/// <summary>
/// Shows the engine's notices (things the player must be told once, such as a data folder that
/// cannot be written) as a slate strip at the top of the window for the first twenty seconds.
/// </summary>
internal sealed class NoticeStrip
{
    private const double ShowSeconds = 20, FadeSeconds = 1;
    private const int TextSize = 20, Pad = 14, RightMargin = 110;
    private double shownFrom = -1;

    public void Draw(IReadOnlyList<string> notices, int width)
    {
        if (notices.Count == 0) return;
        double now = Raylib.GetTime();
        if (shownFrom < 0) shownFrom = now;
        double age = now - shownFrom;
        if (age > ShowSeconds) return;
        float alpha = (float)Math.Clamp((ShowSeconds - age) / FadeSeconds, 0, 1);
        bool face = UiRenderer.TryRegularFont(TextSize, out Font font);
        if (!face) font = Raylib.GetFontDefault();
        int lineHeight = TextSize + 8;
        int textWidth = 0;
        foreach (string n in notices) textWidth = Math.Max(textWidth, (int)Raylib.MeasureTextEx(font, n, TextSize, face ? 0 : 2).X);
        int w = Math.Min(width - 20, textWidth + 2 * Pad), h = notices.Count * lineHeight + 2 * Pad - 8;
        // Top right, clear of the menus' logo at the left and the corner button.
        int x = Math.Max(10, width - w - RightMargin), y = 58;
        var rect = new Rectangle(x, y, w, h);
        Raylib.DrawRectangleRounded(rect, 0.2f, 6, Fade(new Color(30, 42, 56, 235), alpha));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.2f, 6, 2, Fade(new Color(242, 169, 59, 255), alpha));
        for (int i = 0; i < notices.Count; i++)
            Raylib.DrawTextEx(font, notices[i], new System.Numerics.Vector2(x + Pad, y + Pad + i * lineHeight), TextSize, face ? 0 : 2, Fade(Color.White, alpha));
    }

    private static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha));
}
