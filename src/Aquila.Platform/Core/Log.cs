namespace Aquila.Platform;

/// <summary>
/// The engine log. Messages go to the logger of the engine current on this thread; on a worker
/// thread, to the engine whose code started the work (it flows with the task); else to the
/// process logger.
/// </summary>
public static class Log
{
    /// <summary>Receives messages written where no engine is current (worker threads, start-up).</summary>
    public static Logger Process { get; } = new();

    private static Logger Current => Engine.CurrentOrNull?.Logger ?? Engine.Ambient?.Logger ?? Process;

    public static void Debug(string? message, object? context = null) => Current.Write(LogLevel.Debug, message, ContextOf(context));
    public static void Info(string? message, object? context = null) => Current.Write(LogLevel.Info, message, ContextOf(context));
    public static void Warning(string? message, object? context = null) => Current.Write(LogLevel.Warning, message, ContextOf(context));
    public static void Error(string? message, object? context = null) => Current.Write(LogLevel.Error, message, ContextOf(context));

    public static void Exception(Exception ex, object? context = null) =>
        Current.Write(LogLevel.Error, $"{ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", ContextOf(context));

    /// <summary>Logs a warning once per key for this engine (for example a missing parameter name).</summary>
    public static void WarningOnce(string key, string message, object? context = null) =>
        Current.WriteOnce(key, LogLevel.Warning, message, ContextOf(context));

    public static string? ContextOf(object? context) => context switch
    {
        null => null,
        SceneObject o => o.Path,
        Component c => c.IsDestroyed && c.SceneObjectOrNull is null ? c.GetType().Name : $"{c.SceneObject.Path}:{c.GetType().Name}",
        string s => s,
        _ => context.ToString(),
    };
}
