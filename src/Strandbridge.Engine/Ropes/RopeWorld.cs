using Strandbridge.Engine.Hosting;

namespace Strandbridge.Engine.Ropes;

/// <summary>Steps every rope solver once per fixed step, after physics; reports reach the game afterwards.</summary>
public sealed class RopeWorld
{
    private readonly GameHost _host;

    internal RopeWorld(GameHost host) => _host = host;

    internal GameHost Host => _host;

    public void Step(float dt)
    {
    }

    public void DeliverReports()
    {
    }

    internal void Clear()
    {
    }
}
