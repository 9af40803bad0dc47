using System.Numerics;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Rendering;

/// <summary>
/// Limits the world renderers under its object (itself included) to a rectangle of its own local space, as a mask
/// does for a canvas: what lies outside is not drawn. The innermost clip of a renderer holds.
/// </summary>
public sealed class WorldClip : Component
{
    /// <summary>The visible rectangle in the object's local units.</summary>
    public Rect LocalRect { get; set; }

    /// <summary>The pixel rectangle under a projection.</summary>
    public ClipRect PixelRect(in Projection projection)
    {
        var m = Transform.LocalToWorld;
        var r = LocalRect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<Vector2> corners = [new(r.XMin, r.YMin), new(r.XMax, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax)];
        foreach (var c in corners)
        {
            var p = projection.ToPixels(Vector3.Transform(new Vector3(c, 0), m));
            x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y); x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
        }
        return new ClipRect(x0, y0, x1, y1);
    }
}
