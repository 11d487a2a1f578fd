using BenchmarkDotNet.Attributes;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Content;
using Dropwell.Game.Audio;

namespace Dropwell.Bench;

/// <summary>
/// What sound costs: declaring every clip (all a run without a sound device ever does), making
/// every clip's samples at start-up (a host with a device, on background threads), and mixing one
/// frame of a busy level.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    Scene scene;
    SourceMixer mixer;

    [GlobalSetup(Target = nameof(MixOneFrame))]
    public void SetUpMix()
    {
        scene = new Scene(1);
        AudioClips.Register(scene.Clips);
        AudioClips.Preload(scene.Clips);
        // a crowded moment: two piano pieces crossing, two tension copies, two hums and 18 plucks
        string[] keys = { "Audios/piano_1", "Audios/piano_2", "Audios/tension", "Audios/tension", "Audios/blackhole_left", "Audios/blackhole_up" };
        var all = new List<string>(keys);
        for (int i = 1; i <= 18; i++) all.Add($"Audios/collision_w_{(i % 16) + 1:D2}");
        for (int i = 0; i < all.Count; i++)
        {
            var s = scene.Create("s" + i).Add<AudioSource>();
            s.Clip = scene.Clips.Get(all[i]);
            s.Loop = true;
            s.Pan = i % 3 - 1;
            s.Play();
        }
        mixer = new SourceMixer();
        for (int i = 0; i < 10; i++) { scene.Step(1f / 60f); mixer.Mix(scene); }
    }

    /// <summary>One 60 Hz frame of 24 sounding sources (scene step included).</summary>
    [Benchmark]
    public int MixOneFrame()
    {
        scene.Step(1f / 60f);
        return mixer.Mix(scene);
    }

    /// <summary>Every clip as the game asks for it: its length, no samples.</summary>
    [Benchmark]
    public int DeclareAllClips()
    {
        var lib = new ClipLibrary();
        AudioClips.Register(lib);
        int n = 0;
        foreach (var k in AudioClips.Keys) n += lib.Get(k).SampleCount;
        return n;
    }

    /// <summary>Every clip, one after the other on one core.</summary>
    [Benchmark]
    public int SynthesiseAllClipsOneCore()
    {
        int n = 0;
        foreach (var k in AudioClips.Keys) n += AudioClips.Make(k).Samples.Length;
        return n;
    }

    /// <summary>Every clip, as a host preloads them at start-up (all cores).</summary>
    [Benchmark]
    public long PreloadAllClips()
    {
        var lib = new ClipLibrary();
        AudioClips.Register(lib);
        AudioClips.Preload(lib);
        return lib.LoadedBytes;
    }
}
