using System.Globalization;

namespace Aquila.Platform.Ads;

/// <summary>
/// How one simulated network behaves: load delay, fill rate and forced failures per kind, show
/// timings and a seeded random. Starts from the build settings (aquila.json or AQUILA_ variables):
/// each value is looked up as "ads.&lt;network&gt;.&lt;name&gt;", then "ads.&lt;name&gt;"; fill and forced
/// failures also per kind ("ads.selk.fill.interstitial", "ads.norva.fill.rewardedVideo",
/// "ads.selk.failNext.banner"). Kinds are "banner", "interstitial", "rewarded",
/// "rewardedInterstitial", "appOpen" for Selk and placement ids for Norva; case does not matter.
/// Out-of-range values are clamped with a warning. Tests change everything here at run time.
/// Thread-safe.
/// </summary>
public sealed class AdSimulation
{
    public const float MaxLoadDelay = 60f;
    public const float MaxShowSeconds = 600f;

    private readonly object gate = new();
    private readonly Logger log;
    private readonly BuildSettings config;
    private readonly Dictionary<string, float> fill = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, int> failLoads = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, int> failShows = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<AdRequestRecord> requests = new();
    private Random random;
    private float loadDelay, showDuration, closeDelay, autoClose, defaultFill;
    private bool failInitialization;
    private Reward reward;

    internal AdSimulation(string network, BuildSettings config, Logger log, int seed)
    {
        Network = network;
        this.config = config;
        this.log = log;
        random = new Random(config.GetInt("ads.seed", seed));
        loadDelay = ReadSeconds("loadDelay", 0.5f, MaxLoadDelay);
        showDuration = ReadSeconds("showDuration", 10f, MaxShowSeconds);
        closeDelay = ReadSeconds("closeDelay", 5f, MaxShowSeconds);
        string autoKey = SettingKey("autoClose");
        autoClose = ClampAutoClose(config.GetFloat(autoKey, 0f), autoKey);
        string fillKey = SettingKey("fill");
        defaultFill = Clamp(config.GetFloat(fillKey, 1f), 0, 1, fillKey);
        failInitialization = config.GetBool(SettingKey("failInitialization"), false);
        string amountKey = SettingKey("rewardAmount");
        reward = new Reward(config.GetString(SettingKey("rewardType"), "Reward"), Clamp(config.GetFloat(amountKey, 10f), 0, 1e9f, amountKey));
    }

    /// <summary>"selk" or "norva".</summary>
    public string Network { get; }

    /// <summary>Seconds from a load (or initialisation) request to its callback; 0..60.</summary>
    public float LoadDelay
    {
        get { lock (gate) return loadDelay; }
        set { float v = Clamp(value, 0, MaxLoadDelay, nameof(LoadDelay)); lock (gate) loadDelay = v; }
    }

    /// <summary>Length of a rewarded advert: its countdown, after which the reward is paid and it closes.</summary>
    public float ShowDuration
    {
        get { lock (gate) return showDuration; }
        set { float v = Clamp(value, 0, MaxShowSeconds, nameof(ShowDuration)); lock (gate) showDuration = v; }
    }

    /// <summary>Seconds before an interstitial or app-open advert can be closed.</summary>
    public float CloseDelay
    {
        get { lock (gate) return closeDelay; }
        set { float v = Clamp(value, 0, MaxShowSeconds, nameof(CloseDelay)); lock (gate) closeDelay = v; }
    }

    /// <summary>Seconds after which a shown full-screen advert ends by itself (headless runs); 0 is off.</summary>
    public float AutoClose
    {
        get { lock (gate) return autoClose; }
        set { float v = ClampAutoClose(value, nameof(AutoClose)); lock (gate) autoClose = v; }
    }

    /// <summary>Fill rate of kinds without their own rate, 0..1.</summary>
    public float DefaultFill
    {
        get { lock (gate) return defaultFill; }
        set { float v = Clamp(value, 0, 1, nameof(DefaultFill)); lock (gate) { defaultFill = v; fill.Clear(); } }
    }

    /// <summary>Makes the next initialisation fail (Norva reports a failure, Selk an adapter that is not ready).</summary>
    public bool FailInitialization
    {
        get { lock (gate) return failInitialization; }
        set { lock (gate) failInitialization = value; }
    }

    /// <summary>What a rewarded advert of this network pays.</summary>
    public Reward Reward
    {
        get { lock (gate) return reward; }
        set { lock (gate) reward = value; }
    }

    /// <summary>Sets the fill rate of one kind (0 never fills, 1 always does).</summary>
    public void Fill(string kind, float rate)
    {
        float v = Clamp(rate, 0, 1, $"fill of {kind}");
        lock (gate) fill[kind] = v;
    }

    public void Fill(AdKind kind, float rate) => Fill(KindKey(kind), rate);

    public float GetFill(string kind)
    {
        lock (gate) return FillLocked(kind);
    }

    public float GetFill(AdKind kind) => GetFill(KindKey(kind));

    /// <summary>Makes the next <paramref name="count"/> loads of a kind fail with a network error.</summary>
    public void FailNext(string kind, int count)
    {
        int v = NonNegative(count, $"failNext of {kind}");
        lock (gate) failLoads[kind] = v;
    }

    public void FailNext(AdKind kind, int count) => FailNext(KindKey(kind), count);

    /// <summary>Makes the next <paramref name="count"/> shows of a kind fail.</summary>
    public void FailNextShow(string kind, int count)
    {
        int v = NonNegative(count, $"failNextShow of {kind}");
        lock (gate) failShows[kind] = v;
    }

    public void FailNextShow(AdKind kind, int count) => FailNextShow(KindKey(kind), count);

    /// <summary>Forced load failures still to come for a kind.</summary>
    public int PendingFailures(string kind)
    {
        lock (gate) return Counter(failLoads, kind, "failNext");
    }

    /// <summary>Restarts the random source that decides fill.</summary>
    public void Seed(int seed)
    {
        lock (gate) random = new Random(seed);
    }

    /// <summary>How many load requests <see cref="Requests"/> keeps: a game makes one or two per scene load, and a long session must not grow the list.</summary>
    public const int RequestHistory = 128;

    /// <summary>Load requests seen so far, oldest first (the last <see cref="RequestHistory"/>).</summary>
    public IReadOnlyList<AdRequestRecord> Requests
    {
        get { lock (gate) return requests.ToArray(); }
    }

    public void ClearRequests()
    {
        lock (gate) requests.Clear();
    }

    /// <summary>The settings and test key of a Selk kind: "banner", "interstitial", "rewarded", "rewardedInterstitial", "appOpen".</summary>
    public static string KindKey(AdKind kind) => kind switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded",
        AdKind.RewardedInterstitial => "rewardedInterstitial",
        _ => "appOpen",
    };

    // ---- decisions taken by the networks ----

    internal enum LoadOutcome { Filled, NoFill, Forced }

    internal void Record(string kind, string unitId, AdRequest? request)
    {
        var extras = request is null ? new Dictionary<string, string>() : new Dictionary<string, string>(request.Extras);
        lock (gate)
        {
            if (requests.Count >= RequestHistory) requests.RemoveAt(0);
            requests.Add(new AdRequestRecord(Network, kind, unitId, extras));
        }
    }

    internal LoadOutcome DecideLoad(string kind)
    {
        lock (gate)
        {
            int forced = Counter(failLoads, kind, "failNext");
            if (forced > 0)
            {
                failLoads[kind] = forced - 1;
                return LoadOutcome.Forced;
            }
            float f = FillLocked(kind);
            if (f >= 1f) return LoadOutcome.Filled;
            if (f <= 0f) return LoadOutcome.NoFill;
            return random.NextDouble() < f ? LoadOutcome.Filled : LoadOutcome.NoFill;
        }
    }

    internal bool DecideShowFailure(string kind)
    {
        lock (gate)
        {
            int forced = Counter(failShows, kind, "failNextShow");
            if (forced <= 0) return false;
            failShows[kind] = forced - 1;
            return true;
        }
    }

    /// <summary>Revenue of one paid event, in micros: a fraction of a cent for banners, more for full-screen adverts.</summary>
    internal AdValue NextPaidValue(bool fullScreen)
    {
        lock (gate)
        {
            long v = fullScreen ? random.NextInt64(2_000, 40_000) : random.NextInt64(50, 2_000);
            return new AdValue("USD", v);
        }
    }

    internal (float Countdown, float AutoClose) ShowTimings(bool rewarded)
    {
        lock (gate) return (rewarded ? showDuration : closeDelay, autoClose);
    }

    // ---- settings ----

    private string Key(string name) => $"ads.{Network}.{name}";

    /// <summary>The network's own key when it is set, else the key shared by both networks.</summary>
    private string SettingKey(string name) => config.GetRaw(Key(name)) is not null ? Key(name) : "ads." + name;

    private float ReadSeconds(string name, float fallback, float max)
    {
        string key = SettingKey(name);
        return Clamp(config.GetFloat(key, fallback), 0, max, key);
    }

    private float FillLocked(string kind)
    {
        if (fill.TryGetValue(kind, out float f)) return f;
        string key = Key("fill." + kind);
        f = config.GetRaw(key) is null ? defaultFill : Clamp(config.GetFloat(key, defaultFill), 0, 1, key);
        fill[kind] = f;
        return f;
    }

    private int Counter(Dictionary<string, int> counters, string kind, string name)
    {
        if (counters.TryGetValue(kind, out int n)) return n;
        string key = Key(name + "." + kind);
        n = config.GetRaw(key) is null ? 0 : NonNegative(config.GetInt(key, 0), key);
        counters[kind] = n;
        return n;
    }

    private float Clamp(float value, float min, float max, string what)
    {
        if (float.IsNaN(value))
        {
            Warn($"Advert simulation: {what} is not a number; {min.ToString(CultureInfo.InvariantCulture)} is used.");
            return min;
        }
        if (value >= min && value <= max) return value;
        float c = Math.Clamp(value, min, max);
        Warn(string.Create(CultureInfo.InvariantCulture, $"Advert simulation: {what} = {value} is outside {min}..{max}; {c} is used."));
        return c;
    }

    private float ClampAutoClose(float value, string what)
    {
        if (value == 0f) return 0f;
        if (float.IsNaN(value) || value < 0f)
        {
            Warn(string.Create(CultureInfo.InvariantCulture, $"Advert simulation: {what} = {value} is not a number of seconds above 0; automatic closing is off."));
            return 0f;
        }
        return Clamp(value, 0, MaxShowSeconds, what);
    }

    private int NonNegative(int value, string what)
    {
        if (value >= 0) return value;
        Warn($"Advert simulation: {what} = {value} is negative; 0 is used.");
        return 0;
    }

    private void Warn(string message) => log.Write(LogLevel.Warning, message);
}
