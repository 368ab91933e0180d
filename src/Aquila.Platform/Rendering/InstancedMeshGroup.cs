namespace Aquila.Platform.Rendering;

/// <summary>
/// Many copies of one mesh with one material (trees, rocks, grass) without a scene object each:
/// a list of placements relative to this object. Call <see cref="MarkChanged"/> after editing the list.
/// (Separate <see cref="MeshRenderer"/>s that share a mesh and a material are also drawn instanced.)
/// </summary>
public sealed class InstancedMeshGroup : Component, ISlotted
{
    public Mesh? Mesh;
    public Material? Material;
    /// <summary>Row-vector placements (v * m) relative to this object.</summary>
    public List<Matrix4x4> Instances = new();
    /// <summary>Copies farther than this from the camera are not drawn (0: up to the camera's far plane).</summary>
    public float MaxDrawDistance;
    /// <summary>A cheaper stand-in of the same outline and colours drawn for copies beyond <see cref="FarDistance"/>.</summary>
    public Mesh? FarMesh;
    /// <summary>From this distance on copies are drawn with <see cref="FarMesh"/> (0: never).</summary>
    public float FarDistance;
    /// <summary>
    /// Metres over which an opaque copy dissolves (screen-door) into its stand-in before
    /// <see cref="FarDistance"/>, and into nothing before <see cref="MaxDrawDistance"/> (0: it switches at once).
    /// </summary>
    public float FadeBand;
    /// <summary>Each copy near the camera lays a soft shadow on the ground (trees, rocks; see <see cref="ShadowList"/>).</summary>
    public bool CastShadows;
    /// <summary>How dark a copy's shadow is, 0..1.</summary>
    public float ShadowStrength = 0.55f;

    [NonSerialized] private int slot;
    ref int ISlotted.SlotOf(int list) => ref slot;
    [NonSerialized] private RenderSystem? system;
    [NonSerialized] private int version;
    /// <summary>The copies' shadows, worked out by the first camera that draws them.</summary>
    [NonSerialized] internal GroupShadows? ShadowCache;

    public int Version => version;

    [NonSerialized] private Matrix4x4[] worlds = [];
    [NonSerialized] private Vector4[] spheres = [];
    [NonSerialized] private int worldsVersion = -1;
    [NonSerialized] private Matrix4x4 worldsParent;
    [NonSerialized] private Mesh? worldsMesh;

    /// <summary>
    /// The copies' placements in world space and their bounding spheres (centre, radius) for
    /// <paramref name="parent"/>, worked out again only when the placements, the mesh or the
    /// parent change: a frame then only tests each copy against the camera.
    /// </summary>
    internal void WorldPlacements(in Matrix4x4 parent, Mesh mesh, out Matrix4x4[] world, out Vector4[] bounds)
    {
        if (worldsVersion != version || !ReferenceEquals(worldsMesh, mesh) || worldsParent != parent || worlds.Length != Instances.Count)
        {
            int n = Instances.Count;
            if (worlds.Length != n)
            {
                worlds = new Matrix4x4[n];
                spheres = new Vector4[n];
            }
            Vector3 lc = mesh.Bounds.Center;
            float lr = mesh.Bounds.Extents.Length();
            for (int i = 0; i < n; i++)
            {
                var w = Instances[i] * parent;
                worlds[i] = w;
                spheres[i] = new Vector4(Vector3.Transform(lc, w), lr * ShadowList.MaxScale(w));
            }
            worldsVersion = version;
            worldsParent = parent;
            worldsMesh = mesh;
        }
        world = worlds;
        bounds = spheres;
    }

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
