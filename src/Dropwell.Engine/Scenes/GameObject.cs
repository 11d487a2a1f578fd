using System.Numerics;

namespace Dropwell.Engine.Scenes;

/// <summary>
/// An object of the scene: a name, a tag, a place in the hierarchy, a local transform
/// (position, z rotation in radians, scale) and components. World values are derived from the parents.
/// Create objects through <see cref="Scene.Create(string, Vector3, GameObject?)"/> or a template;
/// end them with <see cref="Scene.Destroy(GameObject, float)"/>.
/// </summary>
public sealed class GameObject
{
    internal List<Component> components = new(4);
    internal List<GameObject> children = new();
    /// <summary>The components that override a contact step, in the order they were added (made on the first).</summary>
    internal List<Component>? contactHandlers;
    /// <summary>This object's index in the scene's list of objects.</summary>
    internal int objectSlot = -1;
    internal bool collected;

    // Recycling. An instance of a recycled template is its root (template set) and the objects its
    // builder added (instanceRoot pointing at the root). A recycled object replays its old
    // components and children, in order, to the builder that runs on it again.
    internal Template? template;
    internal GameObject? instanceRoot;
    internal int memberCount;
    List<Component> spareComponents = Empty;
    List<GameObject> spareChildren = NoChildren;
    int spareComponent, spareChild;
    static readonly List<Component> Empty = new(0);
    static readonly List<GameObject> NoChildren = new(0);
    internal bool destroyQueued;
    internal double destroyAt = double.PositiveInfinity;
    internal bool built;

    /// <summary>
    /// True for an object that a recycled template made (its root or a part its builder added): once
    /// dead it may come back as another, so a reference to it kept across frames must be a <see cref="Handle{T}"/>.
    /// </summary>
    public bool ComesBack => template != null || instanceRoot != null;

    /// <summary>The root of the recycled instance this object belongs to (itself for a root), or null.</summary>
    internal GameObject? InstanceRoot => template != null ? this : instanceRoot;

    public Scene Scene { get; }
    public string Name;
    public string Tag = "";
    public int Id { get; private set; }

    /// <summary>How many times this object has been recycled: a reference kept with its life tells an old life from the current one.</summary>
    public int Life { get; private set; }

    // World values are cached and recomputed on the first read after this object or one of its
    // parents moved. A move marks only the object itself (Dirty); each recomputation takes a
    // new stamp, and a child recomputes when its own mark is set or its parent's stamp is not the
    // one it last read. So a move costs the same whatever lies under the object, and an unmoved
    // child still reads its cached values after walking up its (short) parent chain.
    // The values sit side by side in one struct, so that a refresh reads one or two cache lines
    // of the object instead of values scattered among its other fields. The parent and the
    // liveness are in it too (the contacts and every refresh of a child read them beside the
    // transform). The runtime lays out a struct that holds a reference by kind: the parent, then
    // the stamps and angles, the flags, then the vectors in the order written here, so what a read
    // of a fresh object needs (parent, stamps, flags, world position and scale) lies within 60 bytes.
    struct Place
    {
        public GameObject? Parent;
        public bool Alive;
        public bool Dirty;
        /// <summary>A root whose world values are fresh: a read needs neither its parent nor a refresh.</summary>
        public bool FreshRoot;
        public uint Stamp;
        public uint ParentStampSeen;
        public Vector3 WorldPos;
        public Vector3 WorldScl;
        public float WorldRot;
        public float WorldCos, WorldSin;
        public Vector3 LocalPos;
        public float LocalRot;
        public Vector3 LocalScl;
    }

    Place place = new() { Alive = true, LocalScl = Vector3.One, Dirty = true, WorldScl = Vector3.One, WorldCos = 1f };

    public Vector3 LocalPosition
    {
        get => place.LocalPos;
        set
        {
            place.LocalPos = value;
            // a fresh root's world position is its local one, the rest of its world values stand:
            // it stays fresh (with a new stamp for its children), so the read after a move is free
            if (place.FreshRoot)
            {
                place.WorldPos = value;
                place.Stamp++;
            }
            else MarkDirty();
        }
    }

    /// <summary>Rotation about z relative to the parent, radians.</summary>
    public float LocalRotation
    {
        get => place.LocalRot;
        set { place.LocalRot = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => place.LocalScl;
        set { place.LocalScl = value; MarkDirty(); }
    }

    public GameObject? Parent
    {
        get => place.Parent;
        private set => place.Parent = value;
    }
    public IReadOnlyList<GameObject> Children => children;

    /// <summary>Makes room for <paramref name="count"/> children at once, so that an object that holds many short-lived ones (the sounds) does not grow its list in play.</summary>
    public void MakeRoomForChildren(int count)
    {
        if (children.Capacity < count) children.Capacity = count;
    }
    public IReadOnlyList<Component> Components => components;

    /// <summary>False once the object has been removed at the end of a frame.</summary>
    public bool IsAlive
    {
        get => place.Alive;
        internal set => place.Alive = value;
    }

    /// <summary>True from the moment a destruction was requested (at once or after a delay).</summary>
    public bool IsDestroying => destroyQueued || !double.IsPositiveInfinity(destroyAt);

    internal GameObject(Scene scene, string name, int id)
    {
        Scene = scene;
        Name = name;
        Id = id;
    }

    // ---- transform ----

    void MarkDirty()
    {
        place.Dirty = true;
        place.FreshRoot = false;
    }

    void Refresh()
    {
        var p = Parent;
        if (p == null)
        {
            if (place.Dirty) Recompute(null);
            return;
        }
        p.Refresh();
        if (place.Dirty || p.place.Stamp != place.ParentStampSeen) Recompute(p);
    }

    /// <summary>The world values from the local ones and the parent's (already fresh) cached values.</summary>
    void Recompute(GameObject? p)
    {
        if (p == null)
        {
            place.WorldPos = place.LocalPos;
            place.WorldRot = place.LocalRot;
            place.WorldScl = place.LocalScl;
        }
        else
        {
            // the product is taken from this object upwards, in the same order as ever, so cached
            // and uncached scales agree to the last bit
            var s = place.LocalScl;
            if (s == Vector3.One) s = p.place.WorldScl; // (1 · a) · b is a · b: the parent's product, exactly
            else for (var q = p; q != null; q = q.Parent) s *= q.place.LocalScl;
            place.WorldScl = s;
            place.WorldRot = p.place.WorldRot + place.LocalRot;
            place.WorldPos = p.TransformCached(place.LocalPos);
            place.ParentStampSeen = p.place.Stamp;
        }
        if (place.WorldRot != 0)
        {
            place.WorldCos = MathF.Cos(place.WorldRot);
            place.WorldSin = MathF.Sin(place.WorldRot);
        }
        else
        {
            place.WorldCos = 1f;
            place.WorldSin = 0f;
        }
        place.Stamp++;
        place.Dirty = false;
        place.FreshRoot = p == null;
    }

    /// <summary>A local point to world, from this object's (fresh) cached values.</summary>
    Vector3 TransformCached(Vector3 local)
    {
        var v = local * place.WorldScl;
        if (place.WorldRot != 0) v = new Vector3(v.X * place.WorldCos - v.Y * place.WorldSin, v.X * place.WorldSin + v.Y * place.WorldCos, v.Z);
        return place.WorldPos + v;
    }

    public Vector3 Position
    {
        get
        {
            // a root whose values are fresh needs no call
            if (!place.FreshRoot) Refresh();
            return place.WorldPos;
        }
        set
        {
            LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation about z, radians.</summary>
    public float Rotation
    {
        get
        {
            Refresh();
            return place.WorldRot;
        }
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>The product of this object's and its parents' scales.</summary>
    public Vector3 WorldScale
    {
        get
        {
            if (!place.FreshRoot) Refresh();
            return place.WorldScl;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return TransformCached(local);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = world - place.WorldPos;
        float r = place.WorldRot;
        if (r != 0)
        {
            float c = MathF.Cos(-r), sn = MathF.Sin(-r);
            v = new Vector3(v.X * c - v.Y * sn, v.X * sn + v.Y * c, v.Z);
        }
        var s = place.WorldScl;
        return new Vector3(s.X != 0 ? v.X / s.X : 0, s.Y != 0 ? v.Y / s.Y : 0, s.Z != 0 ? v.Z / s.Z : 0);
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (or to the root with null). With
    /// <paramref name="keepWorld"/> the world position, rotation and size stay where they are.
    /// </summary>
    public void SetParent(GameObject? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        Vector3 wp = default, ws = default;
        float wr = 0f;
        if (keepWorld) (wp, ws, wr) = (Position, WorldScale, Rotation);
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        MarkDirty();
        if (keepWorld)
        {
            var ps = parent?.WorldScale ?? Vector3.One;
            LocalScale = new Vector3(ps.X != 0 ? ws.X / ps.X : 0, ps.Y != 0 ? ws.Y / ps.Y : 0, ps.Z != 0 ? ws.Z / ps.Z : 0);
            Rotation = wr;
            Position = wp;
        }
    }

    /// <summary>Detaches from the parent, keeping the world position and size.</summary>
    public void Detach() => SetParent(null, true);

    // ---- components ----

    /// <summary>Adds a component. On a live object its creation step runs at once.</summary>
    public T Add<T>() where T : Component, new()
    {
        T? c = null;
        if (spareComponent < spareComponents.Count)
        {
            // a recycled object hands back its old component of this place, made new again
            if (spareComponents[spareComponent] is T kept && kept.GetType() == typeof(T))
            {
                spareComponent++;
                Scene.Renew(kept);
                c = kept;
            }
            else spareComponent = spareComponents.Count;
        }
        c ??= new T();
        Add(c);
        return c;
    }

    public T Add<T>(T c) where T : Component
    {
        c.GameObject = this;
        components.Add(c);
        Scene.Register(c);
        if (built) Scene.RunCreate(c);
        return c;
    }

    public T? Get<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public bool TryGet<T>(out T value) where T : class
    {
        value = Get<T>()!;
        return value != null;
    }

    /// <summary>The first component of type T on this object or its parents, nearest first.</summary>
    public T? GetInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetInChildren<T>() where T : class
    {
        var c = Get<T>();
        if (c != null) return c;
        for (int i = 0; i < children.Count; i++)
        {
            c = children[i].GetInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, added to <paramref name="into"/>.</summary>
    public void GetAllInChildren<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) into.Add(t);
        for (int i = 0; i < children.Count; i++) children[i].GetAllInChildren(into);
    }

    /// <summary>The direct child of this name, or null.</summary>
    public GameObject? FindChild(string childName)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name == childName) return children[i];
        return null;
    }

    public override string ToString() => $"{Name}#{Id}";

    // ---- recycling ----

    /// <summary>Makes a dead object new: a fresh id, default transform, no parent, its old parts kept to replay.</summary>
    internal void Revive(string newName, int id)
    {
        Id = id;
        Life++;
        Name = newName;
        Tag = "";
        place.LocalPos = default;
        place.LocalRot = 0;
        place.LocalScl = Vector3.One;
        place.Dirty = true;
        place.FreshRoot = false;
        destroyQueued = false;
        destroyAt = double.PositiveInfinity;
        built = false;
        collected = false;
        IsAlive = true;
        Parent = null;
        contactHandlers?.Clear();
        (spareComponents, components) = (components, spareComponents == Empty ? new List<Component>(components.Count) : spareComponents);
        components.Clear();
        (spareChildren, children) = (children, spareChildren == NoChildren ? new List<GameObject>(children.Count) : spareChildren);
        children.Clear();
        spareComponent = 0;
        spareChild = 0;
    }

    /// <summary>The next old child to build on again, or null.</summary>
    internal GameObject? TakeSpareChild()
    {
        while (spareChild < spareChildren.Count)
        {
            var c = spareChildren[spareChild++];
            if (!c.IsAlive && c.instanceRoot == instanceRootOrSelf) return c;
        }
        return null;
    }

    GameObject instanceRootOrSelf => instanceRoot ?? this;

    /// <summary>Forgets the old parts the builder did not ask for again (the template built less this time).</summary>
    internal void EndReplay()
    {
        spareComponents.Clear();
        spareChildren.Clear();
        spareComponent = 0;
        spareChild = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i].instanceRoot == instanceRootOrSelf) children[i].EndReplay();
    }

    /// <summary>
    /// Cuts a dead instance loose from what is not its own (children added after it was built, a
    /// dead parent) so that it can wait for its next life. Called on the root.
    /// </summary>
    internal void DetachForeign(GameObject root)
    {
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            if (c.instanceRoot == root) c.DetachForeign(root);
            else
            {
                children.RemoveAt(i);
                if (c.Parent == this) c.Parent = null;
            }
        }
    }

    /// <summary>Counts the objects of the instance rooted here that are still in place.</summary>
    internal int CountMembers(GameObject root)
    {
        int n = 1;
        for (int i = 0; i < children.Count; i++)
            if (children[i].instanceRoot == root) n += children[i].CountMembers(root);
        return n;
    }

    internal void ClearParentLink() => Parent = null;

    /// <summary>
    /// Makes the lists that this object and the other objects of its instance take their next life's
    /// parts into, so that a revival makes nothing.
    /// </summary>
    const int ChildRoom = 4;

    internal void PrepareSpareLists(GameObject root)
    {
        if (spareComponents == Empty) spareComponents = new List<Component>(components.Count);
        // both lives' lists of children have room for a few added after the build (an enemy's drop)
        if (children.Capacity < ChildRoom) children.Capacity = ChildRoom;
        if (spareChildren == NoChildren) spareChildren = new List<GameObject>(Math.Max(children.Count, ChildRoom));
        for (int i = 0; i < children.Count; i++)
            if (children[i].instanceRoot == root) children[i].PrepareSpareLists(root);
    }
}
