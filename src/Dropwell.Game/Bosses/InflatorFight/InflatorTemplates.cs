/*
 * Connects the Inflator's two template keys to the methods that build their objects, and describes
 * the level that starts the fight. The level refers to the boss only by key, so Register has to
 * map that key to its builder before the level can create it. Each builder receives a game object,
 * adds its components and copies the tuning values into them. The ring's drops have a template of
 * their own, and the level's spawn list holds the boss alone.
 */
using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Enemies.Spawners;
using Dropwell.Game.Shared;
using T = Dropwell.Game.Bosses.InflatorFight.InflatorTuning;
using Dropwell.Game.Players;
using Dropwell.Game.Audio;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Reds;

namespace Dropwell.Game.Bosses.InflatorFight;

/// <summary>The templates of the Inflator, memory level 3. Their values live in <see cref="InflatorTuning"/>.</summary>
public static class InflatorTemplates
{
    public static readonly TemplateKey Inflator = new("Prefabs/Enemies/Memory/Inflator");
    public static readonly TemplateKey Element = new("Prefabs/Enemies/Memory/InflElement");

    /// <summary>The level's row of the memory levels: what it creates when it starts, in order; its small enemies stay.</summary>
    public static readonly MemoryLevel Level = new(false, new Spawn(Inflator, new Vector3(-36, 6, 0)))
    {
        BossColor = InflatorTuning.ElementColor,
        // at its busiest (the kept win: the widest ring, each of its drops with its hollow wear mark)
        AtBusiest =
        [
            new(PlayerTemplates.DropGraphicsTailOnly, 110), new(PlayerTemplates.DropGraphics, 8),
            new(OrangeTemplates.Orange, 6), new(RedTemplates.Red, 4), new(AudioTemplates.SoundObject, 8),
        ],
    };

    public static void Register(TemplateRegistry t)
    {
        t.Register(Inflator, BuildInflator);
        t.Register(Element, BuildElement);
    }

    static void BuildInflator(GameObject go)
    {
        var outline = go.Add<Sprite>();
        outline.Shape = Shape.Ring;
        outline.Color = T.OutlineColor;
        outline.Order = DrawOrder.FieldMarks;
        // Zero size gives the ring no extent at first; the boss receives this sprite below and can
        // resize it.
        outline.Size = default;
        var centre = go.Add<Sprite>();
        centre.Shape = Shape.Circle;
        centre.Color = T.OutlineColor;
        centre.Order = DrawOrder.FieldMarks;
        centre.Size = new System.Numerics.Vector2(T.CentreMarkSize, T.CentreMarkSize);
        var boss = go.Add<Inflator>();
        // The object carries two sprites, so the boss is handed the outline directly; a lookup by
        // type could not tell it from the centre mark.
        boss.outline = outline;
        boss.outlineWidth = T.OutlineWidth;
        // A null Generator skips this step, leaving the boss without small enemies from a
        // generator of its own.
        if (T.Generator is { } g) BossKit.AddMemoryGenerator(go, g);
    }

    static void BuildElement(GameObject go)
    {
        // Comes first because it returns the controller that the lines below fill in.
        var ec = BossKit.EnemyDrop(go, T.ElementScale, T.ElementColliderRadius);
        ec.strength = T.ElementStrength;
        ec.killEqual = T.ElementKillEqual;
        ec.color = T.ElementColor;
        ec._tailLength = T.ElementTail;
        ec.lineLength = T.ElementLineLength;
        ec.isBossPart = true;
        ec.killAudioName = T.ElementKillSound;
        ec.waveS = T.ElementRingStrength;
        ec.waveR = T.ElementRingRadius;
        ec.waveL = T.ElementRingLife;
        go.Add<InflElement>();
    }
}
