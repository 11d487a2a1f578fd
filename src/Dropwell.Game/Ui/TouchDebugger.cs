using System.Text;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scene;

namespace Dropwell.Game.Ui;

/// <summary>A diagnostics label: the number of touches, then the world point under each, one a line.</summary>
public sealed class TouchDebugger : Component
{
    Label? text;
    string str = "";
    readonly StringBuilder sb = new();

    public override void OnStart() => text = GetComponent<Label>();

    public override void OnUpdate()
    {
        var touches = Input.touches;
        // with no touch the text is the same every frame: keep it rather than make it again
        if (touches.Count == 0 && str == "0\n") return;
        sb.Clear();
        sb.Append(touches.Count).Append('\n');
        for (int i = 0; i < touches.Count; i++)
        {
            var w = Scene.View.ScreenToWorld(touches[i].position);
            sb.Append('(').Append(Formats.OneDecimal(w.X)).Append(", ").Append(Formats.OneDecimal(w.Y)).Append(')').Append('\n');
        }
        str = sb.ToString();
        if (text != null) text.text = str;
    }
}
