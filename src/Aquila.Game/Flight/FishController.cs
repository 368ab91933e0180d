namespace Aquila.Game.Flight;

/// <summary>The arcade rig that moves the eagle in story and family scenes.</summary>
public class FishController : Behaviour
{
}
