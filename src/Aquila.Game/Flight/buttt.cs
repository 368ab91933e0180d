namespace Aquila.Game.Flight;

/// <summary>A button that switches its particle object on.</summary>
public class buttt : Behaviour
{
    public SceneObject? particales;

    public void butt() => particales?.SetActive(true);
}
