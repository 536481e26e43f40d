using Strandbridge.Engine.Hosting;

namespace Strandbridge.Engine.Cameras;

/// <summary>Shows the virtual camera of highest priority, blending to a newly shown one.</summary>
public sealed class CameraBrain
{
    private readonly GameHost _host;

    internal CameraBrain(GameHost host) => _host = host;

    internal GameHost Host => _host;

    public void Update(float dt)
    {
    }

    internal void Clear()
    {
    }
}
