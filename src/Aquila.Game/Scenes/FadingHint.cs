using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>
/// A hint in the strip at the top of the view: each time it is shown it stands for
/// <see cref="seconds"/> (or until <see cref="done"/> says its action has been taken) and then fades
/// out over <see cref="fade"/> seconds. Faded, it stays active but draws nothing and takes no
/// pointer, so whatever keeps showing it does not bring it back until it is shown afresh.
/// </summary>
public sealed class FadingHint : Behaviour
{
    public UiGroup? group;
    public float seconds = 5f;
    public float fade = 0.5f;
    /// <summary>True once the hinted action has been done: the hint fades at once.</summary>
    public Func<bool>? done;
    /// <summary>The strip it shows in: showing it puts the strip's other hints away.</summary>
    public HintStrip? strip;

    [NonSerialized] private float shownAt;
    [NonSerialized] private float fadingFrom = -1f;

    /// <summary>Whether the hint has faded out completely.</summary>
    public bool Faded => group != null && group.Alpha <= 0f;

    public override void OnEnable()
    {
        shownAt = GameTime.UnscaledTime;
        fadingFrom = -1f;
        group?.SetShown(true);
        strip?.Shown(this);
    }

    /// <summary>Hides it at once (it stays active, so it comes back only when shown afresh).</summary>
    public void PutAway()
    {
        if (group == null || !SceneObject.ActiveInHierarchy) return;
        fadingFrom = GameTime.UnscaledTime - fade;
        group.SetShown(false);
    }

    public override void Update()
    {
        if (group == null) return;
        float now = GameTime.UnscaledTime;
        if (fadingFrom < 0f && (now - shownAt >= seconds || (done?.Invoke() ?? false))) fadingFrom = now;
        if (fadingFrom < 0f) return;
        float a = fade <= 0f ? 0f : 1f - (now - fadingFrom) / fade;
        if (a <= 0f)
        {
            if (group.Alpha > 0f) group.SetShown(false);
            return;
        }
        group.Alpha = a;
        group.Interactable = false;
    }

    /// <summary>Makes <paramref name="o"/> a fading hint of the top strip.</summary>
    public static FadingHint On(SceneObject o, SceneObject canvas, float seconds, Func<bool>? done = null)
    {
        var g = o.GetComponent<UiGroup>() ?? o.AddComponent<UiGroup>();
        var strip = HintStrip.Of(canvas);
        var hint = o.AddComponent<FadingHint>(h => { h.group = g; h.seconds = seconds; h.done = done; h.strip = strip; });
        strip.Add(hint);
        return hint;
    }
}
