namespace Aquila.Game.Creatures;

/// <summary>Removes its own scene object when told (the end of the fire-circle animation).</summary>
public class DestroyCircle : Behaviour
{
    public void Destroy_() => Destroy(SceneObject);
}
