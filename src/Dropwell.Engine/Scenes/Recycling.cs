using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Dropwell.Engine.Scenes;

/// <summary>
/// Marks a field that a recycled component keeps instead of taking its class's initial value: a
/// buffer or cache the component reuses (and clears itself in <see cref="Component.OnRecycle"/> if
/// it must). Everything else comes back as a freshly made component has it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepOnRecycleAttribute : Attribute { }

/// <summary>
/// Puts a component of one type back to the state of a new one, field by field, from a pristine
/// instance made once: values, strings and delegates are copied, references that are null in a new
/// component are cleared, and objects a new component makes for itself (its lists and buffers) are
/// kept and left to the class's <see cref="Component.OnRecycle"/>. A type with such an object and
/// no <see cref="Component.OnRecycle"/> of its own cannot be recycled (see <see cref="Problem"/>).
/// <para>
/// The fields are found by reflection once; a reset then copies them by their place in the object
/// (runs of adjacent values as one block, each reference through a reference store), so it needs
/// no code made at run time and works the same in a build compiled ahead of time.
/// </para>
/// </summary>
// the component types it reads are the game's own, whose assemblies a build compiled ahead of time keeps whole
[UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "component types are kept whole")]
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "component types are kept whole")]
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "component types are kept whole")]
internal sealed class FieldReset
{
    readonly Component pristine;
    // what a reset copies: Size bytes at Offset from the first field, or (Size 0) one reference there
    readonly Slot[] slots = [];

    /// <summary>Why the type cannot be recycled, or null.</summary>
    public readonly string? Problem;

    readonly record struct Slot(int Offset, int Size);

    public FieldReset(Type type)
    {
        if (type.GetConstructor(Type.EmptyTypes) == null)
        {
            pristine = null!;
            Problem = type.Name + " has no parameterless constructor";
            return;
        }
        pristine = (Component)Activator.CreateInstance(type)!;
        var found = new List<Slot>();
        List<string>? problems = null;
        for (var c = type; c != null && c != typeof(Component); c = c.BaseType)
        {
            bool recycles = c.GetMethod(nameof(Component.OnRecycle), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly) != null;
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(KeepOnRecycleAttribute))) continue;
                var ft = f.FieldType;
                bool shared = ft.IsValueType || ft == typeof(string) || typeof(Delegate).IsAssignableFrom(ft) || f.GetValue(pristine) == null;
                if (!shared)
                {
                    if (!recycles) (problems ??= new()).Add(c.Name + "." + f.Name);
                    continue;
                }
                AddSlots(found, [f], ref problems, c.Name + "." + f.Name);
            }
        }
        if (problems != null)
        {
            Problem = type.Name + " makes " + string.Join(", ", problems) + " for itself but has no OnRecycle to clear them";
            return;
        }
        slots = Merge(found);
    }

    /// <summary>The slots of the field at the end of <paramref name="path"/>: a reference, a block of plain values, or a struct with references taken field by field.</summary>
    void AddSlots(List<Slot> found, FieldInfo[] path, ref List<string>? problems, string name)
    {
        var ft = path[^1].FieldType;
        if (!ft.IsValueType)
        {
            found.Add(new Slot(OffsetOf(path), 0));
            return;
        }
        switch (HoldsReferences(ft))
        {
            case false:
                found.Add(new Slot(OffsetOf(path), RuntimeHelpers.SizeOf(ft.TypeHandle)));
                return;
            case null:
                // a build compiled ahead of time may keep no list of a library struct's fields
                (problems ??= new()).Add(name + " (a struct whose fields cannot be seen)");
                return;
        }
        // an inline array shows one element as its field: its references cannot be reached one by one
        if (ft.IsDefined(typeof(InlineArrayAttribute)))
        {
            (problems ??= new()).Add(name + " (an inline array of references)");
            return;
        }
        foreach (var inner in ft.GetFields(Instance))
            AddSlots(found, [.. path, inner], ref problems, name);
    }

    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Whether a value of the type holds a reference anywhere in it; null when a struct's fields cannot be seen.</summary>
    static bool? HoldsReferences(Type t)
    {
        if (!t.IsValueType) return true;
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t.IsFunctionPointer) return false;
        var fields = t.GetFields(Instance);
        // every struct but an empty one (a single byte) has a field
        if (fields.Length == 0) return RuntimeHelpers.SizeOf(t.TypeHandle) <= 1 ? false : null;
        bool? holds = false;
        foreach (var f in fields)
        {
            var inner = HoldsReferences(f.FieldType);
            if (inner == true) return true;
            if (inner == null) holds = null;
        }
        return holds;
    }

    /// <summary>The place of a field in the pristine object, in bytes from its first field.</summary>
    unsafe int OffsetOf(FieldInfo[] path)
    {
        // a typed reference holds the field's address first; the object stays put while it is read
        fixed (byte* first = &Unsafe.As<RawData>(pristine).Data)
        {
            var field = TypedReference.MakeTypedReference(pristine, path);
#pragma warning disable CS8500 // the address of a typed reference, read as the address it holds
            byte* at = *(byte**)&field;
#pragma warning restore CS8500
            return (int)(at - first);
        }
    }

    /// <summary>Adjacent value slots as one block, in the order of their places.</summary>
    static Slot[] Merge(List<Slot> found)
    {
        found.Sort((a, b) => a.Offset.CompareTo(b.Offset));
        var merged = new List<Slot>(found.Count);
        foreach (var s in found)
        {
            if (s.Size > 0 && merged.Count > 0 && merged[^1] is { Size: > 0 } last && last.Offset + last.Size == s.Offset)
                merged[^1] = last with { Size = last.Size + s.Size };
            else merged.Add(s);
        }
        return merged.ToArray();
    }

    /// <summary>Puts <paramref name="target"/> back to a new component's state (engine fields aside).</summary>
    public void Apply(Component target)
    {
        if (target.GetType() != pristine.GetType()) throw new ArgumentException(target.GetType().Name + " is not a " + pristine.GetType().Name, nameof(target));
        ref byte from = ref Unsafe.As<RawData>(pristine).Data;
        ref byte to = ref Unsafe.As<RawData>(target).Data;
        foreach (var s in slots)
        {
            if (s.Size == 0)
                Unsafe.As<byte, object?>(ref Unsafe.Add(ref to, s.Offset)) = Unsafe.As<byte, object?>(ref Unsafe.Add(ref from, s.Offset));
            else
                Unsafe.CopyBlockUnaligned(ref Unsafe.Add(ref to, s.Offset), ref Unsafe.Add(ref from, s.Offset), (uint)s.Size);
        }
    }

    /// <summary>An object seen as its fields' bytes: <see cref="Data"/> is the first of them.</summary>
    sealed class RawData
    {
        public byte Data;
    }
}
