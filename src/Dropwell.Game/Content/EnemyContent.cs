using Dropwell.Engine.Scenes;
using Dropwell.Game.Enemies.Blues;
using Dropwell.Game.Enemies.Greens;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Reds;
using Dropwell.Game.Enemies.Spawners;

namespace Dropwell.Game.Content;

/// <summary>The templates of the arcade levels' spawner and the small enemies, each from its own folder.</summary>
public static class EnemyContent
{
    public static void Register(TemplateRegistry t)
    {
        SpawnerTemplates.Register(t);
        OrangeTemplates.Register(t);
        RedTemplates.Register(t);
        BlueTemplates.Register(t);
        GreenTemplates.Register(t);
    }
}
