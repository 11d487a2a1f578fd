using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui;

/// <summary>
/// A label that names the controls in force: its keys' text, or its pad's text (the pad's A, B,
/// Start, stick and D-pad) while a pad is in use (<see cref="ControlsInUse"/>), each naming the
/// player's own key or button beside the usual ones. It follows a change of either, or of the text
/// size, in the same frame, paused or not; its texts are made again only when the controls changed.
/// With large text it shows them wrapped where a line would run wider than <see cref="largeWidth"/>.
/// </summary>
public sealed class ControlsText : Component
{
    /// <summary>The text for the player's own controls: the keys' (false) or the pad's (true).</summary>
    public Func<Bindings, bool, string>? text;
    /// <summary>With large text, the widest a line runs before it wraps (0: it never wraps).</summary>
    public float largeWidth;
    /// <summary>The label's size with large text, which the wrapping measures at.</summary>
    public float largeSize;

    Label? label;
    Resizable? sizing;
    ControlsInUse? watch;
    Bindings? own;
    bool? shownPad;
    bool shownLarge;
    // the texts, made when the controls change: switching between the keys and the pad, or the text size, makes nothing
    string keysText = "", padText = "", keysLarge = "", padLarge = "";
    int madeFor = -1;

    /// <summary>The pad's text is the one shown.</summary>
    public bool ShowsPad => shownPad == true;

    public override void OnStart()
    {
        label = GetComponent<Label>();
        sizing = GameObject.Parent?.Get<Resizable>();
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
        bool large = TextSizeKeeper.IsLarge(Scene);
        if (shownPad == padNow && shownLarge == large && madeFor == own.Version) return;
        if (madeFor != own.Version)
        {
            madeFor = own.Version;
            keysText = text(own, false);
            padText = text(own, true);
            keysLarge = Wrapped(keysText);
            padLarge = Wrapped(padText);
        }
        shownPad = padNow;
        shownLarge = large;
        label.Text = large ? (padNow ? padLarge : keysLarge) : padNow ? padText : keysText;
        // a word that shrinks to its room is measured again
        sizing?.Refit();
    }

    string Wrapped(string line) => largeWidth > 0f ? TextWrap.Wrap(line, largeSize, largeWidth) : line;

    /// <summary>Makes <paramref name="label"/> name the keys or the pad, whichever is in use, with the player's own;
    /// with large text a line wider than <paramref name="largeWidth"/> (when given) wraps.</summary>
    public static ControlsText On(Label label, Func<Bindings, bool, string> text, float largeWidth = 0f)
    {
        var t = label.GameObject.Add<ControlsText>();
        t.text = text;
        t.largeWidth = largeWidth;
        t.largeSize = label.Size * UiTuning.LargeTextScale;
        label.Text = text(new Bindings(), false);
        return t;
    }
}
