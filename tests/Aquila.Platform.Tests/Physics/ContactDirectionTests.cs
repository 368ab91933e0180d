using Aquila.Platform.Physics;

namespace Aquila.Platform.Tests.Physics;

/// <summary>
/// Which way contacts push. The narrow phase gives each contact a normal from B towards A (A is
/// pushed along it) and a point halfway through the overlap; the solver pushes the two bodies
/// apart along it; each side's collision callback sees the normal from the other collider towards
/// itself, the same points, an impulse that pushed it away and its own velocity relative to the
/// other.
/// </summary>
public class ContactDirectionTests
{
    // An oblique direction, so no axis-aligned shortcut can pass by luck.
    private static readonly Vector3 U = Vector3.Normalize(new Vector3(1, 2, -2));

    private static WorldShape Sphere(Vector3 c, float r) =>
        new() { Kind = ShapeKind.Sphere, Center = c, Radius = r };

    private static WorldShape Capsule(Vector3 p0, Vector3 p1, float r) =>
        new() { Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, P0 = p0, P1 = p1, Radius = r };

    private static WorldShape Box(Vector3 c, Vector3 half) =>
        new() { Kind = ShapeKind.Box, Center = c, Rotation = Quaternion.Identity, Ax = Vector3.UnitX, Ay = Vector3.UnitY, Az = Vector3.UnitZ, Half = half };

    private static WorldShape FlatGround()
    {
        var f = new Heightfield(9, 9, 1f, new Vector3(-4, 0, -4));
        return new WorldShape { Kind = ShapeKind.Terrain, Field = f };
    }

    /// <summary>
    /// A over B overlapping by 0.1 m: the direction from B to A and the middle of the overlap
    /// (halfway between B's surface and A's).
    /// </summary>
    public static TheoryData<string> Pairs => new()
    {
        "sphere-sphere", "sphere-capsule", "capsule-sphere", "capsule-capsule",
        "sphere-box", "box-sphere", "capsule-box", "box-capsule", "box-box",
        "sphere-terrain", "terrain-sphere", "capsule-terrain", "terrain-capsule", "box-terrain", "terrain-box",
    };

    private static (WorldShape A, WorldShape B, Vector3 Dir, Vector3 Mid) Case(string name)
    {
        var up = Vector3.UnitY;
        var side = Vector3.Normalize(Vector3.Cross(U, up));   // across U, for capsule axes
        var ground = FlatGround();
        var cube = Box(Vector3.Zero, new Vector3(0.5f));
        var tall = Box(Vector3.Zero, new Vector3(0.5f, 1f, 0.5f));
        var mid = new Vector3(0.45f, 0, 0);                   // a unit box's +X face at 0.5, A's surface at 0.4
        return name switch
        {
            // Spheres of 0.5 m, centres 0.9 m apart along U: surfaces at 0.5 (B) and 0.4 (A).
            "sphere-sphere" => (Sphere(0.9f * U, 0.5f), Sphere(Vector3.Zero, 0.5f), U, 0.45f * U),
            // A capsule of radius 0.4 across U: its nearest axis point is its middle.
            "sphere-capsule" => (Sphere(0.8f * U, 0.5f), Capsule(-side, side, 0.4f), U, 0.35f * U),
            "capsule-sphere" => (Capsule(-side, side, 0.4f), Sphere(0.8f * U, 0.5f), -U, 0.35f * U),
            // Two crossed capsules of 0.4 m whose axes pass 0.7 m apart along U.
            "capsule-capsule" => (Capsule(0.7f * U - Vector3.Cross(U, side), 0.7f * U + Vector3.Cross(U, side), 0.4f), Capsule(-side, side, 0.4f), U, 0.35f * U),
            "sphere-box" => (Sphere(new Vector3(0.9f, 0, 0), 0.5f), cube, Vector3.UnitX, mid),
            "box-sphere" => (cube, Sphere(new Vector3(0.9f, 0, 0), 0.5f), -Vector3.UnitX, mid),
            "capsule-box" => (Capsule(new Vector3(0.9f, -0.5f, 0), new Vector3(0.9f, 0.5f, 0), 0.5f), tall, Vector3.UnitX, mid),
            "box-capsule" => (tall, Capsule(new Vector3(0.9f, -0.5f, 0), new Vector3(0.9f, 0.5f, 0), 0.5f), -Vector3.UnitX, mid),
            "box-box" => (Box(new Vector3(0.9f, 0, 0), new Vector3(0.5f)), cube, Vector3.UnitX, mid),
            // Flat ground at height 0; each shape's lowest point 0.1 m below it.
            "sphere-terrain" => (Sphere(new Vector3(0.2f, 0.4f, 0.3f), 0.5f), ground, up, new Vector3(0, -0.05f, 0)),
            "terrain-sphere" => (ground, Sphere(new Vector3(0.2f, 0.4f, 0.3f), 0.5f), -up, new Vector3(0, -0.05f, 0)),
            "capsule-terrain" => (Capsule(new Vector3(-0.5f, 0.4f, 0.3f), new Vector3(0.5f, 0.4f, 0.3f), 0.5f), ground, up, new Vector3(0, -0.05f, 0)),
            "terrain-capsule" => (ground, Capsule(new Vector3(-0.5f, 0.4f, 0.3f), new Vector3(0.5f, 0.4f, 0.3f), 0.5f), -up, new Vector3(0, -0.05f, 0)),
            "box-terrain" => (Box(new Vector3(0.2f, 0.4f, 0.3f), new Vector3(0.5f)), ground, up, new Vector3(0, -0.05f, 0)),
            "terrain-box" => (ground, Box(new Vector3(0.2f, 0.4f, 0.3f), new Vector3(0.5f)), -up, new Vector3(0, -0.05f, 0)),
            _ => throw new ArgumentException(name),
        };
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_normal_points_from_B_towards_A_and_the_point_sits_halfway_through_the_overlap(string pair)
    {
        var (a, b, dir, mid) = Case(pair);
        var o = new RawContact[Narrowphase.MaxContacts];
        int n = Narrowphase.Collide(in a, in b, 0.01f, o);
        Assert.True(n > 0, "no contact");
        for (int k = 0; k < n; k++)
        {
            Assert.True(Vector3.Dot(o[k].Normal, dir) > 0.999f, $"contact {k}: normal {o[k].Normal}, expected {dir}");
            Assert.Equal(-0.1f, o[k].Sep, 3);
            Assert.True(MathF.Abs(Vector3.Dot(o[k].Point - mid, dir)) < 2e-3f, $"contact {k}: point {o[k].Point} is not halfway through the overlap at {mid}");
        }
        // Seen from the other side, every contact turns round.
        var back = new RawContact[Narrowphase.MaxContacts];
        int m = Narrowphase.Collide(in b, in a, 0.01f, back);
        Assert.True(m > 0);
        for (int k = 0; k < m; k++) Assert.True(Vector3.Dot(back[k].Normal, dir) < -0.999f, $"reversed contact {k}: normal {back[k].Normal}");
    }

    public enum Kind { Sphere, Capsule, Box }

    /// <summary>A weightless dynamic body of the given shape, about 0.5 m from its centre to its surface along U.</summary>
    private static SceneObject Body(string name, Kind kind, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        switch (kind)
        {
            case Kind.Sphere: o.AddComponent<SphereCollider>(c => c.Radius = 0.5f); break;
            // Lying across U, so its side (0.5 m from the axis) faces the other body.
            case Kind.Capsule:
                o.Transform.Rotation = Rotation.LookRotation(U, Vector3.Normalize(Vector3.Cross(U, Vector3.UnitY)));
                o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; });
                break;
            // Turned so that a face looks along U.
            default:
                o.Transform.Rotation = Rotation.LookRotation(U, Vector3.Normalize(Vector3.Cross(U, Vector3.UnitX)));
                o.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
                break;
        }
        o.AddComponent<PhysicsBody>(b => { b.UseGravity = false; b.FreezeRotation = true; });
        o.AddComponent<Recorder>();
        return o;
    }

    public static TheoryData<Kind, Kind, bool> BodyPairs
    {
        get
        {
            var data = new TheoryData<Kind, Kind, bool>();
            foreach (var (ka, kb) in new[] { (Kind.Sphere, Kind.Sphere), (Kind.Sphere, Kind.Capsule), (Kind.Capsule, Kind.Capsule), (Kind.Sphere, Kind.Box), (Kind.Capsule, Kind.Box), (Kind.Box, Kind.Box) })
                foreach (bool firstMadeFirst in new[] { true, false })   // both orders inside the engine's pair
                    data.Add(ka, kb, firstMadeFirst);
            return data;
        }
    }

    private static (SceneObject A, SceneObject B) MakePair(Kind ka, Kind kb, bool aFirst, float gap)
    {
        // A sits on the +U side of B; their surfaces are `gap` apart (negative: overlapping).
        var at = (1f + gap) * U;
        if (aFirst)
        {
            var a = Body("A", ka, at);
            return (a, Body("B", kb, Vector3.Zero));
        }
        var b = Body("B", kb, Vector3.Zero);
        return (Body("A", ka, at), b);
    }

    [Theory]
    [MemberData(nameof(BodyPairs))]
    public void Overlapping_bodies_are_pushed_apart_along_the_line_between_them(Kind ka, Kind kb, bool aFirst)
    {
        using var w = new PhysicsFixture();
        var (a, b) = MakePair(ka, kb, aFirst, gap: -0.2f);
        var a0 = a.Transform.Position;
        w.Step(40);
        var da = a.Transform.Position - a0;
        var db = b.Transform.Position;
        Assert.True(Vector3.Dot(da, U) > 0.08f, $"A moved {da}: not away from B");
        Assert.True(Vector3.Dot(db, U) < -0.08f, $"B moved {db}: not away from A");
        // Equal masses: each takes half of the push.
        Assert.True(Vector3.Distance(da, -db) < 0.02f, $"A moved {da}, B moved {db}");
        float apart = Vector3.Dot(a.Transform.Position - b.Transform.Position, U);
        Assert.True(apart > 1f - 0.01f, $"still {1f - apart} m into each other");
    }

    [Theory]
    [MemberData(nameof(BodyPairs))]
    public void Bodies_meeting_head_on_stop_at_the_contact_and_each_side_is_told_which_way_it_was_pushed(Kind ka, Kind kb, bool aFirst)
    {
        using var w = new PhysicsFixture();
        var (a, b) = MakePair(ka, kb, aFirst, gap: 0.3f);
        var va = a.GetComponent<PhysicsBody>()!;
        var vb = b.GetComponent<PhysicsBody>()!;
        va.Velocity = -2f * U;
        vb.Velocity = 2f * U;
        for (int i = 0; i < 40; i++)
        {
            w.Step();
            float apart = Vector3.Dot(a.Transform.Position - b.Transform.Position, U);
            Assert.True(apart > 1f - 0.02f, $"step {i}: {1f - apart} m into each other");
        }
        // No bounce: the approach was stopped, and nothing pulls them back together.
        Assert.True(Vector3.Dot(va.Velocity - vb.Velocity, U) > -0.01f, $"still closing at {va.Velocity - vb.Velocity}");
        Assert.True(Vector3.Dot(a.Transform.Position - b.Transform.Position, U) < 1.05f);

        var ra = a.GetComponent<Recorder>()!;
        var rb = b.GetComponent<Recorder>()!;
        Assert.Equal(["CollisionEnter:B"], ra.Events);
        Assert.Equal(["CollisionEnter:A"], rb.Events);
        Collision ca = ra.Collisions[0], cb = rb.Collisions[0];
        Assert.Same(b.GetComponent<Collider>(), ca.Collider);
        Assert.Same(a.GetComponent<Collider>(), cb.Collider);
        Assert.NotEmpty(ca.Contacts);
        Assert.Equal(ca.ContactCount, cb.ContactCount);
        for (int k = 0; k < ca.ContactCount; k++)
        {
            ContactPoint pa = ca.GetContact(k), pb = cb.GetContact(k);
            Assert.True(Vector3.Dot(pa.Normal, U) > 0.999f, $"A's normal {pa.Normal} does not point from B towards A");
            Assert.True(Vector3.Dot(pb.Normal, U) < -0.999f, $"B's normal {pb.Normal} does not point from A towards B");
            Assert.Equal(pa.Point, pb.Point);
            Assert.Equal(pa.Separation, pb.Separation);
            Assert.True(pa.Separation < 0.3f + 1e-3f, $"separation {pa.Separation}");
            // The point lies between the two bodies, across the gap that was closing.
            float along = Vector3.Dot(pa.Point - b.Transform.Position, U);
            Assert.InRange(along, 0.45f, 0.75f);
        }
        // The impulse pushed each side away from the other; the velocity is each side's own, before the contact.
        Assert.True(Vector3.Dot(ca.Impulse, U) > 0.2f && Vector3.Cross(ca.Impulse, U).Length() < 1e-3f, $"A's impulse {ca.Impulse}");
        Assert.True(Vector3.Distance(ca.Impulse, -cb.Impulse) < 1e-4f, $"impulses {ca.Impulse} and {cb.Impulse}");
        Assert.True(Vector3.Distance(ca.RelativeVelocity, -4f * U) < 0.05f, $"A's relative velocity {ca.RelativeVelocity}");
        Assert.True(Vector3.Distance(cb.RelativeVelocity, 4f * U) < 0.05f, $"B's relative velocity {cb.RelativeVelocity}");
    }
}
