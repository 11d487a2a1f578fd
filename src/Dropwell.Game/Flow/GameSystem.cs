using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Flow;

/// <summary>
/// The game controller: the state machine and every change of state, the level's clock, the score,
/// the boss's health, what happens when the player or the boss dies, and the score and time labels.
/// One lives in the scene for the whole run.
/// </summary>
public sealed partial class GameSystem : Component, ICarriesOver
{
    public float stateChangeTime = 0.6f;
    public bool newRecord;
    public bool hardUnlocking;
    public bool memoryUnlocking;
    public State state = State.Title;
    public State lastGameState = State.None;
    public float gameTime;
    public float score;
    public float bossHealth = 100f;
    public float maxBossHealth = 100f;
    public int memoryLevelIndex;
    float scoreCnt;
    Label? ScoreText;
    Label? TimeText;
    public Rgba killColor = Rgba.White;
    GameObject? CS;
    bool endingDelay;
    public GameObject? PlayerObj;
    public bool autoKillEnemy;
    public float tension;
    Vector3 playerPos;
    IStateSounds? AS;

    // the game speed (percent) the run being played was started at: the setting is read once, as a level starts
    int runSpeed = GameSettings.FullSpeed;

    /// <summary>What the levels are made of; the game's composition root sets it when it makes the controller.</summary>
    public LevelCast? levels;

    // the labels are re-formatted only when their whole number changes (no string per frame)
    long shownScore = long.MinValue, shownTime = long.MinValue;

    /// <summary>How many scoring kills this level has had.</summary>
    public float ScoreCount => scoreCnt;

    /// <summary>True while a state change waits to leave a playing state.</summary>
    public bool EndingDelay => endingDelay;

    /// <summary>The control set of the current playing state, if any.</summary>
    public GameObject? ControlSet => CS;

    public bool Gaming() => IsPlaying(state);

    /// <summary>The game speed, in percent, of the run being played or played last.</summary>
    public int RunSpeed => runSpeed;

    /// <summary>
    /// How much of a frame's real time the scene is to play: the run's game speed while a run is on
    /// (its last half second included), 1 in the menus and on the end screens. The host multiplies
    /// the frame's step by it, so every timer of play is slowed alike and the menus never are.
    /// </summary>
    public float StepScale => Gaming() && runSpeed != GameSettings.FullSpeed ? runSpeed / (float)GameSettings.FullSpeed : 1f;

    public override void OnStart()
    {
        gameTime = 0;
        score = 0;
        ScoreText = Scene.FindByName("ScoreText")?.Get<Label>();
        TimeText = Scene.FindByName("TimeText")?.Get<Label>();
        AS = Find<IStateSounds>();
    }

    /// <summary>
    /// Where the player is (or was last seen), read without noting it: <see cref="PlayerPos"/> keeps
    /// what it read, which enemies aim at once the drop is gone, so what only watches play (the
    /// best run's path, a run's start) reads this instead and leaves play as it is.
    /// </summary>
    public Vector3 PeekPlayerPos() => PlayerObj != null && PlayerObj.IsAlive ? PlayerObj.Position : playerPos;

    public Vector3 PlayerPos()
    {
        if (PlayerObj != null && PlayerObj.IsAlive) playerPos = PlayerObj.Position;
        return playerPos;
    }

    public void AddScore(float r)
    {
        if ((state == State.EasyLevel || state == State.HardLevel) && !endingDelay)
        {
            scoreCnt += 1;
            score += r * scoreCnt;
        }
    }

    public void SetState(State s, int _memoryLevelIndex = 0)
    {
        if (_memoryLevelIndex != 0) memoryLevelIndex = _memoryLevelIndex;
        StartCoroutine(SetStateCoroutine(s));
    }

    // while state is None: the state the change under way enters when its wait is over
    State entering = State.None;

    /// <summary>A change into a level is under way: what the scene holds now is what the level's run starts from.</summary>
    public bool EnteringLevel => state == State.None && IsPlaying(entering);

    /// <summary>
    /// The state change: leave the old state (a level goes on for 0.5 s so its last kills still play
    /// out), change the background colour, wait, enter the new state. A request made while another
    /// change runs, or for the state we are already in, is dropped.
    /// </summary>
    public IEnumerator<Wait> SetStateCoroutine(State s)
    {
        // one kept change, begun again at each; a change asked for while one runs (it ends at once,
        // or waits its turn behind the first) gets one of its own
        if (change.Running) return new StateChange(this).Begin(s);
        return change.Begin(s);
    }

    readonly StateChange change;

    public GameSystem() => change = new StateChange(this);

    /// <summary>The state change's sequence, where it is (its steps are <see cref="ChangeSteps"/>).</summary>
    sealed class StateChange : KeptSequence
    {
        readonly GameSystem gs;
        State to;

        public StateChange(GameSystem g) => gs = g;

        public StateChange Begin(State s)
        {
            to = s;
            Restart();
            return this;
        }

        protected override bool Next() => gs.ChangeSteps(this);

        internal State To => to;
    }

    bool ChangeSteps(StateChange p)
    {
        var s = p.To;
        switch (p.Step)
        {
            case 0:
            {
                State c = state;
                if (s == c || c == State.None || endingDelay) return false;
                endingDelay = true;
                if (IsPlaying(c))
                {
                    p.Current = Wait.Seconds(0.5f);
                    p.Step = 1;
                    return true;
                }
                goto case 2;
            }
            case 1:
                (AS ?? Find<IStateSounds>())?.FadeAllPianos();
                goto case 2;
            case 2:
            {
                endingDelay = false;
                state = State.None;
                entering = s;
                var BS = Find<IBackdrop>();
                var audio = AS ?? Find<IStateSounds>();
                if (s == State.MemoryWinning)
                {
                    audio?.PlayWinning();
                    BS?.FadeTo(Rgba.Black);
                    var pl = PlayerObj != null && PlayerObj.IsAlive ? PlayerObj.Get<IPlayerDrop>() : null;
                    pl?.Kill();
                    p.Current = Wait.Seconds(2f);
                }
                else if (s == State.Ending)
                {
                    audio?.PlayEnding();
                    BS?.FadeTo(killColor);
                    p.Current = Wait.Seconds(2f);
                }
                else
                {
                    BS?.FadeTo(Rgba.White);
                    p.Current = Wait.Seconds(stateChangeTime);
                }
                p.Step = 3;
                return true;
            }
            default:
                state = s;
                entering = State.None;
                if (IsPlaying(s)) runSpeed = SettingsKeeper.Resolve(Scene).GameSpeed;
                if (s == State.EasyLevel || s == State.HardLevel)
                {
                    autoKillEnemy = false;
                    gameTime = 0; score = 0; scoreCnt = 0;
                    if (levels != null) Scene.Instantiate(levels.Generator, Vector3.Zero);
                    PlayerObj = levels != null ? Scene.Instantiate(levels.Player, Vector3.Zero) : null;
                    if (s == State.EasyLevel && GetEasyHighScore() < ProgressRules.HelpBelow) SetHelpTexts();
                }
                if (s == State.MemoryLevel)
                {
                    gameTime = 0; score = 0; scoreCnt = 0;
                    bossHealth = maxBossHealth;
                    StartSplits();
                    PlayerObj = levels != null ? Scene.Instantiate(levels.Player, Vector3.Zero) : null;
                    PrepareLevel();
                }
                if (Gaming())
                {
                    lastGameState = s;
                    CS = levels != null ? Scene.Instantiate(levels.ControllerSet, Vector3.Zero) : null;
                }
                else if (CS != null)
                {
                    Scene.Destroy(CS, 1f);
                    CS = null;
                }
                return false;
        }
    }

    public override void OnUpdate()
    {
        float d = DeltaTime;
        if (Gaming() && !endingDelay)
        {
            gameTime += d;
            if (state != State.MemoryLevel) score += 10f * d;
        }
        if (!Gaming()) tension = MathF.Max(0f, tension - 0.3f * d);
        // catches a boss whose health ran out without BossDie; while a change already waits to leave
        // the level the request would be dropped anyway, so none is made (no sequence per frame)
        if (state == State.MemoryLevel && bossHealth <= 0 && !endingDelay) StartCoroutine(SetStateCoroutine(State.MemoryWinning));

        long sv = Formats.WholeValue(score), tv = Formats.WholeValue(gameTime);
        if (ScoreText != null && sv != shownScore) { shownScore = sv; Formats.ShowWhole(ScoreText, score); }
        if (TimeText != null && tv != shownTime) { shownTime = tv; Formats.ShowWhole(TimeText, gameTime); }
    }

    public void PlayerDie()
    {
        // A boss at zero has been beaten and the level is being left as won: an enemy that still
        // reaches the player in that half second must not clear the new record or count the
        // boss's full health a second time, as damage of a lost attempt.
        if (state == State.MemoryLevel && bossHealth <= 0) return;
        newRecord = hardUnlocking = memoryUnlocking = false;
        if (state == State.EasyLevel)
        {
            if (score > GetEasyHighScore())
            {
                SetEasyHighScore(score);
                SetRecordSpeed(EasySpeedKey);
                if (score >= ProgressRules.RecordFrom) newRecord = true;
                if (!GetHardUnlocked() && score >= ProgressRules.UnlockAt) { UnlockHard(); hardUnlocking = true; }
                Find<IBestRunKeeper>()?.BestSet(won: false);
            }
            SaveRecords();
            StartCoroutine(SetStateCoroutine(State.Ending));
        }
        else if (state == State.HardLevel)
        {
            if (score > GetHardHighScore())
            {
                SetHardHighScore(score);
                SetRecordSpeed(HardSpeedKey);
                if (score >= ProgressRules.RecordFrom) newRecord = true;
                Find<IBestRunKeeper>()?.BestSet(won: false);
            }
            if (!GetMemoryUnlocked() && score >= ProgressRules.UnlockAt) { UnlockMemory(); memoryUnlocking = true; }
            SaveRecords();
            StartCoroutine(SetStateCoroutine(State.Ending));
        }
        else if (state == State.MemoryLevel)
        {
            AddMemoryLevelTotalDamage(memoryLevelIndex, score);
            SaveRecords();
            StartCoroutine(SetStateCoroutine(State.Ending));
        }
    }

    public void DamageBoss(float dmg)
    {
        if (state != State.MemoryLevel) return;
        // A boss at zero is dead: two enemies that reach it in the same frame, or one in the half
        // second before the level ends, would run BossDie again and clear the new record it just set.
        if (bossHealth <= 0) return;
        // The player has died and the level is being left as lost: a hit in that half second must
        // not store a fastest finish for a lost attempt or count its damage twice.
        if (endingDelay) return;
        bossHealth -= dmg;
        (AS ?? Find<IStateSounds>())?.PlayBossHurt(memoryLevelIndex == 6 ? 0.2f : 1f);
        score = maxBossHealth - bossHealth;
        if (bossHealth <= 0)
        {
            bossHealth = 0;
            score = maxBossHealth;
            PassSplits();
            BossDie();
        }
        else PassSplits();
    }

    public void BossDie()
    {
        newRecord = false;
        if (gameTime < GetMemoryFastestFinish(memoryLevelIndex))
        {
            newRecord = true;
            AddMemoryLevelTotalDamage(memoryLevelIndex, maxBossHealth);
            SetMemoryFastestFinish(memoryLevelIndex, gameTime);
            SetRecordSpeed(Key(FastestFinishSpeedKeys, FastestFinishSpeedPrefix, memoryLevelIndex));
            StoreSplits(memoryLevelIndex);
            Find<IBestRunKeeper>()?.BestSet(won: true);
            SaveRecords();
        }
        StartCoroutine(SetStateCoroutine(State.MemoryWinning));
    }

    const string TensionName = "game.tension", LastStateName = "game.lastState", PlayerXName = "game.playerX",
        PlayerYName = "game.playerY", PlayerZName = "game.playerZ", ScoreName = "game.score", TimeName = "game.time",
        ScoreCountName = "game.scoreCount", BossHealthName = "game.bossHealth";

    /// <summary>
    /// What the controller carries from one run into the next: the crowding's tension (it falls off
    /// between runs and the music follows it), the last level played, where the player was last, and
    /// the last run's score, time and boss health, which the labels show until the level begins.
    /// </summary>
    public void SaveCarried(CarriedValues into)
    {
        into.Set(ScoreName, (double)score);
        into.Set(TimeName, (double)gameTime);
        into.Set(ScoreCountName, (double)scoreCnt);
        into.Set(BossHealthName, (double)bossHealth);
        into.Set(TensionName, (double)tension);
        into.Set(LastStateName, (long)lastGameState);
        var p = playerPos;
        into.Set(PlayerXName, (double)p.X);
        into.Set(PlayerYName, (double)p.Y);
        into.Set(PlayerZName, (double)p.Z);
    }

    public void RestoreCarried(CarriedValues from)
    {
        score = from.Float(ScoreName, score);
        gameTime = from.Float(TimeName, gameTime);
        scoreCnt = from.Float(ScoreCountName, scoreCnt);
        bossHealth = from.Float(BossHealthName, bossHealth);
        tension = from.Float(TensionName, tension);
        var last = (State)from.Int(LastStateName, (int)lastGameState);
        if (Enum.IsDefined(last)) lastGameState = last;
        playerPos = new Vector3(from.Float(PlayerXName, playerPos.X), from.Float(PlayerYName, playerPos.Y), from.Float(PlayerZName, playerPos.Z));
    }

    readonly List<Component> components = new();
    readonly List<IHelpLine> helpTexts = new();

    /// <summary>Starts every help line, in creation order.</summary>
    public void SetHelpTexts()
    {
        Scene.FindAll(components);
        helpTexts.Clear();
        foreach (var c in components)
            if (c is IHelpLine h) helpTexts.Add(h);
        components.Clear();
        foreach (var h in helpTexts) h.SetHelp();
    }

    /// <summary>
    /// Creates the current memory level's objects. A level outside the table creates nothing: its boss keeps its
    /// full health and the attempt can only end with the player's death. A template that does not
    /// exist yet creates nothing and is logged once by the scene.
    /// </summary>
    public void PrepareLevel()
    {
        autoKillEnemy = false;
        var level = levels?.Memory(memoryLevelIndex);
        if (level == null) return;
        foreach (var s in level.Spawns) Scene.Instantiate(s.Key, s.Position);
        foreach (var b in level.AtBusiest) Scene.KeepInstances(b.Key, b.Count);
        if (level.AutoKillEnemy) autoKillEnemy = true;
    }
}
