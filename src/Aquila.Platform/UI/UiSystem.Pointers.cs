/*
 * Turns touches and the left mouse button into down, up, click, drag and hover events.
 * BeforeUpdate calls ProcessPointers after laying out, so hit tests use this frame's nodes. Press
 * picks a contact's handlers once and keeps them in a PointerState; later moves and the release go
 * to those handlers, wherever the contact has travelled. Pointer events share the one evt object,
 * which Fill rewrites before use, so a handler that keeps it will see later values.
 */
using Aquila.Platform.Input;

namespace Aquila.Platform.UI;

// Pointer routing: fingers and the mouse become down, up, click, drag and hover events.
public sealed partial class UiSystem
{
    private void ProcessPointers(InputSystem input)
    {
        var f = input.Current;
        fingers.Clear();
        // Any touch entry, even one that is not down, keeps the mouse button out of the list, so a
        // held mouse press ends when a touch appears.
        if (f.Touches.Count > 0)
        {
            foreach (var t in f.Touches) if (t.Down) fingers.Add((t.Id, t.Position));
        }
        else if (f.PointerButtons[(int)PointerButton.Left]) fingers.Add((ControlSources.Mouse, f.Pointer));

        foreach (var p in pointers) p.Seen = false;
        foreach (var (id, pos) in fingers)
        {
            var st = FindPointer(id);
            if (st is null) Press(id, pos);
            else
            {
                st.Seen = true;
                if (pos != st.Position) Move(st, pos);
            }
        }
        // Walking backwards lets RemoveAt drop an ended contact without skipping the next one.
        for (int i = pointers.Count - 1; i >= 0; i--)
        {
            var st = pointers[i];
            if (st.Seen) continue;
            pointers.RemoveAt(i);
            // A lifted finger ends at its last known position, while the mouse still has a current
            // one, so its last movement is sent as a drag before the up.
            Vector2 at = st.Id == ControlSources.Mouse ? f.Pointer : st.Position;
            if (at != st.Position) Move(st, at);
            Release(st, at);
        }

        // Hover follows the mouse when no finger is on the screen.
        Component? over = null;
        // With any touch present over stays null, so the element hovered by the mouse gets its
        // exit.
        if (f.Touches.Count == 0) over = FindHandler<IPointerEnterHandler>(HitTest(f.Pointer)) as Component;
        if (!ReferenceEquals(over, hovered))
        {
            Fill(ControlSources.Mouse, f.Pointer, Vector2.Zero, f.Pointer, null);
            if (hovered is IPointerExitHandler ex && !hovered.IsDestroyed) Call(hovered, ex, evt, static (h, e) => h.OnPointerExit(e));
            hovered = over;
            if (over is IPointerEnterHandler en) Call(over, en, evt, static (h, e) => h.OnPointerEnter(e));
        }
    }

    private PointerState? FindPointer(int id)
    {
        foreach (var p in pointers) if (p.Id == id) return p;
        return null;
    }

    private void Press(int id, Vector2 pos)
    {
        var hit = HitTest(pos);
        var st = new PointerState
        {
            Id = id, Position = pos, PressPosition = pos, Seen = true,
            Down = FindHandler<IPointerDownHandler>(hit) as Component,
            Up = FindHandler<IPointerUpHandler>(hit) as Component,
            Click = FindHandler<IPointerClickHandler>(hit) as Component,
            Drag = FindHandler<IDragHandler>(hit) as Component,
        };
        st.PressObject = (st.Down ?? st.Click ?? st.Drag)?.SceneObject;
        pointers.Add(st);
        // Focus moves before OnPointerDown runs. A press that finds only a drag handler passes
        // null, which hides the focus but leaves it where it was.
        PointerPressed(st.Down ?? st.Click);
        Fill(id, pos, Vector2.Zero, pos, st.PressObject, hit);
        if (st.Down is IPointerDownHandler d) Call(st.Down, d, evt, static (h, e) => h.OnPointerDown(e));
    }

    private void Move(PointerState st, Vector2 pos)
    {
        // The delta counts from the previous position, not the press: moving from (10, 10) to (14,
        // 10) gives (4, 0).
        var delta = pos - st.Position;
        st.Position = pos;
        if (st.Drag is IDragHandler dh && st.Drag.IsActiveAndEnabled)
        {
            Fill(st.Id, pos, delta, st.PressPosition, st.PressObject);
            // Must follow Fill, which resets Dragging to false.
            evt.Dragging = true;
            Call(st.Drag, dh, evt, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(PointerState st, Vector2 pos)
    {
        var hit = HitTest(pos);
        Fill(st.Id, pos, Vector2.Zero, st.PressPosition, st.PressObject, hit);
        if (st.Up is IPointerUpHandler up && st.Up.IsActiveAndEnabled) Call(st.Up, up, evt, static (h, e) => h.OnPointerUp(e));
        // Checked after the up handler has run, so a control disabled by it gets no click. The
        // release must resolve to the handler that was pressed; letting go over a child without
        // its own click handler still counts, because FindHandler climbs the ancestors.
        if (st.Click is IPointerClickHandler ch && st.Click.IsActiveAndEnabled
            && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), ch))
            Call(st.Click, ch, evt, static (h, e) => h.OnPointerClick(e));
    }

    private void Fill(int id, Vector2 pos, Vector2 delta, Vector2 pressPos, SceneObject? pressed, SceneObject? hoveredObj = null)
    {
        evt.PointerId = id;
        evt.Position = pos;
        evt.Delta = delta;
        evt.PressPosition = pressPos;
        evt.Pressed = pressed;
        evt.Hovered = hoveredObj;
        evt.Dragging = false;
        evt.WindowHeight = screenH;
        evt.Canvas = null;
    }

    /// <summary>
    /// A handler's exception is logged against its component and goes no further, so the remaining
    /// events of the frame still go out.
    /// </summary>
    private static void Call<T>(Component c, T handler, PointerEventData e, Action<T, PointerEventData> call)
    {
        try { call(handler, e); }
        catch (Exception ex) { Log.Exception(ex, c); }
    }

    /// <summary>An event for presses that do not come from a pointer (key bindings, code).</summary>
    internal static PointerEventData SyntheticEvent(int source, Component target)
    {
        // One instance per thread is reused, so the result holds only until the next call; being
        // separate from evt, it leaves a pointer event in progress untouched.
        var e = synthetic ??= new PointerEventData();
        e.PointerId = source;
        e.Pressed = target.SceneObjectOrNull;
        e.Hovered = target.SceneObjectOrNull;
        var r = target.SceneObjectOrNull?.GetComponent<UiRect>();
        e.Position = e.PressPosition = r?.ScreenRect.Center ?? Vector2.Zero;
        e.Delta = Vector2.Zero;
        e.Dragging = false;
        return e;
    }
}
