using System.Reflection;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Animation;

/// <summary>
/// The animation state machine of a jointed figure: named states with procedural clips, float parameters, play
/// and cross-fade by name. Bind joints with <see cref="BindJoint"/>, add states, then <see cref="Play(string)"/>.
/// The host's animation system advances every active controller once per frame, after tweens, by the scaled
/// frame time times <see cref="Speed"/>, writes the pose to the joints, and then solves IK. Asking for a state
/// that does not exist logs a warning and changes nothing.
/// </summary>
public sealed class AnimationController : Component, IPreparedComponent
{
    private static readonly Dictionary<(Type, string), MethodInfo?> EventMethods = new();

    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private Pose? _pose;
    private Pose? _scratch;
    private Pose? _stateScratch;
    private Pose? _fromPose;

    private AnimationState? _current;
    private AnimationState? _previous;
    private string? _previousName;
    private float _previousTime;
    private float _time;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _completedRaised;
    private bool _registered;

    public Skeleton Skeleton { get; } = new();

    /// <summary>Playback rate; 0 holds the pose. Not negative.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of the state playing (during a cross-fade, the one faded to); null before the first play.</summary>
    public string? CurrentState => _current?.Name;

    /// <summary>The state being faded out during a cross-fade, else null.</summary>
    public string? PreviousState => IsInTransition ? _previousName : null;

    /// <summary>Position in the current state: 0 to 1, wrapping for looping states, holding at 1 for the others.</summary>
    public float NormalizedTime => _time;

    public bool IsInTransition => _fadeDuration > 0f && _fadeElapsed < _fadeDuration;

    /// <summary>0 at the start of a cross-fade, 1 when it is done (and whenever none runs).</summary>
    public float TransitionProgress => IsInTransition ? _fadeElapsed / _fadeDuration : 1f;

    /// <summary>The pose written to the joints at the last update.</summary>
    public Pose CurrentPose => _pose ??= new Pose(Skeleton);

    /// <summary>Raised with the event's name when playback passes a clip event.</summary>
    public event Action<string>? EventFired;

    /// <summary>Raised with the state's name once when a non-looping state reaches its end.</summary>
    public event Action<string>? StateCompleted;

    /// <summary>Adds a joint this controller drives; its local pose now is its bind pose. Returns the joint index.</summary>
    public int BindJoint(string name, Transform transform) => Skeleton.Bind(name, transform);

    public void AddState(string name, AnimationClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _states[name] = new AnimationState(name, clip, loop);
    }

    /// <summary>A looping state that blends its clips by the float <paramref name="parameter"/> (for example idle 0, walk 0.5, run 1).</summary>
    public void AddBlendState(string name, string parameter, params (float threshold, AnimationClip clip)[] entries)
    {
        if (entries == null || entries.Length == 0) throw new ArgumentException("A blend state needs at least one clip.", nameof(entries));
        _states[name] = new AnimationState(name, parameter, entries);
        if (!_parameters.ContainsKey(parameter)) _parameters[parameter] = 0f;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public AnimationState? GetState(string name) => _states.TryGetValue(name, out var s) ? s : null;

    /// <summary>Switches at once to the state, from its start (also when it is already playing).</summary>
    public void Play(string state) => Play(state, 0f);

    /// <summary>Switches at once to the state at a normalised time (0 to 1).</summary>
    public void Play(string state, float normalizedTime)
    {
        var target = Find(state);
        if (target == null) return;
        _current = target;
        _previous = null;
        _previousName = null;
        _fadeDuration = 0f;
        _fadeElapsed = 0f;
        _time = float.IsFinite(normalizedTime) ? Math.Clamp(normalizedTime, 0f, 1f) : 0f;
        _completedRaised = false;
        target.UpdateWeights(ParameterOf(target));
    }

    /// <summary>
    /// Fades from the pose shown now to the state, which starts from its beginning, over
    /// <paramref name="normalizedDuration"/> times the target state's length. Fading to a looping state that is
    /// already playing or being faded to does nothing, so repeated calls neither restart a walk cycle nor its fade.
    /// </summary>
    public void CrossFade(string state, float normalizedDuration)
    {
        var target = Find(state);
        if (target == null) return;
        if (target == _current && target.IsLooping) return;
        if (!float.IsFinite(normalizedDuration) || normalizedDuration < 0f) normalizedDuration = 0f;

        target.UpdateWeights(ParameterOf(target));
        var seconds = normalizedDuration * target.WeightedLength();
        if (_current == null || seconds <= 0f)
        {
            Play(state);
            return;
        }

        // The old state keeps playing under the fade. A fade cut short by another freezes the mixed pose as
        // shown and fades from that, so the figure never jumps.
        _fromPose ??= new Pose(Skeleton);
        if (IsInTransition)
        {
            _fromPose.CopyFrom(CurrentPose);
            _previous = null;
        }
        else
        {
            _previous = _current;
            _previousTime = _time;
        }

        _previousName = _current.Name;
        _current = target;
        _time = 0f;
        _fadeElapsed = 0f;
        _fadeDuration = seconds;
        _completedRaised = false;
    }

    public bool IsPlaying(string state) => _current != null && _current.Name == state;

    /// <summary>Seconds of one cycle of the state at speed 1 (a blend state: with its current weights); 0 and a warning when unknown.</summary>
    public float GetStateLength(string state)
    {
        var s = Find(state);
        if (s == null) return 0f;
        s.UpdateWeights(ParameterOf(s));
        return s.WeightedLength();
    }

    public void SetFloat(string name, float value) => _parameters[name] = value;

    /// <summary>The parameter's value; 0 when it was never set.</summary>
    public float GetFloat(string name) => _parameters.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Advances time, fires events, and writes the pose to the joints. Called by the animation system.</summary>
    internal void Advance(float dt)
    {
        if (_current == null) return;
        var speed = float.IsFinite(Speed) && Speed > 0f ? Speed : 0f;
        var step = float.IsFinite(dt) && dt > 0f ? dt * speed : 0f;
        var state = _current;
        state.UpdateWeights(ParameterOf(state));

        var before = _time;
        var after = before + step / state.WeightedLength();
        var wrapped = false;
        if (state.IsLooping)
        {
            if (after >= 1f)
            {
                after -= MathF.Floor(after);
                wrapped = true;
            }
        }
        else if (after >= 1f)
        {
            after = 1f;
        }

        _time = after;
        if (IsInTransition)
        {
            _fadeElapsed += step;
            if (_previous != null) _previousTime = AdvanceTime(_previous, _previousTime, step);
        }

        Evaluate(state);
        if (step > 0f && !state.IsBlend) FireEvents(state, before, after, wrapped);

        if (!state.IsLooping && _time >= 1f && !_completedRaised && _current == state)
        {
            _completedRaised = true;
            StateCompleted?.Invoke(state.Name);
        }
    }

    // The poses are made with the controller, not at its first blend in play; a pose keeps up with joints
    // added later by itself.
    protected override void OnCreate() => MakePoses();

    void IPreparedComponent.Prepare() => MakePoses();

    private void MakePoses()
    {
        _pose ??= new Pose(Skeleton);
        _fromPose ??= new Pose(Skeleton);
        _scratch ??= new Pose(Skeleton);
        _stateScratch ??= new Pose(Skeleton);
    }

    protected override void OnActivate()
    {
        if (_registered) return;
        _registered = true;
        Host.Animation.Register(this);
    }

    protected override void OnDeactivate()
    {
        if (!_registered) return;
        _registered = false;
        Host.Animation.Unregister(this);
    }

    private void Evaluate(AnimationState state)
    {
        if (Skeleton.JointCount == 0) return;
        var pose = CurrentPose;
        _scratch ??= new Pose(Skeleton);
        _stateScratch ??= new Pose(Skeleton);
        _scratch.EnsureSize();
        _stateScratch.EnsureSize();
        pose.EnsureSize();

        if (IsInTransition && _fromPose != null)
        {
            if (_previous != null) _previous.Sample(_previousTime, _fromPose, _scratch);
            state.Sample(_time, _stateScratch, _scratch);
            pose.CopyFrom(_fromPose);
            pose.BlendTowards(_stateScratch, _fadeElapsed / _fadeDuration);
        }
        else
        {
            state.Sample(_time, pose, _scratch);
        }

        for (var i = 0; i < Skeleton.JointCount; i++)
        {
            var joint = Skeleton.GetTransform(i);
            if (!joint.Exists()) continue;
            joint.LocalRotation = Skeleton.GetBindRotation(i) * pose.GetRotation(i);
            joint.LocalPosition = Skeleton.GetBindPosition(i) + pose.GetOffset(i);
        }
    }

    private void FireEvents(AnimationState state, float before, float after, bool wrapped)
    {
        var events = state.GetClip(0).Events;
        if (events.Count == 0) return;
        for (var i = 0; i < events.Count; i++)
        {
            var t = events[i].NormalizedTime;
            var passed = wrapped ? t > before || t <= after : t > before && t <= after;
            if (before == 0f && t == 0f) passed = true;
            if (passed) Fire(events[i].Name);
        }
    }

    private void Fire(string name)
    {
        try
        {
            EventFired?.Invoke(name);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            var method = EventMethodOf(c.GetType(), name);
            if (method == null) continue;
            try
            {
                method.Invoke(c, null);
            }
            catch (TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e);
            }
        }
    }

    private static MethodInfo? EventMethodOf(Type type, string name)
    {
        lock (EventMethods)
        {
            if (EventMethods.TryGetValue((type, name), out var cached)) return cached;
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            EventMethods[(type, name)] = method;
            return method;
        }
    }

    private float AdvanceTime(AnimationState state, float time, float step)
    {
        state.UpdateWeights(ParameterOf(state));
        var t = time + step / state.WeightedLength();
        if (t < 1f) return t;
        return state.IsLooping ? t - MathF.Floor(t) : 1f;
    }

    private float ParameterOf(AnimationState state) => state.Parameter == null ? 0f : GetFloat(state.Parameter);

    private AnimationState? Find(string state)
    {
        if (state != null && _states.TryGetValue(state, out var s)) return s;
        Log.Warning($"Animation state '{state}' does not exist on '{SceneObject.Name}'.");
        return null;
    }
}
