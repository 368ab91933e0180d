namespace Aquila.Game.Creatures;

/// <summary>The eagle's four fire attacks.</summary>
public class LionController : Behaviour
{
    /// <summary>The creature the thunder strike hits; shared for the whole run.</summary>
    public static SceneObject? getThunderObject;
}
