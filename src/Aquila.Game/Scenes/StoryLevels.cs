namespace Aquila.Game.Scenes;

/// <summary>One story level: where it is played, what it asks for and what else roams there.</summary>
public sealed record StoryLevel(
    int Index,
    string Place,
    string Hint,
    Vector2 Centre,
    /// <summary>Creature numbers counted as kind 1 and kind 2 at this level.</summary>
    int Kind1,
    int Kind2,
    int Count1,
    int Count2,
    /// <summary>Pool positions of extra prey and hostiles roaming the area (not targets).</summary>
    int[] Extras,
    /// <summary>How hard the level's creatures fight: what the scene gives their templates.</summary>
    StoryTuning Tuning,
    /// <summary>The hour the level is played at; null: the story's late afternoon.</summary>
    float? Hour = null)
{
    public int Total => Count1 + Count2;
    public int Number => Index + 1;
}

/// <summary>
/// The twenty-one story levels. Each plays in its own part of the world, so consecutive levels
/// feel different; targets grow from one of each kind to twenty, and hostiles that shoot back
/// join from the second level on.
/// </summary>
public static class StoryLevels
{
    public const int Count = 21;

    /// <summary>Creature number held by each pool position of the story scene's pooler.</summary>
    public static readonly int[] PoolCreature =
    [
        2,  // 0  boar (target)
        3,  // 1  zebra
        10, // 2  rabbit
        14, // 3  stag (target)
        16, // 4  bear (target)
        15, // 5  troll (target)
        17, // 6  wild dog (target)
        4,  // 7  pterosaur
        9,  // 8  lion
        8,  // 9  buffalo
        11, // 10 monkey
        1,  // 11 rhino (target)
        18, // 12 tiger
        12, // 13 horned dinosaur
        13, // 14 elephant (target)
        17, // 15 wild dogs roaming where they are not hunted (pool 6 holds the last level's many)
        16, // 16 bears roaming where they are not hunted (pool 4 likewise)
    ];

    /// <summary>Pool positions from here on hold roamers only: kinds with a target pool of their own elsewhere.</summary>
    public const int FirstRoamingPool = 15;

    /// <summary>The pool position that holds a creature number as a target (the first of its kind).</summary>
    public static int PoolOf(int creature) => Array.IndexOf(PoolCreature, creature);

    /// <summary>Kind 1 and kind 2 of each level, as the kill credit counts them.</summary>
    public static (int Kind1, int Kind2) Targets(int level) => level switch
    {
        0 or 8 or 10 or 18 => (14, 2),
        1 or 11 => (15, 13),
        2 or 12 or 20 => (16, 17),
        3 => (14, 1),
        4 => (14, 13),
        5 or 15 => (2, 15),
        6 or 16 => (16, 1),
        7 => (17, 15),
        9 or 19 => (15, 16),
        13 => (1, 14),
        14 => (13, 14),
        17 => (17, 14),
        _ => (0, 0),
    };

    private static readonly (string Place, string Hint, float X, float Z, int[] Extras)[] places =
    [
        ("Home meadow", "A stag and a boar graze near the nest tree. An easy first hunt.", 60, 60, []),
        ("River bend", "Trolls guard the elephants by the river. They throw rocks: keep moving.", -130, 30, [9]),
        ("Lake shore", "Bears fish on the south shore and wild dogs hunt there too.", -210, -190, [10]),
        ("Eastern cliffs", "Stags and rhinos below the cliff face.", 330, -150, [7, 2]),
        ("Pine forest", "Stags and elephants in the western forest.", -260, 160, [15, 8]),
        ("Snowy peaks", "Boars dig in the snow, trolls watch from the rocks.", 20, 400, [10, 13]),
        ("South meadows", "Bears and rhinos roam the open south.", 110, -320, [7, 15]),
        ("The gorge", "Where the river cuts the cliffs: dogs and trolls.", 310, 10, [7, 8]),
        ("West valley", "Stags and boars along the western river.", -410, 10, [5, 7, 15]),
        ("High pass", "Trolls and bears hold the pass between the peaks.", -200, 380, [7, 13]),
        ("Lakeside", "The reeds of the lake hide stags and boars.", -400, -170, [15, 7]),
        ("Cliff terrace", "Trolls and elephants on the high terrace.", 420, -300, [9, 16]),
        ("Northern forest", "Bears and wild dogs under the pines.", 200, 300, [7, 10]),
        ("River delta", "Rhinos and stags where the river widens.", 150, -40, [16, 2]),
        ("The summit", "Elephants and stags on the highest slopes.", 110, 470, [7, 15]),
        ("Meadow hills", "Boars and trolls in the rolling south hills.", -60, -400, [7]),
        ("East terrace", "Bears and rhinos on the eastern heights.", 420, 200, [5, 15]),
        ("Lake's end", "Wild dogs and stags at the far end of the lake.", -300, -440, [16, 10]),
        ("Valley floor", "Stags and boars in the middle of the valley.", -250, -40, [5, 7]),
        ("The great hunt", "Trolls and bears gather round the nest tree. Defend your home.", 70, 230, [8, 15]),
        ("Final peaks", "The last stand: bears and wild dogs in the far north-west.", -400, 420, [13]),
    ];

    public static readonly StoryLevel[] All = Build();

    private static StoryLevel[] Build()
    {
        var list = new StoryLevel[Count];
        for (int i = 0; i < Count; i++)
        {
            var (k1, k2) = Targets(i);
            var p = places[i];
            // Up to level + 1 of each kind live in the level's pools; the last level keeps its pools' own size.
            int cap = i < 20 ? i + 1 : LastLevelPoolSize;
            int c1 = Math.Min(cap, 1 + (i + 1) / 2), c2 = Math.Min(cap, 1 + i / 2);
            list[i] = new StoryLevel(i, p.Place, p.Hint, new Vector2(p.X, p.Z), k1, k2, c1, c2, p.Extras, StoryTuning.For(i));
        }
        return list;
    }

    /// <summary>What the objective calls a number of creatures of a kind ("1 stag", "3 bears").</summary>
    public static string CreatureName(int creature, int count)
    {
        var (one, many) = creature switch
        {
            1 => ("rhino", "rhinos"),
            2 => ("boar", "boars"),
            13 => ("elephant", "elephants"),
            14 => ("stag", "stags"),
            15 => ("troll", "trolls"),
            16 => ("bear", "bears"),
            17 => ("wild dog", "wild dogs"),
            _ => ("creature", "creatures"),
        };
        return count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + (count == 1 ? one : many);
    }

    /// <summary>The pool size the scene gives every pool; the last level, which sizes none, plays with it.</summary>
    public const int LastLevelPoolSize = 12;
}
