namespace Aquila.Platform;

/// <summary>What a scene builder gets: the scene it fills and the engine.</summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(Engine engine, Scene scene)
    {
        Engine = engine;
        Scene = scene;
    }

    public Engine Engine { get; }
    public Scene Scene { get; }
    public string Name => Scene.Name;
    public int BuildIndex => Scene.BuildIndex;
}
