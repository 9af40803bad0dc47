namespace TileBlast.Engine.Core;

/// <summary>
/// The one global random generator. All board draws go through it so that a seed reproduces a game.
/// Integer ranges exclude the upper end; float ranges include both ends.
/// </summary>
public static class GameRandom
{
    private static Random _random = new();
    private static int? _seed;

    public static void InitState(int seed)
    {
        _random = new Random(seed);
        _seed = seed;
    }

    /// <summary>
    /// A generator of its own for draws that must not move the board's, such as a figure's choice of its next pose:
    /// numbered streams of a seeded game replay as the game does, each its own sequence; unseeded, they are as
    /// unpredictable as the game. Making one takes no draw from the global generator.
    /// </summary>
    public static Random Stream(int number) =>
        _seed is { } seed ? new Random(unchecked((int)((uint)seed * 0x9E3779B1u ^ (uint)number))) : new Random();

    /// <summary>
    /// Until the returned scope is disposed, draws come from a generator of their own (seeded with 0): a check that
    /// draws, such as the level check's start tiles, leaves the game's sequence where it was. Main thread only.
    /// </summary>
    public static IDisposable Aside()
    {
        var kept = _random;
        _random = new Random(0);
        return new Restore(kept);
    }

    private sealed class Restore(Random kept) : IDisposable
    {
        public void Dispose() => _random = kept;
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // Draw over 2^24 + 1 equally spaced steps so that max itself can come up.
        const int steps = 1 << 24;
        var k = _random.Next(0, steps + 1);
        return min + (max - min) * (k / (float)steps);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
