/*
 * Holds a colour in four bytes and converts it to and from floats, vectors and hex text. Channels
 * given as floats pass through ToByte, which clamps before rounding, so brightening saturates at
 * 255 instead of wrapping round. Lerp and the product work on the bytes directly and round for
 * themselves.
 */
using System.Globalization;

namespace Aquila.Platform.Rendering;

/// <summary>An 8-bit-per-channel colour (sRGB, straight alpha): vertex colours, material colours, pixels.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Grey = new(128, 128, 128);

    /// <summary>From channels in 0..1 (clamped; NaN reads as 0).</summary>
    public static Rgba FromFloats(float r, float g, float b, float a = 1f) => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public static Rgba FromVector(Vector4 v) => FromFloats(v.X, v.Y, v.Z, v.W);

    public Vector4 ToVector() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the # is optional). A malformed text logs a warning and gives magenta.</summary>
    public static Rgba FromHex(string hex, float alpha = 1f)
    {
        // An alpha below 1 replaces the one in the text and does not multiply it; 1 or more leaves
        // the text's alpha alone.
        if (TryParseHex(hex, out var c)) return alpha >= 1f ? c : c.WithAlpha(alpha);
        Log.Warning($"'{hex}' is not a colour (#RRGGBB or #RRGGBBAA); magenta is used.");
        return new Rgba(255, 0, 255);
    }

    public static bool TryParseHex(string? hex, out Rgba colour)
    {
        colour = default;
        if (string.IsNullOrEmpty(hex)) return false;
        ReadOnlySpan<char> s = hex.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits gain an opaque alpha byte, so 5FA8E0 becomes 5FA8E0FF and both lengths unpack
        // alike.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        colour = new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public Rgba WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>RGB times a factor (alpha kept): 1.1 lightens by 10 %, 0.9 darkens.</summary>
    public Rgba Scaled(float factor) => new(ToByte(R / 255f * factor), ToByte(G / 255f * factor), ToByte(B / 255f * factor), A);

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        // Clamping keeps each result between its two ends, so the byte casts cannot overflow.
        // Adding 0.5 rounds: 10 to 20 at 0.25 gives 13.
        t = Mathx.Clamp01(t);
        return new Rgba(
            (byte)(a.R + (b.R - a.R) * t + 0.5f),
            (byte)(a.G + (b.G - a.G) * t + 0.5f),
            (byte)(a.B + (b.B - a.B) * t + 0.5f),
            (byte)(a.A + (b.A - a.A) * t + 0.5f));
    }

    /// <summary>Channel-wise product (tinting).</summary>
    public static Rgba operator *(Rgba a, Rgba b) => new(
        (byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));

    /// <summary>
    /// Alpha is left out only when it is 255, which TryParseHex fills in again, so the text reads
    /// back as the same colour.
    /// </summary>
    public string ToHex() => A == 255 ? $"#{R:X2}{G:X2}{B:X2}" : $"#{R:X2}{G:X2}{B:X2}{A:X2}";
    public override string ToString() => ToHex();

    /// <summary>
    /// The cast truncates, so the added half rounds to nearest: 0.5 gives 128 and 1 gives 255.
    /// </summary>
    private static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)(Mathx.Clamp01(v) * 255f + 0.5f);
}
