using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Content.Bosses;

/// <summary>The templates of the black hole, memory level 5. Their values live in <see cref="BlackholeTuning"/>.</summary>
public static class BlackholeContent
{
    public static void Register(TemplateRegistry t)
    {
        // the boss is not built yet: until it is, its level creates nothing and the scene logs the
        // missing template once
    }
}
