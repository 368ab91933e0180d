namespace Aquila.Platform.Ads;

/// <summary>Raises an advert's event handlers: a throwing handler is logged and the SDK goes on.</summary>
internal static class AdEvents
{
    public static void Raise(Action? handler, bool destroyed)
    {
        if (handler is null || destroyed) return;
        try { handler(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    public static void Raise<T>(Action<T>? handler, T arg, bool destroyed)
    {
        if (handler is null || destroyed) return;
        try { handler(arg); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
