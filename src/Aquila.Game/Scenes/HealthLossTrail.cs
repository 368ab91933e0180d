using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>
/// Shows what a hit took off the health bar: a light strip covers the part just lost, from the
/// fill's new end to where it was, for a moment, then shrinks back to the fill, so the loss reads
/// at a glance. It is the fill's later sibling (the bar's fill stays the first child).
/// </summary>
public sealed class HealthLossTrail : Behaviour
{
    public Slider? slider;
    /// <summary>The strip, in the fill's area after the fill.</summary>
    public UiRect? trail;
    /// <summary>Seconds the strip keeps the old length before it shrinks.</summary>
    public float Hold = 0.6f;
    /// <summary>How fast it shrinks, in bar lengths per second.</summary>
    public float DrainRate = 0.8f;

    [NonSerialized] private float shown = -1f;
    [NonSerialized] private float last = -1f;
    [NonSerialized] private float held;

    public override void Update()
    {
        if (slider == null || trail == null) return;
        float range = slider.MaxValue - slider.MinValue;
        float now = range > 0f ? Math.Clamp((slider.Value - slider.MinValue) / range, 0f, 1f) : 0f;
        if (shown < 0f || now > shown) shown = now;
        if (now < last - 1e-4f) held = Hold;
        last = now;
        float dt = GameTime.DeltaTime;
        if (held > 0f) held -= dt;
        else if (shown > now) shown = MathF.Max(now, shown - DrainRate * dt);
        bool on = shown > now + 1e-3f;
        if (trail.SceneObject.ActiveSelf != on) trail.SceneObject.SetActive(on);
        if (!on) return;
        trail.AnchorMin = new Vector2(now, 0f);
        trail.AnchorMax = new Vector2(shown, 1f);
    }
}
