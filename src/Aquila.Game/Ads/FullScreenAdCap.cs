using System.Globalization;

namespace Aquila.Game.Ads;

/// <summary>
/// The advert networks' placement policy for interstitials: none while another full-screen advert
/// (an interstitial, a rewarded video, an app-open advert) is on screen, nor within
/// <see cref="Seconds"/> after one closed. Counts real time on the engine's clock (which headless
/// follows the frames), never game time: game time stands still behind an advert and in a paused
/// game. A show that never reports its end stops counting as on screen after
/// <see cref="LongestShow"/>.
/// </summary>
public sealed class FullScreenAdCap
{
    public const float DefaultSeconds = 30f;
    public const float LongestShow = 600f;

    /// <summary>The shortest time between the end of a full-screen advert and the next interstitial.</summary>
    public float Seconds = DefaultSeconds;

    private long lastClosed, showingSince;
    private bool closedAny;
    private int showing;

    /// <summary>A full-screen advert was asked to show: it counts as on screen until it closes or fails.</summary>
    public void Showing(TimeProvider clock)
    {
        showing++;
        showingSince = clock.GetTimestamp();
    }

    /// <summary>A full-screen advert left the screen just now: the window starts.</summary>
    public void Closed(TimeProvider clock)
    {
        if (showing > 0) showing--;
        lastClosed = clock.GetTimestamp();
        closedAny = true;
    }

    /// <summary>A show that never came on screen: nothing to wait for.</summary>
    public void Failed()
    {
        if (showing > 0) showing--;
    }

    /// <summary>Whether an interstitial may be shown now; otherwise the log line that says why not.</summary>
    public bool Allows(TimeProvider clock, out string heldBack)
    {
        heldBack = "";
        if (showing > 0 && clock.GetElapsedTime(showingSince).TotalSeconds < LongestShow)
        {
            heldBack = "Interstitial held back: another full-screen advert is on screen";
            return false;
        }
        showing = 0;
        if (!closedAny) return true;
        double ago = clock.GetElapsedTime(lastClosed).TotalSeconds;
        if (ago >= Seconds) return true;
        heldBack = string.Create(CultureInfo.InvariantCulture,
            $"Interstitial held back: a full-screen advert closed {ago:0.0} s ago, and none may follow within {Seconds:0} s");
        return false;
    }
}
