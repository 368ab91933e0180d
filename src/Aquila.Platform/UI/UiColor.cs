/*
 * Holds the interface's colour type and the shared palette and sizes built from it. UiColor is
 * immutable, so each operation returns a new value; channels stay unclamped floats until ToBytes
 * converts them. UiTheme builds its palette through FromHex when it is first initialised, so a
 * mistyped constant there shows as magenta with a log warning instead of throwing.
 */
using System.Globalization;

namespace Aquila.Platform.UI;

/// <summary>A straight-alpha RGBA colour with channels in 0..1.</summary>
public readonly record struct UiColor(float R, float G, float B, float A = 1f)
{
    public static readonly UiColor White = new(1, 1, 1, 1);
    public static readonly UiColor Black = new(0, 0, 0, 1);
    public static readonly UiColor Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; a malformed value is logged and gives magenta.</summary>
    public static UiColor FromHex(string hex, float alpha = 1f)
    {
        // Strips the leading '#', so a value written without it parses as well.
        string h = hex.TrimStart('#');
        if ((h.Length == 6 || h.Length == 8) && uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            // Six digits carry no alpha, so opaque is appended: 1E2A38 becomes 1E2A38FF and both
            // lengths share the RRGGBBAA unpacking below.
            if (h.Length == 6) v = (v << 8) | 0xFF;
            // The alpha argument multiplies the parsed alpha and does not replace it: "#FFFFFF80"
            // with 0.5 gives about 0.25.
            return new UiColor(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f * alpha);
        }
        Log.Warning($"'{hex}' is not a colour; magenta is used.");
        return new UiColor(1, 0, 1, alpha);
    }

    public UiColor WithAlpha(float a) => this with { A = a };

    /// <summary>Moves the colour towards white by the given fraction (alpha kept).</summary>
    public UiColor Lighten(float amount) => new(R + (1 - R) * amount, G + (1 - G) * amount, B + (1 - B) * amount, A);

    /// <summary>Scales the colour channels towards black by the given fraction (alpha kept).</summary>
    public UiColor Darken(float amount) => new(R * (1 - amount), G * (1 - amount), B * (1 - amount), A);

    public static UiColor Lerp(UiColor a, UiColor b, float t)
    {
        // Clamping keeps the result between the two colours; a t of 1.3 gives exactly the t = 1
        // result.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Multiplies channel by channel, alpha included, so White leaves the other operand unchanged.
    /// </summary>
    public static UiColor operator *(UiColor a, UiColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Channels as bytes, clamped.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (B8(R), B8(G), B8(B), B8(A));

    /// <summary>
    /// NaN and infinities become 0 before the cast, because converting them to int gives no
    /// dependable number. Out-of-range values saturate: 1.2 gives 306, then 255.
    /// </summary>
    private static byte B8(float v) => (byte)Math.Clamp((int)MathF.Round(float.IsFinite(v) ? v * 255f : 0f), 0, 255);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}

/// <summary>The interface's palette and sizes (see the art direction notes).</summary>
public static class UiTheme
{
    /// <summary>
    /// The six-digit value is opaque, so the panel's alpha is exactly the 0.88 passed here.
    /// </summary>
    public static readonly UiColor Panel = UiColor.FromHex("#1E2A38", 0.88f);
    public static readonly UiColor PanelBorder = UiColor.FromHex("#33475C");
    public static readonly UiColor Amber = UiColor.FromHex("#F2A93B");
    public static readonly UiColor Sky = UiColor.FromHex("#3FA7D6");
    public static readonly UiColor Green = UiColor.FromHex("#5CB85C");
    public static readonly UiColor Red = UiColor.FromHex("#D9534F");
    public static readonly UiColor Text = UiColor.White;
    public static readonly UiColor MutedText = UiColor.FromHex("#B8C4D0");
    public static readonly UiColor Disabled = UiColor.FromHex("#6B7785");
    public static readonly UiColor Shadow = new(0, 0, 0, 0.45f);

    public const float BodySize = 20, ButtonSize = 28, TitleSize = 40, LogoSize = 64;
    public const float PanelRadius = 16, PanelBorderWidth = 2;
    public const float MinButtonHeight = 64;
    public const float JoystickSize = 180;
    public const float HoverLighten = 0.10f, PressDarken = 0.18f, PressScale = 0.96f;
}
