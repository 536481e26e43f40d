namespace Strandbridge.Game.Tests.Support;

/// <summary>
/// The work of a theory's rows, started all at once on the thread pool when the class first runs: xunit runs a
/// theory's rows one after another, and whole-level runs are the longest in the suite. Each row awaits its own
/// result; a failed assertion inside the work fails that row with its message. A class fixture derives from it.
/// </summary>
public abstract class ParallelRows<TKey, TResult> where TKey : notnull
{
    private readonly Dictionary<TKey, Task<TResult>> _runs = new();

    protected ParallelRows(IEnumerable<TKey> keys, Func<TKey, TResult> run)
    {
        foreach (var key in keys) _runs[key] = Task.Run(() => run(key));
    }

    public Task<TResult> Of(TKey key) => _runs[key];
}
