using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Enemies.Blues;

/// <summary>
/// A square on the unit grid that fades in beside a gravity well, then fades out while it shrinks
/// and is drawn 70 % of the way into its mother. It outlives a mother that is gone: it then stays
/// where it is and still fades out on time.
/// </summary>
public sealed class BlueFakeBlock : Component
{
    public Handle<GameObject> mother;
    float phase;
    float maxAlpha = 0.5f;
    float posRate;
    float scale = 1f;
    Sprite? sr;
    Rgba c = StandardColors.COLORBLUE;
    Vector3 basicPos;

    public float Phase => phase;
    public Rgba Color => c;

    /// <summary>Sets the square's colour; only takes effect before its first frame.</summary>
    public void SetColor(Rgba color) => c = color;

    public override void OnStart()
    {
        sr = GetComponent<Sprite>();
        c = StandardColors.Adjust(c);
        c.A = 0;
        if (sr != null) sr.Color = c;
        basicPos = Position;
    }

    public override void OnUpdate()
    {
        float d = DeltaTime;
        if (phase < 1f)
        {
            SetAlpha(phase * maxAlpha);
            phase += 2f * d;
        }
        else if (phase < 2f)
        {
            SetAlpha((2f - phase) * maxAlpha);
            posRate = 0.7f * (phase - 1f);
            scale = 1.5f - 0.5f * phase;
            GameObject.LocalScale = new Vector3(scale, scale, 0);
            if (mother.TryGet(out var m)) Position = Vector3.Lerp(basicPos, m.Position, posRate);
            phase += 1.3f * d;
        }
        else Scene.Destroy(GameObject);
    }

    void SetAlpha(float a)
    {
        if (sr != null) sr.Color = new Rgba(c.R, c.G, c.B, a);
    }
}
