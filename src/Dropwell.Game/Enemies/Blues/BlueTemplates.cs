using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Shared;
using T = Dropwell.Game.Enemies.Blues.BlueTuning;

namespace Dropwell.Game.Enemies.Blues;

/// <summary>The templates of the blue, its gravity rings and the squares it sucks in. Their values live in <see cref="BlueTuning"/>.</summary>
public static class BlueTemplates
{
    public static readonly TemplateKey Blue = new("Prefabs/Enemies/Blue");
    public static readonly TemplateKey FakeBlock = new("Prefabs/BlueFakeBlock");
    public static readonly TemplateKey GraviteMat = new("Prefabs/BlueGraviteMat");

    public static void Register(TemplateRegistry t)
    {
        // the blues, squares and rings come and go all through a level: their objects are reused
        t.Register(Blue, BuildBlue, recycled: true);
        t.Register(FakeBlock, BuildFakeBlock, recycled: true);
        t.Register(GraviteMat, BuildGraviteMat, recycled: true);
    }

    static void BuildBlue(GameObject go)
    {
        go.LocalScale = new Vector3(T.Scale, T.Scale, 1f);
        var ec = EnemyKit.Enemy(go, T.Strength, T.ScoreRate, EnemyColors.BlueColor, 1f);
        ec.killAudioName = T.KillSound;
        ec.isKillAudioMainLoop = false;
        ec.waveS = T.RingStrength;
        ec.waveR = T.RingRadius;
        var b = go.Add<Blue>();
        b.speed = T.Speed;
        b.gPower = T.Gravity;
        // the first gravity ring of the chain; each ring makes the next under the blue. The rings
        // are instances of their own, so a blue whose first ring has gone can still be reused
        go.Scene.Instantiate(GraviteMat, go);
    }

    static void BuildFakeBlock(GameObject go)
    {
        var sr = go.Add<Sprite>();
        sr.Shape = Shape.Square;
        sr.Size = Vector2.One;
        sr.Color = Rgba.Clear;
        sr.Order = DrawOrder.FieldMarks;
        // a creator with a colour of its own sets it again right after creation, before the square's set-up
        go.Add<BlueFakeBlock>().SetColor(T.FakeBlockColor);
    }

    static void BuildGraviteMat(GameObject go)
    {
        var sr = go.Add<Sprite>();
        sr.Shape = Shape.Ring;
        sr.Thickness = T.GravityRingThickness;
        sr.Size = new Vector2(T.GravityRingSize, T.GravityRingSize);
        sr.Color = Rgba.Clear;
        sr.Order = DrawOrder.FieldMarks + 1;
        sr.Material.SetFloat("_G", 1f);
        sr.Material.SetFloat("_Alpha", 1f);
        var g = go.Add<GraviteMatController>();
        g.freq = T.GravityRingFreq;
        g.baseSize = T.GravityRingSize;
        g.ringColor = T.GravityRingColor;
    }
}
