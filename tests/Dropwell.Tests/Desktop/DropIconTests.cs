/*
 * Checks the drawn icon pixels and the PNG and ICO bytes made from them. DropIcon renders RGBA
 * pixels, four bytes each with rows from the top, and IconFiles packs them. The drawing tests look
 * at colours and alpha directly, while the file tests take the bytes apart by the layout of the
 * format and compare them with the same pixels. RenderAll lists the sizes in ascending order, so
 * its last entry is the 256 pixel picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Dropwell.Desktop.Icon;
using Dropwell.Game.Shared;

namespace Dropwell.Tests.Desktop;

/// <summary>The icon the game draws for its window, its desktop entry and its Windows executable, and the files it is written to.</summary>
public class DropIconTests
{
    /// <summary>
    /// The player's colour as the four bytes expected in a rendered pixel: red, green, blue and
    /// full alpha.
    /// </summary>
    static readonly byte[] Drop =
    [
        (byte)MathF.Round(StandardColors.COLORPLAYER.R * 255), (byte)MathF.Round(StandardColors.COLORPLAYER.G * 255),
        (byte)MathF.Round(StandardColors.COLORPLAYER.B * 255), 255,
    ];

    /// <summary>
    /// Copies out one pixel. In a 16 wide picture, x = 8 and y = 8 start at byte (8 * 16 + 8) * 4 =
    /// 544. An x outside the row would read from a neighbouring row without failing.
    /// </summary>
    static byte[] Pixel(byte[] rgba, int size, int x, int y) => rgba.AsSpan((y * size + x) * 4, 4).ToArray();

    [Fact]
    public void EverySizeIsDrawnAtItsOwnSize()
    {
        var all = DropIcon.RenderAll();
        Assert.Equal([16, 32, 48, 64, 128, 256], all.Select(a => a.Size));
        foreach (var (size, rgba) in all) Assert.Equal(size * size * 4, rgba.Length);
        Assert.Contains(DropIcon.WindowSize, DropIcon.Sizes);
    }

    [Fact]
    public void TheCentreIsThePlayersDropAndTheCornersAreClear()
    {
        foreach (var (size, rgba) in DropIcon.RenderAll())
        {
            Assert.Equal(Drop, Pixel(rgba, size, size / 2, size / 2));
            foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
                Assert.Equal(0, Pixel(rgba, size, x, y)[3]);
            // the tile under the drop is opaque: the middle of each edge's wall is there
            Assert.Equal(255, Pixel(rgba, size, size / 2, size / 10)[3]);
            Assert.Equal(255, Pixel(rgba, size, size / 10, size / 2)[3]);
        }
    }

    [Fact]
    public void EachSizeShowsTheSameDropWithSmoothedEdges()
    {
        // drawn from the shapes at each size: the share of the picture that is the drop is the same
        // at every size, within what the pixels of the smallest can hold
        double Share(int size, byte[] rgba)
        {
            double dark = 0;
            // A pixel with the drop's red counts as 1, one with red 255 as 0, and a blend in
            // between as a fraction, so smoothed edges add their part. Pixels that are not fully
            // opaque are skipped.
            for (int i = 0; i < rgba.Length; i += 4)
                if (rgba[i + 3] == 255) dark += (255 - rgba[i]) / (255.0 - Drop[0]);
            return dark / (size * size);
        }
        var all = DropIcon.RenderAll();
        double big = Share(256, all[^1].Rgba);
        Assert.InRange(big, 0.08, 0.3);
        // The allowance widens as the pixels get coarser: 0.02 + 0.4 / 16 = 0.045 at size 16, but
        // about 0.022 at size 256.
        foreach (var (size, rgba) in all) Assert.InRange(Share(size, rgba), big - 0.02 - 0.4 / size, big + 0.02 + 0.4 / size);

        // anti-aliased: the drop's edge has greys between the drop and the tile, and the tile's
        // rounded corners have partly clear pixels
        var px = all[^1].Rgba;
        int between = 0, partlyClear = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] == 255 && px[i] > Drop[0] && px[i] < 204) between++;
            if (px[i + 3] is > 0 and < 255) partlyClear++;
        }
        Assert.True(between > 100, $"{between} edge pixels of the drop");
        Assert.True(partlyClear > 20, $"{partlyClear} partly clear pixels");
    }

    [Fact]
    public void ThePngHoldsThePixelsRowByRow()
    {
        var rgba = DropIcon.Render(48);
        var png = IconFiles.Png(48, 48, rgba);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);

        var chunks = new List<(string Type, byte[] Data)>();
        // Chunks start after the 8-byte signature and hold a length, a type, the data and a CRC.
        // The length counts the data alone, while the CRC covers type and data, so 12 more bytes
        // lead to the next chunk.
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typed = png.AsSpan(at + 4, 4 + length);
            Assert.Equal(IconFiles.Crc32(typed), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            chunks.Add((System.Text.Encoding.ASCII.GetString(typed[..4]), typed[4..].ToArray()));
            at += 12 + length;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var ihdr = chunks[0].Data;
        Assert.Equal(48, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(48, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        // Bit depth 8 and colour type 6 mean RGBA with one byte per channel.
        Assert.Equal(8, ihdr[8]);
        Assert.Equal(6, ihdr[9]);

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // A row is one filter byte and 48 * 4 = 192 pixel bytes, 193 in all. Filter 0 leaves the
        // bytes as they are, which is why they can be compared directly below.
        Assert.Equal(48 * (1 + 48 * 4), rows.Length);
        for (int y = 0; y < 48; y++)
        {
            Assert.Equal(0, rows[y * 193]);
            Assert.Equal(rgba.AsSpan(y * 192, 192).ToArray(), rows.AsSpan(y * 193 + 1, 192).ToArray());
        }
    }

    /// <summary>
    /// The PNG test checks chunks with the same Crc32 that may have written them, so only this
    /// fixed value would show a wrong algorithm.
    /// </summary>
    [Fact]
    public void TheCrcIsPngs()
    {
        // the check value of the CRC-32 that PNG and zlib use
        Assert.Equal(0xCBF43926u, IconFiles.Crc32("123456789"u8));
    }

    [Fact]
    public void TheIcoHoldsEverySizeWhereItsDirectorySays()
    {
        var all = DropIcon.RenderAll();
        var ico = IconFiles.Ico(all);
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(all.Count, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        // Image data starts right after the 6-byte header and the 16-byte entries: 6 + 16 * 6 =
        // 102 for six sizes.
        int end = 6 + 16 * all.Count;
        for (int i = 0; i < all.Count; i++)
        {
            var (size, rgba) = all[i];
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // Width and height have one byte each, so 256 does not fit and is stored as 0.
            Assert.Equal(size == 256 ? 0 : size, entry[0]);
            Assert.Equal(size == 256 ? 0 : size, entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset); // one after the other, none overlapping
            end = offset + length;
            var body = ico.AsSpan(offset, length);
            if (size == 256)
            {
                Assert.Equal(IconFiles.Png(size, size, rgba), body.ToArray());
                continue;
            }
            // a bitmap twice as high (image and mask), rows from the bottom, BGRA
            Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(body));
            Assert.Equal(size, BinaryPrimitives.ReadInt32LittleEndian(body[4..]));
            Assert.Equal(2 * size, BinaryPrimitives.ReadInt32LittleEndian(body[8..]));
            // The mask has one bit per pixel, with rows padded to 4 bytes: size 16 takes 4 bytes
            // and size 48 takes 8.
            int maskRow = (size + 31) / 32 * 4;
            Assert.Equal(40 + size * size * 4 + maskRow * size, length);
            foreach (var (x, y) in new[] { (size / 2, size / 2), (0, 0), (size / 3, size / 4) })
            {
                // Rows are stored from the bottom, so y = 0 is found in the last one.
                var bgra = body.Slice(40 + ((size - 1 - y) * size + x) * 4, 4);
                var want = Pixel(rgba, size, x, y);
                Assert.Equal(new[] { want[2], want[1], want[0], want[3] }, bgra.ToArray());
                // The leftmost pixel is the highest bit: x = 10 is byte 1, bit 0x20. Only wholly
                // clear pixels are set in the mask; partly clear ones rely on their alpha.
                bool clearInMask = (body[40 + size * size * 4 + (size - 1 - y) * maskRow + x / 8] & (0x80 >> (x % 8))) != 0;
                Assert.Equal(want[3] == 0, clearInMask);
            }
        }
        // The last image must end exactly where the file does, with no bytes left over.
        Assert.Equal(ico.Length, end);
    }
}
