using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Ui.Ending;

/// <summary>
/// The end screen is drawn over the colour of the enemy that ended the run, which may be a bright
/// orange or a deep red or blue. This picks the text colour that reads best on it (dark ink or light
/// ink, whichever has the higher contrast) and gives it to the screen's words and numbers whenever
/// the kill colour changes. It never touches their alpha: the fades stay theirs.
/// </summary>
public sealed class EndingInk : Component
{
    public Rgba darkInk = new(0.2f, 0.2f, 0.2f, 1f);
    public Rgba lightInk = new(0.93f, 0.93f, 0.93f, 1f);

    /// <summary>Words of the screen, each with the picture that fades it.</summary>
    public readonly List<(Picture picture, Label word)> words = new();
    /// <summary>The live numbers of the screen.</summary>
    public readonly List<FadingLabel> numbers = new();

    GameSystem? GS;
    Rgba applied;
    bool any;

    public override void OnStart() => GS = Find<GameSystem>();

    public override void OnUpdate()
    {
        if (GS == null) return;
        var kill = GS.killColor;
        if (any && kill == applied) return;
        any = true;
        applied = kill;
        var ink = InkFor(kill, darkInk, lightInk);
        for (int i = 0; i < words.Count; i++) words[i].picture.SetPartColor(words[i].word, ink);
        for (int i = 0; i < numbers.Count; i++) numbers[i].SetInk(ink);
    }

    /// <summary>The ink of the two with the higher contrast ratio on <paramref name="background"/>.</summary>
    public static Rgba InkFor(Rgba background, Rgba dark, Rgba light)
    {
        float bg = Luminance(background);
        return Contrast(bg, Luminance(dark)) >= Contrast(bg, Luminance(light)) ? dark : light;
    }

    /// <summary>Relative luminance of a colour given in sRGB.</summary>
    public static float Luminance(Rgba c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    static float Contrast(float a, float b) => a > b ? (a + 0.05f) / (b + 0.05f) : (b + 0.05f) / (a + 0.05f);
}
