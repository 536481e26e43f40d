using System.Numerics;

namespace Strandbridge.Bench.Ropes;

/// <summary>A rope of the one-rope comparison, in whichever engine: stepped, and read for its stretch and its particles.</summary>
public interface IReleasedChain
{
    void Step();

    /// <summary>Largest (segment length - rest) / rest right now.</summary>
    float CurrentMaxStretch();

    /// <summary>Position of particle or body <paramref name="index"/> from the root.</summary>
    Vector3 GetPosition(int index);
}
