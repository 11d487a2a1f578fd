namespace Dropwell.Engine.Scenes;

/// <summary>
/// Object templates by resource key ("Prefabs/Player", …). A template is a builder that adds
/// components (and child objects) to a fresh object and sets their fields; the creation steps
/// run after the builder has finished, so they see the template's values.
/// <para>
/// A template registered as recycled keeps the objects of its instances once they are destroyed
/// whole (every object its builder made, still in place) and builds the next instance on them:
/// each object and component comes back as a new one would be, so an instance cannot tell, and
/// nothing is allocated for it. Use it for what is made and destroyed every second.
/// </para>
/// </summary>
public sealed class TemplateRegistry
{
    readonly Dictionary<string, Template> templates = new();

    public void Register(string key, Action<GameObject> build, bool recycled = false) =>
        templates[key] = new Template(key, build, recycled);

    public void Register(TemplateKey key, Action<GameObject> build, bool recycled = false) => Register(key.Name, build, recycled);

    public bool Contains(string key) => templates.ContainsKey(key);

    public bool Contains(TemplateKey key) => Contains(key.Name);

    public bool TryGet(string key, out Action<GameObject> build)
    {
        bool ok = templates.TryGetValue(key, out var t);
        build = t?.Build!;
        return ok;
    }

    internal Template? Get(string key) => templates.GetValueOrDefault(key);

    public IEnumerable<string> Keys => templates.Keys;

    /// <summary>The keys of the templates registered as recycled, in no particular order.</summary>
    public IEnumerable<string> RecycledKeys
    {
        get
        {
            foreach (var t in templates.Values)
                if (t.Recycled) yield return t.Key;
        }
    }

    /// <summary>
    /// Whether destroyed instances are built on again (on by default). Off, every instance is made
    /// new, as a check that recycling changes nothing anyone can see: the same play, log and state.
    /// </summary>
    public bool Recycling { get; set; } = true;

    /// <summary>Destroyed instances of a recycled template waiting to be built on again.</summary>
    public int SpareCount(string key) => templates.TryGetValue(key, out var t) ? t.Spares.Count : 0;

    public int SpareCount(TemplateKey key) => SpareCount(key.Name);
}

internal sealed class Template
{
    public readonly string Key;
    /// <summary>The name of the objects it makes: the key's last part, made once.</summary>
    public readonly string Name;
    public readonly Action<GameObject> Build;
    public readonly bool Recycled;
    public readonly Stack<GameObject> Spares = new();
    /// <summary>The instances that exist, alive or spare: made new less those that ended unfit to be built on again.</summary>
    public int Made;

    public Template(string key, Action<GameObject> build, bool recycled)
    {
        Key = key;
        int slash = key.LastIndexOf('/');
        Name = slash >= 0 ? key[(slash + 1)..] : key;
        Build = build;
        Recycled = recycled;
    }
}
