using Aquila.Platform.Rendering;

namespace Aquila.Game.Content.Creatures;

/// <summary>The three skeletons the creature builder knows.</summary>
public enum BodyPlan
{
    /// <summary>Four legs, a level body, a neck and head in front and a tail behind.</summary>
    Quadruped,
    /// <summary>Two legs; upright (troll, monkey) or leaning forward over a long tail (dinosaurs).</summary>
    Biped,
    /// <summary>A light body between two long wings.</summary>
    Flyer,
}

/// <summary>How a creature behaves in play.</summary>
public enum CreatureRole
{
    /// <summary>Patrols and flees to its refuge when the eagle comes near.</summary>
    Prey,
    /// <summary>Patrols the ground, charges the eagle and shoots from 25 units.</summary>
    Grounded,
    /// <summary>Flies at the eagle once noticed and shoots from 15 units.</summary>
    Flying,
}

/// <summary>Patterns painted over a creature's coat.</summary>
public enum Marking { None, Stripes, Spots, Rosettes, Patches, Belly }

/// <summary>Extra shapes that make a silhouette read from afar.</summary>
[Flags]
public enum Features
{
    None = 0,
    NoseHorn = 1 << 0,
    Horns = 1 << 1,
    Antlers = 1 << 2,
    Tusks = 1 << 3,
    Trunk = 1 << 4,
    Mane = 1 << 5,
    Hump = 1 << 6,
    Frill = 1 << 7,
    Crest = 1 << 8,
    LongEars = 1 << 9,
    BigEars = 1 << 10,
    Snout = 1 << 11,
    Wool = 1 << 12,
    Bill = 1 << 13,
    Club = 1 << 14,
    Tuft = 1 << 15,
    /// <summary>Soft padded paws (cats, dogs, bears, rabbits) instead of hooves.</summary>
    Paws = 1 << 16,
}

/// <summary>
/// One creature of the bestiary: its number (the kind number the game's rules use), name, role,
/// skeleton, proportions in metres, colours and markings.
/// </summary>
public sealed record CreatureKind
{
    public required int Number { get; init; }
    public required string Name { get; init; }
    public required CreatureRole Role { get; init; }
    public required BodyPlan Plan { get; init; }
    /// <summary>Body length (nose to rump without neck and tail).</summary>
    public required float Length { get; init; }
    /// <summary>Body depth (belly to back).</summary>
    public required float Depth { get; init; }
    /// <summary>Leg length (hip to ground).</summary>
    public required float Leg { get; init; }
    public float Width { get; init; } = -1f;
    public float Neck { get; init; } = 0.3f;
    /// <summary>Neck angle above the horizontal, degrees.</summary>
    public float NeckRise { get; init; } = 35f;
    public float Head { get; init; } = 0.3f;
    public float Tail { get; init; } = 0.4f;
    public float TailThickness { get; init; } = 0.05f;
    /// <summary>Leg thickness against the body's size (1 usual; pillars above, a runner's thin legs below).</summary>
    public float LegGirth { get; init; } = 1f;
    public required Rgba Coat { get; init; }
    public required Rgba Under { get; init; }
    public Rgba Accent { get; init; } = Rgba.FromHex("#2A2420");
    public Marking Marking { get; init; }
    public Features Features { get; init; }
    /// <summary>Health at spawn.</summary>
    public float Health { get; init; } = 100f;
    /// <summary>Patrol speed on the walkable grid.</summary>
    public float WalkSpeed { get; init; } = 2.5f;
    /// <summary>How far the model is raised on spawn (and its feet sunk below its pivot to match).</summary>
    public float Lift { get; init; }
    /// <summary>How the kind is described in the field guide.</summary>
    public string Note { get; init; } = "";

    public bool FightsBack => Role != CreatureRole.Prey;
    public float BodyWidth => Width > 0 ? Width : Depth * 0.8f;
    /// <summary>Upright bipeds (troll, monkey) stand on their legs with the body vertical.</summary>
    public bool Upright { get; init; }
    /// <summary>Height of the top of the creature above the ground (without horns and ears).</summary>
    public float Height => Upright ? Leg + Length + Head : Leg + Depth + MathF.Sin(NeckRise * MathF.PI / 180f) * Neck + Head * 0.5f;
}
