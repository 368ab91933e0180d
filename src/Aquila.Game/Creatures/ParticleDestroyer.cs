namespace Aquila.Game.Creatures;

/// <summary>Removes its own scene object 3 s after it starts (hit bursts and other short effects); back to its pool when it has one.</summary>
public class ParticleDestroyer : PooledShot
{
    protected override void Rearm() => RestartEffects();

    public override void Update() => Age(GameTime.DeltaTime);
}
