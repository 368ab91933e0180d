using System.Diagnostics;

namespace Aquila.Game.Promotion;

/// <summary>
/// Waits for a web request with a deadline of its own on the wall clock: whatever happens inside
/// the request (an answer it cannot parse, a failure it does not report), the promotion code
/// goes on once its time limit and a short grace period are over.
/// </summary>
public static class PromotionDownloads
{
    public const float GraceSeconds = 2f;

    public static WaitUntil Finished(WebRequest request, float timeoutSeconds)
    {
        long started = Stopwatch.GetTimestamp();
        double limit = Math.Max(0, timeoutSeconds) + GraceSeconds;
        return new WaitUntil(() => request.IsDone || Stopwatch.GetElapsedTime(started).TotalSeconds > limit);
    }

    /// <summary>Why a finished wait has nothing to use, or null when the request succeeded.</summary>
    public static string? Failure(WebRequest request, float timeoutSeconds) =>
        !request.IsDone ? $"no answer within {timeoutSeconds:0.#} s"
        : request.Succeeded ? null
        : request.Error ?? "the request failed";
}
