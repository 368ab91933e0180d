namespace Aquila.Platform.Hosting;

/// <summary>Something that runs the engine frame by frame: the headless host or the desktop window.</summary>
public interface IGameHost
{
    Engine Engine { get; }
    bool IsHeadless { get; }

    /// <summary>Runs one whole frame: input, engine frame, render.</summary>
    void RunFrame();

    /// <summary>Writes a PNG of what is on screen.</summary>
    bool TryScreenshot(string path, out string? error);
}
