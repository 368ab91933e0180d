using Aquila.Game.Creatures;
using Aquila.Game.Flight;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Scenes;

/// <summary>
/// The landscape's areas with an air of their own, for the arcade eagle: pollen drifting over the
/// green meadows round the nest, dust blowing over the dry cliff terrace in the east and ice
/// glitter over the snowy peaks in the north. Each area is a trigger volume named for it; the
/// eagle's mode controller switches the matching effect (a child of the eagle) on while it is inside.
/// The world has no lava field, so no "LavaParticleArea" is placed.
/// </summary>
public static class ParticleAreas
{
    public const string GreenLand = "GreenLandParticleArea", Desert = "DesertParticleArea", Ice = "IceParticleArea";

    /// <summary>The areas' layer: they meet the eagle and its shots, not the creatures, their senses or the ground.</summary>
    public const int AreaLayer = 22;

    /// <summary>How high above an area's highest ground its volume reaches.</summary>
    public const float Ceiling = 160f;

    /// <summary>Each area's ground rectangle: centre and size on the map (x, z), in metres.</summary>
    public static readonly (string Name, Vector2 Centre, Vector2 Size)[] All =
    [
        (GreenLand, new Vector2(60f, 110f), new Vector2(300f, 260f)),
        (Desert, new Vector2(420f, -265f), new Vector2(280f, 370f)),
        (Ice, new Vector2(0f, 455f), new Vector2(920f, 230f)),
    ];

    /// <summary>The three trigger volumes, from a little under their lowest ground to <see cref="Ceiling"/> above their highest.</summary>
    public static void BuildVolumes()
    {
        Physics.IgnoreLayerCollision(AreaLayer, CreatureFactory.CreatureLayer);
        Physics.IgnoreLayerCollision(AreaLayer, CreatureFactory.SenseLayer);
        Physics.IgnoreLayerCollision(AreaLayer, Layers.Ground);
        Physics.IgnoreLayerCollision(AreaLayer, AreaLayer);
        var root = new SceneObject("ParticleAreas");
        var heights = World.Terrain.Heights;
        foreach (var (name, centre, size) in All)
        {
            float low = float.MaxValue, high = float.MinValue;
            for (float x = -0.5f; x <= 0.5f; x += 0.05f)
                for (float z = -0.5f; z <= 0.5f; z += 0.05f)
                {
                    float h = heights.SampleHeight(centre.X + x * size.X, centre.Y + z * size.Y);
                    low = MathF.Min(low, h);
                    high = MathF.Max(high, h);
                }
            float bottom = low - 10f, top = high + Ceiling;
            var o = new SceneObject(name) { Layer = AreaLayer };
            o.Transform.SetParent(root.Transform, false);
            o.Transform.Position = new Vector3(centre.X, (bottom + top) * 0.5f, centre.Y);
            o.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(size.X, top - bottom, size.Y); });
        }
    }

    /// <summary>The three effects round <paramref name="eagle"/>, off until the eagle enters their area, given to its mode controller.</summary>
    public static void BuildEffects(Transform eagle, FishAttackBehaviour mode)
    {
        mode.greeneryPArticle = Effect(eagle, "GreeneryParticle", p =>
        {
            // Pollen and seed fluff drifting up and across the meadow.
            Drift(p, rate: 40f, radius: 22f, life: (4f, 6f), speed: (0.4f, 1.1f), new Vector3(0.3f, 0.5f, 0.1f), spread: 70f, size: (0.12f, 0.22f));
            p.ColourOverLife = new Gradient(
                new GradientKey(0f, Rgba.FromHex("#FFF6C8", 0f)),
                new GradientKey(0.2f, Rgba.FromHex("#FFF6C8", 0.9f)),
                new GradientKey(0.8f, Rgba.FromHex("#E9F5B0", 0.8f)),
                new GradientKey(1f, Rgba.FromHex("#E9F5B0", 0f)));
            p.Blend = BlendMode.Additive;
            p.Seed = 81;
        });
        mode.desertPArticle = Effect(eagle, "DesertParticle", p =>
        {
            // Dust blown along by the wind off the terrace.
            Drift(p, rate: 80f, radius: 20f, life: (2.5f, 4f), speed: (4f, 7f), new Vector3(1f, 0.08f, 0.3f), spread: 18f, size: (0.7f, 1.4f));
            p.SizeOverLife = [0.6f, 1f, 1.4f];
            p.ColourOverLife = new Gradient(
                new GradientKey(0f, Rgba.FromHex("#D8C68E", 0f)),
                new GradientKey(0.25f, Rgba.FromHex("#D8C68E", 0.6f)),
                new GradientKey(1f, Rgba.FromHex("#C2B566", 0f)));
            p.Seed = 83;
        });
        mode.icePArticle = Effect(eagle, "IceParticle", p =>
        {
            // Ice crystals glinting as they drift down.
            Drift(p, rate: 70f, radius: 20f, life: (3f, 5f), speed: (0.5f, 1.4f), new Vector3(0.1f, -1f, 0.05f), spread: 40f, size: (0.14f, 0.28f));
            p.ColourOverLife = new Gradient(
                new GradientKey(0f, Rgba.FromHex("#E8F8FF", 0f)),
                new GradientKey(0.15f, Rgba.FromHex("#E8F8FF", 1f)),
                new GradientKey(0.5f, Rgba.FromHex("#9FE3F7", 0.7f)),
                new GradientKey(1f, Rgba.FromHex("#E8F8FF", 0f)));
            p.Blend = BlendMode.Additive;
            p.SpinSpeed = 90f;
            p.Seed = 85;
        });
    }

    private static SceneObject Effect(Transform eagle, string name, Action<ParticleEffect> setup)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(eagle, false);
        o.Transform.LocalPosition = new Vector3(0, 4f, 0);
        o.AddComponent<ParticleEffect>(p =>
        {
            setup(p);
            p.MaxParticles = 320;
        });
        o.SetActive(false);
        return o;
    }

    private static void Drift(ParticleEffect p, float rate, float radius, (float Min, float Max) life, (float Min, float Max) speed, Vector3 direction,
        float spread, (float Min, float Max) size)
    {
        p.RatePerSecond = rate;
        p.EmitterRadius = radius;
        p.LifetimeMin = life.Min; p.LifetimeMax = life.Max;
        p.SpeedMin = speed.Min; p.SpeedMax = speed.Max;
        p.Direction = Vector3.Normalize(direction);
        p.SpreadAngle = spread;
        p.StartSizeMin = size.Min; p.StartSizeMax = size.Max;
    }
}
