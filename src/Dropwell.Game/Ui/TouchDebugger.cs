using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui;

/// <summary>A diagnostics label: the number of touches, then the world point under each, one a line.</summary>
public sealed class TouchDebugger : Component
{
    Label? text;
    // the text is written here and copied into the label, so a frame with touches makes no string
    char[] chars = new char[64];
    bool showingNone;

    public override void OnStart() => text = GetComponent<Label>();

    public override void OnUpdate()
    {
        var touches = Input.Touches;
        // with no touch the text is the same every frame: keep it rather than write it again
        if (touches.Count == 0 && showingNone) return;
        int need = 12 + touches.Count * (2 * Formats.MaxChars + 5);
        if (chars.Length < need) chars = new char[need];
        var s = chars.AsSpan();
        touches.Count.TryFormat(s, out int n);
        s[n++] = '\n';
        for (int i = 0; i < touches.Count; i++)
        {
            var w = Scene.View.ScreenToWorld(touches[i].Position);
            s[n++] = '(';
            n += Formats.WriteOneDecimal(w.X, s[n..]);
            s[n++] = ',';
            s[n++] = ' ';
            n += Formats.WriteOneDecimal(w.Y, s[n..]);
            s[n++] = ')';
            s[n++] = '\n';
        }
        showingNone = touches.Count == 0;
        text?.SetChars(s[..n]);
    }
}
