namespace Aquila.Game.Flight;

/// <summary>The two kinds of rising air: a column over warm ground, or a band along a slope the wind climbs.</summary>
public enum RisingAirKind { Thermal, Ridge }

/// <summary>
/// Rising air in the world: a thermal (a vertical column round this object's position) or ridge
/// lift (a band from this object's position to <see cref="RidgeEnd"/>). A flying eagle inside is
/// carried up with the air, fastest in the core and fading to nothing at the edge, below
/// <see cref="Base"/> and over the last <see cref="FadeHeight"/> metres below <see cref="Top"/>.
/// The air moves the body without touching its velocity, so the flight model still flies it
/// through the air as before: a glide that sinks 2 m/s in still air climbs 2 m/s in a 4 m/s
/// thermal, and circling in one climbs without a wing beat until the air stops rising.
/// </summary>
public sealed class RisingAir : Behaviour
{
    public RisingAirKind Kind = RisingAirKind.Thermal;
    /// <summary>Radius of a thermal, or half the width of a ridge band (metres).</summary>
    public float Radius = 60f;
    /// <summary>Ridge lift: the far end of the band's centre line (only X and Z count).</summary>
    public Vector3 RidgeEnd;
    /// <summary>World heights between which the air rises.</summary>
    public float Base, Top = 300f;
    public float FadeHeight = 60f;
    /// <summary>Speed of the rising air in the core, m/s.</summary>
    public float Strength = 4f;

    [NonSerialized] private FreeFlight? flyer;
    [NonSerialized] private float nextSearch;

    /// <summary>The speed at which the air rises at a world point (0 outside the volume).</summary>
    public float LiftAt(Vector3 p)
    {
        if (p.Y < Base || p.Y >= Top) return 0f;
        var o = Transform.Position;
        float d = Kind == RisingAirKind.Thermal
            ? new Vector2(p.X - o.X, p.Z - o.Z).Length()
            : DistanceToSegment(new Vector2(p.X, p.Z), new Vector2(o.X, o.Z), new Vector2(RidgeEnd.X, RidgeEnd.Z));
        if (d >= Radius) return 0f;
        // Full strength in the inner half, easing to nothing at the edge.
        float across = Mathx.SmoothStep(0f, 1f, (Radius - d) / (Radius * 0.5f));
        float height = FadeHeight > 0f ? Mathx.Clamp01((Top - p.Y) / FadeHeight) : 1f;
        return Strength * across * Mathx.SmoothStep(0f, 1f, height);
    }

    /// <summary>Horizontal centre of the volume (the middle of a ridge band).</summary>
    public Vector3 Centre => Kind == RisingAirKind.Thermal ? Transform.Position : (Transform.Position + RidgeEnd) * 0.5f;

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-6f ? Mathx.Clamp01(Vector2.Dot(p - a, ab) / len2) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    public override void FixedUpdate()
    {
        if (flyer == null || !flyer.SceneObject.ActiveInHierarchy)
        {
            // Looked up at most twice a second, so a scene without an eagle costs nothing.
            if (GameTime.Time < nextSearch) return;
            nextSearch = GameTime.Time + 0.5f;
            flyer = SceneObject.FindWithTag("Player")?.GetComponent<FreeFlight>();
            if (flyer == null) return;
        }
        // Only a flying eagle rides the air: walking or perched it stays where it stands.
        if (!flyer.isFlying()) return;
        var body = flyer.rigidbody;
        float lift = LiftAt(body.Position);
        if (lift > 0f) body.Position += new Vector3(0f, lift * GameTime.DeltaTime, 0f);
    }
}
