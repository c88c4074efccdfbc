// The kits keep process-wide statics (the report hooks, the registered actors), so their tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
