namespace Aquila.Platform.Ads;

/// <summary>
/// Entry point of the main advert network, Selk (simulated; no network traffic). Calls reach the
/// networks of the engine current on the calling thread: the main thread or an SDK callback.
/// Callbacks arrive on a worker thread; hand work to the main loop with <see cref="SelkMainThreadDispatcher"/>.
/// </summary>
public static class SelkAds
{
    /// <summary>Every unit id is this prefix, a 16-digit publisher number, "/" and a 10-digit unit number.</summary>
    public const string UnitIdPrefix = "selk-app-pub-";

    /// <summary>The network's published test units: they always show test adverts.</summary>
    public static class TestUnitIds
    {
        public const string Publisher = "0000000000000000";
        public const string Banner = UnitIdPrefix + Publisher + "/0000000001";
        public const string Interstitial = UnitIdPrefix + Publisher + "/0000000002";
        public const string Rewarded = UnitIdPrefix + Publisher + "/0000000003";
        public const string RewardedInterstitial = UnitIdPrefix + Publisher + "/0000000004";
        public const string AppOpen = UnitIdPrefix + Publisher + "/0000000005";
    }

    public static string Version => "1.0.0-desktop";

    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs on a worker thread after the simulated delay.</summary>
    public static void Initialize(Action<InitializationStatus>? onComplete)
    {
        if (AdNetworks.TryResolve("SelkAds.Initialize", out var n)) n.SelkNet.Initialize(onComplete);
    }

    public static bool IsInitialized => AdNetworks.TryResolve("SelkAds.IsInitialized", out var n) && n.SelkNet.Initialized;

    /// <summary>Applies to every later request. Test device ids other than "SIMULATOR" or 32 hexadecimal digits are dropped with a warning.</summary>
    public static void SetRequestConfiguration(RequestConfiguration? configuration)
    {
        if (AdNetworks.TryResolve("SelkAds.SetRequestConfiguration", out var n)) n.SelkNet.SetConfiguration(configuration);
    }

    public static RequestConfiguration GetRequestConfiguration() =>
        AdNetworks.TryResolve("SelkAds.GetRequestConfiguration", out var n) ? n.SelkNet.Configuration : new RequestConfiguration();

    /// <summary>Kept for the mobile builds (pause the app while a full-screen advert shows); no effect on the desktop, where the pause is always delivered.</summary>
    public static void SetiOSAppPauseOnBackground(bool pause)
    {
        if (AdNetworks.TryResolve("SelkAds.SetiOSAppPauseOnBackground", out var n)) n.SelkNet.IosAppPauseOnBackground = pause;
    }

    /// <summary>Opens the network's ad inspector; it closes at once on the desktop. <paramref name="onClosed"/> gets null or the error.</summary>
    public static void OpenAdInspector(Action<AdInspectorError?>? onClosed)
    {
        if (AdNetworks.TryResolve("SelkAds.OpenAdInspector", out var n)) n.SelkNet.OpenAdInspector(onClosed);
    }

    public static bool IsValidAdUnitId(string? unitId) => CheckUnitId(unitId) is null;

    /// <summary>Null when the unit id has the network's form, else why not.</summary>
    internal static string? CheckUnitId(string? unitId)
    {
        if (string.IsNullOrWhiteSpace(unitId)) return "The ad unit id is empty.";
        const int digits = 16 + 1 + 10;
        bool ok = unitId.Length == UnitIdPrefix.Length + digits && unitId.StartsWith(UnitIdPrefix, StringComparison.Ordinal);
        for (int i = UnitIdPrefix.Length; ok && i < unitId.Length; i++)
        {
            char c = unitId[i];
            ok = i == UnitIdPrefix.Length + 16 ? c == '/' : char.IsAsciiDigit(c);
        }
        return ok ? null : $"The ad unit id '{Printable(unitId)}' is malformed: expected \"{UnitIdPrefix}\", 16 digits, \"/\" and 10 digits.";
    }

    internal static string Printable(string s)
    {
        var chars = s.Length > 80 ? s[..80].ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars) + (s.Length > 80 ? "..." : "");
    }
}

/// <summary>Runs an action on the game's main loop at the start of the next frame (safe from any thread).</summary>
public static class SelkMainThreadDispatcher
{
    public static void Enqueue(Action? action)
    {
        if (action is null)
        {
            Log.Error("SelkMainThreadDispatcher.Enqueue: the action is null; ignored.");
            return;
        }
        if (AdNetworks.TryResolve("SelkMainThreadDispatcher.Enqueue", out var n)) n.Engine.MainLoop.Post(action);
    }
}

/// <summary>The state of the main network for one engine.</summary>
internal sealed class SelkNetwork(AdNetworks owner)
{
    private RequestConfiguration configuration = new();
    private bool initialized;

    public bool IosAppPauseOnBackground { get; set; }

    public bool Initialized
    {
        get { lock (owner.Gate) return initialized; }
    }

    public RequestConfiguration Configuration
    {
        get { lock (owner.Gate) return configuration.Copy(); }
    }

    /// <summary>Test adverts: a test unit, or this desktop counts as a simulator that the configuration lists.</summary>
    public string LabelFor(string unitId)
    {
        bool test = unitId.StartsWith(SelkAds.UnitIdPrefix + SelkAds.TestUnitIds.Publisher, StringComparison.Ordinal);
        lock (owner.Gate) test |= configuration.TestDeviceIds.Contains(RequestConfiguration.SimulatorId);
        return test ? "Test advertisement" : "Advertisement";
    }

    public void SetConfiguration(RequestConfiguration? c)
    {
        if (c is null)
        {
            owner.Warn("SelkAds.SetRequestConfiguration: the configuration is null; the previous one stays.");
            return;
        }
        var copy = new RequestConfiguration { TagForChildDirectedTreatment = c.TagForChildDirectedTreatment };
        foreach (var id in c.TestDeviceIds ?? new List<string>())
        {
            if (RequestConfiguration.IsValidTestDeviceId(id)) copy.TestDeviceIds.Add(id);
            else owner.Warn($"Selk Ads: test device id '{SelkAds.Printable(id ?? "")}' is neither \"SIMULATOR\" nor 32 hexadecimal digits; it is ignored.");
        }
        lock (owner.Gate) configuration = copy;
    }

    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        var sim = owner.Selk;
        owner.After(sim.LoadDelay, () =>
        {
            bool fail = sim.FailInitialization;
            lock (owner.Gate) initialized = true;
            var map = new Dictionary<string, AdapterStatus>
            {
                ["Aquila.Platform.Ads.Selk"] = fail
                    ? new AdapterStatus(AdapterState.NotReady, "Forced failure of the simulated initialisation.", 0)
                    : new AdapterStatus(AdapterState.Ready, "Ready (simulated).", (int)(sim.LoadDelay * 1000)),
            };
            onComplete?.Invoke(new InitializationStatus(map));
        });
    }

    public void OpenAdInspector(Action<AdInspectorError?>? onClosed)
    {
        owner.After(owner.Selk.LoadDelay, () =>
        {
            AdInspectorError? error = Initialized ? null : new AdInspectorError(AdErrorCode.NotInitialized, "Selk Ads is not initialised; call SelkAds.Initialize first.");
            onClosed?.Invoke(error);
        });
    }
}
