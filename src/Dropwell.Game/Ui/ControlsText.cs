using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui;

/// <summary>
/// A label that names the controls: its <see cref="keys"/> text, or its <see cref="pad"/> text
/// (the pad's A, B, Start, stick and D-pad) while a pad is in use (<see cref="ControlsInUse"/>).
/// It follows a change in the same frame, paused or not; the texts are fixed strings, so a change
/// makes nothing new. With large text it shows their large forms (wrapped where a line would run too long).
/// </summary>
public sealed class ControlsText : Component
{
    public string keys = "";
    public string pad = "";
    public string keysLarge = "";
    public string padLarge = "";

    Label? label;
    ControlsInUse? watch;
    bool? shownPad;
    bool shownLarge;

    /// <summary>The pad's text is the one shown.</summary>
    public bool ShowsPad => shownPad == true;

    public override void OnStart()
    {
        label = GetComponent<Label>();
        watch = ControlsInUse.Of(Scene);
        Show();
    }

    public override void OnUpdate() => Show();

    public override void OnPausedUpdate() => Show();

    void Show()
    {
        if (label == null || watch == null) return;
        bool padNow = watch.PadInUse;
        bool large = TextSizeKeeper.IsLarge(Scene);
        if (shownPad == padNow && shownLarge == large) return;
        shownPad = padNow;
        shownLarge = large;
        label.Text = large ? (padNow ? padLarge : keysLarge) : padNow ? pad : keys;
    }

    /// <summary>Makes <paramref name="label"/> name the keys or the pad, whichever is in use; with large text
    /// a line wider than <paramref name="largeWidth"/> (when given) wraps.</summary>
    public static ControlsText On(Label label, string keys, string pad, float largeWidth = 0f)
    {
        var t = label.GameObject.Add<ControlsText>();
        t.keys = keys;
        t.pad = pad;
        float largeSize = label.Size * UiTuning.LargeTextScale;
        t.keysLarge = largeWidth > 0f ? TextWrap.Wrap(keys, largeSize, largeWidth) : keys;
        t.padLarge = largeWidth > 0f ? TextWrap.Wrap(pad, largeSize, largeWidth) : pad;
        label.Text = keys;
        return t;
    }
}
