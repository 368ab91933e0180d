using System.Globalization;
using System.Numerics;
using Aquila.Platform;
using Aquila.Platform.Ads;
using Aquila.Platform.Hosting;
using Aquila.Platform.Input;
using Aquila.Platform.UI;
using Raylib_cs;

namespace Aquila.Desktop;

/// <summary>
/// Draws what the simulated advert networks show (<see cref="AdDisplay.Snapshot"/>): banners at
/// their positions, the 300 x 250 rectangle, and a full-screen card for interstitial, rewarded,
/// rewarded-interstitial and app-open adverts with its countdown and a close or skip button. The
/// card is a neutral "Advertisement" drawn by code.
///
/// While a full-screen advert blocks the game the overlay takes the pointer (and the game's keys)
/// before the UI sees them: a press on close, skip or the card goes to the advert, the game gets
/// nothing. For automation it answers <c>click Close</c> and <c>click Skip</c> with its own buttons
/// and hands every other name to the UI; while a full-screen advert is up other names fail, saying
/// why. It logs "Advert overlay: Selk interstitial #2 on screen." and "Advert overlay: the close
/// button of the Selk interstitial #2 is available." (or skip; numbered per kind in this run) once
/// per advert, so a script can wait for them with expect-log: its wait command counts game time,
/// which stands still behind the advert.
/// </summary>
internal sealed class AdOverlay : EngineSystem, IAutomationUi
{
    private const string CloseName = "Close", SkipName = "Skip";


    // LOOK.md colours.
    private static readonly Color Slate = Rgb(0x1E2A38), SlateDeep = Rgb(0x131C26), Border = Rgb(0x33475C), Amber = Rgb(0xF2A93B),
        Sky = Rgb(0x3FA7D6), Green = Rgb(0x5CB85C), White = Rgb(0xFFFFFF), Muted = Rgb(0xB8C4D0),
        Zenith = Rgb(0x5FA8E0), Horizon = Rgb(0xD9ECF7), Sun = Rgb(0xFFF1D6), FarHills = Rgb(0x8FB3C9), MidHills = Rgb(0x93C45A),
        NearHills = Rgb(0x7DB24A), Shadow = new(0, 0, 0, 110);

    private static readonly string[] Seconds = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    private static readonly string[] RewardIn = Enumerable.Range(0, 100).Select(i => $"Reward in {i} s").ToArray();

    private readonly List<AdDisplayEntry> entries = new();
    private Font font;
    private bool fontLoaded;
    private int width, height;
    private bool pointerWasDown, swallow;
    private int announcedId = -1;
    private bool announcedButton;
    private string announcedName = "";
    private readonly Dictionary<string, int> shownCounts = new(StringComparer.Ordinal);
    private int lengthId = -1;
    private float length;

    /// <summary>After the input (which reads the device and automation), before the UI reads the pointer.</summary>
    public override int Order => -999;

    /// <summary>Loads the font; call once the window exists. Without a TrueType font raylib's own is used.</summary>
    public void Load()
    {
        string? path = FontLocator.Find(bold: true);
        if (path is not null)
        {
            font = Raylib.LoadFontEx(path, 64, null!, 0);
            fontLoaded = font.Texture.Id != 0;
            if (fontLoaded) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        if (!fontLoaded) font = Raylib.GetFontDefault();
    }

    public void Unload()
    {
        if (fontLoaded) Raylib.UnloadFont(font);
        fontLoaded = false;
    }

    private bool closeKeyWasDown;

    private AdDisplay? Display => Engine.FindSystem<AdNetworks>() is { } n ? n.Display : null;

    private (int W, int H) Size => width > 0 ? (width, height) : (Math.Max(1, Engine.Services.ScreenWidth), Math.Max(1, Engine.Services.ScreenHeight));

    // ---- input ----

    protected override void FrameStart()
    {
        var input = Engine.GetSystem<InputSystem>();
        var frame = input.Current;
        bool down = frame.PointerButtons[0] || frame.Touches.Count > 0;
        var display = Display;
        if (display?.FullScreen is not { } ad)
        {
            pointerWasDown = down;
            closeKeyWasDown = true; // a key held when an advert opens does not close it
            announcedId = -1;
            // A press that closed an advert stays the advert's until it is lifted, so the game
            // does not take it for a press on whatever lies under the close button.
            if (swallow && down) ClearPointer(frame);
            else swallow = false;
            return;
        }
        Announce(ad);
        if (down && !pointerWasDown) Press(display, ad, frame.Touches.Count > 0 && !frame.PointerButtons[0] ? frame.Touches[0].Position : frame.Pointer);
        pointerWasDown = down;
        // Without a mouse: Back, Cancel or Submit (Esc, Enter, the pad's B or A) closes or skips once it may.
        var b = input.Actions.Bindings;
        bool key = b.IsHeld("Back", frame) || b.IsHeld("Cancel", frame) || b.IsHeld("Submit", frame);
        if (key && !closeKeyWasDown)
        {
            if (ad.CanClose) display.Close();
            else if (ad.CanSkip) display.Skip();
        }
        closeKeyWasDown = key;
        swallow = down;
        // The game under the advert gets no pointer, touches, keys or pad (host keys F1-F12 stay).
        ClearPointer(frame);
        for (int k = 1; k < frame.Keys.Length; k++)
            if (k is < (int)Key.F1 or > (int)Key.F12) frame.Keys[k] = false;
        Array.Clear(frame.GamepadButtons);
        Array.Clear(frame.GamepadAxes);
        frame.Text.Clear();
    }

    private static void ClearPointer(InputFrame frame)
    {
        Array.Clear(frame.PointerButtons);
        frame.Touches.Clear();
    }

    private void Announce(in AdDisplayEntry ad)
    {
        if (ad.Id != announcedId)
        {
            announcedId = ad.Id;
            announcedButton = false;
            string kind = ad.Network + " " + KindName(ad.Kind);
            shownCounts[kind] = shownCounts.GetValueOrDefault(kind) + 1;
            announcedName = $"{kind} #{shownCounts[kind]}";
            Log.Info($"Advert overlay: {announcedName} on screen.");
        }
        if (!announcedButton && (ad.CanClose || ad.CanSkip))
        {
            announcedButton = true;
            Log.Info($"Advert overlay: the {(ad.CanClose ? "close" : "skip")} button of the {announcedName} is available.");
        }
    }

    private void Press(AdDisplay display, in AdDisplayEntry ad, Vector2 p)
    {
        var (w, h) = Size;
        var l = Layout(w, h);
        if (ad.CanClose && Contains(l.Close, p)) display.Close();
        else if (ad.CanSkip && Contains(l.Skip, p)) display.Skip();
        else if (Contains(l.Card, p)) display.Click(ad.Id);
    }

    private static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    // ---- automation ----

    public bool TryFindClickable(string textOrName, out Vector2 windowPoint, out string reason)
    {
        windowPoint = default;
        reason = "";
        if (Display?.FullScreen is not { } ad)
            return Engine.GetSystem<UiSystem>().TryFindClickable(textOrName, out windowPoint, out reason);
        var (w, h) = Size;
        var l = Layout(w, h);
        bool close = string.Equals(textOrName, CloseName, StringComparison.OrdinalIgnoreCase);
        bool skip = string.Equals(textOrName, SkipName, StringComparison.OrdinalIgnoreCase);
        if (close && ad.CanClose) { windowPoint = Centre(l.Close); return true; }
        if (skip && ad.CanSkip) { windowPoint = Centre(l.Skip); return true; }
        string left = ad.SecondsLeft.ToString("0.0", CultureInfo.InvariantCulture);
        reason = close
            ? ad.IsRewarded ? "a rewarded advert has no close button: it ends by itself or with Skip" : $"the advert's close button shows in {left} s"
            : skip ? ad.IsRewarded ? "the rewarded advert has ended" : "only rewarded adverts can be skipped; use Close"
            : $"the game is covered by a full-screen advert ({ad.Network} {KindName(ad.Kind)}); click Close or Skip";
        return false;
    }

    public bool HasKeyControl(Key key) => Engine.GetSystem<UiSystem>().HasKeyControl(key);

    public bool HasAxisControl(string axis) => Engine.GetSystem<UiSystem>().HasAxisControl(axis);

    public bool HasPadControl(Aquila.Platform.Input.GamepadButton button) => Engine.GetSystem<UiSystem>().HasPadControl(button);

    public bool IsPadControlReady(Aquila.Platform.Input.GamepadButton button, out string reason)
    {
        var ui = Engine.GetSystem<UiSystem>();
        reason = "";
        if (!ui.HasPadControl(button)) return true;
        return !CoveredBy(out reason) && ui.IsPadControlReady(button, out reason);
    }

    public bool IsFocusOn(string textOrName, out string focus) =>
        CoveredBy(out focus) ? false : Engine.GetSystem<UiSystem>().IsFocusOn(textOrName, out focus);

    // A key or axis that drives an on-screen control waits while a full-screen advert covers it;
    // one that drives none (Esc) goes to the game at once.
    public bool IsKeyControlReady(Key key, out string reason)
    {
        var ui = Engine.GetSystem<UiSystem>();
        reason = "";
        if (!ui.HasKeyControl(key)) return true;
        return !CoveredBy(out reason) && ui.IsKeyControlReady(key, out reason);
    }

    public bool IsAxisControlReady(string axis, out string reason)
    {
        var ui = Engine.GetSystem<UiSystem>();
        reason = "";
        if (!ui.HasAxisControl(axis)) return true;
        return !CoveredBy(out reason) && ui.IsAxisControlReady(axis, out reason);
    }

    private bool CoveredBy(out string reason)
    {
        reason = Display?.FullScreen is { } ad ? $"the game is covered by a full-screen advert ({ad.Network} {KindName(ad.Kind)})" : "";
        return reason.Length > 0;
    }

    private static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    // ---- layout ----

    private readonly record struct CardLayout(float S, Rectangle Card, Rectangle Art, Rectangle Action, Rectangle Close, Rectangle Skip, Rectangle Badge);

    private static CardLayout Layout(int w, int h)
    {
        float s = MathF.Min(w / 1280f, h / 720f);
        float cw = 820 * s, ch = 540 * s;
        var card = new Rectangle((w - cw) / 2, (h - ch) / 2 + 16 * s, cw, ch);
        var art = new Rectangle(card.X + 14 * s, card.Y + 14 * s, cw - 28 * s, 300 * s);
        var action = new Rectangle(card.X + (cw - 260 * s) / 2, card.Y + ch - 96 * s, 260 * s, 64 * s);
        var close = new Rectangle(w - 96 * s, 24 * s, 68 * s, 68 * s);
        var skip = new Rectangle(w - 200 * s, 26 * s, 172 * s, 64 * s);
        var badge = new Rectangle(24 * s, 28 * s, 60 * s, 36 * s);
        return new CardLayout(s, card, art, action, close, skip, badge);
    }

    // ---- drawing ----

    /// <summary>Draws the adverts on screen over the game and its interface.</summary>
    public void Draw(int w, int h)
    {
        width = w;
        height = h;
        var display = Display;
        if (display is null || display.Snapshot(entries) == 0) return;
        float s = MathF.Min(w / 1280f, h / 720f);
        foreach (var e in entries)
        {
            if (e.IsFullScreen) DrawFullScreen(e, w, h);
            else DrawBanner(e, w, h, s);
        }
    }

    private void DrawBanner(in AdDisplayEntry e, int w, int h, float s)
    {
        var (x, y, bw, bh) = AdDisplay.BannerBounds(e.Position, e.Size, w, h);
        var r = new Rectangle(x, y, bw, bh);
        Raylib.DrawRectangleRec(Offset(r, 0, 3 * s), Shadow);
        Raylib.DrawRectangleRec(r, Slate);
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1, 2 * s), Border);
        bool tall = bh > 120 * s;
        if (tall)
        {
            // Medium rectangle: a small landscape above the label and a button.
            var art = new Rectangle(x + 8 * s, y + 8 * s, bw - 16 * s, bh * 0.56f);
            Landscape(art);
            Badge(new Rectangle(x + 14 * s, y + 14 * s, 36 * s, 22 * s), s * 0.6f);
            Text(e.Label, new Vector2(x + 14 * s, art.Y + art.Height + 10 * s), 18 * s, White);
            Text(e.Network, new Vector2(x + 14 * s, art.Y + art.Height + 34 * s), 14 * s, Muted);
            var button = new Rectangle(x + bw - 112 * s, y + bh - 44 * s, 98 * s, 32 * s);
            Pill(button, Sky, "Open", 15 * s);
        }
        else
        {
            Badge(new Rectangle(x + 8 * s, y + (bh - 22 * s) / 2, 34 * s, 22 * s), s * 0.6f);
            float size = MathF.Min(18 * s, bh * 0.4f);
            Text(e.Label, new Vector2(x + 50 * s, y + (bh - size) / 2 - 1), size, White);
            Pill(new Rectangle(x + bw - 76 * s, y + (bh - 30 * s) / 2, 66 * s, 30 * s), Sky, "Open", 14 * s);
        }
    }

    private void DrawFullScreen(in AdDisplayEntry e, int w, int h)
    {
        var l = Layout(w, h);
        float s = l.S;
        Raylib.DrawRectangleGradientV(0, 0, w, h, SlateDeep, Slate);

        // The card: a landscape picture, the label and a call to action.
        var card = l.Card;
        Raylib.DrawRectangleRounded(Offset(card, 0, 8 * s), Roundness(card, 16 * s), 8, Shadow);
        Raylib.DrawRectangleRounded(card, Roundness(card, 16 * s), 8, Slate);
        Raylib.DrawRectangleRoundedLinesEx(card, Roundness(card, 16 * s), 8, MathF.Max(1, 2 * s), Border);
        Landscape(l.Art);
        TextCentred(e.Label, card.X + card.Width / 2, l.Art.Y + l.Art.Height + 26 * s, 40 * s, White);
        TextCentred(NetworkLine(e), card.X + card.Width / 2, l.Art.Y + l.Art.Height + 76 * s, 20 * s, Muted);
        Pill(l.Action, Sky, "Learn more", 26 * s);

        Badge(l.Badge, s);
        int secondsLeft = Math.Clamp((int)MathF.Ceiling(e.SecondsLeft), 0, 99);
        if (e.IsRewarded)
        {
            // Progress along the card's bottom edge, the time to the reward and the skip button.
            if (e.Id != lengthId) { lengthId = e.Id; length = 0; }
            length = MathF.Max(length, e.SecondsLeft);
            float done = length > 0 ? 1f - e.SecondsLeft / length : 1f;
            var track = new Rectangle(card.X + 24 * s, card.Y + card.Height - 18 * s, card.Width - 48 * s, 6 * s);
            Raylib.DrawRectangleRounded(track, 1f, 4, Border);
            Raylib.DrawRectangleRounded(track with { Width = track.Width * Math.Clamp(done, 0f, 1f) }, 1f, 4, Green);
            var rewardPos = new Vector2(l.Skip.X - 18 * s - Measure(RewardIn[secondsLeft], 24 * s), l.Skip.Y + (l.Skip.Height - 24 * s) / 2);
            Text(RewardIn[secondsLeft], rewardPos, 24 * s, White);
            if (e.CanSkip) Pill(l.Skip, Border, "Skip  >", 26 * s);
        }
        else if (e.CanClose)
        {
            var c = Centre(l.Close);
            float r = l.Close.Width / 2;
            Raylib.DrawCircleV(c + new Vector2(0, 3 * s), r, Shadow);
            Raylib.DrawCircleV(c, r, Slate);
            Raylib.DrawRing(c, r - 2 * s, r, 0, 360, 48, Muted);
            float a = r * 0.38f, t = MathF.Max(2, 5 * s);
            Raylib.DrawLineEx(c + new Vector2(-a, -a), c + new Vector2(a, a), t, White);
            Raylib.DrawLineEx(c + new Vector2(-a, a), c + new Vector2(a, -a), t, White);
        }
        else
        {
            // Countdown ring until the close button appears.
            var c = Centre(l.Close);
            float r = l.Close.Width / 2;
            if (e.Id != lengthId) { lengthId = e.Id; length = 0; }
            length = MathF.Max(length, e.SecondsLeft);
            float frac = length > 0 ? e.SecondsLeft / length : 0f;
            Raylib.DrawCircleV(c, r, Slate);
            Raylib.DrawRing(c, r - 6 * s, r, 0, 360, 48, Border);
            Raylib.DrawRing(c, r - 6 * s, r, -90, -90 + 360 * frac, 48, Amber);
            TextCentred(Seconds[secondsLeft], c.X, c.Y - 14 * s, 28 * s, White);
        }
    }

    private static string NetworkLine(in AdDisplayEntry e) => e.Network == "Norva"
        ? e.IsRewarded ? "Norva  -  rewarded video" : "Norva  -  interstitial"
        : e.Kind switch
        {
            AdKind.Interstitial => "Selk  -  interstitial",
            AdKind.Rewarded => "Selk  -  rewarded video",
            AdKind.RewardedInterstitial => "Selk  -  rewarded interstitial",
            _ => "Selk  -  app open",
        };

    private static string KindName(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded video",
        AdKind.RewardedInterstitial => "rewarded interstitial",
        AdKind.AppOpen => "app open",
        _ => "banner",
    };

    /// <summary>A neutral picture: sky, sun and three ranges of low-poly hills.</summary>
    private static void Landscape(Rectangle r)
    {
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Zenith, Horizon);
        Raylib.DrawCircleV(new Vector2(r.X + r.Width * 0.72f, r.Y + r.Height * 0.34f), r.Height * 0.13f, Sun);
        Ridge(r, [0.58f, 0.42f, 0.5f, 0.36f, 0.47f, 0.4f, 0.55f], FarHills);
        Ridge(r, [0.7f, 0.6f, 0.66f, 0.52f, 0.63f, 0.58f, 0.7f, 0.62f], MidHills);
        Ridge(r, [0.84f, 0.76f, 0.8f, 0.72f, 0.82f, 0.78f], NearHills);
    }

    private static void Ridge(Rectangle r, ReadOnlySpan<float> heights, Color colour)
    {
        float bottom = r.Y + r.Height;
        for (int i = 0; i + 1 < heights.Length; i++)
        {
            float x0 = r.X + r.Width * i / (heights.Length - 1), x1 = r.X + r.Width * (i + 1) / (heights.Length - 1);
            var a = new Vector2(x0, r.Y + r.Height * heights[i]);
            var b = new Vector2(x1, r.Y + r.Height * heights[i + 1]);
            Triangle(a, new Vector2(x0, bottom), new Vector2(x1, bottom), colour);
            Triangle(a, new Vector2(x1, bottom), b, colour);
        }
    }

    /// <summary>raylib fills only counter-clockwise triangles; this takes any order.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, colour);
    }

    private void Badge(Rectangle r, float s)
    {
        Raylib.DrawRectangleRounded(r, 0.4f, 6, Amber);
        TextCentred("Ad", r.X + r.Width / 2, r.Y + (r.Height - 22 * s) / 2, 22 * s, Slate);
    }

    private void Pill(Rectangle r, Color colour, string label, float size)
    {
        Raylib.DrawRectangleRounded(Offset(r, 0, 3), 1f, 12, Shadow);
        Raylib.DrawRectangleRounded(r, 1f, 12, colour);
        TextCentred(label, r.X + r.Width / 2, r.Y + (r.Height - size) / 2, size, White);
    }

    private static float Roundness(Rectangle r, float radius) => Math.Clamp(2 * radius / MathF.Min(r.Width, r.Height), 0f, 1f);

    private static Rectangle Offset(Rectangle r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    private float Measure(string text, float size) => Raylib.MeasureTextEx(font, text, size, size * 0.02f).X;

    private void Text(string text, Vector2 at, float size, Color colour) =>
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, size * 0.02f, colour);

    private void TextCentred(string text, float centreX, float top, float size, Color colour) =>
        Text(text, new Vector2(centreX - Measure(text, size) / 2, top), size, colour);

    private static Color Rgb(int hex) => new((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex, (byte)255);
}
