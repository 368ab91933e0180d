using System.Diagnostics;

namespace Aquila.Platform.Imaging;

/// <summary>
/// A decode running off the main thread, awaited by a routine (<c>yield return job;</c>); its
/// result is read on the main thread once <see cref="IsDone"/> is true.
/// At most <see cref="MaxConcurrentDecodes"/> decodes run at once, so a screenful of large
/// pictures costs that many decodes' memory, not one per picture. The waiting routine always
/// comes back: the decode stops itself when its budget is spent, and should it not, the job
/// reports failure once the budget and <see cref="AbandonGrace"/> have passed and drops whatever
/// the decode brings later.
/// </summary>
public sealed class ImageDecodeJob : IWaitCondition
{
    public const int MaxConcurrentDecodes = 2;
    /// <summary>How long past its budget a decode is waited for before its job gives it up.</summary>
    public static readonly TimeSpan AbandonGrace = TimeSpan.FromSeconds(0.5);
    /// <summary>How long a job waits for a free decoder before it fails.</summary>
    public static readonly TimeSpan QueueLimit = TimeSpan.FromSeconds(10);

    private static readonly SemaphoreSlim Slots = new(MaxConcurrentDecodes, MaxConcurrentDecodes);

    /// <summary>The outcome, set once: by the worker, or by <see cref="IsDone"/> when it gives the decode up.</summary>
    private sealed record Outcome(DecodedImage? Image, string Error);
    private Outcome? outcome;
    /// <summary>Stopwatch time the decode began, 0 while it waits for a free decoder.</summary>
    private long started;
    private readonly TimeSpan budget;

    private ImageDecodeJob(TimeSpan budget) => this.budget = budget;

    public bool IsDone
    {
        get
        {
            if (Volatile.Read(ref outcome) is not null) return true;
            long t = Volatile.Read(ref started);
            if (t == 0 || Stopwatch.GetElapsedTime(t) <= budget + AbandonGrace) return false;
            Settle(null, $"the decode ran past its {budget.TotalSeconds:0.###} s budget and was abandoned");
            return true;
        }
    }

    public bool KeepWaiting => !IsDone;
    public bool Succeeded => Image is not null;
    public DecodedImage? Image => Volatile.Read(ref outcome)?.Image;
    /// <summary>Why the decode failed, for logs.</summary>
    public string Error => Volatile.Read(ref outcome)?.Error ?? "";

    internal static ImageDecodeJob Start(byte[] data, int maxSide, int fitSide, TimeSpan budget) =>
        Run(budget, token =>
        {
            bool ok = ImageDecoder.TryDecode(data, maxSide, budget, token, out var image, out string error);
            return (ok && fitSide > 0 ? image!.ScaledToFit(fitSide) : image, error);
        });

    /// <summary>Runs <paramref name="decode"/> (given a token cancelled at the budget) on a worker once a decoder is free.</summary>
    internal static ImageDecodeJob Run(TimeSpan budget, Func<CancellationToken, (DecodedImage? Image, string Error)> decode)
    {
        var job = new ImageDecodeJob(budget);
        _ = Task.Run(async () =>
        {
            if (!await Slots.WaitAsync(QueueLimit).ConfigureAwait(false))
            {
                job.Settle(null, $"no decoder was free within {QueueLimit.TotalSeconds:0} s");
                return;
            }
            try
            {
                Volatile.Write(ref job.started, Stopwatch.GetTimestamp());
                using var deadline = new CancellationTokenSource(budget);
                var (image, error) = decode(deadline.Token);
                job.Settle(image, error);
            }
            catch (Exception ex)
            {
                // Out of memory and the like: the waiting routine must still come back.
                job.Settle(null, $"the image cannot be decoded ({WebRequest.Printable(ex.Message)})");
            }
            finally
            {
                Slots.Release();
            }
        });
        return job;
    }

    /// <summary>The first outcome wins; a decode that ends after its job gave it up changes nothing.</summary>
    private void Settle(DecodedImage? image, string error) => Interlocked.CompareExchange(ref outcome, new Outcome(image, error), null);
}
