// Game code keeps process-wide statics (the selected level, registered instances), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
