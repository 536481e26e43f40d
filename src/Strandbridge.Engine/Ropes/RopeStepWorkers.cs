namespace Strandbridge.Engine.Ropes;

/// <summary>
/// A few background threads that step chunks of independent solvers together with the calling thread, each
/// chunk with a lane batch of its own. Unlike Parallel.For it allocates nothing per step. Solvers never share
/// writable state, so the result is the same whichever thread steps which chunk. One pool serves the whole
/// process (hosts come and go, in tests by the hundred), and one step at a time uses it.
/// <para>Chunk k belongs to thread k (the caller's is chunk 0): a thread that steps the same solvers and lanes
/// step after step finds them in its own cache, where chunks taken by whoever came first changed threads on most
/// steps and the step took about an eighth longer. A thread done with its own chunk takes any chunk still
/// untaken (its owner is waking late), so a slow wake never holds the step up. Only the owners of this step's
/// chunks are woken, and a world can wake them ahead of its step (<see cref="WakeAhead"/>); the caller waits
/// for the chunks, not for every woken worker to check in.</para>
/// <para>A worker done with its chunk stays awake for a moment (about what a wake takes) before it sleeps, so steps
/// that come back to back (a headless run) find it awake instead of waking it again late. Steps a frame apart
/// find the workers asleep; a worker that waited in vain sleeps at once after its next few chunks.</para>
/// </summary>
internal sealed class RopeStepWorkers
{
    // Spins (of Thread.SpinWait(8), about 0.35 us each here) a worker done with its chunk waits for the next step
    // before it sleeps: about 70 us, what a wake took on this machine.
    private const int AwakeSpins = 200;

    // Steps a worker whose wait saw no next step goes straight back to sleep after, before it waits awake again.
    private const int ColdSteps = 8;

    // Words written by different threads sit two cache lines apart, so one thread's claim never slows another's reads.
    private const int Stride = 16;
    private const int OpenWord = 0;
    private const int RemainingWord = Stride;
    private const int FirstTakenWord = 2 * Stride;

    // The open word: the step's generation times ChunkBits, plus its chunk count (0: closed).
    private const long ChunkBits = 256;

    private static readonly Lazy<RopeStepWorkers> SharedPool = new(() => new RopeStepWorkers(Math.Clamp(Environment.ProcessorCount - 1, 1, 7)));

    private readonly Thread[] _threads;
    private readonly SemaphoreSlim[] _wake;
    private readonly object _stepLock = new();
    private readonly RopeLaneBatch[] _batches;
    private readonly int[] _chunkStart;
    private readonly int[] _chunkCount;

    // The open word, the chunks left, then per chunk the generation that took it, then per worker whether it sleeps.
    private readonly long[] _words;
    private readonly int _firstAsleepWord;
    private List<RopeSolver> _jobs = new();
    private float _dt;
    private long _generation;
    private Exception? _failure;

    public RopeStepWorkers(int workerCount)
    {
        _threads = new Thread[Math.Max(workerCount, 1)];
        _wake = new SemaphoreSlim[_threads.Length];
        // A batch per chunk, not per thread: whichever thread takes a chunk, its lanes are sized once for that
        // chunk's ropes instead of every thread's lanes growing to the largest chunk it ever happened to take.
        _batches = new RopeLaneBatch[_threads.Length + 1];
        for (var i = 0; i < _batches.Length; i++) _batches[i] = new RopeLaneBatch();
        _chunkStart = new int[_threads.Length + 1];
        _chunkCount = new int[_threads.Length + 1];
        _firstAsleepWord = FirstTakenWord + _batches.Length * Stride;
        _words = new long[_firstAsleepWord + (_threads.Length + 2) * Stride];
        for (var i = 0; i < _threads.Length; i++)
        {
            _wake[i] = new SemaphoreSlim(0);
            var self = i + 1;
            _threads[i] = new Thread(() => WorkerLoop(self)) { IsBackground = true, Name = $"Rope worker {self}" };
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
        var count = Cut(jobs, Math.Clamp(chunks, 1, MaxChunks));
        var generation = ++_generation;
        Volatile.Write(ref _words[RemainingWord], count);
        // A full fence: a worker that just said it sleeps either sees this step or is seen asleep below.
        Interlocked.Exchange(ref _words[OpenWord], generation * ChunkBits + count);
        for (var k = 1; k < count; k++) Wake(k);

        Work(0, out _);

        // The other chunks take well under a millisecond: spinning avoids the allocation a blocking wait
        // makes the first time it really blocks.
        var spin = default(SpinWait);
        while (Volatile.Read(ref _words[RemainingWord]) != 0) spin.SpinOnce(sleep1Threshold: -1);
        Volatile.Write(ref _words[OpenWord], generation * ChunkBits);
        _jobs = null!;
        return _failure;
    }

    /// <summary>
    /// Wakes the workers a step cut into <paramref name="chunks"/> chunks will want, ahead of it: a wake takes about
    /// as long as a chunk, so a world that calls this before it prepares its colliders finds them awake when the
    /// step opens (a window's first step of a frame, after the workers slept through the drawing). Workers woken
    /// for a step that does not come sleep again after a moment.
    /// </summary>
    public void WakeAhead(int chunks)
    {
        chunks = Math.Min(chunks, MaxChunks);
        for (var k = 1; k < chunks; k++) Wake(k);
    }

    private void Wake(int worker)
    {
        ref var asleep = ref _words[_firstAsleepWord + worker * Stride];
        if (Volatile.Read(ref asleep) == 1 && Interlocked.CompareExchange(ref asleep, 0, 1) == 1) _wake[worker - 1].Release();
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

    // Contiguous runs of solvers with about the same number of ropes; returns how many runs there are. A share of
    // more than a lane group is rounded up to whole groups: a group part full costs what a full one does, so 100
    // ropes go 16 to a chunk (13 groups in all) rather than 12 or 13 (16 groups, each second one part full).
    private int Cut(List<RopeSolver> jobs, int chunks)
    {
        var ropes = 0;
        for (var i = 0; i < jobs.Count; i++) ropes += jobs[i].Ropes.Count;
        chunks = Math.Max(Math.Min(chunks, jobs.Count), 1);
        var width = RopeLaneBatch.Width;
        var share = (ropes + chunks - 1) / chunks;
        if (share > width) share = (share + width - 1) / width * width;
        var chunk = 0;
        var taken = 0;
        _chunkStart[0] = 0;
        for (var i = 0; i < jobs.Count; i++)
        {
            taken += jobs[i].Ropes.Count;
            // Close this run once it holds its share of the ropes, leaving a solver for each run still to come.
            if (chunk < chunks - 1 && taken >= share * (chunk + 1) && jobs.Count - 1 - i >= chunks - 1 - chunk)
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

    private void WorkerLoop(int self)
    {
        // Steps a frame apart: a wait that saw no step sends the worker straight to sleep after its next few
        // chunks, so it spins in vain on one step in every few only, and still finds out when steps come back to
        // back again.
        var cold = 0;
        var seen = 0L;
        ref var asleep = ref _words[_firstAsleepWord + self * Stride];
        while (true)
        {
            Interlocked.Exchange(ref asleep, 1);
            // A step opened just before this worker said it sleeps: take it, unless the caller already counted on a
            // wake (then the wake is taken too, so none is left over for a later step).
            if (!HasChunkFor(self, seen) || Interlocked.CompareExchange(ref asleep, 0, 1) != 1) _wake[self - 1].Wait();
            var woken = true;
            while (true)
            {
                seen = Work(self, out var open);
                if (woken && !open)
                {
                    // Woken ahead of a step: wait awake for it.
                    woken = false;
                    if (AwaitNextStep(self, seen) > 0) continue;
                    break;
                }

                woken = false;
                if (cold > 0)
                {
                    cold--;
                    break;
                }

                var next = AwaitNextStep(self, seen);
                if (next > 0) continue;
                // A step came with no chunk for this worker: it is not needed for now.
                if (next == 0) break;
                cold = ColdSteps;
                break;
            }
        }
    }

    private bool HasChunkFor(int self, long seen)
    {
        var open = Volatile.Read(ref _words[OpenWord]);
        return open / ChunkBits > seen && self < open % ChunkBits;
    }

    // Waits awake a moment for a step after the one given: 1 when one came with a chunk for this worker, 0 when
    // one came without, -1 when none came in that time.
    private int AwaitNextStep(int self, long seen)
    {
        for (var i = 0; i < AwakeSpins; i++)
        {
            var open = Volatile.Read(ref _words[OpenWord]);
            if (open / ChunkBits > seen) return self < open % ChunkBits ? 1 : 0;
            Thread.SpinWait(8);
        }

        return -1;
    }

    // Steps this thread's own chunk of the open step, then any chunk no one has taken yet; returns the generation
    // of the step it looked at, and whether that step was open.
    private long Work(int self, out bool open)
    {
        var word = Volatile.Read(ref _words[OpenWord]);
        var generation = word / ChunkBits;
        var chunks = (int)(word % ChunkBits);
        open = chunks > 0;
        if (self < chunks) Take(self, generation);
        for (var n = 1; n < chunks; n++) Take((self + n) % chunks, generation);
        return generation;
    }

    private void Take(int index, long generation)
    {
        // Generations only grow, so a thread that read an old step claims nothing: that step's chunks were all
        // taken, in it or later.
        ref var taken = ref _words[FirstTakenWord + index * Stride];
        var last = Volatile.Read(ref taken);
        if (last >= generation || Interlocked.CompareExchange(ref taken, generation, last) != last) return;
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
            Interlocked.Decrement(ref _words[RemainingWord]);
        }
    }
}
