using Dropwell.Tests.Support;
using System.Reflection;
using System.Xml.Linq;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Content;

namespace Dropwell.Tests.SceneCore;

/// <summary>
/// A build compiled ahead of time keeps the game's own assemblies whole, but of a library's struct
/// only what the code uses: a recycled component's fields are reset by their places, so the scene
/// must see into every struct a component holds. Each library struct in a component's fields is
/// kept by the desktop project's list; one missing would leave its components unrecycled there
/// (and the published build's log saying so).
/// </summary>
public sealed class AheadOfTimeMetadataTests
{
    static readonly Assembly[] Own = [typeof(Component).Assembly, typeof(GameContent).Assembly];

    [Fact]
    public void Every_library_struct_in_a_components_fields_is_kept_whole()
    {
        var kept = XDocument.Load(Path.Combine(Repo.Root, "src", "Dropwell.Desktop", "KeptMetadata.xml"))
            .Descendants("type").Select(t => t.Parent!.Attribute("fullname")!.Value + ": " + t.Attribute("fullname")!.Value).ToHashSet();
        var needed = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in Own.SelectMany(a => a.GetTypes()).Where(t => typeof(Component).IsAssignableFrom(t)))
            for (var c = type; c != null && c != typeof(Component); c = c.BaseType)
                foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    Structs(f.FieldType, needed);
        Assert.Equal([], needed.Where(n => !kept.Contains(n)));
    }

    static void Structs(Type t, ISet<string> needed)
    {
        if (!t.IsValueType || t.IsPrimitive || t.IsEnum || t.IsPointer) return;
        // a generic struct is kept by its definition, for every type it is made of
        var named = t.IsGenericType ? t.GetGenericTypeDefinition() : t;
        if (!Own.Contains(t.Assembly) && !needed.Add(named.Assembly.GetName().Name + ": " + named.FullName)) return;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            Structs(f.FieldType, needed);
    }
}
