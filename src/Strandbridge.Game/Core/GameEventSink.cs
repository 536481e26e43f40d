namespace Strandbridge.Game.Core;

/// <summary>
/// Where exceptions thrown by event handlers are reported, one per host; the hub sets it to the engine log, and
/// without a setting the current host's log takes them, so they count as the host's exceptions.
/// </summary>
public sealed class GameEventSink
{
    private Action<Exception>? _sink;

    public static Action<Exception>? Sink
    {
        get => HostScope.Registry.GetOrCreate<GameEventSink>()._sink;
        set => HostScope.Registry.GetOrCreate<GameEventSink>()._sink = value;
    }
}
