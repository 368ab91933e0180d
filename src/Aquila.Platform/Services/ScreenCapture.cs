namespace Aquila.Platform;

/// <summary>
/// Pictures of the screen asked for by the game (a photo mode's shot): the game asks for one with
/// a full path, the host writes it after it has drawn the frame and reports how it went. A
/// picture is the 3D view and the game's interface without the host's own layers (adverts, the
/// frame-time overlay, notices); the host's screenshot key (F9) leaves the key to the game while
/// <see cref="GameTakesShots"/> is set. Main thread only.
/// </summary>
public sealed class ScreenCapture : EngineSystem
{
    private string? pending;

    /// <summary>While true the host's own screenshot key does nothing: the game binds it to its shot.</summary>
    public bool GameTakesShots { get; set; }

    /// <summary>Whether a picture is waiting for the host.</summary>
    public bool IsPending => pending is not null;

    /// <summary>Counts finished requests (written or failed), so a caller can tell a new result from an old one.</summary>
    public int Finished { get; private set; }

    /// <summary>The full path of the last finished request.</summary>
    public string? LastPath { get; private set; }

    /// <summary>Why the last finished request was not written (null when it was).</summary>
    public string? LastError { get; private set; }

    /// <summary>Asks for a picture of the next frame drawn at <paramref name="path"/> (made full). False while one is waiting.</summary>
    public bool Request(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (pending is not null) return false;
        pending = Path.GetFullPath(path);
        return true;
    }

    /// <summary>For hosts: the waiting request, taken (it is finished with <see cref="Complete"/>).</summary>
    public bool TryTake(out string path)
    {
        path = pending ?? "";
        if (pending is null) return false;
        pending = null;
        return true;
    }

    /// <summary>For hosts: the taken request was written (<paramref name="error"/> null) or not.</summary>
    public void Complete(string path, string? error)
    {
        LastPath = path;
        LastError = error;
        Finished++;
    }

    protected internal override void SceneUnloaded(Scene scene) => GameTakesShots = false;
}
