using System.Numerics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Enemies;

/// <summary>Finds the boss's drops for the screens: every live enemy drop that belongs to a boss and has not been killed. It only reads.</summary>
public sealed class BossDropFinder : IBossDrops
{
    readonly List<EnemyController> found = new();

    public void Collect(Scene scene, List<Vector2> into)
    {
        into.Clear();
        scene.FindAll(found);
        for (int i = 0; i < found.Count; i++)
        {
            var ec = found[i];
            if (!ec.isBossPart || ec.killed) continue;
            var p = ec.GameObject.Position;
            into.Add(new Vector2(p.X, p.Y));
        }
        found.Clear();
    }
}
