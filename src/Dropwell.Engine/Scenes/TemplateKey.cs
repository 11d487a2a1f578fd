namespace Dropwell.Engine.Scenes;

/// <summary>
/// The key of a template as a typed handle: the feature that registers a template keeps its key as a
/// <c>static readonly</c> field, and everything that makes an instance names that field instead of
/// spelling the key again. Two keys with the same name are the same key. A value, like the string it
/// wraps, so a component that holds one is reset by copying it when it is recycled.
/// </summary>
public readonly struct TemplateKey : IEquatable<TemplateKey>
{
    readonly string? name;

    public TemplateKey(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
    }

    /// <summary>The resource key the template is registered under ("Prefabs/Player", …); empty for a key never set.</summary>
    public string Name => name ?? "";

    public bool Equals(TemplateKey other) => string.Equals(Name, other.Name, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is TemplateKey k && Equals(k);
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Name);
    public static bool operator ==(TemplateKey a, TemplateKey b) => a.Equals(b);
    public static bool operator !=(TemplateKey a, TemplateKey b) => !a.Equals(b);
    public override string ToString() => Name;
}
