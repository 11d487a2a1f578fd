using System.Globalization;
using System.Text;
using System.Text.Json;
using Dropwell.Engine.Prefs;
using Dropwell.Tests.Records;
using Xunit.Abstractions;

namespace Dropwell.Tests.Hardening;

/// <summary>
/// Random records files, mostly well formed and then spoiled, with random backups, leftovers and
/// things in the way: opening and saving never throws, never loses the file that was there, never
/// writes over a file it could not read, and every line it logs is one printable line.
/// </summary>
public sealed class DataFileFuzzTests(ITestOutputHelper output) : IDisposable
{
    // in memory where the system has such a folder: a flush to the disk per case would make the run
    // a hundred times slower and test nothing more (flushing is tested with the store itself)
    readonly TempDir dir = new(Directory.Exists("/dev/shm") ? "/dev/shm" : null);

    public void Dispose() => dir.Dispose();

    static readonly string[] Keys =
    [
        "EasyHighScore", "HardUnlocked", "MusicVolume", "MemoryFastestFinish3", "", "ключ", "a\u0000b", "\u001B[31m",
        "\u202Eevil", new string('k', 300), "version", "ints",
    ];

    static readonly string[] Numbers =
    [
        "0", "-0", "1", "-1", "1234.5", "1e-45", "3.4028235E+38", "1e39", "-1e39", "2147483647", "2147483648", "-2147483649",
        "99999999999999999999", "NaN", "\"NaN\"", "Infinity", "1.5", "01", "1e", "true", "null", "\"7\"", "[1]", "{}",
    ];

    static string JsonString(string s) => JsonSerializer.Serialize(s);

    /// <summary>A records file as a person or another version might leave it, spoiled <paramref name="spoils"/> times.</summary>
    static byte[] RecordsFile(Random r, int spoils)
    {
        var sb = new StringBuilder("{");
        var parts = new List<string>();
        string version = r.Chance(0.8) ? "1" : r.Pick(new[] { "0", "-1", "2", "999", "\"1\"", "1.5", "2147483648", "null" });
        if (r.Chance(0.95)) parts.Add("\"version\": " + version);
        foreach (var map in new[] { "ints", "floats" })
        {
            if (r.Chance(0.1)) continue;
            var entries = new List<string>();
            int n = r.Next(0, 6);
            for (int i = 0; i < n; i++)
            {
                string value = map == "ints" ? r.Next(-5000, 5000).ToString(CultureInfo.InvariantCulture)
                    : ((float)(r.NextDouble() * 10000 - 5000)).ToString("R", CultureInfo.InvariantCulture);
                entries.Add(JsonString(r.Pick(Keys)) + ": " + value);
            }
            parts.Add(JsonString(map) + ": {" + string.Join(", ", entries) + "}");
        }
        if (r.Chance(0.2)) parts.Add("\"medals\": {\"gold\": [1, 2, {\"deep\": null}]}");
        if (r.Chance(0.1)) parts.Add("\"note\": " + JsonString(r.NastyToken()));
        // shuffle the top level: the order of fields is nobody's promise
        for (int i = parts.Count - 1; i > 0; i--) { int j = r.Next(i + 1); (parts[i], parts[j]) = (parts[j], parts[i]); }
        sb.Append(string.Join(r.Chance(0.5) ? ",\n  " : ",", parts)).Append('}');
        string text = sb.ToString();

        for (int s = 0; s < spoils; s++)
        {
            int at = text.Length == 0 ? 0 : r.Next(text.Length);
            switch (r.Next(7))
            {
                case 0: text = text[..at]; break;                                   // cut short, as a full disk might
                case 1: text = text[..at] + r.NastyToken() + text[at..]; break;     // something typed in
                case 2: text = text.Remove(at, Math.Min(r.Next(1, 8), text.Length - at)); break;
                case 3:                                                             // a number swapped for another
                    int digit = text.IndexOfAny("0123456789".ToCharArray(), at);
                    if (digit >= 0) text = text[..digit] + r.Pick(Numbers) + text[(digit + 1)..];
                    break;
                case 4: text = new string('[', r.Next(1, 3000)) + text; break;      // nested deeper than any parser goes
                case 5: text = "\uFEFF" + text; break;
                default: text = text.Replace("\"ints\"", "\"floats\""); break;      // the same map twice
            }
        }
        var bytes = Encoding.UTF8.GetBytes(text);
        if (r.Chance(0.03)) return Encoding.Unicode.GetBytes(text);
        if (r.Chance(0.03)) { r.NextBytes(bytes); }
        return bytes;
    }

    enum Slot { None, Good, Spoiled, Folder }

    static Slot PickSlot(Random r, double none, double folder) =>
        r.Chance(none) ? Slot.None : r.Chance(folder) ? Slot.Folder : r.Chance(0.5) ? Slot.Good : Slot.Spoiled;

    void Place(string path, Slot slot, Random r)
    {
        if (slot == Slot.Folder) Directory.CreateDirectory(path);
        else if (slot != Slot.None) File.WriteAllBytes(path, RecordsFile(r, slot == Slot.Good ? 0 : r.Next(1, 4)));
    }

    void Clear()
    {
        foreach (var d in Directory.GetDirectories(dir.Path)) Directory.Delete(d, true);
        foreach (var f in Directory.GetFiles(dir.Path)) File.Delete(f);
    }

    /// <summary>Every plain file of the folder, by name.</summary>
    Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFiles(dir.Path).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    static void AssertLines(List<string> lines)
    {
        foreach (var l in lines) Fuzz.AssertPrintable(l, 1000);
    }

    [Fact]
    public void Random_records_files_are_read_kept_or_left_alone_and_never_lost()
    {
        var counts = new Dictionary<string, int>();
        void Count(string what) => counts[what] = counts.GetValueOrDefault(what) + 1;

        Fuzz.Run("records files", 31, 2000, output, (r, _) =>
        {
            Clear();
            string records = dir.File("records.json");
            Place(records, PickSlot(r, 0.1, 0.03), r);
            Place(records + ".bak", PickSlot(r, 0.5, 0.03), r);
            Place(records + ".tmp", PickSlot(r, 0.8, 0.1), r);
            var before = Snapshot();
            bool unreadable = r.Chance(0.05);
            byte[] Read(string path) => unreadable && path == records ? throw new IOException("Input/output error") : File.ReadAllBytes(path);

            var log = new List<string>();
            var warn = new List<string>();
            var store = new FilePreferenceStore(records, log.Add, warn.Add, Read);
            AssertLines(log);

            // what was there is still somewhere: in its place, or moved aside under its own name
            var afterOpen = Snapshot();
            foreach (var name in new[] { "records.json", "records.json.bak" })
                if (before.TryGetValue(name, out var old))
                    Assert.True(afterOpen.Values.Any(v => v.AsSpan().SequenceEqual(old)), name + " was lost at start-up");

            var values = Keys.ToDictionary(k => k, k => (store.HasKey(k), store.GetInt(k, -7), store.GetFloat(k, -7f)));
            int probe = r.Next();
            store.SetInt("FuzzProbe", probe);
            store.Save();
            AssertLines(log);
            Assert.True(warn.Count <= 1, string.Join(" / ", warn));
            Assert.All(warn, w => Assert.Contains(w, log));

            var afterSave = Snapshot();
            if (before.TryGetValue("records.json", out var main))
                Assert.True(afterSave.Values.Any(v => v.AsSpan().SequenceEqual(main)), "records.json was lost by the save");

            if (store.KeepingOffDisk)
            {
                Count("left alone");
                Assert.Equal(0, store.WriteCount);
                Assert.Single(warn);
                foreach (var (name, bytes) in afterOpen)
                    Assert.True(afterSave.TryGetValue(name, out var now) && now.AsSpan().SequenceEqual(bytes), name + " was written over");
                return;
            }
            if (store.WriteCount == 0)
            {
                // only something in the way stops a save, and it is said
                Count("not saved");
                Assert.Contains("is not being saved", Assert.Single(warn));
                return;
            }

            // saved: everything that was read comes back, with the probe
            Count(store.LoadedFrom.ToString());
            Assert.Empty(warn);
            var again = new FilePreferenceStore(records);
            Assert.Equal(PreferenceSource.File, again.LoadedFrom);
            Assert.Equal(probe, again.GetInt("FuzzProbe"));
            foreach (var (key, (has, i, f)) in values)
            {
                Assert.Equal(has, again.HasKey(key));
                Assert.Equal(i, again.GetInt(key, -7));
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(again.GetFloat(key, -7f)));
            }
            // and so does what this version does not know of
            if (store.LoadedFrom == PreferenceSource.File && TopLevelNames(main!) is { } names)
                Assert.Superset(names, TopLevelNames(File.ReadAllBytes(records))!);
        });
        output.WriteLine(string.Join(", ", counts.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key} {kv.Value}")));
    }

    static HashSet<string>? TopLevelNames(byte[] bytes)
    {
        try
        {
            ReadOnlySpan<byte> span = bytes;
            if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
            var reader = new Utf8JsonReader(span);
            using var doc = JsonDocument.ParseValue(ref reader);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                ? doc.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet()
                : null;
        }
        catch (JsonException) { return null; }
    }
}
