using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Enemies.Spawners;

/// <summary>The template of the arcade levels' spawner.</summary>
public static class SpawnerTemplates
{
    public static readonly TemplateKey Generator = new("Prefabs/Generator");

    public static void Register(TemplateRegistry t) => t.Register(Generator, go => go.Add<Generator>());
}
