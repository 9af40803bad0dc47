using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;

namespace TileBlast.Hall.Frame;

/// <summary>
/// The last leg of a piece flying into a hall button (medals, jigsaw brushes): the piece squashes and stretches while
/// it travels a curve in x through a middle point, its y and z kept, and lands once.
/// </summary>
public static class HallFlight
{
    /// <summary>The point of the flight at t (0..1): a quadratic curve in x through the middle point, y and z those of the start.</summary>
    public static Vector3 Point(Vector3 start, Vector3 mid, Vector3 end, float t)
    {
        var u = 1 - t;
        return new Vector3(u * u * start.X + 2 * t * u * mid.X + t * t * end.X, start.Y, start.Z);
    }

    /// <summary>
    /// Starts the leg from <paramref name="start"/>: the squash (y to Y1 then Y2, then x to X1 then X2, each over its
    /// time) and the travel over <paramref name="duration"/> game seconds; <paramref name="arrive"/> runs once at the end.
    /// </summary>
    /// <param name="squashY">Y1, its time, Y2, its time.</param>
    /// <param name="squashX">X1, its time, X2, its time.</param>
    public static Timer Travel(Component owner, RectTransform node, Vector3 start, Vector3 mid, Vector3 end, float duration,
        Vector4 squashY, Vector4 squashX, Action arrive)
    {
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.Position = start;
        Tween.Sequence().SetTarget(node).Append(node.ScaleYTo(squashY.X, squashY.Y)).Append(node.ScaleYTo(squashY.Z, squashY.W))
            .Append(node.ScaleXTo(squashX.X, squashX.Y)).Append(node.ScaleXTo(squashX.Z, squashX.W));
        var elapsed = 0f;
        var arrived = false;
        Timer? timer = null;
        timer = Timer.Register(500, null, _ =>
        {
            if (arrived) return;
            if (elapsed < duration)
            {
                elapsed = MathF.Min(duration, elapsed + Time.DeltaTime);
                node.Position = Point(start, mid, end, duration > 0 ? elapsed / duration : 1);
                return;
            }
            arrived = true;
            timer?.Cancel();
            arrive();
        }, isLooped: true, autoDestroyOwner: owner);
        return timer;
    }
}
