using System.Collections;
using Strandbridge.Engine.Scenes;
using Strandbridge.Engine.Services;

namespace Strandbridge.Engine.Timing;

/// <summary>
/// Resumes routines once per frame, after <c>OnFrame</c>. A routine resumes on the frame after it yielded, or
/// once its scaled wait has run out. Each step is one unit of work: an exception ends that routine and is logged.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<RoutineHandle> _running = new();
    private readonly GameTime _time;
    private readonly GameLog _log;

    internal RoutineRunner(GameTime time, GameLog log)
    {
        _time = time;
        _log = log;
    }

    public int Count => _running.Count;

    /// <summary>
    /// Starts <paramref name="body"/>; in <paramref name="reuse"/> when that is an ended routine of the same owner
    /// that the runner no longer holds, so a routine run again and again allocates no handle.
    /// </summary>
    internal RoutineHandle Start(Component owner, IEnumerator body, RoutineHandle? reuse = null)
    {
        RoutineHandle handle;
        if (reuse != null && reuse.Owner == owner && !reuse.IsRunning && !reuse.IsListed)
        {
            handle = reuse;
            handle.Renew(body);
        }
        else
        {
            handle = new RoutineHandle(owner, body);
        }

        if (!owner.SceneObject.ActiveInHierarchy)
        {
            _log.Warning($"Routine not started: '{owner.SceneObject.Name}' is inactive.");
            handle.IsRunning = false;
            return handle;
        }

        // The first step runs now, inside the call that starts the routine.
        if (StepOnce(handle))
        {
            handle.ReadyAfterFrame = _time.FrameCount;
            handle.IsListed = true;
            _running.Add(handle);
        }
        else
        {
            handle.IsRunning = false;
        }

        return handle;
    }

    internal void Stop(RoutineHandle? handle)
    {
        if (handle == null) return;
        handle.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner) _running[i].IsRunning = false;
        }
    }

    internal void StopEverything()
    {
        for (var i = 0; i < _running.Count; i++)
        {
            _running[i].IsRunning = false;
            _running[i].IsListed = false;
        }

        _running.Clear();
    }

    /// <summary>Called once per frame by the host.</summary>
    internal void Update()
    {
        var frame = _time.FrameCount;
        var scaled = _time.FrameDeltaTime;
        var unscaled = _time.UnscaledDeltaTime;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.ReadyAfterFrame >= frame) continue;
            if (r.WaitRemaining > 0f)
            {
                r.WaitRemaining -= r.WaitUnscaled ? unscaled : scaled;
                if (r.WaitRemaining > 1e-6f) continue;
            }

            if (!StepOnce(r)) r.IsRunning = false;
        }

        _running.RemoveAll(static r =>
        {
            if (r.IsRunning) return false;
            r.IsListed = false;
            return true;
        });
    }

    private bool StepOnce(RoutineHandle r)
    {
        if (!r.IsRunning || !r.Owner.Exists()) return false;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _log.Exception(e);
            return false;
        }

        // IsRunning is checked again because the body may have stopped its own routine during
        // MoveNext.
        if (!more || !r.IsRunning) return false;
        r.WaitRemaining = 0f;
        r.WaitUnscaled = false;
        // Any other yielded value, null included, leaves the wait at zero, so the routine resumes
        // next frame.
        switch (r.Body.Current)
        {
            case WaitSeconds w:
                r.WaitRemaining = w.Seconds;
                break;
            case WaitUnscaledSeconds u:
                r.WaitRemaining = u.Seconds;
                r.WaitUnscaled = true;
                break;
        }

        return true;
    }
}
