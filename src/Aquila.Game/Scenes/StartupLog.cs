namespace Aquila.Game.Scenes;

/// <summary>Writes the start line once the first scene runs.</summary>
public sealed class StartupLog : Behaviour
{
    public override void Start() => Log.Info($"Aquila {AquilaGame.Version} started");
}
