using System.Numerics;
using Dropwell.Engine.Animation;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Core;
using Dropwell.Engine.Diagnostics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Prefs;
using Dropwell.Engine.Sequences;

namespace Dropwell.Engine.Scene;

/// <summary>
/// One world: its clock, its random source, its objects, its templates, its contacts, its
/// sequences and animations, its log and its preferences. Nothing is shared between scenes,
/// so two scenes (two tests) can run side by side.
/// </summary>
public sealed class Scene
{
    readonly List<GameObject> objects = new();
    readonly List<Component> all = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> startBatch = new();
    readonly List<GameObject> destroyBatch = new();
    readonly Dictionary<Type, List<Component>> byType = new();
    readonly Dictionary<string, object> services = new();
    int nextId = 1;
    bool compactPending;

    public FrameClock Clock { get; } = new();
    public GameRandom Random { get; }
    public Log Log { get; }
    public TemplateRegistry Templates { get; } = new();
    public SequenceRunner Sequences { get; }
    public Animator Animations { get; }
    public ContactSystem Contacts { get; }
    public View View { get; } = new();
    public InputSnapshot Input { get; private set; } = new();
    public IPreferenceStore Prefs { get; set; }
    public ClipLibrary Clips { get; set; } = new();
    public AudioMix Mix { get; } = new();

    /// <summary>Set by the game to ask the host to close (the title's Escape).</summary>
    public bool QuitRequested { get; private set; }

    public Scene(int seed = 1, Log? log = null, IPreferenceStore? prefs = null)
    {
        Random = new GameRandom(seed);
        Log = log ?? new Log();
        Prefs = prefs ?? new MemoryPreferenceStore();
        Sequences = new SequenceRunner(this);
        Animations = new Animator(this);
        Contacts = new ContactSystem(this);
    }

    public IReadOnlyList<GameObject> Objects => objects;

    public void Quit() => QuitRequested = true;

    /// <summary>Host-provided services the game may look up (settings, the window's fullscreen switch, …).</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T).FullName!] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T).FullName!, out var s) ? (T)s : null;

    // ---------------------------------------------------------------- creation

    /// <summary>Creates an empty object at a world position, optionally under a parent (local position (0,0,0) then).</summary>
    public GameObject Create(string name, Vector3 position = default, GameObject? parent = null)
    {
        var go = NewObject(name, parent);
        if (parent == null) go.localPosition = position;
        Build(go);
        return go;
    }

    /// <summary>Creates an object from a template at a world position. A missing template creates nothing and logs once.</summary>
    public GameObject? Instantiate(string key, Vector3 position) => Instantiate(key, position, null, false);

    /// <summary>Creates an object from a template as a child of <paramref name="parent"/>, at the parent's origin.</summary>
    public GameObject? Instantiate(string key, GameObject parent) => Instantiate(key, default, parent, true);

    GameObject? Instantiate(string key, Vector3 position, GameObject? parent, bool underParent)
    {
        if (!Templates.TryGet(key, out var build))
        {
            Log.WriteOnce("missing-template:" + key, "Missing template: " + key);
            return null;
        }
        var go = NewObject(TemplateName(key), underParent ? parent : null);
        if (!underParent) go.localPosition = position;
        build(go);
        Build(go);
        return go;
    }

    static string TemplateName(string key)
    {
        int slash = key.LastIndexOf('/');
        return slash >= 0 ? key[(slash + 1)..] : key;
    }

    /// <summary>
    /// Adds a child object while a template is being built (its creation steps run with the template's).
    /// </summary>
    public GameObject AddChild(GameObject parent, string name, Vector3 localPosition = default)
    {
        var go = NewObject(name, parent);
        go.localPosition = localPosition;
        if (parent.built) Build(go);
        return go;
    }

    GameObject NewObject(string name, GameObject? parent)
    {
        var go = new GameObject(this, name, nextId++);
        objects.Add(go);
        if (parent != null) go.SetParent(parent, false);
        return go;
    }

    /// <summary>Marks an object and its unbuilt children as built and runs their creation steps.</summary>
    void Build(GameObject go)
    {
        if (go.built) return;
        go.built = true;
        for (int i = 0; i < go.components.Count; i++) RunCreate(go.components[i]);
        for (int i = 0; i < go.children.Count; i++) Build(go.children[i]);
    }

    internal void RunCreate(Component c)
    {
        if (c.created) return;
        c.created = true;
        pendingStart.Add(c);
        c.OnCreate();
    }

    internal void Register(Component c)
    {
        all.Add(c);
        for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            if (!byType.TryGetValue(t, out var list)) byType[t] = list = new List<Component>();
            list.Add(c);
        }
        if (c is Collider col) Contacts.Add(col);
    }

    // ---------------------------------------------------------------- lookup

    /// <summary>The first live component of type T (by creation order), or null.</summary>
    public T? Find<T>() where T : class
    {
        if (!byType.TryGetValue(typeof(T), out var list)) return typeof(T).IsInterface ? FindSlow<T>() : null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].gameObject.IsAlive) return (T)(object)list[i];
        return null;
    }

    T? FindSlow<T>() where T : class
    {
        foreach (var c in all) if (c is T t && c.gameObject.IsAlive) return t;
        return null;
    }

    /// <summary>Adds every live component of type T to <paramref name="into"/> (cleared first). Allocation-free.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        into.Clear();
        if (!byType.TryGetValue(typeof(T), out var list)) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].gameObject.IsAlive) into.Add((T)(object)list[i]);
    }

    public List<T> FindAll<T>() where T : class
    {
        var l = new List<T>();
        FindAll(l);
        return l;
    }

    /// <summary>The live components of type T as the scene keeps them (do not change the list; skip dead ones).</summary>
    public IReadOnlyList<Component> Registry<T>() => byType.TryGetValue(typeof(T), out var list) ? list : Array.Empty<Component>();

    public int Count<T>() where T : class
    {
        if (!byType.TryGetValue(typeof(T), out var list)) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (list[i].gameObject.IsAlive) n++;
        return n;
    }

    public GameObject? FindByName(string name)
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].IsAlive && objects[i].name == name) return objects[i];
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].IsAlive && objects[i].tag == tag) return objects[i];
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].IsAlive && objects[i].tag == tag) into.Add(objects[i]);
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys the object (and its children) at the end of this frame, or after <paramref name="delay"/> seconds.</summary>
    public void Destroy(GameObject? go, float delay = 0f)
    {
        if (go == null || !go.IsAlive) return;
        if (delay <= 0f) go.destroyQueued = true;
        else
        {
            double at = Clock.TimeExact + delay;
            if (at < go.destroyAt) go.destroyAt = at;
        }
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// One frame. The order is fixed and the game relies on it:
    /// <list type="number">
    /// <item>The clock advances by <paramref name="dt"/>; the frame's input snapshot is taken.</item>
    /// <item>Start step of every component that has not started yet (creation order; components
    /// created by a start step start in the same pass).</item>
    /// <item>Per-frame step (<see cref="Component.OnUpdate"/>) of every started component, creation order.
    /// Objects created during this step start next frame.</item>
    /// <item>Trigger contacts: begin for new overlaps, stay for lasting ones, end for separated ones
    /// (a collider takes part once its object has started; pairs are told in creation order).</item>
    /// <item>Timed sequences resumed (those whose wait is over), in the order they were started.</item>
    /// <item>Value animations advanced.</item>
    /// <item>Late step (<see cref="Component.OnLateUpdate"/>), creation order.</item>
    /// <item>Drawing bookkeeping: trails record this frame's positions; sound sources advance.</item>
    /// <item>End-of-frame destruction: objects destroyed this frame (or whose delay ran out) get
    /// <see cref="Component.OnDestroy"/>, their contacts end, their sequences and animations stop,
    /// and they leave the scene.</item>
    /// </list>
    /// Creation steps (<see cref="Component.OnCreate"/>) run inside the call that creates an object,
    /// wherever in the frame that happens.
    /// </summary>
    public void Step(float dt, InputSnapshot? input = null)
    {
        Clock.Advance(dt);
        if (input != null) Input = input;
        View.screenWidth = Input.screenWidth;
        View.screenHeight = Input.screenHeight;

        RunStarts();

        int n = all.Count;
        for (int i = 0; i < n; i++)
        {
            var c = all[i];
            if (c.started && c.gameObject.IsAlive) c.OnUpdate();
        }

        Contacts.Step();
        Sequences.Step();
        Animations.Step();

        n = all.Count;
        for (int i = 0; i < n; i++)
        {
            var c = all[i];
            if (c.started && c.gameObject.IsAlive) c.OnLateUpdate();
        }

        for (int i = 0; i < n; i++)
        {
            var c = all[i];
            if (c is IFrameEnd fe && c.gameObject.IsAlive) fe.FrameEnd(Clock);
        }

        RunDestruction();
        if (compactPending) Compact();
    }

    void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                if (c.started || !c.gameObject.IsAlive) continue;
                c.started = true;
                c.OnStart();
            }
        }
        startBatch.Clear();
    }

    void RunDestruction()
    {
        double now = Clock.TimeExact + 1e-9;
        destroyBatch.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive) continue;
            if (o.destroyQueued || o.destroyAt <= now) CollectTree(o);
        }
        if (destroyBatch.Count == 0) return;

        for (int i = 0; i < destroyBatch.Count; i++)
        {
            var o = destroyBatch[i];
            for (int k = 0; k < o.components.Count; k++) o.components[k].OnDestroy();
        }
        for (int i = 0; i < destroyBatch.Count; i++) destroyBatch[i].IsAlive = false;
        Contacts.EndContactsOfDead();
        Sequences.RemoveDead();
        Animations.RemoveDead();
        for (int i = 0; i < destroyBatch.Count; i++)
        {
            var o = destroyBatch[i];
            var p = o.Parent;
            if (p != null && p.IsAlive) o.SetParent(null, false);
        }
        destroyBatch.Clear();
        compactPending = true;
    }

    void CollectTree(GameObject o)
    {
        if (destroyBatch.Contains(o)) return;
        destroyBatch.Add(o);
        for (int i = 0; i < o.children.Count; i++) CollectTree(o.children[i]);
    }

    /// <summary>Drops dead objects and components from the lists (done once per frame with deaths).</summary>
    void Compact()
    {
        compactPending = false;
        objects.RemoveAll(static o => !o.IsAlive);
        all.RemoveAll(static c => !c.gameObject.IsAlive);
        foreach (var list in byType.Values) list.RemoveAll(static c => !c.gameObject.IsAlive);
        pendingStart.RemoveAll(static c => !c.gameObject.IsAlive);
    }
}
