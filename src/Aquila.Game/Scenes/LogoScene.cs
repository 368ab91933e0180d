namespace Aquila.Game.Scenes;

/// <summary>Build index 0: the first scene the game opens.</summary>
public static class LogoScene
{
    public const string Name = "Logo";

    public static void Build(SceneBuildContext ctx)
    {
        var root = new SceneObject("Logo");
        root.AddComponent<StartupLog>();
    }
}

/// <summary>Writes the start line once the first scene runs.</summary>
public sealed class StartupLog : Behaviour
{
    public override void Start() => Log.Info($"Aquila {AquilaGame.Version} started");
}
