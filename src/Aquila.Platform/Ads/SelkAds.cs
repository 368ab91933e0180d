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

