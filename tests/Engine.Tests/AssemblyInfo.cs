// Static entry points forward to the running engine loop, so tests that make loops must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
