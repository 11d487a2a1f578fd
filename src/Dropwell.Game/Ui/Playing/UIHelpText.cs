using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Ui.Playing;

/// <summary>
/// A help picture of the easy level: when the level starts it fades in after 0.5 s, stays 4.5 s and
/// fades out. If the level ends before that, it fades out with the level rather than hang over the
/// end screen.
/// </summary>
public sealed class UIHelpText : Component, IHelpLine
{
    /// <summary>The help's timing: delay, fade in, hold, fade out (seconds).</summary>
    public const float Delay = 0.5f, FadeIn = 1f, Hold = 4.5f, FadeOut = 1f;

    GameSystem? GS;
    Picture? im;
    Sequence running;
    Func<float>? getAlpha;
    Action<float>? setAlpha;

    /// <summary>The picture's current opacity.</summary>
    public float Alpha => im?.Color.A ?? 0f;

    public override void OnStart() => Bind();

    void Bind()
    {
        if (im != null) return;
        GS = Find<GameSystem>();
        im = GetComponent<Picture>();
        if (im == null) return;
        im.Color = new Rgba(1, 1, 1, 0);
        im.AcceptsClicks = false;
        getAlpha = () => im.Color.A;
        setAlpha = a => im.Color = new Rgba(1, 1, 1, a);
    }

    public void SetHelp()
    {
        Bind();
        if (im == null) return;
        running.Stop();
        Scene.Animations.KillAll(GameObject);
        running = StartCoroutine(HelpCoroutine());
    }

    IEnumerator<Wait> HelpCoroutine()
    {
        yield return Wait.Seconds(Delay);
        Scene.Animations.Float(GameObject, getAlpha!, setAlpha!, 1f, FadeIn);
        yield return Wait.Seconds(FadeIn);
        yield return Wait.Seconds(Hold);
        Scene.Animations.Float(GameObject, getAlpha!, setAlpha!, 0f, FadeOut);
        yield return Wait.Seconds(FadeOut);
        running = default;
    }

    public override void OnUpdate()
    {
        if (running.Finished || GS == null || GS.Gaming()) return;
        running.Stop();
        running = default;
        Scene.Animations.KillAll(GameObject);
        Scene.Animations.Float(GameObject, getAlpha!, setAlpha!, 0f, GS.stateChangeTime);
    }
}
