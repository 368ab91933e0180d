/*
 * Turns pointer presses and drags into a bounded number and mirrors it in the anchors of two
 * optional child rectangles. Pointer positions become a fraction of the track, then a value
 * through NormalizedValue. That path, direct assignments and changes to the limits or rounding all
 * end in Set, which filters, constrains, stores, redraws and notifies in that order. Press
 * tracking and interactability come from Selectable.
 */
namespace Aquila.Platform.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (default 0..1) set by dragging.
/// The value is clamped to the range and rounded when <see cref="WholeNumbers"/> is set;
/// <see cref="OnValueChanged"/> fires only when the value actually changes. The fill child
/// stretches from the start to the value; the handle child sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private bool wholeNumbers;
    /// <summary>
    /// Inside the property setters the name value means the incoming argument and hides this field;
    /// Reapply and the getters read the field.
    /// </summary>
    private float value;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public UiRect? FillRect;
    public UiRect? HandleRect;
    public UiEvent<float> OnValueChanged = new();

    public float MinValue { get => minValue; set { if (Finite(value)) { minValue = value; Reapply(); } } }
    public float MaxValue { get => maxValue; set { if (Finite(value)) { maxValue = value; Reapply(); } } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Reapply(); } }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // Equal limits give 0 instead of dividing by zero. Reversed limits work too: from 10 to 0,
        // a value of 7 gives -3 / -10 = 0.3.
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set { if (Finite(value)) Value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0f, 1f)); }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private bool Finite(float v)
    {
        if (float.IsFinite(v)) return true;
        Log.WarningOnce($"slider-nan:{GetHashCode()}", $"Ignored a non-finite value for slider '{Name}'.", this);
        return false;
    }

    private float Constrain(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the limits are sorted
        // first.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        // Halves round away from zero: 2.5 becomes 3, not the even 2.
        return wholeNumbers ? MathF.Round(v, MidpointRounding.AwayFromZero) : v;
    }

    private void Set(float v, bool notify)
    {
        if (!Finite(v)) return;
        v = Constrain(v);
        if (v == value) return;
        // Stored and drawn before the event, so listeners read the new state, and one that assigns
        // the same value again stops at the equality test.
        value = v;
        SyncVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void Reapply() => Set(value, notify: true);

    /// <summary>Places the fill and handle children for the current value.</summary>
    public void SyncVisuals()
    {
        // With t = 0.25 and a reversed direction, the fill spans 0.75 to 1 and the handle sits at
        // 0.75.
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is not null && !FillRect.IsDestroyed)
        {
            if (horizontal)
            {
                FillRect.AnchorMin = new(reverse ? 1 - t : 0, 0);
                FillRect.AnchorMax = new(reverse ? 1 : t, 1);
            }
            else
            {
                FillRect.AnchorMin = new(0, reverse ? 1 - t : 0);
                FillRect.AnchorMax = new(1, reverse ? 1 : t);
            }
        }
        if (HandleRect is not null && !HandleRect.IsDestroyed)
        {
            float p = reverse ? 1 - t : t;
            HandleRect.AnchorMin = horizontal ? new(p, 0) : new(0, p);
            HandleRect.AnchorMax = horizontal ? new(p, 1) : new(1, p);
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractableInHierarchy()) SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        // A drag counts only for a pointer whose press was accepted and not cancelled since.
        if (IsInteractableInHierarchy() && IsPressedBy(e.PointerId)) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 p)
    {
        // The track is the handle's parent, else the fill's parent, else this element.
        var area = (HandleRect?.Transform.Parent ?? FillRect?.Transform.Parent)?.SceneObject.GetComponent<UiRect>() ?? SceneObject.GetComponent<UiRect>();
        if (area is null) return;
        var r = area.ScreenRect;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float len = horizontal ? r.Width : r.Height;
        if (len <= 0) return;
        // Window Y runs down, so height is measured from the bottom edge.
        float t = horizontal ? (p.X - r.X) / len : (r.Bottom - p.Y) / len;
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1 - t;
        NormalizedValue = Math.Clamp(t, 0f, 1f);
    }

    /// <summary>
    /// Set skips unchanged values, so the starting value is drawn here.
    /// </summary>
    internal override void EngineAwake() => SyncVisuals();
}
