namespace Strandbridge.Game.Core;

/// <summary>An event slot with a payload; see <see cref="GameEvent"/> for the raise rules.</summary>
public sealed class GameEvent<T1, T2> : GameEventBase<Action<T1, T2>>
{
    public void Raise(T1 a1, T2 a2)
    {
        var handlers = Handlers;
        for (var i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i](a1, a2);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }
}
