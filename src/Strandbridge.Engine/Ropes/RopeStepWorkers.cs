namespace Strandbridge.Engine.Ropes;

/// <summary>
/// A few background threads that simulate independent solvers together with the calling thread. Unlike
/// Parallel.For it allocates nothing per step. Solvers never share writable state, so the result is the same
/// whichever thread simulates which solver.
/// </summary>
internal sealed class RopeStepWorkers
{
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _start = new(0);
    private readonly ManualResetEventSlim _done = new(false);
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

    public int WorkerCount => _threads.Length;

    /// <summary>Simulates every solver of <paramref name="jobs"/>; returns the first exception thrown, if any.</summary>
    public Exception? Simulate(List<RopeSolver> jobs, float dt)
    {
        _jobs = jobs;
        _dt = dt;
        _failure = null;
        Volatile.Write(ref _next, -1);
        Volatile.Write(ref _busyWorkers, _threads.Length);
        _done.Reset();
        _start.Release(_threads.Length);
        Work();
        _done.Wait();
        return _failure;
    }

    private void WorkerLoop()
    {
        while (true)
        {
            _start.Wait();
            Work();
            if (Interlocked.Decrement(ref _busyWorkers) == 0) _done.Set();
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
