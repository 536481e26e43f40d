namespace Strandbridge.Engine.Tests.Support;

/// <summary>
/// Tests that count a thread's allocated bytes run alone: a count must be exact, and first-use work that other
/// tests running beside them cause (a type loaded on this thread or another) must not land inside it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
