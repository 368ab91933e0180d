namespace Aquila.Game.Scenes;

/// <summary>
/// A fish swimming slow circles at the water's surface round the point where it was put in, now
/// and then leaping clear of the water (which is what shows the school from the air).
/// </summary>
public sealed class FishSwim : Behaviour
{
    public float Radius = 2.5f;
    public float DegreesPerSecond = 30f;
    /// <summary>How far under the surface it swims (its back shows).</summary>
    public float Depth = 0.05f;
    /// <summary>Seconds between leaps, and a leap's height and length.</summary>
    public float LeapEvery = 7f, LeapHeight = 1.3f, LeapSeconds = 0.9f;

    [NonSerialized] private Vector3 centre;
    [NonSerialized] private float angle;
    [NonSerialized] private float clock;

    public override void Start()
    {
        // On the circle at angle a the fish is at centre + r (sin a, 0, cos a), heading a + 90.
        angle = Transform.EulerAngles.Y - 90f;
        centre = Transform.Position;
        // Put back in by a catcher anywhere on the water, it swims at the surface.
        centre.Y = Content.WorldTerrain.WaterLevel - Depth;
        // Fish of one school do not leap together.
        clock = Mathx.Repeat(centre.X * 0.37f + centre.Z * 0.61f, LeapEvery);
    }

    private Vector3 Offset(float degrees)
    {
        float a = degrees * Mathx.Deg2Rad;
        return new Vector3(MathF.Sin(a) * Radius, 0, MathF.Cos(a) * Radius);
    }

    public override void Update()
    {
        float dt = GameTime.DeltaTime;
        angle += DegreesPerSecond * dt;
        if (angle >= 360f) angle -= 360f;
        clock += dt;
        if (clock >= LeapEvery) clock -= LeapEvery;
        // The leap: up and over in an arc, nose up on the way out and down on the way back in.
        float rise = 0f, pitch = 0f;
        if (clock < LeapSeconds)
        {
            float t = clock / LeapSeconds;
            rise = MathF.Sin(t * MathF.PI) * LeapHeight;
            pitch = (t - 0.5f) * 90f;
        }
        Transform.SetPositionAndRotation(centre + Offset(angle) + new Vector3(0, rise, 0), Rotation.Euler(pitch, angle + 90f, 0));
    }
}
