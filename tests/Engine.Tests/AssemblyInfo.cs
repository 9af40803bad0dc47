// Engine tests share the process-wide scene, clock and registries: they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
