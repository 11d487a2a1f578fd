using Dropwell.Engine.Core;

namespace Dropwell.Engine.Drawing;

/// <summary>
/// The id of a shader-style parameter. The game's own parameters are fields here, so that setting
/// one is an array write; a name known only at run time gets an id through <see cref="Named"/>
/// (the same name always the same id, in every scene and thread).
/// </summary>
public readonly struct MaterialParam : IEquatable<MaterialParam>
{
    internal readonly int Index;
    MaterialParam(int index) => Index = index;

    /// <summary>A trail's colour, used instead of the renderer's colour when set.</summary>
    public static readonly MaterialParam Color = new(0);
    /// <summary>A tail's radius on the screen, in pixels.</summary>
    public static readonly MaterialParam Rad = new(1);
    /// <summary>A tail's centre on the screen, in pixels from the left and from the bottom.</summary>
    public static readonly MaterialParam CenPosX = new(2), CenPosY = new(3);
    /// <summary>A gravity ring's growth and opacity.</summary>
    public static readonly MaterialParam G = new(4), Alpha = new(5);

    internal const int KnownCount = 6;
    static readonly List<string> names = new() { "_Color", "_Rad", "_CenPosX", "_CenPosY", "_G", "_Alpha" };
    static readonly Dictionary<string, int> byName = BuildIndex();

    static Dictionary<string, int> BuildIndex()
    {
        var d = new Dictionary<string, int>();
        for (int i = 0; i < names.Count; i++) d[names[i]] = i;
        return d;
    }

    /// <summary>The id of a parameter by its name, made on the first asking.</summary>
    public static MaterialParam Named(string name)
    {
        lock (names)
        {
            if (!byName.TryGetValue(name, out int i))
            {
                i = names.Count;
                names.Add(name);
                byName[name] = i;
            }
            return new MaterialParam(i);
        }
    }

    public string Name { get { lock (names) return names[Index]; } }

    public bool Equals(MaterialParam other) => Index == other.Index;
    public override bool Equals(object? obj) => obj is MaterialParam p && Equals(p);
    public override int GetHashCode() => Index;
    public static bool operator ==(MaterialParam a, MaterialParam b) => a.Index == b.Index;
    public static bool operator !=(MaterialParam a, MaterialParam b) => a.Index != b.Index;
    public override string ToString() => Name;
}

/// <summary>
/// Shader-style parameters of a sprite or trail (<see cref="MaterialParam.Color"/>, <see cref="MaterialParam.Rad"/>, …),
/// held in arrays indexed by the parameter's id. The arrays are made on the first write, so the many
/// renderers that never use a parameter cost nothing here.
/// </summary>
public sealed class MaterialParams
{
    float[]? floats;
    bool[]? floatSet;
    Rgba[]? colors;
    bool[]? colorSet;

    /// <summary>Forgets every parameter (the arrays are kept for reuse, cleared as they were made).</summary>
    public void Clear()
    {
        if (floats != null) { Array.Clear(floats); Array.Clear(floatSet!); }
        if (colors != null) { Array.Clear(colors); Array.Clear(colorSet!); }
    }

    static int Size(int index) => Math.Max(index + 1, MaterialParam.KnownCount);

    public void SetFloat(MaterialParam p, float v)
    {
        int i = p.Index;
        if (floats == null || i >= floats.Length)
        {
            Array.Resize(ref floats, Size(i));
            Array.Resize(ref floatSet, floats.Length);
        }
        floats[i] = v;
        floatSet![i] = true;
    }

    public bool HasFloat(MaterialParam p) => floatSet != null && p.Index < floatSet.Length && floatSet[p.Index];
    public float GetFloat(MaterialParam p, float fallback = 0f) => HasFloat(p) ? floats![p.Index] : fallback;

    public void SetColor(MaterialParam p, Rgba c)
    {
        int i = p.Index;
        if (colors == null || i >= colors.Length)
        {
            Array.Resize(ref colors, Size(i));
            Array.Resize(ref colorSet, colors.Length);
        }
        colors[i] = c;
        colorSet![i] = true;
    }

    public bool HasColor(MaterialParam p) => colorSet != null && p.Index < colorSet.Length && colorSet[p.Index];
    public Rgba GetColor(MaterialParam p, Rgba fallback) => HasColor(p) ? colors![p.Index] : fallback;

    // by name, for a parameter whose name is only known at run time
    public void SetFloat(string name, float v) => SetFloat(MaterialParam.Named(name), v);
    public float GetFloat(string name, float fallback = 0f) => GetFloat(MaterialParam.Named(name), fallback);
    public bool HasFloat(string name) => HasFloat(MaterialParam.Named(name));
    public void SetColor(string name, Rgba c) => SetColor(MaterialParam.Named(name), c);
    public Rgba GetColor(string name, Rgba fallback) => GetColor(MaterialParam.Named(name), fallback);
    public bool HasColor(string name) => HasColor(MaterialParam.Named(name));
}
