using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Content.Bosses;

/// <summary>The templates of Big Red, memory level 1. Their values live in <see cref="BigRedTuning"/>.</summary>
public static class BigRedContent
{
    public static void Register(TemplateRegistry t)
    {
        // the boss is not built yet: until it is, its level creates nothing and the scene logs the
        // missing template once
    }
}
