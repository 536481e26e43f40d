using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Replays;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Content;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Autopilot;

/// <summary>
/// The whole game headless: boot scene, game scene, the level the stored number picks, settings and
/// analytics in memory, one seed for every random draw, and the bot on the scripted finger. Counts the
/// level's endings as the game reports them.
/// </summary>
public sealed class AutoplaySession : IDisposable
{
    private double _startedAt = -1;
    private double _endedAt = -1;

    /// <summary>A fresh host with settings and analytics in memory; the boot scene is loaded at once.</summary>
    public AutoplaySession(GameSetup setup, AutoplayOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(setup);
        Options = options ?? new AutoplayOptions();
        EventManager.ClearAll();
        LevelManager.ResetStatics();

        Input = new ScriptedInput();
        var preferences = new MemoryPreferences();
        preferences.SetInt(LevelManager.PlayerLevelKey, Options.Level);
        Host = new GameHost(new HostOptions
        {
            Seed = Options.Seed,
            Log = Options.Log,
            Preferences = preferences,
            Input = Input,
            Analytics = post => new MemoryAnalytics(post),
        });
        Host.Screen.Width = Options.ScreenWidth;
        Host.Screen.Height = Options.ScreenHeight;
        Host.AddFrameObserver(Hashes);
        if (Options.Bot is { } skill) Bot = PlayerBot.Create(skill, Host, Input, Options.Seed);
        Host.Scenes.SceneLoaded += OnSceneLoaded;
        GameScenes.Start(Host, setup);
        Host.Ropes.StepInParallel = Options.RopesOnSeveralCores;
    }

    /// <summary>
    /// Drives a host someone else has built and started (the program's own, with its settings file), whose
    /// input source is <paramref name="input"/>. Attach before the first step so the game scene's load is seen.
    /// The level and screen size are the host's business then; the result reports <see cref="AutoplayOptions.Seed"/> as given.
    /// </summary>
    public AutoplaySession(GameHost host, ScriptedInput input, AutoplayOptions? options = null)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
        Input = input ?? throw new ArgumentNullException(nameof(input));
        Options = options ?? new AutoplayOptions();
        Host.AddFrameObserver(Hashes);
        if (Options.Bot is { } skill) Bot = PlayerBot.Create(skill, Host, Input, Options.Seed);
        Host.Scenes.SceneLoaded += OnSceneLoaded;
        var active = Host.Scenes.ActiveScene;
        if (active != null) OnSceneLoaded(active);
    }

    public AutoplayOptions Options { get; }

    public GameHost Host { get; }

    public ScriptedInput Input { get; }

    public IPreferences Preferences => Host.Preferences;

    /// <summary>The world's hash at each second of the run, for telling two runs apart bit for bit.</summary>
    public DeterminismLog Hashes { get; } = new();

    /// <summary>The host's analytics with its recorded reports, when it keeps them.</summary>
    public AnalyticsBase? Analytics => Host.Analytics as AnalyticsBase;

    /// <summary>The bot, or null for a run where nobody touches the screen.</summary>
    public PlayerBot? Bot { get; }

    /// <summary>When false the bot is not asked, so a test can use the finger itself.</summary>
    public bool BotEnabled { get; set; } = true;

    /// <summary>Watches the rivals for stalls while the race is on.</summary>
    public RivalStallWatch Stalls { get; } = new();

    /// <summary>The stage the player stood on when the level was lost; -1 before a loss.</summary>
    public int LostOnStage { get; private set; } = -1;

    public int Frames { get; private set; }

    public int Wins { get; private set; }

    public int Losses { get; private set; }

    /// <summary>The count the last <c>WinGame</c> carried.</summary>
    public int HairMeter { get; private set; }

    /// <summary>The count the last <c>ActivateScoreTable</c> carried.</summary>
    public int ScoreTableCount { get; private set; }

    /// <summary>Game scene loads so far (a restart or the next level loads it again).</summary>
    public int GameSceneLoads { get; private set; }

    public bool Ended => Wins + Losses > 0;

    public void Frame() => Frame(Options.FrameDelta);

    /// <summary>One frame of the given length (a replay plays each frame at the length it was recorded with).</summary>
    public void Frame(float realDelta)
    {
        if (BotEnabled) Bot?.Update();
        Host.Step(realDelta);
        Host.RunGuiPass();
        Frames++;
        if (_startedAt >= 0 && !Ended) Stalls.Watch(realDelta);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Plays until the level has ended (then <see cref="AutoplayOptions.SecondsAfterEnd"/> more) or the time is up.</summary>
    public AutoplayResult Run()
    {
        var maxFrames = (int)MathF.Ceiling(Options.MaxSeconds / Options.FrameDelta);
        if (Options.MaxFrames is { } frames) maxFrames = Math.Min(maxFrames, frames);
        while (Frames < maxFrames && !Ended) Frame();
        var after = (int)MathF.Ceiling(Options.SecondsAfterEnd / Options.FrameDelta);
        for (var i = 0; i < after; i++) Frame();
        return Result();
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxSeconds"/> of simulated time pass first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / Options.FrameDelta);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }

        return condition();
    }

    public AutoplayResult Result()
    {
        var now = Host.Time.UnscaledTotalTime;
        var end = _endedAt >= 0 ? _endedAt : now;
        var play = _startedAt >= 0 ? end - _startedAt : 0;
        return new AutoplayResult(
            Wins > 0,
            Losses > 0,
            HairMeter,
            ScoreTableCount,
            Math.Round(now, 3),
            Math.Round(play, 3),
            Frames,
            Host.Log.ExceptionCount,
            Host.Log.ErrorCount,
            LevelManager.currentLevel?.Name,
            Preferences.GetInt(LevelManager.PlayerLevelKey, 0),
            Options.Seed,
            Bot?.BridgesCrossed ?? 0,
            Bot?.StuckCount ?? 0,
            Bot?.Skill,
            Stalls.Stalls,
            Stalls.CountOut(),
            LostOnStage,
            Hashes.FoldedHash,
            Hashes.SecondHashes.Count);
    }

    public void Dispose()
    {
        Host.Scenes.SceneLoaded -= OnSceneLoaded;
        Host.RemoveFrameObserver(Hashes);
        Host.Scenes.LoadEmpty("Disposed");
        EventManager.ClearAll();
        LevelManager.ResetStatics();
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.BuildIndex != GameScenes.GameScene) return;
        GameSceneLoads++;
        _startedAt = -1;
        _endedAt = -1;
        Stalls.Begin(scene);
        EventManager.GameStartedEvent.Subscribe(OnGameStarted);
        EventManager.WinGame.Subscribe(OnWin);
        EventManager.LoseGame.Subscribe(OnLose);
        EventManager.ActivateScoreTable.Subscribe(OnScoreTable);
    }

    private void OnGameStarted()
    {
        if (_startedAt < 0) _startedAt = Host.Time.UnscaledTotalTime;
    }

    private void OnWin(int hairMeter)
    {
        Wins++;
        HairMeter = hairMeter;
        _endedAt = Host.Time.UnscaledTotalTime;
    }

    private void OnLose()
    {
        Losses++;
        var player = Host.SceneRegistry.Get<Characters.PlayerMovementController>();
        LostOnStage = player.Exists() ? player.currentStageIndex : -1;
        _endedAt = Host.Time.UnscaledTotalTime;
    }

    private void OnScoreTable(int count) => ScoreTableCount = count;
}
