namespace Aquila.Game.Content.Creatures;

/// <summary>
/// Where a creature's parts sit, worked out from its kind's proportions: the model builder puts
/// the parts there and the clips pose them from there. Positions are local to the part's parent
/// ("Body" under the model root; legs, neck, tail and wings under "Body"; "Head" under "Neck";
/// each leg's "_Lower" under the leg, at its knee). The ground is at -<see cref="CreatureKind.Lift"/>
/// in the model's space while the model stands raised, and at 0 once it is lowered at death.
/// </summary>
public sealed class CreatureRig
{
    /// <summary>A leg of two bones: the upper from the hip to the knee, the lower from the knee to the sole.</summary>
    public sealed record Leg(string Name, Vector3 Hip, float Upper, float Lower, bool KneeForward, float Radius)
    {
        public string LowerName => Name + "_Lower";
        public bool Front => Name.Contains('F');
    }

    /// <summary>How far a leg is bent at rest: the hip stands at this share of the leg's full reach.</summary>
    public const float RestReach = 0.93f;

    public CreatureRig(CreatureKind k)
    {
        Kind = k;
        float sink = k.Lift;
        Ground = -sink;
        switch (k.Plan)
        {
            case BodyPlan.Quadruped:
            {
                float w = k.BodyWidth;
                Body = new Vector3(0, k.Leg + k.Depth * 0.5f - sink, 0);
                float hipY = -k.Depth * 0.3f;
                float r = MathF.Max(0.03f, MathF.Min(w, k.Depth) * 0.15f * k.LegGirth);
                float reach = (k.Leg + k.Depth * 0.2f) / RestReach;
                float x = w * 0.3f, z = k.Length * 0.34f;
                Legs =
                [
                    new("LegFL", new Vector3(-x, hipY, z), reach * 0.5f, reach * 0.5f, true, r),
                    new("LegFR", new Vector3(x, hipY, z), reach * 0.5f, reach * 0.5f, true, r),
                    new("LegBL", new Vector3(-x, hipY, -z), reach * 0.5f, reach * 0.5f, false, r),
                    new("LegBR", new Vector3(x, hipY, -z), reach * 0.5f, reach * 0.5f, false, r),
                ];
                Neck = new Vector3(0, k.Depth * 0.18f, k.Length * 0.42f);
                Tail = new Vector3(0, k.Depth * 0.25f, -k.Length * 0.48f);
                // On its side the body rests on its flank, or on the thick tops of its lower legs.
                LyingHeight = MathF.Max(w * 0.5f, x + r * 1.5f);
                break;
            }
            case BodyPlan.Biped when k.Upright:
            {
                float w = k.BodyWidth;
                Body = new Vector3(0, k.Leg - sink, 0);
                float reach = k.Leg / RestReach;
                float r = w * 0.13f * k.LegGirth;
                Legs = [new("LegL", new Vector3(-w * 0.25f, 0, 0), reach * 0.5f, reach * 0.5f, true, r), new("LegR", new Vector3(w * 0.25f, 0, 0), reach * 0.5f, reach * 0.5f, true, r)];
                Arms = [("ArmL", new Vector3(-w * 0.55f, k.Length * 0.85f, 0)), ("ArmR", new Vector3(w * 0.55f, k.Length * 0.85f, 0))];
                ArmLength = k.Length * 0.95f;
                Neck = new Vector3(0, k.Length * 0.95f, 0);
                Tail = new Vector3(0, k.Length * 0.1f, -k.Depth * 0.4f);
                LyingHeight = k.Depth * 0.5f;
                break;
            }
            case BodyPlan.Biped:
            {
                float w = k.BodyWidth;
                Body = new Vector3(0, k.Leg - sink, 0);
                float reach = (k.Leg - k.Depth * 0.15f) / RestReach;
                float r = MathF.Max(0.05f, w * 0.16f * k.LegGirth);
                var hip = new Vector3(w * 0.34f, -k.Depth * 0.15f, -k.Length * 0.08f);
                Legs = [new("LegL", hip with { X = -hip.X }, reach * 0.45f, reach * 0.55f, true, r), new("LegR", hip, reach * 0.45f, reach * 0.55f, true, r)];
                Arms = [("ArmL", new Vector3(-w * 0.38f, -k.Depth * 0.05f, k.Length * 0.36f)), ("ArmR", new Vector3(w * 0.38f, -k.Depth * 0.05f, k.Length * 0.36f))];
                ArmLength = k.Depth * 0.6f;
                Neck = new Vector3(0, k.Depth * 0.15f, k.Length * 0.44f);
                Tail = new Vector3(0, k.Depth * 0.05f, -k.Length * 0.45f);
                // The thick thighs hold the body off the ground a little when it lies on its side.
                LyingHeight = w * 0.5f + r * 0.6f;
                break;
            }
            default:
            {
                Body = new Vector3(0, k.Leg + k.Depth * 0.5f - sink, 0);
                float w = k.Depth * 0.9f;
                float reach = k.Leg + k.Depth * 0.2f;
                Legs = [new("LegL", new Vector3(-w * 0.25f, -k.Depth * 0.3f, -k.Length * 0.15f), reach * 0.5f, reach * 0.5f, false, 0.04f),
                    new("LegR", new Vector3(w * 0.25f, -k.Depth * 0.3f, -k.Length * 0.15f), reach * 0.5f, reach * 0.5f, false, 0.04f)];
                Wings = [("WingL", new Vector3(-w * 0.4f, k.Depth * 0.2f, k.Length * 0.12f)), ("WingR", new Vector3(w * 0.4f, k.Depth * 0.2f, k.Length * 0.12f))];
                WingHalf = k.Width * 0.25f;
                Neck = new Vector3(0, k.Depth * 0.15f, k.Length * 0.45f);
                Tail = new Vector3(0, 0, -k.Length * 0.45f);
                LyingHeight = w * 0.5f;
                Flies = true;
                break;
            }
        }
        float rise = k.NeckRise * MathF.PI / 180f;
        NeckDirection = k.Upright ? Vector3.UnitY : new Vector3(0, MathF.Sin(rise), MathF.Cos(rise));
        Head = NeckDirection * k.Neck;
        TailPoints = k.Upright
            ? [Vector3.Zero, new(0, -0.05f, -k.Tail * 0.4f), new(0, k.Tail * 0.3f, -k.Tail * 0.7f), new(0, k.Tail * 0.55f, -k.Tail * 0.55f)]
            : k.Plan == BodyPlan.Biped
                ? [Vector3.Zero, new(0, -k.Tail * 0.08f, -k.Tail * 0.5f), new(0, -k.Tail * 0.12f, -k.Tail)]
                : [Vector3.Zero, new(0, -k.Tail * 0.35f, -k.Tail * 0.45f), new(0, -k.Tail * 0.8f, -k.Tail * 0.62f)];
    }

    /// <summary>How far the head reaches to either side of its middle (horns, antlers, ears, frill): the height it rests at lying on its side.</summary>
    public float HeadHalfWidth
    {
        get
        {
            var k = Kind;
            float h = k.Head, w = 0.38f;
            if (k.Features.HasFlag(Features.Antlers)) w = 1.05f;
            else if (k.Features.HasFlag(Features.BigEars) && k.Features.HasFlag(Features.Trunk)) w = 0.95f;
            else if (k.Features.HasFlag(Features.Horns) && !k.Features.HasFlag(Features.Frill)) w = 0.85f;
            else if (k.Features.HasFlag(Features.Frill)) w = 0.75f;
            else if (k.Upright && k.Features.HasFlag(Features.BigEars)) w = 0.8f;
            return w * h;
        }
    }

    /// <summary>The tail's curve, from its root under "Tail" to its tip.</summary>
    public Vector3[] TailPoints { get; }

    public CreatureKind Kind { get; }
    /// <summary>Rest position of "Body" under the model root.</summary>
    public Vector3 Body { get; }
    /// <summary>Height of the ground in the model's space while it stands (raised by the kind's lift).</summary>
    public float Ground { get; }
    public Leg[] Legs { get; } = [];
    public (string Name, Vector3 Pivot)[] Arms { get; } = [];
    public (string Name, Vector3 Pivot)[] Wings { get; } = [];
    /// <summary>A flyer's legs dangle below it and never carry it.</summary>
    public bool Flies { get; }
    public float ArmLength { get; }
    /// <summary>Span of one wing segment (inner or outer).</summary>
    public float WingHalf { get; }
    public Vector3 Neck { get; }
    public Vector3 NeckDirection { get; }
    /// <summary>Position of "Head" under "Neck".</summary>
    public Vector3 Head { get; }
    public Vector3 Tail { get; }
    /// <summary>Height of the body's centre above the ground when it lies on its side.</summary>
    public float LyingHeight { get; }

    /// <summary>The bend of a leg standing at rest: its sole on the ground straight below the hip (flyers: hanging, slightly bent).</summary>
    public (float Upper, float Lower) RestAngles(Leg leg)
    {
        if (Flies) return (50f, -30f);
        var hip = Body + leg.Hip;
        return LegIk.Solve(new Vector2(0, Ground - hip.Y), leg.Upper, leg.Lower, leg.KneeForward);
    }
}
