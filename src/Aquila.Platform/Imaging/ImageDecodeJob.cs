namespace Aquila.Platform.Imaging;

/// <summary>
/// A decode running off the main thread, awaited by a routine (<c>yield return job;</c>); its
/// result is read on the main thread once <see cref="IsDone"/> is true.
/// </summary>
public sealed class ImageDecodeJob : IWaitCondition
{
    private volatile bool done;

    private ImageDecodeJob() { }

    public bool IsDone => done;
    public bool KeepWaiting => !done;
    public bool Succeeded { get; private set; }
    public DecodedImage? Image { get; private set; }
    /// <summary>Why the decode failed, for logs.</summary>
    public string Error { get; private set; } = "";

    internal static ImageDecodeJob Start(byte[] data, int maxSide, int fitSide)
    {
        var job = new ImageDecodeJob();
        _ = Task.Run(() =>
        {
            try
            {
                bool ok = ImageDecoder.TryDecode(data, maxSide, out var image, out string error);
                job.Image = ok && fitSide > 0 ? image!.ScaledToFit(fitSide) : image;
                job.Error = error;
                job.Succeeded = ok;
            }
            catch (Exception ex)
            {
                // Out of memory and the like: the waiting routine must still come back.
                job.Error = $"the image cannot be decoded ({ex.Message})";
            }
            finally
            {
                job.done = true;
            }
        });
        return job;
    }
}
