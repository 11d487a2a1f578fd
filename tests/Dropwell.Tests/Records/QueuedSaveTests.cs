using Dropwell.Engine.Prefs;

namespace Dropwell.Tests.Records;

/// <summary>
/// A store that saves through the session's writer: the file holds the store as it stood when
/// saved, settings coalesce and records do not, a failure is said once on the game's thread, and
/// the file is still written whole (temporary file, backup, folder flushed).
/// </summary>
public sealed class QueuedSaveTests : IDisposable
{
    readonly TempDir dir = new();
    readonly BackgroundWriter writer = new();
    readonly List<string> log = new();
    readonly List<string> warnings = new();
    readonly ManualResetEventSlim go = new();

    public void Dispose()
    {
        go.Set();
        writer.Dispose();
        dir.Dispose();
    }

    string Records => dir.File("records.json");

    FilePreferenceStore Open(string? path = null, bool coalesce = false) =>
        new(path ?? Records, log.Add, warnings.Add) { Writer = writer, CoalesceWrites = coalesce };

    /// <summary>Holds the writer until <see cref="go"/> is set: every save waits behind it.</summary>
    void Stall() => writer.Enqueue(() => { go.Wait(); return null; });

    static float OnDisk(string path, string key) => new FilePreferenceStore(path).GetFloat(key, -1f);

    [Fact]
    public void The_file_holds_the_store_as_it_stood_when_saved_not_as_it_is_when_written()
    {
        var s = Open();
        Stall();
        s.SetFloat("EasyHighScore", 100f);
        s.Save();
        s.SetFloat("EasyHighScore", 200f);   // after the save: not in it
        s.SetFloat("HardHighScore", 50f);
        Assert.True(s.WritePending);
        Assert.False(File.Exists(Records));   // nothing written on the caller's thread
        go.Set();
        s.WaitForWrites();

        Assert.False(s.WritePending);
        Assert.Equal(100f, OnDisk(Records, "EasyHighScore"));
        Assert.Equal(-1f, OnDisk(Records, "HardHighScore"));
        Assert.True(s.HasUnsavedChanges);
        Assert.Equal(1, s.WriteCount);
    }

    [Theory]
    [InlineData(true, 1)]    // settings: the waiting write takes the latest contents
    [InlineData(false, 5)]   // records: every save is written, in order
    public void Saves_made_while_the_disk_is_busy_coalesce_only_when_asked(bool coalesce, int writes)
    {
        var s = Open(dir.File("settings.json"), coalesce);
        Stall();
        for (int i = 1; i <= 5; i++)
        {
            s.SetFloat("MusicVolume", i / 10f);
            s.Save();
        }
        go.Set();
        s.WaitForWrites();

        Assert.Equal(writes, s.WriteCount);
        Assert.False(s.HasUnsavedChanges);
        Assert.Equal(0.5f, OnDisk(dir.File("settings.json"), "MusicVolume"));
        // every write still keeps the file before it as the backup
        if (writes > 1) Assert.Equal(0.4f, OnDisk(dir.File("settings.json.bak"), "MusicVolume"));
        Assert.DoesNotContain(dir.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_write_keeps_the_backup_and_flushes_the_folder()
    {
        var s = Open();
        for (int i = 1; i <= 3; i++)
        {
            s.SetFloat("EasyHighScore", i * 100f);
            s.Save();
        }
        s.WaitForWrites();
        Assert.Equal(new[] { "records.json", "records.json.bak", "records.json.lock" }, dir.Names());
        Assert.Equal(300f, OnDisk(Records, "EasyHighScore"));
        Assert.Equal(200f, OnDisk(dir.File("records.json.bak"), "EasyHighScore"));
        Assert.Equal(3, s.WriteCount);
        if (!OperatingSystem.IsWindows()) Assert.Equal(3, s.FolderFlushCount);
    }

    [Fact]
    public void A_failed_write_is_said_once_with_its_reason_when_delivered_and_the_next_save_tries_again()
    {
        var s = Open();
        Directory.CreateDirectory(Records + ".lock");
        for (int i = 0; i < 3; i++)
        {
            s.SetInt("HardUnlocked", i);
            s.Save();
        }
        while (s.WritePending) Thread.Yield();
        // failed on the writer's thread: nothing is said until the game's thread takes it in
        Assert.Empty(warnings);
        Assert.Empty(log);
        writer.Deliver();
        var line = Assert.Single(warnings);
        Assert.Contains("records.json is not being saved", line);
        Assert.Contains("records.json.lock is a folder", line);
        Assert.Equal(line, Assert.Single(log));
        Assert.True(s.HasUnsavedChanges);
        Assert.Equal(0, s.WriteCount);

        // the way cleared, a save with nothing new still writes what was not written
        Directory.Delete(Records + ".lock");
        s.Save();
        s.WaitForWrites();
        Assert.Equal(2, new FilePreferenceStore(Records).GetInt("HardUnlocked", -1));
        Assert.False(s.HasUnsavedChanges);
        Assert.Single(warnings);
    }
}
