using Jitter2.Collision;

namespace Strandbridge.Bench.Ropes;

/// <summary>The chain is alone in its world, so no pair of its bodies is ever worth a contact.</summary>
public sealed class JitterChainPairFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => false;
}
