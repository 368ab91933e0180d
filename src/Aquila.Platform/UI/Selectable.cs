namespace Aquila.Platform.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of the controls a pointer works: interactable flag, hover and press state, and the
/// feedback drawn for them (hover lightens, press darkens and shrinks, disabled greys). A control
/// reacts only when it is active in the hierarchy, interactable, and no enclosing group forbids it.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    /// <summary>The graphic tinted by the state; the graphic on this object when unset.</summary>
    public Graphic? TargetGraphic;
    public bool TintTransition = true;
    public float HoverLighten = UiTheme.HoverLighten;
    public float PressDarken = UiTheme.PressDarken;
    public float PressScale = UiTheme.PressScale;
    public UiColor DisabledTint = new(0.55f, 0.58f, 0.62f, 0.85f);

    /// <summary>Takes the menu focus (keys and pad); off for controls a finger only drags, such as a look pad.</summary>
    public bool Navigable = true;
    /// <summary>Gets the focus first when the screen or its pop-up opens (the screen's main action).</summary>
    public bool DefaultFocus;

    [NonSerialized] private readonly List<int> pressers = new();
    [NonSerialized] private int hovers;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) CancelPresses();
        }
    }

    /// <summary>Held by a finger, the mouse or a key binding.</summary>
    public bool IsPressed => pressers.Count > 0;
    public bool IsHovered => hovers > 0;

    /// <summary>Holds the menu focus and the focus is shown (drawn as hovered, with the focus ring).</summary>
    public bool FocusShown { get; internal set; }

    public SelectionState State =>
        !IsInteractableInHierarchy() ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered || FocusShown ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Interactable, active and enabled, and allowed by every enclosing group.</summary>
    public bool IsInteractableInHierarchy() => interactable && IsActiveAndEnabled && UiSystem.GroupsAllowInteraction(SceneObject);

    public Graphic? ResolvedTarget => TargetGraphic ?? SceneObjectOrNull?.GetComponent<Graphic>();

    /// <summary>The colour the target graphic is drawn with in the current state.</summary>
    public UiColor Tint(UiColor c)
    {
        if (!TintTransition) return c;
        return State switch
        {
            SelectionState.Disabled => c * DisabledTint,
            SelectionState.Pressed => c.Darken(PressDarken),
            SelectionState.Highlighted => c.Lighten(HoverLighten),
            _ => c,
        };
    }

    /// <summary>The scale the control and its children are drawn with (hit areas do not change).</summary>
    public float VisualScale => IsPressed && IsInteractableInHierarchy() ? PressScale : 1f;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractableInHierarchy() || pressers.Contains(e.PointerId)) return;
        pressers.Add(e.PointerId);
        if (pressers.Count == 1) PressStarted();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (!pressers.Remove(e.PointerId)) return;
        if (pressers.Count == 0) PressEnded();
    }

    public void OnPointerEnter(PointerEventData e) => hovers++;
    public void OnPointerExit(PointerEventData e) => hovers = Math.Max(0, hovers - 1);

    internal bool IsPressedBy(int pointerId) => pressers.Contains(pointerId);

    /// <summary>Ends every press without a click (the control was disabled or hidden).</summary>
    protected void CancelPresses()
    {
        if (pressers.Count == 0) return;
        pressers.Clear();
        PressEnded();
    }

    protected virtual void PressStarted() { }
    protected virtual void PressEnded() { }

    internal override void EngineDisable()
    {
        hovers = 0;
        CancelPresses();
    }
}

