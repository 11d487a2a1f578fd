using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Dropwell.Engine.Animation;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Sequences;

namespace Dropwell.Engine.Scenes;

/// <summary>
/// The whole state of a scene between two frames, as bytes, and a scene built again from them: the
/// clock, the random source, the numbering of objects, every live object (its place, its transform,
/// when it is to be destroyed) with every field of its components, the running sequences with their
/// iterators' locals, the animations, the game's services and the log's once-only lines.
/// <para>
/// A state is put back into a fresh scene of the same content (the same objects made at its start):
/// the objects both have keep their instances and take the saved values; objects made later are made
/// again, from their recycled template or from their components' types; references are kept as the
/// object's number, so what pointed at an object points at its counterpart. The spare objects of the
/// pools are not saved: nothing in play can tell them from new ones.
/// </para>
/// </summary>
public static class SceneState
{
    const int Version = 5;

    enum Tag : byte
    {
        Null, Value, Text, Struct, Object, ComponentRef, Clip, Delegate, Array, List, Dictionary, Instance, Skip, SequenceRef, Back,
    }

    /// <summary>The scene as it stands now, between frames (see <see cref="SceneSaver.Capture"/>).</summary>
    public static Chunks Capture(Scene scene, Assembly game, Func<object, bool>? keepService = null) =>
        new SceneSaver(game, keepService).Capture(scene);

    /// <summary>
    /// Makes a scene just built (its content made, nothing stepped) the one a state was saved from:
    /// its start steps run unheard (unless the saved one had not run them either), then every saved
    /// value is put back.
    /// </summary>
    /// <param name="game">The game's own assembly: a state names no type outside it, the engine's and plain collections of them.</param>
    public static void Restore(Scene scene, Chunks state, Assembly game)
    {
        scene.Log.Muted = true;
        try
        {
            var r = new Reader(new BinaryReader(state.OpenRead(), Encoding.UTF8), scene, game);
            r.Load();
        }
        finally
        {
            scene.Log.Muted = false;
        }
    }

    // ------------------------------------------------------------------ fields

    /// <summary>The fields saved for a type, most derived first (up to, not including, <see cref="Component"/>).</summary>
    internal static FieldInfo[] FieldsOf(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // the engine's own bookkeeping of a component (its places in the scene's lists and the contacts)
                if (t.Assembly == typeof(Component).Assembly && typeof(Component).IsAssignableFrom(t) && f.IsAssembly && f.FieldType.IsValueType) continue;
                if (f.FieldType.IsPointer || f.FieldType == typeof(IntPtr) || f.FieldType.IsByRefLike) continue;
                list.Add(f);
            }
        return list.ToArray();
    }


    /// <summary>Parts of the host, not of the scene's state: kept as the fresh scene has them.</summary>
    static bool HostSide(object v) => v is Scene or Prefs.IPreferenceStore or Diagnostics.Log or Diagnostics.ILogSink
        or SequenceRunner or Animator or Physics.ContactSystem or ClipLibrary or TemplateRegistry or Template or Type or MemberInfo;

    static readonly Type[] Generic =
    [
        typeof(List<>), typeof(Stack<>), typeof(Queue<>), typeof(HashSet<>), typeof(Dictionary<,>), typeof(KeyValuePair<,>), typeof(Nullable<>),
        typeof(ValueTuple<,>), typeof(ValueTuple<,,>), typeof(ValueTuple<,,,>), typeof(Func<>), typeof(Func<,>), typeof(Func<,,>), typeof(Action), typeof(Action<>), typeof(Action<,>),
        typeof(IEnumerator<>),
    ];

    /// <summary>The types a saved state may be made of: the engine's and the game's (bar the host's files and log), plain values, and collections of them.</summary>
    static bool Allowed(Type t, Assembly game)
    {
        if (IsPrimitive(t) || t == typeof(string) || t == typeof(object)) return true;
        // vectors and matrices: plain numbers
        if (t.IsValueType && t.Namespace == "System.Numerics" && t.Assembly == typeof(Vector3).Assembly && !t.IsGenericType) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && Allowed(t.GetElementType()!, game);
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
        {
            var d = t.GetGenericTypeDefinition();
            if (d.Assembly != typeof(Scene).Assembly && d.Assembly != game && Array.IndexOf(Generic, d) < 0) return false;
            foreach (var a in t.GetGenericArguments()) if (!Allowed(a, game)) return false;
            return d.Assembly != typeof(Scene).Assembly && d.Assembly != game || OursAllowed(t);
        }
        if (t == typeof(Action)) return true;
        return (t.Assembly == typeof(Scene).Assembly || t.Assembly == game) && OursAllowed(t);
    }

    static bool OursAllowed(Type t) =>
        t.Namespace is not ("Dropwell.Engine.Prefs" or "Dropwell.Engine.Diagnostics") && !typeof(Scene).IsAssignableFrom(t);

    internal static bool IsPrimitive(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(decimal);

    // ------------------------------------------------------------------ writing

    internal sealed class Writer(BinaryWriter o, Scene scene, SceneSaver saver)
    {
        readonly Assembly game = saver.Game;
        readonly Func<object, bool> keepService = saver.KeepService;
        public readonly BinaryWriter Out = o;
        readonly Dictionary<object, int> seen = new(ReferenceEqualityComparer.Instance);
        readonly Dictionary<SequenceState, int> sequenceIndex = new(ReferenceEqualityComparer.Instance);

        bool Ours(Type t) => t.Assembly == typeof(Scene).Assembly || t.Assembly == game;

        // the walk's own methods are compiled optimized from the start: a session saves a few scenes
        // only, each on a frame, and the quick unoptimized form a method first runs in made the early
        // saves several times slower than the later ones
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Save()
        {
            Out.Write(Version);
            Out.Write(scene.Clock.TimeExact);
            Out.Write(scene.Clock.RealTimeExact);
            Out.Write(scene.Clock.DeltaTime);
            Out.Write(scene.Clock.RealDeltaTime);
            Out.Write(scene.Clock.Frame);
            var (a, b, c, d) = scene.Random.State;
            Out.Write(a); Out.Write(b); Out.Write(c); Out.Write(d);
            Out.Write(scene.Random.Draws);
            Out.Write(scene.NextId);
            Out.Write(scene.Paused);

            var seqs = scene.Sequences.Running;
            int nseq = 0;
            foreach (var s in seqs) if (!s.Finished && s.OwnerAlive) sequenceIndex[s] = nseq++;

            var objects = new List<GameObject>();
            foreach (var go in scene.Objects) if (go != null && go.IsAlive) objects.Add(go);
            Out.Write(objects.Count);
            foreach (var go in objects)
            {
                Out.Write(go.Id);
                Out.Write(go.Name);
                Out.Write(go.Tag);
                Out.Write(go.Life);
                Out.Write(go.Parent?.Id ?? 0);
                Out.Write(go.template?.Name ?? "");
                Vec(go.LocalPosition); Out.Write(go.LocalRotation); Vec(go.LocalScale);
                Out.Write(go.destroyAt);
                Out.Write(go.Components.Count);
                foreach (var comp in go.Components) TypeName(comp.GetType());
            }
            foreach (var go in objects)
                foreach (var comp in go.Components)
                {
                    Out.Write(comp.started);
                    Out.Write(comp.created);
                    Fields(comp);
                }
            // made in the last frame: they start, in this order, at the beginning of the next
            var pending = scene.PendingStart.Where(c => c.GameObject.IsAlive && c.GameObject.Scene == scene).ToList();
            Out.Write(pending.Count);
            foreach (var p in pending) { Out.Write(p.GameObject.Id); Out.Write(p.GameObject.components.IndexOf(p)); }
            Out.Write(scene.TimedDestroys.Count(x => x.IsAlive));
            foreach (var x in scene.TimedDestroys) if (x.IsAlive) Out.Write(x.Id);

            Out.Write(nseq);
            foreach (var s in seqs)
            {
                if (!sequenceIndex.ContainsKey(s)) continue;
                Out.Write(s.Owner.Id);
                Out.Write(s.ownerLife);
                Out.Write(s.waitEnd);
                Out.Write(s.waitFrame);
                Out.Write(s.Run);
                var frames = s.stack.ToArray();
                Out.Write(frames.Length);
                // bottom first, so the stack is pushed back in the same order
                for (int i = frames.Length - 1; i >= 0; i--) Value(frames[i]);
                Value(s.wait);
            }

            // the ended states kept for reuse: a new sequence takes one, and its count of lives goes on
            var spare = scene.Sequences.Spare.ToArray();
            Out.Write(spare.Length);
            for (int i = spare.Length - 1; i >= 0; i--) Out.Write(spare[i].Run);

            var tweens = scene.Animations.Running.Where(t => !t.Finished && t.Owner.IsAlive).ToList();
            Out.Write(tweens.Count);
            foreach (var t in tweens) Value(t);

            var services = scene.Services.Where(kv => kv.Value.GetType().Assembly == game && !keepService(kv.Value)).ToList();
            Out.Write(services.Count);
            foreach (var kv in services)
            {
                TypeName(kv.Key);
                Value(kv.Value);
            }
            var once = scene.Log.OnceKeys.ToArray();
            Out.Write(once.Length);
            foreach (var k in once) Out.Write(k);
        }

        void Vec(Vector3 v) { Out.Write(v.X); Out.Write(v.Y); Out.Write(v.Z); }

        readonly Dictionary<Type, int> types = new();

        /// <summary>A type: its name the first time, its number after that.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void TypeName(Type t)
        {
            if (types.TryGetValue(t, out int n)) { Out.Write7BitEncodedInt(n + 1); return; }
            types[t] = types.Count;
            Out.Write7BitEncodedInt(0);
            Out.Write(t.AssemblyQualifiedName!);
            // its fields by name, in the order they follow: a later build that adds, drops or
            // reorders a field still reads the file (a new field keeps the fresh scene's value)
            var fields = saver.Fields(t);
            Out.Write7BitEncodedInt(fields.Length);
            foreach (var k in FieldKeys(fields)) Out.Write(k);
        }

        void Fields(object o) => saver.WriterOf(o.GetType())(o, this);

        /// <summary>A plain value of a field, written as <see cref="Value"/> writes it boxed, without the box.</summary>
        public void Prim<T>(T v) where T : struct
        {
            Out.Write((byte)Tag.Value);
            var code = Type.GetTypeCode(typeof(T));
            Out.Write((byte)code);
            Out.Write(typeof(T).IsEnum);
            if (typeof(T).IsEnum) TypeName(typeof(T));
            switch (code)
            {
                case TypeCode.Boolean: Out.Write(Unsafe.As<T, bool>(ref v)); break;
                case TypeCode.Char: Out.Write(Unsafe.As<T, char>(ref v)); break;
                case TypeCode.SByte: Out.Write(Unsafe.As<T, sbyte>(ref v)); break;
                case TypeCode.Byte: Out.Write(Unsafe.As<T, byte>(ref v)); break;
                case TypeCode.Int16: Out.Write(Unsafe.As<T, short>(ref v)); break;
                case TypeCode.UInt16: Out.Write(Unsafe.As<T, ushort>(ref v)); break;
                case TypeCode.Int32: Out.Write(Unsafe.As<T, int>(ref v)); break;
                case TypeCode.UInt32: Out.Write(Unsafe.As<T, uint>(ref v)); break;
                case TypeCode.Int64: Out.Write(Unsafe.As<T, long>(ref v)); break;
                case TypeCode.UInt64: Out.Write(Unsafe.As<T, ulong>(ref v)); break;
                case TypeCode.Single: Out.Write(Unsafe.As<T, float>(ref v)); break;
                case TypeCode.Double: Out.Write(Unsafe.As<T, double>(ref v)); break;
                case TypeCode.Decimal: Out.Write(Unsafe.As<T, decimal>(ref v)); break;
                default: throw new NotSupportedException("a value of " + typeof(T));
            }
        }

        /// <summary>A value of a field, whatever it holds.</summary>
        public void Any(object? v) => Value(v);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Value(object? v)
        {
            switch (v)
            {
                case null: Out.Write((byte)Tag.Null); return;
                case string s: Out.Write((byte)Tag.Text); Out.Write(s); return;
                case GameObject go:
                    Out.Write((byte)Tag.Object);
                    Out.Write(go.Id); Out.Write(go.Name); Out.Write(go.Life); Out.Write(go.IsAlive && go.Scene == scene);
                    return;
                case Component c:
                    Out.Write((byte)Tag.ComponentRef);
                    Out.Write(c.GameObject.Id); Out.Write(c.GameObject.Name); Out.Write(c.GameObject.Life);
                    Out.Write(c.GameObject.IsAlive && c.GameObject.Scene == scene);
                    Out.Write(c.GameObject.components.IndexOf(c));
                    TypeName(c.GetType());
                    return;
                case AudioClip clip:
                    if (scene.Clips.KeyOf(clip) is not { } key) throw new NotSupportedException("a clip of no library: " + clip.Name);
                    Out.Write((byte)Tag.Clip); Out.Write(key);
                    return;
                case SequenceState st:
                    Out.Write((byte)Tag.SequenceRef);
                    Out.Write(sequenceIndex.TryGetValue(st, out int si) ? si : -1);
                    return;
            }
            var type = v.GetType();
            if (IsPrimitive(type))
            {
                // a boxed one (in a field of type object, a list, a dictionary): unboxed to its type's writer
                saver.BoxedWriterOf(type)(this, v);
                return;
            }
            if (type.IsValueType)
            {
                Out.Write((byte)Tag.Struct);
                TypeName(type);
                Fields(v);
                return;
            }
            if (HostSide(v)) { Out.Write((byte)Tag.Skip); return; }
            if (seen.TryGetValue(v, out int back)) { Out.Write((byte)Tag.Back); Out.Write(back); return; }
            switch (v)
            {
                case Delegate d:
                    if (d.GetInvocationList().Length != 1) throw new NotSupportedException("a delegate of several methods");
                    seen[v] = seen.Count;
                    Out.Write((byte)Tag.Delegate);
                    TypeName(type);
                    // the method by its name and its parameters' types (a build's numbering of methods is its own)
                    TypeName(d.Method.DeclaringType!);
                    Out.Write(d.Method.Name);
                    var ps = d.Method.GetParameters();
                    Out.Write7BitEncodedInt(ps.Length);
                    foreach (var p in ps) TypeName(p.ParameterType);
                    Value(d.Target);
                    return;
                case Array a:
                    if (a.Rank != 1) throw new NotSupportedException("an array of " + a.Rank + " dimensions");
                    seen[v] = seen.Count;
                    Out.Write((byte)Tag.Array);
                    TypeName(type);
                    Out.Write(a.Length);
                    foreach (var x in a) Value(x);
                    return;
                case IDictionary dict:
                    seen[v] = seen.Count;
                    Out.Write((byte)Tag.Dictionary);
                    TypeName(type);
                    Out.Write(dict.Count);
                    foreach (DictionaryEntry e in dict) { Value(e.Key); Value(e.Value); }
                    return;
                case IEnumerable list when type.IsGenericType && IsCollection(type):
                {
                    seen[v] = seen.Count;
                    Out.Write((byte)Tag.List);
                    TypeName(type);
                    var items = list.Cast<object?>().ToList();
                    // a stack enumerates from its top: it is written bottom first, to be pushed back
                    if (type.GetGenericTypeDefinition() == typeof(Stack<>)) items.Reverse();
                    Out.Write(items.Count);
                    foreach (var x in items) Value(x);
                    return;
                }
            }
            if (!Ours(type))
            {
                Out.Write((byte)Tag.Skip);
                return;
            }
            seen[v] = seen.Count;
            Out.Write((byte)Tag.Instance);
            TypeName(type);
            Fields(v);
        }

    }

    /// <summary>
    /// The names a type's fields are known by in a file: its class and its own name, but for the
    /// locals a compiler keeps in an iterator or a closure ("&lt;d&gt;5__2"), whose number is the
    /// build's own (a debug and a release build number them apart): those go by their name and which
    /// of that name they are.
    /// </summary>
    static readonly System.Text.RegularExpressions.Regex HoistedName = new(@"^(<[^>]*>\d+__)\d+$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    internal static string[] FieldKeys(FieldInfo[] fields)
    {
        var keys = new string[fields.Length];
        var count = new Dictionary<string, int>();
        for (int i = 0; i < fields.Length; i++)
        {
            string n = fields[i].Name;
            var m = HoistedName.Match(n);
            if (m.Success)
            {
                string local = m.Groups[1].Value;
                int k = count.GetValueOrDefault(local);
                count[local] = k + 1;
                n = local + "#" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            keys[i] = fields[i].DeclaringType!.Name + ":" + n;
        }
        return keys;
    }

    static bool IsCollection(Type t)
    {
        var d = t.GetGenericTypeDefinition();
        return d == typeof(List<>) || d == typeof(Stack<>) || d == typeof(Queue<>) || d == typeof(HashSet<>);
    }

    // ------------------------------------------------------------------ reading

    sealed class Reader(BinaryReader i, Scene scene, Assembly game)
    {
        readonly BinaryReader In = i;
        readonly List<object> seen = new();
        readonly Dictionary<int, GameObject> byId = new();
        readonly Dictionary<int, GameObject> dead = new();
        readonly List<SequenceState> sequences = new();
        readonly List<GameObject> unclaimed = new();

        public void Load()
        {
            int version = In.ReadInt32();
            // an earlier or later number of this layout is another build's; anything else is not one at all
            if (version > 0 && version < 1000 && version != Version) throw new SceneFromOtherBuildException("another version of a scene's state");
            if (version != Version) throw new InvalidDataException("a scene's state is damaged");
            double time = In.ReadDouble(), realTime = In.ReadDouble();
            float delta = In.ReadSingle(), realDelta = In.ReadSingle();
            long frame = In.ReadInt64();
            // a scene saved before its first frame has started nothing yet: neither has this one then
            if (frame > 0) scene.RunStartsNow();
            scene.Clock.Restore(time, realTime, delta, realDelta, frame);
            scene.Random.State = (In.ReadUInt32(), In.ReadUInt32(), In.ReadUInt32(), In.ReadUInt32());
            scene.Random.RestoreDraws(In.ReadInt64());
            int nextId = In.ReadInt32();
            scene.Paused = In.ReadBoolean();

            var fresh = new Dictionary<int, GameObject>();
            foreach (var go in scene.Objects) if (go != null && go.IsAlive) fresh[go.Id] = go;

            int n = In.ReadInt32();
            var order = new List<GameObject>(n);
            var made = new HashSet<GameObject>();
            for (int k = 0; k < n; k++)
            {
                int id = In.ReadInt32();
                string name = In.ReadString(), tag = In.ReadString();
                int life = In.ReadInt32(), parent = In.ReadInt32();
                string template = In.ReadString();
                var pos = Vec(); float rot = In.ReadSingle(); var scl = Vec();
                double destroyAt = In.ReadDouble();
                int nc = In.ReadInt32();
                var types = new Type[nc];
                for (int c = 0; c < nc; c++) types[c] = ReadType();

                if (!fresh.TryGetValue(id, out var go))
                {
                    int u = unclaimed.FindIndex(o => o.Name == name && (o.Parent?.Id ?? 0) == parent);
                    if (u >= 0) { go = unclaimed[u]; unclaimed.RemoveAt(u); }
                    else go = Make(name, parent, template, types, made);
                    go.Id = id;
                }
                else fresh.Remove(id);
                byId[id] = go;
                go.Name = name;
                go.Tag = tag;
                go.Life = life;
                go.LocalPosition = pos; go.LocalRotation = rot; go.LocalScale = scl;
                go.destroyAt = destroyAt;
                if (go.components.Count != nc) throw new SceneFromOtherBuildException("object " + name + " has other components");
                for (int c = 0; c < nc; c++)
                    if (go.components[c].GetType() != types[c]) throw new SceneFromOtherBuildException("object " + name + " has other components");
                order.Add(go);
            }
            if (unclaimed.Count > 0) throw new SceneFromOtherBuildException("a template made more objects than were saved");
            foreach (var left in fresh.Values)
                throw new SceneFromOtherBuildException("the fresh scene has an object the saved one had not: " + left);
            scene.NextId = nextId;

            // the sequences' states first, so a component's handle to one finds it
            var runner = scene.Sequences;
            runner.Running.Clear();
            foreach (var go in order)
                foreach (var comp in go.components)
                {
                    comp.started = In.ReadBoolean();
                    comp.created = In.ReadBoolean();
                    Fields(comp);
                }
            scene.PendingStart.Clear();
            int np = In.ReadInt32();
            for (int k = 0; k < np; k++) scene.PendingStart.Add(Resolve(In.ReadInt32()).components[In.ReadInt32()]);

            scene.TimedDestroys.Clear();
            int nt = In.ReadInt32();
            for (int k = 0; k < nt; k++) scene.TimedDestroys.Add(byId[In.ReadInt32()]);

            int ns = In.ReadInt32();
            EnsureSequences(ns);
            for (int k = 0; k < ns; k++)
            {
                var s = sequences[k];
                s.Owner = Resolve(In.ReadInt32());
                s.ownerLife = In.ReadInt32();
                s.waitEnd = In.ReadDouble();
                s.waitFrame = In.ReadInt64();
                s.Run = In.ReadInt32();
                s.Finished = false;
                s.executing = false;
                s.stack.Clear();
                int depth = In.ReadInt32();
                for (int d = 0; d < depth; d++) s.stack.Push((IEnumerator<Wait>)Value(typeof(object), null)!);
                s.wait = (Wait)Value(typeof(Wait), null)!;
                runner.Running.Add(s);
            }

            var spare = runner.Spare;
            spare.Clear();
            int nsp = In.ReadInt32();
            for (int k = 0; k < nsp; k++)
            {
                var st = runner.NewState();
                st.Run = In.ReadInt32();
                spare.Push(st);
            }

            var anim = scene.Animations.Running;
            anim.Clear();
            int na = In.ReadInt32();
            for (int k = 0; k < na; k++) anim.Add((Tween)Value(typeof(Tween), null)!);

            int nsv = In.ReadInt32();
            for (int k = 0; k < nsv; k++)
            {
                var key = ReadType();
                scene.Services.TryGetValue(key, out var existing);
                var v = Value(typeof(object), existing)!;
                scene.Services[key] = v;
            }
            var once = scene.Log.OnceKeys;
            once.Clear();
            int no = In.ReadInt32();
            for (int k = 0; k < no; k++) once.Add(In.ReadString());
        }

        void EnsureSequences(int n)
        {
            while (sequences.Count < n) sequences.Add(scene.Sequences.NewState());
        }

        Vector3 Vec() => new(In.ReadSingle(), In.ReadSingle(), In.ReadSingle());

        readonly List<Type> types = new();

        Type ReadType()
        {
            int n = In.Read7BitEncodedInt();
            if (n > 0) return types[n - 1];
            string name = In.ReadString();
            var t = Type.GetType(name, throwOnError: false);
            // a type of the engine's or the game's that this build does not have (renamed, or a
            // compiler's class numbered otherwise) was another build's
            if (t == null && (Names(name, typeof(Scene).Assembly) || Names(name, game)))
                throw new SceneFromOtherBuildException("a scene's state names a type this build does not have: " + Diagnostics.SafeText.Clip(name, 200));
            // a file names the types it is made of: none but the game's own (and plain values and
            // collections of them) is ever made from one, so a made-up file cannot make anything else
            if (t == null || !Allowed(t, game)) throw new InvalidDataException("a scene's state names a type it cannot hold: " + Diagnostics.SafeText.Clip(name, 200));
            types.Add(t);
            int nf = In.Read7BitEncodedInt();
            if (nf < 0 || nf > 4096) throw new InvalidDataException("a scene's state is damaged");
            var all = SceneState.FieldsOf(t);
            var keys = FieldKeys(all);
            var now = new Dictionary<string, FieldInfo>();
            for (int k = 0; k < all.Length; k++) now[keys[k]] = all[k];
            var order = new FieldInfo?[nf];
            for (int k = 0; k < nf; k++) order[k] = now.GetValueOrDefault(In.ReadString());
            fieldOrder[t] = order;
            return t;
        }

        static bool Names(string typeName, Assembly a) => typeName.Contains(", " + a.GetName().Name + ",", StringComparison.Ordinal);

        // per type, the file's order of its fields: null for one this build no longer has
        readonly Dictionary<Type, FieldInfo?[]> fieldOrder = new();

        GameObject Resolve(int id) => byId.TryGetValue(id, out var go) ? go : throw new InvalidDataException("no object " + id);

        /// <summary>An object made after the scene's start, made again: from its recycled template, or bare with its components' types.</summary>
        GameObject Make(string name, int parent, string template, Type[] types, HashSet<GameObject> made)
        {
            GameObject? p = parent != 0 ? Resolve(parent) : null;
            GameObject go;
            if (template.Length > 0 && scene.Templates.Get(template) != null)
            {
                int before = scene.NextId;
                go = (p != null ? scene.Instantiate(template, p) : scene.Instantiate(template, Vector3.Zero))!;
                // what the template's builder made under it is matched by the saved objects that follow
                foreach (var o in scene.Objects)
                    if (o != null && o.IsAlive && o.Id >= before && o != go && made.Add(o)) unclaimed.Add(o);
            }
            else
            {
                go = scene.Create(name, default, p);
                foreach (var type in types)
                {
                    if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new InvalidDataException("a scene's state names a component that is none");
                    var c = (Component)Activator.CreateInstance(type)!;
                    go.Add(c);
                }
            }
            made.Add(go);
            return go;
        }

        GameObject Placeholder(int id, string name, int life)
        {
            if (!dead.TryGetValue(id, out var go))
            {
                go = new GameObject(scene, name, id) { IsAlive = false, Life = life };
                dead[id] = go;
            }
            return go;
        }

        void Fields(object o)
        {
            if (!fieldOrder.TryGetValue(o.GetType(), out var order)) throw new InvalidDataException("a scene's state is damaged");
            foreach (var f in order)
            {
                if (f == null)
                {
                    // a field this build does not have: read and let go
                    Value(typeof(object), null);
                    continue;
                }
                var now = f.GetValue(o);
                var v = Value(f.FieldType, now, out bool keep);
                if (keep) continue;
                // a value the field cannot hold: the field was of another type in the build that saved it
                if (v != null && !f.FieldType.IsInstanceOfType(v))
                    throw new SceneFromOtherBuildException("a scene's state holds a " + v.GetType().Name + " for " + f.DeclaringType!.Name + "." + f.Name);
                f.SetValue(o, v);
            }
        }

        object? Value(Type declared, object? existing) => Value(declared, existing, out _);

        object? Value(Type declared, object? existing, out bool keep)
        {
            keep = false;
            var tag = (Tag)In.ReadByte();
            switch (tag)
            {
                case Tag.Null: return null;
                case Tag.Text: return In.ReadString();
                case Tag.Skip: keep = true; return existing;
                case Tag.Back: return seen[In.ReadInt32()];
                case Tag.Clip: return scene.Clips.Get(In.ReadString());
                case Tag.SequenceRef:
                {
                    int i = In.ReadInt32();
                    if (i < 0)
                    {
                        var ended = scene.Sequences.NewState();
                        ended.Finished = true;
                        ended.Run = -1;
                        return ended;
                    }
                    EnsureSequences(i + 1);
                    return sequences[i];
                }
                case Tag.Object:
                {
                    int id = In.ReadInt32(); string name = In.ReadString(); int life = In.ReadInt32(); bool alive = In.ReadBoolean();
                    return alive ? Resolve(id) : Placeholder(id, name, life);
                }
                case Tag.ComponentRef:
                {
                    int id = In.ReadInt32(); string name = In.ReadString(); int life = In.ReadInt32(); bool alive = In.ReadBoolean();
                    int index = In.ReadInt32();
                    var type = ReadType();
                    if (alive) return Resolve(id).components[index];
                    var go = Placeholder(id, name, life);
                    var c = (Component)RuntimeHelpers.GetUninitializedObject(type);
                    c.GameObject = go;
                    return c;
                }
                case Tag.Value:
                {
                    var code = (TypeCode)In.ReadByte();
                    var e = In.ReadBoolean() ? ReadType() : null;
                    var v = Primitive(code);
                    return e != null ? Enum.ToObject(e, v) : v;
                }
                case Tag.Struct:
                {
                    var type = ReadType();
                    object box = existing != null && existing.GetType() == type ? existing : RuntimeHelpers.GetUninitializedObject(type);
                    Fields(box);
                    return box;
                }
                case Tag.Delegate:
                {
                    var type = ReadType();
                    var declaring = ReadType();
                    string name = In.ReadString();
                    int np = In.Read7BitEncodedInt();
                    if (np < 0 || np > 16) throw new InvalidDataException("a scene's state is damaged");
                    var ps = new Type[np];
                    for (int k = 0; k < np; k++) ps[k] = ReadType();
                    var method = declaring.GetMethod(name, BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, ps)
                        ?? throw new SceneFromOtherBuildException("a scene's state names a method this build does not have: " + Diagnostics.SafeText.Clip(name, 100));
                    int slot = seen.Count;
                    seen.Add(null!);
                    var target = Value(typeof(object), null);
                    var d = target == null ? Delegate.CreateDelegate(type, method) : Delegate.CreateDelegate(type, target, method);
                    seen[slot] = d;
                    return d;
                }
                case Tag.Array:
                {
                    var type = ReadType();
                    int len = In.ReadInt32();
                    var a = existing is Array e && e.GetType() == type && e.Length == len ? e : Array.CreateInstance(type.GetElementType()!, len);
                    seen.Add(a);
                    var et = type.GetElementType()!;
                    for (int k = 0; k < len; k++) a.SetValue(Value(et, a.GetValue(k)), k);
                    return a;
                }
                case Tag.Dictionary:
                {
                    var type = ReadType();
                    var dict = existing is IDictionary e && e.GetType() == type ? e : (IDictionary)Activator.CreateInstance(type)!;
                    seen.Add(dict);
                    dict.Clear();
                    var args = type.IsGenericType ? type.GetGenericArguments() : [typeof(object), typeof(object)];
                    int len = In.ReadInt32();
                    for (int k = 0; k < len; k++)
                    {
                        var key = Value(args[0], null)!;
                        dict[key] = Value(args[1], null);
                    }
                    return dict;
                }
                case Tag.List:
                {
                    var type = ReadType();
                    var list = existing != null && existing.GetType() == type ? existing : Activator.CreateInstance(type)!;
                    seen.Add(list);
                    var et = type.GetGenericArguments()[0];
                    type.GetMethod("Clear")!.Invoke(list, null);
                    var add = type.GetMethod("Add") ?? type.GetMethod("Push") ?? type.GetMethod("Enqueue")!;
                    int len = In.ReadInt32();
                    for (int k = 0; k < len; k++) add.Invoke(list, [Value(et, null)]);
                    return list;
                }
                case Tag.Instance:
                {
                    var type = ReadType();
                    var o = existing != null && existing.GetType() == type ? existing : RuntimeHelpers.GetUninitializedObject(type);
                    seen.Add(o);
                    Fields(o);
                    return o;
                }
                default: throw new InvalidDataException("a scene's state is damaged");
            }
        }

        object Primitive(TypeCode code)
        {
            return code switch
            {
                TypeCode.Boolean => In.ReadBoolean(),
                TypeCode.Char => In.ReadChar(),
                TypeCode.SByte => In.ReadSByte(),
                TypeCode.Byte => In.ReadByte(),
                TypeCode.Int16 => In.ReadInt16(),
                TypeCode.UInt16 => In.ReadUInt16(),
                TypeCode.Int32 => In.ReadInt32(),
                TypeCode.UInt32 => In.ReadUInt32(),
                TypeCode.Int64 => In.ReadInt64(),
                TypeCode.UInt64 => In.ReadUInt64(),
                TypeCode.Single => In.ReadSingle(),
                TypeCode.Double => In.ReadDouble(),
                TypeCode.Decimal => In.ReadDecimal(),
                _ => throw new InvalidDataException("a damaged value in a scene's state"),
            };
        }
    }
}

/// <summary>
/// Saves scenes (see <see cref="SceneState"/>): it keeps, for the types it has met, their fields and
/// a writer compiled for them, so that a game's later saves cost a walk of the scene only. One is
/// kept by whatever saves a session's scenes; its tables may be filled from another thread at the
/// same time (a throwaway save of another scene, say, to make them ahead of time, off the frame).
/// </summary>
public sealed class SceneSaver(Assembly game, Func<object, bool>? keepService = null)
{
    internal readonly Assembly Game = game;
    internal readonly Func<object, bool> KeepService = keepService ?? (_ => false);
    readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> fields = new();
    readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Action<object, SceneState.Writer>> writers = new();

    internal FieldInfo[] Fields(Type type) => fields.GetOrAdd(type, SceneState.FieldsOf);

    /// <summary>The scene as it stands now, between frames. Throws <see cref="NotSupportedException"/> for a state it cannot save.</summary>
    public Chunks Capture(Scene scene)
    {
        if (scene.HasPendingDestruction) throw new NotSupportedException("the scene is in the middle of a frame");
        var bytes = new Chunks();
        var w = new SceneState.Writer(new BinaryWriter(bytes, Encoding.UTF8), scene, this);
        w.Save();
        w.Out.Flush();
        return bytes;
    }

    readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Action<SceneState.Writer, object>> boxed = new();

    /// <summary>Writes a boxed plain value of this type as <see cref="SceneState.Writer.Prim{T}"/> writes it unboxed.</summary>
    internal Action<SceneState.Writer, object> BoxedWriterOf(Type type) => boxed.GetOrAdd(type, type =>
    {
        var w = System.Linq.Expressions.Expression.Parameter(typeof(SceneState.Writer), "w");
        var o = System.Linq.Expressions.Expression.Parameter(typeof(object), "o");
        var call = System.Linq.Expressions.Expression.Call(w, typeof(SceneState.Writer).GetMethod(nameof(SceneState.Writer.Prim))!.MakeGenericMethod(type),
            System.Linq.Expressions.Expression.Unbox(o, type));
        return System.Linq.Expressions.Expression.Lambda<Action<SceneState.Writer, object>>(call, w, o).Compile();
    });

    /// <summary>
    /// Writes a type's fields as <c>Value(field.GetValue(o))</c> for each would, compiled once per type:
    /// a plain value is read and written without a box, so saving a whole scene stays well under a frame.
    /// </summary>
    internal Action<object, SceneState.Writer> WriterOf(Type type) => writers.GetOrAdd(type, type =>
    {
        var obj = System.Linq.Expressions.Expression.Parameter(typeof(object), "o");
        var w = System.Linq.Expressions.Expression.Parameter(typeof(SceneState.Writer), "w");
        var typed = System.Linq.Expressions.Expression.Variable(type, "t");
        var body = new List<System.Linq.Expressions.Expression>
        {
            System.Linq.Expressions.Expression.Assign(typed, type.IsValueType ? System.Linq.Expressions.Expression.Unbox(obj, type) : System.Linq.Expressions.Expression.Convert(obj, type)),
        };
        foreach (var f in Fields(type))
        {
            var value = System.Linq.Expressions.Expression.Field(typed, f);
            var ft = f.FieldType;
            if (SceneState.IsPrimitive(ft))
                body.Add(System.Linq.Expressions.Expression.Call(w, typeof(SceneState.Writer).GetMethod(nameof(SceneState.Writer.Prim))!.MakeGenericMethod(ft), value));
            else
                body.Add(System.Linq.Expressions.Expression.Call(w, typeof(SceneState.Writer).GetMethod(nameof(SceneState.Writer.Any))!, System.Linq.Expressions.Expression.Convert(value, typeof(object))));
        }
        body.Add(System.Linq.Expressions.Expression.Empty());
        return System.Linq.Expressions.Expression.Lambda<Action<object, SceneState.Writer>>(System.Linq.Expressions.Expression.Block(new[] { typed }, body), obj, w).Compile();
    });

}

/// <summary>
/// A saved scene that is whole but was saved by another build of the game: it names a type or a
/// method this build does not have, or holds a value a field of this build's cannot hold, or its
/// objects are made of other components than this build's.
/// </summary>
public sealed class SceneFromOtherBuildException(string message) : Exception(message);
