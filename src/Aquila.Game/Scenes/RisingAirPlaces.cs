using Aquila.Game.Content;
using Aquila.Game.Flight;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Scenes;

/// <summary>
/// Where the world's air rises: thermals over open sunlit meadows, ridge lift on the windward
/// (west) face of the cliff and along the southern slopes of the mountains. Each volume shows
/// itself with drifting seeds, circling birds and a marker on the radar.
/// </summary>
public static class RisingAirPlaces
{
    public const string ThermalName = "Thermal", RidgeName = "RidgeLift";
    public static readonly Rgba MarkerColour = Rgba.FromHex("#7FD3F7");

    /// <summary>Thermal tuning: radius, height of the column above its ground and the core push.</summary>
    public const float ThermalRadius = 120f, ThermalHeight = 340f, ThermalStrength = 6.5f;
    public const float RidgeHalfWidth = 45f, RidgeHeightAboveCrest = 130f, RidgeStrength = 4f;

    private static readonly Lazy<Vector3[]> thermalSpots = new(FindThermalSpots);

    /// <summary>Thermal centres on the ground: open, flat, dry meadows away from the start point and the nest.</summary>
    public static IReadOnlyList<Vector3> ThermalSpots => thermalSpots.Value;

    private static Vector3[] FindThermalSpots()
    {
        var w = World.Terrain;
        var found = new List<Vector3>();
        var candidates = new List<Vector3>();
        for (float z = -460; z <= 460; z += 30)
            for (float x = -460; x <= 460; x += 30)
            {
                float h = w.Heights.SampleHeight(x, z);
                if (w.IsWater(x, z) || h < 8f || h > 60f || w.Heights.SlopeDegrees(x, z) > 9f) continue;
                // Open ground: away from the forest patches, which shade and cool it.
                if (w.Noise.Fbm(x / 170f + 50f, z / 170f - 20f, 3) > 0.0f) continue;
                candidates.Add(new Vector3(x, h, z));
            }
        // The nearest open meadows to where a flight starts first, so a newcomer meets one soon.
        var start = w.StartPosition;
        candidates.Sort((a, b) => Vector3.DistanceSquared(a, start).CompareTo(Vector3.DistanceSquared(b, start)));
        foreach (var c in candidates)
        {
            if (Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(start.X, start.Z)) < ThermalRadius + 80f) continue;
            if (Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(w.HomePosition.X, w.HomePosition.Z)) < ThermalRadius + 40f) continue;
            if (found.Exists(f => Vector2.Distance(new Vector2(f.X, f.Z), new Vector2(c.X, c.Z)) < 300f)) continue;
            found.Add(c);
            if (found.Count == 4) break;
        }
        return found.ToArray();
    }

    /// <summary>The ridges as centre lines (ground points at both ends).</summary>
    public static IEnumerable<(Vector3 A, Vector3 B)> Ridges()
    {
        var w = World.Terrain;
        Vector3 G(float x, float z) => new(x, w.Heights.SampleHeight(x, z), z);
        // The cliff's west face, south of the river gorge: a west wind climbs it.
        yield return (G(WorldTerrain.CliffX - 18f, -470f), G(WorldTerrain.CliffX - 18f, -120f));
        // The mountains' southern slopes north of the meadows.
        yield return (G(-460f, 330f), G(180f, 330f));
    }

    /// <summary>Builds the volumes under <paramref name="parent"/>; <paramref name="lift"/> false gives the look only (menu backdrops).</summary>
    public static void Build(Transform parent, bool lift)
    {
        var w = World.Terrain;
        int n = 0;
        foreach (var spot in ThermalSpots)
        {
            var o = new SceneObject(ThermalName + " " + ++n);
            o.Transform.SetParent(parent, false);
            o.Transform.Position = spot;
            if (lift)
                o.AddComponent<RisingAir>(r =>
                {
                    r.Kind = RisingAirKind.Thermal;
                    r.Radius = ThermalRadius;
                    r.Base = spot.Y - 5f;
                    r.Top = spot.Y + ThermalHeight;
                    r.Strength = ThermalStrength;
                });
            o.AddComponent<MinimapMarker>(m => { m.Icon = MarkerIcon.Diamond; m.Colour = MarkerColour; m.Size = 14f; m.RotateWithObject = false; });
            Seeds(o.Transform, Vector3.Zero, ThermalRadius * 0.55f, n);
            Birds(o.Transform, new Vector3(0, 70f, 0), ThermalRadius * 0.5f, 3);
        }
        n = 0;
        foreach (var (a, b) in Ridges())
        {
            float crest = 0f, low = float.MaxValue;
            for (int i = 0; i <= 20; i++)
            {
                var p = Vector3.Lerp(a, b, i / 20f);
                // The crest above the band: the highest ground a little up the slope.
                crest = MathF.Max(crest, MathF.Max(w.Heights.SampleHeight(p.X + 40f, p.Z), w.Heights.SampleHeight(p.X, p.Z + 40f)));
                low = MathF.Min(low, w.Heights.SampleHeight(p.X, p.Z));
            }
            var o = new SceneObject(RidgeName + " " + ++n);
            o.Transform.SetParent(parent, false);
            o.Transform.Position = a;
            if (lift)
                o.AddComponent<RisingAir>(r =>
                {
                    r.Kind = RisingAirKind.Ridge;
                    r.Radius = RidgeHalfWidth;
                    r.RidgeEnd = b;
                    r.Base = low - 5f;
                    r.Top = crest + RidgeHeightAboveCrest;
                    r.FadeHeight = 50f;
                    r.Strength = RidgeStrength;
                });
            // Markers and signs along the band.
            for (int k = 0; k < 4; k++)
            {
                var p = Vector3.Lerp(a, b, (k + 0.5f) / 4f);
                p.Y = w.Heights.SampleHeight(p.X, p.Z);
                var sign = new SceneObject("Sign " + (k + 1));
                sign.Transform.SetParent(o.Transform, false);
                sign.Transform.Position = p;
                sign.AddComponent<MinimapMarker>(m => { m.Icon = MarkerIcon.Diamond; m.Colour = MarkerColour; m.Size = 11f; m.RotateWithObject = false; });
                Seeds(sign.Transform, Vector3.Zero, RidgeHalfWidth * 0.6f, 10 * n + k);
                if (k % 2 == 1) Birds(sign.Transform, new Vector3(0, crest - p.Y + 30f, 0), 30f, 2);
            }
        }
    }

    /// <summary>Pale seeds and dust drifting up through the rising air.</summary>
    private static void Seeds(Transform parent, Vector3 at, float radius, int seed)
    {
        var o = new SceneObject("Seeds") { Layer = World.SceneryLayer };
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at + new Vector3(0, 4f, 0);
        o.AddComponent<ParticleEffect>(p =>
        {
            p.RatePerSecond = 7f;
            p.LifetimeMin = 18f; p.LifetimeMax = 26f;
            p.SpeedMin = 2.5f; p.SpeedMax = 4f;
            p.SpreadAngle = 8f;
            p.EmitterRadius = radius;
            p.StartSizeMin = 0.5f; p.StartSizeMax = 0.9f;
            p.SizeOverLife = [0.6f, 1f, 0.8f];
            p.ColourOverLife = new Gradient(
                new GradientKey(0f, Rgba.FromHex("#FFF6DA", 0f)),
                new GradientKey(0.1f, Rgba.FromHex("#FFF6DA", 0.85f)),
                new GradientKey(0.8f, Rgba.FromHex("#F5EBD0", 0.6f)),
                new GradientKey(1f, Rgba.FromHex("#F5EBD0", 0f)));
            p.SpinSpeed = 40f;
            p.MaxParticles = 190;
            p.Seed = 101 + seed;
        });
    }

    private static void Birds(Transform parent, Vector3 at, float radius, int count)
    {
        var o = new SceneObject("CirclingBirds") { Layer = World.SceneryLayer };
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        var birds = new Transform[count];
        var material = Material.Lit(Rgba.White, "Soaring bird");
        for (int i = 0; i < count; i++)
        {
            var b = new SceneObject("Bird " + (i + 1)) { Layer = World.SceneryLayer };
            b.Transform.SetParent(o.Transform, false);
            b.Transform.LocalScale = new Vector3(1.6f);
            b.AddComponent<MeshRenderer>(r => { r.Mesh = BirdMesh.Soaring; r.Material = material; });
            birds[i] = b.Transform;
        }
        o.AddComponent<CirclingBirds>(c => { c.Birds = birds; c.Radius = radius; c.DegreesPerSecond = 16f; });
    }
}
