using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.Core;

/// <summary>The part of the window the game draws in, in window pixels from the top-left corner.</summary>
public readonly record struct FrameRect(int X, int Y, int Width, int Height)
{
    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// The range of shapes (width over height) the game lays itself out for. A window of another shape shows the game
/// at the nearest shape of the range, centred, with bars on the sides (too wide) or above and below (too tall);
/// the game sees only that frame: <see cref="Screen"/> is its size and pointer positions are inside it.
/// </summary>
public static class ScreenFrame
{
    public static float MinAspect { get; private set; }
    public static float MaxAspect { get; private set; } = float.PositiveInfinity;

    /// <summary>The shapes the game lays out for; a bad range (not positive, reversed) keeps the whole window.</summary>
    public static void SetAspectRange(float min, float max)
    {
        if (!(min > 0) || !(max >= min) || float.IsNaN(max))
        {
            Log.Warning($"screen frame: aspect range {min}..{max} is not a range; the whole window is used");
            Reset();
            return;
        }
        MinAspect = min;
        MaxAspect = max;
    }

    public static void Reset()
    {
        MinAspect = 0;
        MaxAspect = float.PositiveInfinity;
    }

    /// <summary>The frame inside a window of the given size.</summary>
    public static FrameRect Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var a = (float)w / h;
        if (a > MaxAspect)
        {
            var fw = Math.Clamp((int)MathF.Round(h * MaxAspect), 1, w);
            return new FrameRect((w - fw) / 2, 0, fw, h);
        }
        if (a < MinAspect)
        {
            var fh = Math.Clamp((int)MathF.Round(w / MinAspect), 1, h);
            return new FrameRect(0, (h - fh) / 2, w, fh);
        }
        return new FrameRect(0, 0, w, h);
    }
}
