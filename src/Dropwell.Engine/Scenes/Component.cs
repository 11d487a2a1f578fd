using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Sequences;

namespace Dropwell.Engine.Scenes;

/// <summary>
/// A behaviour attached to a <see cref="Scenes.GameObject"/>. Override the steps you need; the scene
/// calls them in the order written down on <see cref="Scene.Step"/>:
/// <list type="bullet">
/// <item><see cref="OnCreate"/> — inside the call that creates the object (after its template has set
/// every field), or inside <see cref="GameObject.Add{T}"/> on a live object.</item>
/// <item><see cref="OnStart"/> — once, at the start of the first frame the component lives through.</item>
/// <item><see cref="OnUpdate"/> — every frame, in creation order.</item>
/// <item><see cref="OnContactBegin"/>, <see cref="OnContactStay"/>, <see cref="OnContactEnd"/> — circle
/// trigger contacts of this object's colliders.</item>
/// <item><see cref="OnLateUpdate"/> — every frame after every per-frame step, contact and sequence.</item>
/// <item><see cref="OnDestroy"/> — at the end of the frame in which the object is destroyed.</item>
/// </list>
/// </summary>
public abstract class Component
{
    internal bool started;
    internal bool created;
    /// <summary>What the scene knows of this component's type: which per-frame lists it joins.</summary>
    internal ComponentKind kind = null!;
    /// <summary>This component's index in each list it belongs to, by the list's slot number.</summary>
    internal int[] slotIndex = Array.Empty<int>();

    GameObject gameObject = null!;
    // the object's scene, kept beside it: the shortcuts below are read by most steps, and this
    // saves them a read of the object's memory
    Scene scene = null!;

    public GameObject GameObject
    {
        get => gameObject;
        internal set { gameObject = value; scene = value.Scene; }
    }

    public Scene Scene => scene;

    /// <summary>True until the object's end-of-frame destruction has run.</summary>
    public bool IsAlive => GameObject is { IsAlive: true };

    // ---- shortcuts used everywhere in the game ----
    public FrameClock Clock => scene.Clock;
    public float Time => scene.Clock.Time;
    public float DeltaTime => scene.Clock.DeltaTime;
    public GameRandom Random => scene.Random;
    public Input.InputSnapshot Input => scene.Input;

    public Vector3 Position
    {
        get => GameObject.Position;
        set => GameObject.Position = value;
    }

    public T? GetComponent<T>() where T : class => GameObject.Get<T>();
    public T? Find<T>() where T : class => scene.Find<T>();

    public Sequence StartCoroutine(IEnumerator<Wait> routine) => scene.Sequences.Start(GameObject, routine);

    public void Log(string line) => scene.Log.Write(line);
    public void Log(ReadOnlySpan<char> line) => scene.Log.Write(line);

    public virtual void OnCreate() { }
    public virtual void OnStart() { }
    public virtual void OnUpdate() { }
    public virtual void OnLateUpdate() { }
    /// <summary>
    /// The step of a paused scene, in place of every other step: only what must work while the game
    /// stands still (a pause screen, its buttons) overrides it. <see cref="Scene.FrameDelta"/> tells
    /// how long the frame was; the play clock stands.
    /// </summary>
    public virtual void OnPausedUpdate() { }
    public virtual void OnContactBegin(Collider other) { }
    public virtual void OnContactStay(Collider other) { }
    public virtual void OnContactEnd(Collider other) { }
    public virtual void OnDestroy() { }

    /// <summary>
    /// A component of a recycled template comes back through here, after its fields were given their
    /// initial values again (see <see cref="KeepOnRecycleAttribute"/>) and before the template is
    /// built on it: clear the lists and buffers it made for itself.
    /// </summary>
    protected internal virtual void OnRecycle() { }
}
