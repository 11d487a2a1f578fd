/*
 * Checks how the audio controller names, picks, plays, layers and fades sounds. Each test builds
 * its own small scene through AudioHost, drives the controller directly or by setting the game
 * state and tension, and steps time by hand. Results are read from the host's log, where "Try: "
 * lines give the keys asked for and "Play: " lines the clips started, or from the live audio
 * sources. The clip library is shared between tests unless one passes its own.
 */
using Dropwell.Engine.Audio;
using Dropwell.Game.Audio;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using static Dropwell.Game.Audio.AudioSystem;

namespace Dropwell.Tests.Audio;

public class AudioSystemTests
{
    /// <summary>
    /// Index 0 adds no number. Otherwise the number is padded to the width of the name's variant
    /// count: bosshurt has 16 variants, so 7 becomes 07, while piano's 3 stays one digit.
    /// </summary>
    [Theory]
    [InlineData("ending", "", 0, "Audios/ending")]
    [InlineData("piano", "", 3, "Audios/piano_3")]
    [InlineData("bosshurt", "", 7, "Audios/bosshurt_07")]
    [InlineData("collision", "w", 12, "Audios/collision_w_12")]
    [InlineData("rewind_boss", "", 2, "Audios/rewind_boss_2")]
    [InlineData("unknown", "", 12, "Audios/unknown_12")] // no variant count: plain number
    public void Path_builds_the_key_and_logs_the_try(string name, string branch, int index, string key)
    {
        var host = AudioHost.Create();
        Assert.Equal(key, host.AS().Path(name, branch, index));
        Assert.Equal(new[] { key }, host.Lines("Try: "));
    }

    [Fact]
    public void Every_key_the_scheme_can_build_has_a_clip()
    {
        var host = AudioHost.Create();
        var AS = host.AS();
        var keys = new List<string>();
        foreach (var (name, len) in AS.Length)
        {
            // Only collision has tagged branches; each tag has the full set of variants.
            string[] branches = name == "collision" ? new[] { "r", "g", "w" } : new[] { "" };
            foreach (var b in branches)
                for (int i = 1; i <= len; i++) keys.Add(AS.Path(name, b, i));
        }
        foreach (var n in new[] { "ending", "winning", "flower", "click", "click_back",
                     "blackhole_left", "blackhole_right", "blackhole_up", "blackhole_down" })
            keys.Add(AS.Path(n, "", 0));
        keys.Add(TensionKey);
        Assert.Equal(6, AS.Length.Count);
        Assert.All(keys, k => Assert.True(host.Scene.Clips.Contains(k), k));
        // With every built key known to have a clip, equal counts also show that no clip is
        // registered outside the scheme. A new clip must therefore be reachable by the keys built
        // above.
        Assert.Equal(keys.Count, AudioClips.Keys.Count);
    }

    [Fact]
    public void Loop_steps_through_the_variants_and_wraps_and_collision_tags_share_one_counter()
    {
        var host = AudioHost.Create();
        // One call more than the 16 variants, so the last one shows the wrap to 01.
        for (int i = 0; i < 17; i++) host.AS().PlayAudio("bosshurt", LoopType.Loop, 1, 0);
        var tries = host.Lines("Try: ");
        Assert.Equal(Enumerable.Range(1, 16).Select(i => $"Audios/bosshurt_{i:D2}").Append("Audios/bosshurt_01"), tries);
        Assert.Equal("bosshurt_01", host.Lines("Play: ")[16]);

        host.AS().PlayAudio("collision", "r", LoopType.Loop, 1, 0);
        host.AS().PlayAudio("collision", "g", LoopType.Loop, 1, 0);
        // The second call changes the tag yet gets 02, so the counter belongs to the name and not
        // to the tag. Skip(17) passes over the bosshurt tries.
        Assert.Equal(new[] { "Audios/collision_r_01", "Audios/collision_g_02" }, host.Lines("Try: ").Skip(17));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void Random_never_repeats_the_last_variant_and_reaches_them_all(int seed)
    {
        var host = AudioHost.Create(seed);
        // 200 draws from four variants give 199 neighbouring pairs to compare, and ample chance
        // for each variant to turn up.
        for (int i = 0; i < 200; i++) host.AS().PlayAudio("rewind", LoopType.Random, 0.7f, 0);
        var played = host.Lines("Play: ");
        Assert.Equal(200, played.Count);
        for (int i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
        Assert.Equal(new[] { "rewind_1", "rewind_2", "rewind_3", "rewind_4" }, played.Distinct().Order());
    }

    /// <summary>
    /// The cases fix the ranking w over g over r, whatever the order of arrival. An unknown tag is
    /// ignored, and an empty list makes no call at all.
    /// </summary>
    [Theory]
    [InlineData("g,w,r", "collision_w_01")]
    [InlineData("r,g", "collision_g_01")]
    [InlineData("r", "collision_r_01")]
    [InlineData("x,r,x", "collision_r_01")]
    [InlineData("x", null)]
    [InlineData("", null)]
    public void The_collision_buffer_plays_the_highest_tag_of_the_frame_once(string tags, string? expected)
    {
        var host = AudioHost.Create();
        foreach (var tag in tags.Split(',', StringSplitOptions.RemoveEmptyEntries)) host.AS().PlayMainLoop(tag);
        // More than one step, so a buffer that was not emptied after playing would show up as a
        // second "Play: " line.
        host.Steps(3);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, host.Lines("Play: "));
    }

    [Fact]
    public void A_sound_plays_as_a_child_named_after_its_clip_until_the_clip_ends()
    {
        var host = AudioHost.Create();
        host.AS().PlayAudio("ending", LoopType.None, 1, -0.5f);
        // Looked up before any step: the source exists as soon as PlayAudio returns.
        var src = Assert.Single(host.Sources("ending"));
        Assert.Equal(host.AS().GameObject, src.GameObject.Parent);
        Assert.Equal(("ending", 1f, -0.5f, false, AudioBus.Effects), (src.GameObject.Name, src.Volume, src.Pan, src.Loop, src.Bus));
        float len = src.Clip!.Length;

        // The two runs stop 0.1 s before and 0.1 s after the end of the clip, so the source must
        // go at the end and not merely at some time.
        host.Run(len - 0.1f);
        Assert.True(src.IsAlive && src.IsPlaying);
        host.Run(0.2f);
        Assert.False(src.IsAlive);
    }

    [Fact]
    public void None_at_volume_zero_loads_the_clip_but_plays_nothing_and_a_missing_clip_only_logs_the_try()
    {
        // A library of its own: in the shared one another test may already have loaded this clip,
        // and IsLoaded would then prove nothing.
        var clips = new ClipLibrary();
        AudioClips.Register(clips);
        var host = AudioHost.Create(clips: clips);
        host.AS().PlayAudio("ending", LoopType.None, 0, 0);
        host.AS().PlayAudio("nothing", LoopType.None, 1, 0);
        // A loop type outside the enum does not even log a try, which is why only two are expected
        // below.
        host.AS().PlayAudio("ending", (LoopType)7, 1, 0);
        host.Step();

        Assert.Equal(new[] { "Audios/ending", "Audios/nothing" }, host.Lines("Try: "));
        Assert.True(clips.IsLoaded("Audios/ending"));
        Assert.Empty(host.Lines("Play: "));
        Assert.Empty(host.Scene.FindAll<AudioSource>());
    }

    [Fact]
    public void The_theme_waits_the_length_of_the_variant_it_just_played_and_idles_outside_a_level()
    {
        var host = AudioHost.Create(seed: 5);
        host.Run(2);
        Assert.Empty(host.Lines("Play: piano"));

        host.Scene.Find<GameSystem>()!.state = GameSystem.State.EasyLevel;
        var starts = new List<(float t, int variant)>();
        int seen = 0;
        // About 70 s at 60 steps a second. Even if the longest piece, 12.54 s, came every time,
        // five would start.
        for (int f = 0; f < 60 * 70; f++)
        {
            host.Step();
            var pianos = host.Lines("Play: piano_");
            // The log keeps growing, so seen marks how many lines are already recorded and each
            // start gets the time of the step it appeared in.
            for (; seen < pianos.Count; seen++) starts.Add((host.Scene.Clock.Time, int.Parse(pianos[seen])));
        }
        Assert.True(starts.Count >= 5, "pieces played: " + starts.Count);
        Assert.InRange(starts[0].t, 2f, 2.25f); // the idle poll looks every 0.2 s
        for (int i = 1; i < starts.Count; i++)
            Assert.Equal(PianoLength(starts[i - 1].variant), starts[i].t - starts[i - 1].t, 0.02f);
        Assert.All(host.Sources("piano"), s => Assert.Equal(AudioBus.Music, s.Bus));
    }

    /// <summary>
    /// Seconds by variant number; slot 0 is filler, as variants count from 1.
    /// </summary>
    static float PianoLength(int variant) => new[] { 0f, 8.35f, 11.87f, 12.17f, 12.54f }[variant];

    [Fact]
    public void Steady_full_tension_brings_the_tension_copies_to_07_and_starts_pianos_at_06()
    {
        var host = AudioHost.Create();
        var gs = host.Scene.Find<GameSystem>()!;
        gs.state = GameSystem.State.EasyLevel;
        gs.tension = 1;
        host.Run(30);

        var tension = host.Sources("tension");
        Assert.InRange(tension.Count, 1, 2); // a copy every 6.84 s, each a little over that long
        // Full tension less 0.3 gives the 0.7.
        Assert.All(tension, s => Assert.Equal(0.7f, s.Volume, 0.01f));
        Assert.All(tension, s => Assert.Equal(AudioBus.Music, s.Bus));

        // The highest Id is taken as the newest piano; an older one may have started while the
        // smoothed tension was still rising.
        var piano = host.Sources("piano").OrderByDescending(s => s.GameObject.Id).First();
        Assert.Equal(0.6f, piano.Volume, 0.01f);
    }

    [Fact]
    public void The_tension_layer_is_silent_at_low_tension_and_a_new_copy_starts_every_684_seconds()
    {
        var host = AudioHost.Create();
        var gs = host.Scene.Find<GameSystem>()!;
        gs.state = GameSystem.State.EasyLevel;
        // Below 0.3, so tension − 0.3 is negative and the volume has to stop at 0.
        gs.tension = 0.25f;
        var startIds = new HashSet<int>();
        var startTimes = new List<float>();
        for (int f = 0; f < 60 * 21; f++)
        {
            host.Step();
            foreach (var s in host.Sources("tension"))
            {
                // a copy starts at the smoothed tension; from its first frame on it follows tension − 0.3
                if (startIds.Add(s.GameObject.Id)) startTimes.Add(host.Scene.Clock.Time);
                else if (host.Scene.Clock.Time > 1) Assert.Equal(0f, s.Volume);
            }
        }
        // Starts near 0, 6.84, 13.68 and 20.52 s fit into the 21 s; a fifth would come at about
        // 27.4.
        Assert.Equal(4, startTimes.Count);
        for (int i = 1; i < startTimes.Count; i++) Assert.Equal(6.84f, startTimes[i] - startTimes[i - 1], 0.02f);
    }

    [Fact]
    public void FadeAllPianos_fades_the_pianos_over_15_seconds_and_leaves_the_tension_playing()
    {
        var host = AudioHost.Create();
        var gs = host.Scene.Find<GameSystem>()!;
        gs.state = GameSystem.State.EasyLevel;
        gs.tension = 1;
        // Shorter than any piano piece or the 6.84 s between tension copies, so there is exactly
        // one of each. Neither would end by itself before the test does, so a piano that stops was
        // stopped by the fade.
        host.Run(3);
        var piano = Assert.Single(host.Sources("piano"));
        var tension = Assert.Single(host.Sources("tension"));
        float v0 = piano.Volume;

        gs.state = GameSystem.State.Ending;
        host.AS().FadeAllPianos();
        // Half of the 1.5 s fade: the piano must be clearly quieter but still alive. The next run
        // ends at 1.52 s, just past the fade.
        host.Run(0.75f);
        Assert.InRange(piano.Volume, 0.01f, v0 * 0.9f);
        Assert.True(piano.IsAlive);
        host.Run(0.77f);
        Assert.False(piano.IsAlive);
        Assert.True(tension.IsAlive && tension.IsPlaying);
    }
}
