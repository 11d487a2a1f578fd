using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Content.Bosses;

/// <summary>The templates of the pong boss, memory level 2. Their values live in <see cref="PongTuning"/>.</summary>
public static class PongContent
{
    public static void Register(TemplateRegistry t)
    {
        // the boss is not built yet: until it is, its level creates nothing and the scene logs the
        // missing template once
    }
}
