namespace Dropwell.Engine.Scenes;

/// <summary>
/// A reference to a scene object or component that is kept past the frame it was taken in. Objects
/// of recycled templates come back as other objects, so a plain reference kept across frames can
/// reach a stranger; a handle remembers which life of the object it was taken in and answers "gone"
/// (null) once that life has ended, even after the object has been built on again.
/// <para>
/// Take one with <see cref="Handle.To{T}(T?)"/> (or the implicit conversion) and read it with
/// <see cref="Get"/> or <see cref="TryGet"/> in the frame that uses it.
/// </para>
/// </summary>
public readonly struct Handle<T> : IEquatable<Handle<T>>, IHandle where T : class
{
    readonly T? target;
    readonly GameObject? owner;
    readonly int life;

    internal Handle(T? target, GameObject? owner)
    {
        this.target = target;
        this.owner = owner;
        life = owner?.Life ?? 0;
    }

    /// <summary>The object or component while the life it was taken in lasts; null once it has left the scene.</summary>
    public T? Get() => owner != null && owner.IsAlive && owner.Life == life ? target : null;

    object? IHandle.Target => Get();

    public bool TryGet(out T value)
    {
        value = Get()!;
        return value != null;
    }

    public static implicit operator Handle<T>(T? target) => Handle.To(target);

    public bool Equals(Handle<T> other) => ReferenceEquals(target, other.target) && life == other.life;
    public override bool Equals(object? obj) => obj is Handle<T> h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(target, life);
    public static bool operator ==(Handle<T> a, Handle<T> b) => a.Equals(b);
    public static bool operator !=(Handle<T> a, Handle<T> b) => !a.Equals(b);

    public override string ToString() => Get()?.ToString() ?? "(gone)";
}

/// <summary>Any handle, whatever it points at (for checks that walk a scene's state).</summary>
internal interface IHandle
{
    object? Target { get; }
}

public static class Handle
{
    /// <summary>A handle to this life of an object or of a component (of its object's life).</summary>
    public static Handle<T> To<T>(T? target) where T : class => target switch
    {
        null => default,
        GameObject go => new Handle<T>(target, go),
        Component c => new Handle<T>(target, c.GameObject),
        _ => throw new ArgumentException(typeof(T).Name + " is neither a scene object nor a component, so it has no lives to tell apart.", nameof(target)),
    };
}
