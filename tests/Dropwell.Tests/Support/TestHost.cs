using System.Numerics;
using Dropwell.Engine.Diagnostics;
using Dropwell.Engine.Input;
using Dropwell.Engine.Prefs;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Tests.Support;

/// <summary>
/// A headless game for tests: builds a scene (empty, or the whole game), steps it at a fixed dt
/// with scripted input, and keeps the log.
/// </summary>
public sealed class TestHost
{
    public const float Dt = 1f / 60f;

    public Scene Scene { get; }
    public ListLogSink LogSink { get; } = new();
    public InputSnapshot Input { get; } = new();
    public MemoryPreferenceStore Prefs { get; }

    public List<string> Log => LogSink.Lines;

    TestHost(Scene scene, MemoryPreferenceStore prefs)
    {
        Scene = scene;
        Prefs = prefs;
        scene.Log.AddSink(LogSink);
    }

    /// <summary>An empty scene: only what the test puts in it.</summary>
    public static TestHost Empty(int seed = 1)
    {
        var prefs = new MemoryPreferenceStore();
        return new TestHost(new Scene(seed, null, prefs), prefs);
    }

    /// <summary>The whole game's scene, as the desktop host builds it.</summary>
    public static TestHost Game(int seed = 1, MemoryPreferenceStore? prefs = null)
    {
        prefs ??= new MemoryPreferenceStore();
        var host = new TestHost(new Scene(seed, null, prefs), prefs);
        GameContent.Populate(host.Scene);
        return host;
    }

    public GameSystem GS => Scene.Find<GameSystem>()!;

    /// <summary>One frame; pressed-this-frame flags and touches are cleared afterwards.</summary>
    public void Step(float dt = Dt)
    {
        // the keys and buttons set become the frame's actions, as the desktop host maps them
        Controls.Map(Input, SettingsKeeper.Resolve(Scene).OwnControls);
        Scene.Step(dt, Input);
        Input.BeginFrame();
    }

    public void Steps(int frames, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps until <paramref name="seconds"/> of play time have passed.</summary>
    public void Run(float seconds, float dt = Dt)
    {
        int frames = (int)MathF.Round(seconds / dt);
        Steps(frames, dt);
    }

    /// <summary>Steps until the condition holds, at most <paramref name="maxSeconds"/>; true if it did.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f, float dt = Dt)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    public void Hold(Key k) => Input.SetKey(k, true, !Input.GetKey(k));
    public void Release(Key k) => Input.SetKey(k, false, false);

    /// <summary>Adds a touch for the next frame (screen pixels, origin bottom-left).</summary>
    public void Touch(Vector2 screenPos, TouchPhase phase, Vector2 delta = default, int finger = 0) =>
        Input.Touches.Add(new Touch { FingerId = finger, Position = screenPos, DeltaPosition = delta, Phase = phase });

    /// <summary>Goes to a state through the controller and waits until it is entered.</summary>
    public void EnterState(GameSystem.State s, int memoryLevel = 0)
    {
        GS.SetState(s, memoryLevel);
        if (!RunUntil(() => GS.state == s, 10f)) throw new InvalidOperationException("State " + s + " was not entered");
    }
}
