/*
 * Checks the steps between a UI component and its pixels by calling them directly: Text.Layout for
 * line placement, FillGeometry for partly filled images, and SpriteRaster for shapes drawn into
 * byte arrays. Small helpers make the results predictable: a measurer with fixed character widths,
 * and functions that read or count alpha values. The last tests turn to event listeners, covering
 * how they follow a copied object and what happens when one throws. Rectangles and pixel rows have
 * Y pointing down.
 */
using Aquila.Platform.UI;

namespace Aquila.Platform.Tests.UI;

/// <summary>Pieces the renderer relies on: text layout, fill geometry, rasterised shapes, copied events.</summary>
public class UiDrawingTests
{
    /// <summary>Every character is 10 units wide; lines are 20 apart.</summary>
    private sealed class MonoMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Width scales with the font size: a character is 10 units wide at size 20 and 5 at size
        /// 10, which the shrink test relies on.
        /// </summary>
        public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * 10f * fontSize / 20f;
        public float LineHeight(float fontSize) => fontSize;
    }

    private static Text MakeText(string s, TextAnchor align = TextAnchor.UpperLeft, bool wrap = true)
    {
        // Size 20 gives the measurer's round figures of 10 units a character and 20 a line.
        var t = new Text { Value = s, FontSize = 20, Alignment = align, Wrap = wrap };
        return t;
    }

    [Fact]
    public void Text_wraps_at_words_breaks_long_words_and_aligns()
    {
        using var host = TestHosts.Make(_ => { });
        host.Start();
        {
            // The measurer is set after the host starts, because it belongs to the engine running
            // on this thread.
            TextMetrics.Measurer = new MonoMeasurer();
            // The measurer is this engine's: an engine on another thread keeps its own.
            ITextMeasurer? elsewhere = null;
            var thread = new Thread(() =>
            {
                using var other = TestHosts.Make(_ => { });
                elsewhere = TextMetrics.Measurer;
            });
            thread.Start();
            // Joining first guarantees that the other thread has stored its measurer before it is
            // compared.
            thread.Join();
            Assert.Same(ApproximateTextMeasurer.Instance, elsewhere);

            var t = MakeText("one two three\nabcdefghijkl");
            var lines = t.Layout(80, 200);
            // 80 units hold 8 characters. "one two" takes 7 and "three" moves down without the
            // space between them, while the 12-letter word has no space to break at and is cut
            // after 8.
            Assert.Equal(["one two", "three", "abcdefgh", "ijkl"], lines.Select(l => t.Value.Substring(l.Start, l.Length)));
            Assert.Equal([0f, 20f, 40f, 60f], lines.Select(l => l.Y));

            t.Alignment = TextAnchor.LowerRight;
            lines = t.Layout(80, 200);
            Assert.Equal(80 - 50, lines[1].X);        // "three" is 50 wide
            Assert.Equal(200 - 80, lines[0].Y);       // four lines of 20 at the bottom

            var c = MakeText("centred", TextAnchor.MiddleCenter, wrap: false);
            var one = Assert.Single(c.Layout(100, 100));
            // The fields are start 0, length 7, X (100 - 70) / 2 = 15, Y (100 - 20) / 2 = 40 and
            // width 70.
            Assert.Equal(new TextLine(0, 7, 15, 40, 70), one);

            var shrink = MakeText("a rather long caption", TextAnchor.MiddleCenter, wrap: false);
            shrink.ShrinkToFit = true;
            shrink.MinFontSize = 8;
            // The layout call works out the font size, so it must come before LayoutFontSize is
            // read. At size 20 the text needs 210 units, twice the room, and half of 20 is still
            // above the minimum of 8.
            shrink.Layout(105, 40);
            Assert.Equal(10, shrink.LayoutFontSize); // 21 characters at 5 units each fit in 105
        }
    }

    // origin, clockwise, amount -> expected fan outline (fractions of the rectangle, Y down)
    public static TheoryData<int, bool, float, float[]> RadialCases => new()
    {
        { 0, true, 0.25f, [0.5f, 0.5f, 0.5f, 1f, 0f, 1f, 0f, 0.5f] },                  // from the bottom, clockwise on screen to the left edge
        { 2, true, 0.5f, [0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 1f, 1f, 0.5f, 1f] },            // from the top through the right side
        { 2, false, 0.125f, [0.5f, 0.5f, 0.5f, 0f, 0f, 0f] },
        { 1, true, 0f, [] },
    };

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void Radial_fill_outline(int origin, bool clockwise, float amount, float[] expected)
    {
        // Seven points are the most a fan needs: the centre, the start, four corners and the end.
        Span<Vector2> pts = stackalloc Vector2[7];
        int n = FillGeometry.Radial(origin, clockwise, amount, pts);
        var flat = new List<float>();
        // Rounding to four places hides small floating-point errors, so the outline can be
        // compared exactly. An amount of 0 gives no points, and an end that falls on a corner is
        // listed once.
        for (int i = 0; i < n; i++) { flat.Add(MathF.Round(pts[i].X, 4)); flat.Add(MathF.Round(pts[i].Y, 4)); }
        Assert.Equal(expected, flat);
    }

    [Fact]
    public void Full_radial_fill_visits_every_corner()
    {
        Span<Vector2> pts = stackalloc Vector2[7];
        Assert.Equal(7, FillGeometry.Radial(0, true, 1f, pts));
        // After a full turn the last point meets the first one on the edge, which closes the
        // outline.
        Assert.True(Vector2.Distance(pts[1], pts[6]) < 1e-4f);
    }

    [Fact]
    public void Linear_fill_crops_from_its_origin()
    {
        var r = new ScreenRect(100, 50, 200, 40);
        // A result is the cropped rectangle followed by the matching texture range. Horizontal
        // origin 0 is the left and 1 the right, so a quarter of 200 from the right starts at 250
        // and 0.75. Vertical origin 0 is the bottom: the last 10 of 40 rows start at 80.
        Assert.Equal((new ScreenRect(100, 50, 50, 40), 0f, 0f, 0.25f, 1f), FillGeometry.Linear(r, FillMethod.Horizontal, 0, 0.25f));
        Assert.Equal((new ScreenRect(250, 50, 50, 40), 0.75f, 0f, 1f, 1f), FillGeometry.Linear(r, FillMethod.Horizontal, 1, 0.25f));
        Assert.Equal((new ScreenRect(100, 80, 200, 10), 0f, 0.75f, 1f, 1f), FillGeometry.Linear(r, FillMethod.Vertical, 0, 0.25f));
    }

    /// <summary>
    /// Pixels take four bytes with alpha last, in rows of w pixels. For a padded picture w must
    /// include the padding.
    /// </summary>
    private static byte Alpha(byte[] px, int w, int x, int y) => px[(y * w + x) * 4 + 3];

    [Fact]
    public void Shapes_rasterise_with_soft_edges_borders_and_shadow_padding()
    {
        var ring = Sprite.Circle(UiColor.White, innerRadius: 0.5f);
        // At 64 pixels the disc has a radius of 32 and its hole 16. The point (32, 8) lies 24 from
        // the centre, between the two.
        var px = SpriteRaster.Rasterize(ring, 64, 64, 1, out int pad);
        Assert.Equal(0, pad);
        Assert.Equal(0, Alpha(px, 64, 32, 32));   // the hole
        Assert.Equal(255, Alpha(px, 64, 32, 8));  // on the ring
        Assert.Equal(0, Alpha(px, 64, 1, 1));     // outside the disc
        byte edge = Alpha(px, 64, 32, 0);
        Assert.InRange(edge, 1, 254);             // anti-aliased rim

        var panel = Sprite.RoundedRect(10, UiColor.FromHex("#1E2A38"), 2, UiColor.FromHex("#33475C"), shadow: 4);
        px = SpriteRaster.Rasterize(panel, 40, 30, 1, out pad);
        // Padding is added on both sides, so a row is 40 + 14 = 54 pixels and the panel itself
        // starts at (pad, pad).
        int w = 40 + 2 * pad;
        Assert.Equal(7, pad);                      // blur 4 + offset 3
        // The byte read is red, the first of the pixel, so it matches the first pair of the border
        // colour. Row pad + 15 is halfway down, away from the rounded corners.
        Assert.Equal(0x33, px[((pad + 15) * w + pad) * 4]);      // border on the left edge
        Assert.Equal(0x1E, px[((pad + 15) * w + pad + 20) * 4]); // fill in the middle
        Assert.Equal(0, Alpha(px, w, pad, pad));                  // the rounded corner is cut
        Assert.InRange(Alpha(px, w, pad + 20, pad + 30 + 3), 1, 200); // shadow below the panel

        // Looping over the enum brings a newly added icon under this check by itself. The limits
        // allow 102 to 819 of the 1024 pixels to be more than half opaque.
        foreach (var icon in Enum.GetValues<IconKind>())
        {
            var ip = SpriteRaster.Rasterize(Sprite.IconOf(icon), 32, 32, 1, out _);
            int covered = 0;
            for (int i = 3; i < ip.Length; i += 4) if (ip[i] > 128) covered++;
            Assert.InRange(covered, 32 * 32 / 10, 32 * 32 * 8 / 10); // every icon draws something, none fills the square
        }
    }

    /// <summary>
    /// Counts the pixels that are more than half opaque. The right and bottom limits are excluded,
    /// so neighbouring areas share no pixel.
    /// </summary>
    private static int Covered(byte[] px, int w, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Alpha(px, w, x, y) > 128) n++;
        return n;
    }

    /// <summary>Arrows point where their name says: the head's half of the picture holds more ink than the tail's.</summary>
    [Theory]
    [InlineData(IconKind.UpArrow, 0, -1)]
    [InlineData(IconKind.DownArrow, 0, 1)]
    [InlineData(IconKind.NextArrow, 1, 0)]
    [InlineData(IconKind.BackArrow, -1, 0)]
    public void Arrows_point_their_way(IconKind arrow, int dx, int dy)
    {
        var px = SpriteRaster.Rasterize(Sprite.IconOf(arrow), 32, 32, 1, out _);
        (int, int, int, int) Quarter(int sx, int sy) =>
            sx != 0 ? (sx > 0 ? 16 : 0, 0, sx > 0 ? 32 : 16, 32) : (0, sy > 0 ? 16 : 0, 32, sy > 0 ? 32 : 16);
        // Quarter returns half of the picture, the half lying in the given direction. For UpArrow,
        // (0, -1) gives rows 0 to 15 for the head, and the negated direction gives rows 16 to 31
        // for the tail.
        var (hx0, hy0, hx1, hy1) = Quarter(dx, dy);
        var (tx0, ty0, tx1, ty1) = Quarter(-dx, -dy);
        Assert.True(Covered(px, 32, hx0, hy0, hx1, hy1) > 1.5f * Covered(px, 32, tx0, ty0, tx1, ty1), $"{arrow} points the wrong way");
    }

    [Fact]
    public void A_shape_made_from_a_distance_function_rasterises_like_an_icon()
    {
        // Negative distances are inside the shape and x = 0 is the middle of the picture, so
        // columns 0 to 15 are filled: 16 * 32 pixels.
        var leftHalf = new IconShape("left-half", p => p.X);   // inside where x < 0
        var sprite = UiBuilder.Icon(leftHalf);
        Assert.Same(sprite, UiBuilder.Icon(leftHalf));           // one cached sprite per shape
        Assert.Equal("left-half", sprite.Name);
        var px = SpriteRaster.Rasterize(sprite, 32, 32, 1, out _);
        Assert.Equal(16 * 32, Covered(px, 32, 0, 0, 16, 32));
        Assert.Equal(0, Covered(px, 32, 16, 0, 32, 32));
        Assert.Same(IconShape.Of(IconKind.Star), (IconShape)IconKind.Star);
    }

    /// <summary>
    /// Serves as a listener's target that lives on a component, so the copy test can tell which
    /// instance was called.
    /// </summary>
    public sealed class Counter : Behaviour
    {
        public int Clicks;
        public void Count() => Clicks++;
    }

    [Fact]
    public void Copying_a_button_binds_its_listeners_to_the_copied_components()
    {
        using var f = new UiFixture(() => { });
        var template = SceneObject.CreateTemplate("Row");
        var counter = template.AddComponent<Counter>();
        template.AddComponent<UiRect>();
        var button = template.AddComponent<Button>();
        // This delegate's target is a component of the template, so copying can point it at the
        // copy's own Counter. The lambda below captures a local variable instead and stays shared.
        button.OnClick.AddListener(counter.Count);
        int shared = 0;
        button.OnClick.AddListener(() => shared++);

        var copy = SceneObject.Instantiate(template);
        // Clicking the copy raises its own counter and the shared one, while the template's
        // counter stays at 0.
        copy.GetComponent<Button>()!.Click();
        Assert.Equal(1, copy.GetComponent<Counter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
        Assert.Equal(1, shared);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var f = new UiFixture(() => { });
        // The host is told of the error before it is raised, because the listener's exception ends
        // up in the log.
        f.Host.ExpectError("boom");
        var ev = new UiEvent();
        int ran = 0;
        ev.AddListener(() => throw new InvalidOperationException("boom"));
        // Clearing the list from inside a listener must not upset the Invoke in progress. The
        // second Invoke then finds no listeners, so ran stays at 1.
        ev.AddListener(() => { ran++; ev.RemoveAllListeners(); });
        ev.Invoke();
        ev.Invoke();
        Assert.Equal(1, ran);
        Assert.True(f.Host.Engine.LogCapture.Contains("boom"));
    }
}
