using Aquila.Game.Content;

namespace Aquila.Game.Sight;

/// <summary>
/// The static scenery that hides things from view, as simple shapes: the ground, tree trunks and
/// crowns, rocks and the home tree. The scattered scenery is drawn instanced without colliders, so
/// sight lines (the chase camera's, the aim's) are cast against this model rather than the physics
/// world. It is live while a gameplay world is in the scene; without one nothing blocks.
/// </summary>
public sealed class SceneryOccluders : Behaviour
{
    /// <summary>A vertical capsule (trunk, crown column) or a sphere (crown, rock).</summary>
    private readonly record struct Shape(Vector3 Centre, float Bottom, float Top, float Radius, bool IsSphere, bool IsFoliage);

    private const float CellSize = 16f;
    private const float TerrainStep = 1f;

    private static SceneryOccluders? current;

    /// <summary>The occluders of the loaded gameplay world, or null.</summary>
    public static SceneryOccluders? Current => current is { IsDestroyed: false, IsActiveAndEnabled: true } c ? c : null;

    /// <summary>Forgets the world of an earlier game (a new game starts without one).</summary>
    public static void ResetStatics() => current = null;

    /// <summary>After a scene is gone: a destroyed current set is forgotten.</summary>
    public static void ReleaseScene() => current = SceneLife.Alive(current);

    public Heightfield? Ground;
    [NonSerialized] private readonly List<Shape> shapes = new();
    [NonSerialized] private readonly Dictionary<long, List<int>> cells = new();

    public override void OnEnable() => current = this;

    public override void OnDisable()
    {
        if (current == this) current = null;
    }

    /// <summary>The trees, rocks and home tree of the world at <paramref name="home"/> (scaled by <paramref name="homeScale"/>).</summary>
    public void AddWorld(IEnumerable<ScatterItem> items, Vector3 home, float homeScale)
    {
        foreach (var it in items)
        {
            var p = it.Position;
            float s = it.Scale;
            switch (it.Kind)
            {
                case Scatter.Pine:
                    AddColumn(p, 0f, 3.2f * s, 0.3f * s, false);
                    AddColumn(p, 2.4f * s, 8.6f * s, 1.7f * s, true);
                    break;
                case Scatter.Broadleaf:
                    AddColumn(p, 0f, 3.2f * s, 0.32f * s, false);
                    AddSphere(p + new Vector3(0, 4.8f * s, 0), 2.5f * s, true);
                    break;
                case Scatter.DeadTree:
                    AddColumn(p, 0f, 4.4f * s, 0.24f * s, false);
                    break;
                case Scatter.Rock:
                    AddSphere(p, 0.85f * s, false);
                    break;
            }
        }
        float k = homeScale;
        AddColumn(home, 0f, 13f * k, 0.8f * k, false);
        foreach (var (centre, radius) in NatureMeshes.NestTreeCrown)
            AddSphere(home + centre * k, radius * 0.85f * k, true);
        foreach (var (tilt, height, length) in NatureMeshes.NestTreeLimbs)
            AddSphere(home + NatureMeshes.LimbTuft(tilt, height, length) * k, NatureMeshes.NestTreeTuftRadius * 0.9f * k, true);
    }

    public void AddColumn(Vector3 foot, float bottom, float top, float radius, bool foliage) =>
        Add(new Shape(foot, foot.Y + bottom, foot.Y + top, radius, false, foliage));

    public void AddSphere(Vector3 centre, float radius, bool foliage) =>
        Add(new Shape(centre, centre.Y - radius, centre.Y + radius, radius, true, foliage));

    private void Add(Shape s)
    {
        int index = shapes.Count;
        shapes.Add(s);
        int x0 = Cell(s.Centre.X - s.Radius), x1 = Cell(s.Centre.X + s.Radius);
        int z0 = Cell(s.Centre.Z - s.Radius), z1 = Cell(s.Centre.Z + s.Radius);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>(4);
                list.Add(index);
            }
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>
    /// How far a sphere of <paramref name="radius"/> travels from <paramref name="from"/> towards
    /// <paramref name="to"/> before it touches the scenery (the whole length when nothing is in the
    /// way). Shapes the start is already inside are ignored, so a bird in a crown can still see out.
    /// Crowns count only with <paramref name="foliage"/>.
    /// </summary>
    public static float SightCast(Vector3 from, Vector3 to, float radius, bool foliage)
    {
        float length = Vector3.Distance(from, to);
        if (Current is not { } o || !(length > 1e-4f) || !Mathx.IsFinite(from) || !Mathx.IsFinite(to)) return length;
        return o.Cast(from, to, length, radius, foliage) * length;
    }

    /// <summary>Whether nothing solid (ground, trunk, rock) stands between the two points.</summary>
    public static bool InSight(Vector3 from, Vector3 to) => SightCast(from, to, 0f, foliage: false) >= Vector3.Distance(from, to) - 1e-3f;

    /// <summary>The first touch as a fraction of the segment, 1 when clear.</summary>
    /// <summary>
    /// The height a sphere of <paramref name="radius"/> at <paramref name="p"/> has to rise to, straight
    /// up, to be clear of every crown it sits in (<paramref name="p"/>'s own height when it sits in none),
    /// so a camera is never left inside foliage.
    /// </summary>
    public static float ClearOfFoliage(Vector3 p, float radius)
    {
        if (Current is not { } o) return p.Y;
        float y = p.Y;
        // A crown over a crown: a few rounds lift past all of them.
        for (int round = 0; round < 4; round++)
        {
            float lifted = o.FoliageExit(new Vector3(p.X, y, p.Z), radius);
            if (lifted <= y) break;
            y = lifted;
        }
        return y;
    }

    // The point itself inside a crown lifts it to where a sphere of the radius clears the crown's top.
    private float FoliageExit(Vector3 p, float radius)
    {
        float y = p.Y;
        if (!cells.TryGetValue(Key(Cell(p.X), Cell(p.Z)), out var list)) return y;
        foreach (int i in list)
        {
            var s = shapes[i];
            if (!s.IsFoliage) continue;
            float dx = p.X - s.Centre.X, dz = p.Z - s.Centre.Z;
            float flat = dx * dx + dz * dz;
            if (flat >= s.Radius * s.Radius) continue;
            if (s.IsSphere)
            {
                float half = MathF.Sqrt(s.Radius * s.Radius - flat);
                if (p.Y > s.Centre.Y - half && p.Y < s.Centre.Y + half)
                    y = MathF.Max(y, s.Centre.Y + MathF.Sqrt((s.Radius + radius) * (s.Radius + radius) - flat) + 0.05f);
            }
            else if (p.Y > s.Bottom && p.Y < s.Top) y = MathF.Max(y, s.Top + radius + 0.05f);
        }
        return y;
    }

    private float Cast(Vector3 from, Vector3 to, float length, float radius, bool foliage)
    {
        float best = GroundCast(from, to, length, radius);
        Vector3 d = to - from;
        int x0 = Cell(MathF.Min(from.X, to.X) - radius), x1 = Cell(MathF.Max(from.X, to.X) + radius);
        int z0 = Cell(MathF.Min(from.Z, to.Z) - radius), z1 = Cell(MathF.Max(from.Z, to.Z) + radius);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list)) continue;
                foreach (int i in list)
                {
                    var s = shapes[i];
                    if (s.IsFoliage && !foliage) continue;
                    float t = s.IsSphere ? SphereHit(from, d, s.Centre, s.Radius + radius) : ColumnHit(from, d, s, radius);
                    if (t < best) best = t;
                }
            }
        return best;
    }

    private float GroundCast(Vector3 from, Vector3 to, float length, float radius)
    {
        if (Ground is not { } g) return 1f;
        float Clearance(Vector3 p) => p.Y - radius - g.SampleHeight(p.X, p.Z);
        // A start under the ground (a walker's feet) sees along the surface rather than nowhere.
        if (Clearance(from) < 0f) return 1f;
        int steps = Math.Max(1, (int)MathF.Ceiling(length / TerrainStep));
        float prev = 0f;
        for (int k = 1; k <= steps; k++)
        {
            float t = (float)k / steps;
            if (Clearance(Vector3.Lerp(from, to, t)) >= 0f) { prev = t; continue; }
            float lo = prev, hi = t;
            for (int n = 0; n < 6; n++)
            {
                float mid = (lo + hi) * 0.5f;
                if (Clearance(Vector3.Lerp(from, to, mid)) >= 0f) lo = mid; else hi = mid;
            }
            return lo;
        }
        return 1f;
    }

    /// <summary>Entry of the segment from + t·d (t in 0..1) into a sphere; 1 when it misses or starts inside.</summary>
    private static float SphereHit(Vector3 from, Vector3 d, Vector3 c, float r)
    {
        Vector3 m = from - c;
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return 1f;
        float a = Vector3.Dot(d, d), b = Vector3.Dot(m, d);
        if (b >= 0f) return 1f;
        float disc = b * b - a * cc;
        if (disc < 0f) return 1f;
        float t = (-b - MathF.Sqrt(disc)) / a;
        return t is >= 0f and < 1f ? t : 1f;
    }

    /// <summary>Entry of the segment into a vertical capsule-like column (flat top); 1 when it misses or starts inside.</summary>
    private static float ColumnHit(Vector3 from, Vector3 d, in Shape s, float radius)
    {
        float r = s.Radius + radius, bottom = s.Bottom - radius, top = s.Top + radius;
        float mx = from.X - s.Centre.X, mz = from.Z - s.Centre.Z;
        float cc = mx * mx + mz * mz - r * r;
        bool insideRound = cc <= 0f;
        if (insideRound && from.Y >= bottom && from.Y <= top) return 1f;
        float a = d.X * d.X + d.Z * d.Z, b = mx * d.X + mz * d.Z;
        float enter, exit;
        if (a < 1e-8f)
        {
            if (!insideRound) return 1f;
            enter = 0f; exit = 1f;
        }
        else
        {
            float disc = b * b - a * cc;
            if (disc < 0f) return 1f;
            float q = MathF.Sqrt(disc);
            enter = (-b - q) / a;
            exit = (-b + q) / a;
        }
        enter = MathF.Max(enter, 0f);
        exit = MathF.Min(exit, 1f);
        if (enter > exit) return 1f;
        // Within the round part from enter to exit: the first moment the height is inside the column.
        float y0 = from.Y + d.Y * enter, y1 = from.Y + d.Y * exit;
        if (y0 >= bottom && y0 <= top) return enter < 1f ? enter : 1f;
        if (MathF.Abs(d.Y) < 1e-8f) return 1f;
        float edge = y0 > top ? top : bottom;
        if ((y0 > top && y1 > top) || (y0 < bottom && y1 < bottom)) return 1f;
        float t = (edge - from.Y) / d.Y;
        return t is >= 0f and < 1f ? t : 1f;
    }
}
