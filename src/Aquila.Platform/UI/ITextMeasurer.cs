namespace Aquila.Platform.UI;

/// <summary>Measures text for layout; the desktop renderer installs its font's real metrics.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of the characters at a font size (canvas units).</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold);
    /// <summary>Distance between baselines at a font size.</summary>
    float LineHeight(float fontSize);
}
