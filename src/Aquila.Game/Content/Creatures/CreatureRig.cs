namespace Aquila.Game.Content.Creatures;

/// <summary>
/// Where a creature's parts sit, worked out from its kind's proportions: the model builder puts
/// the parts there and the clips pose them from there. Positions are local to the part's parent
/// ("Body" under the model root; legs, neck, tail and wings under "Body"; "Head" under "Neck").
/// </summary>
public sealed class CreatureRig
{
    public CreatureRig(CreatureKind k)
    {
        Kind = k;
        float sink = k.Lift;
        switch (k.Plan)
        {
            case BodyPlan.Quadruped:
            {
                float w = k.BodyWidth;
                Body = new Vector3(0, k.Leg + k.Depth * 0.5f - sink, 0);
                float hipY = -k.Depth * 0.3f;
                LegLength = k.Leg + k.Depth * 0.2f;
                Legs =
                [
                    ("LegFL", new Vector3(-w * 0.3f, hipY, k.Length * 0.34f)), ("LegFR", new Vector3(w * 0.3f, hipY, k.Length * 0.34f)),
                    ("LegBL", new Vector3(-w * 0.3f, hipY, -k.Length * 0.34f)), ("LegBR", new Vector3(w * 0.3f, hipY, -k.Length * 0.34f)),
                ];
                LegRadius = MathF.Max(0.035f, MathF.Min(w, k.Depth) * 0.19f);
                Neck = new Vector3(0, k.Depth * 0.18f, k.Length * 0.42f);
                Tail = new Vector3(0, k.Depth * 0.25f, -k.Length * 0.48f);
                LyingHeight = w * 0.5f;
                break;
            }
            case BodyPlan.Biped when k.Upright:
            {
                float w = k.BodyWidth;
                Body = new Vector3(0, k.Leg - sink, 0);
                LegLength = k.Leg;
                Legs = [("LegL", new Vector3(-w * 0.25f, 0, 0)), ("LegR", new Vector3(w * 0.25f, 0, 0))];
                LegRadius = w * 0.13f;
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
                LegLength = k.Leg - k.Depth * 0.15f;
                Legs = [("LegL", new Vector3(-w * 0.32f, -k.Depth * 0.15f, -k.Length * 0.08f)), ("LegR", new Vector3(w * 0.32f, -k.Depth * 0.15f, -k.Length * 0.08f))];
                LegRadius = MathF.Max(0.05f, w * 0.16f);
                Arms = [("ArmL", new Vector3(-w * 0.38f, -k.Depth * 0.05f, k.Length * 0.36f)), ("ArmR", new Vector3(w * 0.38f, -k.Depth * 0.05f, k.Length * 0.36f))];
                ArmLength = k.Depth * 0.55f;
                Neck = new Vector3(0, k.Depth * 0.15f, k.Length * 0.44f);
                Tail = new Vector3(0, k.Depth * 0.05f, -k.Length * 0.45f);
                LyingHeight = w * 0.5f;
                break;
            }
            default:
            {
                Body = new Vector3(0, k.Leg + k.Depth * 0.5f - sink, 0);
                LegLength = k.Leg + k.Depth * 0.2f;
                float w = k.Depth * 0.9f;
                Legs = [("LegL", new Vector3(-w * 0.25f, -k.Depth * 0.3f, -k.Length * 0.15f)), ("LegR", new Vector3(w * 0.25f, -k.Depth * 0.3f, -k.Length * 0.15f))];
                LegRadius = 0.04f;
                Wings = [("WingL", new Vector3(-w * 0.4f, k.Depth * 0.2f, k.Length * 0.12f)), ("WingR", new Vector3(w * 0.4f, k.Depth * 0.2f, k.Length * 0.12f))];
                WingHalf = k.Width * 0.25f;
                Neck = new Vector3(0, k.Depth * 0.15f, k.Length * 0.45f);
                Tail = new Vector3(0, 0, -k.Length * 0.45f);
                LyingHeight = w * 0.5f;
                break;
            }
        }
        float rise = k.NeckRise * MathF.PI / 180f;
        NeckDirection = k.Upright ? Vector3.UnitY : new Vector3(0, MathF.Sin(rise), MathF.Cos(rise));
        Head = NeckDirection * k.Neck;
    }

    public CreatureKind Kind { get; }
    /// <summary>Rest position of "Body" under the model root.</summary>
    public Vector3 Body { get; }
    public (string Name, Vector3 Pivot)[] Legs { get; } = [];
    public (string Name, Vector3 Pivot)[] Arms { get; } = [];
    public (string Name, Vector3 Pivot)[] Wings { get; } = [];
    public float LegLength { get; }
    public float LegRadius { get; }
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
}
