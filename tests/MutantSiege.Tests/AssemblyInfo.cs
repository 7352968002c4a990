// Tests share the engine that static game access reaches, so they run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
