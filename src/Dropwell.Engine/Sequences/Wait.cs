namespace Dropwell.Engine.Sequences;

/// <summary>
/// What a timed sequence may yield. Yielding null (or <see cref="Frame"/>) waits one frame;
/// yielding another IEnumerator runs it as a nested sequence and continues when it ends.
/// </summary>
public abstract class Wait
{
    /// <summary>Waits one frame.</summary>
    public static readonly Wait Frame = new WaitFrame();

    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}

public sealed class WaitFrame : Wait { }

/// <summary>Waits until at least this many seconds of play time have passed since the yield.</summary>
public sealed class WaitSeconds : Wait
{
    public readonly float seconds;
    public WaitSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits until the condition holds: tested at the yield (no wait if it already holds), then once per frame.</summary>
public sealed class WaitUntil : Wait
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}
