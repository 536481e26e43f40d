using Strandbridge.Engine.Hosting;

namespace Strandbridge.Engine.Physics;

/// <summary>Moves rigid bodies, resolves solid contacts and tracks trigger pairs, once per fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly GameHost _host;

    internal PhysicsWorld(GameHost host) => _host = host;

    internal GameHost Host => _host;

    /// <summary>Moves bodies and finds overlaps; notifications wait for <see cref="DeliverNotifications"/>.</summary>
    public void Step(float dt)
    {
    }

    /// <summary>Calls the enter and exit hooks found by the last step, in a stable order.</summary>
    public void DeliverNotifications()
    {
    }

    internal void Clear()
    {
    }
}
