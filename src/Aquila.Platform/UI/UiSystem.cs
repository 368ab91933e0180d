/*
 * Turns the canvases' object trees into a flat list of nodes in draw order, and uses that list for
 * hit testing, event dispatch and automation lookups. Each frame BeforeUpdate lays out, then
 * processes pointers, then controls; PrepareDraw lays out again for the renderer's window size.
 * Visit fills pooled nodes and collects the joysticks, touch pads and action buttons that the
 * control phase reads, so these lists and hit tests reflect the last layout. The static Controls
 * class forwards game code's queries to the current engine's UiSystem and saves binding changes
 * before reloading them.
 */
using Aquila.Platform.Hosting;
using Aquila.Platform.Input;

namespace Aquila.Platform.UI;

/// <summary>One laid-out UI object of the last layout, in draw order (what renderers draw).</summary>
public sealed class UiNode
{
    public SceneObject Object { get; internal set; } = null!;
    public Canvas Canvas { get; internal set; } = null!;
    /// <summary>The element's rectangle in window pixels (hit tests use it).</summary>
    public ScreenRect LayoutRect { get; internal set; }
    /// <summary>The rectangle to draw, with press feedback scaling.</summary>
    public ScreenRect DrawRect { get; internal set; }
    /// <summary>Size in canvas units (text layout boxes).</summary>
    public Vector2 Size { get; internal set; }
    /// <summary>Window pixels per canvas unit for drawing (font sizes, corner radii).</summary>
    public float PixelScale { get; internal set; }
    /// <summary>Drawing rotation in degrees (clockwise on screen).</summary>
    public float Rotation { get; internal set; }
    /// <summary>Opacity from the enclosing groups.</summary>
    public float Alpha { get; internal set; }
    /// <summary>
    /// Combines the enclosing groups' flags; a disabled Selectable on the object does not clear it.
    /// </summary>
    public bool Interactable { get; internal set; }
    public bool BlocksRaycasts { get; internal set; }
    /// <summary>Pointer hits stop here.</summary>
    public bool Hittable { get; internal set; }
    /// <summary>
    /// The object's first enabled Image not hidden in this layout. ImageColor is written together
    /// with it and may hold an old value while this is null; Text and TextColor work the same way.
    /// </summary>
    public Image? Image { get; internal set; }
    public Text? Text { get; internal set; }
    /// <summary>Final colours (state tint and opacity applied).</summary>
    public UiColor ImageColor { get; internal set; }
    public UiColor TextColor { get; internal set; }
    /// <summary>
    /// Nesting level below the canvas root, which is 0.
    /// </summary>
    public int Depth { get; internal set; }
}

/// <summary>
/// Lays out every canvas, turns pointers, keys and the gamepad into UI events in the frame's
/// input phase (before the per-frame hooks), drives the on-screen controls and gives renderers
/// the draw list. Also finds clickable elements for automation scripts.
/// </summary>
public sealed class UiSystem : EngineSystem, IAutomationUi
{
    private readonly List<Canvas> canvases = new();
    /// <summary>
    /// Nodes are reused by every layout and just the first nodeCount are current. A node kept by a
    /// caller is overwritten by a later layout.
    /// </summary>
    private readonly List<UiNode> pool = new();
    private int nodeCount;
    /// <summary>
    /// Next registration number, which orders canvases that share a SortOrder.
    /// </summary>
    private int registrations;
    /// <summary>
    /// Counts layouts. Tint and hide marks store this number, so marks from an earlier pass expire
    /// without being cleared.
    /// </summary>
    private int stamp;
    private int screenW, screenH;
    /// <summary>
    /// Last size given to PrepareDraw; until it is positive, ScreenSize asks the engine's services.
    /// </summary>
    private int rendererW, rendererH;

    private readonly List<PointerState> pointers = new();
    private readonly List<(int Id, Vector2 Pos)> fingers = new();
    /// <summary>
    /// One event object refilled by Fill for each dispatch, so a handler that keeps the reference
    /// will see later events' data.
    /// </summary>
    private readonly PointerEventData evt = new();
    private Component? hovered;

    private ControlBindings? bindings;
    private readonly List<Joystick> joysticks = new();
    private readonly List<TouchPad> touchPads = new();
    private readonly List<Button> actionButtons = new();
    private readonly Dictionary<string, ActionState> actions = new(StringComparer.Ordinal);
    /// <summary>
    /// The keys of actions in the order they were added. ProcessControls walks it by index, so a
    /// handler that causes a new action to be added does not invalidate the loop.
    /// </summary>
    private readonly List<string> actionNames = new();

    [ThreadStatic] private static PointerEventData? synthetic;

    /// <summary>
    /// One contact from press to release. The handlers are found once at the press, so drags and
    /// the release reach them even after the pointer has left the element.
    /// </summary>
    private sealed class PointerState
    {
        public int Id;
        public Vector2 Position, PressPosition;
        public Component? Down, Up, Click, Drag;
        public SceneObject? PressObject;
        /// <summary>
        /// Cleared at the start of each pointer pass and set when the contact is still down;
        /// contacts left unset are released.
        /// </summary>
        public bool Seen;
    }

    /// <summary>
    /// Bound is the state from keys and gamepad, Held adds the on-screen buttons. The Prev fields
    /// hold the values of the previous control pass, which is how press and release edges are
    /// found.
    /// </summary>
    private sealed class ActionState
    {
        public bool Bound, BoundPrev, Held, HeldPrev;
    }

    public override int Order => 100;

    /// <summary>The nodes of the last layout, in draw order (bottom first).</summary>
    public IReadOnlyList<UiNode> Nodes => new NodeView(pool, nodeCount);

    public int NodeCount => nodeCount;
    /// <summary>
    /// The unsigned comparison rejects negative indexes too, since -1 becomes 4294967295. It also
    /// rejects pooled nodes beyond the current layout.
    /// </summary>
    public UiNode GetNode(int i) => (uint)i < (uint)nodeCount ? pool[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>
    /// Loaded on first use, so bindings can be read before any scene has loaded.
    /// </summary>
    public ControlBindings Bindings => bindings ??= LoadBindings();

    internal void Register(Canvas c)
    {
        // A repeated registration changes nothing, so the canvas keeps its original place among
        // equals.
        if (canvases.Contains(c)) return;
        c.registration = registrations++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    // ---- frame phases ----

    protected internal override void BeforeUpdate()
    {
        // The order matters: pointers need fresh rectangles to hit, and controls run last so that
        // buttons pressed by a pointer in this frame already count as held.
        var input = Engine.GetSystem<InputSystem>();
        Layout();
        ProcessPointers(input);
        ProcessControls(input);
    }

    protected internal override void SceneLoaded(Scene scene) => bindings = LoadBindings();

    /// <summary>Lays out for the renderer's window size; returns the number of nodes to draw (see <see cref="GetNode"/>).</summary>
    public int PrepareDraw(int windowWidth, int windowHeight)
    {
        // The size is kept, so the layouts in later input phases use the renderer's window size
        // too and hit areas match what is drawn.
        rendererW = windowWidth;
        rendererH = windowHeight;
        Layout();
        return nodeCount;
    }

    private (int W, int H) ScreenSize()
    {
        // Width and height fall back separately. The minimum of 1 keeps a zero-sized window from
        // producing an empty canvas.
        int w = rendererW > 0 ? rendererW : Engine.Services.ScreenWidth;
        int h = rendererH > 0 ? rendererH : Engine.Services.ScreenHeight;
        return (Math.Max(1, w), Math.Max(1, h));
    }

    // ---- layout ----

    private struct Map
    {
        /// <summary>
        /// Maps a point to Origin + Scale * point, which is enough for nested scales; rotation is
        /// carried separately and does not move rectangles.
        /// </summary>
        public Vector2 Origin, Scale;
        public readonly Vector2 Apply(Vector2 q) => Origin + Scale * q;
    }

    /// <summary>Recomputes every canvas's layout for the current window size.</summary>
    public void Layout()
    {
        (screenW, screenH) = ScreenSize();
        // Must advance before any Visit, or marks from the previous pass would still look current.
        stamp++;
        nodeCount = 0;
        // The control lists are rebuilt by Visit, so controls that are inactive or outside a
        // visited canvas drop out by themselves.
        joysticks.Clear();
        touchPads.Clear();
        actionButtons.Clear();
        SortCanvases();
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled || c.IsDestroyed) continue;
            float s = c.ComputeScale(screenW, screenH);
            c.ScaleFactor = s;
            // Converts window pixels to canvas units: a 1920 x 1080 window at scale 1.5 gives a
            // 1280 x 720 canvas.
            c.Size = new Vector2(screenW / s, screenH / s);
            var map = new Map { Origin = Vector2.Zero, Scale = Vector2.One };
            Visit(c.SceneObject, c, map, map, Vector2.Zero, c.Size, 1f, true, true, 0f, 0, isRoot: true);
        }
    }

    private void SortCanvases()
    {
        // Insertion sort in place: it allocates nothing and takes one comparison per canvas when
        // the order has not changed. Later canvases draw on top and are hit first.
        for (int i = 1; i < canvases.Count; i++)
        {
            var x = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], x) > 0) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = x;
        }
        // Lower SortOrder comes first; equal values keep registration order, so the canvas
        // registered later ends up on top.
        static int Compare(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.registration.CompareTo(b.registration);
    }

    private void Visit(SceneObject o, Canvas canvas, Map parentLayout, Map parentDraw, Vector2 parentMin, Vector2 parentSize,
        float alpha, bool interactable, bool blocks, float rotation, int depth, bool isRoot)
    {
        // Adds the object's node before visiting its children, which gives parent-first draw
        // order. Alpha, flags and rotation are passed by value, so a change made here reaches the
        // descendants but not the siblings. An inactive object ends its whole branch.
        if (!o.ActiveInHierarchy) return;
        if (!isRoot && o.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return; // nested canvases lay out on their own

        // Rectangle in the parent's frame.
        var rect = o.GetComponent<UiRect>();
        Vector2 min, size, pivot;
        if (isRoot)
        {
            // The root fills the canvas; its own UiRect anchors and its transform are not used for
            // placement.
            min = Vector2.Zero;
            size = parentSize;
            pivot = new(0.5f, 0.5f);
        }
        else if (rect is not null)
        {
            (min, size) = UiRect.Resolve(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta, parentSize);
            // The local position is added on top of the anchored position, so moving the transform
            // shifts the element without editing its anchors.
            var lp = o.Transform.LocalPosition;
            min += new Vector2(lp.X, lp.Y);
            pivot = rect.Pivot;
        }
        else
        {
            // An object without a UiRect takes over its parent's rectangle, so children below a
            // plain grouping object still anchor to the same area.
            min = Vector2.Zero;
            size = parentSize;
            pivot = new(0.5f, 0.5f);
        }
        // Moves the rectangle from the parent's corner into the coordinates that parentLayout and
        // parentDraw accept; the scales are applied later by those maps.
        min += parentMin;
        var P = min + size * pivot;

        // Groups, selectables and feedback on this object.
        float visual = 1f;
        Selectable? disabledSelectable = null;
        var comps = o.Components;
        for (int ci = 0; ci < comps.Count; ci++)
        {
            var comp = comps[ci];
            if (!comp.IsActiveAndEnabled) continue;
            switch (comp)
            {
                case UiGroup g:
                    // Replaces the inherited values instead of combining them. With an inherited
                    // alpha of 0.5 and a group alpha of 0.5, this branch gives 0.5 and the other
                    // gives 0.25.
                    if (g.IgnoreParentGroups) { alpha = g.Alpha; interactable = g.Interactable; blocks = g.BlocksRaycasts; }
                    else { alpha *= g.Alpha; interactable &= g.Interactable; blocks &= g.BlocksRaycasts; }
                    break;
                case Selectable sel:
                    // Feedback scale goes into the draw map but not the layout map, so a shrinking
                    // button keeps its full hit area.
                    visual *= sel.VisualScale;
                    // Leaves a mark on the target graphic; the graphic loop below applies the tint
                    // when it reaches that graphic in the same pass.
                    if (sel.ResolvedTarget is { } tg) { tg.tintSource = sel; tg.tintStamp = stamp; }
                    // The check graphic of a toggle that is off is skipped for this pass, without
                    // disabling its component.
                    if (sel is Toggle { Graphic: { } check } t && !t.IsOn) check.hiddenStamp = stamp;
                    // Called before the children are visited, so any change it makes to them
                    // counts in this layout.
                    if (sel is Slider sl) sl.SyncVisuals();
                    // Remembered here and used after the node is filled, so that the dimming
                    // affects the children and not this object's own node.
                    if (!sel.IsInteractableInHierarchy()) disabledSelectable = sel;
                    if (sel is Button { Action.Length: > 0 } b) actionButtons.Add(b);
                    break;
                case Joystick j: joysticks.Add(j); break;
                case TouchPad tp: touchPads.Add(tp); break;
            }
        }

        var ls = o.Transform.LocalScale;
        var s = isRoot ? Vector2.One : new Vector2(ls.X, ls.Y);
        // Scales about the pivot point P by mapping q to P + s * (q - P) in the parent's map. With
        // P = 100 and s = 0.5 the offset is 50, so 100 stays at 100 and 0 moves to 50.
        var layout = new Map { Scale = parentLayout.Scale * s, Origin = parentLayout.Apply(P - s * P) };
        var sd = s * visual;
        // The same construction with the feedback scale included. Children receive this map too,
        // so a pressed button's label shrinks with it.
        var draw = new Map { Scale = parentDraw.Scale * sd, Origin = parentDraw.Apply(P - sd * P) };
        if (!isRoot && o.Transform.LocalRotation != Quaternion.Identity)
        {
            float z = o.Transform.LocalEulerAngles.Z;
            // An angle of 30 adds -30, and 350, which is 10 degrees the other way, adds +10. The
            // sum is inherited by the children.
            rotation += z > 180 ? 360 - z : -z; // our Z turns counter-clockwise with Y up: clockwise on screen is negative
        }

        var cMin = layout.Apply(min);
        var cMax = layout.Apply(min + size);
        var dMin = draw.Apply(min);
        var dMax = draw.Apply(min + size);
        float cs = canvas.ScaleFactor;
        var layoutRect = ToScreen(cMin, cMax, cs);
        var drawRect = ToScreen(dMin, dMax, cs);
        if (rect is not null)
        {
            // A negative scale swaps the corners, so they are sorted again to keep the size
            // non-negative.
            rect.computedMin = Vector2.Min(cMin, cMax);
            rect.computedSize = Vector2.Abs(cMax - cMin);
            rect.screenRect = layoutRect;
            rect.Size = size;
            rect.pixelScale = cs * MathF.Abs(layout.Scale.Y);
            rect.layoutStamp = stamp;
        }

        // The node.
        var node = Next();
        node.Object = o;
        node.Canvas = canvas;
        node.LayoutRect = layoutRect;
        node.DrawRect = drawRect;
        node.Size = size;
        node.PixelScale = cs * MathF.Abs(draw.Scale.Y);
        node.Rotation = rotation;
        node.Alpha = alpha;
        node.Interactable = interactable;
        node.BlocksRaycasts = blocks;
        node.Depth = depth;
        // The node comes from the pool and may still hold another object's graphics; the null
        // checks below also rely on this reset to pick the first Image and Text.
        node.Image = null;
        node.Text = null;
        bool hit = false;
        for (int ci = 0; ci < comps.Count; ci++)
        {
            if (comps[ci] is not Graphic g || !g.IsActiveAndEnabled) continue;
            // A hidden graphic is neither drawn nor counted as a pointer target.
            if (g.hiddenStamp == stamp) continue;
            var col = g.Color;
            // The stamp is checked first because tintSource may be left over from an earlier
            // layout.
            if (g.tintStamp == stamp && g.tintSource is { } src) col = src.Tint(col);
            col = col with { A = col.A * alpha };
            if (g is Image im && node.Image is null) { node.Image = im; node.ImageColor = col; }
            else if (g is Text tx && node.Text is null) { node.Text = tx; node.TextColor = col; }
            // Counted for every graphic that gets this far, including a second Image that the node
            // does not draw.
            if (g.RaycastTarget) hit = true;
        }
        node.Hittable = hit && blocks;

        // Dims what lies below a disabled control: an alpha of 0.8 becomes 0.48 for the children.
        // A descendant group that ignores its parents replaces this value again.
        if (disabledSelectable is not null) alpha *= 0.6f;
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
            Visit(kids[i].SceneObject, canvas, layout, draw, min, size, alpha, interactable, blocks, rotation, depth + 1, isRoot: false);
    }

    /// <summary>
    /// Converts canvas corners to a window rectangle and flips Y. With a height of 720 and a scale
    /// of 1, a span from y = 100 to 150 gets its top at 720 - 150 = 570 and a height of 50.
    /// </summary>
    private ScreenRect ToScreen(Vector2 a, Vector2 b, float cs)
    {
        float x0 = MathF.Min(a.X, b.X) * cs, x1 = MathF.Max(a.X, b.X) * cs;
        float y0 = MathF.Min(a.Y, b.Y) * cs, y1 = MathF.Max(a.Y, b.Y) * cs;
        return new ScreenRect(x0, screenH - y1, x1 - x0, y1 - y0);
    }

    private UiNode Next()
    {
        // The pool grows to the largest layout so far and is then reused without allocating.
        if (nodeCount == pool.Count) pool.Add(new UiNode());
        return pool[nodeCount++];
    }

    /// <summary>Whether every UI group above the object allows interaction.</summary>
    internal static bool GroupsAllowInteraction(SceneObject o)
    {
        // Walks outwards starting with the object itself. A group that blocks is tested before its
        // IgnoreParentGroups flag, so it blocks even when it ignores its parents; an allowing
        // group with that flag ends the walk.
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not UiGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    // ---- hit testing ----

    /// <summary>The topmost object that takes pointer input at a window point, from the last layout.</summary>
    public SceneObject? HitTest(Vector2 windowPoint)
    {
        // Goes backwards through draw order, so the element drawn last wins. Activity is checked
        // again because handlers may have deactivated objects since the layout.
        for (int i = nodeCount - 1; i >= 0; i--)
        {
            var n = pool[i];
            if (n.Hittable && n.LayoutRect.Contains(windowPoint) && n.Object.ActiveInHierarchy) return n.Object;
        }
        return null;
    }

    /// <summary>Whether a window point (the pointer when omitted) is over UI that takes pointer input.</summary>
    public bool IsPointerOverUi(Vector2? windowPoint = null) =>
        HitTest(windowPoint ?? Engine.GetSystem<InputSystem>().PointerPosition) is not null;

    /// <summary>The first live component of type T on the object or its ancestors.</summary>
    public static T? FindHandler<T>(SceneObject? o) where T : class
    {
        // Starts at the object itself and climbs, which lets a hit on a button's label reach the
        // button. Disabled components are passed over and the search goes on.
        for (var t = o?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i].IsActiveAndEnabled) return h;
        }
        return null;
    }

    // ---- pointers ----

    private void ProcessPointers(InputSystem input)
    {
        var f = input.Current;
        fingers.Clear();
        // Any touch entry takes precedence over the mouse, even if none is down, so one contact is
        // not handled as both.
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
                // A contact that stays still sends no drag event.
                if (pos != st.Position) Move(st, pos);
            }
        }
        // Contacts that ended are removed before their handlers run. Going backwards keeps the
        // remaining indexes valid after RemoveAt.
        for (int i = pointers.Count - 1; i >= 0; i--)
        {
            var st = pointers[i];
            if (st.Seen) continue;
            pointers.RemoveAt(i);
            // The mouse still has a current position after its button goes up; a finger uses its
            // last recorded one. A final move is sent first if the mouse moved in the same frame.
            Vector2 at = st.Id == ControlSources.Mouse ? f.Pointer : st.Position;
            if (at != st.Position) Move(st, at);
            Release(st, at);
        }

        // Hover follows the mouse when no finger is on the screen.
        Component? over = null;
        // With touches present this stays null, so an element hovered earlier receives its exit
        // event.
        if (f.Touches.Count == 0) over = FindHandler<IPointerEnterHandler>(HitTest(f.Pointer)) as Component;
        if (!ReferenceEquals(over, hovered))
        {
            Fill(ControlSources.Mouse, f.Pointer, Vector2.Zero, f.Pointer, null);
            // Exit is sent before enter. It is sent even if the component was disabled meanwhile,
            // but not once it has been destroyed.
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
        // Each kind of handler is searched for separately, so one press may involve components on
        // different ancestors of the hit object.
        var hit = HitTest(pos);
        var st = new PointerState
        {
            Id = id, Position = pos, PressPosition = pos, Seen = true,
            Down = FindHandler<IPointerDownHandler>(hit) as Component,
            Up = FindHandler<IPointerUpHandler>(hit) as Component,
            Click = FindHandler<IPointerClickHandler>(hit) as Component,
            Drag = FindHandler<IDragHandler>(hit) as Component,
        };
        // The object reported as pressed belongs to the down handler if there is one, then the
        // click handler, then the drag handler.
        st.PressObject = (st.Down ?? st.Click ?? st.Drag)?.SceneObject;
        pointers.Add(st);
        Fill(id, pos, Vector2.Zero, pos, st.PressObject, hit);
        if (st.Down is IPointerDownHandler d) Call(st.Down, d, evt, static (h, e) => h.OnPointerDown(e));
    }

    private void Move(PointerState st, Vector2 pos)
    {
        // The delta must be taken before the stored position changes, which happens even when
        // nothing handles drags.
        var delta = pos - st.Position;
        st.Position = pos;
        if (st.Drag is IDragHandler dh && st.Drag.IsActiveAndEnabled)
        {
            Fill(st.Id, pos, delta, st.PressPosition, st.PressObject);
            // Set after Fill, which resets the flag to false.
            evt.Dragging = true;
            Call(st.Drag, dh, evt, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(PointerState st, Vector2 pos)
    {
        var hit = HitTest(pos);
        Fill(st.Id, pos, Vector2.Zero, st.PressPosition, st.PressObject, hit);
        // Pointer-up goes to the component found at the press, wherever the pointer is now, so a
        // pressed control can always leave its pressed state.
        if (st.Up is IPointerUpHandler up && st.Up.IsActiveAndEnabled) Call(st.Up, up, evt, static (h, e) => h.OnPointerUp(e));
        // A click needs the release to resolve to the same handler as the press; sliding off a
        // button before letting go cancels it.
        if (st.Click is IPointerClickHandler ch && st.Click.IsActiveAndEnabled
            && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), ch))
            Call(st.Click, ch, evt, static (h, e) => h.OnPointerClick(e));
    }

    private void Fill(int id, Vector2 pos, Vector2 delta, Vector2 pressPos, SceneObject? pressed, SceneObject? hoveredObj = null)
    {
        // Resets the shared event's fields in one place, so that nothing from the previous
        // dispatch carries over.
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

    private static void Call<T>(Component c, T handler, PointerEventData e, Action<T, PointerEventData> call)
    {
        // An exception is logged against the component and goes no further, so the other pointers
        // and controls are still processed. Passing the handler as an argument lets callers use
        // static lambdas that capture nothing.
        try { call(handler, e); }
        catch (Exception ex) { Log.Exception(ex, c); }
    }

    /// <summary>An event for presses that do not come from a pointer (key bindings, code).</summary>
    internal static PointerEventData SyntheticEvent(int source, Component target)
    {
        // One event per thread is reused, so its contents last until the next synthetic press. The
        // position is the centre of the target's last laid-out rectangle, or zero without a
        // UiRect.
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

    // ---- controls ----

    private ControlBindings LoadBindings()
    {
        var b = ControlBindings.FromSettings(Engine.Settings.GetSection(ControlBindings.SettingsSection));
        // Gives every bound action a state, so it is polled without an on-screen button. Existing
        // states survive a reload, which keeps their held history.
        foreach (var a in b.Actions) StateOf(a);
        return b;
    }

    /// <summary>Re-reads the "controls" section of the settings.</summary>
    public void ReloadBindings() => bindings = LoadBindings();

    private ActionState StateOf(string action)
    {
        // The dictionary and the name list must grow together, because ProcessControls looks up
        // each listed name without checking.
        if (!actions.TryGetValue(action, out var s))
        {
            s = new ActionState();
            actions[action] = s;
            actionNames.Add(action);
        }
        return s;
    }

    private void ProcessControls(InputSystem input)
    {
        var b = Bindings;
        var f = input.Current;
        // An on-screen button's action gets a state even if no key is bound to it. Names go
        // through Canonical so that they compare equal to the bound ones.
        foreach (var btn in actionButtons) StateOf(ControlBindings.Canonical(btn.Action));

        for (int i = 0; i < actionNames.Count; i++)
        {
            string name = actionNames[i];
            var s = actions[name];
            // The previous values are saved before the new ones are computed; otherwise
            // GetButtonDown and GetButtonUp would see no change.
            s.BoundPrev = s.Bound;
            s.HeldPrev = s.Held;
            s.Bound = b.IsHeld(name, f);
            // Buttons are driven on a change of the bound state alone, so a held key presses its
            // on-screen button once and releases it once, with a click.
            if (s.Bound != s.BoundPrev)
            {
                foreach (var btn in actionButtons)
                {
                    if (ControlBindings.Canonical(btn.Action) != name || !btn.IsActiveAndEnabled) continue;
                    if (s.Bound) btn.Press();
                    else btn.Release(click: true);
                }
            }
            // Read after the presses above, so it covers buttons held by a pointer as well as
            // those just pressed by a binding.
            bool onScreen = false;
            foreach (var btn in actionButtons)
                if (btn.IsPressed && btn.IsActiveAndEnabled && ControlBindings.Canonical(btn.Action) == name) { onScreen = true; break; }
            s.Held = s.Bound || onScreen;
        }

        var axes = Axes(b, f);
        foreach (var j in joysticks) if (j.IsActiveAndEnabled) j.Tick(input, axes, b.InvertVertical);
        foreach (var t in touchPads) if (t.IsActiveAndEnabled) t.Tick(axes);
    }

    private static ControlAxes Axes(ControlBindings b, InputFrame f)
    {
        var stick = Vector2.Zero;
        var right = Vector2.Zero;
        if (f.GamepadConnected)
        {
            // The first two gamepad axes feed the main stick and the next two the right one, each
            // filtered as a pair. Without a gamepad both stay zero.
            stick = ControlBindings.ApplyDeadZone(new Vector2(f.GamepadAxes[0], f.GamepadAxes[1]), 0.2f);
            right = ControlBindings.ApplyDeadZone(new Vector2(f.GamepadAxes[2], f.GamepadAxes[3]), 0.2f);
        }
        return new ControlAxes(b.KeyAxes(f), stick, right);
    }

    /// <summary>The first live joystick that has the axis (in draw order).</summary>
    public Joystick? JoystickFor(string axis)
    {
        foreach (var j in joysticks) if (j.IsActiveAndEnabled && j.HasAxis(axis)) return j;
        return null;
    }

    /// <summary>An axis: the joystick's when one is on screen, else the bindings and gamepad directly.</summary>
    public float GetAxis(string axis)
    {
        // An on-screen joystick answers first, then an axis override from the input system, then
        // the keys or gamepad.
        var j = JoystickFor(axis);
        if (j is not null) return j.GetAxis(axis);
        var input = Engine.GetSystem<InputSystem>();
        if (input.TryGetAxisOverride(axis, out float v)) return v;
        var b = Bindings;
        var a = Axes(b, input.Current);
        // Picks one source as a whole and does not mix axes. A stick at (0.6, 0) against keys at
        // (0, 1) loses, so "Horizontal" gives 0; a tie goes to the keys.
        var src = a.Stick.LengthSquared() > a.Keys.LengthSquared() ? a.Stick : a.Keys;
        return axis switch
        {
            "Horizontal" => src.X,
            "Vertical" => b.InvertVertical ? -src.Y : src.Y,
            _ => 0f,
        };
    }

    public bool GetButton(string action) => actions.TryGetValue(ControlBindings.Canonical(action), out var s) && s.Held;
    /// <summary>
    /// True from the control pass in which the action became held until the next one; an unknown
    /// action gives false.
    /// </summary>
    public bool GetButtonDown(string action) => actions.TryGetValue(ControlBindings.Canonical(action), out var s) && s.Held && !s.HeldPrev;
    public bool GetButtonUp(string action) => actions.TryGetValue(ControlBindings.Canonical(action), out var s) && !s.Held && s.HeldPrev;

    // ---- automation ----

    public bool TryFindClickable(string textOrName, out Vector2 windowPoint, out string reason)
    {
        windowPoint = default;
        reason = "";
        // Lays out first, because a script may have changed the scene since the last frame.
        Layout();
        UiNode? best = null;
        Component? bestHandler = null;
        bool sawDisabled = false;
        // The first pass compares case exactly and the second ignores case, so an exact match wins
        // even when a looser one lies on top.
        for (int pass = 0; pass < 2 && best is null; pass++)
        {
            for (int i = nodeCount - 1; i >= 0; i--)
            {
                var n = pool[i];
                if (!Matches(n, textOrName, ignoreCase: pass == 1)) continue;
                if (n.Alpha <= 0.01f || !Visible(n.LayoutRect)) continue;
                // A click handler is preferred; a pointer-down handler serves controls that react
                // to the press alone. The search climbs, so matching a label's text finds its
                // button.
                var handler = FindHandler<IPointerClickHandler>(n.Object) as Component
                    ?? FindHandler<IPointerDownHandler>(n.Object) as Component;
                if (handler is null) continue;
                // A disabled match does not stop the search, since another element with the same
                // text may be usable. It is remembered for the failure message.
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
        // Aims at the centre of the handler's element, not of the matching label, which may be
        // small or off to one side.
        var target = bestHandler.SceneObject.GetComponent<UiRect>()?.ScreenRect ?? best.LayoutRect;
        var centre = target.Center;
        var top = HitTest(centre);
        var topHandler = FindHandler<IPointerClickHandler>(top) as Component ?? FindHandler<IPointerDownHandler>(top) as Component;
        // Repeats the lookup a real pointer would make at that point; another handler there means
        // the click would go elsewhere, so the attempt fails with a reason.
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
    /// Partial overlap with the window is enough, but an empty rectangle is not visible.
    /// </summary>
    private bool Visible(ScreenRect r) => r.Width > 0 && r.Height > 0 && r.Overlaps(new ScreenRect(0, 0, screenW, screenH));

    private static bool Matches(UiNode n, string key, bool ignoreCase)
    {
        var cmp = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (string.Equals(n.Object.Name, key, cmp)) return true;
        // Displayed text is compared without surrounding spaces, while the object's name above
        // must match as it is.
        return n.Text is { } t && string.Equals(t.Value.Trim(), key.Trim(), cmp);
    }

    private static bool Reactive(Component handler)
    {
        // A Selectable decides for itself; any other handler must be active and have no blocking
        // group above it.
        if (handler is Selectable s) return s.IsInteractableInHierarchy();
        return handler.IsActiveAndEnabled && GroupsAllowInteraction(handler.SceneObject);
    }

    private bool ExistsHidden(string key)
    {
        foreach (var c in canvases)
            foreach (var t in c.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true))
            {
                var o = t.SceneObject;
                // Active objects are skipped unless they carry a UiGroup, which can hide an
                // element by its alpha. The comparison below is exact, so a match that differs in
                // case adds no hint.
                if (o.ActiveInHierarchy && o.GetComponent<UiGroup>() is null) continue;
                if (o.Name == key || o.GetComponent<Text>()?.Value == key) return true;
            }
        return false;
    }

    /// <summary>
    /// Limits the pool to the node count at the time Nodes was read. The nodes themselves are
    /// shared, so a later layout changes what an old view shows.
    /// </summary>
    private readonly struct NodeView(List<UiNode> list, int count) : IReadOnlyList<UiNode>
    {
        public UiNode this[int index] => (uint)index < (uint)count ? list[index] : throw new ArgumentOutOfRangeException(nameof(index));
        public int Count => count;
        public IEnumerator<UiNode> GetEnumerator()
        {
            for (int i = 0; i < count; i++) yield return list[i];
        }
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>The on-screen controls for game code: joystick axes and named action buttons.</summary>
public static class Controls
{
    /// <summary>
    /// Looked up on each call, so the controls follow whichever engine is current.
    /// </summary>
    private static UiSystem S => Engine.Current.GetSystem<UiSystem>();

    /// <summary>"Horizontal" or "Vertical" in -1..1 from the joystick on screen (or the bindings when there is none).</summary>
    public static float GetAxis(string axis) => S.GetAxis(axis);

    /// <summary>The action ("Jump", "Dive", "Fire1", ...) is held by a key, the gamepad or its on-screen button.</summary>
    public static bool GetButton(string action) => S.GetButton(action);
    public static bool GetButtonDown(string action) => S.GetButtonDown(action);
    public static bool GetButtonUp(string action) => S.GetButtonUp(action);

    /// <summary>The pointer is over UI that takes pointer input (so it is not aiming into the world).</summary>
    public static bool IsPointerOverUi => S.IsPointerOverUi();

    /// <summary>The joystick that gives the movement axes, if one is on screen.</summary>
    public static Joystick? Joystick => S.JoystickFor("Horizontal");

    public static ControlBindings Bindings => S.Bindings;

    /// <summary>Rebinds an action ("Space,Gamepad.South") in the settings and applies it.</summary>
    public static void SetBinding(string action, string inputs)
    {
        // The setting has to be stored before the reload, which reads the section again.
        ControlBindings.Store(Engine.Current.Settings, action, inputs);
        S.ReloadBindings();
    }

    /// <summary>Puts every binding back to its default (the invert setting is kept).</summary>
    public static void ResetBindings()
    {
        // Must be read before the section is emptied, because the invert setting is put back from
        // this copy.
        bool invert = S.Bindings.InvertVertical;
        Engine.Current.Settings.SetSection(ControlBindings.SettingsSection, new Dictionary<string, string>());
        if (invert) ControlBindings.StoreInvertVertical(Engine.Current.Settings, true);
        S.ReloadBindings();
    }

    public static bool InvertVertical
    {
        get => S.Bindings.InvertVertical;
        set
        {
            ControlBindings.StoreInvertVertical(Engine.Current.Settings, value);
            S.ReloadBindings();
        }
    }
}
