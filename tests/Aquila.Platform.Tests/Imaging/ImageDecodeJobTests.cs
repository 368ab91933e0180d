/*
 * Checks the time budget and the concurrency limit of background decodes, and that the real
 * decoders obey cancellation. The first two tests pass their own delegates to ImageDecodeJob.Run,
 * so that they control how long a decode lasts, and poll IsDone from the test thread. The last
 * calls ImageDecoder directly.
 */
using System.Diagnostics;
using Aquila.Platform.Imaging;

namespace Aquila.Platform.Tests.Imaging;

public class ImageDecodeJobTests
{
    [Fact]
    public void A_decode_that_does_not_stop_is_given_up_after_its_budget_and_what_it_brings_later_is_dropped()
    {
        using var release = new ManualResetEventSlim();
        var budget = TimeSpan.FromSeconds(0.2);
        var clock = Stopwatch.StartNew();
        // Ignores its token, as a decoder stuck in a loop would.
        var job = ImageDecodeJob.Run(budget, _ =>
        {
            // Blocks well past the budget until the test releases it; the 10 s limit frees the
            // thread if the test fails first.
            release.Wait(TimeSpan.FromSeconds(10));
            return (new DecodedImage(1, 1, new byte[4], ImageFormat.Png), "");
        });
        Assert.True(job.KeepWaiting);
        Assert.True(SpinWait.SpinUntil(() => job.IsDone, TimeSpan.FromSeconds(5)));
        // The lower bound shows that the grace period is added to the budget, the upper one that
        // the job did not wait for the delegate.
        Assert.InRange(clock.Elapsed, budget + ImageDecodeJob.AbandonGrace, TimeSpan.FromSeconds(4));
        Assert.False(job.Succeeded);
        Assert.Contains("ran past its 0.2 s budget and was abandoned", job.Error);

        // Only now can the delegate return its picture. The pause gives that late result time to
        // arrive before the job is checked again.
        release.Set();
        Thread.Sleep(100);
        Assert.False(job.Succeeded);
        Assert.Null(job.Image);
    }

    [Fact]
    public void Only_a_few_decodes_run_at_once_and_the_rest_wait_their_turn()
    {
        int running = 0, most = 0;
        // Three times the limit, so that some jobs have to queue.
        var jobs = Enumerable.Range(0, 3 * ImageDecodeJob.MaxConcurrentDecodes).Select(_ => ImageDecodeJob.Run(TimeSpan.FromSeconds(5), _ =>
        {
            int now = Interlocked.Increment(ref running);
            int seen;
            // Raises the shared maximum without a lock: if another thread changes it between the
            // read and the exchange, the loop reads again and stops once the maximum is at least
            // now.
            while (now > (seen = Volatile.Read(ref most)) && Interlocked.CompareExchange(ref most, now, seen) != seen) { }
            Thread.Sleep(50);
            Interlocked.Decrement(ref running);
            return (new DecodedImage(1, 1, new byte[4], ImageFormat.Png), "");
        })).ToList();
        Assert.True(SpinWait.SpinUntil(() => jobs.All(j => j.IsDone), TimeSpan.FromSeconds(10)));
        Assert.All(jobs, j => Assert.True(j.Succeeded, j.Error));
        Assert.InRange(most, 1, ImageDecodeJob.MaxConcurrentDecodes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_decoders_stop_when_their_budget_is_spent(bool jpeg)
    {
        using var ms = new MemoryStream();
        var px = new byte[32 * 32 * 4];
        if (jpeg) new StbImageWriteSharp.ImageWriter().WriteJpg(px, 32, 32, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, 90);
        else new StbImageWriteSharp.ImageWriter().WritePng(px, 32, 32, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        var file = ms.ToArray();
        Assert.True(ImageDecoder.TryDecode(file, 64, out _, out string error), error);
        // The token is already cancelled, so nothing waits 2 s; that figure only has to appear in
        // the message. The successful decode above shows that the file itself is sound.
        Assert.False(ImageDecoder.TryDecode(file, 64, TimeSpan.FromSeconds(2), new CancellationToken(canceled: true), out var image, out error));
        Assert.Null(image);
        Assert.Equal($"the {(jpeg ? "JPEG" : "PNG")} decode ran past its 2 s budget and was abandoned", error);
    }
}
