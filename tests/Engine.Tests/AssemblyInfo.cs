// Engine tests share the process-wide scene, clock and registries: they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Test classes and cases run in an order drawn from a printed seed.
[assembly: TestFramework("TileBlast.Testing.Ordering.SeededOrderFramework", "TileBlast.Engine.Tests")]
