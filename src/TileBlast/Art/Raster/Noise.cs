namespace TileBlast.Art.Raster;

/// <summary>Deterministic hash noise: value noise and fractal sums, for wood grain, stone and sparkle.</summary>
public static class Noise
{
    public static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return x;
    }

    public static uint Hash(int x, int y, int seed) => Hash((uint)x * 0x9E3779B1u ^ Hash((uint)y * 0x85EBCA77u ^ (uint)seed));

    /// <summary>A float in [0, 1) from integer coordinates.</summary>
    public static float Cell(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / 16777216f;

    /// <summary>Smooth value noise in [0, 1].</summary>
    public static float Value(float x, float y, int seed)
    {
        var x0 = (int)MathF.Floor(x); var y0 = (int)MathF.Floor(y);
        var tx = x - x0; var ty = y - y0;
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        var a = Cell(x0, y0, seed); var b = Cell(x0 + 1, y0, seed);
        var c = Cell(x0, y0 + 1, seed); var d = Cell(x0 + 1, y0 + 1, seed);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    /// <summary>Fractal sum of value noise, in [0, 1].</summary>
    public static float Fbm(float x, float y, int seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (var i = 0; i < octaves; i++)
        {
            sum += Value(x, y, seed + i * 31) * amp;
            norm += amp;
            x *= 2.03f; y *= 2.03f; amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>Stable 32-bit hash of a text (for colours and seeds derived from names).</summary>
    public static int Of(string text)
    {
        var h = 2166136261u;
        foreach (var ch in text) { h ^= ch; h *= 16777619u; }
        return (int)(Hash(h) & 0x7FFFFFFF);
    }
}
