namespace Aquila.Game.Scenes;

/// <summary>
/// Generates the game's sounds and landscape on worker threads, once per process. The task is what
/// the main menu needs (the landscape, the menu theme and the effects); the other themes go on
/// rendering in the background after it.
/// </summary>
public static class Warmup
{
    [ProcessWide] private static Task? task;
    private static readonly object gate = new();

    public static Task Begin()
    {
        lock (gate)
            return task ??= Task.WhenAll(
                Content.Audio.GameAudio.EssentialsAsync().ContinueWith(_ => { _ = Content.Audio.GameAudio.PreloadAsync(); }, TaskScheduler.Default),
                Task.Run(() => { _ = World.Terrain; _ = World.Walkable; }));
    }

}
