using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Reflection;
using System.Text;
using Dropwell.Engine.Core;
using Dropwell.Engine.Prefs;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Content;
using Dropwell.Game.Shared;

namespace Dropwell.Desktop.Replays;

/// <summary>How a recorded run ended.</summary>
public enum RunOutcome : byte
{
    /// <summary>The game closed while the run was still on.</summary>
    Unfinished = 0,
    /// <summary>The player's drop was caught.</summary>
    Lost = 1,
    /// <summary>The boss was beaten.</summary>
    Won = 2,
    /// <summary>The level was left some other way.</summary>
    Left = 3,
}

/// <summary>
/// One recorded run: what the game needs to play it again exactly (its version, the seed, what the
/// scene carried into the run from the play before it, the records as they stood then, every frame's
/// step and input from the change into the level on) and what the run was (its level, the frame its
/// level began, its score and time). From layout 6 a file holds its run only: a fresh game given
/// <see cref="StartValues"/> (the clock, the random source, the sound counters, the music's place)
/// is the game the run started in, and plays the change into the level and the run from there. A
/// file of an older layout holds the whole session from the game's start (the menus and earlier runs
/// shaped the scene), so it is played from there; either way a viewer skips to <see cref="RunStartFrame"/>.
/// <para>
/// On disk: "DWRP", the layout (u16), the info block (length, bytes, CRC-32), then the frames
/// compressed with deflate (length, bytes, CRC-32). Numbers are little-endian; the two checks tell
/// a damaged or cut-off file from a good one before anything plays. From layout 5 the info block
/// ends with the game speed the game was started at (a file of an older layout played at 100 %); from
/// layout 6 the named values of the run's start follow it.
/// </para>
/// </summary>
public sealed class ReplayFile
{
    public const string Extension = ".dwr";
    public static ReadOnlySpan<byte> Magic => "DWRP"u8;
    /// <summary>
    /// Layout 6 holds one run and the named values it starts from; 5 records each frame's actions
    /// (what the keys meant with the player's own controls) and the game speed the game started with;
    /// 4 did neither.
    /// </summary>
    public const ushort Layout = 6;
    /// <summary>The oldest layout this build reads: layout 3 has no simulation number and counts as simulation 1.</summary>
    public const ushort OldestLayout = 3;
    /// <summary>No info block is this large; a larger length is a damaged file.</summary>
    const int MaxInfo = 1 << 20;
    /// <summary>Twenty-four hours of the busiest input: a larger frame block is a damaged file.</summary>
    const int MaxFrames = 256 << 20;
    /// <summary>
    /// The frames unpacked: the busiest input takes about 4 MB an hour before packing, so a day of it
    /// fits with room to spare. Unpacking stops here: a small file that claims more is refused before
    /// it fills the memory.
    /// </summary>
    const int MaxRawFrames = 128 << 20;
    /// <summary>The longest run a recording can hold, seconds of play.</summary>
    public const double MaxRunSeconds = 24 * 3600;
    /// <summary>
    /// Frames a second no window shows faster than, so a day of play at that rate is the most frames a
    /// recording can claim.
    /// </summary>
    const long MaxFramesPerSecond = 1000;
    public const long MaxFrameCount = (long)MaxRunSeconds * MaxFramesPerSecond;

    /// <summary>
    /// The version of the game's play (its rules, its numbers, the order of a frame): a recording plays
    /// again exactly on any build of the same simulation, whatever else changed. Raise it with every change
    /// that alters play on purpose; the reference replays in the tests fail until it is raised and they are
    /// recorded again.
    /// </summary>
    public const int CurrentSimulation = 1;

    /// <summary>The version of the game's own code: a run plays again exactly only on the same one.</summary>
    public static string CurrentGameVersion { get; } =
        typeof(GameSystem).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameSystem).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>The build that made the recording (for the player's information: it does not decide whether it plays).</summary>
    public string GameVersion = CurrentGameVersion;
    public int Simulation = CurrentSimulation;
    public int Seed;
    public GameSystem.State? StartState;
    public int StartLevel;
    public int KeyCount = InputKeys.Count;
    /// <summary>
    /// The game speed setting (percent) when the game started. The recorded steps are real ones: a
    /// replay starts from this setting, slows its runs as the game did, and so plays at the same pace.
    /// </summary>
    public int StartGameSpeed = GameSettings.FullSpeed;
    /// <summary>The layout the file was written in (this build writes <see cref="Layout"/>).</summary>
    public ushort FileLayout = Layout;
    /// <summary>
    /// What the game carried into the run from the play before it, taken as the change into its level
    /// began; empty for a run the game was started straight into (the seed makes that start again) and
    /// for the older layouts, which hold the whole session.
    /// </summary>
    public CarriedValues StartValues = new();
    /// <summary>The file starts where its run began, not at the game's start.</summary>
    public bool StartsMidGame => StartValues.Count > 0;
    /// <summary>The frames hold their actions; older ones are mapped from their keys with no controls of the player's own.</summary>
    public bool RecordsActions => FileLayout >= 5;
    /// <summary>The records when the game started (the scene's store), integers and floats.</summary>
    public List<KeyValuePair<string, int>> RecordInts = new();
    public List<KeyValuePair<string, float>> RecordFloats = new();

    public GameSystem.State RunState;
    public int RunMemoryLevel;
    public long RunStartFrame;
    public long FrameCount;
    public float Score;
    public float Time;
    public RunOutcome Outcome;
    /// <summary>When the run ended, UTC (for the player, and the order of the last runs).</summary>
    public DateTime EndedUtc;

    /// <summary>The frame stream (see <see cref="FrameWriter"/>), uncompressed.</summary>
    public byte[] Frames = [];

    /// <summary>The result that ranks the run among the level's: the score, or for a boss level the time of a win.</summary>
    public bool IsBossLevel => RunState == GameSystem.State.MemoryLevel;

    /// <summary>A level's slot in the tables: 0 easy, 1 hard, 2..8 memory levels 1..7; −1 for none.</summary>
    public static int SlotOf(GameSystem.State state, int memoryLevel) => state switch
    {
        GameSystem.State.EasyLevel => 0,
        GameSystem.State.HardLevel => 1,
        GameSystem.State.MemoryLevel when memoryLevel >= 1 && memoryLevel <= MemoryLevels.Count => 1 + memoryLevel,
        _ => -1,
    };

    public int Slot => SlotOf(RunState, RunMemoryLevel);

    /// <summary>Keys are only ever added at the end, so a recording of fewer keys plays as it was.</summary>
    public bool Compatible => Simulation == CurrentSimulation && KeyCount <= InputKeys.Count;

    /// <summary>The records of the start, in a store of their own: a replay writes nothing to the player's.</summary>
    public MemoryPreferenceStore StartRecords()
    {
        var store = new MemoryPreferenceStore();
        foreach (var kv in RecordInts) store.SetInt(kv.Key, kv.Value);
        foreach (var kv in RecordFloats) store.SetFloat(kv.Key, kv.Value);
        return store;
    }

    // ------------------------------------------------------------------ writing

    public byte[] ToBytes()
    {
        var info = new MemoryStream();
        var w = new BinaryWriter(info, Encoding.UTF8);
        w.Write(GameVersion);
        w.Write(Simulation);
        w.Write(Seed);
        w.Write((int)(StartState ?? GameSystem.State.None));
        w.Write(StartLevel);
        w.Write(KeyCount);
        w.Write(RecordInts.Count);
        foreach (var kv in RecordInts) { w.Write(kv.Key); w.Write(kv.Value); }
        w.Write(RecordFloats.Count);
        foreach (var kv in RecordFloats) { w.Write(kv.Key); w.Write(kv.Value); }
        w.Write((int)RunState);
        w.Write(RunMemoryLevel);
        w.Write(RunStartFrame);
        w.Write(FrameCount);
        w.Write(Score);
        w.Write(Time);
        w.Write((byte)Outcome);
        w.Write(EndedUtc.Ticks);
        // an older file saved again keeps its layout, which had no speed (it played at 100 %)
        if (FileLayout >= 5) w.Write(StartGameSpeed);
        if (FileLayout >= 6) WriteValues(w, StartValues);
        w.Flush();

        var packed = new MemoryStream();
        using (var z = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(Frames);

        var file = new MemoryStream();
        file.Write(Magic);
        Span<byte> n = stackalloc byte[4];
        // the frames keep the layout they were recorded in (4 had no actions nor speed)
        BinaryPrimitives.WriteUInt16LittleEndian(n, Math.Max(FileLayout, (ushort)4));
        file.Write(n[..2]);
        Block(file, info.ToArray());
        Block(file, packed.ToArray());
        return file.ToArray();
    }

    static void Block(Stream s, byte[] bytes)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(n, bytes.Length);
        s.Write(n);
        s.Write(bytes);
        BinaryPrimitives.WriteUInt32LittleEndian(n, Crc32.Of(bytes));
        s.Write(n);
    }

    /// <summary>
    /// Writes the file so that a crash at any moment leaves either no file or the whole of it: the
    /// bytes go to a temporary file of this game's own (another game on the folder never writes it),
    /// flushed to the disk, then renamed into place. A write that fails (a full disk) removes its
    /// temporary file, so the space it took is free again. Without <paramref name="overwrite"/>, a
    /// file already at <paramref name="path"/> stays and the write fails with an <see cref="IOException"/>.
    /// </summary>
    public void Save(string path, bool overwrite = true)
    {
        string tmp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        var bytes = ToBytes();
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (FileChecks.KindOf(tmp) == FileKind.Regular)
                try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            throw;
        }
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) FileChecks.SyncFolder(dir);
    }

    // ------------------------------------------------------------------ reading

    /// <summary>
    /// Reads a recording: its info only (<paramref name="withFrames"/> false, for the list of runs)
    /// or all of it. A file that is not a recording, is cut off or damaged, or comes from a newer
    /// layout gives false and one line saying so.
    /// </summary>
    public static bool TryLoad(string path, bool withFrames, out ReplayFile replay, out string error)
    {
        replay = null!;
        try
        {
            var kind = FileChecks.KindOf(path);
            if (kind == FileKind.Missing) { error = "there is no such file"; return false; }
            if (kind != FileKind.Regular) { error = "it is " + FileChecks.Describe(kind) + ", not a file"; return false; }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            replay = Read(fs, withFrames);
            error = "";
            return true;
        }
        catch (ReplayFormatException e) { error = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            error = "it cannot be read (" + Engine.Diagnostics.SafeText.Clip(e.Message, 200) + ")";
        }
        return false;
    }

    public static ReplayFile Read(Stream s, bool withFrames = true)
    {
        Span<byte> head = stackalloc byte[6];
        if (ReadSome(s, head) < 6 || !head[..4].SequenceEqual(Magic)) throw new ReplayFormatException("it is not a Dropwell replay");
        ushort layout = BinaryPrimitives.ReadUInt16LittleEndian(head[4..]);
        if (layout > Layout) throw new ReplayFormatException("it was recorded by a newer version of the game (layout " + layout.ToString(CultureInfo.InvariantCulture) + ")");
        if (layout < OldestLayout) throw new ReplayFormatException("it was recorded by an older version of the game (layout " + layout.ToString(CultureInfo.InvariantCulture) + ")");

        var info = ReadBlock(s, MaxInfo, "its description", "is");
        var r = new ReplayFile { FileLayout = layout };
        try
        {
            var br = new BinaryReader(new MemoryStream(info), Encoding.UTF8);
            r.GameVersion = br.ReadString();
            r.Simulation = layout >= 4 ? br.ReadInt32() : 1;
            r.Seed = br.ReadInt32();
            var st = (GameSystem.State)br.ReadInt32();
            r.StartState = st == GameSystem.State.None ? null : st;
            r.StartLevel = br.ReadInt32();
            r.KeyCount = br.ReadInt32();
            int ni = Count(br);
            for (int i = 0; i < ni; i++) r.RecordInts.Add(new(br.ReadString(), br.ReadInt32()));
            int nf = Count(br);
            for (int i = 0; i < nf; i++) r.RecordFloats.Add(new(br.ReadString(), br.ReadSingle()));
            r.RunState = (GameSystem.State)br.ReadInt32();
            r.RunMemoryLevel = br.ReadInt32();
            r.RunStartFrame = br.ReadInt64();
            r.FrameCount = br.ReadInt64();
            r.Score = br.ReadSingle();
            r.Time = br.ReadSingle();
            r.Outcome = (RunOutcome)br.ReadByte();
            r.EndedUtc = new DateTime(br.ReadInt64(), DateTimeKind.Utc);
            // a speed no player can choose is a damaged file: it plays at full speed, which it would not match
            r.StartGameSpeed = layout >= 5 ? br.ReadInt32() : GameSettings.FullSpeed;
            if (GameSettings.ValidSpeed(r.StartGameSpeed) != r.StartGameSpeed) throw new ArgumentException("speed");
            if (layout >= 6) ReadValues(br, r.StartValues);
            if (layout >= 6 && br.BaseStream.Position != br.BaseStream.Length) throw new ArgumentException("trailing");
        }
        catch (Exception e) when (e is EndOfStreamException or ArgumentException or IOException)
        {
            throw new ReplayFormatException("its description is damaged");
        }
        if (r.FrameCount < 0 || r.FrameCount > MaxFrameCount || r.RunStartFrame < 0 || r.RunStartFrame > r.FrameCount || !Enum.IsDefined(r.RunState)
            || (r.StartState is { } ss && !Enum.IsDefined(ss)) || !Enum.IsDefined(r.Outcome))
            throw new ReplayFormatException("its description is damaged");
        if (!withFrames) return r;

        var packed = ReadBlock(s, MaxFrames, "its frames", "are");
        // a good file ends with its frames' check: anything after it was not written by the game
        if (s.ReadByte() != -1) throw new ReplayFormatException("it has bytes after its end (it is damaged)");
        try
        {
            using var z = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
            r.Frames = Unpack(z);
        }
        catch (InvalidDataException)
        {
            throw new ReplayFormatException("its frames are damaged");
        }
        // one byte stands for at most a run of frames: a count the bytes cannot hold is a made-up one
        if (r.FrameCount > (long)r.Frames.Length * FrameCodec.MaxRun)
            throw new ReplayFormatException("it is cut off (its frames hold fewer than its " + r.FrameCount.ToString(CultureInfo.InvariantCulture) + ")");
        return r;
    }

    /// <summary>Unpacks at most <see cref="MaxRawFrames"/> bytes; a stream that holds more is refused, not read to its end.</summary>
    static byte[] Unpack(Stream z)
    {
        var raw = new MemoryStream();
        var buffer = new byte[64 * 1024];
        int n;
        while ((n = z.Read(buffer)) > 0)
        {
            if (raw.Length + n > MaxRawFrames)
                throw new ReplayFormatException("its frames are damaged (they unpack to more than a day of play)");
            raw.Write(buffer, 0, n);
        }
        return raw.ToArray();
    }

    static void WriteValues(BinaryWriter w, CarriedValues values)
    {
        w.Write(values.Count);
        for (int i = 0; i < values.Count; i++)
        {
            var e = values[i];
            w.Write(e.Name);
            w.Write((byte)e.Kind);
            switch (e.Kind)
            {
                case CarriedValues.Kind.Whole: w.Write(e.Whole); break;
                case CarriedValues.Kind.Real: w.Write(e.Real); break;
                default: w.Write(e.Text ?? ""); break;
            }
        }
    }

    static void ReadValues(BinaryReader br, CarriedValues into)
    {
        int n = Count(br);
        for (int i = 0; i < n; i++)
        {
            string name = br.ReadString();
            var kind = (CarriedValues.Kind)br.ReadByte();
            if (name.Length == 0 || name.Length > 200) throw new ArgumentException("name");
            switch (kind)
            {
                case CarriedValues.Kind.Whole: into.Add(new(name, kind, br.ReadInt64(), 0, null)); break;
                case CarriedValues.Kind.Real:
                    // a clock or a wait at no time at all is not something a game can have been in
                    double v = br.ReadDouble();
                    if (!double.IsFinite(v)) throw new ArgumentException("value");
                    into.Add(new(name, kind, 0, v, null));
                    break;
                case CarriedValues.Kind.Text: into.Add(new(name, kind, 0, 0, br.ReadString())); break;
                default: throw new ArgumentException("kind");
            }
        }
    }

    static int Count(BinaryReader br)
    {
        int n = br.ReadInt32();
        if (n < 0 || n > 10000) throw new ArgumentException("count");
        return n;
    }

    /// <param name="be">"is" or "are", to agree with <paramref name="what"/>.</param>
    static byte[] ReadBlock(Stream s, int max, string what, string be)
    {
        Span<byte> n = stackalloc byte[4];
        if (ReadSome(s, n) < 4) throw new ReplayFormatException("it is cut off (" + what + " " + be + " missing)");
        int len = BinaryPrimitives.ReadInt32LittleEndian(n);
        if (len < 0 || len > max) throw new ReplayFormatException(what + " " + be + " damaged");
        var bytes = new byte[len];
        if (ReadSome(s, bytes) < len || ReadSome(s, n) < 4) throw new ReplayFormatException("it is cut off (" + what + " end" + (be == "is" ? "s" : "") + " too soon)");
        if (BinaryPrimitives.ReadUInt32LittleEndian(n) != Crc32.Of(bytes)) throw new ReplayFormatException(what + " " + be + " damaged (the check does not match)");
        return bytes;
    }

    static int ReadSome(Stream s, Span<byte> into)
    {
        int got = 0;
        while (got < into.Length)
        {
            int n = s.Read(into[got..]);
            if (n <= 0) break;
            got += n;
        }
        return got;
    }

    /// <summary>Decodes every frame once: null when there are exactly <see cref="FrameCount"/> good ones, else what is wrong.</summary>
    public string? CheckFrames()
    {
        var reader = new FrameReader(Frames, RecordsActions);
        var scratch = new Engine.Input.InputSnapshot();
        long n = 0;
        double played = 0;
        try
        {
            while (reader.Next(scratch, out float dt))
            {
                if (++n > FrameCount) break;
                played += dt;
                if (played > MaxRunSeconds) return "its frames are damaged (they last longer than a day of play)";
            }
        }
        catch (ReplayFormatException e) { return e.Message; }
        return n == FrameCount ? null : "it is cut off (it holds " + n.ToString(CultureInfo.InvariantCulture) + " of its " + FrameCount.ToString(CultureInfo.InvariantCulture) + " frames)";
    }

    /// <summary>
    /// Why this recording cannot be played by this build, or null when it can: the game's rules may
    /// have changed between versions, so a run of another version would not play the same.
    /// </summary>
    public string? Incompatibility()
    {
        if (Compatible) return null;
        string build = " (" + Engine.Diagnostics.SafeText.Clip(GameVersion, 60) + ")";
        if (Simulation < CurrentSimulation) return "it was recorded by an older version of the game" + build;
        if (Simulation > CurrentSimulation) return "it was recorded by a newer version of the game" + build;
        return "it was recorded by another version of the game" + build;
    }
}
