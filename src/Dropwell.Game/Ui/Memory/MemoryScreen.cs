using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Shared;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Game.Ui.Memory;

/// <summary>The memory screen: the row of level buttons, each in its own colour over its column.</summary>
public static class MemoryScreen
{
    public static void Memory(Scene scene)
    {
        // the row across the middle (level i at x = 4 × (i − 4)) belongs to the level buttons
        ScreenKit.Heading(scene, "MemoryHeading", "Memory", State.Memory);
        for (int i = 1; i <= ProgressRules.MemoryLevelCount; i++) MemoryLevel(scene, i);
        const string hint = "a level opens once the one before it is beaten or worn down";
        // too long for the narrowest window with large text: two lines there
        ScreenKit.Hint(scene, "MemoryLevelsHint", UiTuning.MemoryHintAt, hint, State.Memory, UIText.LockHint.MemoryLevels,
            TextWrap.Wrap(hint, UiTuning.Hint * UiTuning.LargeTextScale, UiTuning.LargeLineWidth));
        ScreenKit.Button(scene, "MemoryFastest", new BySize<Vector2>(new Vector2(0, -4.6f), new Vector2(0, -5.2f)), "Fastest finishes",
            State.Memory, State.MemoryFastestFinishes, box: UiTuning.WideButtonBox);
        ScreenKit.Back(scene, "MemoryBack", State.Memory, State.Menu);
    }

    static void MemoryLevel(Scene scene, int i)
    {
        var color = UiTuning.MemoryLevelColors[i - 1];
        float x = 4f * (i - 4);

        // the level's whole column: a press anywhere in it makes its rings lively, like a finger resting there
        var band = ScreenKit.PictureObject(scene, "Level" + i + "Band", new Vector2(x, 0));
        band.Get<Picture>()!.Focusable = false;
        var area = band.Add<Sprite>();
        area.Size = new Vector2(4f, 20f);
        area.Color = new Rgba(0, 0, 0, 0);
        area.Order = DrawOrder.Ui - 10;
        var fx = band.Add<MemoryLevelButtonEffect>();
        fx.index = i;
        fx.basicColor = color;

        var go = ScreenKit.PictureObject(scene, "Level" + i, new Vector2(x, 0));
        go.Get<Picture>()!.HitMargin = UiTuning.HitMargin;
        ScreenKit.Box(go, UiTuning.MemoryLevelButtonSize, color);
        ScreenKit.Word(scene, go, i.ToString(System.Globalization.CultureInfo.InvariantCulture), UiTuning.MemoryLevelNumber,
            UiTuning.MemoryLevelInk[i - 1]);
        go.Add<PressLook>();
        var b = go.Add<UIMemoryLevelButton>();
        b.index = i;
        b.audio = ScreenKit.Click;
    }

    /// <summary>Over each level button, how worn its boss is while the level has never been beaten.</summary>
    public static void Wear(Scene scene)
    {
        for (int i = 1; i <= ProgressRules.MemoryLevelCount; i++)
        {
            var at = new BySize<Vector2>(new Vector2(4f * (i - 4), UiTuning.MemoryWearY), new Vector2(4f * (i - 4), UiTuning.LargeMemoryWearY));
            var wear = ScreenKit.NumberLabel(scene, "Level" + i + "Wear", at, UiTuning.MemoryWearSize, UiTuning.Ink).GameObject.Add<LevelWearText>();
            wear.index = i;
        }
    }
}
