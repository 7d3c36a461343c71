// The engine's statics (scene graph, time, store facade) are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
