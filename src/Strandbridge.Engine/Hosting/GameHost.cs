using Strandbridge.Engine.Animation;
using Strandbridge.Engine.Cameras;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Ropes;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Services;
using Strandbridge.Engine.Timing;
using Strandbridge.Engine.Tweens;
using Strandbridge.Engine.Ui;

namespace Strandbridge.Engine.Hosting;

/// <summary>
/// Runs the game one frame at a time, on one thread. <see cref="Step"/> does, in order: sample input; advance
/// time; <c>OnBegin</c> for new components; fixed steps (<c>OnPhysicsStep</c>, physics, ropes, then trigger
/// and rope notifications); <c>OnFrame</c>; routines, scheduled calls and tweens; animation and cameras;
/// removal of destroyed objects and any requested scene load. The window host draws after it.
/// </summary>
public sealed class GameHost
{
    private readonly FixedStepAccumulator _accumulator = new();
    private readonly List<Action> _posted = new();
    private readonly List<Action> _postedRun = new();
    private int _postedCount;
    private readonly List<IFrameObserver> _observers = new();

    // The host whose frame is running on this flow of control; what static lookups of the game read.
    private static readonly AsyncLocal<GameHost?> CurrentHost = new();

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Log = options.Log ?? new GameLog();
        Random = new GameRandom(options.Seed);
        Preferences = options.Preferences ?? new MemoryPreferences();
        Analytics = options.Analytics?.Invoke(Post) ?? new MemoryAnalytics(Post);
        Haptics = options.Haptics ?? new CountingHaptics();
        Sounds = options.Sounds ?? new CountingSoundCues(Time);
        InputSource = options.Input ?? new ScriptedInput();
        Routines = new RoutineRunner(Time, Log);
        ScheduledCalls = new ScheduledCalls(Time, Log);
        Tweens = new TweenRunner(Log);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Ropes = new RopeWorld(this);
        Animation = new AnimationSystem(this);
        Cameras = new CameraBrain(this);
        MakeCurrent();
    }

    /// <summary>
    /// The host last made, stepped or given a scene on this flow of control (a test, the window loop); null
    /// before any. Only the game's outward static names read it (banned elsewhere): a component asks its own Host.
    /// </summary>
    public static GameHost? Current => CurrentHost.Value;

    /// <summary>Objects that live as long as the host.</summary>
    public HostRegistry Registry { get; } = new();

    /// <summary>Objects that live as long as the scene: emptied when a scene unloads.</summary>
    public HostRegistry SceneRegistry { get; } = new();

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public IInputSource InputSource { get; set; }

    public GameLog Log { get; }

    public GameRandom Random { get; }

    public IPreferences Preferences { get; }

    public IAnalytics Analytics { get; }

    public IHaptics Haptics { get; }

    public ISoundCues Sounds { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    public RopeWorld Ropes { get; }

    public RoutineRunner Routines { get; }

    public ScheduledCalls ScheduledCalls { get; }

    public TweenRunner Tweens { get; }

    public AnimationSystem Animation { get; }

    public CameraBrain Cameras { get; }

    public ImmediateGui Gui { get; } = new();

    public EditorMarkers Markers { get; } = new();

    public ScreenInfo Screen { get; } = new();

    /// <summary>Fixed steps run since start; physics tests count on it.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Whether editor markers are drawn (the window's --markers).</summary>
    public bool DrawEditorMarkers { get; set; }

    /// <summary>Sees each frame's sampled input and its end; recorders and the determinism hash use it.</summary>
    public void AddFrameObserver(IFrameObserver observer)
    {
        if (!_observers.Contains(observer)) _observers.Add(observer);
    }

    public bool RemoveFrameObserver(IFrameObserver observer) => _observers.Remove(observer);

    /// <summary>The game asked to end the program (a Quit button); the window closes after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the action at the start of the next frame, on the main thread.</summary>
    public void Post(Action action)
    {
        lock (_posted)
        {
            _posted.Add(action);
            Volatile.Write(ref _postedCount, _posted.Count);
        }
    }

    /// <summary>One frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        MakeCurrent();
        Input.BeginFrame();
        InputSource.Sample(Input);
        for (var i = 0; i < _observers.Count; i++) _observers[i].InputSampled(this, realDeltaSeconds);
        Time.BeginFrame(realDeltaSeconds);
        RunPosted();

        var scene = Scenes.ActiveScene;
        if (scene != null)
        {
            scene.RunPendingBegins();
            var steps = _accumulator.Advance(Time.FrameDeltaTime, Time.FixedDeltaTime);
            for (var i = 0; i < steps; i++) FixedStep(scene);
            scene.RunFrames();
        }

        Routines.Update();
        ScheduledCalls.Update();
        Tweens.Update(Time.FrameDeltaTime);
        Animation.Update(Time.FrameDeltaTime);
        Cameras.Update(Time.UnscaledDeltaTime);

        scene?.FlushDestroyed();
        Scenes.ApplyPendingLoad();
        for (var i = 0; i < _observers.Count; i++) _observers[i].FrameEnded(this);
    }

    /// <summary>The immediate-mode GUI pass; the window runs it while drawing, headless hosts after each frame.</summary>
    public void RunGuiPass()
    {
        Gui.BeginPass();
        Scenes.ActiveScene?.RunGui();
    }

    /// <summary>The editor marker pass; the window runs it while drawing when markers are on.</summary>
    public void RunEditorMarkerPass()
    {
        Markers.BeginPass();
        Scenes.ActiveScene?.RunEditorMarkers();
    }

    /// <summary>Makes this the <c>Current</c> host; setting only on a change keeps a frame free of allocation.</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(CurrentHost.Value, this)) CurrentHost.Value = this;
    }

    internal void OnSceneUnloaded()
    {
        SceneRegistry.Clear();
        Routines.StopEverything();
        ScheduledCalls.Clear();
        Tweens.Clear();
        Physics.Clear();
        Ropes.Clear();
        Animation.Clear();
        Cameras.Clear();
        _accumulator.Reset();
        // A pause belongs to the scene run that opened it.
        Time.Paused = false;
    }

    private void FixedStep(Scene scene)
    {
        Time.InFixedStep = true;
        try
        {
            scene.RunPhysicsSteps();
            Physics.Step(Time.FixedDeltaTime);
            Ropes.Step(Time.FixedDeltaTime);
            Physics.DeliverNotifications();
            Ropes.DeliverReports();
        }
        finally
        {
            Time.InFixedStep = false;
        }

        FixedStepCount++;
    }

    private void RunPosted()
    {
        // Most frames nothing was posted: no lock then (one posted just after this look waits a frame).
        if (Volatile.Read(ref _postedCount) == 0) return;
        lock (_posted)
        {
            _postedRun.AddRange(_posted);
            _posted.Clear();
            Volatile.Write(ref _postedCount, 0);
        }

        for (var i = 0; i < _postedRun.Count; i++)
        {
            try
            {
                _postedRun[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        _postedRun.Clear();
    }
}
