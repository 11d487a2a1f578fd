using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Background;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Bosses.BomberFight;

/// <summary>
/// A cross bomb the bomber lays on a whole-unit point. It waits until the player comes within 0.6 of
/// its row or its column, at any distance, then arms once: it lights its cross on the grid, shakes
/// twice and bursts into four streams of particles along that row and column, dying without score.
/// </summary>
public sealed class CrossBomb : Component
{
    EnemyController? EC;
    GameSystem? GS;
    TemplateKey burstTemplate = BomberTemplates.Burst;
    public Rgba color;
    bool startToBurst;

    BackgroundSystem? BS;

    internal bool StartToBurst => startToBurst;

    /// <summary>How far from the row or column the player sets the bomb off.</summary>
    public const float ArmReach = 0.6f;

    public override void OnCreate()
    {
        GS = Find<GameSystem>();
        EC = GetComponent<EnemyController>();
        if (EC != null) EC.color = color;
    }

    public override void OnStart()
    {
        burstTemplate = BomberTemplates.Burst;
        Effect(BgrEffect.Type.CrossCircle, 0.4f, 1f);
    }

    public override void OnUpdate()
    {
        if (startToBurst) return;
        var pp = GS != null ? GS.PlayerPos() : Vector3.Zero;
        var p = Position;
        if (MathF.Abs(pp.X - p.X) < ArmReach || MathF.Abs(pp.Y - p.Y) < ArmReach) StartCoroutine(CrossBombCoroutine());
    }

    /// <summary>Arms the bomb: the cross lights up, two shakes 0.9 s apart, then the burst.</summary>
    public IEnumerator<Wait> CrossBombCoroutine()
    {
        startToBurst = true;
        Effect(BgrEffect.Type.CrossBomb, 0.32f, 3f);
        Scene.Animations.Shake(GameObject, 0.24f, 1.2f, 200);
        yield return Wait.Seconds(0.9f);
        Scene.Animations.Shake(GameObject, 0.24f, 2f, 200);
        yield return Wait.Seconds(0.9f);
        var burst = Scene.Instantiate(burstTemplate, Position);
        var cb = burst?.Get<CrossBombBurst>();
        if (cb != null) cb.color = color;
        EC?.Kill(false);
    }

    void Effect(BgrEffect.Type type, float strength, float life)
    {
        if (BS == null || !BS.IsAlive) BS = Find<BackgroundSystem>();
        if (BS == null) return;
        var p = Position;
        var c = EC != null ? EC.color : color;
        BS.AddEffect(BS.MakeEffect(type, c, strength, 10f, life, new Vector2(p.X, p.Y), 0));
    }
}
