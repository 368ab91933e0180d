namespace Aquila.Game.Creatures;

/// <summary>
/// Removes its own scene object when told: the fire circle's animation calls it at its end. A
/// circle that came from the eagle's pool of spent attacks goes back to it (and starts afresh,
/// colliders and flames on, the next time it is fired); any other is destroyed.
/// </summary>
public class DestroyCircle : EffectShot
{
    /// <summary>The end of the circle: aged by a whole lifetime, it is spent at once.</summary>
    public void Destroy_() => Age(Lifetime);
}
