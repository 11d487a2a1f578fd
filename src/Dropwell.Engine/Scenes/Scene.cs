using System.Diagnostics;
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

namespace Dropwell.Engine.Scenes;

/// <summary>
/// One world: its clock, its random source, its objects, its templates, its contacts, its
/// sequences and animations, its log and its preferences. Nothing is shared between scenes,
/// so two scenes (two tests) can run side by side.
/// </summary>
public sealed class Scene
{
    // Every list keeps creation order. A component joins only the per-frame lists whose step its
    // type overrides (decided once per type, see ComponentKind), so idle components such as the
    // background blocks cost nothing per frame. Leaving a list is O(1); holes are squeezed out
    // once they make up half of a list.
    readonly SlotList<GameObject> objects = new(256);
    readonly SlotList<Component> all = new(256);
    readonly SlotList<Component> updaters = new(64);
    readonly SlotList<Component> lateUpdaters = new(64);
    readonly SlotList<IFrameEnd> frameEnders = new(64);
    readonly SlotList<Component> pausedUpdaters = new(8);
    readonly SlotList<IBeforePicture> pictureWork = new(64);
    // the lists of a frame's starts and ends have room for a crowded frame's from the start
    readonly List<Component> pendingStart = new(256);
    readonly List<Component> startBatch = new(256);
    readonly List<GameObject> destroyBatch = new(256);
    /// <summary>Objects destroyed this frame (at once), and objects with a destruction time still to come.</summary>
    readonly List<GameObject> destroyQueue = new(256);
    readonly List<GameObject> timedDestroys = new(256);
    readonly List<GameObject> destroyRoots = new(256);
    /// <summary>
    /// Dead instances of recycled templates wait one frame before they can be built on again, so
    /// that every system that drops its dead lazily (contacts drop theirs in their next step) has
    /// let go of them.
    /// </summary>
    readonly List<GameObject> resting = new(256);
    readonly Dictionary<Type, SlotList<Component>> byType = new();
    readonly Dictionary<Type, ComponentKind> kinds = new();
    readonly List<SlotList<Component>> typeLists = new();
    // by type: a type's name is made anew at each read where the code is compiled ahead of time
    readonly Dictionary<Type, object> services = new();
    int nextId = 1;
    bool compactPending;

    internal const int SlotAll = 0, SlotUpdate = 1, SlotLate = 2, SlotFrameEnd = 3, SlotPaused = 4, SlotPicture = 5, SlotTypes = 6;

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

    /// <summary>
    /// Whether anything draws this scene's frames. A host without a window (a headless run) clears
    /// it, and work whose only reader is the picture (the grid's colours, trail points) is then left undone. Play,
    /// the log and every value the game reads stay the same either way.
    /// </summary>
    public bool Drawn { get; set; } = true;

    /// <summary>Set by the game to ask the host to close (the title's Escape).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// A paused scene stands still: its clock does not advance, and no start, per-frame or late step,
    /// contact, sequence, animation, trail or sound source runs. Only <see cref="Component.OnPausedUpdate"/>
    /// runs (a pause screen), and objects destroyed at once still leave at the frame's end. Set
    /// between frames or from a step; it takes effect with the next frame.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>The real length of the frame being stepped, also while paused (when the play clock's is not).</summary>
    public float FrameDelta { get; private set; }

    public Scene(int seed = 1, Log? log = null, IPreferenceStore? prefs = null)
    {
        Random = new GameRandom(seed);
        Log = log ?? new Log();
        Prefs = prefs ?? new MemoryPreferenceStore();
        Sequences = new SequenceRunner(this);
        Animations = new Animator(this);
        Contacts = new ContactSystem();
    }

    /// <summary>Every object in creation order; removed ones leave holes (null) until the list is compacted.</summary>
    public SlotList<GameObject> Objects => objects;

    public void Quit() => QuitRequested = true;

    /// <summary>Host-provided services the game may look up (settings, the window's fullscreen switch, …).</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal IEnumerable<object> ServicesForTests() => services.Values;

    // ---------------------------------------------------------------- what carries over into a run

    /// <summary>The number the next object made will have (for tests that follow the objects a run makes).</summary>
    internal int NextId => nextId;

    const string ClockTime = "clock.time", ClockReal = "clock.real", ClockDelta = "clock.delta", ClockRealDelta = "clock.realDelta", ClockFrame = "clock.frame";
    static readonly string[] RandomWords = { "random.s0", "random.s1", "random.s2", "random.s3" };
    const string RandomDraws = "random.draws", NextIdName = "scene.nextId", OnceCount = "log.once";
    readonly List<string> onceNames = new();

    /// <summary>
    /// Says in <paramref name="into"/> (cleared first) what this scene carries into the run about to
    /// start: the clock, the random source, the numbering of objects, the log's once-only lines already
    /// written, and what each live <see cref="ICarriesOver"/> component says, in creation order.
    /// </summary>
    public void SaveCarried(CarriedValues into)
    {
        into.Clear();
        into.Set(ClockTime, Clock.TimeExact);
        into.Set(ClockReal, Clock.RealTimeExact);
        into.Set(ClockDelta, (double)Clock.DeltaTime);
        into.Set(ClockRealDelta, (double)Clock.RealDeltaTime);
        into.Set(ClockFrame, Clock.Frame);
        var (s0, s1, s2, s3) = Random.State;
        into.Set(RandomWords[0], s0);
        into.Set(RandomWords[1], s1);
        into.Set(RandomWords[2], s2);
        into.Set(RandomWords[3], s3);
        into.Set(RandomDraws, Random.Draws);
        into.Set(NextIdName, nextId);
        int n = 0;
        var keys = Log.OnceKeys();
        while (keys.MoveNext())
        {
            var key = keys.Current;
            while (onceNames.Count <= n) onceNames.Add(OnceCount + "." + onceNames.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            into.Set(onceNames[n++], key);
        }
        into.Set(OnceCount, n);
        for (int i = 0; i < all.Count; i++)
            if (all[i] is ICarriesOver c && all[i]!.GameObject.IsAlive) c.SaveCarried(into);
    }

    /// <summary>
    /// Makes this scene, freshly built and not stepped yet, the one <paramref name="from"/> was taken
    /// of: the objects made so far start now (with the log muted: what they say was said in the game
    /// the values came from), then the clock, the random source, the numbering and each
    /// <see cref="ICarriesOver"/> component take their values.
    /// </summary>
    public void RestoreCarried(CarriedValues from)
    {
        bool muted = Log.Muted;
        Log.Muted = true;
        try { RunStarts(); }
        finally { Log.Muted = muted; }
        Clock.Restore(from.Real(ClockTime, Clock.TimeExact), from.Real(ClockReal, Clock.RealTimeExact),
            from.Float(ClockDelta, Clock.DeltaTime), from.Float(ClockRealDelta, Clock.RealDeltaTime), from.Whole(ClockFrame, Clock.Frame));
        var (s0, s1, s2, s3) = Random.State;
        Random.State = ((uint)from.Whole(RandomWords[0], s0), (uint)from.Whole(RandomWords[1], s1), (uint)from.Whole(RandomWords[2], s2), (uint)from.Whole(RandomWords[3], s3));
        Random.RestoreDraws(from.Whole(RandomDraws, Random.Draws));
        nextId = Math.Max(nextId, from.Int(NextIdName, nextId));
        int once = from.Int(OnceCount, 0);
        for (int i = 0; i < once; i++)
            if (from.Text(OnceCount + "." + i.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } key) Log.MarkWritten(key);
        for (int i = 0; i < all.Count; i++)
            if (all[i] is ICarriesOver c && all[i]!.GameObject.IsAlive) c.RestoreCarried(from);
    }

    // ---------------------------------------------------------------- creation

    /// <summary>Creates an empty object at a world position, optionally under a parent (local position (0,0,0) then).</summary>
    public GameObject Create(string name, Vector3 position = default, GameObject? parent = null)
    {
        var go = NewObject(name, parent);
        if (parent == null) go.LocalPosition = position;
        Build(go);
        return go;
    }

    /// <summary>Creates an object from a template at a world position. A missing template creates nothing and logs once.</summary>
    public GameObject? Instantiate(string key, Vector3 position) => Instantiate(key, position, null, false);

    /// <summary>Creates an object from a template as a child of <paramref name="parent"/>, at the parent's origin.</summary>
    public GameObject? Instantiate(string key, GameObject parent) => Instantiate(key, default, parent, true);

    /// <summary>Creates an object from the template of a typed key at a world position.</summary>
    public GameObject? Instantiate(TemplateKey key, Vector3 position) => Instantiate(key.Name, position, null, false);

    /// <summary>Creates an object from the template of a typed key as a child of <paramref name="parent"/>.</summary>
    public GameObject? Instantiate(TemplateKey key, GameObject parent) => Instantiate(key.Name, default, parent, true);

    GameObject? Instantiate(string key, Vector3 position, GameObject? parent, bool underParent)
    {
        var template = Templates.Get(key);
        if (template == null)
        {
            Log.WriteOnce("missing-template:" + key, "Missing template: " + key);
            return null;
        }
        if (makingSpare) throw new InvalidOperationException("The template being made as a spare instantiates " + key + ": a spare can only be built from its own template's parts.");
        var at = underParent ? parent : null;
        GameObject go;
        if (template.Spares.Count > 0)
        {
            go = template.Spares.Pop();
            go.Revive(template.Name, nextId++);
            objects.Add(go, 0);
            if (at != null) go.SetParent(at, false);
        }
        else
        {
            go = NewObject(template.Name, at);
            if (template.Recycled) template.Made++;
        }
        go.template = template.Recycled ? template : null;
        if (!underParent) go.LocalPosition = position;
        template.Build(go);
        Build(go);
        if (go.template != null)
        {
            go.EndReplay();
            go.memberCount = go.CountMembers(go);
            // a new instance makes now what its next life would make at its revival
            go.PrepareSpareLists(go);
        }
        return go;
    }

    // ---------------------------------------------------------------- spares made ahead

    /// <summary>How many instances of a recycled template are made ahead at most per frame.</summary>
    public const int SparesPerFrame = 6;

    readonly List<(Template template, int total)> wanted = new();
    int wantedCount;
    bool makingSpare;

    /// <summary>
    /// Asks for <paramref name="total"/> instances of a recycled template to exist, alive or waiting
    /// to be built on again. The missing ones are made at the end of the coming frames, a few a
    /// frame (<see cref="SparesPerFrame"/>), and wait as spares: a level asks for what its busiest
    /// moment holds at once, so that moment finds its objects made. A spare is built by the template
    /// without its creation steps, takes no id and is in no list of the scene until it is used, so
    /// play, the log and every id are the same with it or without. A second ask for the same template
    /// keeps the larger total; with recycling off (<see cref="TemplateRegistry.Recycling"/>) nothing is made.
    /// </summary>
    public void KeepInstances(TemplateKey key, int total)
    {
        var template = Templates.Get(key.Name);
        if (template == null || !template.Recycled || !Templates.Recycling) return;
        for (int i = 0; i < wanted.Count; i++)
        {
            if (wanted[i].template != template) continue;
            if (total > wanted[i].total) wanted[i] = (template, total);
            wantedCount = CountWanted();
            return;
        }
        wanted.Add((template, total));
        wantedCount = CountWanted();
    }

    /// <summary>The instances of a recycled template that exist, alive or waiting as spares.</summary>
    public int InstancesMade(TemplateKey key) => Templates.Get(key.Name)?.Made ?? 0;

    int CountWanted()
    {
        int n = 0;
        for (int i = 0; i < wanted.Count; i++)
            if (wanted[i].template.Made < wanted[i].total) n++;
        return n;
    }

    void MakeWantedSpares()
    {
        int budget = SparesPerFrame;
        for (int i = 0; i < wanted.Count && budget > 0; i++)
        {
            var (template, total) = wanted[i];
            while (template.Made < total && budget > 0)
            {
                budget--;
                // a template whose parts cannot be renewed is never made ahead
                if (!MakeSpare(template)) { wanted[i] = (template, 0); break; }
            }
        }
        wantedCount = CountWanted();
    }

    bool MakeSpare(Template template)
    {
        var go = new GameObject(this, template.Name, 0) { IsAlive = false, template = template };
        makingSpare = true;
        try { template.Build(go); }
        catch (InvalidOperationException) { return false; }
        finally { makingSpare = false; }
        go.memberCount = go.CountMembers(go);
        if (!Renewable(go, go)) return false;
        go.PrepareSpareLists(go);
        RoomAhead(go, go);
        template.Made++;
        template.Spares.Push(go);
        return true;
    }

    /// <summary>Room in every list that the objects and components of a spare join when it is used, so that its use grows none.</summary>
    void RoomAhead(GameObject o, GameObject root)
    {
        objects.RoomAhead(1);
        for (int k = 0; k < o.components.Count; k++)
        {
            var c = o.components[k];
            var kind = c.kind;
            all.RoomAhead(1);
            if (kind.Updates) updaters.RoomAhead(1);
            if (kind.LateUpdates) lateUpdaters.RoomAhead(1);
            if (kind.FrameEnds) frameEnders.RoomAhead(1);
            if (kind.PausedUpdates) pausedUpdaters.RoomAhead(1);
            if (kind.BeforePicture) pictureWork.RoomAhead(1);
            for (int t = 0; t < kind.TypeLists.Length; t++) kind.TypeLists[t].RoomAhead(1);
            if (c is Collider) Contacts.RoomAhead(1);
        }
        for (int i = 0; i < o.children.Count; i++)
            if (o.children[i].instanceRoot == root) RoomAhead(o.children[i], root);
    }

    /// <summary>Like <see cref="AllRenewable"/>, but says nothing: a type that cannot be renewed is left to say so when an instance of it ends.</summary>
    bool Renewable(GameObject o, GameObject root)
    {
        for (int k = 0; k < o.components.Count; k++)
        {
            var kind = o.components[k].kind;
            if (kind.Reset == null)
            {
                var reset = new FieldReset(kind.Type);
                if (reset.Problem != null) return false;
                kind.Reset = reset;
            }
            else if (kind.Reset.Problem != null) return false;
        }
        for (int i = 0; i < o.children.Count; i++)
            if (o.children[i].instanceRoot == root && !Renewable(o.children[i], root)) return false;
        return true;
    }

    /// <summary>
    /// Adds a child object while a template is being built (its creation steps run with the template's).
    /// </summary>
    public GameObject AddChild(GameObject parent, string name, Vector3 localPosition = default)
    {
        var root = parent.template != null ? parent : parent.instanceRoot;
        var go = root != null ? parent.TakeSpareChild() : null;
        if (go != null)
        {
            go.Revive(name, nextId++);
            objects.Add(go, 0);
            go.SetParent(parent, false);
        }
        else go = NewObject(name, parent);
        go.instanceRoot = root;
        go.LocalPosition = localPosition;
        if (parent.built) Build(go);
        return go;
    }

    GameObject NewObject(string name, GameObject? parent)
    {
        if (makingSpare)
        {
            // a spare is no object of the scene: it takes no id and joins no list until it is revived
            var spare = new GameObject(this, name, 0) { IsAlive = false };
            if (parent != null) spare.SetParent(parent, false);
            return spare;
        }
        var go = new GameObject(this, name, nextId++);
        objects.Add(go, 0);
        if (parent != null) go.SetParent(parent, false);
        return go;
    }

    /// <summary>Gives a kept component of a recycled object the state of a new one.</summary>
    internal void Renew(Component c)
    {
        c.kind.Reset!.Apply(c);
        c.started = false;
        c.created = false;
        c.OnRecycle();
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
        var go = c.GameObject;
        // a recycled component comes back to the scene it was made in, knowing its kind already
        var kind = c.kind;
        if (kind == null || kind.Scene != this) c.kind = kind = KindOf(c.GetType());
        if (kind.HandlesContacts) (go.contactHandlers ??= new List<Component>(2)).Add(c);
        if (c.slotIndex.Length != SlotTypes + kind.TypeLists.Length) c.slotIndex = new int[SlotTypes + kind.TypeLists.Length];
        // a component added to an object that has already left the scene (or to a spare) takes part in nothing
        if (!go.IsAlive) return;
        all.Add(c, SlotAll);
        if (kind.Updates) updaters.Add(c, SlotUpdate);
        if (kind.LateUpdates) lateUpdaters.Add(c, SlotLate);
        if (kind.FrameEnds) frameEnders.Add((IFrameEnd)c, SlotFrameEnd);
        if (kind.PausedUpdates) pausedUpdaters.Add(c, SlotPaused);
        if (kind.BeforePicture) pictureWork.Add((IBeforePicture)c, SlotPicture);
        for (int k = 0; k < kind.TypeLists.Length; k++) kind.TypeLists[k].Add(c, SlotTypes + k);
        if (c is Collider col) Contacts.Add(col);
    }

    /// <summary>
    /// Takes a live frame ender out of the frame end (its owner calls it instead) or puts it back,
    /// after the others.
    /// </summary>
    internal void SetFrameEnd(Component c, bool on)
    {
        if (!c.kind.FrameEnds || !c.GameObject.IsAlive) return;
        var fe = (IFrameEnd)c;
        if (!on) frameEnders.Remove(fe, SlotFrameEnd);
        else if (!frameEnders.Contains(fe, SlotFrameEnd)) frameEnders.Add(fe, SlotFrameEnd);
    }

    void Unregister(Component c)
    {
        var kind = c.kind;
        all.Remove(c, SlotAll);
        if (kind.Updates) updaters.Remove(c, SlotUpdate);
        if (kind.LateUpdates) lateUpdaters.Remove(c, SlotLate);
        if (kind.FrameEnds) frameEnders.Remove((IFrameEnd)c, SlotFrameEnd);
        if (kind.PausedUpdates) pausedUpdaters.Remove(c, SlotPaused);
        if (kind.BeforePicture) pictureWork.Remove((IBeforePicture)c, SlotPicture);
        for (int k = 0; k < kind.TypeLists.Length; k++) kind.TypeLists[k].Remove(c, SlotTypes + k);
    }

    ComponentKind KindOf(Type type)
    {
        if (kinds.TryGetValue(type, out var kind)) return kind;
        var lists = new List<SlotList<Component>>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType) lists.Add(TypeList(t));
        kind = new ComponentKind(this, type, lists.ToArray());
        kinds[type] = kind;
        return kind;
    }

    SlotList<Component> TypeList(Type t)
    {
        if (!byType.TryGetValue(t, out var list))
        {
            byType[t] = list = new SlotList<Component>();
            typeLists.Add(list);
        }
        return list;
    }

    SlotList<Component>? ListOf(Type t) => t == typeof(Component) ? all : byType.GetValueOrDefault(t);

    // ---------------------------------------------------------------- lookup

    /// <summary>The first live component of type T (by creation order), or null.</summary>
    public T? Find<T>() where T : class
    {
        var list = ListOf(typeof(T));
        if (list == null) return typeof(T).IsInterface ? FindSlow<T>() : null;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c != null && c.GameObject.IsAlive) return (T)(object)c;
        }
        return null;
    }

    T? FindSlow<T>() where T : class
    {
        for (int i = 0; i < all.Count; i++)
            if (all[i] is T t && all[i]!.GameObject.IsAlive) return t;
        return null;
    }

    /// <summary>Adds every live component of type T to <paramref name="into"/> (cleared first). Allocation-free.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        into.Clear();
        var list = ListOf(typeof(T));
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c != null && c.GameObject.IsAlive) into.Add((T)(object)c);
        }
    }

    public List<T> FindAll<T>() where T : class
    {
        var l = new List<T>();
        FindAll(l);
        return l;
    }

    readonly SlotList<Component> noComponents = new(1);

    /// <summary>
    /// The components of type T as the scene keeps them, in creation order: skip nulls (holes left
    /// by removed ones) and do not keep the list across frames.
    /// </summary>
    public SlotList<Component> Registry<T>() => ListOf(typeof(T)) ?? noComponents;

    public int Count<T>() where T : class
    {
        var list = ListOf(typeof(T));
        if (list == null) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c != null && c.GameObject.IsAlive) n++;
        }
        return n;
    }

    public GameObject? FindByName(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o != null && o.IsAlive && o.Name == name) return o;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o != null && o.IsAlive && o.Tag == tag) into.Add(o);
        }
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys the object (and its children) at the end of this frame, or after <paramref name="delay"/> seconds.</summary>
    public void Destroy(GameObject? go, float delay = 0f)
    {
        if (go == null || !go.IsAlive) return;
        if (delay <= 0f)
        {
            if (go.destroyQueued) return;
            go.destroyQueued = true;
            destroyQueue.Add(go);
        }
        else
        {
            double at = Clock.TimeExact + delay;
            if (at >= go.destroyAt) return;
            if (double.IsPositiveInfinity(go.destroyAt)) timedDestroys.Add(go);
            go.destroyAt = at;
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
    /// wherever in the frame that happens. Only components whose type overrides a step are visited
    /// for it (and only objects with a collider and a contact handler are told of contacts), always in
    /// creation order. The test RecordedFrameTests records one frame and pins this order.
    /// </summary>
    public void Step(float dt, InputSnapshot? input = null) => Step(dt, dt, input);

    /// <summary>
    /// One frame of a slowed game: play advances by <paramref name="dt"/>, while sounds (and
    /// the waits that follow them) advance by the <paramref name="realDt"/> seconds the frame really took.
    /// </summary>
    public void Step(float dt, float realDt, InputSnapshot? input)
    {
        FrameDelta = realDt;
        if (Paused)
        {
            StepPaused(input);
            return;
        }
        Clock.Advance(dt, realDt);
        if (input != null) Input = input;
        View.ScreenWidth = Input.ScreenWidth;
        View.ScreenHeight = Input.ScreenHeight;

        RunStarts();

        // A listed component's object is alive: an object leaves every list in the same step that
        // ends its life, and a component added to a dead object joins none. So the loops below
        // need not look at the object, which is a read of another part of memory per component.
        int n = updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = updaters[i];
            Debug.Assert(c == null || c.GameObject.IsAlive);
            if (c != null && c.started) c.OnUpdate();
        }

        Contacts.Step();
        Sequences.Step();
        Animations.Step();

        // what is created from here on records no trail point and advances no sound this frame
        int frameEnds = frameEnders.Count;
        n = lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = lateUpdaters[i];
            Debug.Assert(c == null || c.GameObject.IsAlive);
            if (c != null && c.started) c.OnLateUpdate();
        }

        for (int i = 0; i < frameEnds; i++)
        {
            var fe = frameEnders[i];
            Debug.Assert(fe == null || ((Component)fe).GameObject.IsAlive);
            // trails are most of this list: theirs is called directly
            if (fe is Trail trail) trail.RecordPoint(Clock);
            else if (fe != null) fe.FrameEnd(Clock);
        }

        RunDestruction();
        if (compactPending) Compact();
        if (wantedCount > 0) MakeWantedSpares();
    }

    /// <summary>
    /// Works out what only the picture reads (<see cref="IBeforePicture"/>), for the scene as the
    /// last step left it. The host calls it before it builds a picture of the scene.
    /// </summary>
    public void PreparePicture()
    {
        int n = pictureWork.Count;
        for (int i = 0; i < n; i++)
        {
            var w = pictureWork[i];
            if (w != null && ((Component)w).started) w.BeforePicture();
        }
    }

    /// <summary>A paused frame: the input is taken and only the pause steps run; the clock stands.</summary>
    void StepPaused(InputSnapshot? input)
    {
        if (input != null) Input = input;
        View.ScreenWidth = Input.ScreenWidth;
        View.ScreenHeight = Input.ScreenHeight;
        int n = pausedUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = pausedUpdaters[i];
            Debug.Assert(c == null || c.GameObject.IsAlive);
            if (c != null && c.started) c.OnPausedUpdate();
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
                if (c.started || !c.GameObject.IsAlive) continue;
                c.started = true;
                c.OnStart();
            }
        }
        startBatch.Clear();
    }

    void RunDestruction()
    {
        for (int i = 0; i < resting.Count; i++) resting[i].template!.Spares.Push(resting[i]);
        resting.Clear();
        double now = Clock.TimeExact + 1e-9;
        destroyRoots.Clear();
        for (int i = 0; i < destroyQueue.Count; i++)
            if (destroyQueue[i].IsAlive) destroyRoots.Add(destroyQueue[i]);
        destroyQueue.Clear();
        int w = 0;
        for (int i = 0; i < timedDestroys.Count; i++)
        {
            var o = timedDestroys[i];
            if (!o.IsAlive) continue;
            if (o.destroyAt <= now) { if (!o.destroyQueued) destroyRoots.Add(o); }
            else timedDestroys[w++] = o;
        }
        timedDestroys.RemoveRange(w, timedDestroys.Count - w);
        if (destroyRoots.Count == 0) return;

        // the same order as a walk over every object in creation order: older roots first, each
        // followed by its tree
        if (destroyRoots.Count > 1) destroyRoots.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        destroyBatch.Clear();
        for (int i = 0; i < destroyRoots.Count; i++) CollectTree(destroyRoots[i]);
        destroyRoots.Clear();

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
            o.collected = false;
            for (int k = 0; k < o.components.Count; k++) Unregister(o.components[k]);
            objects.Remove(o, 0);
        }
        for (int i = 0; i < destroyBatch.Count; i++)
        {
            var o = destroyBatch[i];
            if (o.template == null) continue;
            if (Templates.Recycling && Recyclable(o)) Rest(o);
            else o.template.Made--;
        }
        destroyBatch.Clear();
        compactPending = true;
    }

    /// <summary>True when every object the template made is still in place and every component can be renewed.</summary>
    bool Recyclable(GameObject root)
    {
        if (root.CountMembers(root) != root.memberCount) return false;
        return AllRenewable(root, root);
    }

    bool AllRenewable(GameObject o, GameObject root)
    {
        for (int k = 0; k < o.components.Count; k++)
        {
            var kind = o.components[k].kind;
            if (kind.Reset == null)
            {
                kind.Reset = new FieldReset(kind.Type);
                // said once per type, not per instance: the template still works, made new each time
                if (kind.Reset.Problem != null)
                    Log.WriteOnce("not-recycled:" + kind.Type.FullName, "Not recycled: " + kind.Reset.Problem);
            }
            if (kind.Reset.Problem != null) return false;
        }
        for (int i = 0; i < o.children.Count; i++)
            if (o.children[i].instanceRoot == root && !AllRenewable(o.children[i], root)) return false;
        return true;
    }

    void Rest(GameObject root)
    {
        root.DetachForeign(root);
        var p = root.Parent;
        if (p != null)
        {
            p.children.Remove(root);
            root.ClearParentLink();
        }
        resting.Add(root);
    }

    void CollectTree(GameObject o)
    {
        if (o.collected) return;
        o.collected = true;
        destroyBatch.Add(o);
        for (int i = 0; i < o.children.Count; i++) CollectTree(o.children[i]);
    }

    /// <summary>Squeezes the holes out of the lists that have many (done in frames with deaths).</summary>
    void Compact()
    {
        compactPending = false;
        objects.CompactIfSparse();
        all.CompactIfSparse();
        updaters.CompactIfSparse();
        lateUpdaters.CompactIfSparse();
        frameEnders.CompactIfSparse();
        pictureWork.CompactIfSparse();
        pausedUpdaters.CompactIfSparse();
        for (int i = 0; i < typeLists.Count; i++) typeLists[i].CompactIfSparse();
        if (pendingStart.Count > 0) pendingStart.RemoveAll(static c => !c.GameObject.IsAlive);
    }
}
