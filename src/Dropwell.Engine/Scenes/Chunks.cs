namespace Dropwell.Engine.Scenes;

/// <summary>
/// Bytes kept as a list of pieces under the large-object size, so that saving a scene on a frame
/// (about a third of a megabyte) neither grows one array by doubling nor makes one the collector
/// sweeps only in its costly full collections. As a stream it is written at its end and read from
/// its start.
/// </summary>
public sealed class Chunks : Stream
{
    const int Size = 32 << 10;
    readonly List<byte[]> parts = new();
    long length;

    public Chunks() { }

    /// <summary>Bytes made elsewhere (read from a file), as one piece.</summary>
    public Chunks(byte[] bytes)
    {
        if (bytes.Length > 0) parts.Add(bytes);
        length = bytes.Length;
    }

    /// <summary>No bytes (a new, empty one each time).</summary>
    public static Chunks Empty => new([]);

    public override long Length => length;
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    // written at its end only: where the next byte goes is its length
    public override long Position { get => length; set => throw new NotSupportedException(); }

    /// <summary>A reader of these bytes from their start (this one and others may read at the same time).</summary>
    public Stream OpenRead() => new Reader(this);

    public byte[] ToArray()
    {
        var all = new byte[length];
        int at = 0;
        foreach (var p in parts)
        {
            int n = (int)Math.Min(p.Length, length - at);
            Array.Copy(p, 0, all, at, n);
            at += n;
        }
        return all;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    // called for every value a scene's save writes: optimized from the start, as the save's walk is
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public override void Write(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            int used = (int)(length % Size);
            if (used == 0 && length / Size == parts.Count) parts.Add(new byte[Size]);
            var last = parts[^1];
            int n = Math.Min(Size - used, bytes.Length);
            bytes[..n].CopyTo(last.AsSpan(used));
            bytes = bytes[n..];
            length += n;
        }
    }

    public override void WriteByte(byte value) => Write([value]);

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException("read through OpenRead");
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    sealed class Reader(Chunks c) : Stream
    {
        long at;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => c.length;
        public override long Position { get => at; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> into)
        {
            int got = 0;
            while (got < into.Length && at < c.length)
            {
                // a piece read from a file is as long as the file's bytes; the written ones are Size long
                int part, within;
                if (c.parts.Count == 1) { part = 0; within = (int)at; }
                else { part = (int)(at / Size); within = (int)(at % Size); }
                var p = c.parts[part];
                int n = (int)Math.Min(Math.Min(p.Length - within, into.Length - got), c.length - at);
                p.AsSpan(within, n).CopyTo(into[got..]);
                got += n;
                at += n;
            }
            return got;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
