// One window and one game host per process at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
