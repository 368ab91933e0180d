namespace Aquila.Platform.Imaging;

/// <summary>
/// The file as the JPEG library reads it: a read-only stream over the bytes that stops the
/// decode once its budget is spent (every read looks at the token, and the library reads as it
/// decodes) and never lets a seek go past the end, since the library asks "at the end?" by
/// comparing the position with the length.
/// </summary>
internal sealed class DecodeStream : Stream
{
    private readonly byte[] data;
    private readonly CancellationToken token;
    private int position;

    public DecodeStream(byte[] data, CancellationToken token)
    {
        this.data = data;
        this.token = token;
    }

    public override int ReadByte()
    {
        token.ThrowIfCancellationRequested();
        return position < data.Length ? data[position++] : -1;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        token.ThrowIfCancellationRequested();
        int n = Math.Min(buffer.Length, data.Length - position);
        data.AsSpan(position, n).CopyTo(buffer);
        position += n;
        return n;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        token.ThrowIfCancellationRequested();
        long target = origin switch { SeekOrigin.Begin => offset, SeekOrigin.Current => position + offset, _ => data.Length + offset };
        position = (int)Math.Clamp(target, 0, data.Length);
        return position;
    }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => data.Length;
    public override long Position { get => position; set => Seek(value, SeekOrigin.Begin); }
    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
