namespace Aquila.Game.Scenes;

/// <summary>Turns its object slowly about the vertical axis (the shop preview).</summary>
public sealed class Turntable : Behaviour
{
    public float DegreesPerSecond = 18f;

    public override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * GameTime.UnscaledDeltaTime, 0), Space.World);
}
