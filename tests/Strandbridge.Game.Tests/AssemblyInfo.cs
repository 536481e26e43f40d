// The event hub and the single instances are static by design, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
