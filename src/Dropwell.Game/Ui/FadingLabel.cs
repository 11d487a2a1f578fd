using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Ui;

/// <summary>
/// A text label of the screens: while its screen is up it shows its value and fades in, otherwise it
/// fades out keeping the last value. It starts invisible, in the label's own colour.
/// </summary>
public abstract class FadingLabel : Component
{
    float alpha;
    /// <summary>The label's colour; the fade gives it its alpha.</summary>
    protected Rgba c;
    protected Label? text;
    protected GameSystem? GS;

    public float Alpha => alpha;

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        text = GetComponent<Label>();
        if (text == null) return;
        c = text.Color.WithAlpha(alpha);
        text.Color = c;
    }

    public override void OnUpdate()
    {
        if (GS == null || text == null) return;
        bool on = Shown(GS);
        // hidden and faded out: nothing to do until the screen comes up
        if (!on && alpha <= 0f) return;
        if (on) Refresh(GS, text);
        if (Fade.Step(ref alpha, on, DeltaTime, GS.stateChangeTime)) text.Color = c.WithAlpha(Fade.Clamp01(alpha));
    }

    /// <summary>Whether the label's screen is up.</summary>
    protected abstract bool Shown(GameSystem gs);

    /// <summary>Brings the text up to date; called each frame while the screen is up.</summary>
    protected abstract void Refresh(GameSystem gs, Label text);

    /// <summary>Changes the label's colour, keeping the fade's alpha.</summary>
    public void SetInk(Rgba ink)
    {
        text ??= GetComponent<Label>();
        c = ink.WithAlpha(1f);
        if (text != null) text.Color = c.WithAlpha(Fade.Clamp01(alpha));
    }
}
