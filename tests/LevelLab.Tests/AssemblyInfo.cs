// The level controller, the event bus and the progress store are process-wide: levels run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
