using System.Globalization;

namespace Aquila.Platform.Ads;

/// <summary>Advert formats of the simulated networks. A Norva placement is an interstitial or a rewarded one.</summary>
public enum AdKind { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen }

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>Orientation an app-open advert is requested for.</summary>
public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }

/// <summary>Banner size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static AdSize Banner => new(320, 50);
    public static AdSize LargeBanner => new(320, 100);
    public static AdSize MediumRectangle => new(300, 250);
    public static AdSize Leaderboard => new(728, 90);
    /// <summary>The size given to full-screen adverts in the display registry: the whole screen.</summary>
    public static AdSize FullScreen => new(0, 0);

    public bool IsFullScreen => Width == 0 && Height == 0;
    public override string ToString() => IsFullScreen ? "full screen" : string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}

/// <summary>Why an operation of the main network failed.</summary>
public enum AdErrorCode
{
    InternalError = 0,
    InvalidRequest = 1,
    NetworkError = 2,
    NoFill = 3,
    AdAlreadyUsed = 4,
    AdNotReady = 5,
    AnotherAdShowing = 6,
    AdDestroyed = 7,
    NotInitialized = 8,
}

/// <summary>An error of the main network: a code, its domain and a message for logs and screens.</summary>
public class AdError
{
    public const string SelkDomain = "com.selk.ads";

    public AdError(AdErrorCode code, string message, AdError? cause = null)
    {
        Code = code;
        Message = message ?? "";
        Cause = cause;
    }

    public AdErrorCode Code { get; }
    public string Domain => SelkDomain;
    public string Message { get; }
    public AdError? Cause { get; }

    public int GetCode() => (int)Code;
    public string GetMessage() => Message;
    public string GetDomain() => Domain;
    public AdError? GetCause() => Cause;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Code: {(int)Code} ({Code}), Message: {Message}");
}

/// <summary>A failed load of the main network.</summary>
public sealed class LoadAdError(AdErrorCode code, string message, AdError? cause = null) : AdError(code, message, cause);

/// <summary>The error an ad inspector closes with.</summary>
public sealed class AdInspectorError(AdErrorCode code, string message) : AdError(code, message);

/// <summary>Revenue of one paid event: ISO currency code and the value in millionths of that currency.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Value} micros {CurrencyCode}");
}

/// <summary>What a rewarded advert pays when it is watched to the end.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>Child-directed treatment of the request configuration.</summary>
public enum TagForChildDirectedTreatment { Unspecified, True, False }

/// <summary>Settings applied to every request of the main network.</summary>
public sealed class RequestConfiguration
{
    /// <summary>The test device id of simulators and emulators.</summary>
    public const string SimulatorId = "SIMULATOR";

    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; set; } = TagForChildDirectedTreatment.Unspecified;

    /// <summary>Devices that receive test adverts: "SIMULATOR" or 32 hexadecimal digits.</summary>
    public List<string> TestDeviceIds { get; set; } = new();

    internal RequestConfiguration Copy() => new() { TagForChildDirectedTreatment = TagForChildDirectedTreatment, TestDeviceIds = new List<string>(TestDeviceIds) };

    public static bool IsValidTestDeviceId(string? id)
    {
        if (id == SimulatorId) return true;
        if (id is null || id.Length != 32) return false;
        foreach (char c in id) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}

/// <summary>One advert request of the main network: extra key/value parameters (the game adds "npa").</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Keywords { get; } = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces an extra parameter; a null value is stored as empty.</summary>
    public AdRequest AddExtra(string key, string? value)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning("Selk Ads: an advert request extra without a key is ignored.");
            return this;
        }
        Extras[key] = value ?? "";
        return this;
    }

    public AdRequest AddKeyword(string keyword)
    {
        if (!string.IsNullOrWhiteSpace(keyword)) Keywords.Add(keyword);
        return this;
    }
}

/// <summary>Readiness of one adapter after initialisation.</summary>
public enum AdapterState { NotReady, Ready }

public readonly record struct AdapterStatus(AdapterState InitializationState, string Description, int Latency);

/// <summary>What the main network's initialisation reports: the status of each adapter by class name.</summary>
public sealed class InitializationStatus
{
    private readonly Dictionary<string, AdapterStatus> map;

    internal InitializationStatus(Dictionary<string, AdapterStatus> map) => this.map = map;

    public IReadOnlyDictionary<string, AdapterStatus> GetAdapterStatusMap() => map;

    public AdapterStatus? GetAdapterStatusForClassName(string className) =>
        map.TryGetValue(className, out var s) ? s : null;
}

/// <summary>One load request as the simulation saw it (tests check the extras the game sent).</summary>
public sealed record AdRequestRecord(string Network, string Kind, string UnitId, IReadOnlyDictionary<string, string> Extras);
