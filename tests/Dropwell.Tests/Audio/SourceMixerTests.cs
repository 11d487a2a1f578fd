/*
 * Checks how SourceMixer turns a scene's audio sources into blocks of stereo sound, and how the
 * engine moves those sources along. OneSource gives a host with one playing source; a test then
 * calls host.Step to advance playback and Mix to render that frame, in this order. Mix returns the
 * number of frames written, and Frame reads one of them from the buffer. Constant clips make gain
 * visible and Ramp clips make position visible, with Headroom set to 1 where exact levels are
 * compared.
 */
using Dropwell.Engine.Audio;
using Dropwell.Engine.Scenes;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.Audio;

public class SourceMixerTests
{
    const float Dt = 1f / 60f;

    static AudioClip Constant(float value, float seconds, int rate = 44100) =>
        new("c", Enumerable.Repeat(value, (int)(seconds * rate)).ToArray(), rate);

    // sample i holds i / n: the value read tells where in the clip the mixer is
    static AudioClip Ramp(float seconds, int rate = 44100)
    {
        int n = (int)(seconds * rate);
        // The ramp tops out at 0.4, below the limiter's knee, so a value read from the mix still
        // maps straight to a position.
        return new AudioClip("ramp", Enumerable.Range(0, n).Select(i => i / (float)n * 0.4f).ToArray(), rate);
    }

    static (TestHost host, AudioSource src) OneSource(AudioClip clip, float volume = 1, float pan = 0, bool loop = false)
    {
        var host = TestHost.Empty();
        var src = host.Scene.Create("s").Add<AudioSource>();
        src.Clip = clip;
        src.Volume = volume;
        src.Pan = pan;
        src.Loop = loop;
        src.Play();
        return (host, src);
    }

    /// <summary>
    /// The buffer holds left and right in turn, so frame i starts at 2 * i.
    /// </summary>
    static (float l, float r) Frame(SourceMixer m, int i) => (m.Buffer[2 * i], m.Buffer[2 * i + 1]);

    /// <summary>
    /// At the centre each side gets the square root of one half, so the squares add up to 1. NaN
    /// counts as the centre.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 0.70710677f, 0.70710677f)]
    [InlineData(-3f, 1f, 0f)] // out of range clamps
    [InlineData(float.NaN, 0.70710677f, 0.70710677f)]
    public void Pan_is_equal_power_and_the_ends_land_in_one_channel(float pan, float left, float right)
    {
        var (host, _) = OneSource(Constant(0.4f, 1), pan: pan);
        var m = new SourceMixer { Headroom = 1 };
        host.Step(Dt);
        int n = m.Mix(host.Scene);
        var (l, r) = Frame(m, n / 2);
        Assert.Equal(0.4f * left, l, 1e-4f);
        Assert.Equal(0.4f * right, r, 1e-4f);
    }

    [Fact]
    public void Blocks_follow_the_frames_dt_exactly_over_time()
    {
        var (host, _) = OneSource(Constant(0.1f, 5));
        var m = new SourceMixer();
        int total = 0;
        for (int i = 0; i < 60; i++) { host.Step(Dt); total += m.Mix(host.Scene); }
        // 735 frames for each 1/60 s make 44100 in a second. Dt is not exact as a float, so the
        // total may fall one short, but error must not build up from block to block.
        Assert.InRange(total, 44099, 44100);
    }

    [Fact]
    public void The_mix_reads_the_clip_where_the_engine_says_it_is_including_after_a_seek()
    {
        var clip = Ramp(4);
        var (host, src) = OneSource(clip, pan: -1);
        var m = new SourceMixer { Headroom = 1 };
        for (int i = 0; i < 30; i++) { host.Step(Dt); m.Mix(host.Scene); }
        int n = m.Mix(host.Scene, 0); // nothing new: a block of zero frames
        Assert.Equal(0, n);

        host.Step(Dt);
        n = m.Mix(host.Scene);
        // The last frame of a block stands where the engine is: on this 4 s ramp, 2 s reads as
        // 0.2. The tolerance of 0.002 is worth 0.02 s, a little over one frame.
        float expected = src.PlaybackTime / 4f * 0.4f;
        Assert.Equal(expected, Frame(m, n - 1).l, 0.002f);

        src.PlaybackTime = 3f;
        host.Step(Dt);
        n = m.Mix(host.Scene);
        Assert.Equal(src.PlaybackTime / 4f * 0.4f, Frame(m, n - 1).l, 0.002f);
    }

    // the same clip, its samples made only when MakeSamples is called
    static AudioClip Late(AudioClip made) => new(made.Name, made.SampleCount, made.SampleRate, () => made.Samples!);

    [Fact]
    public void A_clip_not_made_yet_plays_silence_then_fades_in_where_the_engine_says_it_is()
    {
        var clip = Late(Ramp(4));
        var (host, src) = OneSource(clip, pan: -1);
        var m = new SourceMixer { Headroom = 1 };
        for (int i = 0; i < 30; i++)
        {
            host.Step(Dt);
            int k = m.Mix(host.Scene);
            Assert.All(Enumerable.Range(0, 2 * k), j => Assert.Equal(0f, m.Buffer[j]));
        }
        Assert.Null(clip.Samples); // the mixer never makes them
        // The silent source still holds a voice, so it can come in as soon as its samples exist.
        Assert.Equal(1, m.VoiceCount);

        clip.MakeSamples();
        host.Step(Dt);
        int n = m.Mix(host.Scene);
        // The first block with samples starts from silence and reaches the full level by its last
        // frame; starting at the current position at once would click.
        Assert.InRange(Frame(m, 0).l, 0f, 0.001f);
        Assert.Equal(src.PlaybackTime / 4f * 0.4f, Frame(m, n - 1).l, 0.002f);
        for (int i = 1; i < n; i++) Assert.True(Frame(m, i).l >= Frame(m, i - 1).l);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_source_times_the_same_whether_its_clip_is_made_or_not_and_an_unmade_one_ends_with_it(bool loop, int voicesAfter)
    {
        var made = Constant(0.2f, 0.5f);
        var (hostA, a) = OneSource(made, loop: loop);
        var (hostB, b) = OneSource(Late(made), loop: loop);
        var m = new SourceMixer();
        // 40 steps are 0.67 s, past the end of the 0.5 s clip, so the plain source has finished
        // and the looping one has wrapped. Only the second host is mixed, which also shows that
        // mixing does not move playback.
        for (int i = 0; i < 40; i++)
        {
            hostA.Step(Dt);
            hostB.Step(Dt);
            m.Mix(hostB.Scene);
            Assert.Equal((a.IsPlaying, a.PlaybackTime), (b.IsPlaying, b.PlaybackTime));
        }
        Assert.Equal(voicesAfter, m.VoiceCount);
    }

    [Fact]
    public void A_looping_source_keeps_sounding_across_its_end_and_one_that_does_not_stops()
    {
        var (host, src) = OneSource(Constant(0.2f, 0.5f), pan: -1, loop: true);
        var other = host.Scene.Create("t").Add<AudioSource>();
        other.Clip = Constant(0.1f, 0.5f);
        other.Pan = 1;
        other.Play();
        var m = new SourceMixer { Headroom = 1 };
        // One second is twice the length of the clips. The looping source is panned left and the
        // other right, so the pair read below tells them apart.
        for (int i = 0; i < 60; i++) { host.Step(Dt); m.Mix(host.Scene); }
        Assert.True(src.IsPlaying);
        Assert.False(other.IsPlaying);
        Assert.Equal((0.2f, 0f), Frame(m, 100));
        Assert.Equal(1, m.VoiceCount);
    }

    [Fact]
    public void A_source_destroyed_mid_sound_fades_out_instead_of_clicking()
    {
        var (host, src) = OneSource(Constant(0.4f, 2), pan: -1);
        var m = new SourceMixer { Headroom = 1 };
        for (int i = 0; i < 10; i++) { host.Step(Dt); m.Mix(host.Scene); }
        host.Scene.Destroy(src.GameObject);
        host.Step(Dt);
        int n = m.Mix(host.Scene);

        float last = 0.4f;
        for (int i = 0; i < n; i++)
        {
            float l = Frame(m, i).l;
            // Spread over a block of about 735 frames, a fall from 0.4 takes some 0.0005 a frame;
            // a cut straight to silence would break the 0.01 limit.
            Assert.True(l <= last + 1e-6f && last - l < 0.01f, $"frame {i}: {last} -> {l}");
            last = l;
        }
        Assert.Equal(0f, last);
        Assert.Equal(0, m.VoiceCount);
    }

    [Fact]
    public void Volume_changes_ramp_over_the_block_and_the_bus_gain_applies()
    {
        var (host, src) = OneSource(Constant(0.4f, 2), pan: -1);
        src.Bus = AudioBus.Music;
        var m = new SourceMixer { Headroom = 1 };
        host.Step(Dt);
        // This block settles the gain at full volume, so the next one has a level to ramp down
        // from.
        m.Mix(host.Scene);
        src.Volume = 0.5f;
        host.Scene.Mix.Music = 0.5f;
        host.Step(Dt);
        int n = m.Mix(host.Scene);
        Assert.InRange(Frame(m, 0).l, 0.39f, 0.4f);
        // 0.4 times the source's 0.5 times the bus's 0.5.
        Assert.Equal(0.1f, Frame(m, n - 1).l, 1e-4f);
        for (int i = 1; i < n; i++) Assert.True(Frame(m, i).l <= Frame(m, i - 1).l + 1e-6f);

        host.Scene.Mix.Muted = true;
        // Muting ramps down as well, so the first block after it may still sound; only the second
        // must be silent.
        host.Step(Dt);
        m.Mix(host.Scene);
        host.Step(Dt);
        n = m.Mix(host.Scene);
        Assert.All(Enumerable.Range(0, n), i => Assert.Equal(0f, Frame(m, i).l));
    }

    [Fact]
    public void Many_loud_sounds_at_once_never_pass_full_scale()
    {
        var host = TestHost.Empty();
        for (int i = 0; i < 40; i++)
        {
            var s = host.Scene.Create("s" + i).Add<AudioSource>();
            s.Clip = Constant(0.5f, 1);
            s.Play();
        }
        var m = new SourceMixer();
        host.Step(Dt);
        int n = m.Mix(host.Scene);
        // 40 sources of 0.5, each at 0.707 per side, add up to about 14 before headroom, so only
        // the limiter keeps the output within 1.
        for (int i = 0; i < 2 * n; i++) Assert.InRange(m.Buffer[i], 0.9f, 1f);
        // and below the knee nothing is touched
        Assert.Equal(0.3f, SourceMixer.SoftLimit(0.3f));
        Assert.Equal(-0.5f, SourceMixer.SoftLimit(-0.5f));
    }

    [Theory]
    [InlineData(false, 0.5f, false, 0.5f)] // plays once, then holds at its end
    [InlineData(true, 0.5f, true, 0.1f)]   // wraps round
    public void The_engine_advances_a_source_by_each_frames_dt(bool loop, float clipSeconds, bool playingAfter, float timeAfter)
    {
        var (host, src) = OneSource(Constant(0.1f, clipSeconds), loop: loop);
        // The 0.5 s clip is passed by 0.1 s, which is where the looping source stands after its
        // wrap.
        host.Steps(36, Dt); // 0.6 s
        Assert.Equal(playingAfter, src.IsPlaying);
        Assert.Equal(timeAfter, src.PlaybackTime, 0.002f);
    }
}
