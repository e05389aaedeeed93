// Every run installs the codec settings process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
