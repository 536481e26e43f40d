namespace Strandbridge.Game.Core;

/// <summary>Where exceptions thrown by event handlers are reported; the hub sets it to the engine log.</summary>
public static class GameEventSink
{
    public static Action<Exception>? Sink { get; set; }
}
