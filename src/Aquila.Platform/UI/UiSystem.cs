using Aquila.Platform.Hosting;
using Aquila.Platform.Input;

namespace Aquila.Platform.UI;

/// <summary>
/// Lays out every canvas, turns pointers, keys and the gamepad into UI events in the frame's
/// input phase (before the per-frame hooks), drives the on-screen controls and gives renderers
/// the draw list. Also finds clickable elements for automation scripts. The stages live in the
/// partial files beside this one: layout, pointer routing, the on-screen controls and their
/// bindings, and automation.
/// </summary>
public sealed partial class UiSystem : EngineSystem, IAutomationUi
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

    private readonly List<Joystick> joysticks = new();
    private readonly List<TouchPad> touchPads = new();
    private readonly List<Button> actionButtons = new();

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

    public override int Order => 100;

    private bool inputLayout;
    private int frameNumber;

    // This engine's text measurer (see TextMetrics) and how often it changed.
    internal ITextMeasurer measurer = ApproximateTextMeasurer.Instance;
    internal int measurerGeneration;

    /// <summary>The nodes of the last layout, in draw order (bottom first).</summary>
    public IReadOnlyList<UiNode> Nodes => new NodeView(pool, nodeCount);

    public int NodeCount => nodeCount;
    /// <summary>
    /// The unsigned comparison rejects negative indexes too, since -1 becomes 4294967295. It also
    /// rejects pooled nodes beyond the current layout.
    /// </summary>
    public UiNode GetNode(int i) => (uint)i < (uint)nodeCount ? pool[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>The key and gamepad bindings of the actions (kept by input's action states).</summary>
    public ControlBindings Bindings => Engine.GetSystem<InputSystem>().Actions.Bindings;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registration = registrations++;
        canvases.Add(c);
        Engine.GetSystem<InputSystem>().Actions.OnScreen = this;
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    // ---- frame phases ----

    protected internal override void BeforeUpdate()
    {
        var input = Engine.GetSystem<InputSystem>();
        inputLayout = true;
        frameNumber = Engine.Clock.FrameCount;
        try { Layout(); }
        finally { inputLayout = false; }
        ProcessPointers(input);
        NavigatingMenus = !StickTakesInput();
        ProcessControls(input);
        ProcessNavigation(input);
    }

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

    /// <summary>
    /// The old scene's objects are gone: the nodes of the last layout, the pointers' pressed and
    /// hovered elements and the reused events let go of them (the next layout fills the nodes again).
    /// </summary>
    protected internal override void SceneUnloaded(Scene scene)
    {
        foreach (var n in pool) n.Forget();
        nodeCount = 0;
        if (hovered is { IsDestroyed: true }) hovered = null;
        foreach (var p in pointers)
        {
            if (p.Down is { IsDestroyed: true }) p.Down = null;
            if (p.Up is { IsDestroyed: true }) p.Up = null;
            if (p.Click is { IsDestroyed: true }) p.Click = null;
            if (p.Drag is { IsDestroyed: true }) p.Drag = null;
            if (p.PressObject is { IsDestroyed: true }) p.PressObject = null;
        }
        evt.Forget();
        synthetic?.Forget();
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
