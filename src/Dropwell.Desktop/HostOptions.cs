using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using Dropwell.Engine.Diagnostics;
using Dropwell.Game.Flow;
using Dropwell.Game.Content;

namespace Dropwell.Desktop;

/// <summary>
/// What the command line asked for. <see cref="Parse"/> turns the arguments into one of three
/// outcomes: options to run with, a request for help (already printed), or one line of error.
/// </summary>
public sealed class HostOptions
{
    public GameSystem.State? State;
    /// <summary>The memory level to start with <c>--state MemoryLevel</c> (1..7; level 1 when not given).</summary>
    public int? Level;
    /// <summary>The seed given, or null for one taken from the clock.</summary>
    public int? Seed;
    /// <summary>Frames to run before exiting; null runs until the window closes (or forever headless).</summary>
    public int? Frames;
    public string? Screenshot;
    public string? DataDir;
    public bool Headless;
    public bool FixedStep;
    public string? InputFile;
    public bool Mute;
    public float Volume = 1f;
    public bool Fullscreen;
    public bool LogConsole;
    /// <summary>Print frame, time, allocation and step-time figures to stdout at exit.</summary>
    public bool Stats;
    /// <summary>A recorded run to play instead of a game (its seed, level and input come from the file).</summary>
    public string? ReplayFile;
    /// <summary>
    /// Write the records, settings and replays on the frame that saves them instead of on the
    /// session's writer thread. Not on the command line: the benchmarks set it to measure what a
    /// frame cost when every save was written on it.
    /// </summary>
    public bool WriteOnFrame;

    /// <summary>
    /// On Error nothing has been printed, so showing the message is left to the caller.
    /// </summary>
    public enum Outcome { Run, Exit, Error }

    /// <summary>
    /// Parses the arguments. Run: <paramref name="options"/> is filled. Exit: help (or the version)
    /// was printed to <paramref name="output"/>. Error: <paramref name="error"/> holds one line.
    /// </summary>
    public static Outcome Parse(string[] args, TextWriter output, out HostOptions options, out string error)
    {
        options = new HostOptions();
        error = "";

        var stateOpt = new Option<string>("--state") { Description = "Start in this state (Title, Menu, EasyLevel, HardLevel, MemoryLevel, …).", HelpName = "name" };
        var levelOpt = new Option<string>("--level") { Description = "With --state MemoryLevel: the memory level to start, 1 to 7 (default 1).", HelpName = "1..7" };
        var seedOpt = new Option<string>("--seed") { Description = "Random seed (default: taken from the clock; the seed used is logged as \"Seed: N\").", HelpName = "n" };
        var framesOpt = new Option<string>("--frames") { Description = "Run this many frames, then exit 0.", HelpName = "n" };
        var shotOpt = new Option<string>("--screenshot") { Description = "Save the last frame as a PNG (needs --frames).", HelpName = "file.png" };
        var dataOpt = new Option<string>("--data-dir") { Description = "Folder for records and the log (default: the user's data folder).", HelpName = "dir" };
        var headlessOpt = new Option<bool>("--headless") { Description = "No window and no sound: step at a fixed 1/60 s as fast as possible." };
        var fixedOpt = new Option<bool>("--fixed-step") { Description = "Every frame is 1/60 s of play, whatever the display does." };
        var inputOpt = new Option<string>("--input") { Description = "Play scripted input from this file (see the README).", HelpName = "file" };
        var muteOpt = new Option<bool>("--mute") { Description = "No sound." };
        var volumeOpt = new Option<string>("--volume") { Description = "Master volume, 0 to 1 (default 1).", HelpName = "0..1" };
        var fullOpt = new Option<bool>("--fullscreen") { Description = "Start fullscreen (F11 or Alt+Enter toggles)." };
        var logOpt = new Option<bool>("--log-console") { Description = "Also write the log to the console." };
        var statsOpt = new Option<bool>("--stats") { Description = "At exit, print frames, play and wall time, bytes allocated per frame, GC counts and step times." };
        var replayOpt = new Option<string>("--replay") { Description = "Play a recorded run (a .dwr file of the data folder's replays) in the window: Escape stops, Tab goes x1, x2, x4; with --headless, as fast as possible. Prints its score and time.", HelpName = "file" };

        var root = new RootCommand("Dropwell: steer a drop, lure the enemy drops into each other, survive.")
        {
            stateOpt, levelOpt, seedOpt, framesOpt, shotOpt, dataOpt, headlessOpt, fixedOpt, inputOpt, muteOpt, volumeOpt, fullOpt, logOpt, statsOpt, replayOpt,
        };

        // the parser would take the option after a valueless one as its value, and quietly merge a
        // repeated one (a flag as much as an option with a value): both are caught first, naming
        // the option at fault
        var valued = new List<string>();
        var known = new List<string>();
        foreach (var option in root.Options)
        {
            known.Add(option.Name);
            if (option is Option<string>) valued.Add(option.Name);
        }
        if (!CheckValues(args, valued, known, out error)) return Outcome.Error;

        // "@file" is a value like any other here, never a file of more arguments
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Action is HelpAction || (result.Action != null && result.Errors.Count == 0))
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return Outcome.Exit;
        }
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return Outcome.Error;
        }

        var o = options;
        string? stateName = result.GetValue(stateOpt);
        if (stateName != null)
        {
            if (!GameContent.TryParseState(stateName, out var st) || !IsWholeWord(stateName))
            {
                error = $"Unknown state {SafeText.Quote(stateName, 40)} (known: {string.Join(", ", KnownStates())}).";
                return Outcome.Error;
            }
            o.State = st;
        }
        if (!TryInt(result.GetValue(levelOpt), "--level", int.MinValue, out o.Level, out error)) return Outcome.Error;
        if (o.Level is { } level)
        {
            if (o.State != GameSystem.State.MemoryLevel)
            {
                error = "--level needs --state MemoryLevel (it chooses the memory level to start).";
                return Outcome.Error;
            }
            if (level < 1 || level > MemoryLevels.Count)
            {
                error = $"--level must be a memory level from 1 to {MemoryLevels.Count}, not \"{level}\".";
                return Outcome.Error;
            }
        }
        else if (o.State == GameSystem.State.MemoryLevel) o.Level = 1;
        if (!TryInt(result.GetValue(seedOpt), "--seed", int.MinValue, out o.Seed, out error)) return Outcome.Error;
        if (!TryInt(result.GetValue(framesOpt), "--frames", 1, out o.Frames, out error)) return Outcome.Error;
        if (!TryPath(result.GetValue(shotOpt), "--screenshot", "a file name", out o.Screenshot, out error)) return Outcome.Error;
        if (!TryPath(result.GetValue(dataOpt), "--data-dir", "a folder", out o.DataDir, out error)) return Outcome.Error;
        o.Headless = result.GetValue(headlessOpt);
        o.FixedStep = result.GetValue(fixedOpt);
        if (!TryPath(result.GetValue(inputOpt), "--input", "a file name", out o.InputFile, out error)) return Outcome.Error;
        o.Mute = result.GetValue(muteOpt);
        string? vol = result.GetValue(volumeOpt);
        if (vol != null)
        {
            if (!float.TryParse(vol, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < 0f || v > 1f)
            {
                error = $"--volume must be a number from 0 to 1, not {SafeText.Quote(vol, 40)}.";
                return Outcome.Error;
            }
            o.Volume = v;
        }
        o.Fullscreen = result.GetValue(fullOpt);
        o.LogConsole = result.GetValue(logOpt);
        o.Stats = result.GetValue(statsOpt);
        if (!TryPath(result.GetValue(replayOpt), "--replay", "a file name", out o.ReplayFile, out error)) return Outcome.Error;
        if (o.ReplayFile != null)
        {
            // the recording holds the seed, the starting state and level, every step and all the input
            string? clash = stateName != null ? "--state" : o.Seed != null ? "--seed" : o.InputFile != null ? "--input" : o.FixedStep ? "--fixed-step" : null;
            if (clash != null)
            {
                error = $"--replay plays the recorded seed, level, steps and input; it cannot be used with {clash}.";
                return Outcome.Error;
            }
            if (Directory.Exists(o.ReplayFile))
            {
                error = $"--replay {SafeText.Quote(o.ReplayFile, 200)} is a folder; it needs a replay file.";
                return Outcome.Error;
            }
        }

        if (o.Screenshot != null && o.Headless)
        {
            error = "--screenshot needs a window; it cannot be used with --headless.";
            return Outcome.Error;
        }
        if (o.Screenshot != null && o.Frames == null)
        {
            error = "--screenshot needs --frames <n> (the frame to save).";
            return Outcome.Error;
        }
        if (o.Screenshot != null && Directory.Exists(o.Screenshot))
        {
            error = $"--screenshot {SafeText.Quote(o.Screenshot, 200)} is a folder; it needs a file name.";
            return Outcome.Error;
        }
        if (o.DataDir != null && File.Exists(o.DataDir))
        {
            error = $"--data-dir {SafeText.Quote(o.DataDir, 200)} is a file; it needs a folder.";
            return Outcome.Error;
        }
        if (o.InputFile != null && Directory.Exists(o.InputFile))
        {
            error = $"--input {SafeText.Quote(o.InputFile, 200)} is a folder; it needs a script file.";
            return Outcome.Error;
        }
        return Outcome.Run;
    }

    /// <summary>
    /// Every option is given once, and every option that takes a value has one. A value never starts
    /// with "--" (that is the next option, its own value missing); "-42" is a value.
    /// </summary>
    static bool CheckValues(string[] args, List<string> valued, List<string> known, out string error)
    {
        error = "";
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--") break;
            string name = a;
            bool inline = false;
            int sep = a.IndexOfAny(['=', ':']);
            if (a.StartsWith("--", StringComparison.Ordinal) && sep > 2)
            {
                name = a[..sep];
                inline = true;
            }
            if (!known.Contains(name)) continue;
            if (!seen.Add(name))
            {
                error = $"{name} is given more than once.";
                return false;
            }
            if (inline || !valued.Contains(name)) continue;
            if (i + 1 >= args.Length)
            {
                error = $"{name} needs a value, and it is the last argument.";
                return false;
            }
            string next = args[i + 1];
            if (next.StartsWith("--", StringComparison.Ordinal) || next is "-h" or "-?" or "/h" or "/?")
            {
                error = $"{name} needs a value before {SafeText.Quote(next, 40)}.";
                return false;
            }
            i++;
        }
        return true;
    }

    /// <summary>A file or folder name: absent, or some text that is not only blanks.</summary>
    static bool TryPath(string? text, string name, string what, out string? value, out string error)
    {
        value = text;
        error = "";
        if (text == null) return true;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = $"{name} needs {what}, not an empty value.";
            return false;
        }
        if (text.IndexOf('\0') >= 0)
        {
            error = $"{name} {SafeText.Quote(text, 80)} is not a usable name.";
            return false;
        }
        return true;
    }

    static bool TryInt(string? text, string name, int min, out int? value, out string error)
    {
        value = null;
        error = "";
        if (text == null) return true;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < min)
        {
            error = min == int.MinValue
                ? $"{name} must be a whole number, not {SafeText.Quote(text, 40)}."
                : $"{name} must be a whole number of at least {min}, not {SafeText.Quote(text, 40)}.";
            return false;
        }
        value = v;
        return true;
    }

    // Enum parsing also accepts numbers ("3") and lists ("EasyLevel,Title"): only names count here.
    static bool IsWholeWord(string s)
    {
        // A state whose name holds a digit or underscore could not be chosen with --state.
        foreach (char c in s) if (!char.IsLetter(c)) return false;
        return s.Length > 0;
    }

    /// <summary>
    /// Leaves out None, so the error message does not offer it as a choice.
    /// </summary>
    static IEnumerable<string> KnownStates()
    {
        foreach (var s in Enum.GetValues<GameSystem.State>())
            if (s != GameSystem.State.None) yield return s.ToString();
    }
}
