/*
 * Drives the game to each screen in its wordiest form and tests the rectangles of what is drawn
 * against one another. Cases crosses the names in Screens with both text sizes and the window
 * shapes; the test builds a host for each case, sets the window, runs the screen's action, and
 * lets Shown turn the visible labels and sprites into boxes in world units. The actions also
 * assert that the long words really came up, so a case cannot pass on a shorter screen. A second
 * test steps a few screens with large text and counts what their frames allocate.
 */
using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Engine.Prefs;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;
using Dropwell.Game.Ui;
using Dropwell.Game.Ui.Settings;
using Dropwell.Tests.Support;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Tests.Ui;

/// <summary>
/// Every screen, with normal and with large text and the words that make it longest (the player's own
/// keys, a best's speed, the binding's prompts and refusals), on a 16:9, a 4:3 and a tall window: no two words
/// shown overlap, no word runs out of its box or half over another box (the on-screen joystick and rewind
/// button count as boxes), no two boxes overlap, and nothing leaves the window. The words' boxes come from the stroke font's own metrics, as drawn.
/// </summary>
public sealed class TextLayoutTests
{
    /// <summary>
    /// Refuses every watch with the longest message. Has answers false throughout, yet a click on a
    /// watch button must still reach Watch, as the score screens assert.
    /// </summary>
    sealed class Library : IReplayLibrary
    {
        public bool Has(State level, int memoryLevel, float result) => false;
        public void Watch(State level, int memoryLevel, float result) { Message = Refusal; MessageCount++; }
        public string Message { get; private set; } = "";
        public int MessageCount { get; private set; }
        // the longest line the host says
        public const string Refusal = "That run cannot be watched: this version of the game does not keep it.";
    }

    sealed class Watched : IReplayView { public int Speed => 2; }

    /// <summary>
    /// Cases passes an index into this array, so the test's window argument of 2 means the tall
    /// window.
    /// </summary>
    static readonly (int W, int H)[] Windows = { (1280, 720), (1024, 768), (720, 1280) };

    /// <summary>Each screen as a player can find it, with the words that make it longest.</summary>
    static readonly Dictionary<string, Action<TestHost>> Screens = new()
    {
        ["title"] = h => h.Run(1f),
        ["menu, memory locked"] = h => h.Show(State.Menu),
        ["arcade, hard locked"] = h => h.Show(State.Arcade),
        ["high scores, five digits set slowed, a refused watch"] = h =>
        {
            // Unlocks, scores and speeds are all stored before the screen is shown, so the screen
            // finds them when it opens. A stored speed below 100 marks a best as set slowed, which
            // adds words beside the score.
            Unlocked(h);
            h.Prefs.SetFloat("EasyHighScore", 8888f);
            h.Prefs.SetFloat("HardHighScore", 98765f);
            h.Prefs.SetInt("EasyHighScoreSpeed", 70);
            h.Prefs.SetInt("HardHighScoreSpeed", 50);
            h.Show(State.ArcadeHighScores);
            h.Click("HighScoreEasyWatch");
            h.Run(0.5f);
            // The label breaks the message over lines to fit, so the breaks are turned back into
            // spaces before comparing.
            Assert.Equal(Library.Refusal, h.Obj("HighScoresReplayMessage").Get<Label>()!.Text.Replace('\n', ' '));
        },
        ["memory, worn levels"] = h =>
        {
            Unlocked(h);
            // Levels 1 to 3 count as beaten and show no wear. The next three show its different
            // forms: 99 gives "worn 99", 100 gives "worn down" and 40 gives "worn 40".
            for (int i = 1; i <= 3; i++) h.Prefs.SetFloat("MemoryFastestFinish" + i, 60f + i);
            h.Prefs.SetFloat("MemoryLevelTotalDamage4", 99f);
            h.Prefs.SetFloat("MemoryLevelTotalDamage5", 100f);
            h.Prefs.SetFloat("MemoryLevelTotalDamage6", 40f);
            h.Show(State.Memory);
        },
        ["fastest finishes set slowed, a refused watch"] = h =>
        {
            Unlocked(h);
            // Each of the levels 1 to 7 gets a long time and a slowed speed, so every row is at
            // its widest when the last one is clicked.
            for (int i = 1; i <= 7; i++)
            {
                h.Prefs.SetFloat("MemoryFastestFinish" + i, 888.88f);
                h.Prefs.SetInt("MemoryFastestFinishSpeed" + i, 70);
            }
            h.Show(State.MemoryFastestFinishes);
            h.Click("FastestWatch7");
            h.Run(0.5f);
            Assert.Equal(Library.Refusal, h.Obj("FastestReplayMessage").Get<Label>()!.Text.Replace('\n', ' '));
        },
        ["settings"] = h => h.Show(State.Settings),
        ["settings, the switches flipped"] = h =>
        {
            // Changes the settings the scene itself uses, before the screen opens, so the switches
            // are drawn flipped from the start.
            var s = SettingsKeeper.Resolve(h.Scene);
            s.ReduceFlashing = true;
            s.Ghost = false;
            h.Show(State.Settings);
            Assert.Equal("off", h.Obj("SettingsGhostValue").Get<Label>()!.Text);
        },
        ["controls, every own key and button bound"] = h => { OwnLongest(h); h.Show(State.Controls); },
        ["controls waiting for a key, a key refused"] = h =>
        {
            h.Show(State.Controls);
            h.Click("ControlsConfirmKey");
            h.Step();
            h.Press(Key.Space);
            // A refused key does not end the wait: the button still prompts for a key while the
            // line gives the reason, so both texts are up together.
            Assert.Equal(ControlsBinder.PressKey, h.Obj("ControlsConfirmKeyText").Get<Label>()!.Text);
            Assert.StartsWith("Space is kept for", h.Obj("ControlsLineText").Get<Label>()!.Text);
        },
        ["controls waiting for a pad button"] = h =>
        {
            OwnLongest(h);
            h.Show(State.Controls);
            h.Click("ControlsConfirmPad");
            h.Step();
            Assert.Equal(ControlsBinder.PressButton, h.Obj("ControlsConfirmPadText").Get<Label>()!.Text);
        },
        ["staff"] = h => h.Show(State.Staff),
        ["end of an easy run, record set slowed and unlock"] = h =>
        {
            h.Prefs.SetInt("EasyHighScoreSpeed", 70);
            // The speed is stored first because Ending fills in the scores and shows the screen at
            // once; whatever is set after it would come too late.
            Ending(h, State.EasyLevel, 0, 88888f, 888f, g => { g.newRecord = true; g.hardUnlocking = true; });
        },
        ["end of a hard run, memory unlocked"] = h => Ending(h, State.HardLevel, 0, 88888f, 888f, g => { g.newRecord = true; g.memoryUnlocking = true; }),
        ["end of a lost boss attempt"] = h =>
        {
            h.Prefs.SetFloat("MemoryFastestFinish3", 888.88f);
            h.Prefs.SetFloat("MemoryLevelTotalDamage3", 100f);
            // No flag is set, as for a run without a record or an unlock. A total of 100 on level
            // 3 gives the longer wear line, the one that names the next level as open.
            Ending(h, State.MemoryLevel, 3, 88f, 888f, _ => { });
        },
        ["boss beaten slowed, new fastest finish"] = h =>
        {
            Unlocked(h);
            // The speed is chosen before the level is entered, so the whole fight counts as slowed
            // and the win screen has to say so.
            SettingsKeeper.Resolve(h.Scene).GameSpeed = 70;
            h.EnterState(State.MemoryLevel, 3);
            h.Run(0.5f);
            h.GS.gameTime = 888f;
            // A blow of the boss's full health wins at once. The clock was set just before it, so
            // the finish is written with a long time.
            h.GS.DamageBoss(h.GS.maxBossHealth);
            Assert.True(h.WaitFor(State.MemoryWinning));
            h.Run(3f);
            Assert.Equal("at 70 %", h.Obj("WinningSpeed").Get<Label>()!.Text);
        },
        ["boss level: a split's gap under the time, no ghost of another version"] = h =>
        {
            Unlocked(h);
            h.Prefs.SetFloat("MemoryFastestFinish1", 88.88f);
            h.Prefs.SetFloat("MemorySplit75Level1", 8.88f);
            // The kept path carries Simulation 1 and a single point. With it on the shelf the
            // level must show its note in place of a ghost, and the shelf has to be in the scene
            // before the level is entered.
            var old = new Dropwell.Game.Ghosts.RunPathShelf(2);
            old.Keep(new Dropwell.Game.Ghosts.RunPath { Level = State.MemoryLevel, MemoryLevel = 1, Simulation = 1, Times = [0f], Xs = [0f], Ys = [0f], Count = 1 });
            h.Scene.SetService<Dropwell.Game.Ghosts.IRunPaths>(old);
            h.EnterState(State.MemoryLevel, 1);
            // The clock is set before the blow, because the gap is taken when the split is
            // crossed: 888.8 less the stored 8.88 is 879.92, shown as "+879.9 s".
            h.GS.gameTime = 888.8f;
            h.GS.DamageBoss(25f);
            h.Run(0.5f);
            Assert.Equal("+879.9 s", h.Obj("SplitText").Get<Label>()!.Text);
            Assert.True(h.Obj("BestRunGhostNote").Get<Label>()!.Visible);
        },
        ["first easy run: help, score and time"] = h => { h.EnterState(State.EasyLevel); h.Run(2.5f); },
        ["pause over the first easy run"] = h => { h.EnterState(State.EasyLevel); h.Run(2f); h.Press(Key.Escape); h.Run(0.5f); },
        ["first easy run, own keys bound"] = h => { OwnLongest(h); h.EnterState(State.EasyLevel); h.Run(2.5f); },
        ["first easy run by the pad, own buttons bound"] = h => { OwnLongest(h); h.Input.PadConnected = true; h.EnterState(State.EasyLevel); h.Run(0.2f); Tap(h, PadButton.X); h.Run(2f); },
        ["pause with own keys bound"] = h => { OwnLongest(h); h.EnterState(State.EasyLevel); h.Run(2f); h.Press(Key.Escape); h.Run(0.5f); },
        ["pause by the pad, own buttons bound"] = h =>
        {
            OwnLongest(h);
            h.Input.PadConnected = true;
            h.EnterState(State.EasyLevel);
            h.Run(2f);
            Tap(h, PadButton.Start);
            h.Run(0.5f);
            // Makes sure the hint speaks of pad buttons; with the keyboard's words on screen the
            // case would measure the wrong text.
            Assert.True(h.Obj("PauseHintText").Get<ControlsText>()!.ShowsPad);
        },
        ["boss level"] = h => { Unlocked(h); h.EnterState(State.MemoryLevel, 3); h.Run(2f); },
        ["a run watched again"] = h => { h.Scene.SetService<IReplayView>(new Watched()); h.EnterState(State.HardLevel); h.Run(2f); },
    };

    /// <summary>A key and a pad button of the player's own for every action, with the longest names there are.</summary>
    static void OwnLongest(TestHost h)
    {
        // Binds through the settings of the scene, so call this before entering the screen whose
        // words should name the keys.
        var s = SettingsKeeper.Resolve(h.Scene);
        Key[] keys = { Key.LeftControl, Key.Back, Key.RightShift, Key.RightControl, Key.LeftShift, Key.OemQuestion, Key.Y, Key.OemOpenBrackets };
        // every pad button that can be one's own: one action goes without
        PadButton[] pads = { PadButton.LeftTrigger, PadButton.RightTrigger, PadButton.X, PadButton.Y, PadButton.RightStick, PadButton.Back, PadButton.LeftStick };
        // The place in the array is the number of the action, so reordering InputAction gives the
        // names to other actions. Each binding is asserted, because a refused one would leave a
        // shorter name on the screen unnoticed.
        for (int a = 0; a < keys.Length; a++) Assert.True(s.BindKey((InputAction)a, keys[a], out _));
        for (int a = 0; a < pads.Length; a++) Assert.True(s.BindPad((InputAction)a, pads[a], out _));
    }

    /// <summary>
    /// Down for one frame only. The release is set after the step, so the game sees it in the next
    /// frame the caller runs.
    /// </summary>
    static void Tap(TestHost h, PadButton b)
    {
        h.Input.SetPad(b, true, true);
        h.Step();
        h.Input.SetPad(b, false, false);
    }

    static void Unlocked(TestHost h)
    {
        h.Prefs.SetInt("HardUnlocked", 1);
        h.Prefs.SetInt("MemoryUnlocked", 1);
    }

    /// <summary>
    /// Puts the game in the state a finished run would leave, without playing one. The fields and
    /// flags must be set before Show, since entering the end screen is what turns them into words.
    /// </summary>
    static void Ending(TestHost h, State level, int memoryLevel, float score, float time, Action<GameSystem> flags)
    {
        var g = h.GS;
        g.lastGameState = level;
        g.memoryLevelIndex = memoryLevel;
        g.score = score;
        g.gameTime = time;
        h.Prefs.SetFloat("EasyHighScore", 88888f);
        h.Prefs.SetFloat("HardHighScore", 88888f);
        flags(g);
        h.Show(State.Ending);
    }

    /// <summary>
    /// Gives six cases for each screen. Only the name and the index travel as test data, and the
    /// action is looked up in the test, so a failing case is reported by its screen's name.
    /// </summary>
    public static TheoryData<string, bool, int> Cases()
    {
        var d = new TheoryData<string, bool, int>();
        foreach (var s in Screens.Keys)
            for (int w = 0; w < Windows.Length; w++)
            {
                d.Add(s, false, w);
                d.Add(s, true, w);
            }
        return d;
    }

    readonly record struct Box(string Name, Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// The comparisons are strict, so boxes that only touch do not overlap: one ending at x = 1
        /// and one starting there are apart.
        /// </summary>
        public bool Overlaps(Box o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
        /// <summary>
        /// Edges may coincide here, so a box flush with the window's edge is still inside it, and
        /// equal boxes lie inside each other.
        /// </summary>
        public bool Inside(Box o) => Min.X >= o.Min.X && Max.X <= o.Max.X && Min.Y >= o.Min.Y && Max.Y <= o.Max.Y;
        public override string ToString() => $"{Name} [{Min.X:0.##}, {Min.Y:0.##} .. {Max.X:0.##}, {Max.Y:0.##}]";
    }

    /// <summary>The words and the boxes the window shows now (faded in past a tenth).</summary>
    static (List<Box> Words, List<Box> Boxes) Shown(TestHost h)
    {
        var words = new List<Box>();
        foreach (var l in h.Scene.FindAll<Label>())
        {
            // The search covers the whole scene, where the labels of other screens live on, faded
            // out; without the test on alpha they would count as overlapping words.
            if (!l.Visible || l.Color.A < 0.1f || l.Chars.Length == 0 || !l.IsAlive) continue;
            var p = l.GameObject.Position;
            // The bounds need the size as drawn, so the label's own size is multiplied by the
            // scale of its object in the world.
            float size = l.Size * l.GameObject.WorldScale.Y;
            var (min, max) = StrokeFont.Bounds(l.Chars, new Vector2(p.X, p.Y), size, l.Align, l.Weight);
            // Line breaks become slashes, so each fault stays on one line of the failure message.
            words.Add(new Box(l.GameObject.Name + " \"" + l.Text.Replace("\n", "/") + "\"", min, max));
        }
        var boxes = new List<Box>();
        foreach (var s in h.Scene.FindAll<Sprite>())
        {
            // the screens' boxes, and the on-screen joystick and rewind button that words must keep clear of too
            bool control = s.Order >= DrawOrder.Controls && s.Order < DrawOrder.Ui && s.Shape is Shape.Circle or Shape.Ring;
            // Rounded boxes count at any order, circles and rings only from DrawOrder.Controls up
            // to but not including DrawOrder.Ui. Other shapes are passed over, and a round control
            // is measured by the square around it.
            if (!(s.Shape == Shape.RoundedBox || control) || !s.Visible || s.Color.A < 0.1f || !s.IsAlive) continue;
            var p = s.GameObject.Position;
            var sc = s.GameObject.WorldScale;
            // The scale is taken without its sign, because a mirrored sprite would otherwise swap
            // its corners: a width of 4 at scale -1 still reaches 2 to each side.
            var half = new Vector2(s.Size.X * MathF.Abs(sc.X), s.Size.Y * MathF.Abs(sc.Y)) / 2f;
            boxes.Add(new Box(s.GameObject.Name, new Vector2(p.X, p.Y) - half, new Vector2(p.X, p.Y) + half));
        }
        return (words, boxes);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_keeps_its_words_apart_and_on_the_window(string screen, bool large, int window)
    {
        var store = new MemoryPreferenceStore();
        new GameSettings(store) { LargeText = large };
        var h = TestHost.Game();
        h.Scene.SetService(new GameSettings(store));
        h.Scene.SetService<IReplayLibrary>(new Library());
        var (w, ht) = Windows[window];
        // The window gets its shape before the screen's action runs, so the layout is made for it.
        // Clicks in the actions go through the view's own mapping to the screen and land on their
        // widgets at any shape.
        h.Scene.View.ScreenWidth = w;
        h.Scene.View.ScreenHeight = ht;
        Screens[screen](h);

        var (words, boxes) = Shown(h);
        // Without a single word shown, the checks below would pass for nothing.
        Assert.NotEmpty(words);
        var v = h.Scene.View;
        // The view is taken as centred on the world's origin, so its edges lie half a width and
        // half a height to each side.
        var edge = new Box("window", new Vector2(-v.HalfWidth, -v.HalfHeight), new Vector2(v.HalfWidth, v.HalfHeight));
        var faults = new List<string>();
        foreach (var b in words.Concat(boxes))
            if (!b.Inside(edge)) faults.Add(b + " leaves the window");
        for (int i = 0; i < words.Count; i++)
        {
            for (int k = i + 1; k < words.Count; k++)
                if (words[i].Overlaps(words[k])) faults.Add(words[i] + " overlaps " + words[k]);
            // A word may lie wholly in a box, as on a button, or wholly outside it; only crossing
            // the edge is a fault.
            foreach (var b in boxes)
                if (words[i].Overlaps(b) && !words[i].Inside(b)) faults.Add(words[i] + " runs over the box " + b);
        }
        // Each pair is met once, since k starts after i. Boxes may be nested either way round,
        // such as a button on a panel, but not cross.
        for (int i = 0; i < boxes.Count; i++)
            for (int k = i + 1; k < boxes.Count; k++)
                if (boxes[i].Overlaps(boxes[k]) && !boxes[i].Inside(boxes[k]) && !boxes[k].Inside(boxes[i]))
                    faults.Add(boxes[i] + " overlaps " + boxes[k]);
        // The faults are gathered and reported together, so one run shows everything that is wrong
        // with a screen.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(State.Settings)]
    [InlineData(State.Memory)]
    [InlineData(State.ArcadeHighScores)]
    [InlineData(State.Title)]
    public void Frames_with_large_text_allocate_nothing(State screen)
    {
        var store = new MemoryPreferenceStore();
        new GameSettings(store) { LargeText = true };
        var h = TestHost.Game();
        h.Scene.SetService(new GameSettings(store));
        Unlocked(h);
        // A score and some wear give the screens real numbers to write, so their text is part of
        // what is measured.
        h.Prefs.SetFloat("EasyHighScore", 88888f);
        h.Prefs.SetFloat("MemoryLevelTotalDamage2", 40f);
        h.Show(screen);
        // The first second takes the entry of the screen and the fades out of the measurement;
        // only the 30 steps that follow must allocate nothing.
        h.Run(1f);
        Assert.Equal(0, Allocation.Fewest(() => h.Steps(30)));
    }
}
