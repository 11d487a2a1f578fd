using System.Globalization;
using System.Numerics;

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
/// Seconds are play time since the start; keys are named as the window library names them
/// (<c>Left</c>, <c>Space</c>, <c>Escape</c>, …, any name of <see cref="Key"/>); x, y are pixels
/// of a <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/> window, origin top-left.
/// Events are kept in time order (lines with the same time keep their file order).
/// </summary>
public sealed class InputScript
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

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

    /// <summary>Reads a script file. A missing or unreadable file or a malformed line gives false and one line saying why.</summary>
    public static bool TryLoad(string path, out InputScript script, out string error)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            script = Empty;
            error = $"Cannot read input script {path}: {e.Message}";
            return false;
        }
        if (!TryParse(text, out script, out error))
        {
            error = $"{path}: {error}";
            return false;
        }
        return true;
    }

    /// <summary>Parses script text. On a malformed line gives false and an error naming the line number (1-based).</summary>
    public static bool TryParse(string text, out InputScript script, out string error)
    {
        var list = new List<Event>();
        int lineNo = 0;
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
                error = $"line {lineNo}: {why}: \"{raw.Trim()}\"";
                return false;
            }
            list.Add(ev);
        }
        // stable sort by time (the line breaks ties): events written out of order still play in time order
        list.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Line.CompareTo(b.Line));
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
                if (!TryParseKey(parts[2], out var key)) { why = $"unknown key \"{parts[2]}\""; return false; }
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
                why = $"unknown event \"{parts[1]}\" (key-down, key-up, pointer-down, pointer-move, pointer-up)";
                return false;
        }
    }

    static bool TryParseCoord(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>A key by its name (case-insensitive); numbers and <see cref="Key.None"/> are not names.</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-' || name[0] == '+') return false;
        return Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key) && key != Key.None;
    }
}
