namespace Aquila.Game.Scenes;

/// <summary>Generates the game's sounds and landscape on worker threads, once per process.</summary>
public static class Warmup
{
    [ProcessWide] private static Task? task;
    private static readonly object gate = new();

    public static Task Begin()
    {
        lock (gate)
            return task ??= Task.WhenAll(
                Content.Audio.GameAudio.PreloadAsync(),
                Task.Run(() => { _ = World.Terrain; _ = World.Walkable; }));
    }

}
