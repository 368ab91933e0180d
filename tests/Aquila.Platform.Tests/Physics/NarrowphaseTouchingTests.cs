/*
 * Compares the yes-or-no overlap test with full contact generation on random pairs of spheres,
 * capsules and boxes, in both orders of each mixed pair.
 */
using Aquila.Platform.Physics;

namespace Aquila.Platform.Tests.Physics;

public class NarrowphaseTouchingTests
{
    private static WorldShape Make(ShapeKind kind, Random rng)
    {
        var c = new Vector3(rng.NextSingle() * 4f - 2f, rng.NextSingle() * 4f - 2f, rng.NextSingle() * 4f - 2f);
        // The last component lies between 0.2 and 1.2, so the quaternion is never zero and can be
        // normalized.
        var rot = Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() + 0.2f));
        var s = new WorldShape { Kind = kind, Center = c, Rotation = rot, Radius = 0.2f + rng.NextSingle() };
        switch (kind)
        {
            case ShapeKind.Capsule:
                // About one capsule in four gets a zero axis, so its end points coincide and it
                // has the form of a sphere.
                var axis = Vector3.Transform(Vector3.UnitY, rot) * (rng.Next(4) == 0 ? 0f : 0.3f + rng.NextSingle());
                s.P0 = c - axis; s.P1 = c + axis;
                break;
            case ShapeKind.Box:
                // The axes must come from the same rotation as the shape, or the box would
                // contradict itself.
                s.Ax = Vector3.Transform(Vector3.UnitX, rot); s.Ay = Vector3.Transform(Vector3.UnitY, rot); s.Az = Vector3.Transform(Vector3.UnitZ, rot);
                s.Half = new Vector3(0.2f + rng.NextSingle(), 0.2f + rng.NextSingle(), 0.2f + rng.NextSingle());
                break;
        }
        return s;
    }

    [Theory]
    [InlineData(ShapeKind.Sphere, ShapeKind.Sphere)]
    [InlineData(ShapeKind.Sphere, ShapeKind.Capsule)]
    [InlineData(ShapeKind.Sphere, ShapeKind.Box)]
    [InlineData(ShapeKind.Capsule, ShapeKind.Sphere)]
    [InlineData(ShapeKind.Capsule, ShapeKind.Capsule)]
    [InlineData(ShapeKind.Capsule, ShapeKind.Box)]
    [InlineData(ShapeKind.Box, ShapeKind.Sphere)]
    [InlineData(ShapeKind.Box, ShapeKind.Capsule)]
    [InlineData(ShapeKind.Box, ShapeKind.Box)]
    internal void TouchingAgreesWithContactGenerationAtZeroMargin(ShapeKind ka, ShapeKind kb)
    {
        // Trigger overlaps use the cheap test; it must decide exactly as the contacts would.
        var rng = new Random(11 * (int)ka + (int)kb);
        // Both calls share this buffer, which works because the first result is reduced to a bool
        // before the second call. The fixed seed makes a failing pair repeatable.
        var scratch = new RawContact[Narrowphase.MaxContacts];
        int touching = 0;
        for (int i = 0; i < 4000; i++)
        {
            var a = Make(ka, rng); var b = Make(kb, rng);
            bool expected = Narrowphase.Collide(in a, in b, 0f, scratch) > 0;
            Assert.Equal(expected, Narrowphase.Touching(in a, in b, scratch));
            if (expected) touching++;
        }
        // Between 10 and 90 percent of the 4000 pairs must touch, otherwise a test that gave one
        // constant answer could nearly pass.
        Assert.InRange(touching, 400, 3600);   // both answers were exercised
    }
}
