using Aquila.Game.Content;
using Aquila.Game.Content.Audio;
using Aquila.Game.Flight;
using Aquila.Platform.Audio;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Scenes;

/// <summary>
/// Fish in the river below the home meadow and the arcade eagle's talons that catch them: skimming
/// the water over a fish takes it (a splash and a bite), and two fish come back where it was 20 s later.
/// </summary>
public static class FishingWater
{
    public const string FishTag = "Fishes";
    public const int School = 8;
    /// <summary>The fish keep this far apart, so each circles in its own stretch of water.</summary>
    public const float Spacing = 7f;

    private static readonly Lazy<Vector3[]> spots = new(FindSpots);

    /// <summary>Where the school swims: the deep water nearest the eagle's start, at the surface.</summary>
    public static IReadOnlyList<Vector3> Spots => spots.Value;

    private static Vector3[] FindSpots()
    {
        var w = World.Terrain;
        var start = new Vector2(w.StartPosition.X, w.StartPosition.Z);
        var candidates = new List<Vector2>();
        for (float z = -120f; z <= 120f; z += 2f)
            for (float x = -200f; x <= 280f; x += 2f)
                if (Deep(x, z)) candidates.Add(new Vector2(x, z));
        candidates.Sort((a, b) => Vector2.DistanceSquared(a, start).CompareTo(Vector2.DistanceSquared(b, start)));
        var found = new List<Vector3>();
        foreach (var c in candidates)
        {
            if (found.Exists(f => Vector2.Distance(new Vector2(f.X, f.Z), c) < Spacing)) continue;
            found.Add(new Vector3(c.X, WorldTerrain.WaterLevel, c.Y));
            if (found.Count == School) break;
        }
        return found.ToArray();
    }

    // Water over the whole of a fish's circle, deep enough to swim in.
    private static bool Deep(float x, float z)
    {
        var h = World.Terrain.Heights;
        const float floor = WorldTerrain.WaterLevel - 0.5f;
        if (h.SampleHeight(x, z) > floor - 0.5f) return false;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            if (h.SampleHeight(x + MathF.Cos(a) * 2.8f, z + MathF.Sin(a) * 2.8f) > floor) return false;
        }
        return true;
    }

    /// <summary>The school, the catch sound ("2DController") and the catcher under <paramref name="eagle"/>.</summary>
    public static fishdestroy Build(SceneObject eagle)
    {
        var fish = Fish("fish", FishModels.Fish, template: true);
        var blueFish = Fish("bluefish", FishModels.BlueFish, template: true);
        var school = new SceneObject("FishingWater");
        for (int i = 0; i < Spots.Count; i++)
        {
            var f = Fish(i % 2 == 0 ? "fish" : "bluefish", i % 2 == 0 ? FishModels.Fish : FishModels.BlueFish, template: false);
            f.Transform.SetParent(school.Transform, false);
            f.Transform.SetPositionAndRotation(Spots[i], Rotation.Euler(0, i * 77f, 0));
        }

        var sound = new SceneObject("2DController");
        sound.AddComponent<AudioSource>(s =>
        {
            s.Clip = GameAudio.Get("eatingSound");
            s.PlayOnAwake = false;
            s.Loop = false;
            s.SpatialBlend = 0f;
        });

        // At the talons, on a body of its own so its contacts are its own.
        var catcher = new SceneObject("FishCatcher");
        catcher.Transform.SetParent(eagle.Transform, false);
        catcher.Transform.LocalPosition = new Vector3(0, -0.4f, 0.2f);
        catcher.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        catcher.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 1.1f; });
        var blood = Drops(catcher.Transform);
        return catcher.AddComponent<fishdestroy>(d =>
        {
            d.blood = blood;
            d.fish = fish;
            d.bluefish = blueFish;
        });
    }

    private static SceneObject Fish(string name, Mesh mesh, bool template)
    {
        var o = template ? SceneObject.CreateTemplate(name) : new SceneObject(name);
        o.Tag = FishTag;
        var model = template ? SceneObject.CreateTemplate("Model") : new SceneObject("Model");
        model.Transform.SetParent(o.Transform, false);
        model.Transform.LocalScale = new Vector3(1.8f);
        model.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = Material.Lit(Rgba.White, name); });
        o.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        o.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.5f; });
        o.AddComponent<FishSwim>(s => { s.DegreesPerSecond = 24f + 5f * (name.Length % 3); s.Radius = 2.2f; });
        return o;
    }

    /// <summary>Water and a little blood dripping from the talons while a catch is held.</summary>
    private static SceneObject Drops(Transform catcher)
    {
        var o = new SceneObject("Blood");
        o.Transform.SetParent(catcher, false);
        o.AddComponent<ParticleEffect>(p =>
        {
            p.RatePerSecond = 45f;
            p.EmitterRadius = 0.35f;
            p.Direction = -Vector3.UnitY;
            p.SpreadAngle = 25f;
            p.LifetimeMin = 0.4f; p.LifetimeMax = 0.8f;
            p.SpeedMin = 0.5f; p.SpeedMax = 1.5f;
            p.GravityScale = 1f;
            p.StartSizeMin = 0.07f; p.StartSizeMax = 0.15f;
            p.ColourOverLife = new Gradient(
                new GradientKey(0f, Rgba.FromHex("#C0392B", 0.9f)),
                new GradientKey(0.5f, Rgba.FromHex("#DCEBFA", 0.8f)),
                new GradientKey(1f, Rgba.FromHex("#DCEBFA", 0f)));
            p.MaxParticles = 80;
            p.Seed = 91;
        });
        o.SetActive(false);
        return o;
    }
}
