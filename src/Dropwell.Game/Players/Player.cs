using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Background;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Players;

/// <summary>
/// The player's drop: steering (joystick, arrow keys, WASD or a gamepad, smoothed over 0.16 s), the field's edges
/// and their warnings on the background, its drop graphics, its death. The rewind lives in the
/// other half of this class.
/// </summary>
public sealed partial class Player : Component, IPlayerDrop
{
    public const float XMAX = 11.68f;
    public const float YMAX = 7.68f;
    const float SampleWindow = 0.16f;

    public float speed;
    public float rewindTime;
    public bool alive = true;
    public bool canRewind;
    float lastRewindTime;
    public Vector3 rewindPos;
    TemplateKey dropGraphics = PlayerTemplates.DropGraphics;
    GameObject? CurrentDrop;
    // room for a rewind time's history at 60 Hz (181 entries for the player's 3 s), made with the
    // player instead of grown to it over its first seconds; the ring train copies it into as much
    const int HistoryRoom = 192;
    readonly Queue<PosState> stateQ = new(HistoryRoom);
    readonly Queue<TouchState> touchQ = new();
    Vector2 touchSum;
    JoyStickController? JSC;
    GameSystem? GS;
    float lastTouchBoundaryTime = -1f;
    float lastBoundaryWarningTime = -1f;

    public GameObject? Drop => CurrentDrop;
    public float LastRewindTime => lastRewindTime;

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        lastRewindTime = Time;
        dropGraphics = PlayerTemplates.DropGraphics;
        JSC = Find<JoyStickController>();
        ResetDrop();
    }

    public void ResetDrop()
    {
        CurrentDrop = Scene.Instantiate(dropGraphics, GameObject);
        var dg = CurrentDrop?.Get<DropGraphics>();
        if (dg == null) return;
        dg.basicColor = StandardColors.COLORPLAYER;
        dg.tailLength = 0.91f;
    }

    public override void OnLateUpdate() => Move();

    public void Move()
    {
        if (!alive) return;
        var input = Input;
        // A retry pressed as the end screen opens starts the level while the last level's controls
        // are still on their way out, so the joystick found at start may be that one: once it is
        // gone, the new one is looked up.
        if (JSC == null || !JSC.IsAlive) JSC = Find<JoyStickController>();
        Vector2 i = JSC != null ? JSC.axis : Vector2.Zero;
        // arrows, WASD and the D-pad steer alike (two keys of one direction count once); the pad's
        // stick is analog like the on-screen joystick
        if (Actions.UpHeld(input)) i += new Vector2(0, 20);
        if (Actions.DownHeld(input)) i += new Vector2(0, -20);
        if (Actions.LeftHeld(input)) i += new Vector2(-20, 0);
        if (Actions.RightHeld(input)) i += new Vector2(20, 0);
        i += Actions.Stick(input);
        // a steering value that is no number moves nothing, so the drop's place stays a real one
        if (!float.IsFinite(i.X) || !float.IsFinite(i.Y)) i = Vector2.Zero;

        float now = Time, d = DeltaTime;
        // a frame of no length adds an empty sample: dividing by it would put an infinity in the sum
        Vector2 p = d > 0 ? i / d : Vector2.Zero;
        touchQ.Enqueue(new TouchState(p, now));
        while (touchQ.Peek().tim < now - SampleWindow) touchQ.Dequeue();
        // The sum is taken afresh over the ten or so samples of the window: a running sum of
        // samples of ±1200 would keep a residue after release and let the drop creep on.
        touchSum = Vector2.Zero;
        foreach (var s in touchQ) touchSum += s.pos;

        Vector2 v = touchSum.ClampLength(speed);
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) v = Vector2.Zero;

        if (Actions.Rewind(input)) Rewind();

        var pos = Position;
        if (v.X > 0 && pos.X > XMAX) { TouchBoundary(); v.X = 0; }
        if (v.X < 0 && pos.X < -XMAX) { TouchBoundary(); v.X = 0; }
        if (v.Y > 0 && pos.Y > YMAX) { TouchBoundary(); v.Y = 0; }
        if (v.Y < 0 && pos.Y < -YMAX) { TouchBoundary(); v.Y = 0; }
        if (MathF.Abs(pos.Y) > 4.88f || MathF.Abs(pos.X) > 8.88f) BoundaryWarning();

        Position = pos + new Vector3(v.X, v.Y, 0) * d;
    }

    public void TouchBoundary()
    {
        float now = Time;
        if (now > lastBoundaryWarningTime + 2f && now > lastTouchBoundaryTime + 1.6f)
        {
            lastTouchBoundaryTime = now;
            AddEdgeEffect();
        }
    }

    public void BoundaryWarning()
    {
        float now = Time;
        if (now > lastBoundaryWarningTime + 6f && now > lastTouchBoundaryTime + 5f)
        {
            lastBoundaryWarningTime = now;
            AddEdgeEffect();
        }
    }

    void AddEdgeEffect()
    {
        var bs = Find<BackgroundSystem>();
        if (bs == null) return;
        var p = Position;
        bs.AddEffect(bs.MakeEffect(BgrEffect.Type.Boundary, Rgba.Black, 0.42f, 12f, 2.4f, new Vector2(p.X, p.Y) * 0.78f, 0));
    }

    public void Kill()
    {
        if (!alive) return;
        alive = false;
        CurrentDrop?.Get<DropGraphics>()?.Fade();
        var gs = GS ?? Find<GameSystem>();
        if (gs != null && gs.Gaming()) gs.PlayerDie();
        Scene.Destroy(GameObject);
    }
}
