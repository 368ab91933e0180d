using Aquila.Platform.Hosting;

namespace Aquila.Platform.Ads;

/// <summary>
/// Frames for the headless host that respect a full-screen advert: while one is up the frame runs
/// with zero time, so game time stops (main-loop work and SDK hand-overs still run).
/// </summary>
public static class AdHosting
{
    /// <summary>One frame of the host's frame time, or of zero time while a full-screen advert blocks the game.</summary>
    public static void RunAdAwareFrame(this HeadlessHost host) =>
        host.Engine.Frame(host.FrameTime, AdNetworks.HoldsGameTime(host.Engine));

    public static void RunAdAwareFrames(this HeadlessHost host, int frames)
    {
        for (int i = 0; i < frames; i++) host.RunAdAwareFrame();
    }

    /// <summary>
    /// Runs ad-aware frames until the condition holds or <paramref name="realSeconds"/> of real time
    /// pass (adverts work in real time); sleeps a millisecond between frames so the network thread
    /// gets on. False on timeout.
    /// </summary>
    public static bool RunAdAwareUntil(this HeadlessHost host, Func<bool> condition, double realSeconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow >= until) return false;
            host.RunAdAwareFrame();
            Thread.Sleep(1);
        }
        return true;
    }
}
