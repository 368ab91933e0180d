/*
 * Checks where UI rectangles end up in window pixels and how a canvas picks its scale. The layout
 * tests build a small scene in the UiFixture callback, keep the created rects in captured locals
 * and compare their ScreenRect with hand-computed values. Two further tests read property and
 * scale arithmetic directly, without running a frame. Canvas coordinates grow upwards while screen
 * rectangles grow downwards from the top left, so expected Y values are flipped.
 */
using Aquila.Platform.UI;

namespace Aquila.Platform.Tests.UI;

public class UiLayoutTests
{
    // An element anchored at each corner keeps its distance to that corner in canvas units,
    // scaled to the window; the pivot decides which of its points sits at the anchored position.
    [Theory]
    [InlineData(1280, 720, 1.0f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 1080, 1.5f)]  // wider than the reference: scaled by height
    [InlineData(1280, 1024, 1.0f)]  // taller: scaled by width so the reference area still fits
    public void Anchors_and_pivot_place_elements_in_window_pixels(int w, int h, float scale)
    {
        UiRect bl = null!, tr = null!, centre = null!, stretch = null!;
        using var f = new UiFixture(() =>
        {
            var c = UiBuilder.Canvas();
            bl = UiBuilder.Element(c, "BL", UiRect.BottomLeft, new(40, 40), new(180, 180));
            tr = UiBuilder.Element(c, "TR", UiRect.TopRight, new(-20, -10), new(100, 50));
            centre = UiBuilder.Element(c, "C", UiRect.Center, new(0, 100), new(200, 80));
            centre.Pivot = new(0, 0); // lower-left corner at the anchored point
            stretch = UiBuilder.Stretch(c, "S", 10);
        }, w, h);

        // The expected scales fit a 1280x720 reference: 2560x1080 gives ratios 2 and 1.5, and the
        // smaller one wins.
        Assert.Equal(scale, f.Ui.GetNode(0).Canvas.ScaleFactor, 3);
        // The top edge lies 40 + 180 = 220 units above the window's bottom, hence h - 220 * scale.
        AssertRect(new(40 * scale, h - 220 * scale, 180 * scale, 180 * scale), bl.ScreenRect);
        AssertRect(new(w - 120 * scale, 10 * scale, 100 * scale, 50 * scale), tr.ScreenRect);
        // With the pivot at the lower left, the bottom edge is 100 units above the middle and the
        // top edge another 80 higher, giving 180.
        AssertRect(new(w / 2f, h / 2f - 180 * scale, 200 * scale, 80 * scale), centre.ScreenRect);
        AssertRect(new(10 * scale, 10 * scale, w - 20 * scale, h - 20 * scale), stretch.ScreenRect);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_follow_its_scale()
    {
        UiRect panel = null!, child = null!;
        using var f = new UiFixture(() =>
        {
            var c = UiBuilder.Canvas();
            panel = UiBuilder.Element(c, "Panel", UiRect.Center, Vector2.Zero, new(400, 200));
            child = UiBuilder.Element(panel, "Child", UiRect.TopRight, new(-10, -10), new(50, 20));
        });
        AssertRect(new(840 - 10 - 50, 260 + 10, 50, 20), child.ScreenRect); // the panel spans x 440..840, y 260..460

        // The child's corner is 140 right of and 90 above the panel's centre, so halving moves it
        // from (780, 270) to (710, 315).
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1); // about the panel's centre (640, 360)
        f.Host.RunFrame();
        AssertRect(new(540, 310, 200, 100), panel.ScreenRect);
        AssertRect(new(640 + (780 - 640) * 0.5f, 360 + (270 - 360) * 0.5f, 25, 10), child.ScreenRect);
    }

    [Fact]
    public void Offsets_round_trip_through_anchored_position_and_size()
    {
        using var f = new UiFixture(() => { });
        var r = new SceneObject("R").AddComponent<UiRect>();
        r.Pivot = new(0.25f, 0.75f);
        r.OffsetMin = new(10, 20);
        r.OffsetMax = new(-30, -5);
        // OffsetMin is read after OffsetMax was set, so changing one edge must leave the other in
        // place, even with an off-centre pivot.
        Assert.Equal(new Vector2(10, 20), r.OffsetMin);
        Assert.Equal(new Vector2(-30, -5), r.OffsetMax);
        // The size delta is OffsetMax minus OffsetMin: -30 - 10 = -40 and -5 - 20 = -25.
        Assert.Equal(new Vector2(-40, -25), r.SizeDelta);
    }

    /// <summary>
    /// 2560x720 gives a width ratio of 2 and a height ratio of 1. Match 0 takes the width, 1 the
    /// height, and 0.5 their geometric mean, the square root of 2. Shrink takes the larger ratio.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 0f, 1920, 1080, 1f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0f, 2560, 720, 2f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1f, 2560, 720, 1f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0.5f, 2560, 720, 1.41421f)]
    [InlineData(CanvasScaleMode.Shrink, 0f, 2560, 720, 2f)]
    [InlineData(CanvasScaleMode.Expand, 0f, 0, 0, 1f)] // a minimised window does not divide by zero
    public void Canvas_scale_modes(CanvasScaleMode mode, float match, int w, int h, float expected)
    {
        using var f = new UiFixture(() => { });
        var c = new SceneObject("C").AddComponent<Canvas>();
        c.ScaleMode = mode;
        c.MatchWidthOrHeight = match;
        Assert.Equal(expected, c.ComputeScale(w, h), 3);
    }

    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        // Each component may differ by less than 0.01 pixel, which absorbs float rounding from the
        // scale factors.
        Assert.True(Math.Abs(expected.X - actual.X) < 0.01f && Math.Abs(expected.Y - actual.Y) < 0.01f
            && Math.Abs(expected.Width - actual.Width) < 0.01f && Math.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
