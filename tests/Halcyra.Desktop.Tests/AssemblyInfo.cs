// Tests share the process-wide engine instance, so they run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
