using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>
/// Shows a sprite over its rect (a white rect without one): stretched (Simple), with fixed 9-slice borders
/// (Sliced), or partly (Filled: horizontal, vertical or radial by <see cref="FillAmount"/> from
/// <see cref="FillOrigin"/>). Sprite pixels map to canvas units at 100 per unit, scaled by the sprite's own
/// pixels per unit.
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1;

    public Sprite? Sprite { get; set; }
    public Sprite? sprite { get => Sprite; set => Sprite = value; }
    public ImageType Type { get; set; }
    public ImageType type { get => Type; set => Type = value; }
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial90: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right. Radial180 and Radial360: 0 bottom, 1 left (360: right), 2 top, 3 right (360: left).</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1); }
    public float fillAmount { get => FillAmount; set => FillAmount = value; }
    public bool FillCenter { get; set; } = true;
    public bool PreserveAspect { get; set; }
    public float PixelsPerUnitMultiplier { get; set; } = 1;

    // What the last draw sent, kept apart from the image and made at its first draw: many images of a screen are
    // built hidden (badges, states, effects) and never drawn, and the copies of a plain quad's corners and of a
    // 9-slice's key would more than double each one's size.
    [NotCloned] private PlainQuadCache? _plain;
    [NotCloned] private SlicedCache? _sliced;

    private sealed class PlainQuadCache
    {
        public PlainQuad Quad;
    }

    private sealed class SlicedCache
    {
        public readonly EmittedQuads Quads = new();
        public SlicedKey Key;
    }

    /// <summary>Everything a 9-slice image's quads are made from.</summary>
    private readonly record struct SlicedKey(Sprite? Sprite, Texture2D? Texture, Rect SpriteRect, Vector4 Uv, Rect Rect, float Multiplier, bool FillCenter,
        Color Tint, Transform? Transform, int TransformVersion, Projection Projection);

    public override void Render(IRenderDevice device)
    {
        if (Type == ImageType.Sliced && !HiddenByMask && GetType() == typeof(Image) && Material is not ({ IsGray: true } or { IsFlowLight: true })
            && Sprite is { IsReady: true } sliced && sliced.Border != Vector4.Zero)
        {
            RenderSliced(device, sliced);
            return;
        }
        // A plain image with no material effect is one quad over its rect: drawn as it was while nothing changed.
        if (Type != ImageType.Simple || HiddenByMask || Material is { IsGray: true } or { IsFlowLight: true } || GetType() != typeof(Image))
        {
            base.Render(device);
            return;
        }
        var r = LocalRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var s = Sprite;
        if (s is { IsReady: false }) return;
        if (s is not null && PreserveAspect) r = Fit(r, s.Rect.Width / Math.Max(1, s.Rect.Height));
        (_plain ??= new PlainQuadCache()).Quad.Draw(device, s?.Texture ?? Texture2D.WhiteTexture, Transform, r, s?.Uv ?? new Vector4(0.5f, 0.5f, 0.5f, 0.5f), MeshTint);
    }

    /// <summary>
    /// A 9-slice image with no material effect: its nine quads are made again only when the sprite, the rect, the
    /// tint, the transform or the projection changed; otherwise the quads sent last time are sent again.
    /// </summary>
    private void RenderSliced(IRenderDevice device, Sprite s)
    {
        var r = LocalRect;
        var t = Transform;
        var tint = MeshTint;
        var key = new SlicedKey(s, s.Texture, s.Rect, s.Uv, r, PixelsPerUnitMultiplier, FillCenter, tint, t, t.Version, RenderContext.Current);
        if (_sliced is { } sent && key == sent.Key)
        {
            sent.Quads.Replay(device);
            return;
        }
        if (_sliced is not null) _sliced.Key = default;
        var mesh = SharedMesh;
        mesh.Clear();
        OnPopulateMesh(mesh);
        if (mesh.Count == 0) return;
        var cache = _sliced ??= new SlicedCache();
        MeshEmitter.Emit(device, mesh, t.LocalToWorld, tint, Material, r, cache.Quads);
        cache.Key = key;
    }

    protected override void OnPopulateMesh(QuadMesh mesh)
    {
        var r = LocalRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var s = Sprite;
        // A sprite still being made draws once its pixels are there.
        if (s is { IsReady: false }) return;
        var tex = s?.Texture ?? Texture2D.WhiteTexture;
        var uv = s?.Uv ?? new Vector4(0.5f, 0.5f, 0.5f, 0.5f);
        if (s is not null && PreserveAspect && Type != ImageType.Sliced) r = Fit(r, s.Rect.Width / Math.Max(1, s.Rect.Height));
        switch (Type)
        {
            case ImageType.Sliced when s is not null && s.Border != Vector4.Zero:
                SliceBuilder.Sliced(mesh, s, r, Color.White, 100f / s.PixelsPerUnit / Math.Max(0.01f, PixelsPerUnitMultiplier), FillCenter);
                break;
            case ImageType.Filled:
                Fill(mesh, tex, r, uv);
                break;
            default:
                mesh.Add(tex, r.Min, r.Max, uv, Color.White);
                break;
        }
    }

    private static Rect Fit(Rect r, float aspect)
    {
        if (aspect <= 0) return r;
        var w = r.Width; var h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.Center.X - w / 2, r.Center.Y - h / 2, w, h);
    }

    private void Fill(QuadMesh mesh, Texture2D tex, Rect r, Vector4 uv)
    {
        var a = FillAmount;
        if (a <= 0) return;
        Vector2 UvAt(Vector2 p) => UvIn(p, r, uv);
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * a;
                var x0 = FillOrigin == 1 ? r.XMax - w : r.XMin;
                Quad(mesh, tex, new Vector2(x0, r.YMin), new Vector2(x0 + w, r.YMax), r, uv);
                return;
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * a;
                var y0 = FillOrigin == 1 ? r.YMax - h : r.YMin;
                Quad(mesh, tex, new Vector2(r.XMin, y0), new Vector2(r.XMax, y0 + h), r, uv);
                return;
            }
        }
        // Radial fills: a fan of triangles from the centre over the part of the rect the sweep covers.
        var (centre, start, total) = RadialFrame(r);
        var sign = FillClockwise ? -1f : 1f;
        var sweep = total * a;
        // Counter-clockwise fills start at the far side of the clockwise sweep.
        if (!FillClockwise) start -= total;
        Span<float> angles = stackalloc float[8];
        var n = 0;
        angles[n++] = 0;
        Span<Vector2> corners = stackalloc Vector2[] { r.Min, new(r.XMax, r.YMin), r.Max, new(r.XMin, r.YMax) };
        foreach (var c in corners)
        {
            var d = c - centre;
            if (d.LengthSquared() < 1e-8f) continue;
            var ang = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            var rel = Wrap360((ang - start) * sign);
            if (rel > 1e-3f && rel < sweep - 1e-3f) angles[n++] = rel;
        }
        angles[n++] = sweep;
        angles[..n].Sort();
        var cuv = UvAt(centre);
        for (var i = 0; i + 1 < n; i++)
        {
            if (angles[i + 1] - angles[i] < 1e-4f) continue;
            var p0 = Exit(centre, start + sign * angles[i], r);
            var p1 = Exit(centre, start + sign * angles[i + 1], r);
            // A triangle as a quad with two corners on the same point.
            mesh.Add(tex, centre, p0, p1, p1, cuv, UvAt(p0), UvAt(p1), UvAt(p1), Color.White, Color.White, Color.White, Color.White);
        }
    }

    private (Vector2 Centre, float Start, float Total) RadialFrame(Rect r)
    {
        var o = FillOrigin & 3;
        switch (FillMethod)
        {
            case FillMethod.Radial90:
                return o switch
                {
                    0 => (r.Min, 90f, 90f),
                    1 => (new Vector2(r.XMin, r.YMax), 0f, 90f),
                    2 => (r.Max, -90f, 90f),
                    _ => (new Vector2(r.XMax, r.YMin), 180f, 90f),
                };
            case FillMethod.Radial180:
                return o switch
                {
                    0 => (new Vector2(r.Center.X, r.YMin), 180f, 180f),
                    1 => (new Vector2(r.XMin, r.Center.Y), 90f, 180f),
                    2 => (new Vector2(r.Center.X, r.YMax), 0f, 180f),
                    _ => (new Vector2(r.XMax, r.Center.Y), -90f, 180f),
                };
            default:
                return (r.Center, o switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f }, 360f);
        }
    }

    private static float Wrap360(float a)
    {
        a %= 360;
        return a < 0 ? a + 360 : a;
    }

    /// <summary>Where a ray from a point inside (or on the edge of) the rect leaves it.</summary>
    private static Vector2 Exit(Vector2 c, float degrees, Rect r)
    {
        var rad = degrees * MathF.PI / 180;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var t = float.MaxValue;
        if (d.X > 1e-6f) t = Math.Min(t, (r.XMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = Math.Min(t, (r.XMin - c.X) / d.X);
        if (d.Y > 1e-6f) t = Math.Min(t, (r.YMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = Math.Min(t, (r.YMin - c.Y) / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        return c + d * t;
    }

    /// <summary>The texture coordinate of a point of the rect the sprite's uv spans.</summary>
    private static Vector2 UvIn(Vector2 p, Rect r, Vector4 uv)
    {
        var nx = (p.X - r.X) / r.Width; var ny = (p.Y - r.Y) / r.Height;
        return new Vector2(uv.X + (uv.Z - uv.X) * nx, uv.W + (uv.Y - uv.W) * ny);
    }

    private static void Quad(QuadMesh mesh, Texture2D tex, Vector2 min, Vector2 max, Rect r, Vector4 uv)
    {
        Vector2 tl = new(min.X, max.Y), br = new(max.X, min.Y);
        mesh.Add(tex, tl, min, br, max, UvIn(tl, r, uv), UvIn(min, r, uv), UvIn(br, r, uv), UvIn(max, r, uv), Color.White, Color.White, Color.White, Color.White);
    }

    public override void SetNativeSize()
    {
        if (Sprite is not { } s || RectTransform is not { } rt) return;
        var k = 100f / s.PixelsPerUnit;
        rt.SetSize(new Vector2(s.Rect.Width * k, s.Rect.Height * k));
    }
}
