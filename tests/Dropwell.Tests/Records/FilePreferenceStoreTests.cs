/*
 * Tests FilePreferenceStore on real files: what it loads when opened, what a save leaves on disk,
 * and what it says about trouble. The typical test puts files in a temporary folder, opens a store
 * on them, and then checks LoadedFrom, the values, the file names and the logged lines. The files
 * must be in place first, because opening is when the store reads, falls back to the backup, moves
 * bad files aside and clears a leftover temporary. To prove that something reached the disk, a
 * test opens a second store on the same path.
 */
using System.Text;
using Dropwell.Engine.Prefs;

namespace Dropwell.Tests.Records;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the folder, the log and the
    /// warnings are not shared between tests, and Dispose ends the folder with its test.
    /// </summary>
    readonly TempDir dir = new();
    readonly List<string> log = new();

    string Records => dir.File("records.json");

    /// <summary>
    /// The stores opened here in one test add to the same log, so Assert.Single(log) covers them
    /// together. Only a null path becomes records.json; any other text is passed on as it stands.
    /// </summary>
    FilePreferenceStore Open(string? path = null) => new(path ?? Records, log.Add);

    const string GoodJson = """{"version":1,"ints":{"HardUnlocked":1},"floats":{"EasyHighScore":1234.5}}""";

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Round_trip_keeps_each_kind_and_presence()
    {
        var s = Open();
        Assert.Equal(PreferenceSource.Fresh, s.LoadedFrom);
        s.SetInt("HardUnlocked", 0);
        s.SetFloat("EasyHighScore", 1500f);
        s.SetFloat("MemoryFastestFinish3", 80.25f);
        s.SetFloat("Whole", 3f);  // a float with a whole value must come back as a float
        s.SetInt("Gone", 5);
        s.DeleteKey("Gone");
        s.Save();

        var r = Open();
        Assert.Equal(PreferenceSource.File, r.LoadedFrom);
        Assert.True(r.HasKey("HardUnlocked"));
        // The default of 7 tells a stored zero from a missing key.
        Assert.Equal(0, r.GetInt("HardUnlocked", 7));
        Assert.Equal(1500f, r.GetFloat("EasyHighScore"));
        Assert.Equal(80.25f, r.GetFloat("MemoryFastestFinish3"));
        Assert.Equal(3f, r.GetFloat("Whole", -1f));
        Assert.Equal(-1, r.GetInt("Whole", -1));      // still a float, not an int
        Assert.Equal(-1f, r.GetFloat("HardUnlocked", -1f));
        Assert.False(r.HasKey("Gone"));
        Assert.Empty(log);

        // readable by a person, with the kinds visible
        string text = File.ReadAllText(Records);
        Assert.Contains("\"ints\"", text);
        Assert.Contains("\"floats\"", text);
        Assert.Contains('\n', text);
    }

    [Fact]
    public void Save_writes_only_after_a_change_and_keeps_the_previous_file_as_backup()
    {
        var s = Open();
        // Nothing was set, so this save does not even create the file.
        s.Save();
        Assert.Equal(0, s.WriteCount);
        Assert.False(File.Exists(Records));

        s.SetFloat("EasyHighScore", 100f);
        s.Save();
        s.Save();
        Assert.Equal(1, s.WriteCount);

        s.SetFloat("EasyHighScore", 100f);  // same value: nothing to write
        s.Save();
        Assert.Equal(1, s.WriteCount);

        s.SetFloat("EasyHighScore", 200f);
        s.Save();
        Assert.Equal(2, s.WriteCount);
        Assert.Equal(new[] { "records.json", "records.json.bak", "records.json.lock" }, dir.Names());
        // The backup is a whole file in the same layout, so it can be opened as a store. It is one
        // save behind: 100 while the file has 200.
        Assert.Equal(100f, Open(dir.File("records.json.bak")).GetFloat("EasyHighScore"));
        Assert.Equal(200f, Open().GetFloat("EasyHighScore"));
    }

    [Fact]
    public void Interrupted_write_leaves_the_old_records()
    {
        // Two saves make the backup differ from the file, 900 against 950, so the value loaded
        // below shows which one was read.
        var s = Open();
        s.SetFloat("EasyHighScore", 900f);
        s.Save();
        s.SetFloat("EasyHighScore", 950f);
        s.Save();

        // killed while writing the temporary file: half a file next to the real one
        File.WriteAllText(Records + ".tmp", """{"version":1,"floats":{"EasyHigh""");
        var r = Open();
        Assert.Equal(950f, r.GetFloat("EasyHighScore"));
        Assert.False(File.Exists(Records + ".tmp"));
        Assert.Single(log, l => l.Contains("unfinished write"));
    }

    static void WriteRecords(string path, float easyHighScore)
    {
        // Writes the JSON by hand, so the cases do not rely on the store's own saving. The
        // invariant culture keeps a point as the decimal sign on every machine, as JSON demands.
        if (easyHighScore >= 0)
            File.WriteAllText(path, "{\"version\":1,\"floats\":{\"EasyHighScore\":" + easyHighScore.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}}");
    }

    // The steps of a save: write the temporary file, keep the old file as the backup, rename the
    // temporary over the file. A crash between any two of them must leave the old (900) or the new (950)
    // records. -1: no such file.
    [Theory]
    [InlineData("temporary file complete, not yet renamed", 900f, 800f, 950f, 900f)]
    [InlineData("old file already the backup, new one not yet renamed", -1f, 900f, 950f, 900f)]
    [InlineData("renamed", 950f, 900f, -1f, 950f)]
    public void A_crash_between_the_steps_of_a_save_leaves_old_or_new(string when, float file, float backup, float temporary, float expected)
    {
        WriteRecords(Records, file);
        WriteRecords(Records + ".bak", backup);
        WriteRecords(Records + ".tmp", temporary);

        // In the first two cases the temporary holds a complete 950, yet 900 is expected: a
        // temporary is not taken as the records, however whole it looks, and opening deletes it.
        var r = Open();
        Assert.True(expected == r.GetFloat("EasyHighScore"), when);
        Assert.False(File.Exists(Records + ".tmp"));
    }

    [Fact]
    public void Truncated_file_is_kept_aside_and_the_backup_is_loaded()
    {
        var s = Open();
        s.SetFloat("EasyHighScore", 900f);
        s.Save();
        s.SetFloat("EasyHighScore", 950f);
        s.Save();
        // Half of the file is cut-off JSON. The file held 950 and the backup 900, so the 900 below
        // must come from the backup.
        byte[] full = File.ReadAllBytes(Records);
        File.WriteAllBytes(Records, full[..(full.Length / 2)]);

        var r = Open();
        Assert.Equal(PreferenceSource.Backup, r.LoadedFrom);
        Assert.Equal(900f, r.GetFloat("EasyHighScore"));
        string aside = Assert.Single(dir.Names(), n => n.StartsWith("records.json.corrupt-"));
        Assert.Equal(full[..(full.Length / 2)], File.ReadAllBytes(dir.File(aside)));
        string line = Assert.Single(log);
        Assert.Contains("could not be read", line);
        Assert.Contains(aside, line);
        Assert.Contains("backup", line);

        // the next save puts a good file back in place
        r.Save();
        Assert.Equal(900f, Open().GetFloat("EasyHighScore"));
    }

    [Fact]
    public void Missing_file_with_a_backup_loads_the_backup()
    {
        // a crash after the old file became the backup but before the new one was renamed in
        File.WriteAllText(Records + ".bak", GoodJson);
        var r = Open();
        Assert.Equal(PreferenceSource.Backup, r.LoadedFrom);
        Assert.Equal(1234.5f, r.GetFloat("EasyHighScore"));
        Assert.Single(log, l => l.Contains("missing"));
    }

    /// <summary>
    /// Each row is a name for the failure message and the file's bytes; two theories run over the
    /// table. The rows go from text that is no JSON, through wrong types and a missing version, to
    /// values out of range: 99999999999999 is above the int limit of 2147483647. One bad value
    /// rejects the whole file, and its good parts are not picked out.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptInputs => new()
    {
        { "empty", Array.Empty<byte>() },
        { "open brace", "{"u8.ToArray() },
        { "garbage bytes", new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x37, 0xC3, 0x28 } },
        { "json array", "[1,2,3]"u8.ToArray() },
        { "json null", "null"u8.ToArray() },
        { "no version", """{"floats":{"EasyHighScore":1}}"""u8.ToArray() },
        { "version is a string", """{"version":"1","floats":{}}"""u8.ToArray() },
        { "int holds a float", """{"version":1,"ints":{"HardUnlocked":1.5}}"""u8.ToArray() },
        { "float holds a string", """{"version":1,"floats":{"EasyHighScore":"lots"}}"""u8.ToArray() },
        { "floats is a list", """{"version":1,"floats":[1,2]}"""u8.ToArray() },
        { "NaN literal", """{"version":1,"floats":{"EasyHighScore":NaN}}"""u8.ToArray() },
        { "NaN string", """{"version":1,"floats":{"EasyHighScore":"NaN"}}"""u8.ToArray() },
        { "Infinity", """{"version":1,"floats":{"EasyHighScore":Infinity}}"""u8.ToArray() },
        { "huge int", """{"version":1,"ints":{"HardUnlocked":99999999999999}}"""u8.ToArray() },
        { "key of both kinds", """{"version":1,"ints":{"A":1},"floats":{"A":2}}"""u8.ToArray() },
        { "trailing garbage", Encoding.UTF8.GetBytes(GoodJson + "}}") },
    };

    [Theory]
    [MemberData(nameof(CorruptInputs))]
    public void Corrupt_file_is_moved_aside_and_the_backup_is_used(string what, byte[] content)
    {
        File.WriteAllBytes(Records, content);
        File.WriteAllText(Records + ".bak", GoodJson);

        var r = Open();
        Assert.True(r.LoadedFrom == PreferenceSource.Backup, what);
        Assert.Equal(1234.5f, r.GetFloat("EasyHighScore"));
        Assert.True(r.HasKey("HardUnlocked"));
        string aside = Assert.Single(dir.Names(), n => n.StartsWith("records.json.corrupt-"));
        // The bad file is moved byte for byte, so nothing of its contents is lost.
        Assert.Equal(content, File.ReadAllBytes(dir.File(aside)));
        Assert.Single(log);
    }

    [Theory]
    [MemberData(nameof(CorruptInputs))]
    public void Corrupt_file_and_corrupt_backup_start_fresh_and_keep_both(string what, byte[] content)
    {
        File.WriteAllBytes(Records, content);
        File.WriteAllBytes(Records + ".bak", content);

        var r = Open();
        Assert.True(r.LoadedFrom == PreferenceSource.Fresh, what);
        Assert.False(r.HasKey("EasyHighScore"));
        // Two files moved aside in one opening must get different names, or one would replace the
        // other.
        Assert.Equal(2, dir.Names().Count(n => n.Contains(".corrupt-")));
        Assert.Contains("starting fresh", Assert.Single(log));

        r.SetFloat("EasyHighScore", 10f);
        r.Save();
        Assert.Equal(10f, Open().GetFloat("EasyHighScore"));
    }

    /// <summary>
    /// Three readable variants: plain; sections swapped, with spaces and a byte order mark; and
    /// version 2 with an unknown member and a negative zero. A higher version or an unknown member
    /// does not make a file corrupt.
    /// </summary>
    [Theory]
    [InlineData("""{"version":1,"ints":{"HardUnlocked":1},"floats":{"EasyHighScore":1234.5}}""")]
    [InlineData("\uFEFF{ \"version\": 1, \"floats\": { \"EasyHighScore\": 1234.5 }, \"ints\": { \"HardUnlocked\": 1 } }")]
    [InlineData("""{"version":2,"future":true,"ints":{"HardUnlocked":1},"floats":{"EasyHighScore":1234.5,"X":-0.0}}""")]
    public void Hand_edited_and_newer_files_are_read(string text)
    {
        File.WriteAllText(Records, text);   // UTF-8 without a mark of its own; the second case's \uFEFF becomes EF BB BF
        var r = Open();
        Assert.Equal(PreferenceSource.File, r.LoadedFrom);
        Assert.Equal(1234.5f, r.GetFloat("EasyHighScore"));
        Assert.Equal(1, r.GetInt("HardUnlocked"));
        Assert.Empty(log);
    }

    [Fact]
    public void Two_stores_in_one_folder_keep_to_their_own_files()
    {
        var records = Open();
        var settings = Open(dir.File("settings.json"));
        records.SetFloat("EasyHighScore", 1f);
        settings.SetInt("Volume", 7);
        records.Save();
        settings.Save();
        records.SetFloat("EasyHighScore", 2f);
        settings.SetInt("Volume", 8);
        records.Save();
        settings.Save();

        // a leftover of one must not disturb the other
        File.WriteAllText(dir.File("settings.json.tmp"), "{");
        File.WriteAllText(dir.File("settings.json"), "garbage");
        var r = Open();
        Assert.Equal(PreferenceSource.File, r.LoadedFrom);
        Assert.Equal(2f, r.GetFloat("EasyHighScore"));
        Assert.False(r.HasKey("Volume"));
        Assert.True(File.Exists(dir.File("settings.json.tmp")));
        Assert.Empty(log);

        var s = Open(dir.File("settings.json"));
        // settings.json is garbage by now, so its backup answers: 7 from the first save, not 8
        // from the second.
        Assert.Equal(7, s.GetInt("Volume"));
        Assert.Equal(new[] { "records.json", "records.json.bak", "records.json.lock" }, dir.Names().Where(n => n.StartsWith("records")).ToArray());
    }

    [Fact]
    public void Unwritable_folder_logs_once_and_keeps_working_in_memory()
    {
        // a plain file where the folder should be: nothing can be created under it
        string blocker = dir.File("blocker");
        File.WriteAllText(blocker, "");
        var s = Open(Path.Combine(blocker, "records.json"));
        s.SetFloat("EasyHighScore", 5f);
        s.Save();
        s.SetFloat("EasyHighScore", 6f);
        s.Save();
        Assert.Equal(6f, s.GetFloat("EasyHighScore"));
        // Neither save reached the disk, so the change stays pending, and the two failures share
        // one line.
        Assert.True(s.HasUnsavedChanges);
        Assert.Single(log, l => l.Contains("cannot write"));
    }

    [Fact]
    public void An_unusable_file_name_keeps_the_records_in_memory()
    {
        // Not null, so Open passes it on instead of using records.json; the store must cope with
        // it without throwing.
        var s = Open("");
        s.SetFloat("EasyHighScore", 5f);
        s.Save();
        Assert.Equal(5f, s.GetFloat("EasyHighScore"));
        Assert.Single(log);
    }

    [Fact]
    public void Non_finite_floats_are_refused()
    {
        var s = Open();
        s.SetFloat("EasyHighScore", 3f);
        // A refused value changes nothing: the 3 stays, and the infinity creates no key. The
        // corrupt rows above show what is at stake, as a file with a NaN in it is rejected whole
        // on the next load.
        s.SetFloat("EasyHighScore", float.NaN);
        s.SetFloat("HardHighScore", float.PositiveInfinity);
        s.Save();
        var r = Open();
        Assert.Equal(3f, r.GetFloat("EasyHighScore"));
        Assert.False(r.HasKey("HardHighScore"));
    }

    // ------------------------------------------------------------------ files that are left alone

    readonly List<string> warnings = new();

    /// <summary>
    /// Opens records.json with a second sink for warnings, kept apart from the log. A test may pass
    /// its own read function to make reading fail; null means File.ReadAllBytes.
    /// </summary>
    FilePreferenceStore OpenWarning(Func<string, byte[]>? read = null) =>
        new(Records, log.Add, warnings.Add, read ?? File.ReadAllBytes);

    /// <summary>
    /// Runs the mkfifo command, so callers must skip it on Windows. The exit code is checked
    /// because a failed command would leave no file there at all.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public async Task Something_other_than_a_file_in_its_place_is_left_alone_and_said_once(string what)
    {
        // Nothing is checked for the FIFO on Windows, while the folder case still runs there.
        if (OperatingSystem.IsWindows() && what == "fifo") return;
        File.WriteAllText(dir.File("records.json.bak"), GoodJson);
        if (what == "fifo") MakeFifo(Records);
        else Directory.CreateDirectory(Records);

        // opening a FIFO to read waits for a writer: the store must not even open it
        var open = Task.Run(() => OpenWarning());
        // True if the opening ended first, within 10 s, so a store that hangs fails the test
        // instead of blocking it. An opening that threw also counts as ended, and its exception
        // comes out at the await below.
        bool opened = await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) == open;
        // After a hang, opening the pipe's write end and closing it releases the blocked reader,
        // so its thread does not outlive the failed test.
        if (!opened && what == "fifo") using (new FileStream(Records, FileMode.Open, FileAccess.Write)) { }
        Assert.True(opened, "opening the store hung");
        var s = await open;

        Assert.Equal(PreferenceSource.Backup, s.LoadedFrom);
        Assert.Equal(1234.5f, s.GetFloat("EasyHighScore"));
        s.SetFloat("EasyHighScore", 2000f);
        s.Save();
        // With something other than a file at its path the store writes nothing but goes on in
        // memory, and it leaves the backup alone too.
        Assert.Equal(0, s.WriteCount);
        Assert.Equal(2000f, s.GetFloat("EasyHighScore"));
        Assert.Equal(what == "fifo" ? FileKind.Special : FileKind.Folder, FileChecks.KindOf(Records));
        Assert.Equal(GoodJson, File.ReadAllText(dir.File("records.json.bak")));
        Assert.DoesNotContain(dir.Names(), n => n.Contains(".corrupt-"));
        Assert.Contains("not a file", Assert.Single(warnings));
    }

    [Fact]
    public void A_file_that_cannot_be_read_stays_where_it_is_and_is_never_saved_over()
    {
        File.WriteAllText(Records, GoodJson);
        // Refuses records.json with an exception and reads other paths as usual, so the case needs
        // no real file permissions, which depend on the system and the user.
        byte[] Denied(string path) => path == Records ? throw new UnauthorizedAccessException("Permission denied") : File.ReadAllBytes(path);

        var s = OpenWarning(Denied);
        Assert.Equal(PreferenceSource.Fresh, s.LoadedFrom);
        Assert.True(s.KeepingOffDisk);
        s.SetInt("HardUnlocked", 0);
        s.Save();
        s.Save();
        Assert.Equal(GoodJson, File.ReadAllText(Records));
        // Not even a lock file appears. A file that could not be read is not judged corrupt
        // either, so it is not moved aside.
        Assert.Equal(new[] { "records.json" }, dir.Names());
        var line = Assert.Single(warnings);
        Assert.Contains("cannot be read (Permission denied)", line);
        Assert.Equal(line, Assert.Single(log));

        // once it can be read again, everything is there
        Assert.Equal(1, Open().GetInt("HardUnlocked"));
    }

    [Fact]
    public void A_newer_file_keeps_what_this_version_does_not_know()
    {
        const string newer = """{"version":999,"ints":{"HardUnlocked":1},"floats":{"EasyHighScore":1234.5},"medals":{"gold":[1,2]},"note":"kept"}""";
        File.WriteAllText(Records, newer);
        var s = OpenWarning();
        s.SetFloat("EasyHighScore", 2000f);
        s.Save();
        Assert.Empty(warnings);

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Records));
        var root = doc.RootElement;
        // A save keeps the newer version number instead of lowering it, and writes the members it
        // does not know back beside the changed value.
        Assert.Equal(999, root.GetProperty("version").GetInt32());
        // GetRawText returns the text as it stands in the file, spaces and line breaks included,
        // so these are removed before comparing.
        Assert.Equal("[1,2]", root.GetProperty("medals").GetProperty("gold").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Equal("kept", root.GetProperty("note").GetString());
        Assert.Equal(2000f, root.GetProperty("floats").GetProperty("EasyHighScore").GetSingle());
        Assert.Equal(1, root.GetProperty("ints").GetProperty("HardUnlocked").GetInt32());
    }

    [Theory]
    [InlineData("""{"version":999,"ints":{"HardUnlocked":"yes"},"floats":[1,2]}""")]
    [InlineData("""{"version":2,"ints":{"HardUnlocked":1},"floats":{"HardUnlocked":0.5}}""")]   // one key of two kinds
    public void A_newer_file_in_a_layout_this_version_cannot_read_is_left_as_it_is(string newer)
    {
        // With version 1, a list for floats or a key of two kinds counts as corrupt and the file
        // is moved aside. With a higher version number the same faults leave the file in place,
        // and the store does not save over it.
        File.WriteAllText(Records, newer);
        var s = OpenWarning();
        s.SetInt("HardUnlocked", 1);
        s.Save();
        Assert.Equal(newer, File.ReadAllText(Records));
        Assert.Equal(new[] { "records.json" }, dir.Names());
        Assert.Contains("newer version", Assert.Single(warnings));
    }

    [Theory]
    [InlineData("records.json.lock")]
    [InlineData("records.json.bak")]
    public void A_folder_in_the_way_of_a_save_is_said_once_naming_it(string blocker)
    {
        var s = OpenWarning();
        s.SetInt("HardUnlocked", 1);
        // Puts a 1 on disk, which the failed saves below must leave there. There was no earlier
        // file, so no backup exists yet and a folder can take that name.
        s.Save();
        // the save made the (empty) lock file: a folder takes its place
        if (File.Exists(dir.File(blocker)) && blocker.EndsWith(".lock", StringComparison.Ordinal)) File.Delete(dir.File(blocker));
        Directory.CreateDirectory(dir.File(blocker));
        // Each pass sets a new value, so each save has something to write and meets the folder:
        // three failures, one warning.
        for (int i = 2; i < 5; i++)
        {
            s.SetInt("HardUnlocked", i);
            s.Save();
        }
        var line = Assert.Single(warnings);
        Assert.Contains("records.json is not being saved", line);
        Assert.Contains(blocker + " is a folder", line);
        Assert.True(Directory.Exists(dir.File(blocker)));
        Assert.Equal(1, Open().GetInt("HardUnlocked"));

        // once the way is clear, the next save goes through and says nothing more
        Directory.Delete(dir.File(blocker));
        // Directory.Delete without its recursive flag takes just an empty folder, so the deletion
        // above also shows that the failed saves put nothing in it.
        s.SetInt("HardUnlocked", 9);
        s.Save();
        Assert.Equal(9, Open().GetInt("HardUnlocked"));
        Assert.Single(warnings);
    }

    [Fact]
    public void A_save_that_fails_for_an_unwritable_folder_is_said_once_on_the_warning_line()
    {
        string blocker = dir.File("blocker");
        File.WriteAllText(blocker, "");
        var s = new FilePreferenceStore(Path.Combine(blocker, "records.json"), log.Add, warnings.Add);
        for (int i = 0; i < 3; i++)
        {
            s.SetInt("HardUnlocked", i);
            s.Save();
        }
        // Three failed saves give one warning, here on the warnings sink and not just in the log.
        Assert.Contains("records.json is not being saved", Assert.Single(warnings));
    }

    [Fact]
    public void A_line_about_a_bad_file_quotes_little_of_it_and_escapes_it()
    {
        // the parser's message names the path of the bad value, and so the key: a huge one, with an escape sequence
        File.WriteAllText(Records, "{\"version\":1,\"floats\":{\"\\u001B[2J" + new string('k', 3000) + "\":\"x\"}}");
        // The file holds the JSON escape for the ESC character, so the parsed key begins with a
        // real control character. The string value in floats makes the file corrupt, and there is
        // no backup, hence Fresh.
        var s = OpenWarning();
        Assert.Equal(PreferenceSource.Fresh, s.LoadedFrom);
        var line = Assert.Single(log);
        // The key alone has over 3000 characters, so a line under 500 cannot quote it whole.
        Assert.True(line.Length < 500, $"{line.Length} characters");
        Assert.DoesNotContain(line, char.IsControl);
    }

    [Fact]
    public void Every_save_flushes_the_folder_after_the_rename()
    {
        if (OperatingSystem.IsWindows()) return;
        var s = Open();
        // A new value each time, because an unchanged one would write nothing. Even the first 0 is
        // a change, as the key was missing.
        for (int i = 0; i < 3; i++)
        {
            s.SetInt("HardUnlocked", i);
            s.Save();
        }
        Assert.Equal(3, s.WriteCount);
        // On POSIX systems a rename is a change to the folder, so it is sure to survive a power
        // loss once the folder itself has been flushed. One flush per save is expected.
        Assert.Equal(3, s.FolderFlushCount);
    }
}
