/*
 * Plays levels in a whole game and checks the sounds they bring about. One test follows the music
 * from the level through the player's death to the ending state; the other shows that a headless
 * run logs its sounds while no clip ever gets samples.
 */
using Dropwell.Engine.Audio;
using Dropwell.Game.Flow;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.Audio;

public class GameAudioTests
{
    [Fact]
    public void A_level_brings_in_piano_and_tension_and_leaving_it_fades_the_piano_and_plays_the_ending()
    {
        var host = TestHost.Game();
        host.Scene.Clips = AudioHost.SharedClips;
        host.EnterState(GameSystem.State.EasyLevel);
        host.Run(1);
        var piano = Assert.Single(host.Sources("piano"));
        Assert.Single(host.Sources("tension"));

        host.GS.PlayerDie();
        host.Run(0.6f); // the level goes on for 0.5 s, then the pianos fade
        Assert.True(piano.IsAlive && piano.Volume < 1f);
        Assert.Single(host.Sources("ending"));
        // 2.1 s after the death, the 0.5 s delay and the 1.5 s fade are both over.
        host.Run(1.5f);
        Assert.False(piano.IsAlive);
        host.Run(0.5f);
        Assert.Equal(GameSystem.State.Ending, host.GS.state);
    }

    [Fact]
    public void A_level_played_headless_plays_its_sounds_without_making_a_single_sample()
    {
        var host = TestHost.Game(seed: 3);
        var clips = host.Scene.Clips;
        host.EnterState(GameSystem.State.EasyLevel);
        host.Run(22);
        host.GS.PlayerDie();
        host.Run(3);

        var played = host.Lines("Play: ").Distinct().ToList();
        Assert.Contains("ending", played);
        Assert.Contains(played, p => p.StartsWith("piano_", StringComparison.Ordinal));
        Assert.Contains(played, p => p.StartsWith("collision_", StringComparison.Ordinal));
        Assert.Equal(0, clips.LoadedBytes);
        // Clips do count as loaded here, but only in their declared form, with a length and null
        // Samples.
        Assert.All(clips.Keys.Where(clips.IsLoaded), k => Assert.Null(clips.Get(k)!.Samples));
    }
}
