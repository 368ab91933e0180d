namespace Aquila.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Component, ISlotted
{
    public Mesh? Mesh;
    public Material? Material;
    /// <summary>Kept for the scene data; this renderer draws no shadows yet.</summary>
    public bool CastShadows = true;
    public bool ReceiveShadows = true;

    [NonSerialized] private int slot;
    ref int ISlotted.SlotOf(int list) => ref slot;
    [NonSerialized] private RenderSystem? system;

    /// <summary>The mesh's bounds in world space (empty without a mesh).</summary>
    public Aabb WorldBounds => Mesh is null ? Aabb.Empty : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    internal override void EngineEnable() => (system = Engine.Current.GetSystem<RenderSystem>()).Renderers.Add(this);
    internal override void EngineDisable() => system?.Renderers.Remove(this);
}
