using Dropwell.Engine.Core;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Ui.Records;

/// <summary>
/// The Watch button beside a level's best on the record screens: it asks the host to play the run
/// that set the record. It is there beside every best, whether or not the host keeps that run (one
/// that is not kept is dimmed, and a press says so): what the screen's buttons are, and so where the
/// keys' focus goes, depends on the records alone, so a session replays the same whatever its host
/// keeps (a replay keeps none). It changes nothing in the scene itself.
/// </summary>
public sealed class UIWatchButton : FadingPicture
{
    public GameSystem.State curState;
    /// <summary>The level whose best it plays: the easy or hard level, or a memory level.</summary>
    public GameSystem.State level;
    public int memoryLevel;

    IReplayLibrary? library;
    bool keptShown = true;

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

    /// <summary>On its screen beside a best: from the records only.</summary>
    public bool Shown()
    {
        if (GS == null || GS.state != curState) return false;
        float best = Best();
        return best > 0f && best < GameSystem.NoFinishAbove;
    }

    /// <summary>The host keeps the run of the best (only the look depends on it).</summary>
    public bool Kept() => library != null && library.Has(level, memoryLevel, Best());

    public void OnClick()
    {
        if (!Shown() || im == null || !im.AcceptsClicks) return;
        // a replayed session has no kept runs: the press played nothing when it was recorded either
        library?.Watch(level, memoryLevel, Best());
    }

    public override void OnUpdate()
    {
        if (GS == null) return;
        bool shown = Shown();
        if (AtRest(shown)) return;
        bool kept = !shown || Kept();
        float dim = kept ? 1f : UIButton.LockedFactor;
        StepFade(shown, GS.stateChangeTime, dim);
        // the fade tints only while it moves: a run kept or let go on a screen at rest is shown here
        if (kept != keptShown && im != null) im.Color = new Rgba(1, 1, 1, dim * Alpha);
        keptShown = kept;
        UpdateClicks(shown);
    }
}
