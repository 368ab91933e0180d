namespace Aquila.Platform.UI;

/// <summary>A rectangle in window pixels: X, Y is the top-left corner, Y grows downwards.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public bool Overlaps(ScreenRect o) => X < o.Right && Right > o.X && Y < o.Bottom && Bottom > o.Y;

    /// <summary>The rectangle grown by the given amount on every side.</summary>
    public ScreenRect Expand(float by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);

    /// <summary>The rectangle scaled about a point given as a fraction of its size (0,0 = top-left).</summary>
    public ScreenRect ScaleAbout(Vector2 fraction, float scale)
    {
        float px = X + Width * fraction.X, py = Y + Height * fraction.Y;
        return new(px + (X - px) * scale, py + (Y - py) * scale, Width * scale, Height * scale);
    }

    public override string ToString() => FormattableString.Invariant($"({X:0.#}, {Y:0.#}, {Width:0.#} x {Height:0.#})");
}

/// <summary>
/// Layout of a UI element inside its parent, the way component engines lay out their canvases.
/// Units are canvas units (pixels of the 1280 x 720 reference); Y grows upwards and anchors
/// (0,0) are the parent's bottom-left corner, (1,1) its top-right. The element's size is the
/// anchor span plus <see cref="SizeDelta"/>; its pivot sits at the anchor reference point plus
/// <see cref="AnchoredPosition"/>. The transform's local position adds to the anchored
/// position, its local scale scales the element and its children about the pivot, and its
/// local Z rotation turns the drawing (not the hit area).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    [NonSerialized] internal Vector2 computedMin, computedSize; // in canvas units, after scales
    [NonSerialized] internal ScreenRect screenRect;
    // Where the input phase of this frame and of the one before laid it out: a rect that differs
    // between the two frames is moving (a panel sliding in), and automation waits before clicking it.
    [NonSerialized] internal ScreenRect frameRect, lastFrameRect;
    [NonSerialized] internal int frameStamp = -1;
    [NonSerialized] internal int layoutStamp = -1;
    [NonSerialized] internal float pixelScale;      // window pixels per canvas unit, with transform scales

    /// <summary>Corner offsets of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Corner offsets of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * Pivot;
        }
    }

    /// <summary>The element's rectangle in canvas units (lower-left corner and size) at the last layout.</summary>
    public (Vector2 Min, Vector2 Size) CanvasRect => (computedMin, computedSize);

    /// <summary>The element's rectangle in window pixels at the last layout.</summary>
    public ScreenRect ScreenRect => screenRect;

    /// <summary>Width and height in canvas units at the last layout (before transform scale).</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public UiRect Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (0..1 each way) with a fixed size.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size) => Set(anchor, anchor, anchor, position, size);

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public UiRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        OffsetMin = new(left, bottom);
        OffsetMax = new(-right, -top);
        return this;
    }

    /// <summary>The element's rectangle in its parent's frame, given the parent's size.</summary>
    public static (Vector2 Min, Vector2 Size) Resolve(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 parentSize)
    {
        var aMin = anchorMin * parentSize;
        var aMax = anchorMax * parentSize;
        var size = aMax - aMin + sizeDelta;
        var reference = aMin + (aMax - aMin) * pivot;
        var pivotPos = reference + anchoredPosition;
        return (pivotPos - size * pivot, size);
    }

    public static readonly Vector2 BottomLeft = new(0, 0), BottomCenter = new(0.5f, 0), BottomRight = new(1, 0);
    public static readonly Vector2 MiddleLeft = new(0, 0.5f), Center = new(0.5f, 0.5f), MiddleRight = new(1, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1), TopCenter = new(0.5f, 1), TopRight = new(1, 1);
}
