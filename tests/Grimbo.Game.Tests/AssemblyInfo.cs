// The UI reads process-wide services (the scene world, the frame time, the log): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
