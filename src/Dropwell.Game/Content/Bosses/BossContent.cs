using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Content.Bosses;

/// <summary>The templates of the seven memory levels' bosses, each fight in a file of its own.</summary>
public static class BossContent
{
    public static void Register(TemplateRegistry t)
    {
        BigRedContent.Register(t);
        PongContent.Register(t);
        InflatorContent.Register(t);
        SnakeContent.Register(t);
        BlackholeContent.Register(t);
        BomberContent.Register(t);
        VioletContent.Register(t);
    }
}
