using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ghosts;

/// <summary>
/// The best run's ghost: while a level runs, the drop of the run that set its best (its kept path) is
/// drawn where that run's drop was at the same game time, a faint head without a tail in the player's
/// colour; where that run ended a ring widens and fades. It is drawn only: it has no collider, draws no
/// random number, plays no sound and writes no log line, so a run plays the same with it or without.
/// The path is chosen as the level starts; the "Ghost" setting off, or a path of another version of the
/// game's play, shows none (the latter says so once, in a line low in the field).
/// </summary>
public sealed class BestRunGhost : Component
{
    public Sprite? drop;
    public Sprite? mark;
    public Label? note;

    GameSystem? gs;
    IRunPaths? paths;
    GameSettings? settings;
    RunPath? path;
    int cursor;
    bool inRun;
    float dropAlpha, markAge = float.PositiveInfinity, noteLeft;
    // the levels whose other-version line has been shown this session, by their slot
    readonly bool[] told = new bool[2 + ProgressRules.MemoryLevelCount];

    /// <summary>The path the ghost follows in this run, or null.</summary>
    public RunPath? Path => path;

    /// <summary>True while the ghost's drop is drawn.</summary>
    public bool Showing => drop != null && drop.Visible && dropAlpha > 0f;

    /// <summary>True while the ring where the best run ended is drawn.</summary>
    public bool Marking => mark != null && mark.Visible;

    public override void OnStart()
    {
        gs = Find<GameSystem>();
        paths = Scene.GetService<IRunPaths>();
        settings = SettingsKeeper.Resolve(Scene);
        Hide();
        if (note != null) note.Visible = false;
    }

    public override void OnLateUpdate()
    {
        if (gs == null) return;
        float d = DeltaTime;
        bool playing = gs.Gaming();
        if (playing && !inRun) Begin();
        inRun = playing;
        Note(d);
        if (path == null) return;

        if (playing)
        {
            float t = gs.gameTime;
            if (t < path.EndTime)
            {
                var p = path.At(t, ref cursor);
                dropAlpha = GhostTuning.DropAlpha;
                Place(drop, p, dropAlpha, 1f);
            }
            else if (float.IsPositiveInfinity(markAge))
            {
                // the best run ended here: its drop goes, its mark starts
                markAge = 0f;
                dropAlpha = 0f;
                if (drop != null) drop.Visible = false;
            }
        }
        else if (dropAlpha > 0f)
        {
            dropAlpha = MathF.Max(0f, dropAlpha - GhostTuning.DropAlpha * d / GhostTuning.FadeOut);
            if (drop != null)
            {
                drop.Color = GhostTuning.Color.WithAlpha(dropAlpha);
                drop.Visible = dropAlpha > 0f;
            }
        }

        if (markAge < GhostTuning.MarkSeconds)
        {
            float k = markAge / GhostTuning.MarkSeconds;
            Place(mark, path.EndAt, GhostTuning.MarkAlpha * (1f - k) * (1f - k), 1f + (GhostTuning.MarkGrowth - 1f) * k);
            markAge += d;
        }
        else if (mark != null) mark.Visible = false;
    }

    /// <summary>A level starts: its kept path, when the setting is on and the path is of this version.</summary>
    void Begin()
    {
        Hide();
        path = null;
        cursor = 0;
        markAge = float.PositiveInfinity;
        var kept = paths?.Best(gs!.state, gs.memoryLevelIndex);
        if (kept == null || settings == null || !settings.Ghost) return;
        if (kept.Simulation != paths!.Simulation)
        {
            int slot = gs!.state == GameSystem.State.MemoryLevel ? 1 + gs.memoryLevelIndex : gs.state == GameSystem.State.HardLevel ? 1 : 0;
            if ((uint)slot < (uint)told.Length && !told[slot])
            {
                told[slot] = true;
                noteLeft = GhostTuning.NoteSeconds;
            }
            return;
        }
        path = kept;
    }

    void Note(float d)
    {
        if (note == null) return;
        if (noteLeft <= 0f)
        {
            note.Visible = false;
            return;
        }
        noteLeft -= d;
        // gone with the level, and faded over its last second
        if (!inRun) noteLeft = 0f;
        note.Visible = noteLeft > 0f;
        note.Color = UiTuning.Ink.WithAlpha(Math.Clamp(noteLeft, 0f, 1f));
    }

    void Hide()
    {
        dropAlpha = 0f;
        if (drop != null) drop.Visible = false;
        if (mark != null) mark.Visible = false;
    }

    static void Place(Sprite? s, Vector2 at, float alpha, float scale)
    {
        if (s == null) return;
        s.Visible = alpha > 0f;
        s.Color = GhostTuning.Color.WithAlpha(alpha);
        s.GameObject.Position = new Vector3(at, 0f);
        s.GameObject.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>The ghost's objects, made last in the scene so nothing made before them changes.</summary>
    public static BestRunGhost Build(Scene scene)
    {
        var ghost = scene.Create("BestRunGhost").Add<BestRunGhost>();
        ghost.GameObject.Add<PathRecorder>();

        var drop = scene.Create("BestRunGhostDrop").Add<Sprite>();
        drop.Shape = Shape.Circle;
        drop.Size = new Vector2(GhostTuning.DropSize, GhostTuning.DropSize);
        drop.Order = GhostTuning.Order;
        drop.Color = Rgba.Clear;
        ghost.drop = drop;

        var mark = scene.Create("BestRunGhostEnd").Add<Sprite>();
        mark.Shape = Shape.Ring;
        mark.Size = new Vector2(GhostTuning.DropSize, GhostTuning.DropSize);
        mark.Thickness = GhostTuning.MarkThickness;
        mark.Order = GhostTuning.Order;
        mark.Color = Rgba.Clear;
        ghost.mark = mark;

        var note = scene.Create("BestRunGhostNote", new Vector3(0f, GhostTuning.NoteY, 0f)).Add<Label>();
        note.Size = GhostTuning.NoteSize;
        note.Text = GhostTuning.OtherVersionLine;
        note.Order = UiTuning.FieldTextOrder;
        note.Color = Rgba.Clear;
        ghost.note = note;
        return ghost;
    }
}
