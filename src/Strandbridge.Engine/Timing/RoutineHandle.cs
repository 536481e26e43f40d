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

    internal IEnumerator Body { get; private set; }

    /// <summary>Held in the runner's list (an ended routine stays there until the runner's next pass).</summary>
    internal bool IsListed { get; set; }

    internal float WaitRemaining { get; set; }

    internal bool WaitUnscaled { get; set; }

    internal long ReadyAfterFrame { get; set; }

    private static readonly IEnumerator Nothing = Array.Empty<object>().GetEnumerator();

    internal static RoutineHandle Ended(Component owner) => new(owner, Nothing) { IsRunning = false };

    /// <summary>As new, for another run of the same owner.</summary>
    internal void Renew(IEnumerator body)
    {
        Body = body;
        IsRunning = true;
        WaitRemaining = 0f;
        WaitUnscaled = false;
        ReadyAfterFrame = 0;
    }
}
