using System.Buffers.Binary;
using Dropwell.Engine.Core;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ghosts;

/// <summary>What reading a path's file came to.</summary>
public enum PathRead
{
    Read,
    /// <summary>Cut off, its check wrong, or holding what no run makes.</summary>
    Damaged,
    /// <summary>Written in a layout this build does not know (a newer game's).</summary>
    NewerLayout,
}

/// <summary>
/// A path on disk: "DWGP", the layout (u16), the simulation number (i32), the level (u8 state, u8
/// memory level), the game speed (u16), how the run ended (u8), the sample count (i32), each sample's
/// game time, x and y (f32), and a CRC-32 of all of it. Little-endian; a few kilobytes a minute of play.
/// </summary>
public static class RunPathFile
{
    public static ReadOnlySpan<byte> Magic => "DWGP"u8;
    public const ushort Layout = 1;
    const int HeaderSize = 4 + 2 + 4 + 1 + 1 + 2 + 1 + 4;
    const int SampleSize = 12;
    /// <summary>More samples than any run's recorder keeps: a larger count is a damaged file.</summary>
    public const int MaxSamples = 1 << 16;
    /// <summary>A drop never goes this far from the field's centre.</summary>
    const float MaxReach = 100f;

    public static byte[] Write(RunPath path)
    {
        var b = new byte[HeaderSize + path.Count * SampleSize + 4];
        var s = b.AsSpan();
        Magic.CopyTo(s);
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], Layout);
        BinaryPrimitives.WriteInt32LittleEndian(s[6..], path.Simulation);
        s[10] = (byte)path.Level;
        s[11] = (byte)path.MemoryLevel;
        BinaryPrimitives.WriteUInt16LittleEndian(s[12..], (ushort)path.GameSpeed);
        s[14] = (byte)path.End;
        BinaryPrimitives.WriteInt32LittleEndian(s[15..], path.Count);
        int at = HeaderSize;
        for (int i = 0; i < path.Count; i++, at += SampleSize)
        {
            BinaryPrimitives.WriteSingleLittleEndian(s[at..], path.Times[i]);
            BinaryPrimitives.WriteSingleLittleEndian(s[(at + 4)..], path.Xs[i]);
            BinaryPrimitives.WriteSingleLittleEndian(s[(at + 8)..], path.Ys[i]);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(s[at..], Crc32.Of(s[..at]));
        return b;
    }

    /// <summary>Reads a path; anything but <see cref="PathRead.Read"/> leaves <paramref name="path"/> null and says why in <paramref name="error"/>.</summary>
    public static PathRead TryRead(ReadOnlySpan<byte> s, out RunPath? path, out string error)
    {
        path = null;
        error = "";
        if (s.Length < 6 || !s[..4].SequenceEqual(Magic)) return Damaged(out error, "it is not a path");
        ushort layout = BinaryPrimitives.ReadUInt16LittleEndian(s[4..]);
        if (layout > Layout)
        {
            error = "it was written by a newer version of the game (layout " + layout + ")";
            return PathRead.NewerLayout;
        }
        if (layout != Layout || s.Length < HeaderSize + 4) return Damaged(out error, "it is cut off");
        int count = BinaryPrimitives.ReadInt32LittleEndian(s[15..]);
        if (count < 1 || count > MaxSamples || s.Length != HeaderSize + count * SampleSize + 4)
            return Damaged(out error, "its length does not match its samples");
        int end = HeaderSize + count * SampleSize;
        if (BinaryPrimitives.ReadUInt32LittleEndian(s[end..]) != Crc32.Of(s[..end])) return Damaged(out error, "the check does not match");

        var level = (GameSystem.State)s[10];
        int memory = s[11];
        if (RunPath.FileName(level, memory) == null) return Damaged(out error, "it names no level");
        if (level != GameSystem.State.MemoryLevel) memory = 0;
        int speed = BinaryPrimitives.ReadUInt16LittleEndian(s[12..]);
        if (GameSettings.ValidSpeed(speed) != speed) return Damaged(out error, "its game speed is no speed a player can choose");
        var runEnd = (RunEnd)s[14];
        if (runEnd is not (RunEnd.Caught or RunEnd.Won)) return Damaged(out error, "it does not say how the run ended");

        var p = new RunPath
        {
            Level = level,
            MemoryLevel = memory,
            GameSpeed = speed,
            Simulation = BinaryPrimitives.ReadInt32LittleEndian(s[6..]),
            End = runEnd,
            Times = new float[count],
            Xs = new float[count],
            Ys = new float[count],
            Count = count,
        };
        int at = HeaderSize;
        float last = 0f;
        for (int i = 0; i < count; i++, at += SampleSize)
        {
            float t = BinaryPrimitives.ReadSingleLittleEndian(s[at..]);
            float x = BinaryPrimitives.ReadSingleLittleEndian(s[(at + 4)..]);
            float y = BinaryPrimitives.ReadSingleLittleEndian(s[(at + 8)..]);
            // game time only goes forward, and a drop stays near the field
            if (!(t >= last) || !float.IsFinite(t) || !(MathF.Abs(x) < MaxReach) || !(MathF.Abs(y) < MaxReach))
                return Damaged(out error, "sample " + i + " is not one a run makes");
            p.Times[i] = last = t;
            p.Xs[i] = x;
            p.Ys[i] = y;
        }
        path = p;
        return PathRead.Read;
    }

    static PathRead Damaged(out string error, string why)
    {
        error = why;
        return PathRead.Damaged;
    }

}
