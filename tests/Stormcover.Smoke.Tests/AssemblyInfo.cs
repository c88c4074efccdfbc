// Each smoke test starts a real window; running them side by side only fights over the display.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
