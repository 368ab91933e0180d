namespace Aquila.Platform.Rendering;

/// <summary>
/// Gives its object a soft shadow on the ground: a dark blob where the sun's ray through the
/// object's centre meets the terrain, stretched along the sun's way, fainter and wider the higher
/// the object is above the ground (so a flying bird's shadow tells its height), gone past
/// <see cref="FadeHeight"/>. Put it on the root of a model (an eagle, a creature), not on each part.
/// </summary>
public sealed class ShadowCaster : Component, ISlotted
{
    /// <summary>The blob's radius in metres at the object's scale (0: from the model's meshes, once).</summary>
    public float Radius;
    /// <summary>The centre the sun's ray goes through, relative to the object (null: the middle of the model's meshes).</summary>
    public Vector3? Centre;
    /// <summary>How dark the shadow is on the ground right under the object, 0..1.</summary>
    public float Strength = 0.6f;
    /// <summary>Metres above the ground over which the shadow fades out.</summary>
    public float FadeHeight = 70f;
    /// <summary>
    /// Lays the shadow straight under the object, round, rather than along the sun's way: a flyer's
    /// shadow then stays in view under it, and how far below it lies tells how high it flies.
    /// </summary>
    public bool StraightDown;

    [NonSerialized] private int slot;
    ref int ISlotted.SlotOf(int list) => ref slot;
    [NonSerialized] private RenderSystem? system;
    [NonSerialized] private bool measured;
    [NonSerialized] private float measuredRadius;
    [NonSerialized] private Vector3 measuredCentre;

    /// <summary>
    /// The radius and centre in the object's own space: as set, or measured once from the enabled
    /// mesh renderers under the object (their meshes' bounds in the object's space, at rest).
    /// </summary>
    public (float Radius, Vector3 Centre) Shape
    {
        get
        {
            if ((Radius <= 0 || Centre is null) && !measured) Measure();
            return (Radius > 0 && float.IsFinite(Radius) ? Radius : measuredRadius, Centre ?? measuredCentre);
        }
    }

    private void Measure()
    {
        measured = true;
        var toLocal = Matrix4x4.Invert(Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        var box = Aabb.Empty;
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null || !r.CastShadows || r.Material is { IsTransparent: true }) continue;
            box = box.Encapsulate(r.Mesh.Bounds.Transformed(r.Transform.LocalToWorld * toLocal));
        }
        if (box.Min.X > box.Max.X)
        {
            measuredRadius = 0.5f;
            measuredCentre = new Vector3(0, 0.5f, 0);
            return;
        }
        var size = box.Max - box.Min;
        // About half the footprint's mean side: the blob covers what stands on the ground.
        measuredRadius = MathF.Max(0.2f, (size.X + size.Z) * 0.28f);
        measuredCentre = box.Center;
    }

    internal override void EngineEnable() => (system = Engine.Current.GetSystem<RenderSystem>()).Casters.Add(this);
    internal override void EngineDisable() => system?.Casters.Remove(this);
}
