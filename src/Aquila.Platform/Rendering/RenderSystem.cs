namespace Aquila.Platform.Rendering;

/// <summary>Sky, fog and the fallback light used when the scene has no <see cref="Light"/>.</summary>
public sealed class RenderEnvironment
{
    public Rgba SkyZenith { get; set; } = Rgba.FromHex("#5FA8E0");
    public Rgba SkyHorizon { get; set; } = Rgba.FromHex("#D9ECF7");
    public bool FogEnabled { get; set; } = true;
    /// <summary>Exponential-squared fog: visibility = exp(-(density x distance)^2).</summary>
    public float FogDensity { get; set; } = 0.0013f;
    /// <summary>The fog colour; null follows the sky's horizon colour.</summary>
    public Rgba? FogColour { get; set; }
    public Rgba EffectiveFogColour => FogColour ?? SkyHorizon;
    /// <summary>How brightly the night sky's stars shine through the sky (0: not drawn, 1: full).</summary>
    public float StarBrightness { get; set; }
    /// <summary>How strongly the sky glows round the light's disc (1: the usual soft halo).</summary>
    public float SkyGlow { get; set; } = 1f;
    /// <summary>What blended (not additive) particles are multiplied by: dust and rain take the scene's light, glows keep theirs.</summary>
    public Rgba ParticleLight { get; set; } = Rgba.White;
    /// <summary>How dark ground shadows are drawn (1: as their casters ask, 0: none), for a dim or low light.</summary>
    public float ShadowStrength { get; set; } = 1f;

    /// <summary>Back to the sky, fog and stars an environment starts with (a scene that changed them hands the next one a clear day).</summary>
    public void Reset()
    {
        var d = new RenderEnvironment();
        SkyZenith = d.SkyZenith;
        SkyHorizon = d.SkyHorizon;
        FogEnabled = d.FogEnabled;
        FogDensity = d.FogDensity;
        FogColour = d.FogColour;
        StarBrightness = d.StarBrightness;
        SkyGlow = d.SkyGlow;
        ShadowStrength = d.ShadowStrength;
        ParticleLight = d.ParticleLight;
    }

    /// <summary>The fraction of light that remains after fog at a distance (1 near, towards 0 far).</summary>
    public float Visibility(float distance)
    {
        if (!FogEnabled) return 1f;
        float d = FogDensity * distance;
        return MathF.Exp(-d * d);
    }
}

/// <summary>Sky and fog of the current engine, for game code.</summary>
public static class RenderSettings
{
    private static RenderEnvironment E => Engine.Current.GetSystem<RenderSystem>().Environment;
    public static RenderEnvironment Environment => E;
    public static Rgba SkyZenith { get => E.SkyZenith; set => E.SkyZenith = value; }
    public static Rgba SkyHorizon { get => E.SkyHorizon; set => E.SkyHorizon = value; }
    public static bool Fog { get => E.FogEnabled; set => E.FogEnabled = value; }
    public static float FogDensity
    {
        get => E.FogDensity;
        set
        {
            if (!float.IsFinite(value) || value < 0) { Log.Warning($"Ignored a fog density of {value}."); return; }
            E.FogDensity = value;
        }
    }
    public static Rgba? FogColour { get => E.FogColour; set => E.FogColour = value; }
    public static float StarBrightness { get => E.StarBrightness; set => E.StarBrightness = Unit(value); }
    public static float SkyGlow { get => E.SkyGlow; set => E.SkyGlow = float.IsFinite(value) ? Math.Max(0f, value) : 1f; }
    public static float ShadowStrength { get => E.ShadowStrength; set => E.ShadowStrength = Unit(value); }

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}

/// <summary>
/// The engine's list of what can be drawn: cameras, lights, renderers, instanced groups, terrains,
/// particle effects, minimap markers and screen overlays (components register while enabled).
/// Particles are simulated here after the per-frame hooks, so they run headless too.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<Terrain> terrains = new();
    private readonly List<RenderTextureOverlay> overlays = new();
    internal readonly SlotList<MeshRenderer> Renderers = new(ordered: false);
    internal readonly SlotList<InstancedMeshGroup> Groups = new(ordered: false);
    internal readonly SlotList<ParticleEffect> Effects = new(ordered: false);
    internal readonly SlotList<MinimapMarker> Markers = new(ordered: false);
    internal readonly SlotList<ShadowCaster> Casters = new(ordered: false);

    public RenderEnvironment Environment { get; } = new();

    /// <summary>The grade laid over the finished 3D picture (neutral unless something, a photo mode, sets it).</summary>
    public PictureGrade Grade { get; } = new();

    /// <summary>
    /// How far detail reaches at each graphics quality preset (0..5), as a factor on draw
    /// distances, far stand-in distances and terrain detail distances: the default preset draws
    /// the scene as built, lower ones pull the detail in, higher ones push it out.
    /// </summary>
    public static readonly float[] DetailByQuality = [0.55f, 0.7f, 0.85f, 1f, 1.25f, 1.5f];

    /// <summary>The detail factor of the engine's current quality preset.</summary>
    public float DetailScale
    {
        get
        {
            int q = Engine?.Services is { } s ? s.QualityLevel : 3;
            return DetailByQuality[Math.Clamp(q, 0, DetailByQuality.Length - 1)];
        }
    }

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Terrain> Terrains => terrains;
    public IReadOnlyList<RenderTextureOverlay> Overlays => overlays;
    public IReadOnlyList<MeshRenderer> MeshRenderers => Renderers;
    public IReadOnlyList<InstancedMeshGroup> InstancedGroups => Groups;
    public IReadOnlyList<ParticleEffect> ParticleEffects => Effects;
    public IReadOnlyList<MinimapMarker> MinimapMarkers => Markers;
    public IReadOnlyList<ShadowCaster> ShadowCasters => Casters;

    /// <summary>The first enabled light (the sun), if any.</summary>
    public Light? Sun => lights.Count > 0 ? lights[0] : null;

    /// <summary>
    /// The light a camera draws with: the sun's (or, with no light in the scene, a neutral light
    /// from above), or for a camera with <see cref="Camera.SteadyLight"/> the default daylight
    /// whatever the sun does, so a map stays readable at every hour.
    /// </summary>
    public SceneLighting LightingFor(Camera camera)
    {
        var sun = Sun;
        if (camera.SteadyLight || sun is null)
        {
            var d = SceneLighting.Daylight;
            return sun is null && !camera.SteadyLight ? d with { LightColour = Vector3.Zero, Ambient = Vector3.One, DiscColour = Vector3.Zero } : d;
        }
        Vector3 dir = sun.Direction;
        Vector3 toLight = dir.LengthSquared() > 1e-12f && float.IsFinite(dir.X + dir.Y + dir.Z) ? -Vector3.Normalize(dir) : Vector3.UnitY;
        return new SceneLighting(toLight, SceneLighting.Rgb(sun.Colour) * MathF.Max(0f, sun.Intensity),
            SceneLighting.Rgb(sun.AmbientColour) * MathF.Max(0f, sun.AmbientStrength), SceneLighting.Rgb(sun.Colour));
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras) if (c.CompareTag("MainCamera")) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the cameras in drawing order: render-texture cameras first, then by depth (stable).</summary>
    public void CamerasInDrawOrder(List<Camera> into)
    {
        into.Clear();
        into.AddRange(cameras);
        // Insertion sort: stable and allocation-free for a handful of cameras.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(into[j], c)) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    private static bool DrawsAfter(Camera a, Camera b)
    {
        bool at = a.TargetTexture is not null, bt = b.TargetTexture is not null;
        if (at != bt) return bt;
        return a.Depth > b.Depth;
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(Terrain t) { if (!terrains.Contains(t)) terrains.Add(t); }
    internal void Remove(Terrain t) => terrains.Remove(t);
    internal void Add(RenderTextureOverlay o) { if (!overlays.Contains(o)) overlays.Add(o); }
    internal void Remove(RenderTextureOverlay o) => overlays.Remove(o);

    protected internal override void Animate(float dt)
    {
        for (int i = 0; i < Effects.Count; i++) Effects[i]!.Simulate(dt);
    }
}
