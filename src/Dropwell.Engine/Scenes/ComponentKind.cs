using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Dropwell.Engine.Physics;

namespace Dropwell.Engine.Scenes;

/// <summary>
/// What a scene knows of one component type, worked out once when the first component of the type
/// is added: which per-frame steps it overrides (only those lists are joined), whether it handles
/// contacts, and the by-type lists it is found through (its class and every base class up to
/// <see cref="Component"/>).
/// </summary>
internal sealed class ComponentKind
{
    public readonly Type Type;
    /// <summary>The scene whose lists <see cref="TypeLists"/> are.</summary>
    public readonly Scenes.Scene Scene;
    public readonly bool Updates;
    public readonly bool LateUpdates;
    public readonly bool FrameEnds;
    public readonly bool PausedUpdates;
    public readonly bool BeforePicture;
    public readonly bool HandlesContacts;
    public readonly SlotList<Component>[] TypeLists;
    /// <summary>How a recycled component of this type is made new; worked out the first time one is kept.</summary>
    public FieldReset? Reset;

    public ComponentKind(Scenes.Scene scene, Type type, SlotList<Component>[] typeLists)
    {
        Scene = scene;
        Type = type;
        TypeLists = typeLists;
        Updates = Overrides(type, nameof(Component.OnUpdate), Type.EmptyTypes);
        LateUpdates = Overrides(type, nameof(Component.OnLateUpdate), Type.EmptyTypes);
        FrameEnds = typeof(IFrameEnd).IsAssignableFrom(type);
        BeforePicture = typeof(IBeforePicture).IsAssignableFrom(type);
        PausedUpdates = Overrides(type, nameof(Component.OnPausedUpdate), Type.EmptyTypes);
        var other = new[] { typeof(Collider) };
        HandlesContacts = Overrides(type, nameof(Component.OnContactBegin), other)
            || Overrides(type, nameof(Component.OnContactStay), other)
            || Overrides(type, nameof(Component.OnContactEnd), other);
    }

    // the component types it reads are the game's own, whose assemblies a build compiled ahead of time keeps whole
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "component types are kept whole")]
    static bool Overrides(Type type, string method, Type[] args) =>
        type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, args)?.DeclaringType != typeof(Component);
}
