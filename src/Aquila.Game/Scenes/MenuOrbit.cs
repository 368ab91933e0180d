namespace Aquila.Game.Scenes;

/// <summary>Circles the menu camera slowly around a point, looking at it.</summary>
public sealed class MenuOrbit : Behaviour
{
    public Vector3 Centre;
    public float Radius = 70f, Height = 30f, DegreesPerSecond = 3f;
    public float Angle = 200f;

    public override void LateUpdate()
    {
        // Real time, so the menu keeps moving when a screen pauses the game.
        Angle += DegreesPerSecond * GameTime.UnscaledDeltaTime;
        float a = Angle * Mathx.Deg2Rad;
        var p = Centre + new Vector3(MathF.Cos(a) * Radius, Height, MathF.Sin(a) * Radius);
        float ground = World.Terrain.Heights.SampleHeight(p.X, p.Z) + 12f;
        if (p.Y < ground) p.Y = ground;
        Transform.Position = p;
        // Look across the land rather than down at it, so the horizon and sky stay in view.
        Transform.LookAt(Centre + new Vector3(0, Height * 0.8f, 0));
    }
}
