/*
 * Holds the table of creature kinds and finds one by number or by name. The table is built once,
 * when the class is first used, and an index by number is then made from it; callers share the
 * same entries. A search by number goes through the index, while a search by name walks the table
 * in order. The entries are data that the animation code turns into movement: WalkSpeed and Role
 * set the speed of a gait, Plan tells a biped from a quadruped, and Depth, Length, Leg and Lift
 * scale or place the body in the clips.
 */
using Aquila.Platform.Rendering;

namespace Aquila.Game.Content.Creatures;

/// <summary>
/// Every creature of the game by kind number. The numbers are the ones the game's rules use:
/// 5, 6 and 12 cry like dinosaurs, 8 is the buffalo, 11 the monkey, 9 and 18 to 21 are big cats
/// (their models are raised 0.55 on spawn), 13 is the tall elephant (raised 1.4), 4 flies, 15 and
/// 17 shoot with the troll's and the dog's sound. 22 and 23 serve the animal hunts.
/// </summary>
public static class Bestiary
{
    /// <summary>
    /// Keeps the colour literals in the table short. Being a method, it can be called while the
    /// static fields are still being filled, wherever it stands in the class. Its calls run inside
    /// the initializer of All, so an exception thrown while a colour is read would not surface as a
    /// plain error at that entry: it would reach the first user of the class wrapped in a
    /// TypeInitializationException, and later uses would fail the same way.
    /// </summary>
    private static Rgba C(string hex) => Rgba.FromHex(hex);

    /// <summary>
    /// The numbers run from 1 to 23 in order and without gaps, so kind n sits at index n - 1, yet
    /// Find relies on Number and not on position. A new kind needs an unused number, and a name of
    /// its own too, since a search by name stops at the first match. A property left out keeps the
    /// default of CreatureKind. Sizes act as factors in the clips: the rhino's Depth of 1.25 lifts
    /// its body by 0.375 (0.3 of it) as it rears in WalkerClips. Role Grounded, on 15 to 17, gives
    /// a run speed of 5 where other roles get 4.5.
    /// </summary>
    public static IReadOnlyList<CreatureKind> All { get; } =
    [
        new() { Number = 1, Name = "Rhino", Role = CreatureRole.Prey, Plan = BodyPlan.Quadruped, Length = 2.6f, Depth = 1.25f, Leg = 0.64f, Width = 1.15f,
            Neck = 0.25f, NeckRise = 5f, Head = 0.75f, Tail = 0.4f, Coat = C("#8E8A86"), Under = C("#6C6864"), Accent = C("#E6DDCB"),
            Features = Features.NoseHorn | Features.BigEars | Features.Hump, LegGirth = 1.25f, Health = 120f, WalkSpeed = 2.2f, Note = "Heavy grazer with a horn on its nose." },
        new() { Number = 2, Name = "Wild boar", Role = CreatureRole.Prey, Plan = BodyPlan.Quadruped, Length = 1.2f, Depth = 0.62f, Leg = 0.3f,
            Neck = 0.12f, NeckRise = 0f, Head = 0.45f, Tail = 0.2f, TailThickness = 0.02f, Coat = C("#5A4636"), Under = C("#3E3026"), Accent = C("#EFE8D8"),
            Features = Features.Tusks | Features.Tuft | Features.Snout, Note = "Bristly forest pig with white tusks." },
        new() { Number = 3, Name = "Zebra", Role = CreatureRole.Prey, Plan = BodyPlan.Quadruped, Length = 1.7f, Depth = 0.8f, Leg = 0.76f,
            Neck = 0.75f, NeckRise = 50f, Head = 0.55f, Tail = 0.6f, TailThickness = 0.03f, Coat = C("#F2F0EA"), Under = C("#E2DFD6"), Accent = C("#1C1C1C"),
            Marking = Marking.Stripes, Features = Features.Mane, LegGirth = 0.85f, WalkSpeed = 2.8f, Note = "Striped grazer of the open plains." },
        new() { Number = 4, Name = "Pterosaur", Role = CreatureRole.Flying, Plan = BodyPlan.Flyer, Length = 1.1f, Depth = 0.42f, Leg = 0.35f, Width = 5.2f,
            Neck = 0.55f, NeckRise = 20f, Head = 0.8f, Tail = 0.45f, TailThickness = 0.03f, Coat = C("#7A5C8E"), Under = C("#DCCDB4"), Accent = C("#D9534F"),
            Features = Features.Crest, Note = "Leathery flyer that spits fire from the sky." },
        new() { Number = 5, Name = "Small raptor", Role = CreatureRole.Prey, Plan = BodyPlan.Biped, Length = 1.0f, Depth = 0.5f, Leg = 0.75f,
            Neck = 0.42f, NeckRise = 45f, Head = 0.42f, Tail = 1.4f, TailThickness = 0.12f, Coat = C("#6E8B3D"), Under = C("#D1C98F"), Accent = C("#33401D"),
            Marking = Marking.Stripes, WalkSpeed = 3f, Note = "Quick little dinosaur, more scared than scary." },
        new() { Number = 6, Name = "Duck-billed dinosaur", Role = CreatureRole.Prey, Plan = BodyPlan.Biped, Length = 2.3f, Depth = 1.2f, Leg = 1.5f,
            Neck = 0.8f, NeckRise = 40f, Head = 0.75f, Tail = 2.5f, TailThickness = 0.3f, Coat = C("#4F7F8C"), Under = C("#D6CFA8"), Accent = C("#E07B39"),
            Features = Features.Bill | Features.Crest, Health = 120f, WalkSpeed = 2.2f, Note = "Gentle giant with a crested head and a flat bill." },
        new() { Number = 7, Name = "Sheep", Role = CreatureRole.Prey, Plan = BodyPlan.Quadruped, Length = 1.0f, Depth = 0.65f, Leg = 0.34f, Width = 0.62f,
            Neck = 0.22f, NeckRise = 30f, Head = 0.32f, Tail = 0.15f, TailThickness = 0.05f, Coat = C("#F1EDE4"), Under = C("#DCD5C6"), Accent = C("#2E2A28"),
            Features = Features.Wool | Features.LongEars, Note = "Woolly and easy to spot on green grass." },
        new() { Number = 8, Name = "Buffalo", Role = CreatureRole.Prey, Plan = BodyPlan.Quadruped, Length = 2.3f, Depth = 1.25f, Leg = 0.64f, Width = 1.05f,
            Neck = 0.3f, NeckRise = 10f, Head = 0.6f, Tail = 0.65f, TailThickness = 0.03f, Coat = C("#4A3A31"), Under = C("#2F241F"), Accent = C("#D8D0C0"), LegGirth = 0.85f,
            Features = Features.Horns | Features.Hump | Features.Tuft, Health = 120f, Note = "Dark, humped and sweeping-horned." },
        new() { Number = 9, Name = "Lion", Role = CreatureRole.Prey, Plan = BodyPlan.Quadruped, Length = 1.8f, Depth = 0.75f, Leg = 0.56f,
            Neck = 0.3f, NeckRise = 25f, Head = 0.46f, Tail = 0.9f, Coat = C("#C9953F"), Under = C("#E6C585"), Accent = C("#6B3F1D"),
            Features = Features.Mane | Features.Tuft | Features.Paws, Lift = 0.55f, WalkSpeed = 2.6f, Note = "Golden cat with a dark mane; roars when it runs." },
        new() { Number = 10, Name = "Rabbit", Role = CreatureRole.Prey, Plan = BodyPlan.Quadruped, Length = 0.42f, Depth = 0.3f, Leg = 0.1f,
            Neck = 0.05f, NeckRise = 40f, Head = 0.2f, Tail = 0.07f, TailThickness = 0.05f, Coat = C("#A8896B"), Under = C("#F1E9DC"), Accent = C("#F5F0E8"),
            Features = Features.LongEars | Features.Paws, Health = 40f, WalkSpeed = 3f, Note = "Small and quick; a snack for an eagle." },
        new() { Number = 11, Name = "Monkey", Role = CreatureRole.Prey, Plan = BodyPlan.Biped, Upright = true, Length = 0.55f, Depth = 0.4f, Leg = 0.4f,
            Neck = 0.05f, Head = 0.3f, Tail = 0.7f, TailThickness = 0.04f, Coat = C("#7A5232"), Under = C("#DDBA8F"), Accent = C("#E8C9A2"),
            Features = Features.BigEars, Health = 60f, WalkSpeed = 2.6f, Note = "Chattering climber with a long curling tail." },
        new() { Number = 12, Name = "Horned dinosaur", Role = CreatureRole.Prey, Plan = BodyPlan.Quadruped, Length = 2.8f, Depth = 1.4f, Leg = 0.68f, Width = 1.3f,
            Neck = 0.2f, NeckRise = 5f, Head = 1.0f, Tail = 1.5f, TailThickness = 0.28f, Coat = C("#8A6F4B"), Under = C("#CDB98F"), Accent = C("#EDE3CC"),
            Features = Features.Frill | Features.Horns | Features.NoseHorn, Health = 140f, WalkSpeed = 2f, Note = "Three horns and a great bony frill." },
        new() { Number = 13, Name = "Elephant", Role = CreatureRole.Prey, Plan = BodyPlan.Quadruped, Length = 3.0f, Depth = 1.8f, Leg = 1.2f, Width = 1.6f,
            Neck = 0.2f, NeckRise = 10f, Head = 1.05f, Tail = 0.8f, TailThickness = 0.04f, Coat = C("#8F8C8A"), Under = C("#726E6A"), Accent = C("#EEE7D6"),
            Features = Features.Trunk | Features.BigEars | Features.Tusks, LegGirth = 1.5f, Lift = 1.4f, Health = 150f, WalkSpeed = 2f, Note = "The tallest of all: trunk, tusks and great ears." },
        new() { Number = 14, Name = "Stag", Role = CreatureRole.Prey, Plan = BodyPlan.Quadruped, Length = 1.6f, Depth = 0.75f, Leg = 0.8f,
            Neck = 0.65f, NeckRise = 55f, Head = 0.45f, Tail = 0.15f, TailThickness = 0.05f, Coat = C("#8B5A2B"), Under = C("#EADBC0"), Accent = C("#D9C39B"),
            Marking = Marking.Belly, Features = Features.Antlers, LegGirth = 0.75f, WalkSpeed = 2.8f, Note = "Proud deer with branching antlers and a pale rump." },
        new() { Number = 15, Name = "Troll", Role = CreatureRole.Grounded, Plan = BodyPlan.Biped, Upright = true, Length = 1.3f, Depth = 0.9f, Leg = 0.95f, Width = 1.0f,
            Neck = 0.1f, Head = 0.62f, Tail = 0f, Coat = C("#6F8F6A"), Under = C("#8FA889"), Accent = C("#5A4330"),
            Features = Features.Tusks | Features.BigEars, Health = 120f, WalkSpeed = 2.2f, Note = "Hurls glowing rocks at anything that flies near." },
        new() { Number = 16, Name = "Bear", Role = CreatureRole.Grounded, Plan = BodyPlan.Quadruped, Length = 1.9f, Depth = 1.0f, Leg = 0.56f, Width = 0.95f,
            Neck = 0.3f, NeckRise = 15f, Head = 0.55f, Tail = 0.12f, TailThickness = 0.08f, Coat = C("#5B3A24"), Under = C("#45301E"), Accent = C("#C9A882"),
            Features = Features.Hump | Features.Paws, Health = 120f, WalkSpeed = 2.2f, Note = "Shaggy and angry; throws stones when it rears up." },
        new() { Number = 17, Name = "Wild dog", Role = CreatureRole.Grounded, Plan = BodyPlan.Quadruped, Length = 0.95f, Depth = 0.45f, Leg = 0.44f,
            Neck = 0.3f, NeckRise = 35f, Head = 0.34f, Tail = 0.42f, TailThickness = 0.04f, Coat = C("#A57C4A"), Under = C("#EAD9B9"), Accent = C("#2B231C"),
            Marking = Marking.Patches, Features = Features.BigEars | Features.Paws, LegGirth = 0.85f, WalkSpeed = 3f, Note = "Blotched pack hunter; barks and spits fire." },
        new() { Number = 18, Name = "Tiger", Role = CreatureRole.Prey, Plan = BodyPlan.Quadruped, Length = 2.0f, Depth = 0.8f, Leg = 0.56f,
            Neck = 0.3f, NeckRise = 20f, Head = 0.48f, Tail = 1.0f, Coat = C("#E08A2E"), Under = C("#F5EBDD"), Accent = C("#1E1A16"),
            Marking = Marking.Stripes, Features = Features.Paws, Lift = 0.55f, WalkSpeed = 2.6f, Note = "Orange with black stripes; roars when it runs." },
        new() { Number = 19, Name = "Leopard", Role = CreatureRole.Prey, Plan = BodyPlan.Quadruped, Length = 1.5f, Depth = 0.6f, Leg = 0.44f,
            Neck = 0.28f, NeckRise = 20f, Head = 0.38f, Tail = 0.95f, TailThickness = 0.04f, Coat = C("#D9B25E"), Under = C("#F2E7CD"), Accent = C("#2E241A"),
            Marking = Marking.Rosettes, Features = Features.Paws, Lift = 0.55f, WalkSpeed = 2.6f, Note = "Spotted with rosettes; roars when it runs." },
        new() { Number = 20, Name = "Cheetah", Role = CreatureRole.Prey, Plan = BodyPlan.Quadruped, Length = 1.4f, Depth = 0.5f, Leg = 0.64f, Width = 0.38f,
            Neck = 0.3f, NeckRise = 25f, Head = 0.32f, Tail = 0.85f, TailThickness = 0.035f, Coat = C("#E2C27A"), Under = C("#F5EDDA"), Accent = C("#1E1A16"),
            Marking = Marking.Spots, Features = Features.Paws, LegGirth = 0.75f, Lift = 0.55f, WalkSpeed = 3f, Note = "Slender, long-legged and fast; small black spots." },
        new() { Number = 21, Name = "Lioness", Role = CreatureRole.Prey, Plan = BodyPlan.Quadruped, Length = 1.7f, Depth = 0.68f, Leg = 0.52f,
            Neck = 0.32f, NeckRise = 25f, Head = 0.42f, Tail = 0.9f, Coat = C("#CFA25A"), Under = C("#EBD3A4"), Accent = C("#7A4E26"),
            Features = Features.Tuft | Features.Paws, Lift = 0.55f, WalkSpeed = 2.6f, Note = "Sleek hunter without a mane; roars when it runs." },
        new() { Number = 22, Name = "Pig", Role = CreatureRole.Prey, Plan = BodyPlan.Quadruped, Length = 1.1f, Depth = 0.62f, Leg = 0.24f,
            Neck = 0.06f, NeckRise = 0f, Head = 0.4f, Tail = 0.12f, TailThickness = 0.03f, Coat = C("#F0B7A8"), Under = C("#E29A8A"), Accent = C("#D98474"),
            Features = Features.Snout | Features.LongEars, Note = "Pink, round and slow." },
        new() { Number = 23, Name = "Hippo", Role = CreatureRole.Prey, Plan = BodyPlan.Quadruped, Length = 2.9f, Depth = 1.4f, Leg = 0.32f, Width = 1.4f,
            Neck = 0.2f, NeckRise = 5f, Head = 0.95f, Tail = 0.3f, TailThickness = 0.05f, Coat = C("#7E6F7A"), Under = C("#C99A9A"), Accent = C("#E8DCCB"),
            Features = Features.Tusks, LegGirth = 1.25f, Health = 140f, WalkSpeed = 1.8f, Note = "Barrel-bodied river giant with a huge muzzle." },
    ];

    /// <summary>
    /// Must stay below All: static initializers run in textual order, so above it All would still
    /// be null and ToDictionary would throw. ToDictionary also throws on a repeated key, so two
    /// kinds with one number stop the whole class from loading instead of one silently hiding the
    /// other. Find(13) returns the elephant from here; 0 or 24 has no key, and GetValueOrDefault
    /// turns that into null without an exception. Names have no such index: Find("wild DOG")
    /// compares entry by entry, ignoring case but not spaces, and reaches kind 17.
    /// </summary>
    private static readonly Dictionary<int, CreatureKind> ByNumber = All.ToDictionary(k => k.Number);

    /// <summary>The kind with this number, or null.</summary>
    public static CreatureKind? Find(int number) => ByNumber.GetValueOrDefault(number);

    /// <summary>The kind with this name (any case), or null.</summary>
    public static CreatureKind? Find(string name) => All.FirstOrDefault(k => string.Equals(k.Name, name, StringComparison.OrdinalIgnoreCase));
}
