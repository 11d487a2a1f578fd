using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui;

/// <summary>
/// A label that names the controls in force: its keys' text, or its pad's text (the pad's A, B,
/// Start, stick and D-pad) while a pad is in use (<see cref="ControlsInUse"/>), each naming the
/// player's own key or button beside the usual ones. It follows a change of either in the same
/// frame, paused or not; its text is made again only when one of them changed.
/// </summary>
public sealed class ControlsText : Component
{
    /// <summary>The text for the player's own controls: the keys' (false) or the pad's (true).</summary>
    public Func<Bindings, bool, string>? text;

    Label? label;
    ControlsInUse? watch;
    Bindings? own;
    bool? shownPad;
    // both texts, made when the controls change: switching between the keys and the pad makes nothing
    string keysText = "", padText = "";
    int madeFor = -1;

    /// <summary>The pad's text is the one shown.</summary>
    public bool ShowsPad => shownPad == true;

    public override void OnStart()
    {
        label = GetComponent<Label>();
        watch = ControlsInUse.Of(Scene);
        own = SettingsKeeper.Resolve(Scene).OwnControls;
        Show();
    }

    public override void OnUpdate() => Show();

    public override void OnPausedUpdate() => Show();

    void Show()
    {
        if (label == null || watch == null || own == null || text == null) return;
        bool padNow = watch.PadInUse;
        if (shownPad == padNow && madeFor == own.Version) return;
        if (madeFor != own.Version)
        {
            madeFor = own.Version;
            keysText = text(own, false);
            padText = text(own, true);
        }
        shownPad = padNow;
        label.Text = padNow ? padText : keysText;
    }

    /// <summary>Makes <paramref name="label"/> name the keys or the pad, whichever is in use, with the player's own.</summary>
    public static ControlsText On(Label label, Func<Bindings, bool, string> text)
    {
        var t = label.GameObject.Add<ControlsText>();
        t.text = text;
        label.Text = text(new Bindings(), false);
        return t;
    }
}
