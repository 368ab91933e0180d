using Aquila.Platform.Input;

namespace Aquila.Platform.UI;

// Menu navigation without a pointer: a focus that the menu actions (arrows, d-pad, the stick,
// Tab) move between the controls a finger could press now, Submit presses, and Cancel goes back
// (through the Back action). It works on every screen whose flight stick is not taking input:
// menus, pop-ups, paused panels. A control covered by a pop-up cannot hold the focus; it gets it
// back when the pop-up closes.
public sealed partial class UiSystem
{
    /// <summary>Seconds a direction is held before the focus starts to repeat, and between repeats.</summary>
    public const double RepeatDelay = 0.4, RepeatInterval = 0.12;

    private Selectable? focused;
    private bool focusVisible;
    private readonly List<Selectable> focusHistory = new();   // focus that a pop-up covered, oldest first
    private readonly List<Selectable> candidates = new();
    private Selectable? submitTarget;
    private int heldDirection = -1;
    private double provisionalUntil;   // a focus the screen chose (not the player) may still move to its default
    /// <summary>How long a focus the screen chose keeps looking for its default (a pop-up sliding in shows its lower controls first).</summary>
    public const double SettleSeconds = 0.4;
    private double nextRepeat;

    /// <summary>The control holding the focus, shown or not.</summary>
    public Selectable? Focused => focused;

    /// <summary>The focus is drawn: the player moves through a menu with keys or a pad.</summary>
    public bool FocusVisible => focusVisible && NavigatingMenus && focused is not null;

    /// <summary>No flight stick takes input here, so the screen is a menu: the focus moves and Cancel goes back.</summary>
    public bool NavigatingMenus { get; private set; }

    private static readonly Vector2[] Directions = [new(0, -1), new(0, 1), new(-1, 0), new(1, 0)]; // up, down, left, right on screen
    private static readonly string[] DirectionActions = ["MenuUp", "MenuDown", "MenuLeft", "MenuRight"];

    /// <summary>Whether any live joystick could take a finger now (a flight screen, not a menu).</summary>
    private bool StickTakesInput()
    {
        foreach (var j in joysticks)
            if (j.IsActiveAndEnabled && Reachable(j)) return true;
        return false;
    }

    private void ProcessNavigation(InputSystem input)
    {
        if (!NavigatingMenus)
        {
            ShowFocus(focused, false);
            return;
        }
        var a = input.Actions;
        var f = input.Current;
        ValidateFocus();
        if (input.ActionsSuspended) { heldDirection = -1; ShowFocus(focused, focusVisible); return; }

        int dir = -1;
        for (int i = 0; i < 4; i++) if (a.GetButton(DirectionActions[i])) { dir = i; break; }
        if (dir < 0 && f.GamepadConnected)
        {
            var s = new Vector2(f.GamepadAxes[0], f.GamepadAxes[1]);
            if (s.LengthSquared() > 0.36f) dir = MathF.Abs(s.X) > MathF.Abs(s.Y) ? (s.X > 0 ? 3 : 2) : (s.Y > 0 ? 0 : 1);
        }
        double now = Engine.Clock.UnscaledTime;
        bool step = false;
        if (dir != heldDirection)
        {
            heldDirection = dir;
            step = dir >= 0;
            nextRepeat = now + RepeatDelay;
        }
        else if (dir >= 0 && now >= nextRepeat)
        {
            step = true;
            nextRepeat = now + RepeatInterval;
        }
        if (step) { provisionalUntil = 0; Move(dir); }

        if (a.GetButtonDown("MenuNext"))
        {
            bool back = f.Keys[(int)Key.LeftShift] || f.Keys[(int)Key.RightShift];
            if (Reveal()) { provisionalUntil = 0; Cycle(back ? -1 : 1); }
        }

        bool alt = f.Keys[(int)Key.LeftAlt] || f.Keys[(int)Key.RightAlt]; // Alt+Enter is the full-screen key
        if (a.GetButtonDown("Submit") && !alt && Reveal() && focused is not null)
        {
            provisionalUntil = 0;
            submitTarget = focused;
            focused.OnPointerDown(SyntheticEvent(ControlSources.Navigation, focused));
        }
        if (submitTarget is not null && !a.GetButton("Submit")) ReleaseSubmit(click: true);
        ShowFocus(focused, focusVisible);
    }

    /// <summary>Makes the focus visible; true when it was already shown (so the key may act on it).</summary>
    private bool Reveal()
    {
        bool wasShown = focusVisible && focused is not null;
        focusVisible = true;
        if (focused is null) PickFocus();
        return wasShown;
    }

    private void ReleaseSubmit(bool click)
    {
        var t = submitTarget!;
        submitTarget = null;
        if (t.IsDestroyed) return;
        bool held = t.IsPressedBy(ControlSources.Navigation);
        t.OnPointerUp(SyntheticEvent(ControlSources.Navigation, t));
        if (click && held && ReferenceEquals(t, focused) && t is IPointerClickHandler ch && Reachable(t))
            Call(t, ch, SyntheticEvent(ControlSources.Navigation, t), static (h, e) => h.OnPointerClick(e));
    }

    private void Move(int dir)
    {
        if (!Reveal() || focused is null) return;
        // Left and right change a focused slider's value.
        if (dir >= 2 && focused is Slider sl)
        {
            float stepSize = sl.WholeNumbers ? 1f : (sl.MaxValue - sl.MinValue) / 20f;
            sl.Value += dir == 3 ? stepSize : -stepSize;
            return;
        }
        var from = focused.SceneObject.GetComponent<UiRect>()?.ScreenRect.Center ?? Vector2.Zero;
        var d = Directions[dir];
        CollectCandidates();
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, focused)) continue;
            var v = Centre(c) - from;
            float along = Vector2.Dot(v, d);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * v.Y - d.Y * v.X);
            // Straight ahead wins over nearer controls off to the side.
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best is not null) SetFocus(best);
    }

    private void Cycle(int delta)
    {
        CollectCandidates();
        if (candidates.Count == 0) return;
        int i = focused is null ? -1 : candidates.IndexOf(focused);
        i = i < 0 ? (delta > 0 ? 0 : candidates.Count - 1) : (i + delta + candidates.Count) % candidates.Count;
        SetFocus(candidates[i]);
    }

    private static Vector2 Centre(Selectable s) => s.SceneObject.GetComponent<UiRect>()?.ScreenRect.Center ?? Vector2.Zero;

    private void SetFocus(Selectable? s)
    {
        if (ReferenceEquals(s, focused)) return;
        if (submitTarget is not null) ReleaseSubmit(click: false);
        ShowFocus(focused, false);
        focused = s;
    }

    private static void ShowFocus(Selectable? s, bool on)
    {
        if (s is not null && !s.IsDestroyed) s.FocusShown = on;
    }

    /// <summary>
    /// Drops a focus that can no longer be pressed: one covered by a pop-up is remembered and gets
    /// the focus back when it can be pressed again; a shown focus moves to the screen's default.
    /// </summary>
    private void ValidateFocus()
    {
        if (focused is not null && !IsCandidate(focused))
        {
            if (!focused.IsDestroyed && focused.IsActiveAndEnabled && !focusHistory.Contains(focused)) focusHistory.Add(focused);
            SetFocus(null);
        }
        for (int i = focusHistory.Count - 1; i >= 0; i--)
        {
            var h = focusHistory[i];
            if (h.IsDestroyed || !h.IsActiveAndEnabled) { focusHistory.RemoveAt(i); continue; }
            if (!IsCandidate(h)) continue;
            // The pop-up over it has closed: the focus goes back, and anything newer is forgotten.
            focusHistory.RemoveRange(i, focusHistory.Count - i);
            SetFocus(h);
            break;
        }
        if (focused is null && focusVisible) PickFocus();
        else if (focused is not null && Engine.Clock.UnscaledTime < provisionalUntil) PickFocus(settle: false);
    }

    /// <summary>The screen's default: the first control marked for it, else the first in drawing order.</summary>
    private void PickFocus(bool settle = true)
    {
        if (settle) provisionalUntil = Engine.Clock.UnscaledTime + SettleSeconds;
        CollectCandidates();
        Selectable? pick = null;
        foreach (var c in candidates) if (c.DefaultFocus) { pick = c; break; }
        SetFocus(pick ?? (candidates.Count > 0 ? candidates[0] : null));
    }

    private bool IsCandidate(Selectable s) => !s.IsDestroyed && s.Navigable && s.IsInteractableInHierarchy() && Reachable(s);

    /// <summary>Every control that could take the focus now, in drawing order.</summary>
    private void CollectCandidates()
    {
        candidates.Clear();
        for (int i = 0; i < nodeCount; i++)
        {
            var comps = pool[i].Object.Components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is Selectable s && IsCandidate(s) && !candidates.Contains(s)) { candidates.Add(s); break; }
        }
    }

    /// <summary>A control laid out, visible and the top hit at its centre (what a finger could press).</summary>
    private bool Reachable(Component control)
    {
        if (!control.IsActiveAndEnabled) return false;
        UiNode? node = null;
        for (int i = 0; i < nodeCount; i++) if (ReferenceEquals(pool[i].Object, control.SceneObject)) { node = pool[i]; break; }
        if (node is null || node.Alpha <= 0.01f || !Visible(node.LayoutRect)) return false;
        var rect = control.SceneObject.GetComponent<UiRect>()?.ScreenRect ?? node.LayoutRect;
        if (!new ScreenRect(0, 0, screenW, screenH).Contains(rect.Center)) return false;
        for (var t = HitTest(rect.Center)?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, control.SceneObject)) return true;
        return false;
    }

    /// <summary>Gives the focus to a control (shown when the player navigates); null clears it.</summary>
    public void Focus(Selectable? s) => SetFocus(s);

    /// <summary>The focused control's rectangle as drawn, when the focus is shown.</summary>
    public bool TryGetFocusRect(out ScreenRect rect)
    {
        rect = default;
        if (!FocusVisible) return false;
        for (int i = 0; i < nodeCount; i++)
            if (ReferenceEquals(pool[i].Object, focused!.SceneObjectOrNull)) { rect = pool[i].DrawRect; return true; }
        return false;
    }

    /// <summary>A pointer press moves the focus to what it pressed and hides it until keys or a pad navigate again.</summary>
    private void PointerPressed(Component? pressed)
    {
        focusVisible = false;
        if (pressed is not Selectable s) return;
        provisionalUntil = 0;
        SetFocus(s);
    }
}
