using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Enemies.Blues;

/// <summary>
/// One pulse of the gravity ring round a well: it grows for 1/freq s, hands over to a new ring
/// under the same parent, then fades for half that time and goes. The material keeps "_G" and
/// "_Alpha"; since the host draws no shaders, the ring sprite's size and opacity follow them too.
/// </summary>
public sealed class GraviteMatController : Component
{
    public float freq = 1f;
    float G = 1f;
    MaterialParams? mat;
    bool flag;
    TemplateKey obj = BlueTemplates.GraviteMat;
    Sprite? sr;

    /// <summary>The ring's diameter at "_G" = 1 and its full opacity, set by the template.</summary>
    public float baseSize = 1f;
    public Rgba ringColor = Rgba.White;

    public bool Handed => flag;

    public override void OnStart()
    {
        sr = GetComponent<Sprite>();
        mat = sr?.Material;
        obj = BlueTemplates.GraviteMat;
        Apply();
    }

    public override void OnUpdate()
    {
        G += DeltaTime * freq;
        if (!flag)
        {
            mat?.SetFloat("_G", MathF.Sqrt(G));
            mat?.SetFloat("_Alpha", 1f);
            if (G >= 2f)
            {
                flag = true;
                var parent = GameObject.Parent;
                if (parent != null && parent.IsAlive) Scene.Instantiate(obj, parent);
            }
        }
        else
        {
            mat?.SetFloat("_Alpha", 2f * (2.5f - G));
            if (G >= 2.5f) Scene.Destroy(GameObject);
        }
        Apply();
    }

    /// <summary>Turns "_G" and "_Alpha" into the ring's drawn size and opacity.</summary>
    void Apply()
    {
        if (sr == null || mat == null) return;
        float g = mat.GetFloat("_G", 1f);
        float a = Math.Clamp(mat.GetFloat("_Alpha", 1f), 0f, 1f);
        sr.Size = new System.Numerics.Vector2(baseSize * g, baseSize * g);
        sr.Color = new Rgba(ringColor.R, ringColor.G, ringColor.B, ringColor.A * a);
    }
}
