using Aquila.Platform.Rendering;

namespace Aquila.Game.Content;

/// <summary>The river's fish: a low-poly body with a darker back, a tail fin and a dorsal fin, in two colourings.</summary>
public static class FishModels
{
    private static readonly Lazy<Mesh> fish = new(() => Build("Fish", Rgba.FromHex("#E07A3A"), Rgba.FromHex("#9C4A22"), Rgba.FromHex("#F4D7A8")));
    private static readonly Lazy<Mesh> blueFish = new(() => Build("Blue fish", Rgba.FromHex("#4C86C6"), Rgba.FromHex("#2B4F7C"), Rgba.FromHex("#D6E6F2")));

    /// <summary>About 0.7 m long, nose along +Z.</summary>
    public static Mesh Fish => fish.Value;
    public static Mesh BlueFish => blueFish.Value;

    private static Mesh Build(string name, Rgba side, Rgba back, Rgba belly)
    {
        var m = new MeshBuilder();
        // The body: a flattened faceted sphere, the belly pale.
        m.AddSphere(MeshBuilder.TRS(Vector3.Zero, Quaternion.Identity, new Vector3(0.32f, 0.4f, 1f)), 0.36f, 8, 5, side, flat: true);
        m.AddSphere(MeshBuilder.TRS(new Vector3(0, -0.05f, 0.02f), Quaternion.Identity, new Vector3(0.26f, 0.22f, 0.8f)), 0.36f, 8, 4, belly, flat: true);
        // Back ridge and dorsal fin.
        m.AddBox(MeshBuilder.TRS(new Vector3(0, 0.12f, 0), Quaternion.Identity, Vector3.One), new Vector3(0.05f, 0.06f, 0.5f), back);
        m.AddFlatTriangle(new Vector3(0, 0.13f, 0.12f), new Vector3(0, 0.28f, -0.06f), new Vector3(0, 0.13f, -0.16f), back);
        m.AddFlatTriangle(new Vector3(0, 0.13f, -0.16f), new Vector3(0, 0.28f, -0.06f), new Vector3(0, 0.13f, 0.12f), back);
        // Tail fin: two flat triangles, one per face.
        var t0 = new Vector3(0, 0, -0.32f);
        var tUp = new Vector3(0, 0.2f, -0.56f);
        var tDown = new Vector3(0, -0.18f, -0.54f);
        m.AddFlatTriangle(t0, tUp, tDown, back);
        m.AddFlatTriangle(t0, tDown, tUp, back);
        // Eyes.
        m.AddSphere(MeshBuilder.TRS(new Vector3(0.1f, 0.05f, 0.24f), Quaternion.Identity, Vector3.One), 0.035f, 5, 3, Rgba.FromHex("#1B1B1B"), flat: true);
        m.AddSphere(MeshBuilder.TRS(new Vector3(-0.1f, 0.05f, 0.24f), Quaternion.Identity, Vector3.One), 0.035f, 5, 3, Rgba.FromHex("#1B1B1B"), flat: true);
        return m.Build(name);
    }
}
