namespace Aquila.Platform.Rendering;

public enum CameraProjection { Perspective, Orthographic }

/// <summary>What a camera draws before its scene.</summary>
public enum CameraClear
{
    /// <summary>The sky gradient (zenith to horizon).</summary>
    Sky,
    /// <summary>The background colour.</summary>
    SolidColour,
    /// <summary>Keeps the colours below (a second camera drawn over the first), clears depth.</summary>
    DepthOnly,
    /// <summary>Clears nothing.</summary>
    Nothing,
}

/// <summary>A rectangle; for viewports in 0..1 of the target, otherwise in pixels; the origin is the top-left.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= Right && p.Y <= Bottom;
    /// <summary>As a viewport (0..1 of the target): whether it covers the whole target.</summary>
    public bool CoversAll => X <= 0 && Y <= 0 && Right >= 1 && Bottom >= 1;
}

/// <summary>An off-screen picture a camera draws into (for example a minimap); the desktop renderer owns the pixels.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        Name = name;
        Resize(width, height);
    }

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Increases when the size changes; the renderer re-creates the target.</summary>
    public int Version { get; private set; }

    public void Resize(int width, int height)
    {
        if (width is < 1 or > 8192 || height is < 1 or > 8192)
        {
            Log.Warning($"Render texture '{Name}': {width} x {height} is outside 1..8192; 256 x 256 is used.");
            width = height = 256;
        }
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}

/// <summary>
/// Looks along its object's forward (+Z) and draws what it sees into the window or a render texture.
/// Screen points are window pixels with the origin at the top-left and +Y down (the pointer's
/// convention); their Z is the distance in front of the camera along its forward.
/// </summary>
public sealed class Camera : Component
{
    public CameraProjection Projection = CameraProjection.Perspective;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;
    /// <summary>Half the view height in metres (orthographic).</summary>
    public float OrthographicSize = 5f;
    public float NearClip = 0.3f;
    public float FarClip = 2000f;
    public CameraClear Clear = CameraClear.Sky;
    public Rgba BackgroundColour = Rgba.FromHex("#D9ECF7");
    /// <summary>Cameras of the same target draw in increasing depth.</summary>
    public float Depth;
    /// <summary>The part of the target drawn into, in 0..1 from the top-left.</summary>
    public ViewportRect Viewport = ViewportRect.Full;
    /// <summary>Draws into this texture instead of the window; such cameras draw before the window's.</summary>
    public RenderTexture? TargetTexture;
    /// <summary>Bit i set: objects on layer i are drawn.</summary>
    public int CullingMask = -1;
    public bool Fog = true;
    /// <summary>Lit by the default daylight instead of the scene's sun (a radar reads the same at noon and at night).</summary>
    public bool SteadyLight;
    /// <summary>Draws the enabled <see cref="MinimapMarker"/>s over the picture.</summary>
    public bool DrawMinimapMarkers;
    /// <summary>
    /// Redrawn every this many frames (1: every frame), its last picture shown again in between: for
    /// a camera into a texture (a radar) and for scenery behind a menu.
    /// </summary>
    public int RefreshEvery = 1;
    /// <summary>
    /// Draws its picture at this fraction of its pixels (0.25..1) and stretches it over its viewport:
    /// scenery behind a menu needs no more. It multiplies the player's render scale.
    /// </summary>
    public float RenderScale = 1f;

    /// <summary>The camera's own render scale made safe (0.25..1; what is not a number is 1).</summary>
    public float SafeRenderScale => float.IsFinite(RenderScale) ? Math.Clamp(RenderScale, 0.25f, 1f) : 1f;

    /// <summary>A screen camera that keeps its picture in a texture of its own: drawn at a lower scale or not every frame.</summary>
    public bool KeepsPicture => TargetTexture is null && (SafeRenderScale < 0.999f || RefreshEvery > 1);

    [NonSerialized] private RenderSystem? system;
    [NonSerialized] private int framesSinceDrawn = int.MaxValue;

    /// <summary>Counts a frame and says whether the camera is due for a redraw (always on its first frame).</summary>
    public bool DueForRefresh()
    {
        if (RefreshEvery <= 1 || framesSinceDrawn >= RefreshEvery - 1)
        {
            framesSinceDrawn = 0;
            return true;
        }
        framesSinceDrawn++;
        return false;
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main => Engine.CurrentOrNull?.GetSystem<RenderSystem>().MainCamera;

    public static IReadOnlyList<Camera> AllCameras => Engine.Current.GetSystem<RenderSystem>().Cameras;

    public bool IsOrthographic => Projection == CameraProjection.Orthographic;

    /// <summary>Size of the target in pixels (the render texture, else the screen).</summary>
    public (int Width, int Height) TargetSize
    {
        get
        {
            if (TargetTexture is { } t) return (t.Width, t.Height);
            var s = Engine.CurrentOrNull?.Services;
            return s is null ? (1280, 720) : (Math.Max(1, s.ScreenWidth), Math.Max(1, s.ScreenHeight));
        }
    }

    /// <summary>The drawn area of the target in pixels.</summary>
    public ViewportRect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            var v = Viewport;
            float x = Mathx.Clamp01(v.X) * w, y = Mathx.Clamp01(v.Y) * h;
            float pw = Mathx.Clamp(v.Width * w, 1f, w - x), ph = Mathx.Clamp(v.Height * h, 1f, h - y);
            return new ViewportRect(x, y, MathF.Max(1f, pw), MathF.Max(1f, ph));
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width / r.Height;
        }
    }

    /// <summary>Clip planes made safe: 0 &lt; near &lt; far, whatever the scene data says.</summary>
    public (float Near, float Far) ClipPlanes
    {
        get
        {
            float n = float.IsFinite(NearClip) && NearClip > 0 ? NearClip : 0.3f;
            float f = float.IsFinite(FarClip) && FarClip > n ? FarClip : n + 1000f;
            return (n, f);
        }
    }

    /// <summary>
    /// The field of view drawn: the scene's, shifted by the player's field-of-view option for
    /// cameras that draw to the window (render-texture views keep theirs), kept within 1..179.
    /// </summary>
    public float SafeFieldOfView
    {
        get
        {
            float fov = float.IsFinite(FieldOfView) ? FieldOfView : 60f;
            if (TargetTexture is null && Engine.CurrentOrNull?.FindSystem<PlayerOptionsSystem>() is { } o) fov += o.FieldOfViewOffset;
            return Math.Clamp(fov, 1f, 179f);
        }
    }
    public float SafeOrthographicSize => float.IsFinite(OrthographicSize) && OrthographicSize > 0 ? OrthographicSize : 5f;

    /// <summary>The camera's placement as the renderer uses it (scale ignored).</summary>
    public (Vector3 Position, Quaternion Rotation) Pose => (Transform.Position, Transform.Rotation);

    /// <summary>A point in view space: X right, Y up, Z forward from the camera.</summary>
    public Vector3 WorldToViewSpace(Vector3 world)
    {
        var (p, q) = Pose;
        return Vector3.Transform(world - p, Quaternion.Inverse(q));
    }

    /// <summary>0..1 across the viewport from the top-left; Z is the distance along the forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 v = WorldToViewSpace(world);
        float aspect = Aspect;
        float nx, ny;
        if (IsOrthographic)
        {
            float s = SafeOrthographicSize;
            nx = v.X / (s * aspect);
            ny = v.Y / s;
        }
        else
        {
            float t = MathF.Tan(SafeFieldOfView * 0.5f * Mathx.Deg2Rad);
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X / (z * t * aspect);
            ny = v.Y / (z * t);
        }
        return new Vector3(nx * 0.5f + 0.5f, 0.5f - ny * 0.5f, v.Z);
    }

    /// <summary>Window (or render texture) pixels from the top-left; Z is the distance along the forward (negative: behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 vp = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + vp.X * r.Width, r.Y + vp.Y * r.Height, vp.Z);
    }

    /// <summary>The world point at a screen pixel and a distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        if (IsOrthographic) return ray.Origin + ray.Direction * (screen.Z - ClipPlanes.Near);
        // Depth is measured along the forward, not along the ray.
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return Pose.Position + ray.Direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }

    /// <summary>The ray from the camera through a screen pixel; it starts on the near plane.</summary>
    public ViewRay ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        return ViewportPointToRay(new Vector2((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height));
    }

    public ViewRay ViewportPointToRay(Vector2 viewport)
    {
        var (p, q) = Pose;
        var (near, _) = ClipPlanes;
        float nx = viewport.X * 2f - 1f, ny = 1f - viewport.Y * 2f;
        float aspect = Aspect;
        if (IsOrthographic)
        {
            float s = SafeOrthographicSize;
            var local = new Vector3(nx * s * aspect, ny * s, near);
            return new ViewRay(p + Vector3.Transform(local, q), Vector3.Transform(Vector3.UnitZ, q));
        }
        float t = MathF.Tan(SafeFieldOfView * 0.5f * Mathx.Deg2Rad);
        var dir = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, 1f));
        Vector3 worldDir = Vector3.Transform(dir, q);
        return new ViewRay(p + worldDir * (near / dir.Z), worldDir);
    }

    /// <summary>The view volume in world space, for culling.</summary>
    public Frustum GetFrustum()
    {
        var (p, q) = Pose;
        var (n, f) = ClipPlanes;
        return Frustum.FromCamera(p, q, IsOrthographic, SafeFieldOfView, SafeOrthographicSize, Aspect, n, f);
    }

    /// <summary>Whether objects on this layer are drawn by this camera.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    internal override void EngineEnable() => (system = Engine.Current.GetSystem<RenderSystem>()).Add(this);
    internal override void EngineDisable() => system?.Remove(this);
}
