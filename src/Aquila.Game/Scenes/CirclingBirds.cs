namespace Aquila.Game.Scenes;

/// <summary>Birds circling a point at their own heights, banked into the turn: they show where the air rises.</summary>
public sealed class CirclingBirds : Behaviour
{
    public Transform[] Birds = [];
    public float Radius = 25f;
    /// <summary>Degrees per second round the circle (each bird a little different).</summary>
    public float DegreesPerSecond = 14f;
    public float Bank = 22f;
    /// <summary>How far each bird rises and sinks over a lap, in metres.</summary>
    public float Bob = 4f;

    [NonSerialized] private float angle;

    public override void Update()
    {
        angle += DegreesPerSecond * GameTime.DeltaTime;
        var centre = Transform.Position;
        for (int i = 0; i < Birds.Length; i++)
        {
            var bird = Birds[i];
            if (bird == null) continue;
            float a = (angle * (1f + i * 0.13f) + i * 137f) * Mathx.Deg2Rad;
            float r = Radius * (0.7f + 0.3f * ((i * 0.37f) % 1f));
            float h = i * 28f + MathF.Sin(a * 0.5f) * Bob;
            bird.Position = centre + new Vector3(MathF.Cos(a) * r, h, MathF.Sin(a) * r);
            // Anticlockwise seen from above (a left turn): the heading is the tangent, left wing down.
            float yaw = MathF.Atan2(-MathF.Sin(a), MathF.Cos(a)) * Mathx.Rad2Deg;
            bird.Rotation = Rotation.Euler(0f, yaw, Bank);
        }
    }
}
