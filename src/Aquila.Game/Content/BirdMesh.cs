using Aquila.Platform.Rendering;

namespace Aquila.Game.Content;

/// <summary>A distant soaring bird: a dark body with long, slightly raised wings, read as a silhouette.</summary>
public static class BirdMesh
{
    private static readonly Lazy<Mesh> soaring = new(Build);

    public static Mesh Soaring => soaring.Value;

    private static Mesh Build()
    {
        var b = new MeshBuilder();
        var body = Rgba.FromHex("#3B2A24");
        var wing = Rgba.FromHex("#4E342E");
        b.AddBox(MeshBuilder.TRS(Vector3.Zero, Quaternion.Identity, Vector3.One), new Vector3(0.22f, 0.18f, 0.9f), body);
        b.AddBox(MeshBuilder.TRS(new Vector3(0, 0.04f, 0.5f), Quaternion.Identity, Vector3.One), new Vector3(0.16f, 0.16f, 0.2f), Rgba.FromHex("#E9E4DA"));
        // Wings: a shallow V, both faces so they show from below and above.
        foreach (float side in new[] { -1f, 1f })
        {
            var root0 = new Vector3(side * 0.1f, 0.02f, 0.22f);
            var root1 = new Vector3(side * 0.1f, 0.02f, -0.2f);
            var tip0 = new Vector3(side * 1.25f, 0.22f, 0.02f);
            var tip1 = new Vector3(side * 1.15f, 0.2f, -0.22f);
            b.AddFlatQuad(root0, tip0, tip1, root1, wing);
            b.AddFlatQuad(root1, tip1, tip0, root0, wing);
        }
        var tail = new Vector3(0, 0, -0.45f);
        b.AddFlatTriangle(tail, new Vector3(-0.22f, 0, -0.75f), new Vector3(0.22f, 0, -0.75f), wing);
        b.AddFlatTriangle(tail, new Vector3(0.22f, 0, -0.75f), new Vector3(-0.22f, 0, -0.75f), wing);
        return b.Build("Soaring bird");
    }
}
