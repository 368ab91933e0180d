namespace Aquila.Platform.UI;

/// <summary>One laid-out UI object of the last layout, in draw order (what renderers draw).</summary>
public sealed class UiNode
{
    public SceneObject Object { get; internal set; } = null!;
    public Canvas Canvas { get; internal set; } = null!;
    /// <summary>The element's rectangle in window pixels (hit tests use it).</summary>
    public ScreenRect LayoutRect { get; internal set; }
    /// <summary>The rectangle to draw, with press feedback scaling.</summary>
    public ScreenRect DrawRect { get; internal set; }
    /// <summary>Size in canvas units (text layout boxes).</summary>
    public Vector2 Size { get; internal set; }
    /// <summary>Window pixels per canvas unit for drawing (font sizes, corner radii).</summary>
    public float PixelScale { get; internal set; }
    /// <summary>Drawing rotation in degrees (clockwise on screen).</summary>
    public float Rotation { get; internal set; }
    /// <summary>Opacity from the enclosing groups.</summary>
    public float Alpha { get; internal set; }
    public bool Interactable { get; internal set; }
    public bool BlocksRaycasts { get; internal set; }
    /// <summary>Pointer hits stop here.</summary>
    public bool Hittable { get; internal set; }
    public Image? Image { get; internal set; }
    public Text? Text { get; internal set; }
    /// <summary>Final colours (state tint and opacity applied).</summary>
    public UiColor ImageColor { get; internal set; }
    public UiColor TextColor { get; internal set; }
    public int Depth { get; internal set; }

    /// <summary>Drops the references of a node no layout uses now (its scene is gone).</summary>
    internal void Forget()
    {
        Object = null!;
        Canvas = null!;
        Image = null;
        Text = null;
    }
}
