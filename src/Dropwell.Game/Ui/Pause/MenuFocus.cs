using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui.Pause;

/// <summary>
/// Keys and the pad in the menus: arrows, WASD, the D-pad or the stick move a visible focus between
/// the buttons that take presses now, by rows (up and down go to the nearest row and the button
/// nearest across in it; left and right stay in the row), and Enter, Space or A press the focused
/// button, or the screen's first button while no focus shows (the end screens' Retry, the title's
/// tap-anywhere). The focus shows once a key or pad is used and hides when the mouse is used; after
/// a key press leads to another screen, its first button takes the focus at once, or, on a screen
/// left before by a key press, the button that led away from it (back from Settings, the focus is on
/// Settings again). A screen left by its Back button starts from its first button next time. It
/// works on the pause screen too.
/// </summary>
public sealed class MenuFocus : Component
{
    /// <summary>Buttons whose centres differ by less than this (world units) lie in one row.</summary>
    public const float RowTolerance = 0.6f;

    /// <summary>The two outlines of the focus: dark outside, light inside, so it reads on any screen.</summary>
    public Line? outer, inner;
    public float margin = 0.35f;

    readonly List<Picture> candidates = new(16);
    Picture? focused;
    bool keyMode;
    bool visible;
    Vector2 lastPointer;
    bool stickLatched;
    WidgetRect shownRect = WidgetRect.Empty;
    GameSystem? GS;
    InputClaim? claim;
    // per state: the button whose key press led away from its screen
    readonly Picture?[] ledAway = new Picture?[Enum.GetValues<GameSystem.State>().Length];
    // the screen now up, and the button that led away from it last time until it takes presses
    // (its screen's buttons fade in together, but not all reach the point of taking presses at once)
    GameSystem.State seenState = GameSystem.State.None;
    Picture? waiting;
    float waited;

    public Picture? Focused => visible ? focused : null;

    public override void OnStart()
    {
        lastPointer = Input.PointerPosition;
        GS = Find<GameSystem>();
        claim = Find<InputClaim>();
        Show(null);
    }

    public override void OnUpdate() => Tick();

    public override void OnPausedUpdate() => Tick();

    void Tick()
    {
        var input = Input;
        // the mouse takes over: the focus hides until a key or pad is used again
        if (input.PointerPressed || input.PointerPosition != lastPointer) keyMode = false;
        lastPointer = input.PointerPosition;

        Collect(out var fullWindow);
        Remember();
        bool valid = focused != null && candidates.Contains(focused);
        if (!valid) focused = keyMode && waiting == null ? First() : null;

        // a screen waiting for a key to bind has the keys: they neither move the focus nor press
        bool taken = claim != null && claim.Taken;
        var dir = Direction(input);
        if (taken) dir = Vector2.Zero;
        if (dir != Vector2.Zero && candidates.Count > 0)
        {
            waiting = null;
            if (!keyMode || focused == null) focused = First();
            else focused = Neighbour(focused, dir) ?? focused;
            keyMode = true;
        }
        visible = keyMode && focused != null;

        if (!taken && Actions.Confirm(input))
        {
            var target = visible ? focused : First() ?? fullWindow;
            if (target != null)
            {
                keyMode = true;
                var before = GS != null ? GS.state : GameSystem.State.None;
                target.Press();
                if (GS != null && GS.state != before) LedAway(before, target);
            }
        }
        Show(visible ? focused : null);
    }

    /// <summary>
    /// On a screen just come to: the button that led away from it last time takes the focus once it
    /// takes presses, if a key led here; one that does not within a state change's time (it is locked
    /// now) gives the screen back its first button.
    /// </summary>
    void Remember()
    {
        var state = GS != null ? GS.state : GameSystem.State.None;
        if (state != seenState)
        {
            seenState = state;
            waiting = (uint)state < (uint)ledAway.Length ? ledAway[(int)state] : null;
            waited = 0f;
        }
        if (waiting == null) return;
        if (candidates.Contains(waiting))
        {
            if (keyMode) focused = waiting;
            waiting = null;
        }
        else if ((waited += Scene.FrameDelta) > (GS != null ? GS.stateChangeTime : 0f)) waiting = null;
    }

    /// <summary>A key press on <paramref name="p"/> left the screen of <paramref name="state"/>: it takes the focus
    /// when that screen comes back, unless it was the way back (or a run's, whose pause screen always starts afresh).</summary>
    void LedAway(GameSystem.State state, Picture p)
    {
        if ((uint)state >= (uint)ledAway.Length || GameSystem.IsPlaying(state)) return;
        bool back = p.GameObject.Get<UIButton>() is { isReturn: true };
        ledAway[(int)state] = back || p.FullWindow ? null : p;
    }

    /// <summary>The pictures that take presses now, and a tap-anywhere one (never ringed).</summary>
    void Collect(out Picture? fullWindow)
    {
        candidates.Clear();
        fullWindow = null;
        var list = Scene.Registry<Picture>();
        for (int i = 0; i < list.Count; i++)
        {
            var p = (Picture?)list[i];
            if (p == null || !p.IsAlive || !p.AcceptsClicks || !p.Focusable) continue;
            if (p.FullWindow) { fullWindow ??= p; continue; }
            candidates.Add(p);
        }
    }

    /// <summary>This frame's step: a direction key or D-pad press, or the stick pushed past its step.</summary>
    Vector2 Direction(InputSnapshot input)
    {
        var d = Actions.NavPressed(input);
        var s = input.PadConnected ? input.PadStick : Vector2.Zero;
        if (!float.IsFinite(s.X) || !float.IsFinite(s.Y)) s = Vector2.Zero;
        float len = s.Length();
        if (stickLatched)
        {
            if (len < ComfortTuning.PadMenuRelease) stickLatched = false;
        }
        else if (len >= ComfortTuning.PadMenuPush)
        {
            stickLatched = true;
            if (d == Vector2.Zero)
                d = MathF.Abs(s.X) > MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0) : new Vector2(0, MathF.Sign(s.Y));
        }
        return d;
    }

    static Vector2 Centre(Picture p)
    {
        var b = p.Bounds();
        if (!b.IsEmpty) return b.Centre;
        var w = p.GameObject.Position;
        return new Vector2(w.X, w.Y);
    }

    /// <summary>The screen's first button: the top row's leftmost, a Back button only if there is nothing else.</summary>
    Picture? First()
    {
        Picture? best = null;
        Vector2 bc = default;
        bool bestBack = true;
        for (int i = 0; i < candidates.Count; i++)
        {
            var p = candidates[i];
            var c = Centre(p);
            bool back = p.GameObject.Get<UIButton>() is { isReturn: true };
            bool better = best == null
                || (bestBack && !back)
                || (bestBack == back && (c.Y > bc.Y + RowTolerance || (MathF.Abs(c.Y - bc.Y) <= RowTolerance && c.X < bc.X)));
            if (!better) continue;
            best = p; bc = c; bestBack = back;
        }
        return best;
    }

    /// <summary>The button a step in <paramref name="dir"/> leads to from <paramref name="from"/>, or null at the edge.</summary>
    public Picture? Neighbour(Picture from, Vector2 dir)
    {
        var c0 = Centre(from);
        bool vertical = dir.Y != 0;
        Picture? best = null;
        float bestAlong = float.MaxValue, bestAcross = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var p = candidates[i];
            if (p == from) continue;
            var v = Centre(p) - c0;
            float along = Vector2.Dot(v, dir);
            float across = vertical ? MathF.Abs(v.X) : MathF.Abs(v.Y);
            if (along <= RowTolerance) continue;
            if (!vertical && across > RowTolerance) continue;   // left and right stay in the row
            bool better;
            if (vertical)
                // the nearest row first, then the button nearest across in it
                better = along < bestAlong - RowTolerance || (along <= bestAlong + RowTolerance && across < bestAcross);
            else better = along < bestAlong;
            if (!better) continue;
            best = p; bestAlong = along; bestAcross = across;
        }
        return best;
    }

    void Show(Picture? p)
    {
        var r = p != null ? p.Bounds() : WidgetRect.Empty;
        if (p != null && !r.IsEmpty && p.HitMargin > 0)
            r = new WidgetRect(r.XMin + p.HitMargin, r.YMin + p.HitMargin, r.XMax - p.HitMargin, r.YMax - p.HitMargin);
        bool on = p != null && !r.IsEmpty;
        if (outer != null) outer.Visible = on;
        if (inner != null) inner.Visible = on;
        if (!on || Same(r, shownRect)) return;
        shownRect = r;
        Outline(outer, r, margin);
        Outline(inner, r, margin);
    }

    static bool Same(WidgetRect a, WidgetRect b) =>
        a.XMin == b.XMin && a.XMax == b.XMax && a.YMin == b.YMin && a.YMax == b.YMax;

    static void Outline(Line? line, WidgetRect r, float m)
    {
        if (line == null) return;
        var pts = line.Points;
        pts.Clear();
        pts.Add(new Vector2(r.XMin - m, r.YMin - m));
        pts.Add(new Vector2(r.XMax + m, r.YMin - m));
        pts.Add(new Vector2(r.XMax + m, r.YMax + m));
        pts.Add(new Vector2(r.XMin - m, r.YMax + m));
    }

    /// <summary>Builds the focus and its outlines into the scene.</summary>
    public static MenuFocus Build(Scene scene, Rgba dark, Rgba light, int order)
    {
        var go = scene.Create("MenuFocus");
        var f = go.Add<MenuFocus>();
        f.outer = Ring(scene, go, "Outer", dark, 0.22f, order);
        f.inner = Ring(scene, go, "Inner", light, 0.09f, order + 1);
        return f;
    }

    static Line Ring(Scene scene, GameObject parent, string name, Rgba color, float width, int order)
    {
        var line = scene.Create(parent.Name + name, default, parent).Add<Line>();
        line.Loop = true;
        line.Width = width;
        line.Color = color;
        line.Order = order;
        line.Visible = false;
        return line;
    }
}
