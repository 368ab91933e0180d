namespace Aquila.Game.Creatures;

/// <summary>Removes its own effect object 3 s after it is created.</summary>
public class ThunderScript : Behaviour
{
    public override void Start() => Destroy(SceneObject, 3f);
}
