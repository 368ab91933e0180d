using Aquila.Game.Flow;

namespace Aquila.Game.Scenes;

/// <summary>Starts the in-game music once the scene runs.</summary>
public sealed class InGameMusicStarter : Behaviour
{
    public override void Start() => SoundController.instance?.InGamePlay();
}
