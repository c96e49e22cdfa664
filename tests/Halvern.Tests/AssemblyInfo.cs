// Tests share the process-wide game host, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
