/*
 * Checks what happens to a records file that several FilePreferenceStore instances, or several
 * game processes, open and save. Most tests write a starting file, open stores through Game so
 * that each remembers the file as it stood at that moment, save in a fixed order, and read the
 * result with a fresh store that has no rules. One test puts the two stores behind separate
 * background writers, and the last runs the built game as real processes through Start and End.
 * Stores opened by a test share its log and warnings lists, so a check on those covers both games
 * at once.
 */
using System.Diagnostics;
using System.Globalization;
using Dropwell.Desktop.Replays;
using Dropwell.Engine.Prefs;
using Dropwell.Game.Flow;

namespace Dropwell.Tests.Records;

/// <summary>
/// Two games on one data folder: each save of the records merges with what the other saved
/// meanwhile (the larger high score, the smaller fastest finish, an unlock from either, both games'
/// damage in a total), temporary files are never shared, and a value no run makes reads as not
/// stored, alone.
/// </summary>
public sealed class TwoGamesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder and both lists
    /// start empty every time.
    /// </summary>
    readonly TempDir dir = new();
    readonly List<string> log = new();
    readonly List<string> warnings = new();

    public void Dispose() => dir.Dispose();

    string Records => dir.File("records.json");

    /// <summary>
    /// The store reads the file while it is being constructed, so the moment of this call fixes the
    /// values its later saves are compared with. With no writer, Save has finished its write, or
    /// given up, by the time it returns; with one, the caller must wait for the writer before
    /// reading the file.
    /// </summary>
    FilePreferenceStore Game(BackgroundWriter? writer = null) =>
        new(Records, log.Add, warnings.Add, GameSystem.RecordRules) { Writer = writer };

    /// <summary>
    /// The argument is pasted in as raw JSON members, so a test can store numbers such as 1e60 that
    /// no float could carry, and an empty string gives an empty object. HardUnlocked is in every
    /// file made here, so tests can check that an unrelated record survives.
    /// </summary>
    static string Json(string floats) => "{\"version\":1,\"ints\":{\"HardUnlocked\":1},\"floats\":{" + floats + "}}";

    // both games open the same file, then each changes it and saves, the first one first
    public static TheoryData<string, string, Action<FilePreferenceStore>, Action<FilePreferenceStore>, Action<FilePreferenceStore>> Merges => new()
    {
        { "the first game's higher score stays", "\"EasyHighScore\":100",
            a => a.SetFloat("EasyHighScore", 300f), b => b.SetFloat("EasyHighScore", 200f),
            r => Assert.Equal(300f, r.GetFloat("EasyHighScore")) },
        { "the second game's higher score wins", "\"EasyHighScore\":100",
            a => a.SetFloat("EasyHighScore", 200f), b => b.SetFloat("EasyHighScore", 300f),
            r => Assert.Equal(300f, r.GetFloat("EasyHighScore")) },
        { "a score only one game set stays", "",
            a => a.SetFloat("HardHighScore", 700f), b => b.SetFloat("EasyHighScore", 50f),
            r => Assert.Equal((700f, 50f), (r.GetFloat("HardHighScore"), r.GetFloat("EasyHighScore"))) },
        { "the faster finish stays", "\"MemoryFastestFinish2\":90",
            a => a.SetFloat("MemoryFastestFinish2", 61.5f), b => b.SetFloat("MemoryFastestFinish2", 70.25f),
            r => Assert.Equal(61.5f, r.GetFloat("MemoryFastestFinish2")) },
        { "the faster finish wins", "",
            a => a.SetFloat("MemoryFastestFinish2", 70.25f), b => b.SetFloat("MemoryFastestFinish2", 61.5f),
            r => Assert.Equal(61.5f, r.GetFloat("MemoryFastestFinish2")) },
        { "an unlock by either stays", "",
            a => a.SetInt("MemoryUnlocked", 1), b => b.SetFloat("EasyHighScore", 10f),
            r => Assert.True(r.HasKey("MemoryUnlocked") && r.HasKey("HardUnlocked")) },
        { "both games' damage adds up", "\"MemoryLevelTotalDamage3\":100",
            a => a.SetFloat("MemoryLevelTotalDamage3", 140f), b => b.SetFloat("MemoryLevelTotalDamage3", 130f),
            r => Assert.Equal(170f, r.GetFloat("MemoryLevelTotalDamage3")) },
        { "damage of a level the file had none of adds up", "",
            a => a.SetFloat("MemoryLevelTotalDamage3", 40f), b => b.SetFloat("MemoryLevelTotalDamage3", 25f),
            r => Assert.Equal(65f, r.GetFloat("MemoryLevelTotalDamage3")) },
        // a best's speed goes with the best it was set with
        { "the first game's slowed best keeps its speed", "\"EasyHighScore\":100",
            a => { a.SetFloat("EasyHighScore", 300f); a.SetInt("EasyHighScoreSpeed", 70); }, b => b.SetFloat("EasyHighScore", 200f),
            r => Assert.Equal((300f, 70), (r.GetFloat("EasyHighScore"), r.GetInt("EasyHighScoreSpeed"))) },
        { "a better best at full speed takes the speed away", "\"EasyHighScore\":100",
            a => { a.SetFloat("EasyHighScore", 300f); a.SetInt("EasyHighScoreSpeed", 70); }, b => b.SetFloat("EasyHighScore", 400f),
            r => Assert.Equal((400f, false), (r.GetFloat("EasyHighScore"), r.HasKey("EasyHighScoreSpeed"))) },
        { "a slowed faster finish brings its speed", "\"MemoryFastestFinish2\":90",
            a => a.SetFloat("MemoryFastestFinish2", 70.25f), b => { b.SetFloat("MemoryFastestFinish2", 61.5f); b.SetInt("MemoryFastestFinishSpeed2", 50); },
            r => Assert.Equal((61.5f, 50), (r.GetFloat("MemoryFastestFinish2"), r.GetInt("MemoryFastestFinishSpeed2"))) },
        { "a slower finish's speed is not kept", "\"MemoryFastestFinish2\":90",
            a => a.SetFloat("MemoryFastestFinish2", 61.5f), b => { b.SetFloat("MemoryFastestFinish2", 70.25f); b.SetInt("MemoryFastestFinishSpeed2", 50); },
            r => Assert.Equal((61.5f, false), (r.GetFloat("MemoryFastestFinish2"), r.HasKey("MemoryFastestFinishSpeed2"))) },
        { "a key the game does not know keeps the latest", "\"Note\":1",
            a => a.SetFloat("Note", 2f), b => b.SetFloat("EasyHighScore", 10f),
            r => Assert.Equal(2f, r.GetFloat("Note")) },
    };

    /// <summary>
    /// Runs one row of Merges. For the damage row the file starts at 100 and both games read that;
    /// the first saves 140, then the second, at 130, adds its own increase of 30 to the 140 on
    /// disk, giving 170.
    /// </summary>
    [Theory]
    [MemberData(nameof(Merges))]
    public void A_save_keeps_what_the_other_game_saved_meanwhile(string what, string start, Action<FilePreferenceStore> first, Action<FilePreferenceStore> second, Action<FilePreferenceStore> check)
    {
        File.WriteAllText(Records, Json(start));
        // Both stores must be open before either saves. Were the second opened after the first
        // save, it would already hold the other game's values and there would be nothing to merge.
        var a = Game();
        var b = Game();
        first(a);
        a.Save();
        second(b);
        b.Save();
        check(new FilePreferenceStore(Records));
        // Assert.Empty could not carry a message; this form names the failing row and prints the
        // warnings.
        Assert.True(warnings.Count == 0, what + ": " + string.Join(" / ", warnings));
        // The exact list shows that no temporary file is left, while the backup and the lock file
        // stay in the folder after the saves.
        Assert.Equal(new[] { "records.json", "records.json.bak", "records.json.lock" }, dir.Names());
    }

    /// <summary>
    /// The file is written by hand because Json only makes version 1. It holds a section, an int
    /// and a float that the merged saves must carry through untouched, and it is read back as plain
    /// JSON so that the version and the unknown section can be seen.
    /// </summary>
    [Fact]
    public void A_newer_games_file_keeps_its_version_and_fields_through_a_merged_save()
    {
        File.WriteAllText(Records, "{\"version\":2,\"medals\":{\"gold\":3},\"ints\":{\"HardUnlocked\":1,\"Streak\":4},\"floats\":{\"EasyHighScore\":100,\"Shine\":0.5}}");
        var a = Game();
        var b = Game();
        a.SetFloat("EasyHighScore", 150f);
        a.Save();
        b.SetFloat("HardHighScore", 80f);
        b.Save();
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Records));
        var root = doc.RootElement;
        Assert.Equal(2, root.GetProperty("version").GetInt32());
        Assert.Equal(3, root.GetProperty("medals").GetProperty("gold").GetInt32());
        Assert.Equal(4, root.GetProperty("ints").GetProperty("Streak").GetInt32());
        Assert.Equal(0.5f, root.GetProperty("floats").GetProperty("Shine").GetSingle());
        // The second game still held 100 when it saved and had not changed this key, so 150 shows
        // that its save took the value from the disk and did not put its own old one back.
        Assert.Equal(150f, root.GetProperty("floats").GetProperty("EasyHighScore").GetSingle());
        Assert.Equal(80f, root.GetProperty("floats").GetProperty("HardHighScore").GetSingle());
        Assert.Empty(warnings);
    }

    /// <summary>
    /// What a save adds must be counted from that game's previous save, not from its start. The
    /// first game goes from 10 to 13 and then 16; counted from 10 each time, its second save would
    /// add 6 to the 13 on disk and give 19.
    /// </summary>
    [Fact]
    public void A_total_counts_each_games_increase_once_however_often_they_save()
    {
        File.WriteAllText(Records, Json("\"MemoryLevelTotalDamage1\":10"));
        var a = Game();
        var b = Game();
        // Each game's own running total, which never includes the other's damage.
        float mineA = 10f, mineB = 10f;
        for (int i = 1; i <= 20; i++)
        {
            mineA += 3f;
            a.SetFloat("MemoryLevelTotalDamage1", mineA);
            a.Save();
            if (i % 3 == 0)
            {
                mineB += 5f;
                b.SetFloat("MemoryLevelTotalDamage1", mineB);
                b.Save();
            }
        }
        // 10 on disk at the start, 20 × 3 from one game and 6 × 5 from the other
        Assert.Equal(100f, new FilePreferenceStore(Records).GetFloat("MemoryLevelTotalDamage1"));
        // each game goes on showing its own total: the other's is read at the next start
        Assert.Equal(70f, a.GetFloat("MemoryLevelTotalDamage1"));
        // The first game saves last, in round 20, after the second's final save in round 18, so
        // the contents it last wrote already include all 30 from the other game.
        Assert.Equal(100f, a.FloatsOnDisk["MemoryLevelTotalDamage1"]);
    }

    /// <summary>
    /// Each store queues its saves on its own writer, so the two sets of writes can interleave in
    /// any order. The expected values hold for every order: the larger score, the smaller finish
    /// and the sum of increases do not depend on who writes first.
    /// </summary>
    [Fact]
    public void Two_games_saving_at_once_on_their_own_threads_lose_nothing()
    {
        File.WriteAllText(Records, Json(""));
        using var wa = new BackgroundWriter();
        using var wb = new BackgroundWriter();
        var a = Game(wa);
        var b = Game(wb);
        const int Rounds = 150;
        // each game's high score grows, on its own; each adds 1 to a total per save
        for (int i = 1; i <= Rounds; i++)
        {
            a.SetFloat("EasyHighScore", 2 * i);
            a.SetFloat("MemoryLevelTotalDamage5", i);
            a.Save();
            b.SetFloat("EasyHighScore", 2 * i + 1);
            b.SetFloat("MemoryLevelTotalDamage5", i);
            b.Save();
            // This second save follows one that already carried the round's damage, so it must add
            // nothing more to the total.
            b.SetFloat("MemoryFastestFinish4", 1000f - i);
            b.Save();
        }
        // Both queues must be empty before the file and the write counts are read, or the last
        // saves could be missing.
        wa.WaitIdle();
        wb.WaitIdle();
        var r = new FilePreferenceStore(Records);
        // The second game's last score is 301 against the first's 300. The total was absent at the
        // start, so it is the sum of both games' 150.
        Assert.Equal(2 * Rounds + 1, r.GetFloat("EasyHighScore"));
        Assert.Equal(2 * Rounds, r.GetFloat("MemoryLevelTotalDamage5"));
        Assert.Equal(1000f - Rounds, r.GetFloat("MemoryFastestFinish4"));
        Assert.True(r.HasKey("HardUnlocked"));
        Assert.Empty(warnings);
        // One save a round from the first game and two from the second make 450 writes. A save
        // folded into a waiting one would lower the count.
        Assert.Equal(3 * Rounds, a.WriteCount + b.WriteCount);
        // no temporary file is left, and none was ever shared
        Assert.DoesNotContain(dir.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.NotEqual(a.TempPath, b.TempPath);
    }

    /// <summary>
    /// The test holds the lock itself to play the other game. The wait is cut to 50 milliseconds so
    /// that giving up comes quickly.
    /// </summary>
    [Fact]
    public void A_save_waits_for_the_other_games_write_and_gives_up_with_a_line_if_it_never_ends()
    {
        var a = new FilePreferenceStore(Records, log.Add, warnings.Add, GameSystem.RecordRules) { LockWait = TimeSpan.FromMilliseconds(50) };
        using (var other = FileLock.Take(a.LockPath, TimeSpan.Zero))
        {
            // The pattern fails both for a null result and for a lock that was not obtained;
            // without this check the save below might meet no obstacle.
            Assert.True(other is { Held: true });
            a.SetFloat("EasyHighScore", 10f);
            a.Save();
            Assert.False(File.Exists(Records));
            Assert.Contains("records.json.lock stayed locked by another game", Assert.Single(warnings));
        }
        // the lock let go, the next save writes what the failed one did not
        a.Save();
        // Nothing was set between the two saves, so the 10 is here because the store still counted
        // it as unsaved after the failure.
        Assert.Equal(10f, new FilePreferenceStore(Records).GetFloat("EasyHighScore"));
        Assert.Single(warnings);
    }

    /// <summary>
    /// Opening a store clears up leftovers, but only while it can have the lock, since a held lock
    /// means that a temporary file may still be in use.
    /// </summary>
    [Fact]
    public void Only_a_temporary_file_no_game_is_writing_is_removed()
    {
        string stale = Records + ".4242-deadbeef.tmp";
        File.WriteAllText(stale, "{\"version\":1,");
        File.WriteAllText(Records, Json("\"EasyHighScore\":5"));
        // another game is in the middle of a write: its temporary file stays
        using (FileLock.Take(Records + ".lock", TimeSpan.Zero))
            Game();
        Assert.True(File.Exists(stale));
        var s = Game();
        Assert.False(File.Exists(stale));
        // The log is shared by both stores, so a single matching line also shows that the first
        // opening did not claim a removal.
        Assert.Single(log, l => l.Contains("removed an unfinished write") && l.Contains("4242-deadbeef"));
        Assert.Equal(5f, s.GetFloat("EasyHighScore"));
    }

    // values a file can hold that no run makes: each reads as not stored, alone, said once; the
    // next save leaves it out and keeps everything else. Values a run could make are kept as they are.
    [Theory]
    [InlineData("EasyHighScore", "1e60", true)]
    [InlineData("EasyHighScore", "-0.5", true)]
    [InlineData("HardHighScore", "-1e30", true)]
    [InlineData("MemoryFastestFinish3", "0", true)]
    [InlineData("MemoryFastestFinish3", "-2", true)]
    [InlineData("MemoryFastestFinish1", "-1e30", true)]
    [InlineData("MemoryLevelTotalDamage4", "-1", true)]
    [InlineData("EasyHighScore", "0", false)]
    [InlineData("EasyHighScore", "1e28", false)]
    [InlineData("HardHighScore", "3.4028235e38", false)]
    [InlineData("MemoryFastestFinish3", "0.01", false)]
    [InlineData("MemoryFastestFinish3", "99999", false)]
    [InlineData("MemoryLevelTotalDamage4", "0", false)]
    public void A_value_no_run_makes_reads_as_not_stored_for_its_key_alone(string key, string value, bool impossible)
    {
        // A second key beside the tested one shows that a refusal does not spread to its
        // neighbours.
        string other = key == "HardHighScore" ? "EasyHighScore" : "HardHighScore";
        File.WriteAllText(Records, Json("\"" + key + "\":" + value + ",\"" + other + "\":42"));
        var s = Game();
        // The file itself was accepted; one bad value did not send the store to another source.
        Assert.Equal(PreferenceSource.File, s.LoadedFrom);
        Assert.Equal(!impossible, s.HasKey(key));
        Assert.Equal(42f, s.GetFloat(other));
        Assert.True(s.HasKey("HardUnlocked"));
        if (impossible)
        {
            var line = Assert.Single(warnings);
            Assert.Contains("\"" + key + "\"", line);
            Assert.Contains("reads as not stored", line);
            Assert.Equal(line, Assert.Single(log));
        }
        else
        {
            Assert.Empty(warnings);
            // The invariant culture keeps the decimal point in values like 0.01 from depending on
            // the machine's settings.
            Assert.Equal(float.Parse(value, CultureInfo.InvariantCulture), s.GetFloat(key));
        }
        // A refused value must not cause the whole file to be set aside as corrupt.
        Assert.DoesNotContain(dir.Names(), n => n.Contains(".corrupt-"));

        // An unrelated change gives the store something to write, so the next checks see a newly
        // written file.
        s.SetInt("MemoryUnlocked", 1);
        s.Save();
        // This store has no rules, so a value such as -0.5 would be read if it were still in the
        // file; its absence shows that the save left it out.
        var r = new FilePreferenceStore(Records);
        Assert.Equal(!impossible, r.HasKey(key));
        Assert.Equal(42f, r.GetFloat(other));
        Assert.True(r.HasKey("HardUnlocked") && r.HasKey("MemoryUnlocked"));
        Assert.Equal(impossible ? 1 : 0, warnings.Count(w => w.Contains(key)));
    }

    /// <summary>
    /// The largest float is about 3.4e38, so 1e60 is valid JSON that the store cannot represent.
    /// </summary>
    [Fact]
    public void A_float_too_large_to_hold_reads_as_not_stored_in_any_file()
    {
        // the settings have no rules: only a number too large for a float is refused, alone
        File.WriteAllText(dir.File("settings.json"), "{\"version\":1,\"ints\":{\"Fullscreen\":1},\"floats\":{\"MusicVolume\":1e60,\"EffectsVolume\":0.5}}");
        var s = new FilePreferenceStore(dir.File("settings.json"), log.Add, warnings.Add);
        Assert.False(s.HasKey("MusicVolume"));
        Assert.Equal(0.5f, s.GetFloat("EffectsVolume"));
        Assert.Equal(1, s.GetInt("Fullscreen"));
        Assert.Contains("a number too large to keep under \"MusicVolume\"", Assert.Single(warnings));
    }

    // ------------------------------------------------------------------ two real games

    static string GameDll => Path.Combine(AppContext.BaseDirectory, "Dropwell.dll");

    // steering that ends an easy run of seed 1 at different scores (one key held for a while, then let go)
    static readonly string[] Steering = ["", "0 key-down Left\n0.8 key-up Left\n", "0 key-down Left\n1.5 key-up Left\n", "0 key-down Up\n1.5 key-up Up\n"];

    /// <summary>
    /// Starts a headless run without waiting for it; the caller must pass the process to End. Seed,
    /// level and frame count are fixed, so runs differ only in their steering. A script is written
    /// once and reused, so it is not rewritten while another run may be reading it.
    /// </summary>
    Process Start(string data, int steering)
    {
        string script = dir.File("steer" + steering + ".txt");
        if (!File.Exists(script)) File.WriteAllText(script, Steering[steering]);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameDll, "--headless", "--mute", "--state", "EasyLevel", "--seed", "1", "--frames", "400", "--input", script, "--data-dir", data })
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Standard error is read in the background while standard output is drained. Reading one to
    /// its end before the other could hang both sides, because a process blocks once the pipe
    /// nobody reads is full.
    /// </summary>
    static (int Code, string Err) End(Process p)
    {
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, err.Result);
    }

    [Fact]
    public void Two_real_games_ending_at_once_keep_the_better_score_and_its_replay()
    {
        // each steering's score, played alone
        var solo = new float[Steering.Length];
        for (int i = 0; i < Steering.Length; i++)
        {
            var d = dir.File("solo" + i);
            var (code, err) = End(Start(d, i));
            Assert.True(code == 0, err);
            solo[i] = new FilePreferenceStore(Path.Combine(d, "records.json")).GetFloat("EasyHighScore");
        }
        // If two steerings scored the same, the best of a pair would not tell whose record
        // survived.
        Assert.Equal(Steering.Length, solo.Distinct().Count());

        // the lower score and the higher, each started first and second: both games read the file
        // before either saves, so a save that wrote only its own records would lose the other's
        for (int pair = 0; pair < 4; pair++)
        {
            // The pairs are 0-1, 1-2, 2-3 and 3-0. Going round a ring of distinct scores must rise
            // at least once and fall at least once, so both starting orders occur.
            int sa = pair, sb = (pair + 1) % Steering.Length;
            var data = dir.File("pair" + pair);
            // Both processes start before either is waited for, so that their runs overlap.
            var a = Start(data, sa);
            var b = Start(data, sb);
            var (ca, ea) = End(a);
            var (cb, eb) = End(b);
            Assert.True(ca == 0 && cb == 0 && ea == "" && eb == "", ea + eb);
            float best = new FilePreferenceStore(Path.Combine(data, "records.json")).GetFloat("EasyHighScore");
            // The comparison is exact, so it also relies on a steering scoring the same in a pair
            // as it did alone.
            Assert.Equal(Math.Max(solo[sa], solo[sb]), best);
            // both runs kept, the one that set the best among them, and nothing half-written
            var files = Directory.GetFiles(Path.Combine(data, ReplayLibrary.FolderName));
            Assert.DoesNotContain(files, f => f.EndsWith(".tmp", StringComparison.Ordinal));
            // The data folder is new for each pair, so two files means one replay from each run.
            Assert.Equal(2, files.Length);
            Assert.Contains(files, f => ReplayFile.TryLoad(f, withFrames: false, out var r, out _) && r.Score.Equals(best));
        }
    }
}
