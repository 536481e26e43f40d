using System.Numerics;
using Strandbridge.Engine.Hosting;

namespace Strandbridge.Engine.Ropes;

/// <summary>
/// Steps every active rope solver once per fixed step, after physics: it first copies collider proxies and
/// attachment targets from their scene objects, then simulates all solvers together in SIMD lanes (optionally
/// in chunks on several cores, solvers being independent), and <see cref="DeliverReports"/> later raises each
/// solver's collision report on the game's thread. Each solver's step and each report delivery is one unit of
/// work: an exception is logged and the others go on.
/// </summary>
public sealed class RopeWorld
{
    private readonly GameHost _host;
    private readonly List<RopeSolverComponent> _solverComponents = new();
    private readonly List<RopeSolver> _solvers = new();
    private readonly List<RopeColliderProxyComponent> _proxies = new();
    private readonly List<ParticleAttachmentComponent> _attachments = new();
    private readonly List<RopeSolver> _stepped = new();
    private readonly RopeLaneBatch _batch = new();
    private bool _usedWorkers;
    private int _colliderRoom;
    // Room asked for by ReserveMore, kept so every step's reservation covers it: the shared workers may have been
    // busy with another host when it was asked.
    private int _roomRopes;
    private int _roomLongest;

    /// <summary>Below this many particles in all solvers a step runs on the calling thread: waking workers would cost more.</summary>
    public const int ParallelParticleThreshold = 400;

    /// <summary>Lane groups a chunk of one step holds at least: one, as each chunk stays on its own thread and a
    /// group costs there what it costs in one batch.</summary>
    public const int RopeGroupsPerChunk = 1;

    internal RopeWorld(GameHost host)
    {
        _host = host;
    }

    internal GameHost Host => _host;

    /// <summary>Every collider the ropes of this host can touch; contact collider indices point here.</summary>
    public RopeColliderRegistry Colliders { get; } = new();

    /// <summary>
    /// Simulate solvers on several cores (a few background threads made on first use; nothing is allocated per
    /// step, and results are the same as on one thread) when the load is large enough to pay for it. Reports
    /// still arrive on the game's thread. Off by default.
    /// </summary>
    public bool StepInParallel { get; set; }

    /// <summary>Solvers of scene objects first, then those added with <see cref="Add"/>, in the order they step.</summary>
    public int SolverCount => _solverComponents.Count + _solvers.Count;

    public RopeSolver GetSolver(int index) =>
        index < _solverComponents.Count ? _solverComponents[index].Solver : _solvers[index - _solverComponents.Count];

    /// <summary>Runs of solvers the last step was cut into (1: all on the calling thread).</summary>
    internal int LastChunkCount { get; private set; }

    /// <summary>Solvers simulated in the last step.</summary>
    public int SteppedSolverCount => _stepped.Count;

    /// <summary>The proxy component behind a contact's collider index, or null.</summary>
    public RopeColliderProxyComponent? GetColliderProxy(int colliderIndex) =>
        Colliders[colliderIndex]?.Owner as RopeColliderProxyComponent;

    /// <summary>Steps a solver that lives outside any scene object; remove it again with <see cref="Remove"/>.</summary>
    public void Add(RopeSolver solver)
    {
        if (!_solvers.Contains(solver)) _solvers.Add(solver);
    }

    public bool Remove(RopeSolver solver) => _solvers.Remove(solver);

    public void Step(float dt)
    {
        _stepped.Clear();
        var ropes = 0;
        var particles = 0;
        var longest = 0;
        for (var i = 0; i < _solverComponents.Count; i++) _stepped.Add(_solverComponents[i].Solver);
        for (var i = 0; i < _solvers.Count; i++) _stepped.Add(_solvers[i]);
        for (var i = 0; i < _stepped.Count; i++)
        {
            var list = _stepped[i].Ropes;
            ropes += list.Count;
            particles += _stepped[i].Simplices.Count;
            for (var r = 0; r < list.Count; r++) longest = Math.Max(longest, list[r].Capacity);
        }

        // Enough particles that waking threads pays, and a lane group per chunk: a chunk costs about what its
        // group does, and a group split over threads would only repeat its sweeps with lanes empty.
        var chunks = (ropes + RopeGroupsPerChunk * RopeLaneBatch.Width - 1) / (RopeGroupsPerChunk * RopeLaneBatch.Width);
        var pooled = StepInParallel && chunks > 1 && _stepped.Count > 1 && particles >= ParallelParticleThreshold;
        // The workers wake while this thread copies the poses in, instead of after.
        if (pooled) RopeStepWorkers.Shared.WakeAhead(chunks);
        for (var i = 0; i < _proxies.Count; i++) _proxies[i].Sync();
        for (var i = 0; i < _attachments.Count; i++) _attachments[i].SyncTarget();
        Colliders.Prepare();

        LastChunkCount = pooled ? chunks : 1;
        _usedWorkers |= pooled;
        // Lanes sized for the level's hair up front (the pool's too, whenever it may be used), not grown in play.
        _batch.Reserve(Math.Max(ropes, _roomRopes), Math.Max(longest, _roomLongest));
        if (StepInParallel && particles > 0)
        {
            RopeStepWorkers.Shared.TryReserve(Math.Max(ropes, _roomRopes), Math.Max(longest, _roomLongest));
            _usedWorkers = true;
        }

        Exception? failure = null;
        if (!pooled || !RopeStepWorkers.Shared.TrySimulate(_stepped, dt, chunks, out failure))
        {
            // Alone, or the workers are busy with another host's step: this thread steps every rope itself.
            LastChunkCount = 1;
            failure = _batch.Step(_stepped, 0, _stepped.Count, dt);
        }

        if (failure != null) _host.Log.Exception(failure);
    }

    /// <summary>Colliders every solver's broad phase has room for (see <see cref="ReserveColliders"/>).</summary>
    public int ColliderRoom => _colliderRoom;

    /// <summary>
    /// Sizes every solver's broad phase for the rope colliders of the active scene, switched-off ones included
    /// (pick-ups shown later), now and for solvers switched on later: colliders joining in play grow nothing.
    /// </summary>
    public void ReserveColliders()
    {
        var scene = _host.Scenes.ActiveScene;
        if (scene == null) return;
        var proxies = new List<RopeColliderProxyComponent>();
        scene.FindComponents(proxies, includeInactive: true);
        _colliderRoom = Math.Max(_colliderRoom, proxies.Count);
        for (var i = 0; i < SolverCount; i++) GetSolver(i).ReserveColliders(_colliderRoom);
        var boxes = new List<(Vector3 Min, Vector3 Max)>(proxies.Count);
        for (var i = 0; i < proxies.Count; i++)
        {
            if (proxies[i].Collider is not { } collider) continue;
            var bounds = collider.PlannedBounds();
            boxes.Add((bounds.Min, bounds.Max));
        }

        Colliders.Reserve(Colliders.Count + proxies.Count);
        Colliders.Grid.Reserve(_colliderRoom, Colliders.Count + proxies.Count, boxes);
    }

    /// <summary>
    /// Makes room now, in the lanes and the lists of a step, for <paramref name="solvers"/> more solvers holding
    /// <paramref name="ropes"/> more ropes of up to <paramref name="longest"/> particles than this host steps
    /// now: for ropes a level brings in during play (cut pieces), which would otherwise grow them then.
    /// </summary>
    public void ReserveMore(int solvers, int ropes, int longest)
    {
        var count = 0;
        var most = longest;
        for (var i = 0; i < SolverCount; i++)
        {
            var list = GetSolver(i).Ropes;
            count += list.Count;
            for (var r = 0; r < list.Count; r++) most = Math.Max(most, list[r].Capacity);
        }

        var all = SolverCount + solvers;
        if (_solverComponents.Capacity < all) _solverComponents.Capacity = all;
        if (_stepped.Capacity < all) _stepped.Capacity = all;
        if (_attachments.Capacity < _attachments.Count + 2 * solvers) _attachments.Capacity = _attachments.Count + 2 * solvers;
        _roomRopes = Math.Max(_roomRopes, count + ropes);
        _roomLongest = Math.Max(_roomLongest, most);
        _batch.Reserve(_roomRopes, _roomLongest);
        if (StepInParallel) RopeStepWorkers.Shared.TryReserve(_roomRopes, _roomLongest);
    }

    public void DeliverReports()
    {
        // Handlers may create or remove solvers; the list of this step stays as it was.
        for (var i = 0; i < _stepped.Count; i++)
        {
            try
            {
                _stepped[i].DeliverReport();
            }
            catch (Exception e)
            {
                _host.Log.Exception(e);
            }
        }
    }

    internal void Register(RopeSolverComponent solver)
    {
        if (!_solverComponents.Contains(solver)) _solverComponents.Add(solver);
    }

    internal void Unregister(RopeSolverComponent solver) => _solverComponents.Remove(solver);

    internal void Register(RopeColliderProxyComponent proxy)
    {
        if (proxy.Proxy.Index < 0) Colliders.Register(proxy.Proxy);
        if (proxy.WorldSlot >= 0) return;
        proxy.WorldSlot = _proxies.Count;
        _proxies.Add(proxy);
    }

    internal void Unregister(RopeColliderProxyComponent proxy)
    {
        Colliders.Unregister(proxy.Proxy);
        // The order of proxies does not matter (each copies its own pose), so the last one fills the gap:
        // a level hides thousands of pick-ups at its start, and a search per removal added up to seconds.
        var slot = proxy.WorldSlot;
        if (slot < 0) return;
        var last = _proxies[^1];
        _proxies[slot] = last;
        last.WorldSlot = slot;
        _proxies.RemoveAt(_proxies.Count - 1);
        proxy.WorldSlot = -1;
    }

    internal void Register(ParticleAttachmentComponent attachment)
    {
        if (!_attachments.Contains(attachment)) _attachments.Add(attachment);
    }

    internal void Unregister(ParticleAttachmentComponent attachment) => _attachments.Remove(attachment);

    internal void Clear()
    {
        _colliderRoom = 0;
        _roomRopes = 0;
        _roomLongest = 0;
        _solverComponents.Clear();
        _solvers.Clear();
        for (var i = 0; i < _proxies.Count; i++) _proxies[i].WorldSlot = -1;
        _proxies.Clear();
        _attachments.Clear();
        _stepped.Clear();
        Colliders.Clear();
        // Lanes sized for this scene's hair would otherwise stay as large through the next.
        _batch.Release();
        if (_usedWorkers) RopeStepWorkers.Shared.Release();
        _usedWorkers = false;
    }
}
