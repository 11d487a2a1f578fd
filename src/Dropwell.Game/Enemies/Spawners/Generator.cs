/*
 * Runs the enemy supply of an arcade level, steered by two inputs from the GameSystem: its state
 * and its gameTime. OnStart zeroes the scene's shared counts and places the opening oranges; after
 * that OnUpdate calls Generate and then turns the live counts into tension. Oranges and reds
 * change those counts themselves as they start and are destroyed, so the spawn methods here only
 * read them. The static functions of state and time hold the difficulty curves and can be
 * evaluated without a scene.
 */
using System.Numerics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Enemies.Blues;
using Dropwell.Game.Enemies.Greens;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Reds;

namespace Dropwell.Game.Enemies.Spawners;

/// <summary>
/// Spawns the enemies of the two arcade levels: it keeps a minimum number of oranges and reds on
/// the field that rises with play time, mixes in pairs of reds, sends a blue and a green from the
/// four sides in turn, makes new enemies faster as the level goes on, and measures how crowded
/// the field is for the music (<see cref="GameSystem.tension"/>). It goes when play ends.
/// </summary>
public sealed class Generator : Component
{
    const float PI = 3.1415927f;

    public TemplateKey Orange = OrangeTemplates.Orange;
    public TemplateKey Red = RedTemplates.Red;
    public TemplateKey Blue = BlueTemplates.Blue;
    public TemplateKey Green = GreenTemplates.Green;
    /// <summary>
    /// A moment in game time, like nextGreen, whereas nextGenerateTime is a countdown.
    /// </summary>
    float nextBlue;
    float nextGreen;
    float tension;
    /// <summary>
    /// The crowd weight (oranges plus 1.5 per red) at which tension reads 0.5. OnUpdate shifts it,
    /// so a lasting crowd or lull gradually counts as normal.
    /// </summary>
    float basicTension = 7f;
    GameSystem? GS;
    int blueCnt;
    readonly Vector3[] bluePos =
    {
        new(-24, 0, 0), new(0, 16, 0), new(24, 0, 0), new(0, -16, 0),
    };
    int greenCnt;
    float nextGenerateTime;
    GeneratorCounts counts = null!;

    /// <summary>Live oranges of this generator's scene (raised by each orange's set-up, lowered when it goes).</summary>
    public int orangeCnt { get => Counts.orangeCnt; set => Counts.orangeCnt = value; }

    /// <summary>Live reds of this generator's scene.</summary>
    public int redCnt { get => Counts.redCnt; set => Counts.redCnt = value; }

    /// <summary>
    /// Fetched on first use, so the counts can be read before OnStart has run.
    /// </summary>
    GeneratorCounts Counts => counts ??= GeneratorCounts.Of(Scene);

    public float NextBlue => nextBlue;
    public float NextGreen => nextGreen;
    public float NextGenerateTime => nextGenerateTime;
    public float Tension => tension;
    public float BasicTension => basicTension;
    public int BlueCount => blueCnt;
    public int GreenCount => greenCnt;

    GameSystem.State State => GS != null ? GS.state : GameSystem.State.None;
    float T => GS != null ? GS.gameTime : 0f;

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        Orange = OrangeTemplates.Orange;
        Red = RedTemplates.Red;
        Blue = BlueTemplates.Blue;
        Green = GreenTemplates.Green;
        switch (State)
        {
            case GameSystem.State.EasyLevel: nextBlue = 35; nextGreen = 55; break;
            case GameSystem.State.HardLevel: nextBlue = 5; nextGreen = 20; break;
            default: nextBlue = 99999; nextGreen = 99999; break;
        }
        blueCnt = 0;
        // The reset has to come before the opening oranges, which add themselves to these counts;
        // done later it could wipe them out, and their deaths would then push the count below
        // zero.
        Counts.Reset();
        StartingGenerate();
    }

    public override void OnUpdate()
    {
        float d = DeltaTime;
        if (GS == null || !GS.Gaming()) Scene.Destroy(GameObject);
        Generate();
        // With basicTension at 7, a weight of 3.5 or less gives 0, 7 (four oranges and two reds)
        // gives 0.5, and 10.5 or more gives 1.
        float a = (1.5f * redCnt + orangeCnt) / basicTension - 0.5f;
        tension = Math.Clamp(a, 0f, 1f);
        // Outside 0.15..0.8 the norm drifts towards the present crowd, by at most 0.16 per second
        // up and 0.12 down.
        if (tension >= 0.8f) basicTension += (tension - 0.8f) * 0.8f * d;
        if (tension <= 0.15f) basicTension -= (0.15f - tension) * 0.8f * d;
        // The sine flattens both ends and keeps 0, 0.5 and 1 in place; 0.25 becomes about 0.15.
        if (GS != null) GS.tension = (MathF.Sin((tension - 0.5f) * PI) + 1f) * 0.5f;
    }

    public float SpeedMultiplier() => SpeedMultiplier(State, T);

    /// <summary>
    /// Easy climbs from 0.9 towards 1.1 and hard from 0.95 towards 1.11, each half way at 60 s (1.0
    /// and 1.03). The spawn methods apply it once, so enemies already out keep their speed.
    /// </summary>
    public static float SpeedMultiplier(GameSystem.State s, float T) => s switch
    {
        GameSystem.State.EasyLevel => 0.9f + 0.2f * T / (T + 60f),
        GameSystem.State.HardLevel => 0.95f + 0.16f * T / (T + 60f),
        _ => 1f,
    };

    public int BasicMinCnt() => BasicMinCnt(State, T);

    public static int BasicMinCnt(GameSystem.State s, float T)
    {
        if (s == GameSystem.State.EasyLevel)
        {
            if (T <= 16) return 2;
            if (T <= 30) return 4;
            if (T <= 45) return 6;
            if (T <= 64) return 8;
            if (T <= 90) return 10;
            return 12;
        }
        if (s == GameSystem.State.HardLevel)
        {
            if (T <= 15) return 4;
            if (T <= 30) return 6;
            if (T <= 50) return 8;
            if (T <= 75) return 10;
            if (T <= 105) return 12;
            return 14;
        }
        // Lower than a live count can be, so Generate's countdown stands still in other states.
        return -2;
    }

    public float RedRate() => RedRate(State, T);

    public static float RedRate(GameSystem.State s, float T) => s switch
    {
        GameSystem.State.EasyLevel => T <= 20 ? 0f : T <= 40 ? 0.12f : 0.16f,
        GameSystem.State.HardLevel => 0.16f,
        _ => 0f,
    };

    /// <summary>The wait until the next orange or red spawn: shorter as the level goes on.</summary>
    public static float SpawnInterval(GameSystem.State s, float T) => s switch
    {
        GameSystem.State.EasyLevel => 120f / (T + 60f),
        GameSystem.State.HardLevel => 96f / (T + 80f),
        _ => 99999f,
    };

    public void GenerateOrange()
    {
        // The angle runs from 30° to 150° on an ellipse, so p1 has a y of 8.5 to 17 and p2 is its
        // mirror image below.
        float u = Random.Range(1f, 5f);
        float th = u / 6f * PI;
        var p1 = new Vector3(28f * MathF.Cos(th), 17f * MathF.Sin(th), 0);
        var p2 = new Vector3(28f * MathF.Cos(th), -17f * MathF.Sin(th), 0);
        float k = SpeedMultiplier();
        SpawnOrange(p1, k);
        // The live total decides on the second orange: odd stops at one, even adds the mirrored
        // one.
        if ((orangeCnt + redCnt) % 2 == 1) return;
        SpawnOrange(p2, k);
    }

    void SpawnOrange(Vector3 p, float k)
    {
        var o = Scene.Instantiate(Orange, p)?.Get<Orange>();
        if (o == null) return;
        o.speed *= k;
        // Scaling the turn rate along with the speed keeps the turning circle the same, 5 / 1.1 ≈
        // 4.5 units.
        o.angSpeed *= k;
    }

    public void GenerateRed()
    {
        // The angle runs from −60° to 60°, so p1 has an x of 14 to 28, beyond Red.XMAX; p2 lies
        // opposite through the centre, so a pair closes in from both sides.
        float u = Random.Range(-2f, 2f);
        float th = u / 6f * PI;
        var p1 = new Vector3(28f * MathF.Cos(th), 17f * MathF.Sin(th), 0);
        var p2 = new Vector3(-28f * MathF.Cos(th), -17f * MathF.Sin(th), 0);
        float k = SpeedMultiplier();
        SpawnRed(p1, k);
        SpawnRed(p2, k);
    }

    void SpawnRed(Vector3 p, float k)
    {
        var r = Scene.Instantiate(Red, p)?.Get<Red>();
        if (r != null) r.speed *= k;
    }

    float NextSideInterval() => T <= 60 ? Random.Range(24f, 30f) : Random.Range(18f, 24f);

    public void GenerateBlue()
    {
        // The remainder walks the four sides in order. Blues and greens count separately, so each
        // kind begins at (-24, 0).
        var b = Scene.Instantiate(Blue, bluePos[blueCnt % 4])?.Get<Blue>();
        if (b != null) b.speed *= SpeedMultiplier();
        nextBlue = T + NextSideInterval();
        blueCnt += 1;
    }

    public void GenerateGreen()
    {
        var g = Scene.Instantiate(Green, bluePos[greenCnt % 4])?.Get<Green>();
        if (g != null) g.speed *= SpeedMultiplier();
        nextGreen = T + NextSideInterval();
        greenCnt += 1;
    }

    public void Generate()
    {
        int c = orangeCnt + redCnt;
        // The countdown moves only while the field is below its minimum and otherwise keeps its
        // remainder. It begins at 0, so the first frame short of enemies spawns at once.
        if (c < BasicMinCnt()) nextGenerateTime -= DeltaTime;
        if (nextGenerateTime < 0)
        {
            if (Random.Range(0f, 1f) <= RedRate()) GenerateRed();
            else GenerateOrange();
            // On easy 2 s at the start and 1 s after a minute; on hard 1.2 s at the start and 0.6
            // s at 80 s.
            nextGenerateTime = SpawnInterval(State, T);
        }
        if (T >= nextBlue) GenerateBlue();
        if (T >= nextGreen) GenerateGreen();
    }

    /// <summary>
    /// These four keep the template's speed, without SpeedMultiplier. They already meet the first
    /// minimum (2 on easy, 4 on hard), so Generate's countdown waits until losses or a rising
    /// minimum leave the field short.
    /// </summary>
    public void StartingGenerate()
    {
        Scene.Instantiate(Orange, new Vector3(20, 20, 0));
        Scene.Instantiate(Orange, new Vector3(-20.15f, 20, 0));
        Scene.Instantiate(Orange, new Vector3(-20, -20, 0));
        Scene.Instantiate(Orange, new Vector3(20.15f, -20, 0));
    }
}
