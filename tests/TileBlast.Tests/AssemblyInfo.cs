// Test collections, classes and cases run in an order drawn from a printed seed.
[assembly: TestFramework("TileBlast.Testing.Ordering.SeededOrderFramework", "TileBlast.Tests")]
