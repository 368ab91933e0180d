namespace Aquila.Platform.Animation;

internal static class PoseMath
{
    /// <summary>Maps playback time onto clip time.</summary>
    public static float WrapTime(float t, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                return Mathx.Repeat(t, length);
            case WrapMode.PingPong:
                return Mathx.PingPong(t, length);
            default:
                return t < 0f ? 0f : t > length ? length : t;
        }
    }

    /// <summary>
    /// Sends the clip's events whose times fall in (from, to] of playback time (forward only), or
    /// [from, to] when playback has just started, so an event at the start fires once. A looping
    /// clip repeats its events every cycle; any other clip fires each at most once.
    /// </summary>
    public static void FireEvents(PoseClip clip, float from, float to, bool loop, bool includeStart, SceneObject target)
    {
        var events = clip.Events;
        int n = events.Count;
        if (n == 0 || !(to > from)) return;
        float len = clip.Length;
        if (!loop || len <= 1e-5f)
        {
            for (int i = 0; i < n; i++)
            {
                var e = events[i];
                if (In(e.Time, from, to, includeStart)) Send(target, e);
            }
            return;
        }
        // Cycle by cycle from the one containing `from` to the one containing `to`, each cycle's events in order.
        int first = (int)MathF.Floor(from / len);
        int last = (int)MathF.Floor(to / len);
        if (last - first > 64) first = last - 64; // a huge time step: do not flood
        for (int c = first; c <= last; c++)
        {
            float start = c * len;
            for (int i = 0; i < n; i++)
            {
                var e = events[i];
                if (e.Time >= len && len > 0f) continue; // an event at the very end of a loop is the next cycle's start
                if (In(start + e.Time, from, to, includeStart)) Send(target, e);
            }
        }
    }

    private static bool In(float at, float from, float to, bool includeStart) =>
        at <= to && (at > from || (includeStart && at >= from));

    private static void Send(SceneObject target, in ClipEvent e)
    {
        if (target.IsDestroyed) return;
        target.SendMessage(e.Message, e.Argument);
    }
}
