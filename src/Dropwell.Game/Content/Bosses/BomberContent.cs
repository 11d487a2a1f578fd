using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Content.Bosses;

/// <summary>The templates of the bomber, memory level 6. Their values live in <see cref="BomberTuning"/>.</summary>
public static class BomberContent
{
    public static void Register(TemplateRegistry t)
    {
        // the boss is not built yet: until it is, its level creates nothing and the scene logs the
        // missing template once
    }
}
