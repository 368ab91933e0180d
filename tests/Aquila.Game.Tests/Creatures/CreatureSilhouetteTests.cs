using System.Text;
using Aquila.Game.Content.Creatures;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Tests.Creatures;

/// <summary>
/// Each creature reads by its shape at the distance a hunting eagle picks it out: its outline,
/// drawn as the game's camera draws it 50 m away, is its own, and its lighter far model keeps it.
/// </summary>
public class CreatureSilhouetteTests
{
    /// <summary>Pixels per metre 50 m from the game's camera (62° tall view, 720 pixels tall).</summary>
    private static readonly float PixelsPerMetre = 720f / (2f * 50f * MathF.Tan(31f * MathF.PI / 180f));
    /// <summary>The eagle looks at the creature from its side and 30° above.</summary>
    private static readonly Vector3 ScreenUp = new(MathF.Sin(MathF.PI / 6f), MathF.Cos(MathF.PI / 6f), 0f);

    [Fact]
    public void Every_kind_has_an_outline_of_its_own_and_its_far_model_keeps_it()
    {
        using var host = GameHosts.Scene(_ => { });
        using var scope = host.Engine.MakeCurrent();
        var near = new Dictionary<CreatureKind, HashSet<(int, int)>>();
        var failures = new StringBuilder();
        foreach (var kind in Bestiary.All)
        {
            var model = CreatureModel.Create(kind, null);
            near[kind] = Outline(model);
            var detail = model.GetComponent<CreatureDetail>()!;
            for (int i = 0; i < detail.Renderers.Length; i++) detail.Renderers[i].Mesh = detail.Far[i];
            float lost = 1f - Overlap(near[kind], Outline(model), (0, 0));
            if (lost >= 0.1f) failures.AppendLine($"{kind.Name}: the far model's outline differs by {lost:0.00}");
        }
        var kinds = Bestiary.All;
        for (int a = 0; a < kinds.Count; a++)
            for (int b = a + 1; b < kinds.Count; b++)
            {
                float o = BestOverlap(near[kinds[a]], near[kinds[b]]);
                if (o >= 0.8f) failures.AppendLine($"{kinds[a].Name} and {kinds[b].Name} look alike: outlines overlap {o:0.00}");
            }
        Assert.True(failures.Length == 0, failures.ToString());
    }

    /// <summary>The pixels the model's triangles cover (pixel centres), as the camera sees it.</summary>
    private static HashSet<(int, int)> Outline(SceneObject model)
    {
        var px = new HashSet<(int, int)>();
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = r.Mesh!;
            var m = r.Transform.LocalToWorld;
            var v = mesh.Vertices;
            var idx = mesh.Indices;
            for (int i = 0; i + 2 < idx.Length; i += 3)
                Fill(px, Project(v[idx[i]], m), Project(v[idx[i + 1]], m), Project(v[idx[i + 2]], m));
        }
        return px;
    }

    private static Vector2 Project(Vector3 local, in Matrix4x4 m)
    {
        var p = Vector3.Transform(local, m);
        return new Vector2(p.Z, Vector3.Dot(p, ScreenUp)) * PixelsPerMetre;
    }

    private static void Fill(HashSet<(int, int)> px, Vector2 a, Vector2 b, Vector2 c)
    {
        float area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-9f) return;
        int x0 = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)));
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Cross(b - a, p - a), w1 = Cross(c - b, p - b), w2 = Cross(a - c, p - c);
                if ((w0 >= 0 && w1 >= 0 && w2 >= 0) || (w0 <= 0 && w1 <= 0 && w2 <= 0)) px.Add((x, y));
            }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The overlap (shared over joint area) of two outlines, the second moved by <paramref name="shift"/> pixels.</summary>
    private static float Overlap(HashSet<(int, int)> a, HashSet<(int, int)> b, (int X, int Y) shift)
    {
        int both = 0;
        foreach (var (x, y) in b)
            if (a.Contains((x + shift.X, y + shift.Y))) both++;
        return both / (float)(a.Count + b.Count - both);
    }

    /// <summary>The overlap after the second outline is moved onto the first: centres matched, then the best of the nearby pixel shifts.</summary>
    private static float BestOverlap(HashSet<(int, int)> a, HashSet<(int, int)> b)
    {
        var (ax, ay) = Centre(a);
        var (bx, by) = Centre(b);
        int dx = (int)MathF.Round(ax - bx), dy = (int)MathF.Round(ay - by);
        float best = 0f;
        for (int sy = -3; sy <= 3; sy++)
            for (int sx = -3; sx <= 3; sx++)
                best = MathF.Max(best, Overlap(a, b, (dx + sx, dy + sy)));
        return best;
    }

    private static (float X, float Y) Centre(HashSet<(int, int)> px)
    {
        float x = 0, y = 0;
        foreach (var (px_, py) in px) { x += px_; y += py; }
        return (x / px.Count, y / px.Count);
    }
}
