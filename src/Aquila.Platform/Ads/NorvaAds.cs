namespace Aquila.Platform.Ads;

public enum NorvaInitializationError { Unknown, InternalError, InvalidArgument, AdBlockerDetected }

/// <summary>
/// A blank id gives InvalidArgument, a network not started or failed gives InitializeFailed, an
/// unfilled load gives NoFill and a forced failure gives InternalError.
/// </summary>
public enum NorvaLoadError { Unknown, InitializeFailed, InternalError, InvalidArgument, NoFill, Timeout }

public enum NorvaShowError { Unknown, NotInitialized, NotReady, VideoPlayerError, InvalidArgument, NoConnection, AlreadyShowing, InternalError, Timeout }

/// <summary>How a shown placement ended: skipped, watched to the end, or an unclear end.</summary>
public enum NorvaShowCompletionState { Skipped, Completed, Unknown }

/// <summary>
/// Entry point of the fallback advert network, Norva (simulated; no network traffic). Placements
/// are loaded, kept by the network until shown, and shown once. A placement whose id contains
/// "reward" is a rewarded video; the others are interstitials. Listener callbacks arrive on a
/// worker thread. Calls reach the networks of the engine current on the calling thread.
/// </summary>
public static class NorvaAds
{
    public static string Version => "1.0.0-desktop";
    public static bool IsSupported => true;

    /// <summary>Starts the SDK with the game id (7 digits, a build setting). Loads made while it starts wait for it.</summary>
    public static void Initialize(string? gameId, bool testMode, bool enablePerPlacementMode, INorvaInitializationListener? listener)
    {
        // When no network resolves, the call ends here and this method does not notify the
        // listener.
        if (AdNetworks.TryResolve("NorvaAds.Initialize", out var n)) n.NorvaNet.Initialize(gameId, testMode, enablePerPlacementMode, listener);
    }

    /// <summary>
    /// False while initialisation is still running, after it failed, and when no network resolves.
    /// </summary>
    public static bool IsInitialized => AdNetworks.TryResolve("NorvaAds.IsInitialized", out var n) && n.NorvaNet.IsReady;

    public static void Load(string? placementId, INorvaLoadListener? listener)
    {
        if (AdNetworks.TryResolve("NorvaAds.Load", out var n)) n.NorvaNet.Load(placementId, listener);
    }

    /// <summary>Shows a loaded placement; one that has not loaded fails the show (not ready).</summary>
    public static void Show(string? placementId, INorvaShowListener? listener)
    {
        if (AdNetworks.TryResolve("NorvaAds.Show", out var n)) n.NorvaNet.Show(placementId, listener);
    }

    /// <summary>Null when the game id has the network's form (7 digits), else why not.</summary>
    internal static string? CheckGameId(string? gameId)
    {
        // Blank input gets its own message and leaves early, so the length and digit checks below
        // work on a non-null string.
        if (string.IsNullOrWhiteSpace(gameId)) return "The game id is empty.";
        bool ok = gameId.Length == 7;
        // Only ASCII digits count: "1234567" passes, while "12345a7" has the right length but
        // fails here.
        foreach (char c in gameId) ok &= char.IsAsciiDigit(c);
        return ok ? null : $"The game id '{SelkAds.Printable(gameId)}' is not a 7-digit number.";
    }

    /// <summary>
    /// Ignores case, so "RewardedVideo" and "my_reward" are rewarded; the answer selects both the
    /// advert kind and which countdown ShowTimings returns.
    /// </summary>
    internal static bool IsRewardedPlacement(string placementId) => placementId.Contains("reward", StringComparison.OrdinalIgnoreCase);
}
