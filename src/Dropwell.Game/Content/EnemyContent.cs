using Dropwell.Engine.Scene;

namespace Dropwell.Game.Content;

/// <summary>The templates of the enemies and the generators.</summary>
public static class EnemyContent
{
    public static void Register(TemplateRegistry t)
    {
    }
}
