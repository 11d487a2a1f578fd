/*
 * Builds a small scene with two touching objects, a trail, a sound, a sequence and an animation,
 * has them report to one shared list, and compares that list after each of three steps. The lists
 * are compared in full, so an extra, missing or moved line fails the test. The frames follow on
 * from one another: the first begins the contact, the second keeps it and destroys A at its end,
 * and the third shows what is left.
 */
using System.Numerics;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.SceneCore;

/// <summary>The whole order of one frame, recorded step by step: the game relies on every step of it.</summary>
public class RecordedFrameTests
{
    sealed class Step : Component
    {
        public List<string> log = null!;
        /// <summary>
        /// Asks for destruction from inside a frame, at the late step, so the test can see how much
        /// of that frame still runs.
        /// </summary>
        public bool destroyInLate;
        public override void OnStart() => log.Add(GameObject.Name + " start");
        public override void OnUpdate() => log.Add(GameObject.Name + " update");
        public override void OnContactBegin(Collider other) => log.Add(GameObject.Name + " contact begins with " + other.Name);
        public override void OnContactStay(Collider other) => log.Add(GameObject.Name + " contact stays with " + other.Name);
        public override void OnContactEnd(Collider other) => log.Add(GameObject.Name + " contact ends with " + other.Name);
        public override void OnLateUpdate()
        {
            log.Add(GameObject.Name + " late");
            if (destroyInLate) Scene.Destroy(GameObject);
        }
        public override void OnDestroy() => log.Add(GameObject.Name + " destroyed");
    }

    /// <summary>Reads the trail and the sound at the frame's end, between the trail (made before it) and the sound (made after).</summary>
    sealed class Probe : Component, IFrameEnd
    {
        public List<string> log = null!;
        public Trail trail = null!;
        public AudioSource sound = null!;
        void IFrameEnd.FrameEnd(FrameClock clock) =>
            log.Add($"frame end: trail has {trail.PointCount} point(s), sound at {sound.PlaybackTime:0.000} s");
    }

    [Fact]
    public void One_frame_runs_every_step_in_its_place()
    {
        var h = TestHost.Empty();
        var log = new List<string>();
        GameObject Drop(string name, float x)
        {
            var go = h.Scene.Create(name, new Vector3(x, 0, 0));
            go.Add<Step>().log = log;
            go.Add<Collider>().Radius = 1f;
            return go;
        }
        var a = Drop("A", 0f);
        // The centres are 0.5 apart with radius 1 each, so A and B touch from the first step.
        var b = Drop("B", 0.5f);
        var trail = h.Scene.Create("T").Add<Trail>();
        var probe = h.Scene.Create("P").Add<Probe>();
        var sound = h.Scene.Create("S").Add<AudioSource>();
        sound.Clip = new AudioClip("c", new float[44100]);
        sound.Play();
        probe.log = log; probe.trail = trail; probe.sound = sound;

        IEnumerator<Wait> Sequence()
        {
            while (true)
            {
                log.Add("sequence");
                yield return Wait.Frame;
            }
        }
        // The first pass runs at once and writes a line, which the clear below drops. The sequence
        // belongs to A, so it ends when A is destroyed.
        a.Get<Step>()!.StartCoroutine(Sequence());
        float v = 0;
        // Ten seconds outlast the three steps, so the animation stops through A's destruction and
        // not by finishing.
        h.Scene.Animations.Float(a, () => v, x => { v = x; log.Add("animation"); }, 1f, 10f);
        log.Clear();

        h.Step();
        Assert.Equal(new[]
        {
            "A start", "B start",
            "A update", "B update",
            "A contact begins with B", "B contact begins with A",
            "sequence",
            "animation",
            "A late", "B late",
            "frame end: trail has 1 point(s), sound at 0.000 s",
        }, log);

        log.Clear();
        // A is marked in its late step, yet the frame end still comes before its destruction, and
        // B hears of the contact's end last. The sound shows one frame of playback, 1/60 ≈ 0.017
        // s, since it is read before this frame's advance.
        a.Get<Step>()!.destroyInLate = true;
        h.Step();
        Assert.Equal(new[]
        {
            "A update", "B update",
            "A contact stays with B", "B contact stays with A",
            "sequence",
            "animation",
            "A late", "B late",
            "frame end: trail has 2 point(s), sound at 0.017 s",
            "A destroyed",
            "B contact ends with A",
        }, log);

        log.Clear();
        trail.GameObject.LocalPosition = new Vector3(1, 0, 0);   // a trail that stands still keeps moving its last point instead
        h.Step();
        // A's update, contact, sequence and animation lines are gone with it. The sound has two
        // frames behind it, 2/60 ≈ 0.033 s.
        Assert.Equal(new[] { "B update", "B late", "frame end: trail has 3 point(s), sound at 0.033 s" }, log);
    }
}
