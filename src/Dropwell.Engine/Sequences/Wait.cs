namespace Dropwell.Engine.Sequences;

/// <summary>What a timed sequence waits for after each of its steps.</summary>
public enum WaitKind : byte
{
    /// <summary>Not a wait: the value a <c>default</c> Wait has. Yielding it is an error.</summary>
    None,
    /// <summary>Resume in the next frame.</summary>
    Frame,
    /// <summary>Resume once at least this many seconds of play time have passed since the yield.</summary>
    Seconds,
    /// <summary>Resume once the condition holds: tested at the yield (no wait if it already holds), then once per frame.</summary>
    Until,
    /// <summary>Run another sequence inside this one and continue when it ends.</summary>
    Nested,
    /// <summary>Resume once at least this many real seconds have passed since the yield (the clock sounds keep).</summary>
    RealSeconds,
    /// <summary>Resume once the real clock reaches a time given outright (a wait taken over from another scene's clock).</summary>
    RealAt,
}

/// <summary>
/// One wait of a timed sequence: a small tagged value, so yielding it allocates nothing. Sequences
/// are <c>IEnumerator&lt;Wait&gt;</c>; a sequence that yields <c>default(Wait)</c> stops with an error
/// that names it.
/// </summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    /// <summary>The seconds of a <see cref="WaitKind.Seconds"/> or <see cref="WaitKind.RealSeconds"/> wait.</summary>
    public readonly float Duration;
    /// <summary>The condition of a <see cref="WaitKind.Until"/> wait.</summary>
    public readonly Func<bool>? Condition;
    /// <summary>The inner sequence of a <see cref="WaitKind.Nested"/> wait.</summary>
    public readonly IEnumerator<Wait>? Inner;
    /// <summary>The real time a <see cref="WaitKind.RealAt"/> wait ends at.</summary>
    public readonly double At;

    Wait(WaitKind kind, float duration = 0f, Func<bool>? condition = null, IEnumerator<Wait>? inner = null, double at = 0)
    {
        At = at;
        Kind = kind;
        Duration = duration;
        Condition = condition;
        Inner = inner;
    }

    /// <summary>Waits one frame.</summary>
    public static Wait Frame => new(WaitKind.Frame);

    /// <summary>Waits until at least <paramref name="seconds"/> of play time have passed (0 or less: one frame).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>
    /// Waits until at least <paramref name="seconds"/> of real time have passed (0 or less: one frame):
    /// for what keeps time with sounds, which play in real time when the game is slowed.
    /// </summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>
    /// Waits until the real clock (<see cref="Core.FrameClock.RealTimeExact"/>) reaches <paramref name="realTime"/>:
    /// how a sequence goes on from a wait it was in when its scene's state was taken (see
    /// <see cref="Sequence.WaitEnd"/>). A time already past waits one frame.
    /// </summary>
    public static Wait RealAt(double realTime) => new(WaitKind.RealAt, at: realTime);

    /// <summary>Waits until the condition holds. Keep the delegate in a field when the wait repeats, so it is made once.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Runs <paramref name="sequence"/> to its end, then continues.</summary>
    public static Wait For(IEnumerator<Wait> sequence) => new(WaitKind.Nested, inner: sequence ?? throw new ArgumentNullException(nameof(sequence)));

    public override string ToString() => Kind switch
    {
        WaitKind.Seconds => $"Wait {Duration} s",
        WaitKind.RealSeconds => $"Wait {Duration} real s",
        WaitKind.RealAt => $"Wait until {At} real s",
        WaitKind.Nested => "Wait for " + Sequence.NameOf(Inner!),
        _ => "Wait " + Kind,
    };
}
