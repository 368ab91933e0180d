namespace Aquila.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;
    /// <summary>Kept for the scene data; this renderer draws no shadows yet.</summary>
    public bool CastShadows = true;
    public bool ReceiveShadows = true;

    [NonSerialized] internal int slot = -1;
    [NonSerialized] private RenderSystem? system;

    /// <summary>The mesh's bounds in world space (empty without a mesh).</summary>
    public Aabb WorldBounds => Mesh is null ? Aabb.Empty : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    internal override void EngineEnable() => (system = Engine.Current.GetSystem<RenderSystem>()).Renderers.Add(this);
    internal override void EngineDisable() => system?.Renderers.Remove(this);
}

/// <summary>
/// Many copies of one mesh with one material (trees, rocks, grass) without a scene object each:
/// a list of placements relative to this object. Call <see cref="MarkChanged"/> after editing the list.
/// (Separate <see cref="MeshRenderer"/>s that share a mesh and a material are also drawn instanced.)
/// </summary>
public sealed class InstancedMeshGroup : Component
{
    public Mesh? Mesh;
    public Material? Material;
    /// <summary>Row-vector placements (v * m) relative to this object.</summary>
    public List<Matrix4x4> Instances = new();
    /// <summary>Copies farther than this from the camera are not drawn (0: up to the camera's far plane).</summary>
    public float MaxDrawDistance;

    [NonSerialized] internal int slot = -1;
    [NonSerialized] private RenderSystem? system;
    [NonSerialized] private int version;

    public int Version => version;

    public void Add(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Instances.Add(MeshBuilder.TRS(position, rotation, scale));
        version++;
    }

    public void Add(Vector3 position, float yawDegrees = 0f, float scale = 1f) =>
        Add(position, Rotation.Euler(0, yawDegrees, 0), new Vector3(scale));

    public void Clear()
    {
        Instances.Clear();
        version++;
    }

    public void MarkChanged() => version++;

    internal override void EngineEnable() => (system = Engine.Current.GetSystem<RenderSystem>()).Groups.Add(this);
    internal override void EngineDisable() => system?.Groups.Remove(this);
}

public enum LightType { Directional }

/// <summary>
/// The sun: a directional light shining along its object's forward, with the scene's ambient light.
/// The first enabled light is the one drawn.
/// </summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;
    public Rgba Colour = Rgba.FromHex("#FFF1D6");
    public float Intensity = 1f;
    public Rgba AmbientColour = Rgba.FromHex("#9CC3E6");
    public float AmbientStrength = 0.35f;

    [NonSerialized] private RenderSystem? system;

    /// <summary>The direction the light travels (its object's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    public static Light? Main => Engine.Current.GetSystem<RenderSystem>().Sun;

    internal override void EngineEnable() => (system = Engine.Current.GetSystem<RenderSystem>()).Add(this);
    internal override void EngineDisable() => system?.Remove(this);
}

public enum MarkerIcon { Dot, Arrow, Square, Diamond, Star, Cross }

/// <summary>Shows its object on minimap cameras (those with <see cref="Camera.DrawMinimapMarkers"/>).</summary>
public sealed class MinimapMarker : Component
{
    /// <summary>Whether the object shows on the radar view now.</summary>
    public bool ShowOnMinimap = true;
    public Rgba Colour = Rgba.FromHex("#F2A93B");
    public MarkerIcon Icon = MarkerIcon.Dot;
    /// <summary>Size in pixels of the minimap texture.</summary>
    public float Size = 10f;
    /// <summary>Turns the icon with the object's heading (for arrows).</summary>
    public bool RotateWithObject = true;

    [NonSerialized] internal int slot = -1;
    [NonSerialized] private RenderSystem? system;

    internal override void EngineEnable() => (system = Engine.Current.GetSystem<RenderSystem>()).Markers.Add(this);
    internal override void EngineDisable() => system?.Markers.Remove(this);
}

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
