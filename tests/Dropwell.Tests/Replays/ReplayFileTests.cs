/*
 * Damages, rewrites and launches replay files to check how they are refused, and fills a replay
 * folder to check which runs it keeps. GoodFile records a short real run through the launcher;
 * Rewritten, Flip, Layout and Packed turn its bytes into bad or older files, which go back through
 * the launcher to be judged by exit code, output and log. The folder tests play nothing: Run
 * builds bare replays with chosen results and ages, and a ReplayLibrary stores, prunes and looks
 * them up. The tests that write to disk each make their own TempDir, so they share no files.
 */
using System.Buffers.Binary;
using Dropwell.Desktop;
using Dropwell.Desktop.Replays;
using Dropwell.Engine.Core;
using Dropwell.Game.Flow;
using Dropwell.Tests.Records;

namespace Dropwell.Tests.Replays;

/// <summary>Bad replay files are refused in one line before anything plays; the folder keeps the last runs and each level's best.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Runs the launcher inside the test process with string writers in place of the console, so
    /// the exit code is a plain return value and both outputs can be compared as text.
    /// </summary>
    static (int Code, string Out, string Err) Launch(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Launcher.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>A real recording: four seconds of the easy level, left unfinished.</summary>
    static byte[] GoodFile(TempDir dir)
    {
        // The data folder "rec" outlives this call: the game-speed test later compares its log
        // with the log of the replay. Single() below also demands that one launch leaves exactly
        // one replay file.
        Assert.Equal(0, Launch("--headless", "--state", "EasyLevel", "--seed", "9", "--frames", "240", "--data-dir", dir.File("rec")).Code);
        return File.ReadAllBytes(Directory.GetFiles(Path.Combine(dir.File("rec"), ReplayLibrary.FolderName)).Single());
    }

    /// <summary>
    /// Goes through the object and back to bytes, so the checksums fit the changed content and the
    /// changed value itself has to be noticed. The wrong score shows this: that file gets as far as
    /// being played.
    /// </summary>
    static byte[] Rewritten(byte[] good, Action<ReplayFile> change)
    {
        var r = ReplayFile.Read(new MemoryStream(good));
        change(r);
        return r.ToBytes();
    }

    /// <summary>
    /// Each row holds the name of a damage, the exit code and a piece of the message. The name
    /// selects an arm of the switch in the test below, so a new row needs an arm of the same name,
    /// or the test stops with an ArgumentException. Code 2 stands for a file refused before play,
    /// code 1 for one that played and ended with another result than it states.
    /// </summary>
    public static TheoryData<string, int, string> BadFiles() => new()
    {
        { "empty", 2, "not a Dropwell replay" },
        { "text", 2, "not a Dropwell replay" },
        { "cut in the header", 2, "not a Dropwell replay" },
        { "cut in the description", 2, "cut off" },
        { "cut before the frames", 2, "cut off" },
        { "cut in the frames", 2, "cut off" },
        { "last byte gone", 2, "cut off" },
        { "description changed", 2, "damaged" },
        { "frames changed", 2, "damaged" },
        { "newer layout", 2, "newer version" },
        { "older layout", 2, "older version" },
        { "another simulation", 2, "newer version of the game" },
        { "an older simulation", 2, "older version of the game" },
        { "a step of 1e30", 2, "damaged" },
        { "a step of 3e38", 2, "damaged" },
        { "a window of infinite width", 2, "damaged" },
        { "a window of no height", 2, "damaged" },
        { "a day and more of steps", 2, "longer than a day" },
        { "1.28e9 frames claimed", 2, "damaged" },
        { "more frames than its bytes hold", 2, "cut off" },
        { "frames that unpack to gigabytes", 2, "more than a day" },
        { "trailing zeros", 2, "bytes after its end" },
        { "fewer frames than it says", 2, "cut off" },
        { "a score it did not make", 1, "does not match its recording" },
        { "a game speed no player can choose", 2, "damaged" },
        { "a start value of no kind", 2, "its description is damaged" },
        { "a start clock at no time", 2, "its description is damaged" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_replay_is_one_line_on_stderr_and_plays_nothing(string damage, int exitCode, string says)
    {
        using var dir = new TempDir();
        var good = GoodFile(dir);
        // The description's length follows four bytes of file mark and two of layout number. After
        // the description comes its four-byte checksum, then the frames block. With a description
        // of 200 bytes, the block starts at 6 + 4 + 200 + 4 = 214.
        int infoLen = BinaryPrimitives.ReadInt32LittleEndian(good.AsSpan(6));
        int framesAt = 6 + 4 + infoLen + 4;
        // The offsets aim at one part each. Cutting at framesAt + 6 leaves the block's four length
        // bytes and two bytes of its content, while flipping framesAt + 5 hits the second content
        // byte and leaves the length intact. A step of 3e38 is still a finite float, but two of
        // them added as floats overflow. The 300,000 long steps pass a day's 86,400 seconds only
        // while GameSession.MaxDt is above 0.288 s, so lowering it means raising that count.
        byte[] bytes = damage switch
        {
            "empty" => [],
            "text" => "0 key-down Left\n"u8.ToArray(),
            "cut in the header" => good[..5],
            "cut in the description" => good[..(10 + infoLen / 2)],
            "cut before the frames" => good[..framesAt],
            "cut in the frames" => good[..(framesAt + 6)],
            "last byte gone" => good[..^1],
            "description changed" => Flip(good, 12),
            "frames changed" => Flip(good, framesAt + 5),
            "newer layout" => Layout(good, ReplayFile.Layout + 1),
            "older layout" => Layout(good, ReplayFile.OldestLayout - 1),
            "another simulation" => Rewritten(good, r => r.Simulation = ReplayFile.CurrentSimulation + 1),
            "an older simulation" => Rewritten(good, r => r.Simulation = ReplayFile.CurrentSimulation - 1),
            "a step of 1e30" => Rewritten(good, r => r.Frames = Frames(r, 1e30f, 1280, 720, 10)),
            "a step of 3e38" => Rewritten(good, r => r.Frames = Frames(r, 3e38f, 1280, 720, 10)),
            "a window of infinite width" => Rewritten(good, r => r.Frames = Frames(r, 1f / 60f, float.PositiveInfinity, 720, 10)),
            "a window of no height" => Rewritten(good, r => r.Frames = Frames(r, 1f / 60f, 1280, 0, 10)),
            "a day and more of steps" => Rewritten(good, r => r.Frames = Frames(r, GameSession.MaxDt, 1280, 720, 300_000)),
            "1.28e9 frames claimed" => Rewritten(good, r => r.FrameCount = 1_280_000_000),
            "more frames than its bytes hold" => Rewritten(good, r => r.FrameCount = (long)r.Frames.Length * 128 + 1),
            "frames that unpack to gigabytes" => Packed(good, new byte[200 << 20]),
            "trailing zeros" => [.. good, .. new byte[4096]],
            "fewer frames than it says" => Rewritten(good, r => r.FrameCount += 10),
            "a score it did not make" => Rewritten(good, r => r.Score += 100f),
            "a game speed no player can choose" => Rewritten(good, r => r.StartGameSpeed = 65),
            "a start value of no kind" => Rewritten(good, r => r.StartValues.Add(new("clock.time", (Engine.Scenes.CarriedValues.Kind)7, 0, 0, null))),
            "a start clock at no time" => Rewritten(good, r => r.StartValues.Set("clock.time", double.NaN)),
            _ => throw new ArgumentException(damage),
        };
        var path = dir.File("bad.dwr");
        File.WriteAllBytes(path, bytes);

        // Plays into "out", not the "rec" folder GoodFile used, so a log found there can only come
        // from this replay.
        var (code, stdout, stderr) = Launch("--headless", "--replay", path, "--data-dir", dir.File("out"));
        Assert.Equal(exitCode, code);
        // Splitting an empty string also gives one element, so this line alone would pass on
        // silence; the check for the expected words rules that out.
        Assert.Single(stderr.TrimEnd('\n').Split('\n'));
        Assert.Contains(says, stderr);
        // The wrong score is found only by playing to the end, so that case may leave output and a
        // log; refused files must leave neither.
        if (exitCode == 2)
        {
            Assert.Equal("", stdout);
            Assert.False(File.Exists(Path.Combine(dir.File("out"), DataFolder.LogFileName)), "a refused replay played");
        }
    }

    /// <summary>A frame stream of <paramref name="count"/> frames, all of one step and window size, and the count set to match.</summary>
    static byte[] Frames(ReplayFile r, float dt, float width, float height, long count)
    {
        var w = new FrameWriter(64 << 10);
        var input = new Engine.Input.InputSnapshot { ScreenWidth = width, ScreenHeight = height };
        for (long i = 0; i < count; i++) w.Write(dt, input);
        r.FrameCount = count;
        // The start taken from the 240-frame recording could lie beyond a much shorter stream, and
        // the file would then be bad for another reason than the one under test.
        r.RunStartFrame = 0;
        return w.Bytes.ToArray();
    }

    /// <summary>The good file with its frames block replaced by <paramref name="raw"/> packed (a valid block, with its check).</summary>
    static byte[] Packed(byte[] good, byte[] raw)
    {
        int infoLen = BinaryPrimitives.ReadInt32LittleEndian(good.AsSpan(6));
        int framesAt = 6 + 4 + infoLen + 4;
        var packed = new MemoryStream();
        // The braceless using closes the deflate stream before the bytes are taken. Closing writes
        // the end of the compressed data, so reading the buffer earlier would give a cut block.
        using (var z = new System.IO.Compression.DeflateStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        var block = packed.ToArray();
        var file = new MemoryStream();
        // Copies the mark, layout, description and description checksum unchanged, so the file
        // still states the frame count of the good recording and only the block differs.
        file.Write(good, 0, framesAt);
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(n, block.Length);
        file.Write(n);
        file.Write(block);
        // The checksum covers the packed bytes, not the unpacked ones, so the block passes it and
        // the refusal has to come from what it unpacks to.
        BinaryPrimitives.WriteUInt32LittleEndian(n, Crc32.Of(block));
        file.Write(n);
        return file.ToArray();
    }

    /// <summary>
    /// Changes one byte in a copy. XOR with a nonzero value always gives a different byte, and the
    /// stored checksum is left as it was, so it no longer fits.
    /// </summary>
    static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] ^= 0x5A;
        return c;
    }

    /// <summary>
    /// A recording as layout 4 wrote it: its description ends before the game speed, which it did
    /// not have. It plays, at full speed, whatever the setting of the game that plays it.
    /// </summary>
    [Fact]
    public void A_recording_of_the_layout_before_game_speeds_plays_at_full_speed()
    {
        using var dir = new TempDir();
        var good = GoodFile(dir);
        int infoLen = BinaryPrimitives.ReadInt32LittleEndian(good.AsSpan(6));
        // Removes the last four bytes, where the game speed stands. A field written after it would
        // make this cut take the wrong bytes, so a longer description needs this line changed too.
        var info = good.AsSpan(10, infoLen - 4).ToArray();
        var old = new MemoryStream();
        old.Write(good.AsSpan(0, 6));
        var n = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(n, info.Length);
        old.Write(n);
        old.Write(info);
        // The shorter description needs its own length and checksum, or the file would be refused
        // as damaged before its layout mattered. The frames block is copied below with the length
        // and checksum it already has.
        BinaryPrimitives.WriteUInt32LittleEndian(n, Crc32.Of(info));
        old.Write(n);
        old.Write(good.AsSpan(10 + infoLen + 4));
        var bytes = Layout(old.ToArray(), 4);
        Assert.Equal(100, ReplayFile.Read(new MemoryStream(bytes)).StartGameSpeed);

        var path = dir.File("old.dwr");
        File.WriteAllBytes(path, bytes);
        Directory.CreateDirectory(dir.File("slow"));
        // Half speed is set for the game that plays the file. Equal logs at the end show that the
        // recording's full speed was used and this setting was not.
        File.WriteAllText(Path.Combine(dir.File("slow"), GameSession.SettingsFileName), "{\"version\":1,\"ints\":{\"GameSpeed\":50},\"floats\":{}}");
        var (code, _, err) = Launch("--headless", "--replay", path, "--data-dir", dir.File("slow"));
        Assert.True(code == 0, err);
        Assert.Equal(File.ReadAllText(Path.Combine(dir.File("rec"), DataFolder.LogFileName)), File.ReadAllText(Path.Combine(dir.File("slow"), DataFolder.LogFileName)));
    }

    /// <summary>
    /// Writes the layout number over bytes 4 and 5, low byte first. The description's checksum
    /// starts its count after the header, so no checksum has to be worked out again.
    /// </summary>
    static byte[] Layout(byte[] b, int layout)
    {
        var c = (byte[])b.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(4), (ushort)layout);
        return c;
    }

    /// <summary>
    /// Each row adds one option that the recording already settles, and the message must name that
    /// option. Only the parser is called here, so the test launches no game.
    /// </summary>
    [Theory]
    [InlineData("--seed 3", "--seed")]
    [InlineData("--state EasyLevel", "--state")]
    [InlineData("--input s.txt", "--input")]
    [InlineData("--fixed-step", "--fixed-step")]
    public void A_replay_brings_its_own_seed_level_and_input(string extra, string named)
    {
        var args = ("--replay r.dwr " + extra).Split(' ');
        Assert.Equal(HostOptions.Outcome.Error, HostOptions.Parse(args, TextWriter.Null, out _, out var error));
        Assert.Contains(named, error);
    }

    [Fact]
    public void A_missing_file_and_a_folder_are_refused()
    {
        using var dir = new TempDir();
        var (code, _, err) = Launch("--headless", "--replay", dir.File("none.dwr"), "--data-dir", dir.Path);
        Assert.Equal((2, true), (code, err.Contains("no such file")));
        Assert.Equal(2, Launch("--headless", "--replay", dir.Path).Code);
    }

    /// <summary>
    /// Makes a replay without frames, enough for the library, which ranks by result. The minute
    /// sets the run's age: a higher one ended later and counts as more recent.
    /// </summary>
    static ReplayFile Run(GameSystem.State state, int level, float score, float time, RunOutcome outcome, int minute) => new()
    {
        RunState = state,
        RunMemoryLevel = level,
        Score = score,
        Time = time,
        Outcome = outcome,
        EndedUtc = new DateTime(2026, 1, 1, 10, 0, 0, DateTimeKind.Utc).AddMinutes(minute),
    };

    /// <summary>
    /// Thirty runs go in. Four early bests and the last twenty stay, and the lost boss run and the
    /// first five of the loop go, as they are neither recent nor best.
    /// </summary>
    [Fact]
    public void The_folder_keeps_the_last_twenty_runs_and_each_levels_best_of_this_version_and_of_any()
    {
        using var dir = new TempDir();
        var lib = new ReplayLibrary(dir.Path);
        var paths = new List<string>();
        // the oldest runs hold the bests: easy 900, hard 700, a win of level 3 in 50 s; an older version's easy 5000
        paths.Add(lib.Add(Run(GameSystem.State.EasyLevel, 0, 900, 80, RunOutcome.Lost, 0))!);
        paths.Add(lib.Add(Run(GameSystem.State.HardLevel, 0, 700, 60, RunOutcome.Lost, 1))!);
        paths.Add(lib.Add(Run(GameSystem.State.MemoryLevel, 3, 100, 50, RunOutcome.Won, 2))!);
        // a lost boss run scores its damage and a faster time: it never counts as the level's finish
        paths.Add(lib.Add(Run(GameSystem.State.MemoryLevel, 3, 40, 10, RunOutcome.Lost, 3))!);
        // An older simulation's 5000 beats the 900 for the best of any version, yet must not
        // displace it as the best this version can play, so both files are expected to stay.
        var old = Run(GameSystem.State.EasyLevel, 0, 5000, 300, RunOutcome.Lost, 4);
        old.Simulation = ReplayFile.CurrentSimulation - 1;
        paths.Add(lib.Add(old)!);
        // Even turns are easy losses scoring 100 to 124, odd ones level 3 wins in 91 to 113 s.
        // None beats the early 900 or 50 s, so these runs stay only for being recent.
        for (int i = 0; i < 25; i++)
            paths.Add(lib.Add(Run(i % 2 == 0 ? GameSystem.State.EasyLevel : GameSystem.State.MemoryLevel, i % 2 == 0 ? 0 : 3,
                100 + i, 90 + i, i % 2 == 0 ? RunOutcome.Lost : RunOutcome.Won, 10 + i))!);
        // a file of a newer layout is left alone
        var newer = Path.Combine(lib.Folder, "30000101-000000-000-easy.dwr");
        // Only a mark and layout number 9, with nothing behind them. The number must stay above
        // ReplayFile.Layout for the file to count as newer.
        File.WriteAllBytes(newer, [.. "DWRP"u8, 9, 0]);
        // Adding a run prunes by itself, as the next test relies on, but the newer file was
        // written after the last Add, so this call is the one that meets it.
        lib.Prune();

        var kept = Directory.GetFiles(lib.Folder).Order(StringComparer.Ordinal).ToArray();
        var expected = new[] { paths[0], paths[1], paths[2], paths[4] }.Concat(paths.TakeLast(20)).Append(newer).Order(StringComparer.Ordinal);
        Assert.Equal(expected, kept);

        // the record screens find the bests this version can play, by their result
        Assert.True(lib.Has(GameSystem.State.EasyLevel, 0, 900));
        Assert.True(lib.Has(GameSystem.State.HardLevel, 0, 700));
        Assert.True(lib.Has(GameSystem.State.MemoryLevel, 3, 50));
        Assert.False(lib.Has(GameSystem.State.MemoryLevel, 3, 10));
        // The file is still in the folder, as the list above shows; the lookup leaves it out
        // because this simulation cannot play it.
        Assert.False(lib.Has(GameSystem.State.EasyLevel, 0, 5000));
        Assert.False(lib.Has(GameSystem.State.EasyLevel, 0, 101)); // pruned
        // Fifty seconds is level 3's time, so this fails if the lookup ignores the level.
        Assert.False(lib.Has(GameSystem.State.MemoryLevel, 2, 50));
    }

    /// <summary>
    /// By rank alone, the unfinished 900 would push out the easy 300 and the 50 s win the 70 s one.
    /// The stored records keep those two files, although both are older than the last twenty.
    /// </summary>
    [Fact]
    public void The_run_that_set_each_stored_best_is_kept_even_when_another_ranks_above_it()
    {
        using var dir = new TempDir();
        // the records as last written (another game's best merged in): easy 300, level 2 in 70 s
        var records = new Dictionary<string, float> { ["EasyHighScore"] = 300f, ["MemoryFastestFinish2"] = 70f, ["HardHighScore"] = 1f };
        var lib = new ReplayLibrary(dir.Path) { Records = () => records };
        var setEasy = lib.Add(Run(GameSystem.State.EasyLevel, 0, 300, 40, RunOutcome.Lost, 0))!;
        var setLevel2 = lib.Add(Run(GameSystem.State.MemoryLevel, 2, 100, 70, RunOutcome.Won, 1))!;
        // ranked above them: an easy run left going when the game closed (it sets no record), a win of
        // level 2 of an older version
        var unfinished = lib.Add(Run(GameSystem.State.EasyLevel, 0, 900, 90, RunOutcome.Unfinished, 2))!;
        var older = Run(GameSystem.State.MemoryLevel, 2, 100, 50, RunOutcome.Won, 3);
        older.GameVersion = "0.1";
        var olderWin = lib.Add(older)!;
        for (int i = 0; i < 25; i++) lib.Add(Run(GameSystem.State.HardLevel, 0, 10 + i, 20, RunOutcome.Lost, 10 + i));

        var kept = Directory.GetFiles(lib.Folder);
        Assert.Contains(setEasy, kept);
        Assert.Contains(setLevel2, kept);
        Assert.Contains(unfinished, kept);
        Assert.Contains(olderWin, kept);
        // Twenty recent hard runs and the four named above. The best hard run, with 34, is already
        // among the recent ones, and the hard record of 1 matches no run, so neither adds a file.
        Assert.Equal(24, kept.Length);
        Assert.True(lib.Has(GameSystem.State.EasyLevel, 0, 300));
        Assert.True(lib.Has(GameSystem.State.MemoryLevel, 2, 70));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_said_once_and_the_run_goes_on()
    {
        using var dir = new TempDir();
        // A plain file under the folder's name stops the directory from being made, with no need
        // to change permissions.
        File.WriteAllText(dir.File(ReplayLibrary.FolderName), "in the way");
        var warnings = new List<string>();
        var lib = new ReplayLibrary(dir.Path, warnings.Add);
        Assert.Null(lib.Add(Run(GameSystem.State.EasyLevel, 0, 1, 1, RunOutcome.Lost, 0)));
        // The second failure is what tests "once": both calls return null instead of throwing, but
        // only the first may warn.
        Assert.Null(lib.Add(Run(GameSystem.State.EasyLevel, 0, 2, 1, RunOutcome.Lost, 1)));
        Assert.Single(warnings);
        Assert.Contains("Replays are not being kept", warnings[0]);
    }
}
