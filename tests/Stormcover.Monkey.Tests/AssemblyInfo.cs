// Launches set the game's process-wide statics (the selected level, registered instances), so these run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
