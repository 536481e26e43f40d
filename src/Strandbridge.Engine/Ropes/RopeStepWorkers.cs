namespace Strandbridge.Engine.Ropes;

/// <summary>
/// A few background threads that step chunks of independent solvers together with the calling thread, each
/// chunk with a lane batch of its own. Unlike Parallel.For it allocates nothing per step. Solvers never share
/// writable state, so the result is the same whichever thread steps which chunk. One pool serves the whole
/// process (hosts come and go, in tests by the hundred), and one step at a time uses it.
/// <para>Only as many workers are woken as there are chunks beyond the caller's, and the caller waits for the
/// chunks to be done, not for every woken worker to check in: a worker that wakes late finds the step closed
/// and goes back to sleep.</para>
/// <para>A worker done with its chunk stays awake for a moment (about what a wake takes) before it sleeps, so steps
/// that come back to back (a headless run) find it awake instead of waking it again late, and only workers asleep
/// are woken for chunks the awake ones cannot take. Steps a frame apart find the workers asleep, as before; a
/// worker that waited in vain sleeps at once after its next few chunks.</para>
/// </summary>
internal sealed class RopeStepWorkers
{
    private const int Closed = int.MaxValue / 2;

    // Spins (of Thread.SpinWait(8), about 0.35 us each here) a worker done with its chunk waits for the next step
    // before it sleeps: about 70 us, what a wake took on this machine.
    private const int AwakeSpins = 200;

    // Steps a worker whose wait saw no next step goes straight back to sleep after, before it waits awake again.
    private const int ColdSteps = 8;

    private static readonly Lazy<RopeStepWorkers> SharedPool = new(() => new RopeStepWorkers(Math.Clamp(Environment.ProcessorCount - 1, 1, 7)));

    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _start = new(0);
    private readonly object _stepLock = new();
    private readonly RopeLaneBatch[] _batches;
    private readonly int[] _chunkStart;
    private readonly int[] _chunkCount;
    private List<RopeSolver> _jobs = new();
    private float _dt;
    private int _chunks;
    private int _remaining;
    private int _generation;
    private int _sleepers;
    private int _awake;

    // Generation in the high half, the next chunk to take in the low half: a claim made for an old step fails.
    private long _claim = Closed;
    private Exception? _failure;

    public RopeStepWorkers(int workerCount)
    {
        _threads = new Thread[Math.Max(workerCount, 1)];
        // A batch per chunk, not per thread: whichever thread takes a chunk, its lanes are sized once for that
        // chunk's ropes instead of every thread's lanes growing to the largest chunk it ever happened to take.
        _batches = new RopeLaneBatch[_threads.Length + 1];
        for (var i = 0; i < _batches.Length; i++) _batches[i] = new RopeLaneBatch();
        _chunkStart = new int[_threads.Length + 1];
        _chunkCount = new int[_threads.Length + 1];
        for (var i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"Rope worker {i + 1}" };
            _threads[i].Start();
        }
    }

    public static RopeStepWorkers Shared => SharedPool.Value;

    public int WorkerCount => _threads.Length;

    /// <summary>Most chunks one step can be cut into: the workers and the caller.</summary>
    public int MaxChunks => _threads.Length + 1;

    /// <summary>
    /// Steps every solver of <paramref name="jobs"/> in up to <paramref name="chunks"/> runs of neighbouring
    /// solvers with about as many ropes each; returns the first exception thrown, if any.
    /// </summary>
    public Exception? Simulate(List<RopeSolver> jobs, float dt, int chunks)
    {
        lock (_stepLock)
        {
            return SimulateLocked(jobs, dt, chunks);
        }
    }

    /// <summary>
    /// As <see cref="Simulate"/>, unless another host is stepping on the workers just now: then returns false at once
    /// and the caller steps on its own thread. Hosts side by side in one process (tests, a balance run) would
    /// otherwise take turns at the one pool and use a few cores between them.
    /// </summary>
    public bool TrySimulate(List<RopeSolver> jobs, float dt, int chunks, out Exception? failure)
    {
        if (!Monitor.TryEnter(_stepLock))
        {
            failure = null;
            return false;
        }

        try
        {
            failure = SimulateLocked(jobs, dt, chunks);
            return true;
        }
        finally
        {
            Monitor.Exit(_stepLock);
        }
    }

    private Exception? SimulateLocked(List<RopeSolver> jobs, float dt, int chunks)
    {
        ReserveFor(jobs);
        _jobs = jobs;
        _dt = dt;
        _failure = null;
        _chunks = Cut(jobs, Math.Clamp(chunks, 1, MaxChunks));
        Volatile.Write(ref _remaining, _chunks);
        var generation = ++_generation;
        Volatile.Write(ref _claim, (long)generation << 32);
        // Workers still awake from the last step take chunks as they see them; only sleepers need waking.
        var wake = Math.Min(_chunks - 1 - Volatile.Read(ref _awake), Volatile.Read(ref _sleepers));
        if (wake > 0) _start.Release(wake);
        Work();

        // The other chunks take well under a millisecond: spinning avoids the allocation a blocking wait
        // makes the first time it really blocks.
        var spin = default(SpinWait);
        while (Volatile.Read(ref _remaining) != 0) spin.SpinOnce(sleep1Threshold: -1);
        Volatile.Write(ref _claim, ((long)generation << 32) | Closed);
        _jobs = null!;
        return _failure;
    }

    /// <summary>
    /// Sizes every chunk's lanes for all of <paramref name="ropes"/> ropes of up to <paramref name="longest"/>
    /// particles: the cut moves with the load, and lanes must not grow in play. Skipped while another host steps
    /// (its step reserves what it needs).
    /// </summary>
    public void TryReserve(int ropes, int longest)
    {
        if (!Monitor.TryEnter(_stepLock)) return;
        try
        {
            ReserveBatches(ropes, longest);
        }
        finally
        {
            Monitor.Exit(_stepLock);
        }
    }

    private void ReserveFor(List<RopeSolver> jobs)
    {
        var ropes = 0;
        var longest = 0;
        for (var i = 0; i < jobs.Count; i++)
        {
            var list = jobs[i].Ropes;
            ropes += list.Count;
            for (var r = 0; r < list.Count; r++) longest = Math.Max(longest, list[r].Capacity);
        }

        ReserveBatches(ropes, longest);
    }

    private void ReserveBatches(int ropes, int longest)
    {
        for (var i = 0; i < _batches.Length; i++) _batches[i].Reserve(ropes, longest);
    }

    // Contiguous runs of solvers with about the same number of ropes; returns how many runs there are.
    private int Cut(List<RopeSolver> jobs, int chunks)
    {
        var ropes = 0;
        for (var i = 0; i < jobs.Count; i++) ropes += jobs[i].Ropes.Count;
        chunks = Math.Max(Math.Min(chunks, jobs.Count), 1);
        var chunk = 0;
        var taken = 0;
        _chunkStart[0] = 0;
        for (var i = 0; i < jobs.Count; i++)
        {
            taken += jobs[i].Ropes.Count;
            // Close this run once it holds its share of the ropes, leaving a solver for each run still to come.
            if (chunk < chunks - 1 && taken * chunks >= ropes * (chunk + 1) && jobs.Count - 1 - i >= chunks - 1 - chunk)
            {
                _chunkCount[chunk] = i + 1 - _chunkStart[chunk];
                chunk++;
                _chunkStart[chunk] = i + 1;
            }
        }

        _chunkCount[chunk] = jobs.Count - _chunkStart[chunk];
        return chunk + 1;
    }

    /// <summary>Lets go of every thread's lanes (a scene unloaded); waits for a step in progress to end first.</summary>
    public void Release()
    {
        lock (_stepLock)
        {
            for (var i = 0; i < _batches.Length; i++) _batches[i].Release();
        }
    }

    private void WorkerLoop()
    {
        // Steps a frame apart: a wait that saw no step sends the worker straight to sleep after its next few
        // chunks, so it spins in vain on one step in every few only, and still finds out when steps come back to
        // back again.
        var cold = 0;
        while (true)
        {
            Interlocked.Increment(ref _sleepers);
            _start.Wait();
            Interlocked.Decrement(ref _sleepers);
            while (true)
            {
                var seen = Work();
                if (cold > 0)
                {
                    cold--;
                    break;
                }

                if (AwaitNextStep(seen)) continue;
                cold = ColdSteps;
                break;
            }
        }
    }

    // Waits awake a moment for a step after the one given; false when none came in that time.
    private bool AwaitNextStep(long seen)
    {
        Interlocked.Increment(ref _awake);
        try
        {
            for (var i = 0; i < AwakeSpins; i++)
            {
                var claim = Volatile.Read(ref _claim);
                if (claim >> 32 != seen && (claim & 0xffffffffL) < Closed) return true;
                Thread.SpinWait(8);
            }

            return false;
        }
        finally
        {
            Interlocked.Decrement(ref _awake);
        }
    }

    // Takes chunks of the open step until none is left; returns the generation of the step it looked at.
    private long Work()
    {
        while (true)
        {
            var claim = Volatile.Read(ref _claim);
            var index = (int)(claim & 0xffffffffL);
            if (index >= Closed || index >= Volatile.Read(ref _chunks)) return claim >> 32;
            if (Interlocked.CompareExchange(ref _claim, claim + 1, claim) != claim) continue;
            try
            {
                var failure = _batches[index].Step(_jobs, _chunkStart[index], _chunkCount[index], _dt);
                if (failure != null) Interlocked.CompareExchange(ref _failure, failure, null);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, e, null);
            }
            finally
            {
                Interlocked.Decrement(ref _remaining);
            }
        }
    }
}
