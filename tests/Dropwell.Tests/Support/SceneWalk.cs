using System.Collections;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;

namespace Dropwell.Tests.Support;

/// <summary>
/// Walks everything a scene holds that play can depend on: every live object in creation order
/// (name, tag, transform, whether it is being destroyed), every field of its components, and every
/// running sequence with the locals of its iterators. It folds them into a hash for a frame-by-frame
/// comparison of two scenes, writes them out as text to show where two scenes differ, and checks
/// the rule that keeps recycling unobservable: a plain reference kept in a component, a sequence or a
/// closure may point only into its holder's own instance or at an object that never comes back;
/// anything else must be kept as a <see cref="Handle{T}"/>.
/// <para>Fields are read by delegates compiled once per type, so a whole level can be walked every frame.</para>
/// </summary>
public sealed class SceneWalk
{
    ulong hash;
    StringBuilder? text;
    readonly List<string> violations = new();
    readonly HashSet<string> violationKeys = new();
    GameObject? holder;
    string holderPath = "";
    int depth;

    /// <summary>Fields that are kept raw although they break the rule, and why (none today).</summary>
    public static readonly HashSet<string> Exempt = new();

    public IReadOnlyList<string> Violations => violations;

    /// <summary>The scene's state as one number.</summary>
    public ulong Hash(Scene scene, bool checkReferences = false)
    {
        hash = 14695981039346656037UL;
        text = null;
        checking = checkReferences;
        Walk(scene);
        return hash;
    }

    /// <summary>The scene's state as lines, one object, component or sequence a line.</summary>
    public string Describe(Scene scene)
    {
        text = new StringBuilder();
        checking = false;
        Walk(scene);
        var s = text.ToString();
        text = null;
        return s;
    }

    bool checking;

    void Walk(Scene scene)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o == null || !o.IsAlive) continue;
            holder = o;
            Line($"object {o.Id} {o.Name}");
            Mix(o.Id); Str(o.Name); Str(o.Tag);
            Vec(o.LocalPosition); Float(o.LocalRotation); Vec(o.LocalScale);
            Mix(o.IsDestroying ? 1 : 0);
            Mix(o.Parent?.Id ?? 0);
            var cs = o.Components;
            for (int k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                holderPath = c.GetType().Name;
                Line("  " + holderPath);
                Str(holderPath);
                depth = 0;
                Fields(c);
            }
        }
        var runner = scene.Sequences;
        foreach (var s in runner.RunningForTests())
        {
            if (s.Finished || !s.Owner.IsAlive) continue;
            holder = s.Owner;
            Line($"sequence on {s.Owner.Id} {s.Name}");
            Mix(s.Owner.Id); Mix((long)s.wait.Kind); Double(s.waitEnd);
            foreach (var e in s.stack)
            {
                holderPath = "sequence " + Sequence.NameOf(e);
                Str(holderPath);
                depth = 0;
                Fields(e);
            }
        }
        foreach (var t in scene.Animations.RunningForTests())
        {
            if (t.Finished || !t.Owner.IsAlive) continue;
            holder = t.Owner;
            holderPath = "animation " + t.GetType().Name;
            Line($"{holderPath} on {t.Owner.Id}");
            Str(holderPath);
            depth = 0;
            Fields(t);
        }
        // what the game keeps beside the objects (running counts and the like) has no instance of its own
        foreach (var service in scene.ServicesForTests())
        {
            if (service.GetType().Assembly != typeof(Dropwell.Game.Content.GameContent).Assembly) continue;
            holder = null;
            holderPath = "service " + service.GetType().Name;
            Line(holderPath);
            depth = 0;
            Fields(service);
        }
        holder = null;
    }

    void Line(string s) => text?.Append('\n').Append(s);

    // ------------------------------------------------------------------ folding

    void Mix(long v)
    {
        hash = (hash ^ (ulong)v) * 1099511628211UL;
        hash ^= hash >> 29;
    }

    void Float(float f) => Mix(BitConverter.SingleToInt32Bits(f));
    void Double(double d) => Mix(BitConverter.DoubleToInt64Bits(d));
    void Vec(Vector3 v) { Float(v.X); Float(v.Y); Float(v.Z); }
    void Str(string? s) => Mix(s == null ? -1 : StringHash(s));

    static long StringHash(string s)
    {
        long h = 17;
        foreach (char ch in s) h = h * 31 + ch;
        return h;
    }

    // called by the compiled readers
    public void OnValue(long v, int field) { Mix(v); if (text != null) Field(field, v.ToString()); }
    public void OnFloat(float v, int field) { Float(v); if (text != null) Field(field, v.ToString("R")); }
    public void OnDouble(double v, int field) { Double(v); if (text != null) Field(field, v.ToString("R")); }
    public void OnString(string? v, int field) { Str(v); if (text != null) Field(field, v ?? "null"); }
    public void OnHandle(object? target, int field) { Target(target, field, handle: true); }
    public void OnObject(object? v, int field) => Target(v, field, handle: false);

    void Field(int field, string value) => text!.Append(' ').Append(field >= 0 ? FieldNames[field] : "-").Append('=').Append(value);

    void Target(object? v, int field, bool handle)
    {
        switch (v)
        {
            case null:
                Mix(0);
                if (text != null) Field(field, "null");
                return;
            case GameObject go:
                Refer(go, field, handle, go.ToString());
                return;
            case Component c:
                Refer(c.GameObject, field, handle, c.GetType().Name + " of " + c.GameObject);
                return;
            case string s:
                OnString(s, field);
                return;
            case Delegate d:
                Str(d.Method.Name);
                if (text != null) Field(field, d.Method.Name);
                // a closure keeps what it captured for as long as the delegate is kept
                if (d.Target != null && d.Target is not Component && depth < 3)
                {
                    depth++;
                    Fields(d.Target);
                    depth--;
                }
                return;
            case Scene or Dropwell.Engine.Prefs.IPreferenceStore or Dropwell.Engine.Diagnostics.Log or Dropwell.Engine.Diagnostics.ILogSink:
                // the host's side (files, the log's sinks): not the scene's state
                return;
            case Array { Rank: 1 } or System.Collections.IList when PlainData(v.GetType()) is { } hashData:
                // plain values side by side (colours, points): hashed as bytes, not one by one
                Mix((long)hashData(v));
                if (text != null)
                {
                    var sb = new StringBuilder("[");
                    foreach (var x in (IEnumerable)v) sb.Append(x).Append(',');
                    Field(field, sb.Append(']').ToString());
                }
                return;
            case Array { Rank: 1 } a when a.GetType().GetElementType()!.IsPrimitive:
                // sample buffers and the like: their size, and their contents while they are small
                Mix(a.Length);
                if (a.Length <= 64) foreach (var x in a) Mix(Convert.ToInt64(x is float f ? BitConverter.SingleToInt32Bits(f) : x is double dd ? BitConverter.DoubleToInt64Bits(dd) : x));
                if (text != null) Field(field, $"[{a.Length}]");
                return;
            case IDictionary dict:
                Mix(dict.Count);
                if (text != null) Field(field, $"{{{dict.Count}}}");
                if (depth >= 3) return;
                depth++;
                foreach (DictionaryEntry e in dict) { Element(e.Key); Element(e.Value); }
                depth--;
                return;
            case IEnumerable list when v is ICollection || v.GetType().IsGenericType && IsCollection(v.GetType()):
                int n = 0;
                if (depth >= 3) return;
                depth++;
                foreach (var x in list) { Element(x); n++; }
                depth--;
                Mix(n);
                if (text != null) Field(field, $"[{n}]");
                return;
            default:
                if (depth >= 3) return;
                var asm = v.GetType().Assembly;
                if (asm != typeof(Scene).Assembly && asm != typeof(Dropwell.Game.Content.GameContent).Assembly) return;
                if (text != null) Field(field, v.GetType().Name);
                depth++;
                Fields(v);
                depth--;
                return;
        }
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<object, ulong>?> PlainHashers = new();

    /// <summary>A hasher for an array or list of values without references, or null for any other type.</summary>
    static Func<object, ulong>? PlainData(Type t) => PlainHashers.GetOrAdd(t, static t =>
    {
        Type? e = t.IsArray && t.GetArrayRank() == 1 ? t.GetElementType()
            : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        // a background effect carries a serial that is not play state (see AddField): walked field by field
        if (e == null || !e.IsValueType || e.Name == "BgrEffect") return null;
        var contains = typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(e);
        if ((bool)contains.Invoke(null, null)!) return null;
        var m = typeof(SceneWalk).GetMethod(t.IsArray ? nameof(HashArray) : nameof(HashList), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(e);
        return m.CreateDelegate<Func<object, ulong>>();
    });

    static ulong HashArray<T>(object a) where T : unmanaged => HashBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(((T[])a).AsSpan()));
    static ulong HashList<T>(object l) where T : unmanaged => HashBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(System.Runtime.InteropServices.CollectionsMarshal.AsSpan((List<T>)l)));

    static ulong HashBytes(ReadOnlySpan<byte> b)
    {
        ulong h = 14695981039346656037UL ^ (ulong)b.Length;
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(b);
        foreach (var w in words) h = (h ^ w) * 1099511628211UL;
        for (int i = words.Length * 8; i < b.Length; i++) h = (h ^ b[i]) * 1099511628211UL;
        return h;
    }

    static bool IsCollection(Type t)
    {
        var d = t.GetGenericTypeDefinition();
        return d == typeof(List<>) || d == typeof(Stack<>) || d == typeof(Queue<>) || d == typeof(HashSet<>);
    }

    void Element(object? x)
    {
        switch (x)
        {
            case null: Mix(0); return;
            case int i: Mix(i); return;
            case long l: Mix(l); return;
            case bool b: Mix(b ? 1 : 0); return;
            case float f: Float(f); return;
            case double d: Double(d); return;
            case Vector3 v: Vec(v); return;
            case Vector2 v2: Float(v2.X); Float(v2.Y); return;
            case Enum e: Mix(Convert.ToInt64(e)); return;
            case IHandle h: Target(h.Target, -1, handle: true); return;
            default:
                if (x.GetType().IsValueType) { Fields(x); return; }
                Target(x, -1, handle: false);
                return;
        }
    }

    void Refer(GameObject target, int field, bool handle, string shown)
    {
        Mix(target.Id);
        Mix(target.IsAlive ? 1 : 0);
        if (text != null) Field(field, shown + (target.IsAlive ? "" : " (dead)"));
        if (handle || !checking) return;
        if (!target.ComesBack) return;
        if (holder == null) { Violation(field, shown, target, "a service"); return; }
        if (target.InstanceRoot != null && target.InstanceRoot == holder.InstanceRoot) return;
        // a part the holder made and keeps under itself (a drop's picture) is fine while it lives there
        if (target.IsAlive && !target.IsDestroying && IsUnder(target, holder)) return;
        Violation(field, shown, target, holder.ToString());
    }

    void Violation(int field, string shown, GameObject target, string holderName)
    {
        string name = field >= 0 ? FieldNames[field] : "(element)";
        string key = holderPath + "." + name;
        if (Exempt.Contains(key) || !violationKeys.Add(key)) return;
        violations.Add($"{key} keeps {shown}{(target.IsAlive ? "" : " (dead)")} of another instance as a plain reference (holder {holderName})");
    }

    static bool IsUnder(GameObject o, GameObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    // ------------------------------------------------------------------ compiled readers

    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> FieldNames = new();
    static int fieldCount;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Action<object, SceneWalk>> Readers = new();

    void Fields(object o) => Readers.GetOrAdd(o.GetType(), Compile)(o, this);

    static Action<object, SceneWalk> Compile(Type type)
    {
        var obj = Expression.Parameter(typeof(object), "o");
        var walk = Expression.Parameter(typeof(SceneWalk), "w");
        var body = new List<Expression>();
        Expression typed = type.IsValueType ? Expression.Unbox(obj, type) : Expression.Convert(obj, type);
        var local = Expression.Variable(type, "t");
        body.Add(Expression.Assign(local, typed));
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // what a component keeps across its lives on purpose (a counter of its uses, a cache, a
                // buffer it refills before reading) is the one thing allowed to differ
                if (f.IsDefined(typeof(KeepOnRecycleAttribute))) continue;
                // the engine's own numbering of contacts
                if (f.IsAssembly && t.Assembly == typeof(Component).Assembly && f.FieldType.IsValueType && !t.IsValueType && typeof(Component).IsAssignableFrom(t)) continue;
                AddField(body, Expression.Field(local, f), f.FieldType, t.Name + "." + f.Name, walk, 0);
            }
        if (body.Count == 1) return static (_, _) => { };
        return Expression.Lambda<Action<object, SceneWalk>>(Expression.Block(new[] { local }, body), obj, walk).Compile();
    }

    static int NameIndex(string name)
    {
        int i = Interlocked.Increment(ref fieldCount) - 1;
        FieldNames[i] = name;
        return i;
    }

    static void AddField(List<Expression> body, Expression value, Type ft, string name, ParameterExpression walk, int nesting)
    {
        // a background effect's serial only tells records apart: it counts records made in the whole process
        if (name.EndsWith("BgrEffect.serial", StringComparison.Ordinal)) return;
        var idx = Expression.Constant(NameIndex(name));
        Expression Call(string m, Expression arg) => Expression.Call(walk, typeof(SceneWalk).GetMethod(m)!, arg, idx);
        if (ft.IsEnum) { body.Add(Call(nameof(OnValue), Expression.Convert(Expression.Convert(value, Enum.GetUnderlyingType(ft)), typeof(long)))); return; }
        if (ft == typeof(float)) { body.Add(Call(nameof(OnFloat), value)); return; }
        if (ft == typeof(double)) { body.Add(Call(nameof(OnDouble), value)); return; }
        if (ft == typeof(bool)) { body.Add(Call(nameof(OnValue), Expression.Condition(value, Expression.Constant(1L), Expression.Constant(0L)))); return; }
        if (ft == typeof(int) || ft == typeof(long) || ft == typeof(short) || ft == typeof(byte) || ft == typeof(uint) || ft == typeof(ushort) || ft == typeof(sbyte) || ft == typeof(char) || ft == typeof(ulong))
        { body.Add(Call(nameof(OnValue), Expression.Convert(value, typeof(long)))); return; }
        if (ft == typeof(string)) { body.Add(Call(nameof(OnString), value)); return; }
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(Handle<>))
        {
            body.Add(Call(nameof(OnHandle), Expression.Convert(Expression.Call(value, ft.GetMethod("Get")!), typeof(object))));
            return;
        }
        if (ft.IsValueType)
        {
            if (nesting > 3 || ft.IsPointer || ft.IsByRefLike) return;
            foreach (var f in ft.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                AddField(body, Expression.Field(value, f), f.FieldType, name + "." + f.Name, walk, nesting + 1);
            return;
        }
        if (ft.IsPointer || ft == typeof(IntPtr)) return;
        body.Add(Call(nameof(OnObject), Expression.Convert(value, typeof(object))));
    }
}
