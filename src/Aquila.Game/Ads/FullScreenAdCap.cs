using System.Globalization;

namespace Aquila.Game.Ads;

/// <summary>
/// The advert networks' placement policy for interstitials: none within <see cref="Seconds"/> of
/// another full-screen advert (an interstitial, a rewarded video, an app-open advert). The window
/// starts again when one is shown and when one closes, so it also covers the time it is on screen.
/// Counts real time on the engine's clock (which headless follows the frames), never game time:
/// game time stands still behind an advert and in a paused game.
/// </summary>
public sealed class FullScreenAdCap
{
    public const float DefaultSeconds = 30f;

    /// <summary>The shortest time between a full-screen advert and the next interstitial.</summary>
    public float Seconds = DefaultSeconds;

    private long lastSeen;
    private bool seenAny;

    /// <summary>A full-screen advert was put up or closed just now.</summary>
    public void Note(TimeProvider clock)
    {
        lastSeen = clock.GetTimestamp();
        seenAny = true;
    }

    /// <summary>Whether an interstitial may be shown now; otherwise the log line that says why not.</summary>
    public bool Allows(TimeProvider clock, out string heldBack)
    {
        heldBack = "";
        if (!seenAny) return true;
        double ago = clock.GetElapsedTime(lastSeen).TotalSeconds;
        if (ago >= Seconds) return true;
        heldBack = string.Create(CultureInfo.InvariantCulture,
            $"Interstitial held back: the last full-screen advert was up {ago:0.0} s ago, and none may follow another within {Seconds:0} s");
        return false;
    }
}
