using System.Globalization;

namespace Aquila.Platform.Ads;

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
