using System.Globalization;
using System.Text;
using Aquila.Platform.UI;

namespace Aquila.Game.Journal;

/// <summary>
/// The journal's pop-up (the main menu and the pause panels): one page for each eagle the player
/// owns, opening on the eagle flown now, with the figures of its life. Opening it takes the
/// flight's unsaved figures first, so the page is up to date.
/// </summary>
public sealed class JournalPage : Behaviour
{
    public Text? EagleName;
    public Text? Names;
    public Text? Values;
    public Text? PageNumber;

    public static readonly string[] EagleNames = ["Bald Eagle", "Golden Eagle", "Harpy Eagle", "Snowy Eagle"];

    private int eagle;

    public int ShownEagle => eagle;

    public override void OnEnable()
    {
        // Over the panel that opened it, whatever was built after it.
        Transform.SetAsLastSibling();
        JournalRecorder.Current?.Flush();
        eagle = EagleJournal.Owns(EagleJournal.CurrentEagle) ? EagleJournal.CurrentEagle : 0;
        Refresh();
    }

    /// <summary>The next (or with -1 the previous) eagle owned.</summary>
    public void Turn(int by)
    {
        for (int i = 1; i <= EagleJournal.Eagles; i++)
        {
            int e = ((eagle + by * i) % EagleJournal.Eagles + EagleJournal.Eagles) % EagleJournal.Eagles;
            if (EagleJournal.Owns(e)) { eagle = e; break; }
        }
        Refresh();
    }

    public void Refresh()
    {
        if (EagleName != null) EagleName.Value = EagleNames[eagle];
        int owned = 0, at = 0;
        for (int e = 0; e < EagleJournal.Eagles; e++)
            if (EagleJournal.Owns(e)) { owned++; if (e == eagle) at = owned; }
        if (PageNumber != null) PageNumber.Value = $"Page {at} of {owned}";
        var (names, values) = Lines(eagle);
        if (Names != null) Names.Value = names;
        if (Values != null) Values.Value = values;
    }

    /// <summary>The page's two columns: what each figure is, and its value.</summary>
    public static (string Names, string Values) Lines(int eagle)
    {
        var c = CultureInfo.InvariantCulture;
        float F(JournalFigure f) => EagleJournal.Get(eagle, f);
        var n = new StringBuilder();
        var v = new StringBuilder();
        void Row(string name, string value) { n.Append(name).Append('\n'); v.Append(value).Append('\n'); }
        float km = F(JournalFigure.DistanceFlown) / 1000f;
        Row("Distance flown", km >= 10 ? km.ToString("0.0", c) + " km" : km.ToString("0.00", c) + " km");
        var aloft = TimeSpan.FromSeconds(F(JournalFigure.TimeAloft));
        Row("Time aloft", string.Create(c, $"{(int)aloft.TotalHours} h {aloft.Minutes:00} min {aloft.Seconds:00} s"));
        Row("Highest above the ground", F(JournalFigure.HighestAltitude).ToString("0", c) + " m");
        Row("Top dive speed", F(JournalFigure.TopDiveSpeed).ToString("0", c) + " km/h");
        Row("Climbed in rising air", F(JournalFigure.RisingAirClimb).ToString("0", c) + " m");
        Row("Prey caught", Kinds(eagle, "Prey", EagleJournal.PreyCount));
        Row("Hostiles driven off", Kinds(eagle, "Hostile", EagleJournal.HostileCount));
        Row("Story levels done", F(JournalFigure.Levels).ToString("0", c));
        Row("Hunts done", F(JournalFigure.Hunts).ToString("0", c));
        Row("Family steps done", F(JournalFigure.FamilySteps).ToString("0", c));
        Row("Photos taken", F(JournalFigure.Photos).ToString("0", c));
        return (n.ToString().TrimEnd('\n'), v.ToString().TrimEnd('\n'));
    }

    private static string Kinds(int eagle, string group, Func<int, string, int> count)
    {
        var kinds = EagleJournal.Kinds(eagle, group);
        if (kinds.Length == 0) return "none yet";
        int total = 0;
        var sb = new StringBuilder();
        foreach (var k in kinds)
        {
            int n = count(eagle, k);
            total += n;
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(k).Append(' ').Append(n.ToString(CultureInfo.InvariantCulture));
        }
        return total.ToString(CultureInfo.InvariantCulture) + " (" + sb + ")";
    }
}
