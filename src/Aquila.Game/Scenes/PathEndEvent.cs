namespace Aquila.Game.Scenes;

/// <summary>A scene event at the end of a path: the path mover's "OnCompletePath" runs the call the scene set.</summary>
public sealed class PathEndEvent : Behaviour
{
    public Action? call;

    public void OnCompletePath()
    {
        try { call?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, this); }
    }
}
