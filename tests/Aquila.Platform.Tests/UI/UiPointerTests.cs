/*
 * Drives pointer input through a UI scene and checks what is hit, which button events fire and
 * what would be drawn. Each test builds its controls in the UiFixture callback, sends input
 * through the fixture, then reads listener counters, HitTest results or layout nodes. Controls are
 * mostly centred so that one shared point lands on them. Listener results are asserted straight
 * after Down, Move or Up, so those helpers must have delivered the input by the time they return.
 */
using Aquila.Platform.UI;

namespace Aquila.Platform.Tests.UI;

public class UiPointerTests
{
    /// <summary>
    /// Middle of the fixture's default 1280x720 window; an element anchored at UiRect.Center with
    /// no offset lies under it.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void Later_siblings_and_higher_sort_orders_are_hit_first()
    {
        Image back = null!, front = null!, overlay = null!;
        using var f = new UiFixture(() =>
        {
            // Created first yet sorted higher, so a hit on the overlay proves that sort order
            // outranks creation order.
            var top = UiBuilder.Canvas("Top", sortOrder: 5);
            overlay = UiBuilder.Image(top, "Overlay", null, UiColor.White, UiRect.TopLeft, Vector2.Zero, new(100, 100));
            var c = UiBuilder.Canvas("Main"); // created later but drawn below
            back = UiBuilder.Image(c, "Back", null, UiColor.White, UiRect.Center, Vector2.Zero, new(300, 300));
            front = UiBuilder.Image(c, "Front", null, UiColor.White, UiRect.Center, Vector2.Zero, new(100, 100));
            UiBuilder.Image(c, "Corner", null, UiColor.White, UiRect.TopLeft, Vector2.Zero, new(200, 200));
        });
        Assert.Same(front.SceneObject, f.Ui.HitTest(Centre));
        // 120 pixels to the right is x 760: past the front image, which ends at 690, but within
        // the back one, which ends at 790.
        Assert.Same(back.SceneObject, f.Ui.HitTest(Centre + new Vector2(120, 0)));
        // This point lies in both the overlay and the larger Corner image of the lower canvas.
        Assert.Same(overlay.SceneObject, f.Ui.HitTest(new(50, 50)));
        Assert.Null(f.Ui.HitTest(new(1200, 700)));

        // The image stays visible but stops taking hits, so the point falls through to its earlier
        // sibling. A frame runs before the new state is queried.
        front.RaycastTarget = false;
        f.Host.RunFrame();
        Assert.Same(back.SceneObject, f.Ui.HitTest(Centre));
    }

    [Fact]
    public void Click_fires_on_release_inside_the_button_and_not_outside()
    {
        Button b = null!;
        // Never reset between the three gestures, so a count that stays at 1 shows that the later
        // two added nothing.
        int clicks = 0;
        using var f = new UiFixture(() =>
        {
            var c = UiBuilder.Canvas();
            b = UiBuilder.Button(c, "Play", "Play", UiTheme.Amber, UiRect.Center, Vector2.Zero, new(240, 80));
            b.OnClick.AddListener(() => clicks++);
        });
        f.Down(Centre);
        Assert.Equal(0, clicks);
        Assert.True(b.IsPressed);
        // The button spans x 520..760 and y 320..400, so (660, 370) is still inside and a small
        // drag must not cancel the click.
        f.Move(Centre + new Vector2(20, 10));
        f.Up(Centre + new Vector2(20, 10));
        Assert.Equal(1, clicks);
        Assert.False(b.IsPressed);

        f.Down(Centre);
        f.Move(new(100, 100));
        f.Up(new(100, 100)); // dragged off before release
        Assert.Equal(1, clicks);

        f.Down(new(100, 100));
        f.Up(Centre); // pressed elsewhere, released on the button
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Held_buttons_report_press_and_release_and_let_go_when_hidden()
    {
        Button b = null!;
        var log = new List<string>();
        using var f = new UiFixture(() =>
        {
            var c = UiBuilder.Canvas();
            var panel = UiBuilder.Element(c, "Controls", UiRect.Center, Vector2.Zero, new(400, 400));
            b = UiBuilder.ActionButton(panel, "Flap", IconKind.Play, "", UiTheme.Amber, UiRect.Center, Vector2.Zero);
            b.OnPress.AddListener(() => log.Add("press"));
            b.OnRelease.AddListener(() => log.Add("release"));
            b.OnClick.AddListener(() => log.Add("click"));
        });
        f.Down(Centre);
        f.Host.RunFrames(5); // held: no repeats
        f.Up(Centre);
        // The order matters: the release is reported before the click.
        Assert.Equal(["press", "release", "click"], log);

        log.Clear();
        f.Down(Centre);
        b.Transform.Parent!.SceneObject.SetActive(false); // hidden while held
        // The release must arrive during SetActive itself, as no frame runs in between, and no
        // click may follow because the pointer was never let go on the button.
        Assert.Equal(["press", "release"], log);
        // Only the parent was switched off; the button's own flag is untouched, so the release
        // cannot depend on that flag changing.
        Assert.True(b.SceneObject.ActiveSelf);
        f.Up(Centre);
        // Letting go of the pointer afterwards must not report a second release.
        Assert.Equal(["press", "release"], log);
    }

    // Rows: group interactable, group blocks input, button interactable -> button clicks, click reaches the button behind.
    [Theory]
    [InlineData(true, true, true, true, false)]
    [InlineData(false, true, true, false, false)]  // forbidden by the group, and it still blocks what is behind
    [InlineData(true, false, true, false, true)]   // the group lets pointers fall through to the button below
    [InlineData(true, true, false, false, false)]
    public void Groups_decide_whether_controls_react_and_whether_pointers_fall_through(bool groupInteractable, bool blocks, bool buttonInteractable, bool frontClicks, bool backClicks)
    {
        int front = 0, back = 0;
        using var f = new UiFixture(() =>
        {
            var c = UiBuilder.Canvas();
            var below = UiBuilder.Button(c, "Below", "Below", UiTheme.Sky, UiRect.Center, Vector2.Zero, new(300, 100));
            below.OnClick.AddListener(() => back++);
            var panel = UiBuilder.Element(c, "Panel", UiRect.Center, Vector2.Zero, new(400, 300));
            panel.SceneObject.AddComponent<UiGroup>(g => { g.Interactable = groupInteractable; g.BlocksRaycasts = blocks; });
            // The extra level puts the group two steps above the button, so its settings have to
            // reach deeper descendants and not just direct children.
            var inner = UiBuilder.Element(panel, "Inner", UiRect.Center, Vector2.Zero, new(400, 300));
            var btn = UiBuilder.Button(inner, "Front", "Front", UiTheme.Amber, UiRect.Center, Vector2.Zero, new(200, 80));
            btn.Interactable = buttonInteractable;
            btn.OnClick.AddListener(() => front++);
        });
        // Both buttons cover this point, so one tap shows which of them reacts. In the last row
        // neither does: a disabled button still blocks the one behind it.
        f.Tap(Centre);
        Assert.Equal(frontClicks ? 1 : 0, front);
        Assert.Equal(backClicks ? 1 : 0, back);
    }

    [Fact]
    public void Opacity_multiplies_through_nested_groups_and_press_feedback_shrinks_the_drawing_only()
    {
        Image img = null!;
        Button b = null!;
        using var f = new UiFixture(() =>
        {
            var c = UiBuilder.Canvas();
            var outer = UiBuilder.Stretch(c, "Outer");
            outer.SceneObject.AddComponent<UiGroup>(g => g.Alpha = 0.5f);
            var inner = UiBuilder.Stretch(outer, "Inner");
            inner.SceneObject.AddComponent<UiGroup>(g => g.Alpha = 0.4f);
            img = UiBuilder.Image(inner, "Img", null, new UiColor(1, 1, 1, 0.5f), UiRect.TopLeft, Vector2.Zero, new(50, 50));
            // Placed directly on the canvas, outside both groups, so their alpha does not affect
            // the colours compared below.
            b = UiBuilder.Button(c, "B", "B", UiTheme.Amber, UiRect.Center, Vector2.Zero, new(200, 100));
        });
        var node = Find(f.Ui, img.SceneObject);
        // Both group alphas and the image's own alpha multiply: 0.5 * 0.4 * 0.5 = 0.1.
        Assert.Equal(0.1f, node.ImageColor.A, 4);

        var before = Find(f.Ui, b.SceneObject);
        // Kept as the resting colour for two comparisons: pressing must lower red, and hovering
        // after the release must raise green.
        var normal = before.ImageColor;
        f.Down(Centre);
        var pressed = Find(f.Ui, b.SceneObject);
        // The layout rectangle stays put while pressed; only DrawRect shrinks. The canvas scale is
        // 1 here, so 200 units are 200 pixels.
        Assert.Equal(before.LayoutRect, pressed.LayoutRect);
        Assert.Equal(200 * UiTheme.PressScale, pressed.DrawRect.Width, 2);
        Assert.True(pressed.ImageColor.R < normal.R);
        var label = Find(f.Ui, b.Transform.Find("Label")!.SceneObject);
        Assert.True(label.DrawRect.Width < label.LayoutRect.Width); // the caption shrinks with its button
        f.Up(Centre);

        f.Input.OverridePointer(Centre, false); // hover
        f.Host.RunFrame();
        Assert.True(Find(f.Ui, b.SceneObject).ImageColor.G > normal.G);
    }

    [Fact]
    public void Deactivating_a_parent_hides_its_subtree_and_reactivating_restores_it()
    {
        SceneObject panel = null!, child = null!;
        using var f = new UiFixture(() =>
        {
            var c = UiBuilder.Canvas();
            panel = UiBuilder.Panel(c, "Panel", UiRect.Center, Vector2.Zero, new(300, 300)).SceneObject;
            child = UiBuilder.Image(panel.GetComponent<Image>()!, "Child", null, UiColor.White, UiRect.Center, Vector2.Zero, new(50, 50)).SceneObject;
        });
        panel.SetActive(false);
        f.Host.RunFrame();
        // Hidden objects must leave the node list altogether, the child included, although only
        // the panel was deactivated.
        Assert.DoesNotContain(f.Ui.Nodes, n => n.Object == panel || n.Object == child);
        Assert.Null(f.Ui.HitTest(Centre));
        // The child keeps its own active flag, which is why reactivating the panel alone is enough
        // to bring it back.
        Assert.True(child.ActiveSelf);
        panel.SetActive(true);
        f.Host.RunFrame();
        Assert.Same(child, f.Ui.HitTest(Centre));
    }

    /// <summary>The node as the renderer would draw it now.</summary>
    private static UiNode Find(UiSystem ui, SceneObject o)
    {
        // Laying out first lets a caller see a press without running a frame. Fetch the node again
        // after each state change; First throws if the object has no node, as when it is hidden.
        ui.Layout();
        return ui.Nodes.First(n => n.Object == o);
    }
}
