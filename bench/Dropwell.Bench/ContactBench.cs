using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scene;

/// <summary>
/// The contact pass alone: N drop-sized circles spread over the field, swaying a little each frame
/// so contacts begin and end, stepped once per operation with each broad phase.
/// </summary>
[MemoryDiagnoser]
public class ContactBench
{
    [Params(100, 300, 1000)]
    public int N;

    [Params(BroadPhase.Grid, BroadPhase.Sweep, BroadPhase.AllPairs)]
    public BroadPhase Mode;

    Scene scene;
    readonly List<GameObject> objs = new();
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(1);
        scene.Contacts.Mode = Mode;
        objs.Clear();
        var rnd = new Random(5);
        for (int i = 0; i < N; i++)
        {
            var go = scene.Create("c", new Vector3((float)rnd.NextDouble() * 23.4f - 11.7f, (float)rnd.NextDouble() * 15.4f - 7.7f, 0));
            // mostly small drops and petals, one in fifty a big boss part
            go.Add<Collider>().radius = i % 50 == 0 ? 1.5f : 0.15f + (float)rnd.NextDouble() * 0.25f;
            objs.Add(go);
        }
        for (int f = 0; f < 200; f++) Frame();
    }

    void Frame()
    {
        float dx = MathF.Sin(frame * 0.1f) * 0.05f;
        frame++;
        for (int i = 0; i < objs.Count; i++)
        {
            var go = objs[i];
            go.localPosition += (i & 1) == 0 ? new Vector3(dx, -dx, 0) : new Vector3(-dx, dx, 0);
        }
        scene.Step(1f / 60f);
    }

    [Benchmark]
    public int Step()
    {
        Frame();
        return scene.Contacts.ContactCount;
    }
}
