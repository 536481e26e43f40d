/*
 * Keeps two lists, animation controllers and two-bone IK constraints, and runs them in a fixed
 * three-pass order each frame. Components add and remove themselves through Register and
 * Unregister, which may happen while a pass is running. Removal then only blanks the slot, and
 * Update drops the blanks once its passes are over. An exception from one component is logged and
 * the rest still run.
 */
using Strandbridge.Engine.Hosting;

namespace Strandbridge.Engine.Animation;

/// <summary>
/// Advances the active animation controllers and solves the IK constraints once per frame, after tweens:
/// first every constraint takes back last frame's change, then every controller writes its pose, then every
/// constraint solves (in the order they were activated). Components register themselves on activation.
/// </summary>
public sealed class AnimationSystem
{
    private readonly GameHost _host;
    private readonly List<AnimationController?> _controllers = new();
    private readonly List<TwoBoneIkConstraint?> _constraints = new();
    private bool _updating;
    private bool _needsCompact;

    internal AnimationSystem(GameHost host) => _host = host;

    internal GameHost Host => _host;

    /// <summary>
    /// Includes slots blanked during the current Update until they are compacted.
    /// </summary>
    public int ControllerCount => _controllers.Count;

    public int ConstraintCount => _constraints.Count;

    /// <summary>Called by the host each frame with the scaled frame time.</summary>
    public void Update(float dt)
    {
        _updating = true;
        try
        {
            for (var i = 0; i < _constraints.Count; i++) Run(_constraints[i], restore: true);
            // Count is read again on each step, so a controller registered during this pass is
            // appended and still advanced this frame.
            for (var i = 0; i < _controllers.Count; i++)
            {
                var c = _controllers[i];
                if (c == null) continue;
                try
                {
                    c.Advance(dt);
                }
                catch (Exception e)
                {
                    _host.Log.Exception(e);
                }
            }

            for (var i = 0; i < _constraints.Count; i++) Run(_constraints[i], restore: false);
        }
        finally
        {
            _updating = false;
        }

        // Compaction waits until no loop is indexing the lists. If an exception escapes the
        // passes, the flag stays set and the next Update compacts.
        if (_needsCompact)
        {
            _controllers.RemoveAll(static c => c == null);
            _constraints.RemoveAll(static c => c == null);
            _needsCompact = false;
        }
    }

    internal void Register(AnimationController controller)
    {
        // A repeated registration keeps its place, so nothing runs twice per frame.
        if (!_controllers.Contains(controller)) _controllers.Add(controller);
    }

    internal void Unregister(AnimationController controller) => Remove(_controllers, controller);

    internal void Register(TwoBoneIkConstraint constraint)
    {
        if (!_constraints.Contains(constraint)) _constraints.Add(constraint);
    }

    internal void Unregister(TwoBoneIkConstraint constraint) => Remove(_constraints, constraint);

    internal void Clear()
    {
        _controllers.Clear();
        _constraints.Clear();
        _needsCompact = false;
    }

    private void Run(TwoBoneIkConstraint? constraint, bool restore)
    {
        if (constraint == null) return;
        try
        {
            if (restore) constraint.Restore();
            else constraint.Solve();
        }
        catch (Exception e)
        {
            _host.Log.Exception(e);
        }
    }

    private void Remove<T>(List<T?> list, T item) where T : class
    {
        var index = list.IndexOf(item);
        if (index < 0) return;
        if (_updating)
        {
            // Removing the entry here would shift later ones: if B in [A, B, C] unregisters itself
            // at index 1, C moves to 1 and the loop, going on to 2, skips it.
            list[index] = null;
            _needsCompact = true;
        }
        else
        {
            list.RemoveAt(index);
        }
    }
}
