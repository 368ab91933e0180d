using Aquila.Game.Flow;

namespace Aquila.Game.Scenes;

/// <summary>Shows the story progress on a level list when its screen opens.</summary>
public sealed class RefreshStoryList : Behaviour
{
    public LevelController? Levels;
    public override void Start() => Levels?.UpdateLevelsUI();
}
