namespace Aquila.Platform.Hosting;

/// <summary>Where automation finds what is on screen to press: the first system that answers for it (a host's advert overlay before the UI).</summary>
public static class AutomationUi
{
    /// <summary>The screen's clickable elements as automation sees them, or null when no system shows any.</summary>
    public static IAutomationUi? Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var s in engine.SystemsSnapshot()) if (s is IAutomationUi ui) return ui;
        return null;
    }
}
