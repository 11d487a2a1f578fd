using System.Buffers.Binary;
using System.IO.Compression;

namespace Dropwell.Desktop.Icon;

/// <summary>
/// The icon as files: a PNG of one size (for the Linux desktop entry) and a Windows .ico holding
/// every size (PNG-compressed at 256, bitmaps below, as Windows reads them everywhere).
/// </summary>
public static class IconFiles
{
    static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A PNG of straight-alpha RGBA pixels: 8 bits a channel, no filter, zlib-compressed.</summary>
    public static byte[] Png(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("not width × height RGBA pixels", nameof(rgba));
        using var ms = new MemoryStream();
        ms.Write(PngSignature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bits a channel
        ihdr[9] = 6;  // RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0); // no filter on this row
                    z.Write(rgba.Slice(y * width * 4, width * 4));
                }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        s.Write(four);
    }

    /// <summary>The CRC-32 that PNG chunks carry (the one of zlib and Ethernet, as the game's own files use).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => Engine.Core.Crc32.Of(data);

    /// <summary>A Windows icon file with one image of each size given (square, RGBA), in that order.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Rgba)> images)
    {
        var bodies = images.Select(im => im.Size >= 256 ? Png(im.Size, im.Size, im.Rgba) : Dib(im.Size, im.Rgba)).ToArray();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);              // reserved
        w.Write((ushort)1);              // an icon
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            int s = images[i].Size;
            w.Write((byte)(s >= 256 ? 0 : s)); // 0 means 256
            w.Write((byte)(s >= 256 ? 0 : s));
            w.Write((byte)0);            // no palette
            w.Write((byte)0);
            w.Write((ushort)1);          // planes
            w.Write((ushort)32);         // bits a pixel
            w.Write(bodies[i].Length);
            w.Write(offset);
            offset += bodies[i].Length;
        }
        foreach (var b in bodies) w.Write(b);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>An icon's bitmap: a BITMAPINFOHEADER of twice the height, BGRA rows from the bottom, then the (empty) AND mask.</summary>
    static byte[] Dib(int size, byte[] rgba)
    {
        int maskRow = (size + 31) / 32 * 4;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(40);
        w.Write(size);
        w.Write(size * 2);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(0);                      // no compression
        w.Write(size * size * 4 + maskRow * size);
        w.Write(0); w.Write(0); w.Write(0); w.Write(0);
        for (int y = size - 1; y >= 0; y--)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                w.Write(rgba[i + 2]); w.Write(rgba[i + 1]); w.Write(rgba[i]); w.Write(rgba[i + 3]);
            }
        // the alpha channel decides; the mask only marks the fully clear pixels
        for (int y = size - 1; y >= 0; y--)
        {
            var row = new byte[maskRow];
            for (int x = 0; x < size; x++)
                if (rgba[(y * size + x) * 4 + 3] == 0) row[x / 8] |= (byte)(0x80 >> (x % 8));
            w.Write(row);
        }
        w.Flush();
        return ms.ToArray();
    }
}
