using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.BigRedFight;
using Dropwell.Game.Bosses.BlackholeFight;
using Dropwell.Game.Bosses.BomberFight;
using Dropwell.Game.Bosses.InflatorFight;
using Dropwell.Game.Bosses.PongFight;
using Dropwell.Game.Bosses.SnakeFight;
using Dropwell.Game.Bosses.VioletFight;

namespace Dropwell.Game.Content;

/// <summary>The templates of the seven memory levels' bosses, each fight in a folder of its own.</summary>
public static class BossContent
{
    public static void Register(TemplateRegistry t)
    {
        BigRedTemplates.Register(t);
        PongTemplates.Register(t);
        InflatorTemplates.Register(t);
        SnakeTemplates.Register(t);
        BlackholeTemplates.Register(t);
        BomberTemplates.Register(t);
        VioletTemplates.Register(t);
    }
}
