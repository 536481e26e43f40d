namespace Strandbridge.Game.Core;

/// <summary>An event slot with a payload; see <see cref="GameEvent"/> for the raise rules.</summary>
public sealed class GameEvent<T1> : GameEventBase<Action<T1>>
{
    public void Raise(T1 a1)
    {
        var handlers = Handlers;
        for (var i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i](a1);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }
}
