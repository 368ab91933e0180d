/*
 * Adds up fixed per-character widths, given as fractions of the font size, then scales the sum; no
 * state is kept between calls.
 */
namespace Aquila.Platform.UI;

/// <summary>A font-free estimate of a clean sans: narrow, normal and wide letters.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float w = 0;
        foreach (char c in text)
        {
            // Arms match top down, so I, M and W must stay above the A to Z range.
            w += c switch
            {
                ' ' => 0.32f,
                'i' or 'l' or 'j' or 't' or 'f' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.3f,
                'm' or 'w' or 'M' or 'W' or '@' => 0.85f,
                >= 'A' and <= 'Z' => 0.68f,
                >= '0' and <= '9' => 0.64f,
                _ => 0.56f,
            };
        }
        // "Mi" at size 20 gives (0.85 + 0.3) * 20 = 23, or 24.61 in bold.
        return w * fontSize * (bold ? 1.07f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.17f;
}
