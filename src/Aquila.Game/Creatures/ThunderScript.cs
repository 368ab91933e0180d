namespace Aquila.Game.Creatures;

/// <summary>Removes its own effect object 3 s after it is created (back to its pool when it has one).</summary>
public class ThunderScript : EffectShot
{
    public override void Update() => Age(GameTime.DeltaTime);
}
