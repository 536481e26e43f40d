using System.Collections;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Input;
using Strandbridge.Engine.Physics;
using Strandbridge.Engine.Services;
using Strandbridge.Engine.Timing;
using Strandbridge.Engine.Tweens;

namespace Strandbridge.Engine.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls the hooks in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is created (after a whole template is built), then
/// <see cref="OnActivate"/> if the component is enabled on an active object.</item>
/// <item><see cref="OnBegin"/> once, at the start of the first frame in which the component is active.</item>
/// <item>Each fixed step (<see cref="Timing.GameTime.FixedDeltaTime"/> of scaled time) <see cref="OnPhysicsStep"/>, then trigger calls
/// (<see cref="OnEnterTrigger"/>, <see cref="OnExitTrigger"/>) after the physics world has moved.</item>
/// <item>Each frame <see cref="OnFrame"/>, in creation order; then routines, scheduled calls and tweens.</item>
/// <item><see cref="OnDrawGui"/> and <see cref="OnDrawEditorMarkers"/> in the host's drawing passes.</item>
/// <item><see cref="OnDeactivate"/> when switched off or deactivated, and <see cref="OnRemoved"/> at the end of
/// the frame in which the object was destroyed (or its scene unloaded).</item>
/// </list>
/// Every hook is one unit of work: an exception ends that call only and is logged.
/// The base hooks are empty; overrides need not call them.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Tag => SceneObject.Tag;

    public Scene Scene => SceneObject.Scene;

    public GameHost Host => SceneObject.Scene.Host;

    public GameTime Time => Host.Time;

    public InputState Input => Host.Input;

    public GameLog Log => Host.Log;

    public GameRandom Random => Host.Random;

    public TweenRunner Tweens => Host.Tweens;

    /// <summary>Enabled and on an active, living object: the component takes part in the frame.</summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject != null && _sceneObject.ActiveInHierarchy && !IsRemoved;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshActive();
        }
    }

    internal bool IsCreated { get; set; }

    internal bool HasBegun { get; set; }

    /// <summary>Where the component stands in the scene's begin order: when it joined, or was taken from the pool.</summary>
    internal long BeginOrder { get; set; }

    /// <summary>Whether the scene's list of components that may begin holds it.</summary>
    internal bool IsBeginCandidate { get; set; }

    internal bool IsRemoved { get; set; }

    /// <summary>Marked while the scene moves a reused tree to the back of its lists.</summary>
    internal bool MovingToBack { get; set; }

    /// <summary>Put away with its recycled copy: out of the scene's lists until the copy is taken again.</summary>
    internal bool IsParked { get; set; }

    /// <summary>Whether OnActivate has been delivered without a matching OnDeactivate.</summary>
    internal bool ActivationDelivered { get; set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Starts a routine: its first step runs now, up to its first wait. Yield <c>null</c> to wait one frame or a
    /// <see cref="WaitSeconds"/> to wait scaled seconds. The routine ends when its object is destroyed or deactivated.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    /// <summary>
    /// Like <see cref="StartRoutine"/>, in the handle of an ended routine of this component when the runner has
    /// let it go (else in a new one): a routine run again and again allocates no handle.
    /// </summary>
    public RoutineHandle RestartRoutine(RoutineHandle? ended, IEnumerator routine) => Host.Routines.Start(this, routine, ended);

    /// <summary>An ended handle for <see cref="RestartRoutine"/>, made ahead so that even the first start allocates none.</summary>
    public RoutineHandle MakeRoutineHandle() => RoutineHandle.Ended(this);

    /// <summary>Stops a routine; stopping an ended one (or null) does nothing.</summary>
    public void StopRoutine(RoutineHandle? handle) => Host.Routines.Stop(handle);

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    /// <summary>Runs the named parameterless method of this component once after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Schedule(string methodName, float delaySeconds) => Host.ScheduledCalls.Schedule(this, methodName, delaySeconds);

    /// <summary>Finds the named method ahead (an unknown name throws now), so scheduling it in play allocates nothing.</summary>
    public void PrepareScheduled(string methodName) => Host.ScheduledCalls.Prepare(this, methodName);

    public void CancelScheduled(string methodName) => Host.ScheduledCalls.Cancel(this, methodName);

    public bool IsScheduled(string methodName) => Host.ScheduledCalls.IsScheduled(this, methodName);

    public void Destroy(SceneObject target) => Scene.Destroy(target);

    protected virtual void OnCreate() { }

    protected virtual void OnBegin() { }

    protected virtual void OnFrame() { }

    protected virtual void OnPhysicsStep() { }

    protected virtual void OnEnterTrigger(Collider other) { }

    protected virtual void OnExitTrigger(Collider other) { }

    protected virtual void OnRemoved() { }

    protected virtual void OnActivate() { }

    protected virtual void OnDeactivate() { }

    protected virtual void OnDrawGui() { }

    protected virtual void OnDrawEditorMarkers() { }

    /// <summary>Calls a hook for the engine; exceptions are the caller's to catch.</summary>
    internal void Dispatch(HookKind hook)
    {
        switch (hook)
        {
            case HookKind.Create: OnCreate(); break;
            case HookKind.Begin: OnBegin(); break;
            case HookKind.Frame: OnFrame(); break;
            case HookKind.PhysicsStep: OnPhysicsStep(); break;
            case HookKind.Removed: OnRemoved(); break;
            case HookKind.Activate: OnActivate(); break;
            case HookKind.Deactivate: OnDeactivate(); break;
            case HookKind.DrawGui: OnDrawGui(); break;
            case HookKind.DrawEditorMarkers: OnDrawEditorMarkers(); break;
        }
    }

    /// <summary>Trigger calls for the physics world; exceptions are the caller's to catch.</summary>
    internal void DispatchEnterTrigger(Collider other) => OnEnterTrigger(other);

    internal void DispatchExitTrigger(Collider other) => OnExitTrigger(other);

    internal void Bind(SceneObject owner)
    {
        if (_sceneObject != null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{_sceneObject.Name}'.");
        _sceneObject = owner;
    }

    internal void RefreshActive()
    {
        if (!IsCreated || IsRemoved || _sceneObject == null) return;
        var shouldBeActive = _enabled && _sceneObject.ActiveInHierarchy;
        if (shouldBeActive == ActivationDelivered) return;
        ActivationDelivered = shouldBeActive;
        if (shouldBeActive)
        {
            if (!HasBegun) Scene.AddBeginCandidate(this);
            Scene.Invoke(this, HookKind.Activate);
        }
        else
        {
            if (!_sceneObject.ActiveInHierarchy) Host.Routines.StopAll(this);
            Scene.Invoke(this, HookKind.Deactivate);
        }
    }

    public override string ToString() => $"{(_sceneObject?.Name ?? "?")} ({GetType().Name})";
}
