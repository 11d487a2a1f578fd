using Dropwell.Engine.Scenes;
using Dropwell.Game.Enemies;

namespace Dropwell.Game.Content.Bosses;

/// <summary>The templates of the violet twins, memory level 7 (its spawner is "Prefabs/Enemies/Memory/VioletGenerator"). Their values live in <see cref="VioletTuning"/>.</summary>
public static class VioletContent
{
    public static void Register(TemplateRegistry t)
    {
        // the twins are not built yet: until they are, their template is missing and logged once.
        // The level's spawner is nothing but a memory generator with the level's own settings
        t.Register("Prefabs/Enemies/Memory/VioletGenerator",
            go => BossKit.Configure(go.Add<MemoryGenerator>(), VioletTuning.Generator!.Value));
    }
}
