using System.Globalization;
using System.Numerics;
using Dropwell.Engine.Diagnostics;

namespace Dropwell.Engine.Input;

/// <summary>
/// Scripted input: a list of timed key and pointer events read from text, so a run can be
/// reproduced exactly. One event a line, <c>#</c> starts a comment, blank lines are skipped:
/// <code>
/// &lt;seconds&gt; key-down &lt;Key&gt;
/// &lt;seconds&gt; key-up &lt;Key&gt;
/// &lt;seconds&gt; pointer-down &lt;x&gt; &lt;y&gt;
/// &lt;seconds&gt; pointer-move &lt;x&gt; &lt;y&gt;
/// &lt;seconds&gt; pointer-up &lt;x&gt; &lt;y&gt;
/// </code>
/// Seconds are run time since the start (paused frames count too, so a script can pause the game
/// and resume it), and a line's time is never earlier than the line before it (lines with the same time play in file order): a script that goes back in time is
/// refused, since it is almost always a typing slip that would otherwise replay events out of
/// the order they were written in. Keys are named exactly as the window library names them
/// (<c>Left</c>, <c>Space</c>, <c>Escape</c>, …, any name of <see cref="Key"/>, in any case);
/// x, y are pixels inside a <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/> window,
/// origin top-left. Errors name the line and quote at most its first 80 characters, escaped.
/// </summary>
public sealed class InputScript
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>A script this long is not a script (a device such as /dev/zero, or a wrong file).</summary>
    public const int MaxChars = 64 * 1024 * 1024;

    public enum EventKind { KeyDown, KeyUp, PointerDown, PointerMove, PointerUp }

    /// <summary>One scripted event. <see cref="Position"/> is in reference-window pixels, origin top-left.</summary>
    public readonly struct Event
    {
        public readonly double Time;
        public readonly EventKind Kind;
        public readonly Key Key;
        public readonly Vector2 Position;
        public readonly int Line;

        public Event(double time, EventKind kind, Key key, Vector2 position, int line)
        {
            Time = time; Kind = kind; Key = key; Position = position; Line = line;
        }

        public bool IsPointer => Kind is EventKind.PointerDown or EventKind.PointerMove or EventKind.PointerUp;
    }

    readonly Event[] events;

    InputScript(Event[] events) => this.events = events;

    public IReadOnlyList<Event> Events => events;

    public static InputScript Empty { get; } = new(Array.Empty<Event>());

    /// <summary>Reads a script file. A missing or unreadable file, a folder or a malformed line gives false and one line saying why.</summary>
    public static bool TryLoad(string path, out InputScript script, out string error)
    {
        script = Empty;
        string text;
        try
        {
            if (Directory.Exists(path))
            {
                error = $"Cannot read input script {SafeText.Escape(path)}: it is a folder, not a file";
                return false;
            }
            // read through a reader, not all at once, so a device that never ends stops at the limit
            // (a pipe still works: a script can come from another program)
            using var reader = new StreamReader(path);
            var buffer = new char[64 * 1024];
            var sb = new System.Text.StringBuilder();
            for (int n; (n = reader.Read(buffer, 0, buffer.Length)) > 0;)
            {
                sb.Append(buffer, 0, n);
                if (sb.Length > MaxChars)
                {
                    error = $"Cannot read input script {SafeText.Escape(path)}: it is longer than {MaxChars / (1024 * 1024)} MB";
                    return false;
                }
            }
            text = sb.ToString();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Cannot read input script {SafeText.Escape(path)}: {SafeText.Clip(e.Message, 300)}";
            return false;
        }
        if (!TryParse(text, out script, out error))
        {
            error = $"{SafeText.Escape(path)}: {error}";
            return false;
        }
        return true;
    }

    /// <summary>Parses script text. On a malformed line gives false and an error naming the line number (1-based).</summary>
    public static bool TryParse(string text, out InputScript script, out string error)
    {
        var list = new List<Event>();
        int lineNo = 0;
        double lastTime = 0;
        int lastLine = 0;
        using var reader = new StringReader(text);
        for (string? raw = reader.ReadLine(); raw != null; raw = reader.ReadLine())
        {
            lineNo++;
            int hash = raw.IndexOf('#');
            var body = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (body.Length == 0) continue;
            if (!TryParseLine(body, lineNo, out var ev, out var why))
            {
                script = Empty;
                error = $"line {lineNo}: {why}: {SafeText.Quote(raw.Trim())}";
                return false;
            }
            if (ev.Time < lastTime)
            {
                script = Empty;
                error = $"line {lineNo}: the time goes back to {Num(ev.Time)} s after {Num(lastTime)} s on line {lastLine} (a script runs in time order): {SafeText.Quote(raw.Trim())}";
                return false;
            }
            lastTime = ev.Time;
            lastLine = lineNo;
            list.Add(ev);
        }
        script = new InputScript(list.ToArray());
        error = "";
        return true;
    }

    static bool TryParseLine(string body, int lineNo, out Event ev, out string why)
    {
        ev = default;
        var parts = body.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time)
            || !double.IsFinite(time) || time < 0)
        {
            why = "expected a time in seconds (a number, 0 or more) first";
            return false;
        }
        if (parts.Length < 2)
        {
            why = "expected an event after the time";
            return false;
        }
        string verb = parts[1].ToLowerInvariant();
        switch (verb)
        {
            case "key-down":
            case "key-up":
                if (parts.Length != 3) { why = $"{verb} takes one key name"; return false; }
                if (!TryParseKey(parts[2], out var key)) { why = $"unknown key {SafeText.Quote(parts[2], 24)}"; return false; }
                ev = new Event(time, verb == "key-down" ? EventKind.KeyDown : EventKind.KeyUp, key, default, lineNo);
                why = "";
                return true;
            case "pointer-down":
            case "pointer-move":
            case "pointer-up":
                if (parts.Length != 4) { why = $"{verb} takes x and y"; return false; }
                if (!TryParseCoord(parts[2], out float x) || !TryParseCoord(parts[3], out float y))
                {
                    why = "x and y must be numbers (window pixels)";
                    return false;
                }
                if (x < 0 || x > ReferenceWidth || y < 0 || y > ReferenceHeight)
                {
                    why = $"x must be from 0 to {Num(ReferenceWidth)} and y from 0 to {Num(ReferenceHeight)} (pixels of the window)";
                    return false;
                }
                var kind = verb switch
                {
                    "pointer-down" => EventKind.PointerDown,
                    "pointer-move" => EventKind.PointerMove,
                    _ => EventKind.PointerUp,
                };
                ev = new Event(time, kind, Key.None, new Vector2(x, y), lineNo);
                why = "";
                return true;
            default:
                why = $"unknown event {SafeText.Quote(parts[1], 24)} (key-down, key-up, pointer-down, pointer-move, pointer-up)";
                return false;
        }
    }

    static bool TryParseCoord(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    // every key by its exact name, any case; numbers, lists ("Left,Right") and None are not names
    static readonly Dictionary<string, Key> KeysByName = BuildKeyNames();

    static Dictionary<string, Key> BuildKeyNames()
    {
        var d = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None) d[k.ToString()] = k;
        return d;
    }

    /// <summary>A key by its exact name (case-insensitive); numbers, lists of names and <see cref="Key.None"/> are not names.</summary>
    public static bool TryParseKey(string name, out Key key) => KeysByName.TryGetValue(name, out key);

    static string Num(double v) => v.ToString("0.######", CultureInfo.InvariantCulture);
}
