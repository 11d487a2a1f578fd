using Dropwell.Engine.Scene;

namespace Dropwell.Game.Content;

/// <summary>The templates of the background grid.</summary>
public static class BackgroundContent
{
    public static void Register(TemplateRegistry t)
    {
    }
}
