using Dropwell.Engine.Widgets;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Ui;

/// <summary>
/// The Watch button beside a level's best on the record screens: shown while the host keeps the run
/// that set that record, it asks the host to play it. It changes nothing in the scene itself, so a
/// session with it plays the same whether or not the host keeps runs (a replay of that session has none).
/// </summary>
public sealed class UIWatchButton : FadingPicture
{
    public GameSystem.State curState;
    /// <summary>The level whose best it plays: the easy or hard level, or a memory level.</summary>
    public GameSystem.State level;
    public int memoryLevel;

    IReplayLibrary? library;

    public UIWatchButton() : base(capAtOne: true) { }

    public override void OnStart()
    {
        base.OnStart();
        library = Scene.GetService<IReplayLibrary>();
    }

    protected override void Bind(Picture picture) => picture.Clicked += _ => OnClick();

    /// <summary>The level's best as the records hold it (0 or the "none" value while there is none).</summary>
    public float Best() => GS == null ? 0f : level switch
    {
        GameSystem.State.EasyLevel => GS.GetEasyHighScore(),
        GameSystem.State.HardLevel => GS.GetHardHighScore(),
        _ => GS.GetMemoryFastestFinish(memoryLevel),
    };

    public bool Shown()
    {
        if (GS == null || library == null || GS.state != curState) return false;
        float best = Best();
        return best > 0f && best < FastestFinishText.Unset && library.Has(level, memoryLevel, best);
    }

    public void OnClick()
    {
        if (!Shown() || im == null || !im.AcceptsClicks) return;
        library!.Watch(level, memoryLevel, Best());
    }

    public override void OnUpdate()
    {
        if (GS == null) return;
        bool shown = Shown();
        if (AtRest(shown)) return;
        StepFade(shown, GS.stateChangeTime);
        UpdateClicks(shown);
    }
}
