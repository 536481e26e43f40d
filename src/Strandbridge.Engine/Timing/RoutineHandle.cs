using System.Collections;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Timing;

/// <summary>A running routine. Kept by whoever wants to stop it; stopping an ended routine does nothing.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator Body { get; }

    internal float WaitRemaining { get; set; }

    internal bool WaitUnscaled { get; set; }

    internal long ReadyAfterFrame { get; set; }
}
