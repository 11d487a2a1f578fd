using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Dropwell.Engine.Animation;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Background;

/// <summary>
/// The background light grid: 44 × 20 blocks one world unit apart behind everything, the live
/// effects that tint them, and the background colour every block starts each frame from.
/// Block (0, 0) is the bottom-left one; x counts columns to the right, y rows upwards.
/// </summary>
public sealed partial class BackgroundSystem : Component, IBackdrop
{
    public const int Columns = 44;
    public const int Rows = 20;
    public const int BlockCount = Columns * Rows;
    /// <summary>Where each ring block is sampled, 3 × 3 points a third of a block apart (x outer, y inner).</summary>
    public static readonly Vector2[] EPS =
    {
        new(-0.33f, -0.33f), new(-0.33f, 0f), new(-0.33f, 0.33f),
        new(0f, -0.33f), new(0f, 0f), new(0f, 0.33f),
        new(0.33f, -0.33f), new(0.33f, 0f), new(0.33f, 0.33f),
    };

    /// <summary>The background colour: every block's base and the view's clear colour.</summary>
    public Rgba bgrColor = Rgba.White;

    /// <summary>
    /// Live effects, oldest first; later ones are drawn over earlier ones. The records lie side by
    /// side in the list's own array, which only grows, so adding an effect allocates nothing once the
    /// busiest moment so far has been seen.
    /// </summary>
    public readonly List<BgrEffect> Effect = new(EffectRoom);

    /// <summary>Copies of the effects the last composition retired (kept and reused, never reallocated).</summary>
    public readonly List<BgrEffect> DeleteList = new(EffectRoom);

    /// <summary>Room for the live effects of a busy stretch (a violet's rewind alone adds nine rings), made with the grid.</summary>
    public const int EffectRoom = 256;

    // one slot per block, column by column: slot = x * Rows + y. These are the colours on screen; the
    // effects are drawn into them, or with reduced flashing into the calm path's targets (see Calm)
    readonly Rgba[] BlockColor = new Rgba[BlockCount];
    Rgba[] canvas;
    readonly Sprite?[] BlockSprite = new Sprite?[BlockCount];

    // the block template's resource key, taken at the start step
    TemplateKey BlockObj = BackgroundTemplates.Block;
    GameSystem? GS;
    GameSettings? settings;

    public BackgroundSystem()
    {
        canvas = BlockColor;
        // the two fades of a run's end and the next start, made with the grid
        fades.Add(new Fade(this));
        fades.Add(new Fade(this));
    }

    /// <summary>The player asked for reduced flashing (the settings; off without any).</summary>
    public bool ReduceFlashing => settings?.ReduceFlashing == true;

    // ------------------------------------------------------------------ geometry

    /// <summary>World position of a block's centre.</summary>
    public static Vector2 BlockCenterPos(Vec2i i) => new(i.X - 21.5f, i.Y - 9.5f);

    /// <summary>The block whose square holds p (closed on the left and bottom edges).</summary>
    public static Vec2i BlockIndex(Vector2 p) => new((int)MathF.Floor(p.X + 22f), (int)MathF.Floor(p.Y + 10f));

    /// <summary>The 24 × 16 blocks under the field of play.</summary>
    public static bool InBoundary(Vec2i i) => i.X >= 10 && i.X <= 33 && i.Y >= 2 && i.Y <= 17;

    /// <summary>The one-block ring around the field (84 blocks).</summary>
    public static bool OnBoundary(Vec2i i) => !InBoundary(i) && i.X >= 9 && i.X <= 34 && i.Y >= 1 && i.Y <= 18;

    /// <summary>The block exists.</summary>
    public static bool InScreen(Vec2i i) => i.X >= 0 && i.X < Columns && i.Y >= 0 && i.Y < Rows;

    /// <summary>The slot of a block in <see cref="BlockColors"/> (column by column).</summary>
    public static int Slot(Vec2i i) => i.X * Rows + i.Y;

    // ------------------------------------------------------------------ the composed frame

    /// <summary>The colours composed by the last <see cref="CalcColor()"/>, one per block, slot = x * 20 + y.</summary>
    public ReadOnlySpan<Rgba> BlockColors => BlockColor;

    /// <summary>The colour composed for a block; the background colour for an index outside the grid.</summary>
    public Rgba GetBlockColor(Vec2i i) => InScreen(i) ? BlockColor[Slot(i)] : bgrColor;

    /// <summary>The sprite showing a block, or null (outside the grid, or no block template).</summary>
    public Sprite? GetBlockSprite(Vec2i i) => InScreen(i) ? BlockSprite[Slot(i)] : null;

    // ------------------------------------------------------------------ effects

    /// <summary>Makes an effect record that starts now.</summary>
    public BgrEffect MakeEffect(BgrEffect.Type type, Rgba c, float s, float r, float l, Vector2 p, int mI = 0) =>
        new(Time, type, c, s, r, l, p, mI, ++madeEffects);

    // the effects this grid has made: each record's number, which tells it from every other
    long madeEffects;

    /// <summary>
    /// Adds an effect; one without strength or without life is dropped. With reduced flashing a large
    /// effect that lights a large area at once and is shorter than <see cref="FlashTuning.MinLargeLife"/>
    /// plays over that long.
    /// </summary>
    public void AddEffect(in BgrEffect be)
    {
        if (be.strength == 0 || be.life == 0) return;
        if (be.life > 0f && be.life < FlashTuning.MinLargeLife && ReduceFlashing && FadeInOf(in be) == FadeIn.Whole)
        {
            var slow = be;
            slow.life = FlashTuning.MinLargeLife;
            Effect.Add(slow);
        }
        else Effect.Add(be);
    }

    /// <summary>True while the effect (or the record it was copied from) is among the live ones.</summary>
    public bool IsLive(in BgrEffect be) => IndexOfLive(be.serial) >= 0;

    /// <summary>
    /// The live record of an effect that was added, to read its phase or change it in place. The
    /// reference is good until the next effect is added or the next composition; an effect that was
    /// dropped or has retired has none.
    /// </summary>
    public ref BgrEffect Live(in BgrEffect be)
    {
        int i = IndexOfLive(be.serial);
        if (i < 0) throw new InvalidOperationException("the effect is not live: it was dropped or has retired");
        return ref CollectionsMarshal.AsSpan(Effect)[i];
    }

    int IndexOfLive(long serial)
    {
        var live = CollectionsMarshal.AsSpan(Effect);
        for (int i = 0; i < live.Length; i++) if (live[i].serial == serial) return i;
        return -1;
    }

    /// <summary>
    /// The background colour fades to <paramref name="c"/>: a second's pause, a second's fade, and a
    /// second more before the sequence ends. Fades started one after another overlap; none is cancelled.
    /// The fade starts at its fastest, or with reduced flashing eases in and out.
    /// </summary>
    public IEnumerator<Wait> SetBgrColorCoroutine(Rgba c)
    {
        for (int i = 0; i < fades.Count; i++)
            if (fades[i].Free) return fades[i].Begin(c);
        var f = new Fade(this);
        fades.Add(f);
        return f.Begin(c);
    }

    // the fades, each kept with its colour animation and begun again; fades overlap, so there are a
    // few, and one is taken again only once both its sequence and its animation are over
    readonly List<Fade> fades = new(4);
    Func<Rgba>? getBgr;
    Action<Rgba>? setBgr;

    sealed class Fade : KeptSequence
    {
        readonly BackgroundSystem bs;
        ColorTween? tween;
        Rgba target;

        public Fade(BackgroundSystem b) => bs = b;

        public bool Free => !Running && (tween == null || tween.Finished);

        public Fade Begin(Rgba c)
        {
            target = c;
            Restart();
            return this;
        }

        protected override bool Next()
        {
            switch (Step)
            {
                case 0:
                    Current = Wait.Seconds(1f);
                    Step = 1;
                    return true;
                case 1:
                {
                    var ease = bs.ReduceFlashing ? FlashTuning.BackgroundFade : Ease.OutQuad;
                    var a = bs.Scene.Animations;
                    if (tween == null)
                    {
                        var b = bs;
                        tween = a.Color(b.GameObject, b.getBgr ??= () => b.bgrColor, b.setBgr ??= v => b.bgrColor = v, target, 1f, ease);
                    }
                    else a.Restart(tween, target, 1f, ease);
                    Current = Wait.Seconds(1f);
                    Step = 2;
                    return true;
                }
                default:
                    return false;
            }
        }
    }

    /// <summary>Starts the fade of <see cref="SetBgrColorCoroutine"/> as a sequence of the background's own.</summary>
    public void FadeTo(Rgba color) => StartCoroutine(SetBgrColorCoroutine(color));

    // ------------------------------------------------------------------ lifecycle

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        settings = SettingsKeeper.Resolve(Scene);
        BlockObj = BackgroundTemplates.Block;
        BuildGrid();
        // the opening ring sweeps the whole screen once at start-up
        AddEffect(MakeEffect(BgrEffect.Type.Ring, new Rgba(0.8f, 0.8f, 0.8f, 1f), 0.8f, 42f, 4f, Vector2.Zero, 0));
    }

    void BuildGrid()
    {
        for (int x = 0; x < Columns; x++)
        {
            for (int y = 0; y < Rows; y++)
            {
                var index = new Vec2i(x, y);
                int slot = Slot(index);
                BlockColor[slot] = Rgba.White;
                var go = Scene.Instantiate(BlockObj, GameObject);
                if (go == null) continue;
                go.Position = new Vector3(BlockCenterPos(index), 0f);
                BlockSprite[slot] = go.Get<Sprite>();
            }
        }
    }

    public override void OnUpdate()
    {
        // with nothing drawing the frame the colours have no reader: only the spent effects go
        if (Scene.Drawn) CalcColor();
        else RetireEffects(Time);
        Scene.View.ClearColor = calm ? ShownBgr : bgrColor;

        // a click in the menus sends a ring out from under the pointer
        var input = Input;
        if (input.PointerPressed && GS != null && !GS.Gaming())
        {
            var p = Scene.View.ScreenToWorld(input.PointerPosition);
            bool ending = GS.state == GameSystem.State.Ending;
            var colour = ending ? Rgba.White : Rgba.Black;
            float strength = ending ? 0.8f : 0.18f;
            AddEffect(MakeEffect(BgrEffect.Type.Ring, colour, strength, 24f, 2f, new Vector2(p.X, p.Y), 0));
        }
    }

    /// <summary>Composes this frame's block colours at the scene's play time and gives them to the sprites.</summary>
    public void CalcColor() => CalcColor(Time);

    /// <summary>
    /// Composes the block colours at play time <paramref name="now"/>: every block starts from the
    /// background colour, every live effect pulls the blocks it covers towards its colour in the order
    /// the effects were added, effects past the end of their life are retired, and each block sprite
    /// gets its colour. With reduced flashing the effects are drawn fainter into targets the blocks
    /// then follow at a calm pace (see <see cref="Calm"/>). Allocates nothing.
    /// </summary>
    public void CalcColor(float now)
    {
        RetireEffects(now);
        if (ReduceFlashing)
        {
            ComposeCalm(now);
            ShowAll();
            // the blocks show the calm path's colours: the next plain composition starts afresh
            composedBgr = null;
            return;
        }

        calm = false;
        // Only the blocks an effect drew on since the last reset can differ from the background colour;
        // the others, and their sprites, already show it (unless that colour has changed).
        var bgr = bgrColor;
        bool all = composedBgr is not { } last || !SameBits(last, bgr);
        var reset = wasTouched.AsSpan();
        if (all)
        {
            BlockColor.AsSpan().Fill(bgr);
            reset.Fill(AllRows);
        }
        else
        {
            touched.CopyTo(reset);
            for (int x = 0; x < Columns; x++)
                for (int rows = reset[x]; rows != 0; rows &= rows - 1)
                    BlockColor[x * Rows + BitOperations.TrailingZeroCount(rows)] = bgr;
        }
        Array.Clear(touched);
        composedBgr = bgr;

        // the records are read in place; nothing adds an effect while they are drawn
        var live = CollectionsMarshal.AsSpan(Effect);
        for (int i = 0; i < live.Length; i++) Draw(in live[i]);

        if (all) ShowAll();
        else
        {
            // the blocks reset and the blocks drawn on
            for (int x = 0; x < Columns; x++)
                for (int rows = reset[x] | touched[x]; rows != 0; rows &= rows - 1)
                {
                    int slot = x * Rows + BitOperations.TrailingZeroCount(rows);
                    var s = BlockSprite[slot];
                    if (s != null) s.Color = BlockColor[slot];
                }
        }
    }

    /// <summary>Gives every block sprite its colour.</summary>
    void ShowAll()
    {
        for (int i = 0; i < BlockCount; i++)
        {
            var s = BlockSprite[i];
            if (s != null) s.Color = BlockColor[i];
        }
    }

    const int AllRows = (1 << Rows) - 1;

    // per column, a bit per row: the blocks an effect has drawn on since the last composition's reset
    // (outside the calm path these alone can differ from the background colour), and the blocks that
    // composition reset
    readonly int[] touched = new int[Columns];
    readonly int[] wasTouched = new int[Columns];
    // the background colour every block not touched shows; none before the first plain composition
    // and after the calm path's
    Rgba? composedBgr;

    static bool SameBits(Rgba a, Rgba b) =>
        Unsafe.As<Rgba, Vector128<int>>(ref a) == Unsafe.As<Rgba, Vector128<int>>(ref b);

    /// <summary>Notes that an effect drew on block (x, y).</summary>
    void Touch(int x, int y) => touched[x] |= 1 << y;

    /// <summary>
    /// Gives every effect its phase at play time <paramref name="now"/> and retires those past the
    /// end of their life into <see cref="DeleteList"/>, keeping the others in the order they were
    /// added. A phase of exactly 1 stays; a phase that is not a number (a life that is not a number)
    /// would never pass 1 and the effect, which draws nothing, would stay for good, so it goes too.
    /// </summary>
    void RetireEffects(float now)
    {
        DeleteList.Clear();
        var live = CollectionsMarshal.AsSpan(Effect);
        int kept = 0;
        for (int i = 0; i < live.Length; i++)
        {
            ref var e = ref live[i];
            e.phase = (now - e.startTime) / e.life;
            if (e.phase > 1f || float.IsNaN(e.phase)) DeleteList.Add(e);
            else live[kept++] = e;
        }
        if (kept < live.Length) Effect.RemoveRange(kept, live.Length - kept);
    }

    /// <summary>Pulls one block towards <paramref name="color"/> by <paramref name="stre"/> (clamped to 0..1); outside the grid nothing happens.</summary>
    public void SingleEffect(Vec2i index, Rgba color, float stre)
    {
        if (!InScreen(index)) return;
        Pull(Slot(index), new Vector4(color.R, color.G, color.B, color.A), stre);
    }

    // where the effects are drawn: the blocks' own colours, or the calm path's targets
    Span<Vector4> Colors => MemoryMarshal.Cast<Rgba, Vector4>(canvas.AsSpan());

    /// <summary>c ← c + (C − c) × clamp01(w). A weight that is not a number pulls nothing.</summary>
    void Pull(int slot, Vector4 c, float w)
    {
        if (!(w > 0f)) return;
        touched[slot / Rows] |= 1 << (slot % Rows);
        ref var v = ref Colors[slot];
        v = w >= 1f ? c : v + (c - v) * w;
    }

    /// <summary>0..1; a value that is not a number counts as 0.</summary>
    internal static float Clamp01(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;
}
