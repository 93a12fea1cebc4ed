// The tests start servers and engines of their own; one at a time keeps their timing honest on a shared machine.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
