using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Reds;

namespace Dropwell.Game.Enemies.Spawners;

/// <summary>
/// Spawns oranges and reds in a boss level. Its pace follows the damage done to the boss, not the
/// play time: the lower the boss's health, the more small enemies stay on the field, the faster
/// they fly and the more of them are reds. A boss template that wants small enemies carries one
/// with its own settings; it shares the live counts with the arcade generator.
/// </summary>
public sealed class MemoryGenerator : Component
{
    const float PI = 3.1415927f;

    TemplateKey Orange = OrangeTemplates.Orange;
    TemplateKey Red = RedTemplates.Red;
    GameSystem? GS;
    public float power = 1f;
    public float growthPower = 1f;
    public Rgba orangeColor = new(0, 0, 0, 0);
    public Rgba redColor = new(0, 0, 0, 0);
    public bool startWhenDamaged = true;
    public bool startingGenerate = true;
    public bool generateRed = true;
    float nextGenerateTime;
    GeneratorCounts counts = null!;
    // set once play has ended: the generator then does nothing more, as if it had been removed
    bool removed;

    public float NextGenerateTime => nextGenerateTime;
    public bool Removed => removed;

    GeneratorCounts Counts => counts ??= GeneratorCounts.Of(Scene);

    /// <summary>The boss's damage share: 0 at full health, 1 when it is dead.</summary>
    public float growthRate => GS == null || GS.maxBossHealth == 0f ? 0f : 1f - GS.bossHealth / GS.maxBossHealth;

    /// <summary>The current intensity.</summary>
    public float P => power + growthPower * growthRate;

    public float SpeedMultiplier() => 0.9f + 0.1f * power + 0.1f * growthPower * growthRate;

    public int BasicMinCnt() => BasicMinCnt(P);

    public static int BasicMinCnt(float p)
    {
        if (p <= 1f) return 2;
        if (p <= 1.5f) return 4;
        if (p <= 2f) return 6;
        if (p <= 2.5f) return 8;
        return 10;
    }

    public float RedRate() => 0.3f + 0.2f * growthRate;

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        Orange = OrangeTemplates.Orange;
        Red = RedTemplates.Red;
        nextGenerateTime = (GS != null ? GS.gameTime : 0f) + 24f / (power + 1f);
        Counts.Reset();
        StartingGenerate();
    }

    public override void OnUpdate()
    {
        if (removed) return;
        if (GS == null || !GS.Gaming())
        {
            Scene.Destroy(GameObject, 5f);
            removed = true;
        }
        Generate();
    }

    public void Generate()
    {
        if (GS == null) return;
        float g = growthRate;
        float p = power + growthPower * g;
        if (p <= 0f || (GS.bossHealth == GS.maxBossHealth && startWhenDamaged)) return;
        int c = Counts.orangeCnt + Counts.redCnt;
        if (c < BasicMinCnt(p)) nextGenerateTime -= DeltaTime;
        if (nextGenerateTime < 0f)
        {
            float u = Random.Range(0f, 1f);
            if (u <= 0.3f + 0.2f * g && generateRed) GenerateRed();
            else GenerateOrange();
            nextGenerateTime = 7f / p;
        }
    }

    public void GenerateOrange()
    {
        float u = Random.Range(1f, 5f);
        float th = u / 6f * PI;
        float k = SpeedMultiplier();
        SpawnOrange(new Vector3(28f * MathF.Cos(th), 17f * MathF.Sin(th), 0), k);
        SpawnOrange(new Vector3(28f * MathF.Cos(th), -17f * MathF.Sin(th), 0), k);
    }

    public void GenerateRed()
    {
        float u = Random.Range(-2f, 2f);
        float th = u / 6f * PI;
        float k = SpeedMultiplier();
        SpawnRed(new Vector3(28f * MathF.Cos(th), 17f * MathF.Sin(th), 0), k);
        // the new red counts only from its start step: an odd count here means an even one with it
        if ((Counts.orangeCnt + Counts.redCnt) % 2 == 1) return;
        SpawnRed(new Vector3(-28f * MathF.Cos(th), -17f * MathF.Sin(th), 0), k);
    }

    public void StartingGenerate()
    {
        if (!startingGenerate) return;
        SpawnOrange(new Vector3(20, 20, 0), 1f);
        SpawnOrange(new Vector3(-20.15f, 20, 0), 1f);
        SpawnOrange(new Vector3(-20, -20, 0), 1f);
        SpawnOrange(new Vector3(20.15f, -20, 0), 1f);
    }

    void SpawnOrange(Vector3 p, float k)
    {
        var go = Scene.Instantiate(Orange, p);
        if (go == null) return;
        var o = go.Get<Orange>();
        if (o != null)
        {
            o.speed *= k;
            o.angSpeed *= k;
        }
        var ec = go.Get<EnemyController>();
        if (ec != null) ec.color = orangeColor;
    }

    void SpawnRed(Vector3 p, float k)
    {
        var go = Scene.Instantiate(Red, p);
        if (go == null) return;
        var r = go.Get<Red>();
        if (r != null) r.speed *= k;
        var ec = go.Get<EnemyController>();
        if (ec != null) ec.color = redColor;
    }
}
