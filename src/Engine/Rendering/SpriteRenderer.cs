using System.Numerics;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Rendering;

public enum SpriteDrawMode { Simple, Sliced }

/// <summary>
/// Draws a sprite in the world at its object's transform: the sprite's pixels over its pixels-per-unit give the
/// size, its pivot sits at the object's origin. Sliced mode stretches the middle of a 9-slice sprite to
/// <see cref="Size"/> and keeps the borders.
/// </summary>
public sealed class SpriteRenderer : Renderer, IHasColor
{
    [NotCloned] private static readonly QuadMesh Mesh = new();

    public Sprite? Sprite { get; set; }
    public Sprite? sprite { get => Sprite; set => Sprite = value; }
    public Color Color { get; set; } = Color.White;
    public Color color { get => Color; set => Color = value; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public bool flipX { get => FlipX; set => FlipX = value; }
    public bool flipY { get => FlipY; set => FlipY = value; }
    public SpriteDrawMode DrawMode { get; set; }
    /// <summary>Size in world units for the sliced mode (the sprite's own size when unset).</summary>
    public Vector2 Size { get; set; }
    public Material? Material { get; set; }
    public Material? material { get => Material; set => Material = value; }

    /// <summary>World-space bounds of the drawn sprite (for culling and tests).</summary>
    public Rect LocalBounds
    {
        get
        {
            if (Sprite is null) return default;
            var size = DrawMode == SpriteDrawMode.Sliced && Size != Vector2.Zero ? Size : Sprite.WorldSize;
            var pivot = Sprite.Pivot;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    [NotCloned] private PlainQuad _plain;

    public override void Render(IRenderDevice device)
    {
        var s = Sprite;
        if (s is null || !s.IsReady || Color.A <= 0) return;
        if ((DrawMode == SpriteDrawMode.Simple || s.Border == Vector4.Zero) && !FlipX && !FlipY && Material is not ({ IsGray: true } or { IsFlowLight: true }))
        {
            // One quad over the bounds, tinted by the colour: what the mesh below makes of it, corner for corner.
            _plain.Draw(device, s.Texture, Transform, LocalBounds, s.Uv, Color);
            return;
        }
        Mesh.Clear();
        var r = LocalBounds;
        var uv = s.Uv;
        if (DrawMode == SpriteDrawMode.Sliced && s.Border != Vector4.Zero)
            SliceBuilder.Sliced(Mesh, s, r, Color.White, 1f / s.PixelsPerUnit, true);
        else
            Mesh.Add(s.Texture, r.Min, r.Max, uv, Color.White);
        if (FlipX || FlipY) Flip(Mesh);
        MeshEmitter.Emit(device, Mesh, Transform.LocalToWorld, Color, Material, r);
    }

    private void Flip(QuadMesh mesh)
    {
        // Mirror the corners about the pivot; the winding stays top-left, bottom-left, bottom-right, top-right.
        for (var i = 0; i < mesh.Count; i++)
        {
            ref var q = ref mesh[i];
            if (FlipX)
            {
                (q.P0, q.P3) = (new Vector2(-q.P3.X, q.P3.Y), new Vector2(-q.P0.X, q.P0.Y));
                (q.P1, q.P2) = (new Vector2(-q.P2.X, q.P2.Y), new Vector2(-q.P1.X, q.P1.Y));
                (q.Uv0, q.Uv3) = (q.Uv3, q.Uv0);
                (q.Uv1, q.Uv2) = (q.Uv2, q.Uv1);
            }
            if (FlipY)
            {
                (q.P0, q.P1) = (new Vector2(q.P1.X, -q.P1.Y), new Vector2(q.P0.X, -q.P0.Y));
                (q.P3, q.P2) = (new Vector2(q.P2.X, -q.P2.Y), new Vector2(q.P3.X, -q.P3.Y));
                (q.Uv0, q.Uv1) = (q.Uv1, q.Uv0);
                (q.Uv3, q.Uv2) = (q.Uv2, q.Uv3);
            }
        }
    }
}

/// <summary>Builds the nine quads of a 9-slice sprite over a rectangle.</summary>
public static class SliceBuilder
{
    /// <summary>
    /// Borders are the sprite's pixel insets times <paramref name="unitsPerPixel"/>; when the rectangle is smaller
    /// than both borders together they shrink in proportion.
    /// </summary>
    public static void Sliced(QuadMesh mesh, Sprite s, Rect r, Color color, float unitsPerPixel, bool fillCenter)
    {
        var b = s.Border; // left, bottom, right, top in pixels
        var tex = s.Texture;
        float l = b.X * unitsPerPixel, bo = b.Y * unitsPerPixel, ri = b.Z * unitsPerPixel, t = b.W * unitsPerPixel;
        if (l + ri > r.Width && l + ri > 0) { var k = r.Width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.Height && bo + t > 0) { var k = r.Height / (bo + t); bo *= k; t *= k; }
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - ri, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bo, r.YMax - t, r.YMax };
        var uv = s.Uv;
        float tw = tex.Width, th = tex.Height;
        Span<float> us = stackalloc float[] { uv.X, uv.X + b.X / tw, uv.Z - b.Z / tw, uv.Z };
        // v runs down the texture: the bottom edge of the sprite has the larger v.
        Span<float> vs = stackalloc float[] { uv.W, uv.W - b.Y / th, uv.Y + b.W / th, uv.Y };
        for (var iy = 0; iy < 3; iy++)
            for (var ix = 0; ix < 3; ix++)
            {
                if (!fillCenter && ix == 1 && iy == 1) continue;
                if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0) continue;
                mesh.Add(tex, new Vector2(xs[ix], ys[iy]), new Vector2(xs[ix + 1], ys[iy + 1]),
                    new Vector4(us[ix], vs[iy + 1], us[ix + 1], vs[iy]), color);
            }
    }
}
