using System.Buffers.Binary;
using Dropwell.Desktop.Ghosts;
using Dropwell.Game.Flow;
using Dropwell.Game.Ghosts;
using Dropwell.Tests.Records;

namespace Dropwell.Tests.Ghosts;

/// <summary>A best run's path on the disk: what is written reads back the same, and a file that is not whole is refused.</summary>
public class RunPathFileTests
{
    /// <summary>A small path of memory level <paramref name="level"/>: a drop going right and up for two seconds.</summary>
    public static RunPath Path(int level = 3, int simulation = 1, RunEnd end = RunEnd.Won, int samples = 41)
    {
        var p = new RunPath
        {
            Level = GameSystem.State.MemoryLevel,
            MemoryLevel = level,
            GameSpeed = 70,
            Simulation = simulation,
            End = end,
            Times = new float[samples],
            Xs = new float[samples],
            Ys = new float[samples],
            Count = samples,
        };
        for (int i = 0; i < samples; i++)
        {
            p.Times[i] = i * 0.05f;
            p.Xs[i] = i * 0.1f;
            p.Ys[i] = -0.5f * i * 0.05f;
        }
        return p;
    }

    [Fact]
    public void A_path_reads_back_as_it_was_written()
    {
        var a = Path();
        var bytes = RunPathFile.Write(a);
        Assert.Equal(PathRead.Read, RunPathFile.TryRead(bytes, out var b, out var error));
        Assert.Equal("", error);
        Assert.Equal((a.Level, a.MemoryLevel, a.GameSpeed, a.Simulation, a.End, a.Count), (b!.Level, b.MemoryLevel, b.GameSpeed, b.Simulation, b.End, b.Count));
        Assert.Equal(a.Times, b.Times);
        Assert.Equal(a.Xs, b.Xs);
        Assert.Equal(a.Ys, b.Ys);
        Assert.Equal(a.EndAt, b.EndAt);
        // twelve bytes a sample and a short header: a minute at 20 a second is some 14 kB
        Assert.True(bytes.Length < 30 + 12 * a.Count, bytes.Length + " bytes");
    }

    [Theory]
    [InlineData(0.0f, 0f, 0f)]
    [InlineData(0.025f, 0.05f, -0.0125f)]      // half-way between the first two samples
    [InlineData(1.0f, 2.0f, -0.5f)]
    [InlineData(5.0f, 4.0f, -1.0f)]             // past the end: where the run ended
    public void The_drop_is_placed_between_the_samples_around_a_time(float t, float x, float y)
    {
        var p = Path();
        int cursor = 0;
        var at = p.At(t, ref cursor);
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 3);
        // found again from a cursor further on (time went back: a new attempt)
        cursor = p.Count - 1;
        Assert.Equal(at, p.At(t, ref cursor));
    }

    /// <summary>Damage done to a good file's bytes, each of which the reader must refuse.</summary>
    public static TheoryData<string, Func<byte[], byte[]>, PathRead> Damages => new()
    {
        { "empty", _ => [], PathRead.Damaged },
        { "not a path", b => { b[0] = (byte)'X'; return b; }, PathRead.Damaged },
        { "cut off", b => b[..^7], PathRead.Damaged },
        { "a byte flipped in a sample", b => { b[40] ^= 0x10; return b; }, PathRead.Damaged },
        { "the check flipped", b => { b[^1] ^= 1; return b; }, PathRead.Damaged },
        { "more samples claimed than there are", b => Checked(b, s => BinaryPrimitives.WriteInt32LittleEndian(s[15..], 42)), PathRead.Damaged },
        { "a level that is none", b => Checked(b, s => s[11] = 9), PathRead.Damaged },
        { "a speed no player can choose", b => Checked(b, s => BinaryPrimitives.WriteUInt16LittleEndian(s[12..], 65)), PathRead.Damaged },
        { "an end that is none", b => Checked(b, s => s[14] = 0), PathRead.Damaged },
        { "time going back", b => Checked(b, s => BinaryPrimitives.WriteSingleLittleEndian(s[(19 + 12 * 5)..], 0.1f)), PathRead.Damaged },
        { "a place that is no number", b => Checked(b, s => BinaryPrimitives.WriteSingleLittleEndian(s[(19 + 12 * 5 + 4)..], float.NaN)), PathRead.Damaged },
        { "a newer layout", b => Checked(b, s => BinaryPrimitives.WriteUInt16LittleEndian(s[4..], RunPathFile.Layout + 1)), PathRead.NewerLayout },
    };

    /// <summary>Changes the bytes, then writes the check again, so only the change itself is wrong.</summary>
    static byte[] Checked(byte[] b, Action<Span<byte>> change)
    {
        change(b);
        var s = b.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(s[^4..], Dropwell.Engine.Core.Crc32.Of(s[..^4]));
        return b;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_refused_with_a_reason(string what, Func<byte[], byte[]> damage, PathRead expected)
    {
        var bytes = damage(RunPathFile.Write(Path()));
        Assert.Equal(expected, RunPathFile.TryRead(bytes, out var path, out var error));
        Assert.Null(path);
        Assert.False(string.IsNullOrEmpty(error), what);
    }

    [Fact]
    public void The_folder_reads_every_level_at_its_start_and_says_once_which_file_it_cannot_show()
    {
        using var dir = new TempDir();
        string folder = System.IO.Path.Combine(dir.Path, RunPathFolder.FolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(System.IO.Path.Combine(folder, "memory-3.path"), RunPathFile.Write(Path(3)));
        File.WriteAllBytes(System.IO.Path.Combine(folder, "memory-4.path"), RunPathFile.Write(Path(4, simulation: 0)));
        File.WriteAllBytes(System.IO.Path.Combine(folder, "memory-5.path"), RunPathFile.Write(Path(5))[..30]);
        // a good path under another level's name is not that level's run
        File.WriteAllBytes(System.IO.Path.Combine(folder, "memory-6.path"), RunPathFile.Write(Path(2)));
        var warnings = new List<string>();

        var paths = new RunPathFolder(folder, 1, null, warnings.Add);

        Assert.Equal(41, paths.Best(GameSystem.State.MemoryLevel, 3)!.Count);
        // an older version's path is read (the level says it cannot be shown); the damaged and the misnamed are not
        Assert.Equal(0, paths.Best(GameSystem.State.MemoryLevel, 4)!.Simulation);
        Assert.Null(paths.Best(GameSystem.State.MemoryLevel, 5));
        Assert.Null(paths.Best(GameSystem.State.MemoryLevel, 6));
        Assert.Null(paths.Best(GameSystem.State.EasyLevel, 0));
        Assert.Equal(2, warnings.Count);
        Assert.Contains("memory-5.path", warnings[0]);
        Assert.Contains("memory-6.path", warnings[1]);
    }

    [Fact]
    public void A_kept_path_replaces_the_last_on_the_disk_whole_and_the_next_session_reads_it()
    {
        using var dir = new TempDir();
        string folder = System.IO.Path.Combine(dir.Path, RunPathFolder.FolderName);
        var warnings = new List<string>();
        using (var writer = new Dropwell.Engine.Prefs.BackgroundWriter())
        {
            var paths = new RunPathFolder(folder, 1, writer, warnings.Add);
            paths.Keep(Path(2, samples: 10));
            paths.Keep(Path(2, samples: 20));
            // the new best races at once, before the disk has it
            Assert.Equal(20, paths.Best(GameSystem.State.MemoryLevel, 2)!.Count);
            writer.WaitIdle();
        }
        Assert.Equal(["memory-2.path"], Directory.GetFiles(folder).Select(System.IO.Path.GetFileName));
        Assert.Equal(20, new RunPathFolder(folder, 1, null, warnings.Add).Best(GameSystem.State.MemoryLevel, 2)!.Count);
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_path_that_cannot_be_written_is_said_once_and_still_races_in_this_session()
    {
        using var dir = new TempDir();
        // a file where the folder should be
        string folder = System.IO.Path.Combine(dir.Path, RunPathFolder.FolderName);
        File.WriteAllText(folder, "");
        var warnings = new List<string>();
        var paths = new RunPathFolder(folder, 1, null, warnings.Add);
        paths.Keep(Path(1));
        paths.Keep(Path(2));
        Assert.Single(warnings);
        Assert.Contains("could not be kept", warnings[0]);
        Assert.NotNull(paths.Best(GameSystem.State.MemoryLevel, 2));
    }
}
