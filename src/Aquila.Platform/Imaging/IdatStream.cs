namespace Aquila.Platform.Imaging;

/// <summary>
/// The zlib stream of a PNG read in place across its consecutive IDAT chunks, without copying them
/// together. The chunk walk has already checked that every chunk lies inside the file.
/// </summary>
internal sealed class IdatStream : Stream
{
    private readonly byte[] file;
    private int position, end;

    /// <param name="firstChunk">Offset of the first IDAT chunk's length field.</param>
    public IdatStream(byte[] file, int firstChunk)
    {
        this.file = file;
        Enter(firstChunk);
    }

    private void Enter(int chunk)
    {
        int length = (int)PngDecoder.ReadUInt32(file, chunk);
        position = chunk + 8;
        end = position + length;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // An empty IDAT chunk is allowed: move on until there are bytes or the IDAT run ends.
        while (position == end)
        {
            int next = end + 4;
            if (next + 8 > file.Length || !file.AsSpan(next + 4, 4).SequenceEqual("IDAT"u8)) return 0;
            Enter(next);
        }
        int n = Math.Min(buffer.Length, end - position);
        file.AsSpan(position, n).CopyTo(buffer);
        position += n;
        return n;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
