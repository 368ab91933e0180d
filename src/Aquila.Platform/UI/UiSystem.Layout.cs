/*
 * Turns the canvas trees into a flat list of nodes in draw order and writes the resulting
 * rectangles back to each UiRect. Layout empties the per-layout lists, sorts the canvases and
 * calls Visit on each active one; Visit recurses depth first, handing scale maps, opacity and
 * group flags down by value, so siblings don't affect each other. Only the first nodeCount entries
 * of the pool belong to the current layout. Marks that selectables leave on graphics count only
 * while they equal the current stamp.
 */
namespace Aquila.Platform.UI;

// Layout: every canvas's rectangles, groups and draw nodes for the current window size.
public sealed partial class UiSystem
{
    /// <summary>
    /// Takes a point from the canvas's unscaled frame to its place after the scales of an object
    /// and its ancestors. Scaling by s about pivot P is q * s + (P - s * P): with P = 100 and s = 2
    /// the origin is -100, so 100 stays at 100 and 110 goes to 120.
    /// </summary>
    private struct Map
    {
        public Vector2 Origin, Scale;
        public readonly Vector2 Apply(Vector2 q) => Origin + Scale * q;
    }

    /// <summary>Recomputes every canvas's layout for the current window size.</summary>
    public void Layout()
    {
        (screenW, screenH) = ScreenSize();
        // A new stamp voids every tint and hidden mark of the previous layout without visiting the
        // graphics.
        stamp++;
        nodeCount = 0;
        joysticks.Clear();
        touchPads.Clear();
        actionButtons.Clear();
        SortCanvases();
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled || c.IsDestroyed) continue;
            float s = c.ComputeScale(screenW, screenH);
            c.ScaleFactor = s;
            // Dividing by the scale makes the canvas fill the window once ToScreen multiplies it
            // back: 1920 x 1080 at scale 1.5 gives 1280 x 720 units.
            c.Size = new Vector2(screenW / s, screenH / s);
            var map = new Map { Origin = Vector2.Zero, Scale = Vector2.One };
            Visit(c.SceneObject, c, map, map, Vector2.Zero, c.Size, 1f, true, true, 0f, 0, isRoot: true);
        }
    }

    /// <summary>
    /// Insertion sort in place, cheap when the order has hardly changed. Higher SortOrder comes
    /// later and so draws on top; ties go by registration.
    /// </summary>
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var x = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], x) > 0) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = x;
        }
        static int Compare(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.registration.CompareTo(b.registration);
    }

    private void Visit(SceneObject o, Canvas canvas, Map parentLayout, Map parentDraw, Vector2 parentMin, Vector2 parentSize,
        float alpha, bool interactable, bool blocks, float rotation, int depth, bool isRoot)
    {
        if (!o.ActiveInHierarchy) return;
        if (!isRoot && o.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return; // nested canvases lay out on their own

        // Rectangle in the parent's frame.
        var rect = o.GetComponent<UiRect>();
        Vector2 min, size, pivot;
        // The root fills the canvas whatever its own anchors say; its local scale and rotation are
        // ignored too.
        if (isRoot)
        {
            min = Vector2.Zero;
            size = parentSize;
            pivot = new(0.5f, 0.5f);
        }
        else if (rect is not null)
        {
            (min, size) = UiRect.Resolve(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta, parentSize);
            var lp = o.Transform.LocalPosition;
            min += new Vector2(lp.X, lp.Y);
            pivot = rect.Pivot;
        }
        else
        {
            min = Vector2.Zero;
            size = parentSize;
            pivot = new(0.5f, 0.5f);
        }
        // Positions add up unscaled from the canvas corner; scales enter only through the maps, so
        // applying them here would count them twice.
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
                    if (g.IgnoreParentGroups) { alpha = g.Alpha; interactable = g.Interactable; blocks = g.BlocksRaycasts; }
                    else { alpha *= g.Alpha; interactable &= g.Interactable; blocks &= g.BlocksRaycasts; }
                    break;
                case Selectable sel:
                    visual *= sel.VisualScale;
                    // The mark must be set before the target's node is built, so it reaches
                    // graphics on this object or later in the walk.
                    if (sel.ResolvedTarget is { } tg) { tg.tintSource = sel; tg.tintStamp = stamp; }
                    if (sel is Toggle { Graphic: { } check } t && !t.IsOn) check.hiddenStamp = stamp;
                    if (sel is Slider sl) sl.SyncVisuals();
                    if (!sel.IsInteractableInHierarchy()) disabledSelectable = sel;
                    if (sel is Button { Action.Length: > 0 } b) actionButtons.Add(b);
                    break;
                case Joystick j: joysticks.Add(j); break;
                case TouchPad tp: touchPads.Add(tp); break;
            }
        }

        var ls = o.Transform.LocalScale;
        var s = isRoot ? Vector2.One : new Vector2(ls.X, ls.Y);
        var layout = new Map { Scale = parentLayout.Scale * s, Origin = parentLayout.Apply(P - s * P) };
        var sd = s * visual;
        // Press feedback goes into the draw map only, so a shrinking button keeps its full hit
        // area.
        var draw = new Map { Scale = parentDraw.Scale * sd, Origin = parentDraw.Apply(P - sd * P) };
        if (!isRoot && o.Transform.LocalRotation != Quaternion.Identity)
        {
            // Angles add up down the tree, for drawing only: 30 becomes -30 and 330 becomes 30.
            // The rectangles stay unrotated.
            float z = o.Transform.LocalEulerAngles.Z;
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
            rect.computedMin = Vector2.Min(cMin, cMax);
            rect.computedSize = Vector2.Abs(cMax - cMin);
            rect.screenRect = layoutRect;
            // Layouts run for lookups skip this, so StandsStill can compare their fresh screenRect
            // with what the input phase saw.
            if (inputLayout)
            {
                // Only rects laid out in consecutive frames compare (one that just appeared stands still).
                rect.lastFrameRect = rect.frameStamp == frameNumber - 1 ? rect.frameRect : layoutRect;
                rect.frameRect = layoutRect;
                rect.frameStamp = frameNumber;
            }
            rect.Size = size;
            rect.pixelScale = cs * MathF.Abs(layout.Scale.Y);
            rect.layoutStamp = stamp;
        }

        // The node.
        var node = Next();
        // Taken before the children are visited, so a parent draws beneath them. Pooled nodes keep
        // old values, hence the explicit nulls for Image and Text below.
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
        node.Image = null;
        node.Text = null;
        bool hit = false;
        for (int ci = 0; ci < comps.Count; ci++)
        {
            if (comps[ci] is not Graphic g || !g.IsActiveAndEnabled) continue;
            // A hidden graphic is neither drawn nor able to make the node hittable.
            if (g.hiddenStamp == stamp) continue;
            var col = g.Color;
            if (g.tintStamp == stamp && g.tintSource is { } src) col = src.Tint(col);
            col = col with { A = col.A * alpha };
            if (g is Image im && node.Image is null) { node.Image = im; node.ImageColor = col; }
            else if (g is Text tx && node.Text is null) { node.Text = tx; node.TextColor = col; }
            if (g.RaycastTarget) hit = true;
        }
        node.Hittable = hit && blocks;

        // Dims only the descendants, as this object's node is already built with its own tint.
        // Nested disabled selectables multiply: 0.6 * 0.6 = 0.36.
        if (disabledSelectable is not null) alpha *= 0.6f;
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
            Visit(kids[i].SceneObject, canvas, layout, draw, min, size, alpha, interactable, blocks, rotation, depth + 1, isRoot: false);
    }

    /// <summary>
    /// Flips Y, as the canvas grows upwards and the window downwards: in a 720 pixel high window at
    /// scale 1, y from 10 to 60 gives top 660 and height 50. Min and Max keep sizes positive when a
    /// negative scale swaps the corners.
    /// </summary>
    private ScreenRect ToScreen(Vector2 a, Vector2 b, float cs)
    {
        float x0 = MathF.Min(a.X, b.X) * cs, x1 = MathF.Max(a.X, b.X) * cs;
        float y0 = MathF.Min(a.Y, b.Y) * cs, y1 = MathF.Max(a.Y, b.Y) * cs;
        return new ScreenRect(x0, screenH - y1, x1 - x0, y1 - y0);
    }

    private UiNode Next()
    {
        if (nodeCount == pool.Count) pool.Add(new UiNode());
        return pool[nodeCount++];
    }

    /// <summary>Whether every UI group above the object allows interaction.</summary>
    internal static bool GroupsAllowInteraction(SceneObject o)
    {
        // The walk starts at the object itself. A group's own Interactable is checked before
        // IgnoreParentGroups ends the search, so a blocking group still blocks when it ignores its
        // parents.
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
}
