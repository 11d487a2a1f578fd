using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Ui;

/// <summary>
/// A label that names the controls: its <see cref="keys"/> text, or its <see cref="pad"/> text
/// (the pad's A, B, Start, stick and D-pad) while a pad is in use (<see cref="ControlsInUse"/>).
/// It follows a change in the same frame, paused or not; the texts are fixed strings, so a change
/// makes nothing new.
/// </summary>
public sealed class ControlsText : Component
{
    public string keys = "";
    public string pad = "";

    Label? label;
    ControlsInUse? watch;
    bool? shownPad;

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
        if (shownPad == padNow) return;
        shownPad = padNow;
        label.Text = padNow ? pad : keys;
    }

    /// <summary>Makes <paramref name="label"/> name the keys or the pad, whichever is in use.</summary>
    public static ControlsText On(Label label, string keys, string pad)
    {
        var t = label.GameObject.Add<ControlsText>();
        t.keys = keys;
        t.pad = pad;
        label.Text = keys;
        return t;
    }
}
