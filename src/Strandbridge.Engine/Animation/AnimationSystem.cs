using Strandbridge.Engine.Hosting;

namespace Strandbridge.Engine.Animation;

/// <summary>Advances animation controllers and solves IK once per frame, after tweens.</summary>
public sealed class AnimationSystem
{
    private readonly GameHost _host;

    internal AnimationSystem(GameHost host) => _host = host;

    internal GameHost Host => _host;

    public void Update(float dt)
    {
    }

    internal void Clear()
    {
    }
}
