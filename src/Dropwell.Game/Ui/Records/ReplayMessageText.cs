using Dropwell.Engine.Drawing;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Ui.Records;

/// <summary>
/// One line on a record screen when a run asked for cannot be watched (a damaged file, one gone, one
/// from another version): it shows the host's newest message from the moment it is given until the
/// screen is left. With large text it starts beside the Back button and wraps to <see cref="largeWidth"/>.
/// </summary>
public sealed class ReplayMessageText : FadingLabel
{
    public GameSystem.State curState;
    /// <summary>How wide the message may run with large text before it wraps.</summary>
    public float largeWidth = 19.6f;

    IReplayLibrary? library;
    int seen = -1;
    string shown = "";
    bool shownLarge;

    public override void OnStart()
    {
        base.OnStart();
        library = Scene.GetService<IReplayLibrary>();
        if (text != null) text.Text = "";
    }

    protected override bool Shown(GameSystem gs)
    {
        if (library == null) return false;
        // a message given on another screen, or before this one came up, is not this screen's
        if (gs.state != curState) { seen = library.MessageCount; return false; }
        if (seen < 0) seen = library.MessageCount;
        return library.MessageCount != seen && library.Message.Length > 0;
    }

    protected override void Refresh(GameSystem gs, Label label)
    {
        var m = library!.Message;
        bool large = TextSizeKeeper.IsLarge(Scene);
        if (ReferenceEquals(m, shown) && large == shownLarge) return;
        shown = m;
        shownLarge = large;
        // made only when the message or the text size changes
        label.Align = large ? TextAlign.Left : TextAlign.Center;
        label.Text = large ? TextWrap.Wrap(m, label.Size, largeWidth) : m;
    }
}
