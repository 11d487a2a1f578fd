using System.Numerics;
using Dropwell.Engine.Core;

namespace Dropwell.Game.Shared;

/// <summary>Look and layout of the screens. Each value says why it was chosen.</summary>
public static class UiTuning
{
    /// <summary>Text on the white and grey grid: the player's own dark grey, soft but always legible.</summary>
    public static readonly Rgba Ink = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>Text on the black winning screen: near white, a touch under pure white so it does not glare.</summary>
    public static readonly Rgba InkOnDark = new(0.93f, 0.93f, 0.93f, 1f);

    /// <summary>Fill of primary buttons: the game's own deep teal, the one colour on the menus that says "go".</summary>
    public static readonly Rgba Accent = StandardColors.COLORBLUE;

    /// <summary>Text on an accent button: white for contrast on the dark teal.</summary>
    public static readonly Rgba OnAccent = Rgba.White;

    /// <summary>Fill of secondary buttons: a light grey a step darker than the idle grid so the box still shows.</summary>
    public static readonly Rgba Secondary = new(0.84f, 0.84f, 0.84f, 1f);

    /// <summary>
    /// "Large text" makes every word this many times its size: a step a player with weak sight feels at
    /// once, and still one that lets every screen keep its words on one 16:9, 4:3 or tall window without
    /// scrolling. The boxes grow by the words' growth, keeping their air, and the screens are laid out
    /// again around them (the values named Large below, and each screen's own).
    /// </summary>
    public const float LargeTextScale = 1.4f;

    /// <summary>Margin every word and box keeps from the window's edges.</summary>
    public const float ScreenMargin = 0.3f;

    /// <summary>Corner radius of every box: rounded enough to look soft, small enough that a 1.6-high box keeps its sides.</summary>
    public const float Corner = 0.45f;

    /// <summary>Menu buttons: wide enough for "High scores" at the button text size, tall enough to hit with a thumb.</summary>
    public static readonly Vector2 ButtonSize = new(8.4f, 1.9f);
    /// <summary>With large text: "High scores" keeps a good unit either side; the height grows by the word's.</summary>
    public static readonly BySize<Vector2> ButtonBox = new(ButtonSize, new(10f, 2.2f));

    /// <summary>A menu button with a long word ("Fastest finishes"): two units wider so the word keeps its air.</summary>
    public static readonly Vector2 WideButtonSize = new(10.4f, 1.9f);
    public static readonly BySize<Vector2> WideButtonBox = new(WideButtonSize, new(13.2f, 2.2f));

    /// <summary>The seven rows of fastest finishes: the first a clear line under the heading, the last above the Back button.</summary>
    public const float ListTopY = 4.0f, ListSpacing = 1.35f;
    /// <summary>With large text the rows' words and Watch buttons are taller: the rows spread to keep air between them.</summary>
    public const float LargeListTopY = 4.6f, LargeListSpacing = 1.6f;

    /// <summary>Back/Menu buttons sit in a corner and are smaller: they are not what the screen is about.</summary>
    public static readonly Vector2 SmallButtonSize = new(5f, 1.6f);
    /// <summary>With large text: "Watch", the longest small word, keeps its air.</summary>
    public static readonly BySize<Vector2> SmallButtonBox = new(SmallButtonSize, new(6.2f, 1.85f));

    /// <summary>The Watch button under each high score: a clear line under the big number, well above Back.</summary>
    public const float WatchUnderScoreY = -3.6f;

    /// <summary>The mark of a best set below full speed: between a high score and its Watch button, and left of a row's finish.</summary>
    public const float SpeedUnderScoreY = -2.35f, SpeedBeforeFinishX = 0.95f;
    /// <summary>With large text the Watch button goes a little lower, leaving the mark its line under the taller
    /// number; on a row the captions start further left, leaving the mark its room before the finish.</summary>
    public const float LargeWatchUnderScoreY = -3.9f, LargeSpeedUnderScoreY = -2.45f, LargeSpeedBeforeFinishX = -0.3f,
        LargeFastestCaptionX = -8f;

    /// <summary>The boss-beaten screen with large text: the speed's mark under the taller time, "new fastest
    /// finish" a little lower under it.</summary>
    public const float LargeWinningSpeedY = 0.85f, LargeWinningRecordY = -0.3f;

    /// <summary>A split's gap under the time: green when the run is ahead of its best, red when behind; it stays this long.</summary>
    public static readonly Rgba SplitAhead = new(0.13f, 0.6f, 0.28f, 1f), SplitBehind = new(0.82f, 0.22f, 0.18f, 1f);
    public const float SplitSize = 0.45f, SplitSeconds = 3f, SplitUnderTime = 0.35f, SplitBesideTime = 0.8f;
    /// <summary>The beaten boss's splits: the split and this run's time right-aligned, the best's left-aligned beside them; the middle of the four lines.</summary>
    public static readonly float[] SplitColumnsX = { -2.4f, 0.9f, 1.9f };
    public static readonly BySize<float> SplitTableY = new(-2.35f, -2.95f);

    /// <summary>The Watch button of a fastest-finish row: right of the time, a row's height less a gap so the seven never touch.</summary>
    public const float WatchBesideFinishX = 7.6f;
    public static readonly Vector2 WatchRowButtonSize = new(3.6f, 1.1f);
    public static readonly BySize<Vector2> WatchRowButtonBox = new(WatchRowButtonSize, new(4.4f, 1.35f));
    public const float WatchRowText = 0.5f;

    /// <summary>Why a run cannot be watched: a quiet line between the records and the Back button.</summary>
    public const float ReplayMessageY = -5.6f;

    /// <summary>With large text the records fill the screen down to the Back button: the message goes beside
    /// Back, starting a letter's width right of it, and wraps within the narrowest window's width.</summary>
    public const float LargeReplayMessageX = -6.1f, LargeReplayMessageWidth = 19.6f;

    /// <summary>The square "−" and "+" of the volume rows.</summary>
    public static readonly Vector2 StepButtonSize = new(1.9f, 1.6f);
    public static readonly BySize<Vector2> StepButtonBox = new(StepButtonSize, new(2.1f, 1.85f));

    /// <summary>The on/off button of a switch row and the Controls row's button, as wide as a stepped row's
    /// "−", value and "+": wide enough for "keys and pad" with air, at either text size.</summary>
    public static readonly BySize<Vector2> ToggleBox = new(new Vector2(7.9f, 1.6f), new Vector2(10.6f, 1.85f));

    /// <summary>The "−" and "+" of a stepped row either side of its value, from the row's control centre: the
    /// row as wide as a switch's button.</summary>
    public static readonly BySize<float> StepOffset = new(3f, 4.25f);

    /// <summary>The "−" and "+" signs: half a bar, and the stroke of button text (its weight 0.12 × 0.7).</summary>
    public const float SignArm = 0.36f, SignWidth = 0.084f;

    /// <summary>The settings' rows: the caption column ends a good letter's width before the controls; rows
    /// sit 2.4 apart while there is room and closer (never under 0.35 of air) when there are many; where one
    /// column of rows does not fit, two columns, and where those do not fit side by side either, each
    /// caption goes over its control.</summary>
    public static readonly BySize<float> SettingsCaptionGap = new(1.9f, 1.2f), SettingsRowSpacing = new(2.4f, 2.65f);
    public const float SettingsRowAir = 0.35f, SettingsColumnGap = 1.6f, SettingsStackGap = 0.2f, SettingsHeadingAir = 0.5f;

    /// <summary>The controls screen: a row for each of the eight actions between the column words under
    /// the heading and the line over Reset and Back, each clear of the focus ring around the row next to it; each row's caption, the keys that always work, the
    /// player's own key, the pad buttons that always work and their own button, left to right, all
    /// inside x ±13 so the screen fits at 4:3.</summary>
    public const float ControlsHeaderY = 6.05f, ControlsTopY = 4.6f, ControlsSpacing = 1.3f, ControlsLineY = -5.85f;
    public const float ControlsCaptionX = -12.8f, ControlsKeysX = -8.2f, ControlsKeyCellX = -0.9f, ControlsPadX = 2.3f, ControlsPadCellX = 9.8f;
    /// <summary>A key's cell holds "Press a key…" at the hint size with air, a pad's "Press a button…";
    /// both a row's height less a gap.</summary>
    public static readonly BySize<Vector2> ControlsCellBox = new(new(4.8f, 1.05f), new(6.4f, 1.3f)),
        ControlsPadCellBox = new(new(5.6f, 1.05f), new(7.9f, 1.3f));
    public static readonly BySize<Vector2> ControlsResetAt = new(new(5.6f, -7.9f), new(7.0f, -8.2f)),
        ControlsResetBox = new(new(7.0f, 1.6f), new(10f, 1.85f));
    /// <summary>With large text: the column words a clear line under the taller heading, the rows a little
    /// further apart for the taller cells, the line between the last row's focus ring and Reset and Back;
    /// across, the columns are as wide as their words (<see cref="Ui.Settings.ControlsLayout"/>), this far apart.</summary>
    public const float LargeControlsHeaderY = 6.75f, LargeControlsTopY = 5.2f, LargeControlsSpacing = 1.45f,
        LargeControlsLineY = -6.5f, LargeControlsColumnGap = 1f;

    /// <summary>Cap heights: button words, captions, headings and the big numbers of the end screen.</summary>
    public const float ButtonText = 0.7f, SmallButtonText = 0.6f, Caption = 0.6f, Heading = 1.3f, BigNumber = 2.6f;

    /// <summary>What opens a locked mode: small, quiet text under the buttons, read when wanted.</summary>
    public const float Hint = 0.45f;

    /// <summary>The lock hints: a clear line under each screen's last button (the arcade's High scores,
    /// the menu's Back, the memory screen's level row), never touching a box.</summary>
    public const float ArcadeHintY = -3.6f, MenuHintY = -7.75f, MemoryHintY = -2.5f;
    /// <summary>With large text, the same clear line under the taller buttons; the memory screen's hint takes two lines there.</summary>
    public static readonly BySize<float> ArcadeHintAt = new(ArcadeHintY, -4.0f), MenuHintAt = new(MenuHintY, -8.9f),
        MemoryHintAt = new(MemoryHintY, -2.8f);

    /// <summary>The menu's Back button sits a little closer to Staff than a full row: it is smaller.</summary>
    public const float MenuBackLift = 0.3f;

    /// <summary>Heading line of every menu screen: near the top, clear of the grid's edge waves.</summary>
    public const float HeadingY = 7.2f;
    /// <summary>With large text the heading sits higher, still clear of the top edge, leaving the screens more room under it.</summary>
    public static readonly BySize<float> HeadingAt = new(HeadingY, 8.2f);

    /// <summary>Spacing of stacked menu buttons: the box height plus half a unit of air.</summary>
    public const float ButtonSpacing = 2.45f;
    /// <summary>With large text: the taller box plus a little more air.</summary>
    public const float LargeButtonSpacing = 2.75f;

    /// <summary>The corner button (Back, Menu). Kept inside x ±13 so it is on screen at 4:3 too.</summary>
    public static readonly Vector2 BackPos = new(-9.6f, -7.9f);
    /// <summary>With large text the corner button is larger: it sits lower and further out, still inside ±13.7 and above −9.7.</summary>
    public static readonly BySize<Vector2> BackAt = new(BackPos, new(-9.8f, -8.2f));

    /// <summary>Retry and the way out of the end screens, side by side under the results.</summary>
    public static readonly Vector2 EndLeftButton = new(-4.8f, -6.2f), EndRightButton = new(4.8f, -6.2f);
    /// <summary>With large text the wider pair moves apart, keeping the gap between them.</summary>
    public static readonly BySize<Vector2> EndLeftAt = new(EndLeftButton, new(-5.6f, -6.2f)), EndRightAt = new(EndRightButton, new(5.6f, -6.2f));

    /// <summary>The end screen's time and, under it in caption size, the level's best: both between the big score and the badge.</summary>
    public const float EndTimeY = 1.3f, EndBestY = 0.1f;

    /// <summary>With large text the end screen's column is taller: it spreads over the screen, each line keeping a clear gap.</summary>
    public const float LargeEndCaptionY = 8.3f, LargeEndScoreY = 5.1f, LargeEndTimeY = 1.7f, LargeEndBestY = 0.2f,
        LargeEndBadgeY = -1.45f, LargeEndUnlockY = -3.35f;

    /// <summary>The end screen's "new record" badge and the unlock line under it, between the time and the buttons.</summary>
    public const float EndBadgeY = -1.3f, EndUnlockY = -3.3f;

    /// <summary>The badge: "new record" at the button text size with a button's air around it.</summary>
    public static readonly Vector2 BadgeSize = new(7.6f, 1.6f);
    public static readonly BySize<Vector2> BadgeBox = new(BadgeSize, new(10.2f, 1.9f));

    /// <summary>The live score and time while playing: the score large enough to read in a glance from the corner of the eye, the time a step smaller.</summary>
    public const float ScoreSize = 0.9f, TimeSize = 0.6f;

    /// <summary>What the playing labels keep clear of: the field (±11.68 × ±7.68) and the wall of grid blocks
    /// around it, which lights up with every bounce and border wave and which drops at the edge lie on.</summary>
    public static readonly Vector2 FieldEdge = new(13f, 9f);

    /// <summary>Room a five-digit score needs beside the wall, with air on both sides; narrower margins put the labels above and below.</summary>
    public const float SideLabelWidth = 4.5f;

    /// <summary>The live score, time and help lines are drawn over the grid but under every drop and tail.</summary>
    public const int FieldTextOrder = DrawOrder.FieldMarks + 10;

    /// <summary>The easy and hard high-score columns: far enough apart that two five-digit scores at the
    /// big number size keep two units between them, close enough to stay on screen at 4:3.</summary>
    public const float ScoreColumnX = 6.5f;

    /// <summary>With large text the columns move out, and a big number is as large as its column allows
    /// (at most the large size): a four-digit score at the full size, a five-digit one a little smaller.</summary>
    public const float LargeScoreColumnX = 7.35f, LargeScoreColumnWidth = 12.3f;

    /// <summary>The title's name with large text: as large as the narrowest window (28 wide) holds it, a little under 1.4 times.</summary>
    public const float TitleSize = 2.6f, LargeTitleSize = 3.5f;

    /// <summary>Hit margin around every button: a near miss on a box edge still counts.</summary>
    public const float HitMargin = 0.15f;

    /// <summary>
    /// The seven memory levels' own colours, for their buttons and their rings: a walk round the colour
    /// wheel from the first boss's red to the twins' violet, so neighbours never look alike; the number
    /// on each button tells them apart for players who cannot tell the hues apart.
    /// </summary>
    public static readonly Rgba[] MemoryLevelColors =
    {
        new(0.89f, 0.24f, 0.22f, 1f),
        new(0.96f, 0.55f, 0.12f, 1f),
        new(0.92f, 0.78f, 0.13f, 1f),
        new(0.36f, 0.70f, 0.27f, 1f),
        new(0.13f, 0.58f, 0.62f, 1f),
        new(0.22f, 0.38f, 0.82f, 1f),
        new(0.58f, 0.30f, 0.78f, 1f),
    };

    /// <summary>The level numbers: white on the darker colours, the player's ink on the light orange and yellow.</summary>
    public static readonly Rgba[] MemoryLevelInk =
    {
        Rgba.White, Ink, Ink, Rgba.White, Rgba.White, Rgba.White, Rgba.White,
    };

    /// <summary>A level button: square, inside its four-unit column with air on both sides, inside the
    /// grid's quiet middle band (y −3..3) where its rings never run.</summary>
    public static readonly Vector2 MemoryLevelButtonSize = new(3.1f, 3.1f);

    /// <summary>The least half width the view shows: the outer level buttons' edges (±13.55) with a little air.</summary>
    public const float MinHalfWidth = 14f;

    /// <summary>The level number: large enough to read at a glance from across the room.</summary>
    public const float MemoryLevelNumber = 1.4f;

    /// <summary>The boss's health bar lies on the wall's top row (y 8..9), where the eye already is when it
    /// checks the field's edge: inside the window at every shape, and clear of the score and time, which
    /// keep out of the wall. It spans the row but its corner blocks, thinner than a block so the wall still reads.</summary>
    public const float BossBarY = 8.5f, BossBarHalfLength = 11f, BossBarHeight = 0.42f;

    /// <summary>The bar's empty part: the boss's colour, faint, so what is lost still shows as a length on the
    /// white grid and on a lit wall alike.</summary>
    public const float BossBarTrackAlpha = 0.22f;

    /// <summary>A hit turns the bar this far towards white and fades back over <see cref="BossBarFlashTime"/>:
    /// short enough that hits a fifth of a second apart read as separate flashes.</summary>
    public const float BossBarFlashMix = 0.65f, BossBarFlashTime = 0.2f;

    /// <summary>The word over a level button that tells how worn its boss is: a clear line above the button
    /// (its top at 1.55), still inside the quiet band, and small enough that "worn 100" keeps inside its column.</summary>
    public const float MemoryWearY = 2.15f, MemoryWearSize = 0.45f;
    /// <summary>With large text "worn 100" is wider than its column: the word and the number take a line each,
    /// the pair a clear line above the button.</summary>
    public const float LargeMemoryWearY = 2.7f;

    /// <summary>The pause screen's line with large text: narrower than the room between the resting joystick and rewind button.</summary>
    public const float LargePauseHintWidth = 14f;

    /// <summary>The widest a line of large text runs on the narrowest window (28 wide) before it wraps.</summary>
    public const float LargeLineWidth = 26f;

    /// <summary>A boss part out of view is marked this far inside the view's edge: the marker's disc and
    /// chevron (about a unit across) stay whole on screen.</summary>
    public const float MarkerInset = 0.8f;

    /// <summary>Drops whose markers would lie closer than this share one: a ring running past the edge
    /// shows as a few markers, not a crowd.</summary>
    public const float MarkerMerge = 2.5f;

    /// <summary>The marker's disc is the boss's colour, faint, under a solid chevron; both fade in and out
    /// over a fifth of a second as drops cross the edge.</summary>
    public const float MarkerDiscAlpha = 0.3f, MarkerDisc = 0.8f, MarkerFade = 0.2f;

    /// <summary>How many markers there can be at once.</summary>
    public const int MarkerCount = 8;
}
