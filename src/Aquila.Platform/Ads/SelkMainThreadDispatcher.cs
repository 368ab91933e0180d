namespace Aquila.Platform.Ads;

/// <summary>Runs an action on the game's main loop at the start of the next frame (safe from any thread).</summary>
public static class SelkMainThreadDispatcher
{
    public static void Enqueue(Action? action)
    {
        if (action is null)
        {
            Log.Error("SelkMainThreadDispatcher.Enqueue: the action is null; ignored.");
            return;
        }
        if (AdNetworks.TryResolve("SelkMainThreadDispatcher.Enqueue", out var n)) n.Engine.MainLoop.Post(action);
    }
}
