namespace Dropwell.Game.Shared;

/// <summary>
/// One value of the screens' layout for each text size: as laid out with the normal words, and with
/// large text on. A value that is the same in both converts from a plain one.
/// </summary>
public readonly struct BySize<T>
{
    public readonly T Normal, Large;

    public BySize(T normal, T large)
    {
        Normal = normal;
        Large = large;
    }

    public T For(bool large) => large ? Large : Normal;

    public static implicit operator BySize<T>(T both) => new(both, both);
}
