/*
 * Turns each icon into a function from a point to a signed distance: negative inside the picture,
 * zero on its edge and positive outside. The public fields pair such a function with the icon's
 * name, so drawing an icon means evaluating its function point by point. Most functions join
 * circles, segments and polygons with a plain or smooth minimum, and some then carve details out
 * with a subtraction. The only shared state is the vertex arrays, which are read and not changed;
 * they are declared first because static initializers run in textual order.
 */
using Aquila.Platform.UI;

namespace Aquila.Game.Content;

/// <summary>
/// The game's own pictures (the eagle's head, the egg, the attacks and the flight actions), drawn
/// by code as signed distances in a [-1, 1] square with Y up and used like the interface's icons.
/// </summary>
public static class GameIcons
{
    /// <summary>
    /// The two upper corners lie inside the head circle (the first is about 0.525 from its centre,
    /// radius 0.55), so the join leaves no gap.
    /// </summary>
    private static readonly Vector2[] Neck = [new(-0.72f, 0.05f), new(-0.8f, -0.95f), new(0.1f, -0.95f), new(-0.05f, -0.3f)];
    private static readonly Vector2[] Beak = [new(0.22f, 0.42f), new(0.72f, 0.3f), new(0.95f, 0.02f), new(0.86f, -0.32f), new(0.72f, -0.08f), new(0.28f, -0.12f)];
    private static readonly Vector2[] Bolt = [new(0.22f, 0.97f), new(-0.52f, -0.06f), new(-0.02f, -0.06f), new(-0.24f, -0.97f), new(0.56f, 0.16f), new(0.08f, 0.16f), new(0.5f, 0.97f)];
    private static readonly Vector2[] FlameTip = [new(-0.5f, -0.3f), new(0.5f, -0.3f), new(0.1f, 0.97f)];
    private static readonly Vector2[] FlameLeft = [new(-0.55f, -0.45f), new(-0.2f, 0.1f), new(-0.72f, 0.42f)];
    private static readonly Vector2[] FlameRight = [new(0.2f, 0.1f), new(0.55f, -0.45f), new(0.7f, 0.55f)];
    private static readonly Vector2[] FlameInner = [new(-0.22f, -0.42f), new(0.22f, -0.42f), new(0.04f, 0.22f)];
    /// <summary>
    /// The base sits at y 0.5, within the ring of CircleOfFireShape, so a tongue grows out of the
    /// ring instead of floating beside it.
    /// </summary>
    private static readonly Vector2[] Tongue = [new(-0.13f, 0.5f), new(0.13f, 0.5f), new(0.02f, 0.97f)];
    /// <summary>
    /// The vertex at (0, 0.55) lies lower than its neighbours at y 0.75, which notches the top edge
    /// into a forked tail.
    /// </summary>
    private static readonly Vector2[] DiveBody = [new(0f, -0.95f), new(0.3f, -0.35f), new(0.22f, 0.75f), new(0f, 0.55f), new(-0.22f, 0.75f), new(-0.3f, -0.35f)];

    public static readonly IconShape EagleHead = new(nameof(EagleHead), EagleHeadShape);
    public static readonly IconShape Egg = new(nameof(Egg), EggShape);
    public static readonly IconShape Fire = new(nameof(Fire), FireShape);
    public static readonly IconShape Snowflake = new(nameof(Snowflake), SnowflakeShape);
    public static readonly IconShape Lightning = new(nameof(Lightning), LightningShape);
    public static readonly IconShape CircleOfFire = new(nameof(CircleOfFire), CircleOfFireShape);
    public static readonly IconShape WingBeat = new(nameof(WingBeat), WingBeatShape);
    public static readonly IconShape Flare = new(nameof(Flare), FlareShape);
    public static readonly IconShape Dive = new(nameof(Dive), DiveShape);

    private static float EagleHeadShape(Vector2 p)
    {
        float head = Sdf.SmoothMin(Sdf.Circle(p, new(-0.2f, 0.12f), 0.55f), Sdf.Polygon(p, Neck), 0.15f);
        head = Sdf.SmoothMin(head, Sdf.Polygon(p, Beak) - 0.02f, 0.08f);
        // The cut must follow the beak's union; made earlier, the beak would fill it again.
        head = Sdf.Subtract(head, Sdf.Segment(p, new(0.3f, -0.04f), new(0.74f, -0.04f), 0.025f)); // mouth line
        float eye = Sdf.Circle(p, new(0.06f, 0.26f), 0.09f);
        float brow = Sdf.Segment(p, new(-0.15f, 0.42f), new(0.26f, 0.36f), 0.035f);
        return Sdf.Subtract(Sdf.Subtract(head, eye), brow);
    }

    /// <summary>
    /// The width shrinks with height: k is 0.84 at y 0.8 and 1.16 at y -0.8, so the narrow end is
    /// on top. The outline runs from y -0.94 to 0.82.
    /// </summary>
    private static float EggShape(Vector2 p)
    {
        float k = 1f - 0.2f * p.Y;
        var q = new Vector2(p.X / (0.64f * k), (p.Y + 0.06f) / 0.88f);
        // Scaling by the half-width turns the normalized length back into roughly picture units.
        // The edge is exact, but distances away from it are approximate, being too small above and
        // below the egg.
        return (q.Length() - 1f) * 0.64f;
    }

    private static float FireShape(Vector2 p)
    {
        float outer = Sdf.SmoothMin(Sdf.Circle(p, new(0, -0.42f), 0.52f), Sdf.Polygon(p, FlameTip), 0.2f);
        outer = Sdf.SmoothMin(outer, Sdf.Polygon(p, FlameLeft), 0.12f);
        outer = Sdf.SmoothMin(outer, Sdf.Polygon(p, FlameRight), 0.12f);
        float inner = Sdf.SmoothMin(Sdf.Circle(p, new(0, -0.5f), 0.22f), Sdf.Polygon(p, FlameInner), 0.1f);
        // The inner flame is a hole, not a second colour, so what lies behind the icon shows
        // through.
        return Sdf.Subtract(outer, inner);
    }

    private static float SnowflakeShape(Vector2 p)
    {
        float d = float.MaxValue;
        for (int i = 0; i < 6; i++)
        {
            // Turning the point instead of the shape lets one upright arm with its two twigs serve
            // for all six directions.
            var q = Sdf.Rotate(p, i * 60f);
            d = MathF.Min(d, Sdf.Segment(q, Vector2.Zero, new(0, 0.9f), 0.075f));
            d = MathF.Min(d, Sdf.Segment(q, new(0, 0.52f), new(0.24f, 0.74f), 0.06f));
            d = MathF.Min(d, Sdf.Segment(q, new(0, 0.52f), new(-0.24f, 0.74f), 0.06f));
        }
        return d;
    }

    /// <summary>
    /// Subtracting 0.02 grows the outline by that much; the points at y 0.97 and -0.97 then still
    /// stay within the square.
    /// </summary>
    private static float LightningShape(Vector2 p) => Sdf.Polygon(p, Bolt) - 0.02f;

    private static float CircleOfFireShape(Vector2 p)
    {
        // A band around radius 0.52, from 0.43 to 0.61: length 0.52 gives -0.09, and the centre
        // gives 0.43, so the middle stays empty.
        float d = MathF.Abs(p.Length() - 0.52f) - 0.09f;
        for (int i = 0; i < 10; i++)
            d = Sdf.SmoothMin(d, Sdf.Polygon(Sdf.Rotate(p, i * 36f), Tongue), 0.06f);
        return d;
    }

    private static float WingBeatShape(Vector2 p)
    {
        // Body with both wings swept up and lines of motion under them.
        float d = Sdf.Circle(p, new(0, -0.15f), 0.2f);
        d = MathF.Min(d, Sdf.Segment(p, new(-0.12f, -0.1f), new(-0.55f, 0.35f), 0.11f));
        // Starts where the previous segment ends but is thinner, which tapers the wing; the right
        // wing mirrors these numbers, so change both sides together.
        d = MathF.Min(d, Sdf.Segment(p, new(-0.55f, 0.35f), new(-0.88f, 0.85f), 0.08f));
        d = MathF.Min(d, Sdf.Segment(p, new(0.12f, -0.1f), new(0.55f, 0.35f), 0.11f));
        d = MathF.Min(d, Sdf.Segment(p, new(0.55f, 0.35f), new(0.88f, 0.85f), 0.08f));
        d = MathF.Min(d, Sdf.Segment(p, new(-0.7f, -0.35f), new(-0.45f, -0.6f), 0.05f));
        return MathF.Min(d, Sdf.Segment(p, new(0.7f, -0.35f), new(0.45f, -0.6f), 0.05f));
    }

    private static float FlareShape(Vector2 p)
    {
        // Wings spread wide and cupped, tail fanned, legs reaching down to land.
        float d = Sdf.Circle(p, new(0, 0.25f), 0.19f);
        d = MathF.Min(d, Sdf.Segment(p, new(-0.9f, 0.5f), new(-0.45f, 0.3f), 0.08f));
        d = MathF.Min(d, Sdf.Segment(p, new(-0.45f, 0.3f), new(0f, 0.28f), 0.11f));
        d = MathF.Min(d, Sdf.Segment(p, new(0.9f, 0.5f), new(0.45f, 0.3f), 0.08f));
        d = MathF.Min(d, Sdf.Segment(p, new(0.45f, 0.3f), new(0f, 0.28f), 0.11f));
        d = MathF.Min(d, Sdf.Segment(p, new(-0.12f, 0.1f), new(-0.3f, -0.6f), 0.07f));
        d = MathF.Min(d, Sdf.Segment(p, new(0.12f, 0.1f), new(0.3f, -0.6f), 0.07f));
        // The feet's upper edge is at y -0.66 and the legs reach down to -0.67, so they barely
        // overlap; thinning either would detach the feet.
        d = MathF.Min(d, Sdf.Segment(p, new(-0.45f, -0.72f), new(-0.15f, -0.72f), 0.06f));
        return MathF.Min(d, Sdf.Segment(p, new(0.15f, -0.72f), new(0.45f, -0.72f), 0.06f));
    }

    private static float DiveShape(Vector2 p)
    {
        // A bird folded into a drop pointing down, with speed lines behind it.
        float d = Sdf.Polygon(p, DiveBody) - 0.03f;
        // The inner edge at x 0.44 clears the body, which reaches about 0.33, so the line stays
        // separate.
        d = MathF.Min(d, Sdf.Segment(p, new(-0.5f, 0.85f), new(-0.5f, 0.35f), 0.06f));
        return MathF.Min(d, Sdf.Segment(p, new(0.5f, 0.85f), new(0.5f, 0.35f), 0.06f));
    }
}
