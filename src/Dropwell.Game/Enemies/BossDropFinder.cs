using System.Numerics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Enemies;

/// <summary>Finds the boss's drops for the screens: every live enemy drop that belongs to a boss and has not been killed. It only reads.</summary>
public sealed class BossDropFinder : IBossDrops
{
    public void Collect(Scene scene, List<Vector2> into)
    {
        into.Clear();
        // the scene's own list, in creation order: a boss's few parts are told from the crowd of
        // small drops by their own flag before anything else of theirs is read
        var all = scene.Registry<EnemyController>();
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not EnemyController { isBossPart: true, killed: false } ec || !ec.IsAlive) continue;
            var p = ec.GameObject.Position;
            into.Add(new Vector2(p.X, p.Y));
        }
    }
}
