/*
 * Answers the game's device requests with plain in-memory state, so it works without a window. A
 * host derives from it and overrides the virtual members it can serve for real. OpenUrl and
 * QualityLevel are not virtual: they check or clamp their input first, then pass control to the
 * Launch and QualityChanged hooks. Attach has to come before Quit for the request to reach an
 * engine.
 */
using System.Diagnostics;

namespace Aquila.Platform;

/// <summary>The services shared by every host; the desktop host overrides screen and link opening.</summary>
public class HeadlessAppServices : IAppServices
{
    /// <summary>
    /// The index is the quality level, so the array's length also sets the upper bound that
    /// QualityLevel clamps to.
    /// </summary>
    public static readonly string[] QualityNames = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];
    private static readonly string[] AllowedSchemes = ["http", "https", "market", "itms-apps", "itms-appss", "ms-windows-store"];

    protected Engine? Engine { get; private set; }
    /// <summary>
    /// Index into QualityNames; 3 is "High". Assigning the field directly would skip the clamp and
    /// QualityChanged.
    /// </summary>
    private int quality = 3;

    public virtual void Attach(Engine engine) => Engine = engine;

    public virtual void Quit()
    {
        Log.Info("Quit requested.");
        // With no engine attached, the request is only logged.
        Engine?.RequestQuit();
    }

    /// <summary>Links opened so far (tests read this).</summary>
    public List<string> OpenedUrls { get; } = new();

    public bool OpenUrl(string url)
    {
        if (!IsAllowedLink(url, out string reason))
        {
            Log.Warning($"Refused to open link '{Sanitize(url)}': {reason}.");
            return false;
        }
        // Recorded before Launch runs, so a link stays listed even when Launch returns false;
        // refused links are not listed.
        OpenedUrls.Add(url);
        return Launch(url);
    }

    /// <summary>Hands the link to the system; the headless host only records it.</summary>
    protected virtual bool Launch(string url)
    {
        Log.Info($"Open link: {url}");
        return true;
    }

    public static bool IsAllowedLink(string? url, out string reason)
    {
        if (string.IsNullOrWhiteSpace(url)) { reason = "the link is empty"; return false; }
        if (url.Length > 2048) { reason = "the link is too long"; return false; }
        // Checks the raw text, because Uri parsing can trim or escape spaces while Launch receives
        // the string unchanged.
        foreach (char ch in url)
            if (char.IsControl(ch) || ch == ' ') { reason = "the link contains spaces or control characters"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "it is not an absolute link"; return false; }
        if (!AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)) { reason = $"the scheme '{uri.Scheme}' is not allowed"; return false; }
        // Only web links need a host; the store schemes pass without one. Uri gives the scheme in
        // lower case, so "HTTPS" matches here too.
        if (uri.Scheme is "http" or "https" && string.IsNullOrEmpty(uri.Host)) { reason = "the link has no host"; return false; }
        reason = "";
        return true;
    }

    /// <summary>
    /// Keeps a refused link to one log line of at most 200 characters, with control characters such
    /// as newlines shown as '?'.
    /// </summary>
    private static string Sanitize(string? s) =>
        s is null ? "" : new string(s.Take(200).Select(c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>Overridable for tests; AQUILA_OFFLINE=1 reports no connection.</summary>
    public NetworkReachability? ForcedReachability { get; set; }

    public virtual NetworkReachability InternetReachability
    {
        get
        {
            // A forced value wins even over AQUILA_OFFLINE.
            if (ForcedReachability is { } f) return f;
            if (Environment.GetEnvironmentVariable("AQUILA_OFFLINE") == "1") return NetworkReachability.NotReachable;
            try
            {
                return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalArea
                    : NetworkReachability.NotReachable;
            }
            catch (System.Net.NetworkInformation.NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    public int VibrateCount { get; private set; }
    public virtual void Vibrate() => VibrateCount++;

    public virtual int DisplayWidth => 1920;
    public virtual int DisplayHeight => 1080;

    public virtual int ScreenWidth { get; protected set; } = 1280;
    public virtual int ScreenHeight { get; protected set; } = 720;
    public virtual bool FullScreen { get; set; }

    public virtual void SetResolution(int width, int height, bool fullScreen)
    {
        // The call is rejected whole: 0 x 720 leaves the old size and FullScreen untouched.
        if (width <= 0 || height <= 0) { Log.Warning($"Ignored a resolution of {width} x {height}."); return; }
        ScreenWidth = width;
        ScreenHeight = height;
        FullScreen = fullScreen;
    }

    public int QualityLevel
    {
        get => quality;
        set
        {
            // With six names, 9 becomes 5 and -1 becomes 0.
            int v = Math.Clamp(value, 0, QualityNames.Length - 1);
            if (v != value) Log.Warning($"Quality level {value} is outside 0..{QualityNames.Length - 1}; {v} is used.");
            quality = v;
            // Runs on every assignment, even of the same level, and after the field is stored, so
            // an override can read QualityLevel.
            QualityChanged(v);
        }
    }

    protected virtual void QualityChanged(int level) { }
}
