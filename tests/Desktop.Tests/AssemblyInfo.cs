// The runtime, the log and the virtual display are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
