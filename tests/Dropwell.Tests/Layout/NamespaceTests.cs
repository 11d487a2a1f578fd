/*
 * Checks the layering of the game's namespaces and the bookkeeping of its template keys by
 * inspection of the assembly and the sources. ImportGraph merges two scans, reflection over the
 * compiled types and a regex pass over the source files, into one map from namespace to imported
 * namespaces, and FindCycle walks that map depth first. Each imported namespace must itself be a
 * key of the map, since the walk looks up what it reaches. The key tests stand apart: one scans
 * string literals, the other compares static fields with the templates a new scene registers.
 */
using Dropwell.Tests.Support;
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;

namespace Dropwell.Tests.Layout;

/// <summary>
/// The game's namespaces form a tree of layers: a feature may use what lies under it (Shared, the
/// flow, the audio, …) but nothing may lead back up. An import is a using line of a source file, or a
/// type of another namespace that the compiled code names (in a signature, a local or an instruction);
/// constants leave no trace in the compiled code, which is why the using lines are read too.
/// </summary>
public class NamespaceTests
{
    const string Root = "Dropwell.Game";

    static readonly Assembly Game = typeof(GameSystem).Assembly;

    [Fact]
    public void The_game_namespaces_import_each_other_without_a_circle()
    {
        var graph = ImportGraph();
        var cycle = FindCycle(graph);
        // The message is built even when the assertion passes, and string.Join throws on null,
        // hence the empty list.
        Assert.True(cycle == null, "namespaces import each other in a circle: " + string.Join(" -> ", cycle ?? new List<string>()));
    }

    [Fact]
    public void Shared_imports_nothing_of_the_game()
    {
        var graph = ImportGraph();
        // The indexer throws if the namespace is missing, so renaming Shared breaks this test
        // instead of letting it pass on nothing.
        Assert.Empty(graph[Root + ".Shared"]);
    }

    [Fact]
    public void The_import_graph_sees_the_imports_there_are()
    {
        // the scan must find the composition root's imports and the features' use of the flow, or an
        // empty graph would pass the circle check above
        var graph = ImportGraph();
        Assert.Contains(Root + ".Flow", graph[Root + ".Content"]);
        Assert.Contains(Root + ".Bosses.InflatorFight", graph[Root + ".Content"]);
        Assert.Contains(Root + ".Shared", graph[Root + ".Flow"]);
        Assert.Contains(Root + ".Flow", graph[Root + ".Audio"]);
        // a child namespace that names its parent's types without a using line still imports it
        Assert.Contains(Root + ".Ui", graph[Root + ".Ui.Menus"]);
        Assert.Contains(Root + ".Enemies", graph[Root + ".Bosses.PongFight"]);
    }

    /// <summary>
    /// Each edge "a&gt;b" reads as a imports b. "a&gt;b b&gt;c a&gt;c" reaches c twice without a
    /// circle, "d&gt;b" in the fifth row closes a circle that leaves out the starting node, and in
    /// the last row b is already finished when the walk from c gets to it.
    /// </summary>
    public static TheoryData<string, bool> Graphs => new()
    {
        { "", false },
        { "a>b b>c a>c", false },
        { "a>b b>a", true },
        { "a>b b>c c>a", true },
        { "a>b b>c c>d d>b", true },
        { "a>a", true },
        { "a>b c>d d>b", false },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void The_circle_check_finds_a_circle_wherever_there_is_one(string edges, bool circle)
    {
        var g = new Dictionary<string, HashSet<string>>();
        foreach (var e in edges.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (from, to) = (e.Split('>')[0], e.Split('>')[1]);
            Set(g, from).Add(to);
            // The target needs an entry of its own even if it imports nothing, because FindCycle
            // indexes the map with each node it visits.
            Set(g, to);
        }
        var found = FindCycle(g);
        Assert.Equal(circle, found != null);
        // A circle must come back closed, its first name repeated at the end.
        if (found != null) Assert.Equal(found[0], found[^1]);
    }

    // ------------------------------------------------------------------ the graph

    /// <summary>Every game namespace and the game namespaces it imports (itself left out).</summary>
    static Dictionary<string, HashSet<string>> ImportGraph()
    {
        var g = new Dictionary<string, HashSet<string>>();
        // The first pass only creates the keys, so that the list of known namespaces is complete
        // before a using line is matched against it.
        foreach (var t in Game.GetTypes())
            if (IsGame(t)) Set(g, t.Namespace!);
        var known = g.Keys.ToHashSet();

        foreach (var t in Game.GetTypes())
        {
            if (!IsGame(t)) continue;
            var into = Set(g, t.Namespace!);
            // GetTypes also returns nested and generated types, such as the closures behind
            // lambdas. They carry the namespace of their enclosing type, so what a lambda uses is
            // counted for the namespace it is written in.
            foreach (var r in Referenced(t))
                if (IsGame(r) && r.Namespace != t.Namespace) into.Add(r.Namespace!);
        }

        // Matches plain, static and alias usings alike and captures the game name alone. An alias
        // for Dropwell.Game.Flow.GameSystem.State is captured whole, then shortened from the right
        // below until Dropwell.Game.Flow is found among the known namespaces.
        var usingLine = new Regex(@"^using\s+(?:static\s+)?(?:\w+\s*=\s*)?(Dropwell\.Game[\w.]*)\s*;", RegexOptions.Multiline);
        // Only the file-scoped form, ending in a semicolon, matches; a source file with a braced
        // namespace fails the assertion in the loop.
        var nsLine = new Regex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline);
        foreach (var file in Directory.EnumerateFiles(SourceFolder(), "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj may hold generated sources without a namespace, which would
            // trip the assertion below.
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)) continue;
            string text = File.ReadAllText(file);
            var ns = nsLine.Match(text);
            Assert.True(ns.Success, file + " has no namespace");
            var into = Set(g, ns.Groups[1].Value);
            foreach (Match m in usingLine.Matches(text))
            {
                // a using of a type (an alias or a static import) imports the type's namespace
                string target = m.Groups[1].Value;
                while (!known.Contains(target) && target.Contains('.')) target = target[..target.LastIndexOf('.')];
                // A namespace's own name is left out because FindCycle reports a self-import as a
                // circle. A name that matched nothing known has been cut down to "Dropwell", fails
                // the prefix test and is dropped, so what is added is a key of the map.
                if (target != ns.Groups[1].Value && target.StartsWith(Root, StringComparison.Ordinal)) into.Add(target);
            }
        }
        return g;
    }

    static bool IsGame(Type? t) =>
        t != null && t.Assembly == Game && t.Namespace != null && t.Namespace.StartsWith(Root, StringComparison.Ordinal);

    /// <summary>
    /// DeclaredOnly keeps inherited members out; otherwise a class would be charged with the
    /// imports its base class makes.
    /// </summary>
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The types a type names: its bases, its members' signatures, and what its code uses.</summary>
    static IEnumerable<Type> Referenced(Type t)
    {
        var found = new HashSet<Type>();
        void Add(Type? x)
        {
            if (x == null) return;
            // Arrays, by-ref types and pointers count as their element type.
            if (x.HasElementType) { Add(x.GetElementType()); return; }
            // A constructed generic is split into its arguments and its definition:
            // Dictionary<string, Foo[]> adds string, Foo and Dictionary<,>. The arguments have to
            // be read before x is replaced by the definition.
            if (x.IsGenericType && !x.IsGenericTypeDefinition)
            {
                foreach (var a in x.GetGenericArguments()) Add(a);
                x = x.GetGenericTypeDefinition();
            }
            // A type parameter such as T stands for no concrete type, so there is nothing to
            // record.
            if (x.IsGenericParameter) return;
            found.Add(x);
        }
        Add(t.BaseType);
        // GetInterfaces includes interfaces inherited from the base class, so those count for the
        // derived type too.
        foreach (var i in t.GetInterfaces()) Add(i);
        foreach (var f in t.GetFields(All)) Add(f.FieldType);
        foreach (var p in t.GetProperties(All)) Add(p.PropertyType);
        // With these flags the constructors include the static one, which is where static field
        // initialisers are compiled to. Property accessors come in as ordinary methods.
        foreach (var m in t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            // Abstract, extern and runtime-supplied methods, such as a delegate's Invoke, have no
            // body to read.
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var l in body.LocalVariables) Add(l.LocalType);
            foreach (var r in CodeReferences(m, body)) Add(r);
        }
        return found;
    }

    /// <summary>
    /// Lookup from an instruction's numeric value to its description, whose operand type tells the
    /// decoder how many bytes to skip.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types whose members or selves the method's instructions name.</summary>
    static IEnumerable<Type> CodeReferences(MethodBase m, MethodBody body)
    {
        var il = body.GetILAsByteArray();
        if (il == null) yield break;
        // Tokens inside generic code can refer to the type parameters in scope, so ResolveMember
        // is given the arguments of both the type and the method.
        var typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // A first byte of 0xFE announces a two-byte opcode: the bytes FE 01 become 0xFE01,
            // which as a short matches OpCode.Value. Other opcodes are a single byte.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            // The operand has to be skipped by its exact size, or the next operand byte would be
            // read as an opcode and the rest of the method misread.
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: i += 8; break;
                // A switch stores a count and then that many 4-byte targets, so 3 cases take 4 +
                // 12 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                {
                    int token = BitConverter.ToInt32(il, i);
                    i += 4;
                    MemberInfo? member = null;
                    // The position has already moved past the token, so a token that cannot be
                    // resolved is passed over and decoding goes on.
                    try { member = m.Module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    // Type is tested first because a nested type also has a DeclaringType and
                    // would otherwise be reported as its owner.
                    if (member is Type type) yield return type;
                    else if (member?.DeclaringType is { } owner) yield return owner;
                    if (member is FieldInfo fi) yield return fi.FieldType;
                    break;
                }
                // The remaining operand kinds, such as long branches, 32-bit integers, strings and
                // 32-bit floats, take four bytes.
                default: i += 4; break;
            }
        }
    }

    static string SourceFolder() => Path.Combine(Repo.Root, "src", "Dropwell.Game");

    /// <summary>
    /// Returns the live set stored under the key, creating it when absent, so adding to the result
    /// changes the graph and a bare call just registers the node.
    /// </summary>
    static HashSet<string> Set(Dictionary<string, HashSet<string>> g, string key)
    {
        if (!g.TryGetValue(key, out var s)) g[key] = s = new HashSet<string>();
        return s;
    }

    /// <summary>A circle of imports as a path that starts and ends at the same namespace, or null.</summary>
    static List<string>? FindCycle(Dictionary<string, HashSet<string>> g)
    {
        // 0 or absent means not visited, 1 on the current path, 2 finished without finding a
        // circle.
        var state = new Dictionary<string, int>();
        var path = new List<string>();
        List<string>? Visit(string u)
        {
            state[u] = 1;
            path.Add(u);
            // Ordinal order makes the reported circle the same from run to run.
            foreach (var v in g[u].OrderBy(x => x, StringComparer.Ordinal))
            {
                // Meeting a node on the current path closes a circle. For "a>b b>c c>d d>b" the
                // path is a, b, c, d when b turns up again; the lead-in a is skipped and b
                // appended, giving b, c, d, b.
                if (state.GetValueOrDefault(v) == 1) return path.Skip(path.IndexOf(v)).Append(v).ToList();
                if (state.GetValueOrDefault(v) == 0 && Visit(v) is { } c) return c;
            }
            // Deeper calls have removed their own entries by now, so the last one is u.
            path.RemoveAt(path.Count - 1);
            state[u] = 2;
            return null;
        }
        // Starting from each unvisited node covers parts of the graph that the first start cannot
        // reach.
        foreach (var u in g.Keys.OrderBy(x => x, StringComparer.Ordinal))
            if (state.GetValueOrDefault(u) == 0 && Visit(u) is { } c) return c;
        return null;
    }

    // ------------------------------------------------------------------ the template keys

    [Fact]
    public void No_template_key_is_spelled_twice_in_the_sources()
    {
        var key = new Regex("\"((?:Prefabs|Audios)/[^\"]+)\"");
        var seen = new Dictionary<string, List<string>>();
        // One level above the game's folder, so sibling projects under src are searched as well.
        string src = Path.GetDirectoryName(SourceFolder())!;
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)) continue;
            int n = 0;
            foreach (var line in File.ReadLines(file))
            {
                n++;
                // Comments are cut off first, so a key mentioned in one does not count as a second
                // spelling.
                foreach (Match m in key.Matches(CodeOf(line)))
                {
                    if (!seen.TryGetValue(m.Groups[1].Value, out var at)) seen[m.Groups[1].Value] = at = new List<string>();
                    at.Add(Path.GetRelativePath(src, file) + ":" + n);
                }
            }
        }
        // Proves that the scan finds keys at all; an empty result would pass the check below.
        Assert.Contains("Prefabs/Enemies/Red", seen.Keys);
        var twice = seen.Where(kv => kv.Value.Count > 1).Select(kv => kv.Key + " at " + string.Join(", ", kv.Value)).ToList();
        Assert.True(twice.Count == 0, "template keys spelled more than once: " + string.Join("; ", twice));
    }

    /// <summary>A line without its comment (a "//" outside a string).</summary>
    static string CodeOf(string line)
    {
        // Tracks whether the position is inside a string, so the slashes in "a//b" are kept. A
        // quote after a backslash does not toggle it, and the state starts afresh on each line.
        bool inString = false;
        for (int i = 0; i < line.Length - 1; i++)
        {
            if (line[i] == '"' && (i == 0 || line[i - 1] != '\\')) inString = !inString;
            else if (!inString && line[i] == '/' && line[i + 1] == '/') return line[..i];
        }
        return line;
    }

    [Fact]
    public void Every_template_of_the_game_has_one_typed_key_and_every_typed_key_a_template()
    {
        // Only public static readonly fields count. GetFields leaves out inherited statics unless
        // asked, so a key is not listed again for derived types.
        var declared = Game.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.FieldType == typeof(Dropwell.Engine.Scenes.TemplateKey) && f.IsInitOnly)
            .Select(f => ((Dropwell.Engine.Scenes.TemplateKey)f.GetValue(null)!).Name)
            .ToList();
        Assert.Equal(declared.Count, declared.Distinct().Count());
        var registered = GameContent.CreateScene(1).Templates.Keys.ToList();
        // Both lists are sorted because only their contents must agree; a surplus on either side
        // fails.
        Assert.Equal(registered.OrderBy(k => k, StringComparer.Ordinal), declared.OrderBy(k => k, StringComparer.Ordinal));
    }
}
