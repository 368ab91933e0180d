namespace Aquila.Game.Missions;

/// <summary>A marker on scene objects; it has no behaviour.</summary>
public class EatEagle : Behaviour
{
}
