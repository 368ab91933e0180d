using Aquila.Platform.Rendering;

namespace Aquila.Game.Content.Creatures;

/// <summary>
/// A creature model's level of detail: within <see cref="FarDistance"/> of the main camera its
/// parts draw with the full meshes, beyond it with the far meshes (under half the facets round each
/// shape, the same shapes, colours and markings; many of a kind still draw as instances), and beyond
/// <see cref="HideDistance"/> not at all. Both distances follow the graphics quality preset, and
/// a few metres of slack keep a creature on the boundary from flickering between the two.
/// </summary>
public sealed class CreatureDetail : Behaviour
{
    public const float Slack = 3f;

    public float FarDistance = 40f;
    public float HideDistance = 320f;
    public MeshRenderer[] Renderers = [];
    public Mesh[] Near = [];
    public Mesh[] Far = [];

    /// <summary>0 full detail, 1 far meshes, 2 hidden (-1 before the first placement).</summary>
    [NonSerialized] private int level;

    public int Level => level;

    public override void OnEnable()
    {
        level = -1;
        Apply(0);
    }

    public override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) { Apply(0); return; }
        float scale = Engine.Current.GetSystem<RenderSystem>().DetailScale;
        float d = Vector3.Distance(cam.Transform.Position, Transform.Position);
        // Moving back towards the camera a level changes only once the slack is crossed too.
        float far = FarDistance * scale, hide = HideDistance * scale;
        int want = d > hide ? 2 : d > far ? 1 : 0;
        if (want < level && d > (level == 2 ? hide : far) - Slack) want = level;
        Apply(want);
    }

    private void Apply(int to)
    {
        if (to == level) return;
        level = to;
        for (int i = 0; i < Renderers.Length; i++)
        {
            var r = Renderers[i];
            if (r == null) continue;
            bool show = to < 2;
            if (r.Enabled != show) r.Enabled = show;
            var m = to == 1 && i < Far.Length ? Far[i] : i < Near.Length ? Near[i] : r.Mesh;
            if (!ReferenceEquals(r.Mesh, m)) r.Mesh = m;
        }
    }
}
