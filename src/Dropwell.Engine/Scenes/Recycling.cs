using System.Reflection;
using System.Reflection.Emit;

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
/// </summary>
internal sealed class FieldReset
{
    readonly Component pristine;
    readonly Action<Component, Component>? copy;

    /// <summary>Why the type cannot be recycled, or null.</summary>
    public readonly string? Problem;

    public FieldReset(Type type)
    {
        if (type.GetConstructor(Type.EmptyTypes) == null)
        {
            pristine = null!;
            Problem = type.Name + " has no parameterless constructor";
            return;
        }
        pristine = (Component)Activator.CreateInstance(type)!;
        var dm = new DynamicMethod("Reset" + type.Name, null, new[] { typeof(Component), typeof(Component) }, typeof(Component).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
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
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, c);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, c);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        }
        il.Emit(OpCodes.Ret);
        if (problems != null)
        {
            Problem = type.Name + " makes " + string.Join(", ", problems) + " for itself but has no OnRecycle to clear them";
            return;
        }
        copy = dm.CreateDelegate<Action<Component, Component>>();
    }

    /// <summary>Puts <paramref name="target"/> back to a new component's state (engine fields aside).</summary>
    public void Apply(Component target) => copy!(pristine, target);
}
