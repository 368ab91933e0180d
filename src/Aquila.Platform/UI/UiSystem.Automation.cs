using Aquila.Platform.Input;

namespace Aquila.Platform.UI;

// Automation: finding what a script may click, and whether the on-screen control a key or an
// axis drives can take input now.
public sealed partial class UiSystem
{
    /// <summary>
    /// Whether the on-screen button a key presses (through the action it is bound to) is visible,
    /// interactable and uncovered. True when the scene has no button for the key: the key then
    /// reaches the game through the bindings alone.
    /// </summary>
    public bool IsKeyControlReady(Key key, out string reason) => IsInputControlReady(new BindingInput(key, default, false), out reason);

    public bool IsPadControlReady(GamepadButton button, out string reason) => IsInputControlReady(new BindingInput(Key.None, button, true), out reason);

    public bool HasPadControl(GamepadButton button) => HasInputControl(new BindingInput(Key.None, button, true));

    private bool IsInputControlReady(BindingInput input, out string reason)
    {
        reason = "";
        // On a menu screen a key or pad button acts on the menu (Submit, Back), whatever buttons it would press in flight.
        if (NavigatingMenus && MenuInput(input) && !IsActionButtonInput(input)) return true;
        Layout();
        var b = Bindings;
        bool any = false;
        foreach (var btn in AllOf<Button>())
        {
            if (btn.Action.Length == 0 || !Binds(b, ControlBindings.Canonical(btn.Action), input)) continue;
            any = true;
            if (ReadyForPointer(btn, btn.SceneObject.Name, out reason)) return true;
        }
        return !any;
    }

    /// <summary>
    /// Whether the joystick that gives an axis is visible, working and uncovered. True when the
    /// scene has no joystick for the axis: the axis then comes from the bindings alone.
    /// </summary>
    public bool IsAxisControlReady(string axis, out string reason)
    {
        reason = "";
        Layout();
        bool any = false;
        foreach (var j in AllOf<Joystick>())
        {
            if (!j.HasAxis(axis)) continue;
            any = true;
            if (ReadyForPointer(j, j.SceneObject.Name, out reason)) return true;
        }
        return !any;
    }

    /// <summary>Whether the scene has an on-screen button the key presses (shown or not).</summary>
    /// <summary>Whether the input does something in a menu (moves the focus, presses, goes back).</summary>
    private bool MenuInput(BindingInput input)
    {
        var b = Bindings;
        if (Binds(b, "Back", input)) return true;
        foreach (var a in ControlBindings.MenuActions) if (Binds(b, a, input)) return true;
        return false;
    }

    /// <summary>Whether a live, reachable action button takes the input (a menu's Back button bound to Esc, say).</summary>
    private bool IsActionButtonInput(BindingInput input)
    {
        var b = Bindings;
        foreach (var btn in actionButtons)
            if (btn.IsActiveAndEnabled && Binds(b, ControlBindings.Canonical(btn.Action), input) && Reachable(btn)) return true;
        return false;
    }

    public bool HasKeyControl(Key key) => HasInputControl(new BindingInput(key, default, false));

    private bool HasInputControl(BindingInput input)
    {
        var b = Bindings;
        foreach (var btn in AllOf<Button>())
            if (btn.Action.Length > 0 && Binds(b, ControlBindings.Canonical(btn.Action), input)) return true;
        return false;
    }

    public bool IsFocusOn(string textOrName, out string focus)
    {
        Layout();
        if (!FocusVisible) { focus = focused is null ? "nothing has the focus" : $"the focus on '{focused.Name}' is not shown"; return false; }
        focus = $"the focus is on '{focused!.Name}'";
        // The element named or showing the text, as a click finds it: its control is the focused one.
        for (int pass = 0; pass < 2; pass++)
            for (int i = nodeCount - 1; i >= 0; i--)
                if (Matches(pool[i], textOrName, ignoreCase: pass == 1) && ReferenceEquals(FindHandler<Selectable>(pool[i].Object), focused)) return true;
        return false;
    }

    /// <summary>Whether the scene has a joystick for the axis (shown or not).</summary>
    public bool HasAxisControl(string axis)
    {
        foreach (var j in AllOf<Joystick>()) if (j.HasAxis(axis)) return true;
        return false;
    }

    private static bool Binds(ControlBindings b, string action, BindingInput input)
    {
        foreach (var i in b.InputsOf(action)) if (i == input) return true;
        return false;
    }

    /// <summary>The components of a type under every registered canvas, inactive ones included.</summary>
    private IEnumerable<T> AllOf<T>() where T : Component
    {
        foreach (var c in canvases)
            foreach (var x in c.SceneObject.GetComponentsInChildren<T>(includeInactive: true))
                yield return x;
    }

    /// <summary>A control on screen: laid out, visible, reacting, and the top hit at its centre.</summary>
    private bool ReadyForPointer(Component control, string name, out string reason)
    {
        reason = $"'{name}' is not on screen";
        if (!control.IsActiveAndEnabled) return false;
        UiNode? node = null;
        for (int i = 0; i < nodeCount; i++) if (ReferenceEquals(pool[i].Object, control.SceneObject)) { node = pool[i]; break; }
        if (node is null || node.Alpha <= 0.01f || !Visible(node.LayoutRect)) return false;
        if (!Reactive(control)) { reason = $"'{name}' is not interactable"; return false; }
        var centre = (control.SceneObject.GetComponent<UiRect>()?.ScreenRect ?? node.LayoutRect).Center;
        var top = HitTest(centre);
        for (var t = top?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, control.SceneObject)) { reason = ""; return true; }
        reason = top is null ? $"'{name}' does not take pointer input" : $"'{name}' is covered by '{top.Path}'";
        return false;
    }

    public bool TryFindClickable(string textOrName, out Vector2 windowPoint, out string reason)
    {
        windowPoint = default;
        reason = "";
        Layout();
        UiNode? best = null;
        Component? bestHandler = null;
        bool sawDisabled = false;
        for (int pass = 0; pass < 2 && best is null; pass++)
        {
            for (int i = nodeCount - 1; i >= 0; i--)
            {
                var n = pool[i];
                if (!Matches(n, textOrName, ignoreCase: pass == 1)) continue;
                if (n.Alpha <= 0.01f || !Visible(n.LayoutRect)) continue;
                var handler = FindHandler<IPointerClickHandler>(n.Object) as Component
                    ?? FindHandler<IPointerDownHandler>(n.Object) as Component;
                if (handler is null) continue;
                if (!Reactive(handler)) { sawDisabled = true; continue; }
                best = n;
                bestHandler = handler;
                break;
            }
        }
        if (best is null || bestHandler is null)
        {
            reason = sawDisabled ? $"'{textOrName}' is not interactable" : $"no visible element named or showing '{textOrName}'";
            if (!sawDisabled && ExistsHidden(textOrName)) reason += " (it exists but is hidden)";
            return false;
        }
        var handlerRect = bestHandler.SceneObject.GetComponent<UiRect>();
        var target = handlerRect?.ScreenRect ?? best.LayoutRect;
        var centre = target.Center;
        if (!new ScreenRect(0, 0, screenW, screenH).Contains(centre))
        {
            reason = $"'{textOrName}' is partly off screen";
            return false;
        }
        if (handlerRect is not null && !StandsStill(handlerRect))
        {
            reason = $"'{textOrName}' is still moving";
            return false;
        }
        var top = HitTest(centre);
        var topHandler = FindHandler<IPointerClickHandler>(top) as Component ?? FindHandler<IPointerDownHandler>(top) as Component;
        if (!ReferenceEquals(topHandler, bestHandler))
        {
            if (top is null) reason = $"'{textOrName}' does not take pointer input";
            else reason = $"'{textOrName}' is covered by '{top.Path}'";
            return false;
        }
        windowPoint = centre;
        return true;
    }

    /// <summary>
    /// Where the last frame laid it out (and the one before, unless it had just appeared), and where
    /// this lookup's own layout finds it now: an element that no frame has laid out yet (shown by
    /// this frame's update) or that moved since (a pop-up sliding in) is not still. A click pressed
    /// on a moving element would be released over whatever it left behind.
    /// </summary>
    private static bool StandsStill(UiRect r) => r.frameRect == r.lastFrameRect && r.ScreenRect == r.frameRect;

    private bool Visible(ScreenRect r) => r.Width > 0 && r.Height > 0 && r.Overlaps(new ScreenRect(0, 0, screenW, screenH));

    private static bool Matches(UiNode n, string key, bool ignoreCase)
    {
        var cmp = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (string.Equals(n.Object.Name, key, cmp)) return true;
        return n.Text is { } t && string.Equals(t.Value.Trim(), key.Trim(), cmp);
    }

    private static bool Reactive(Component handler)
    {
        if (handler is Selectable s) return s.IsInteractableInHierarchy();
        return handler.IsActiveAndEnabled && GroupsAllowInteraction(handler.SceneObject);
    }

    private bool ExistsHidden(string key)
    {
        foreach (var c in canvases)
            foreach (var t in c.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true))
            {
                var o = t.SceneObject;
                if (o.ActiveInHierarchy && o.GetComponent<UiGroup>() is null) continue;
                if (o.Name == key || o.GetComponent<Text>()?.Value == key) return true;
            }
        return false;
    }
}
