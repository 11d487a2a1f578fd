namespace Dropwell.Engine.Scene;

/// <summary>
/// Object templates by resource key ("Prefabs/Player", …). A template is a builder that adds
/// components (and child objects) to a fresh object and sets their fields; the creation steps
/// run after the builder has finished, so they see the template's values.
/// </summary>
public sealed class TemplateRegistry
{
    readonly Dictionary<string, Action<GameObject>> builders = new();

    public void Register(string key, Action<GameObject> build) => builders[key] = build;
    public bool Contains(string key) => builders.ContainsKey(key);
    public bool TryGet(string key, out Action<GameObject> build) => builders.TryGetValue(key, out build!);
    public IEnumerable<string> Keys => builders.Keys;
}
