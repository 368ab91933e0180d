namespace Aquila.Platform.Rendering;

public enum ScreenCorner { TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>Shows a render texture on screen (a minimap in a corner), under the UI.</summary>
public sealed class RenderTextureOverlay : Component
{
    public RenderTexture? Texture;
    public ScreenCorner Corner = ScreenCorner.TopRight;
    /// <summary>Distance from the corner, in pixels of a 1280 x 720 screen (scaled with the window height).</summary>
    public Vector2 Margin = new(16, 16);
    /// <summary>Size in pixels of a 1280 x 720 screen.</summary>
    public Vector2 Size = new(200, 200);
    public Rgba BorderColour = Rgba.FromHex("#33475C");
    public float BorderWidth = 3f;
    /// <summary>Draws the texture as a disc (a round radar).</summary>
    public bool Round;

    [NonSerialized] private RenderSystem? system;

    /// <summary>Where it lands on a screen of the given size (window pixels, top-left origin).</summary>
    public ViewportRect ScreenRect(int screenWidth, int screenHeight)
    {
        float k = screenHeight / 720f;
        float w = Size.X * k, h = Size.Y * k, mx = Margin.X * k, my = Margin.Y * k;
        float x = Corner is ScreenCorner.TopLeft or ScreenCorner.BottomLeft ? mx : screenWidth - mx - w;
        float y = Corner is ScreenCorner.TopLeft or ScreenCorner.TopRight ? my : screenHeight - my - h;
        return new ViewportRect(x, y, w, h);
    }

    internal override void EngineEnable() => (system = Engine.Current.GetSystem<RenderSystem>()).Add(this);
    internal override void EngineDisable() => system?.Remove(this);
}
