namespace Strandbridge.Engine.Ropes;

/// <summary>
/// A few background threads that simulate independent solvers together with the calling thread. Unlike
/// Parallel.For it allocates nothing per step. Solvers never share writable state, so the result is the same
/// whichever thread simulates which solver. One pool serves the whole process (hosts come and go, in tests
/// by the hundred), and one step at a time uses it.
/// </summary>
internal sealed class RopeStepWorkers
{
    private static readonly Lazy<RopeStepWorkers> SharedPool = new(() => new RopeStepWorkers(Math.Clamp(Environment.ProcessorCount - 1, 1, 7)));

    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _start = new(0);
    private readonly object _stepLock = new();
    private List<RopeSolver> _jobs = new();
    private float _dt;
    private int _next;
    private int _busyWorkers;
    private Exception? _failure;

    public RopeStepWorkers(int workerCount)
    {
        _threads = new Thread[Math.Max(workerCount, 1)];
        for (var i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"Rope worker {i + 1}" };
            _threads[i].Start();
        }
    }

    public static RopeStepWorkers Shared => SharedPool.Value;

    public int WorkerCount => _threads.Length;

    /// <summary>Simulates every solver of <paramref name="jobs"/>; returns the first exception thrown, if any.</summary>
    public Exception? Simulate(List<RopeSolver> jobs, float dt)
    {
        lock (_stepLock)
        {
            _jobs = jobs;
            _dt = dt;
            _failure = null;
            Volatile.Write(ref _next, -1);
            Volatile.Write(ref _busyWorkers, _threads.Length);
            _start.Release(_threads.Length);
            Work();

            // A step takes well under a millisecond: spinning avoids the allocation a blocking wait makes the
            // first time it really blocks.
            var spin = default(SpinWait);
            while (Volatile.Read(ref _busyWorkers) != 0) spin.SpinOnce(sleep1Threshold: -1);
            return _failure;
        }
    }

    private void WorkerLoop()
    {
        while (true)
        {
            _start.Wait();
            Work();
            Interlocked.Decrement(ref _busyWorkers);
        }
    }

    private void Work()
    {
        var jobs = _jobs;
        int index;
        while ((index = Interlocked.Increment(ref _next)) < jobs.Count)
        {
            try
            {
                jobs[index].Simulate(_dt);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, e, null);
            }
        }
    }
}
