namespace TileBlast.Tests.Support; [CollectionDefinition("World", DisableParallelization = true)] public sealed class WorldCollection;
