namespace Aquila.Platform.UI;

/// <summary>
/// The measurer text layout uses, for the engine current on this thread: each engine (a window
/// with its fonts, a headless host) has its own, so engines on other threads are not affected.
/// </summary>
public static class TextMetrics
{
    private static UiSystem? Ui => Engine.CurrentOrNull?.FindSystem<UiSystem>();

    public static ITextMeasurer Measurer
    {
        get => Ui?.measurer ?? ApproximateTextMeasurer.Instance;
        set
        {
            if (Engine.CurrentOrNull?.GetSystem<UiSystem>() is not { } ui)
            {
                Log.Warning("A text measurer was set where no engine runs; ignored.");
                return;
            }
            ui.measurer = value ?? ApproximateTextMeasurer.Instance;
            ui.measurerGeneration++;
        }
    }

    /// <summary>Increases when the measurer changes, so cached layouts are redone.</summary>
    public static int Generation => Ui?.measurerGeneration ?? 0;
}
