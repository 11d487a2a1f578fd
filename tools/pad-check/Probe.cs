using System.Numerics;
using Dropwell.Engine.Diagnostics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Game.Ui.Pause;

namespace Dropwell.PadCheck;

/// <summary>What the game showed at the end of one frame, as the check reads it from its own thread.</summary>
public sealed record Sight(long Frame, GameSystem.State State, string? Focus, bool Paused, bool PadConnected, Vector2 Stick, bool PlayerAlive, Vector2 Player,
    string? HelpSteer, string? HelpRewind, string? PauseHint, string? RewindPadCell);

/// <summary>
/// The check's eyes in the scene: a component stepped last in every frame, paused or not, that
/// publishes what it sees (the game's state, the focused button, the player's drop) for the driving
/// thread, and the game's log lines as they are written, each with the frame that wrote it.
/// </summary>
public sealed class Probe : Component, ILogSink
{
    readonly object gate = new();
    readonly List<(long Frame, string Line)> lines = new();
    long frame;
    Sight? last;

    public Sight? Last => Volatile.Read(ref last);

    public override void OnUpdate() => See();
    public override void OnPausedUpdate() => See();

    void See()
    {
        frame++;
        var gs = Find<GameSystem>();
        var focus = Find<MenuFocus>()?.Focused;
        var po = gs?.PlayerObj;
        var player = po != null && po.IsAlive ? po.Get<Player>() : null;
        var pos = po != null && po.IsAlive ? po.Position : default;
        Volatile.Write(ref last, new Sight(frame, gs?.state ?? GameSystem.State.None, focus?.GameObject.Name,
            Scene.Paused, Input.PadConnected, Input.PadStick, player is { alive: true }, new Vector2(pos.X, pos.Y),
            Text("HelpSteerText"), Text("HelpRewindText"), Text("PauseHintText"), Text("ControlsRewindPadText")));
    }

    string? Text(string name) => Scene.FindByName(name)?.Get<Label>()?.Text;

    void ILogSink.Write(string line)
    {
        lock (gate) lines.Add((frame, line));
    }

    /// <summary>The log lines written from <paramref name="from"/> on.</summary>
    public List<(long Frame, string Line)> LinesFrom(int from)
    {
        lock (gate) return lines.Skip(from).ToList();
    }

    public int LineCount { get { lock (gate) return lines.Count; } }
}
