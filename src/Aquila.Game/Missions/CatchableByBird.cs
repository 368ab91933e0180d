using Aquila.Game.Flight;

namespace Aquila.Game.Missions;

/// <summary>Marks an object the hunting eagle can catch; holds the eagle's controller and prey counter.</summary>
public class CatchableByBird : Behaviour
{
    public FreeFlight? freeFlight;
    /// <summary>The eagle's prey counter of the animal hunts, when the eagle carries one.</summary>
    public Behaviour? preyInfo;

    public override void Start()
    {
        refreshStartFunctionData();
        Invoke(nameof(refreshStartFunctionData), 1f);
    }

    public void refreshStartFunctionData()
    {
        var player = SceneObject.FindWithTag("Player");
        freeFlight = player?.GetComponent<FreeFlight>();
        preyInfo = player?.GetComponent("PreyInfo") as Behaviour;
    }
}
