using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
/// Shader-style parameters of a sprite or trail (<see cref="MaterialParam.Color"/>, <see cref="MaterialParam.Rad"/>, …).
/// The game's own parameters live in the object itself, so a write is a store next to the others
/// (no table, no array of its own to reach); a parameter named at run time goes to arrays made on
/// its first write.
/// </summary>
public sealed class MaterialParams
{
    // one slot per parameter of the game's own, side by side
    [StructLayout(LayoutKind.Sequential)]
    struct KnownFloats { public float F0, F1, F2, F3, F4, F5; }

    [StructLayout(LayoutKind.Sequential)]
    struct KnownColors { public Rgba C0, C1, C2, C3, C4, C5; }

    KnownFloats knownFloats;
    KnownColors knownColors;
    int knownFloatSet, knownColorSet;   // a bit per parameter of the game's own that holds a value
    float[]? floats;
    bool[]? floatSet;
    Rgba[]? colors;
    bool[]? colorSet;

    /// <summary>Forgets every parameter (the arrays are kept for reuse, cleared as they were made).</summary>
    public void Clear()
    {
        knownFloats = default;
        knownColors = default;
        knownFloatSet = 0;
        knownColorSet = 0;
        if (floats != null) { Array.Clear(floats); Array.Clear(floatSet!); }
        if (colors != null) { Array.Clear(colors); Array.Clear(colorSet!); }
    }

    const int Known = MaterialParam.KnownCount;

    ref float KnownFloat(int i) => ref Unsafe.Add(ref knownFloats.F0, i);
    ref Rgba KnownColor(int i) => ref Unsafe.Add(ref knownColors.C0, i);

    public void SetFloat(MaterialParam p, float v)
    {
        int i = p.Index;
        if (i < Known)
        {
            KnownFloat(i) = v;
            knownFloatSet |= 1 << i;
            return;
        }
        i -= Known;
        if (floats == null || i >= floats.Length)
        {
            Array.Resize(ref floats, i + 1);
            Array.Resize(ref floatSet, floats.Length);
        }
        floats[i] = v;
        floatSet![i] = true;
    }

    public bool HasFloat(MaterialParam p)
    {
        int i = p.Index;
        if (i < Known) return (knownFloatSet & (1 << i)) != 0;
        i -= Known;
        return floatSet != null && i < floatSet.Length && floatSet[i];
    }

    public float GetFloat(MaterialParam p, float fallback = 0f)
    {
        if (!HasFloat(p)) return fallback;
        int i = p.Index;
        return i < Known ? KnownFloat(i) : floats![i - Known];
    }

    public void SetColor(MaterialParam p, Rgba c)
    {
        int i = p.Index;
        if (i < Known)
        {
            KnownColor(i) = c;
            knownColorSet |= 1 << i;
            return;
        }
        i -= Known;
        if (colors == null || i >= colors.Length)
        {
            Array.Resize(ref colors, i + 1);
            Array.Resize(ref colorSet, colors.Length);
        }
        colors[i] = c;
        colorSet![i] = true;
    }

    public bool HasColor(MaterialParam p)
    {
        int i = p.Index;
        if (i < Known) return (knownColorSet & (1 << i)) != 0;
        i -= Known;
        return colorSet != null && i < colorSet.Length && colorSet[i];
    }

    public Rgba GetColor(MaterialParam p, Rgba fallback)
    {
        if (!HasColor(p)) return fallback;
        int i = p.Index;
        return i < Known ? KnownColor(i) : colors![i - Known];
    }

    // by name, for a parameter whose name is only known at run time
    public void SetFloat(string name, float v) => SetFloat(MaterialParam.Named(name), v);
    public float GetFloat(string name, float fallback = 0f) => GetFloat(MaterialParam.Named(name), fallback);
    public bool HasFloat(string name) => HasFloat(MaterialParam.Named(name));
    public void SetColor(string name, Rgba c) => SetColor(MaterialParam.Named(name), c);
    public Rgba GetColor(string name, Rgba fallback) => GetColor(MaterialParam.Named(name), fallback);
    public bool HasColor(string name) => HasColor(MaterialParam.Named(name));
}
