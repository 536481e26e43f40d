/*
 * Holds the queued tweens in one list, which Add fills and Update steps and then compacts. The
 * typed helpers build a ValueTween with a shared interpolation delegate; the Make variants return
 * it unqueued, so that a sequence can own it. IsQueued on each tween mirrors membership of the
 * list and must change together with it, because Add and Tween.Rewind both refuse a tween that
 * still has it set.
 */
using System.Numerics;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Services;

namespace Strandbridge.Engine.Tweens;

/// <summary>
/// Advances every tween once per frame in scaled time, after routines and scheduled calls. A tween that throws
/// in a callback is stopped and the exception logged; the others go on.
/// </summary>
public sealed class TweenRunner
{
    private static readonly Func<float, float, float, float> FloatLerp = MathUtil.Lerp;
    private static readonly Func<Vector3, Vector3, float, Vector3> VectorLerp = PortableMath.Lerp;
    private static readonly Func<Quaternion, Quaternion, float, Quaternion> RotationLerp = PortableMath.Slerp;
    /// <summary>
    /// Spelled out in full because the Color method of this class hides the type name in an
    /// expression.
    /// </summary>
    private static readonly Func<Color, Color, float, Color> ColorLerp = Strandbridge.Engine.Rendering.Color.Lerp;

    private readonly List<Tween> _tweens = new();
    private readonly GameLog _log;

    internal TweenRunner(GameLog log) => _log = log;

    public int Count => _tweens.Count;

    public T Add<T>(T tween) where T : Tween
    {
        // Queued as well, an item would be moved both by its sequence and by this runner.
        if (tween.InSequence) throw new InvalidOperationException("A tween inside a sequence is run by its sequence.");
        if (tween.IsQueued) throw new InvalidOperationException("The tween is already running.");
        tween.IsQueued = true;
        _tweens.Add(tween);
        return tween;
    }

    public ValueTween<float> Float(SceneObject? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new ValueTween<float>(target, getter, setter, end, duration, FloatLerp));

    /// <summary>
    /// The start value is passed as from, which Capture prefers over the getter.
    /// </summary>
    public ValueTween<float> FloatFromTo(SceneObject? target, float from, float to, float duration, Action<float> setter) =>
        Add(new ValueTween<float>(target, () => from, setter, to, duration, FloatLerp, from));

    public ValueTween<Vector3> Vector(SceneObject? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3>(target, getter, setter, end, duration, VectorLerp));

    /// <summary>Rotates the shortest way round.</summary>
    public ValueTween<Quaternion> Rotation(SceneObject? target, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new ValueTween<Quaternion>(target, getter, setter, end, duration, RotationLerp));

    public ValueTween<Color> Color(SceneObject? target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ValueTween<Color>(target, getter, setter, end, duration, ColorLerp));

    /// <summary>
    /// Queued while still empty, so fill it before the next Update: without items or a delay it
    /// completes on its first step.
    /// </summary>
    public Sequence Sequence(SceneObject? target = null) => Add(new Sequence(target));

    /// <summary>Unattached tweens for building sequences.</summary>
    public static ValueTween<Vector3> MakeVector(SceneObject? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(target, getter, setter, end, duration, VectorLerp);

    public static ValueTween<Quaternion> MakeRotation(SceneObject? target, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        new(target, getter, setter, end, duration, RotationLerp);

    public static ValueTween<float> MakeFloat(SceneObject? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        new(target, getter, setter, end, duration, FloatLerp);

    public static ValueTween<Color> MakeColor(SceneObject? target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(target, getter, setter, end, duration, ColorLerp);

    internal void Clear()
    {
        // Dropped tweens are neither killed nor completed, so no callback runs, and they can be
        // rewound or added again.
        for (var i = 0; i < _tweens.Count; i++) _tweens[i].IsQueued = false;
        _tweens.Clear();
    }

    internal void Update(float dt)
    {
        // The count is fixed first, so a tween added by a callback waits for the next Update: with
        // three queued, a new one at index 3 is not stepped now.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            try
            {
                // A sequence has a base duration of zero, so Advance would finish it at once
                // without playing its items.
                if (t is Sequence s) s.AdvanceSequence(dt);
                else t.Advance(dt);
            }
            catch (Exception e)
            {
                // Makes the tween inactive so that the pass below drops it; if OnComplete threw,
                // it is already complete and this does nothing.
                t.Kill();
                _log.Exception(e);
            }
        }

        // Compacts in place, keeping order: A, finished B, C becomes A, C with kept = 2, and the
        // tail is cut. Tweens added during the loop above are covered too, as the current count is
        // used.
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive) _tweens[kept++] = t;
            else t.IsQueued = false;
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
