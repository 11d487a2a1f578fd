namespace Dropwell.Engine.Scenes;

/// <summary>
/// What a scene carries from its earlier play into a run, as named values: the clock, the random
/// source, the numbering of objects, and what each component that keeps something across runs says
/// of itself (<see cref="ICarriesOver"/>). A run's replay holds these and nothing of the session
/// before it, so a fresh scene given them plays the run as it was played.
/// <para>
/// Values are looked up by name: a name a build does not know is left alone, one it misses keeps
/// the fresh scene's value. The bag is kept and filled again for each run, so taking it allocates
/// nothing once its lists have grown.
/// </para>
/// </summary>
public sealed class CarriedValues
{
    public enum Kind : byte { Whole = 0, Real = 1, Text = 2 }

    /// <summary>One named value: a whole number, a real number (kept to the last bit) or a text.</summary>
    public readonly record struct Entry(string Name, Kind Kind, long Whole, double Real, string? Text);

    readonly List<Entry> entries = new(64);

    public int Count => entries.Count;
    public Entry this[int i] => entries[i];

    public void Clear() => entries.Clear();

    public void Set(string name, long value) => Put(new Entry(name, Kind.Whole, value, 0, null));
    public void Set(string name, double value) => Put(new Entry(name, Kind.Real, 0, value, null));
    public void Set(string name, string value) => Put(new Entry(name, Kind.Text, 0, 0, value));

    /// <summary>Adds an entry as read from a file (a later one of the same name wins).</summary>
    public void Add(Entry e) => Put(e);

    void Put(Entry e)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Name == e.Name) { entries[i] = e; return; }
        entries.Add(e);
    }

    int IndexOf(string name)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Name == name) return i;
        return -1;
    }

    public long Whole(string name, long otherwise)
    {
        int i = IndexOf(name);
        return i >= 0 && entries[i].Kind == Kind.Whole ? entries[i].Whole : otherwise;
    }

    public int Int(string name, int otherwise)
    {
        long v = Whole(name, otherwise);
        return v is >= int.MinValue and <= int.MaxValue ? (int)v : otherwise;
    }

    public double Real(string name, double otherwise)
    {
        int i = IndexOf(name);
        return i >= 0 && entries[i].Kind == Kind.Real ? entries[i].Real : otherwise;
    }

    public float Float(string name, float otherwise) => (float)Real(name, otherwise);

    public string? Text(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && entries[i].Kind == Kind.Text ? entries[i].Text : null;
    }

    /// <summary>A copy to hand to another thread (a file being written) while this one is filled again.</summary>
    public CarriedValues Copy()
    {
        var c = new CarriedValues();
        c.entries.AddRange(entries);
        return c;
    }
}

/// <summary>
/// A component that keeps something across runs that shapes the next one (a counter of sound
/// variants, the phase of a piece of music): it says it in named values when a run starts, and a
/// fresh scene that is to play that run puts it back.
/// </summary>
public interface ICarriesOver
{
    void SaveCarried(CarriedValues into);
    void RestoreCarried(CarriedValues from);
}
