namespace Aquila.Game.Scenes;

/// <summary>The strip at the top of the view where hints show: one at a time, the newest putting away whichever showed before.</summary>
public sealed class HintStrip : Behaviour
{
    [NonSerialized] private readonly List<FadingHint> hints = new();

    public void Add(FadingHint hint) => hints.Add(hint);

    /// <summary>A hint has just been shown: every other one still showing is put away.</summary>
    public void Shown(FadingHint hint)
    {
        foreach (var h in hints) if (h != hint && !h.IsDestroyed) h.PutAway();
    }

    /// <summary>The canvas's strip (made on first use).</summary>
    public static HintStrip Of(SceneObject canvas) => canvas.GetComponent<HintStrip>() ?? canvas.AddComponent<HintStrip>();
}
