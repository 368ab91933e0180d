/*
 * Lists the ten hunts as an ordered table of records that other code reads by position.
 * HuntSelectionScene walks All from first to last, builds one card for each entry and looks its
 * animal up by Kind. Since it pairs entry i with its own title and press handler i, a change of
 * order or length here has to be matched there.
 */
namespace Aquila.Game.Scenes;

/// <summary>What each animal hunt holds: its animal, herd, catches needed, who waits to be won and its texts.</summary>
public sealed record HuntPlan(int Kind, string Animal, int Herd, int MinCatch, bool Partner, string Objective, params (int Entry, string Text)[] FollowUps)
{
    /// <summary>
    /// Kind is not the position: Zebra stands at index 0 but has Kind 3. MinCatch must agree with
    /// the wording, as with Pig, whose 3 matches "three pigs" and whose two follow-ups speak of one
    /// and then two pigs in the nest. A hunt given no follow-up gets an empty array, not null.
    /// </summary>
    public static readonly HuntPlan[] All =
    [
        new(3, "Zebra", 5, 1, true, "Your partner waits on the hill across the river. Fly to her, win her heart and lead her home to the nest.",
            (1, "She is watching you! Hold LOVE until her heart is full.")),
        new(7, "Sheep", 5, 1, false, "Catch a sheep: stoop on it with DIVE and strike with ATTACK. Call your fledgling (hold CALL) and fly home."),
        new(10, "Rabbit", 6, 2, false, "Bring two rabbits to the nest: stoop, strike with ATTACK, call your fledgling with CALL and fly home with each.",
            (3, "One rabbit is in the nest! Catch another, call your fledgling and fly home.")),
        new(22, "Pig", 5, 3, false, "The nest is hungry: bring home three pigs, calling your fledgling (CALL) before each flight home.",
            (4, "One pig in the nest. Catch two more!"), (5, "Two pigs in the nest. One more!")),
        new(14, "Stag", 4, 2, true, "Your partner waits by the stags. Reach her, then strike a stag down and carry its share home, twice.",
            (6, "One share is in the nest. Strike down another stag!")),
        new(13, "Elephant", 2, 1, false, "Strike the elephant from above until it falls, carry its share home and call your fledgling (CALL) on the way."),
        new(23, "Hippo", 2, 1, false, "Strike the hippo from above until it falls, carry its share home and call your fledgling (CALL) on the way."),
        new(16, "Bear", 2, 1, false, "The bear throws stones! Strike it from above until it falls, then call your fledgling (CALL) and carry its share home."),
        new(2, "Boar", 4, 1, false, "Catch a wild boar: stoop on it and strike with ATTACK. Call your fledgling (hold CALL) and fly home."),
        new(1, "Rhino", 2, 1, false, "Strike the rhino from above until it falls, carry its share home and call your fledgling (CALL) on the way."),
    ];
}
