using Dropwell.Engine.Diagnostics;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;

namespace Dropwell.Tests.SceneCore;

/// <summary>
/// What a scene carries into a run, taken as named values and given to a fresh scene: the fresh one
/// draws the same numbers, keeps the same clock (a wait taken over ends on the same frame), numbers
/// its next object alike and does not say a once-only line again; its own start says nothing.
/// </summary>
public sealed class CarriedValuesTests
{
    sealed class Talker : Component
    {
        public override void OnStart() => Scene.Log.Write("started");
    }

    sealed class Looper : Component, ICarriesOver
    {
        public Sequence Loop;
        public int Rounds;
        public override void OnStart() => Loop = StartCoroutine(Run(default));

        IEnumerator<Wait> Run(Wait first)
        {
            if (first.Kind != WaitKind.None) yield return first;
            while (true)
            {
                Rounds++;
                yield return Wait.RealSeconds(0.7f);
            }
        }

        public void SaveCarried(CarriedValues into) => into.Set("looper.waitEnd", Loop.WaitEnd);

        public void RestoreCarried(CarriedValues from)
        {
            Loop.Stop();
            Loop = StartCoroutine(Run(Wait.RealAt(from.Real("looper.waitEnd", Scene.Clock.RealTimeExact))));
        }
    }

    static (Scene Scene, ListLogSink Lines, Looper Looper) Build(int seed)
    {
        var lines = new ListLogSink();
        var log = new Log();
        log.AddSink(lines);
        var s = new Scene(seed, log);
        s.Create("talker").Add<Talker>();
        var looper = s.Create("looper").Add<Looper>();
        return (s, lines, looper);
    }

    [Fact]
    public void A_fresh_scene_given_the_values_goes_on_as_the_played_one()
    {
        var (played, _, playedLoop) = Build(5);
        for (int i = 0; i < 100; i++)
        {
            played.Step(i % 3 == 0 ? 1f / 50f : 1f / 70f);
            played.Random.NextUInt();
        }
        played.Log.WriteOnce("k", "said once");
        played.Create("made later");
        var values = new CarriedValues();
        played.SaveCarried(values);

        var (fresh, lines, freshLoop) = Build(99);
        fresh.RestoreCarried(values);
        Assert.Empty(lines.Lines);                         // its own start said nothing
        fresh.Log.WriteOnce("k", "said once");
        Assert.Empty(lines.Lines);                         // nor the line already said
        Assert.Equal(played.Clock.TimeExact, fresh.Clock.TimeExact);
        Assert.Equal(played.Random.Draws, fresh.Random.Draws);
        Assert.Equal(played.Create("a").Id, fresh.Create("a").Id);

        int before = playedLoop.Rounds;
        freshLoop.Rounds = before;
        for (int i = 0; i < 200; i++)
        {
            played.Step(1f / 60f);
            fresh.Step(1f / 60f);
            Assert.Equal(played.Random.NextUInt(), fresh.Random.NextUInt());
            Assert.Equal(playedLoop.Rounds, freshLoop.Rounds);
        }
        Assert.True(playedLoop.Rounds > before + 3);
    }

    [Fact]
    public void Names_it_does_not_know_are_left_alone_and_missing_ones_keep_the_fresh_value()
    {
        var v = new CarriedValues();
        v.Set("somebody.else", 3L);
        v.Set("clock.time", 12.5);
        var (fresh, _, _) = Build(1);
        fresh.RestoreCarried(v);
        Assert.Equal(12.5, fresh.Clock.TimeExact);
        Assert.Equal(new Scene(1).Random.NextUInt(), fresh.Random.NextUInt());   // the random source as it was made
    }
}
