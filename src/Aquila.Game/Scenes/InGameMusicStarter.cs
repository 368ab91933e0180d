using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>Starts the in-game music once the scene runs.</summary>
public sealed class InGameMusicStarter : Behaviour
{
    public override void Start() => SoundController.instance?.InGamePlay();
}
