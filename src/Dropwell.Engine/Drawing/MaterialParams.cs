using Dropwell.Engine.Core;

namespace Dropwell.Engine.Drawing;

/// <summary>Named shader-style parameters of a sprite or trail ("_Color", "_Rad", "_G", …).</summary>
public sealed class MaterialParams
{
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Rgba> colors = new();

    public void SetFloat(string name, float v) => floats[name] = v;
    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => floats.ContainsKey(name);
    public void SetColor(string name, Rgba c) => colors[name] = c;
    public Rgba GetColor(string name, Rgba fallback) => colors.TryGetValue(name, out var v) ? v : fallback;
    public bool HasColor(string name) => colors.ContainsKey(name);
}
