// The runtime, the log and resources are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
