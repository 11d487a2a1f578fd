using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dropwell.Reference;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;

/// <summary>How the contact pass finds its pairs in <see cref="ContactBench"/>.</summary>
public enum ContactBroadPhase
{
    /// <summary>The engine's own sweep along x.</summary>
    Sweep,
    /// <summary><see cref="GridBroadPhaseReference"/>.</summary>
    Grid,
    /// <summary><see cref="AllPairsBroadPhaseReference"/>.</summary>
    AllPairs,
}

/// <summary>
/// The contact pass alone: N drop-sized circles spread over a field, swaying a little each frame
/// so contacts begin and end, stepped once per operation with the sweep and with each reference
/// broad phase. The field grows with N so the crowding stays the same: 100 colliders fill a
/// 23.4 x 15.4 field (the one every count shared before), 300 and 1000 a field of the same shape
/// with sides sqrt(N / 100) times as long.
/// </summary>
[MemoryDiagnoser]
public class ContactBench
{
    [Params(100, 300, 1000)]
    public int N;

    [Params(ContactBroadPhase.Sweep, ContactBroadPhase.Grid, ContactBroadPhase.AllPairs)]
    public ContactBroadPhase Mode;

    Scene scene;
    readonly List<GameObject> objs = new();
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(1);
        scene.Contacts.ReferenceBroadPhase = Mode switch
        {
            ContactBroadPhase.Grid => new GridBroadPhaseReference(),
            ContactBroadPhase.AllPairs => new AllPairsBroadPhaseReference(),
            _ => null,
        };
        objs.Clear();
        var rnd = new Random(5);
        float side = MathF.Sqrt(N / 100f), w = 23.4f * side, h = 15.4f * side;
        for (int i = 0; i < N; i++)
        {
            var go = scene.Create("c", new Vector3(((float)rnd.NextDouble() - 0.5f) * w, ((float)rnd.NextDouble() - 0.5f) * h, 0));
            // mostly small drops and petals, one in fifty a big boss part
            go.Add<Collider>().Radius = i % 50 == 0 ? 1.5f : 0.15f + (float)rnd.NextDouble() * 0.25f;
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
            go.LocalPosition += (i & 1) == 0 ? new Vector3(dx, -dx, 0) : new Vector3(-dx, dx, 0);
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
