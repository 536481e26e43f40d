namespace Strandbridge.Game.Tests.Support;

/// <summary>
/// Tests that count a thread's allocated bytes run alone: a count must be exact, and work that other tests
/// running beside them cause (first-use caches, a loaded machine's timing) must not land inside it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
