using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Ui;

/// <summary>
/// A picture of the screens that fades with its screen: it starts invisible, and each frame its
/// alpha steps towards 1 while it is shown and towards 0 otherwise (<see cref="Fade"/>), the
/// picture's tint following. Buttons take clicks once faded in far enough. A picture that is hidden
/// and faded out has nothing to do, and its widget returns at once.
/// </summary>
public abstract class FadingPicture : Component
{
    /// <summary>Buttons stop their rise at 1; the other pictures step past it like the labels.</summary>
    readonly bool capAtOne;
    float alpha;
    protected GameSystem? GS;
    protected Picture? im;

    protected FadingPicture(bool capAtOne) => this.capAtOne = capAtOne;

    public float Alpha => alpha;

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        im = GetComponent<Picture>();
        if (im == null) return;
        im.Color = new Rgba(1, 1, 1, 0);
        Bind(im);
    }

    /// <summary>Hooks the widget to its picture, at the start step (after the picture was made invisible).</summary>
    protected abstract void Bind(Picture picture);

    /// <summary>Hidden and faded out: the fade has nothing to do (and a button already refuses clicks).</summary>
    protected bool AtRest(bool shown) => !shown && alpha <= 0f && (im == null || !im.AcceptsClicks);

    /// <summary>Steps the fade; when the alpha moved, the picture's tint becomes <paramref name="dim"/> × alpha.</summary>
    protected void StepFade(bool shown, float stateChangeTime, float dim = 1f)
    {
        if (Fade.Step(ref alpha, shown, DeltaTime, stateChangeTime, capAtOne) && im != null)
            im.Color = new Rgba(1, 1, 1, dim * alpha);
    }

    /// <summary>A button's frame: shown in its screen, it fades in and takes clicks; otherwise it fades out and takes none.</summary>
    protected void StepButton(bool shown)
    {
        if (GS == null || im == null || AtRest(shown)) return;
        StepFade(shown, GS.stateChangeTime);
        UpdateClicks(shown);
    }

    /// <summary>A button takes clicks while shown once its dimmed opacity is past <see cref="UIButton.ClickableAlpha"/>, and none otherwise.</summary>
    protected void UpdateClicks(bool shown, float dim = 1f)
    {
        if (im == null) return;
        if (!shown) im.AcceptsClicks = false;
        else if (dim * alpha > UIButton.ClickableAlpha) im.AcceptsClicks = true;
    }
}
