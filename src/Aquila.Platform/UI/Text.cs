namespace Aquila.Platform.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum TextEffect { None, Shadow, Outline }

/// <summary>One laid-out line: a slice of the text and its offset from the element's top-left corner.</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width);

/// <summary>
/// A label drawn in the renderer's font. Setting the text to null stores the empty string.
/// Long text wraps at word boundaries when <see cref="Wrap"/> is set, or shrinks down to
/// <see cref="MinFontSize"/> when <see cref="ShrinkToFit"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";
    public float FontSize = UiTheme.BodySize;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Wrap = true;
    public bool Bold;
    public TextEffect Effect;
    public UiColor EffectColor = new(0, 0, 0, 0.75f);
    public float LineSpacing = 1f;
    public bool ShrinkToFit;
    public float MinFontSize = 12;

    [NonSerialized] private readonly List<TextLine> lines = new();
    [NonSerialized] private (string Text, float Width, float Height, float Size, TextAnchor Align, bool Wrap, bool Bold, float Spacing, bool Shrink, int Gen) layoutKey;
    [NonSerialized] private float layoutSize;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>The lines of the last layout (offsets in canvas units from the top-left corner, Y down).</summary>
    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>The font size the last layout used (smaller than <see cref="FontSize"/> when shrunk to fit).</summary>
    public float LayoutFontSize => layoutSize;

    /// <summary>Lays the text out in a box of the given size (canvas units); cached until something changes.</summary>
    public IReadOnlyList<TextLine> Layout(float width, float height)
    {
        var key = (value, width, height, FontSize, Alignment, Wrap, Bold, LineSpacing, ShrinkToFit, TextMetrics.Generation);
        if (key == layoutKey) return lines;
        layoutKey = key;
        var m = TextMetrics.Measurer;
        float size = float.IsFinite(FontSize) && FontSize > 0 ? FontSize : UiTheme.BodySize;
        if (ShrinkToFit)
        {
            float min = Math.Clamp(MinFontSize, 1f, size);
            while (size > min && !Fits(m, size, width, height)) size = MathF.Max(min, size - 1f);
        }
        layoutSize = size;
        LayoutLines(m, size, width, lines);
        float lh = m.LineHeight(size) * LineSpacing;
        float total = lines.Count * lh;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float y0 = row switch { 0 => 0, 1 => (height - total) * 0.5f, _ => height - total };
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            float x = col switch { 0 => 0, 1 => (width - l.Width) * 0.5f, _ => width - l.Width };
            lines[i] = l with { X = x, Y = y0 + i * lh };
        }
        return lines;
    }

    private bool Fits(ITextMeasurer m, float size, float width, float height)
    {
        var tmp = new List<TextLine>();
        LayoutLines(m, size, width, tmp);
        float widest = 0;
        foreach (var l in tmp) widest = MathF.Max(widest, l.Width);
        return widest <= width + 0.01f && tmp.Count * m.LineHeight(size) * LineSpacing <= height + 0.01f;
    }

    private void LayoutLines(ITextMeasurer m, float size, float width, List<TextLine> into)
    {
        into.Clear();
        var s = value.AsSpan();
        int start = 0;
        while (start <= s.Length)
        {
            int nl = s[start..].IndexOf('\n');
            int end = nl < 0 ? s.Length : start + nl;
            int lineEnd = end > start && s[end - 1] == '\r' ? end - 1 : end;
            if (Wrap && width > 0) WrapParagraph(m, size, width, start, lineEnd, into);
            else into.Add(new TextLine(start, lineEnd - start, 0, 0, m.Measure(s[start..lineEnd], size, Bold)));
            if (nl < 0) break;
            start = end + 1;
        }
        if (value.Length == 0) into.Clear();
    }

    private void WrapParagraph(ITextMeasurer m, float size, float width, int start, int end, List<TextLine> into)
    {
        var s = value.AsSpan();
        int lineStart = start;
        while (true)
        {
            float full = m.Measure(s[lineStart..end], size, Bold);
            if (full <= width || lineStart >= end)
            {
                into.Add(new TextLine(lineStart, end - lineStart, 0, 0, full));
                return;
            }
            // The longest run of whole words that fits; a single long word is broken by characters.
            int breakAt = -1;
            for (int i = lineStart + 1; i <= end; i++)
            {
                if (i < end && s[i] != ' ') continue;
                if (m.Measure(s[lineStart..i], size, Bold) <= width) breakAt = i;
                else break;
            }
            if (breakAt <= lineStart)
            {
                breakAt = lineStart + 1;
                while (breakAt < end && m.Measure(s[lineStart..(breakAt + 1)], size, Bold) <= width) breakAt++;
            }
            int trimmed = breakAt;
            while (trimmed > lineStart && s[trimmed - 1] == ' ') trimmed--;
            into.Add(new TextLine(lineStart, trimmed - lineStart, 0, 0, m.Measure(s[lineStart..trimmed], size, Bold)));
            lineStart = breakAt;
            while (lineStart < end && s[lineStart] == ' ') lineStart++;
            if (lineStart >= end) return;
        }
    }

    public override string ToString() => $"{base.ToString()} \"{value}\"";
}
