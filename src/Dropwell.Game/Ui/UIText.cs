using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui;

/// <summary>
/// A picture shown in one state; the end screens' new-record and unlock pictures also wait for the
/// flag the run set, so they show only when earned.
/// </summary>
public sealed class UIText : FadingPicture
{
    public GameSystem.State curState;
    public bool isNewRecord;
    public bool isHardUnlocking;
    public bool isMemoryUnlocking;
    /// <summary>A hint saying what opens a locked mode: shown only while it is locked.</summary>
    public LockHint lockHint;

    public enum LockHint { None, Hard, Memory, MemoryLevels }

    public UIText() : base(capAtOne: false) { }

    protected override void Bind(Picture picture) => picture.AcceptsClicks = false;

    public bool Shown()
    {
        if (GS == null || GS.state != curState) return false;
        if (isNewRecord && !GS.newRecord) return false;
        if (isHardUnlocking && !GS.hardUnlocking) return false;
        if (isMemoryUnlocking && !GS.memoryUnlocking) return false;
        return lockHint switch
        {
            LockHint.Hard => !GS.GetHardUnlocked(),
            LockHint.Memory => !GS.GetMemoryUnlocked(),
            // the levels open in order: while the last is locked, some level still is
            LockHint.MemoryLevels => !GS.MemoryLevelUnlocked(ProgressRules.MemoryLevelCount),
            _ => true,
        };
    }

    public override void OnUpdate()
    {
        if (GS == null) return;
        bool shown = Shown();
        if (AtRest(shown)) return;
        StepFade(shown, GS.stateChangeTime);
    }
}
