/*
 * Subscribing or clearing swaps in another array and leaves the old one untouched, so a derived
 * Raise can keep looping over the array it read.
 */
namespace Strandbridge.Game.Core;

/// <summary>Copy-on-write handler list shared by the event slots; raising allocates nothing.</summary>
public abstract class GameEventBase<THandler> where THandler : Delegate
{
    private THandler[] _handlers = Array.Empty<THandler>();

    public int HandlerCount => _handlers.Length;

    protected THandler[] Handlers => _handlers;

    public void Subscribe(THandler handler)
    {
        // Refused here, since a null entry would fail on every raise.
        ArgumentNullException.ThrowIfNull(handler);
        var next = new THandler[_handlers.Length + 1];
        Array.Copy(_handlers, next, _handlers.Length);
        next[^1] = handler;
        _handlers = next;
    }

    public void Clear() => _handlers = Array.Empty<THandler>();

    protected static void Report(Exception e)
    {
        // The sink must not throw: this runs inside Raise's catch, so its exception would end the
        // loop before later handlers.
        var sink = GameEventSink.Sink;
        if (sink != null) sink(e);
        else if (HostScope.Log is { } log) log.Exception(e);
        else Console.Error.WriteLine(e);
    }
}
