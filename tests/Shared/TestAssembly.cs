// Engine and framework state is per process (one world at a time), so test classes run one after another.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
