using Dropwell.Engine.Core;

namespace Dropwell.Engine.Drawing;

/// <summary>
/// Named shader-style parameters of a sprite or trail ("_Color", "_Rad", "_G", …). The tables are
/// made on the first write, so the many renderers that never use a parameter cost nothing here.
/// </summary>
public sealed class MaterialParams
{
    Dictionary<string, float>? floats;
    Dictionary<string, Rgba>? colors;

    /// <summary>Forgets every parameter (the tables are kept for reuse).</summary>
    public void Clear()
    {
        floats?.Clear();
        colors?.Clear();
    }

    public void SetFloat(string name, float v) => (floats ??= new())[name] = v;
    public float GetFloat(string name, float fallback = 0f) => floats != null && floats.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => floats != null && floats.ContainsKey(name);
    public void SetColor(string name, Rgba c) => (colors ??= new())[name] = c;
    public Rgba GetColor(string name, Rgba fallback) => colors != null && colors.TryGetValue(name, out var v) ? v : fallback;
    public bool HasColor(string name) => colors != null && colors.ContainsKey(name);
}
