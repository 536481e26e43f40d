namespace Strandbridge.Game.Core;

/// <summary>
/// A static event slot of the hub: handlers in subscription order, called synchronously. The handler list is
/// taken at the start of a raise, so a handler that clears or extends the event changes only later raises.
/// Each handler call is its own unit of work: an exception is reported and the next handler still runs.
/// </summary>
public sealed class GameEvent : GameEventBase<Action>
{
    public void Raise()
    {
        var handlers = Handlers;
        for (var i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }
}
