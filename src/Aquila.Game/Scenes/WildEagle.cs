namespace Aquila.Game.Scenes;

/// <summary>Flies a circle at a height above the ground, the eagle of the wild view.</summary>
public sealed class WildEagle : Behaviour
{
    public Vector3 Centre;
    public float Radius = 30f, Height = 8f, DegreesPerSecond = 10f;
    [NonSerialized] private float angle;

    public override void FixedUpdate()
    {
        angle += DegreesPerSecond * GameTime.DeltaTime;
        float a = angle * MathF.PI / 180f;
        var p = Centre + new Vector3(MathF.Cos(a) * Radius, 0, MathF.Sin(a) * Radius);
        p.Y = World.Terrain.Heights.SampleHeight(p.X, p.Z) + Height;
        var ahead = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
        Transform.SetPositionAndRotation(p, Rotation.LookRotation(ahead, Vector3.UnitY) * Rotation.Euler(0, 0, 18f));
    }
}
