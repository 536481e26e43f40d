using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Services;
using Strandbridge.Game.Content;
using Strandbridge.Game.GameFlow;

namespace Strandbridge.Game.Soak;

/// <summary>
/// Plays level after level with a <see cref="MonkeyPlayer"/> on a host whose boot scene is already loaded,
/// through wins, losses and restarts, and watches for exceptions, non-finite positions and memory growth.
/// A level that has not ended after <see cref="MaxLevelSeconds"/> of game time is started again.
/// </summary>
public sealed class SoakSession
{
    private const int WarmFrames = 60;
    private const int TransformScanInterval = 30;

    private readonly GameHost _host;
    private readonly MonkeyPlayer _monkey;
    private readonly WorldScan _scan = new();
    private readonly SoakSummary _summary = new();
    private Scene? _levelScene;
    private CanvasController? _canvas;
    private double _levelStartTime;
    private long _levelFrames;
    private bool _levelEnded;
    private bool _memoryStartTaken;
    private bool _memoryEndPending;
    private int? _firstStoredLevel;

    public SoakSession(GameHost host, ScriptedInput input, ulong seed)
    {
        _host = host;
        // The monkey draws from its own generator so its choices do not shift the game's own draws.
        _monkey = new MonkeyPlayer(input, seed ^ 0x6D6F6E6B6579UL);
        _summary.Seed = seed;
        host.Scenes.SceneLoaded += OnSceneLoaded;
        host.Log.MessageLogged += OnMessageLogged;
        if (host.Scenes.ActiveScene is { } active) OnSceneLoaded(active);
    }

    public MonkeyPlayer Monkey => _monkey;

    /// <summary>Game seconds a level may run before it is started again.</summary>
    public float MaxLevelSeconds { get; set; } = 240f;

    /// <summary>Game seconds the boot scene may take to hand over to the game scene.</summary>
    public float MaxBootSeconds { get; set; } = 30f;

    public SoakSummary Run(int levels)
    {
        var bootFrames = 0L;
        while (_summary.LevelsPlayed < levels)
        {
            Frame();
            if (_levelScene == null && ++bootFrames > MaxBootSeconds * 60f)
            {
                _host.Log.Error("The soak run stopped: the game scene never loaded.");
                break;
            }
        }

        // Back to the first level, read at the same age as at the start, so the two memory figures compare
        // like with like. The stored number is set without saving: a real settings file keeps its value.
        if (_levelScene != null && _firstStoredLevel is { } first)
        {
            _host.Preferences.SetInt(LevelManager.PlayerLevelKey, first);
            var manager = _levelScene.FindComponent<LevelManager>(includeInactive: true);
            if (manager != null) manager.RestartScene();
            else _host.Scenes.LoadScene(_levelScene.BuildIndex);
            _memoryEndPending = true;
            for (var i = 0; i < 60 * 10 && _memoryEndPending; i++) Frame();
        }

        if (_memoryEndPending) _summary.ManagedMemoryEndBytes = GC.GetTotalMemory(forceFullCollection: true);
        _summary.ExceptionsLogged = _host.Log.ExceptionCount;
        _summary.ErrorsLogged = _host.Log.ErrorCount;
        _summary.WarningsLogged = _host.Log.WarningCount;
        _summary.MaxParticleSpeed = MathF.Round(_scan.MaxParticleSpeed, 3);
        _summary.SpeedCapHits = _scan.SpeedCapHits;
        _summary.SpeedCapSteps = _scan.SpeedCapSteps;
        _summary.FastestSpeedBeforeCap = MathF.Round(_scan.FastestSpeedBeforeCap, 3);
        _summary.NonFinitePositions = _scan.NonFiniteParticles + _scan.NonFiniteTransforms + _scan.NonFiniteVelocities;
        _summary.NonFiniteFindings = _scan.Findings;
        _summary.Frames = _host.Time.FrameCount;
        _summary.GameSeconds = Math.Round(_host.Time.TotalTime, 3);
        _summary.Presses = _monkey.Presses;
        _summary.GrowKeyTaps = _monkey.GrowKeyTaps;
        _summary.PanelTaps = _monkey.PanelTaps;
        _summary.ForcedClicks = _monkey.ForcedClicks;
        _summary.Hitches = _monkey.Hitches;
        return _summary;
    }

    private void Frame()
    {
        var delta = _monkey.NextFrame(_host, _levelScene == null ? null : _canvas);
        _host.Step(delta);
        _host.RunGuiPass();

        var scene = _host.Scenes.ActiveScene;
        if (scene == null || scene != _levelScene) return;
        _levelFrames++;
        _scan.ScanParticles(scene);
        if (_levelFrames % TransformScanInterval == 0) _scan.ScanTransforms(scene);

        if (_levelFrames == WarmFrames && (!_memoryStartTaken || _memoryEndPending))
        {
            var bytes = GC.GetTotalMemory(forceFullCollection: true);
            if (_memoryEndPending)
            {
                _memoryEndPending = false;
                _summary.ManagedMemoryEndBytes = bytes;
                _summary.MemoryEndLevel = LevelManager.currentLevel?.Name;
                return;
            }

            _memoryStartTaken = true;
            _summary.ManagedMemoryStartBytes = bytes;
            _summary.FirstLevel = LevelManager.currentLevel?.Name;
        }

        // Frames count too: with time stuck in slow motion game time alone might never run out.
        var overdue = _host.Time.TotalTime - _levelStartTime > MaxLevelSeconds || _levelFrames > MaxLevelSeconds * 60f * 4f;
        if (!_levelEnded && !_memoryEndPending && overdue)
        {
            _levelEnded = true;
            _summary.Timeouts++;
            _summary.LevelsPlayed++;
            _summary.LastLevel = LevelManager.currentLevel?.Name;
            var manager = scene.FindComponent<LevelManager>(includeInactive: true);
            if (manager != null) manager.RestartScene();
            else _host.Scenes.LoadScene(scene.BuildIndex);
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.BuildIndex != GameScenes.GameScene) return;
        _levelScene = scene;
        _canvas = scene.FindComponent<CanvasController>(includeInactive: true);
        _levelStartTime = _host.Time.TotalTime;
        _levelFrames = 0;
        _levelEnded = false;
        _firstStoredLevel ??= _host.Preferences.GetInt(LevelManager.PlayerLevelKey, 0);
        EventManager.WinGame.Subscribe(OnWinGame);
        EventManager.LoseGame.Subscribe(OnLoseGame);
    }

    private void OnWinGame(int hairMeter) => EndLevel(won: true);

    private void OnLoseGame() => EndLevel(won: false);

    private void EndLevel(bool won)
    {
        if (_levelEnded || _memoryEndPending) return;
        _levelEnded = true;
        _summary.LastLevel = LevelManager.currentLevel?.Name;
        _summary.LevelsPlayed++;
        if (won) _summary.Wins++;
        else _summary.Losses++;
    }

    private void OnMessageLogged(string message, string stackTrace, LogType type)
    {
        if (type != LogType.Exception || _summary.Exceptions.Count >= 10) return;
        var line = message + " at " + FirstFrame(stackTrace);
        if (!_summary.Exceptions.Contains(line)) _summary.Exceptions.Add(line);
    }

    private static string FirstFrame(string stackTrace)
    {
        // The first frame in the game's own code says more than a frame inside the library.
        string? first = null;
        foreach (var raw in stackTrace.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("at ", StringComparison.Ordinal)) line = line[3..];
            if (line.Length == 0) continue;
            first ??= line;
            if (line.StartsWith("Strandbridge.", StringComparison.Ordinal)) return line;
        }

        return first ?? "(no stack trace)";
    }
}
