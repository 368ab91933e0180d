namespace Aquila.Game.Scenes;

/// <summary>A fish swimming slow circles at the water's surface round the point where it was put in.</summary>
public sealed class FishSwim : Behaviour
{
    public float Radius = 2.5f;
    public float DegreesPerSecond = 30f;
    /// <summary>How far under the surface it swims (its back shows).</summary>
    public float Depth = 0.12f;

    [NonSerialized] private Vector3 centre;
    [NonSerialized] private float angle;

    public override void Start()
    {
        // On the circle at angle a the fish is at centre + r (sin a, 0, cos a), heading a + 90.
        angle = Transform.EulerAngles.Y - 90f;
        centre = Transform.Position;
        // Put back in by a catcher anywhere on the water, it swims at the surface.
        centre.Y = Content.WorldTerrain.WaterLevel - Depth;
    }

    private Vector3 Offset(float degrees)
    {
        float a = degrees * Mathx.Deg2Rad;
        return new Vector3(MathF.Sin(a) * Radius, 0, MathF.Cos(a) * Radius);
    }

    public override void Update()
    {
        angle += DegreesPerSecond * GameTime.DeltaTime;
        if (angle >= 360f) angle -= 360f;
        Transform.SetPositionAndRotation(centre + Offset(angle), Rotation.Euler(0, angle + 90f, 0));
    }
}
