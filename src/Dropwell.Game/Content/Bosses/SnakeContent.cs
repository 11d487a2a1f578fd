using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Content.Bosses;

/// <summary>The templates of the snake, memory level 4. Their values live in <see cref="SnakeTuning"/>.</summary>
public static class SnakeContent
{
    public static void Register(TemplateRegistry t)
    {
        // the boss is not built yet: until it is, its level creates nothing and the scene logs the
        // missing template once
    }
}
