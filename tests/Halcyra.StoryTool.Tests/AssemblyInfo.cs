// The tool runs stories on a headless engine, of which a process has one current instance at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
