using Dropwell.Engine.Audio;
using Dropwell.Game.Audio;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.Audio;

/// <summary>An empty scene with just a game controller and the audio controller, started.</summary>
internal static class AudioHost
{
    // one each for the whole test run; the library locks, so tests may share it side by side
    static readonly Lazy<ClipLibrary> shared = new(() =>
    {
        var lib = new ClipLibrary();
        AudioClips.Register(lib);
        return lib;
    });

    static readonly Lazy<ClipLibrary> made = new(() =>
    {
        var lib = new ClipLibrary();
        AudioClips.Register(lib);
        AudioClips.Preload(lib);
        return lib;
    });

    /// <summary>The game's clips as a headless run has them: lengths, no samples.</summary>
    public static ClipLibrary SharedClips => shared.Value;

    /// <summary>The game's clips with their samples made, as a host with a sound device has them.</summary>
    public static ClipLibrary MadeClips => made.Value;

    public static TestHost Create(int seed = 1, ClipLibrary? clips = null)
    {
        var host = TestHost.Empty(seed);
        host.Scene.Clips = clips ?? SharedClips;
        host.Scene.Create("GameSystem").Add<GameSystem>();
        host.Scene.Create("AudioSystem").Add<AudioSystem>();
        host.Step();
        return host;
    }

    public static AudioSystem AS(this TestHost host) => host.Scene.Find<AudioSystem>()!;

    public static List<string> Lines(this TestHost host, string prefix) =>
        host.Log.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..]).ToList();

    public static List<AudioSource> Sources(this TestHost host, string nameContains) =>
        host.Scene.FindAll<AudioSource>().Where(s => s.GameObject.Name.Contains(nameContains)).ToList();
}
