using System.Globalization;
using System.Text;
using Aquila.Platform;

namespace Aquila.Game.Journal;

/// <summary>The figures of one eagle's life, one entry a page of the journal.</summary>
public enum JournalFigure
{
    DistanceFlown, TimeAloft, HighestAltitude, TopDiveSpeed, RisingAirClimb,
    Levels, Hunts, FamilySteps, Photos,
}

/// <summary>
/// The journal of each eagle the player owns, kept in the settings store under keys of its own
/// ("Journal" + the eagle's index + "." + the figure, for example "Journal0.DistanceFlown"; prey
/// and hostiles by kind under "Journal0.Prey.Zebra" and "Journal0.Hostile.Lion", with the kinds
/// met listed in "Journal0.PreyKinds" and "Journal0.HostileKinds"). Distances and heights are
/// metres, times seconds, the dive speed km/h. Counts are written at once (the store saves within
/// a second, atomically); the flight's running figures come in batches from the recorder.
/// </summary>
public static class EagleJournal
{
    public const int Eagles = 4;

    /// <summary>The eagle flown now ("SelectedDragon"; outside 0..3 the first).</summary>
    public static int CurrentEagle
    {
        get
        {
            int e = SettingsStore.GetInt("SelectedDragon");
            return e is >= 0 and < Eagles ? e : 0;
        }
    }

    /// <summary>Whether the player owns eagle <paramref name="eagle"/> (the first always; the others once bought).</summary>
    public static bool Owns(int eagle) => eagle == 0 || (eagle is > 0 and < Eagles && SettingsStore.GetInt("Player_" + (eagle + 1)) == 1);

    private static readonly string[][] keys = BuildKeys();

    private static string[][] BuildKeys()
    {
        var names = Enum.GetNames<JournalFigure>();
        var k = new string[Eagles][];
        for (int e = 0; e < Eagles; e++)
        {
            k[e] = new string[names.Length];
            for (int f = 0; f < names.Length; f++) k[e][f] = Prefix(e) + names[f];
        }
        return k;
    }

    private static string Prefix(int eagle) => "Journal" + eagle.ToString(CultureInfo.InvariantCulture) + ".";

    public static string Key(int eagle, JournalFigure f) => keys[Math.Clamp(eagle, 0, Eagles - 1)][(int)f];

    public static float Get(int eagle, JournalFigure f) => SettingsStore.GetFloat(Key(eagle, f));

    /// <summary>Adds to a running total (a distance, a time, a count).</summary>
    public static void Add(int eagle, JournalFigure f, float amount)
    {
        if (!(amount > 0) || !float.IsFinite(amount)) return;
        SettingsStore.SetFloat(Key(eagle, f), Get(eagle, f) + amount);
    }

    /// <summary>Raises a record (the highest altitude, the top dive speed) when beaten.</summary>
    public static void Record(int eagle, JournalFigure f, float value)
    {
        if (!float.IsFinite(value) || value <= Get(eagle, f)) return;
        SettingsStore.SetFloat(Key(eagle, f), value);
    }

    /// <summary>One more of a count, for the eagle flown now.</summary>
    public static void Count(JournalFigure f) => Add(CurrentEagle, f, 1f);

    public static void PreyCaught(string kind) => CountKind(CurrentEagle, "Prey", kind);

    public static void HostileDrivenOff(string kind) => CountKind(CurrentEagle, "Hostile", kind);

    public static int PreyCount(int eagle, string kind) => SettingsStore.GetInt(Prefix(eagle) + "Prey." + KindName(kind));

    public static int HostileCount(int eagle, string kind) => SettingsStore.GetInt(Prefix(eagle) + "Hostile." + KindName(kind));

    /// <summary>The kinds met so far, in the order first met.</summary>
    public static string[] Kinds(int eagle, string group)
    {
        string list = SettingsStore.GetString(Prefix(eagle) + group + "Kinds");
        return list.Length == 0 ? [] : list.Split(',');
    }

    private static void CountKind(int eagle, string group, string kind)
    {
        string name = KindName(kind);
        if (name.Length == 0) return;
        string key = Prefix(eagle) + group + "." + name;
        SettingsStore.SetInt(key, SettingsStore.GetInt(key) + 1);
        string listKey = Prefix(eagle) + group + "Kinds";
        string list = SettingsStore.GetString(listKey);
        if (Array.IndexOf(list.Split(','), name) < 0) SettingsStore.SetString(listKey, list.Length == 0 ? name : list + "," + name);
    }

    /// <summary>
    /// A creature's kind from its object's name: its words of letters, one space between them, with
    /// copy marks and numbers gone ("Wild boar(Clone) 2" is "Wild boar").
    /// </summary>
    public static string KindName(string objectName)
    {
        int cut = objectName.IndexOf('(');
        string s = cut >= 0 ? objectName[..cut] : objectName;
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (char.IsAsciiLetter(c)) sb.Append(c);
            else if (sb.Length > 0 && sb[^1] != ' ') sb.Append(' ');
        }
        return sb.ToString().TrimEnd();
    }
}
