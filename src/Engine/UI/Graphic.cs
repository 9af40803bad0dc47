using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.UI;

/// <summary>Lets a component veto hits on its graphic and on every graphic under it.</summary>
public interface IRaycastFilter
{
    /// <summary>False when a hit at this screen point (pixels, origin bottom-left) must not count.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}

/// <summary>
/// A UI renderer with a colour, a material and a raycast-target flag. Subclasses fill a mesh of local quads in
/// their rect; the base projects it, applies the material (gray, flow light) and the state tint of a button.
/// </summary>
public abstract class Graphic : Renderer, IHasColor
{
    [NotCloned] private protected static readonly QuadMesh SharedMesh = new();
    private Color _color = Color.White;

    public virtual Color Color { get => _color; set => _color = value; }
    public Color color { get => Color; set => Color = value; }
    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;
    public bool raycastTarget { get => RaycastTarget; set => RaycastTarget = value; }
    public Material? Material { get; set; }
    public Material? material { get => Material; set => Material = value; }

    /// <summary>Set by a button or toggle for its pressed and disabled looks; multiplies <see cref="Color"/>.</summary>
    [NotCloned] internal Color StateTint = Color.White;
    /// <summary>Set by a mask that hides its own graphic.</summary>
    [NotCloned] internal bool HiddenByMask;

    public RectTransform? RectTransform => Transform as RectTransform;
    public RectTransform? rectTransform => RectTransform;
    public Rect LocalRect => RectTransform?.Rect ?? default;

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();
    public Canvas? canvas => Canvas;

    public override void Render(IRenderDevice device)
    {
        if (HiddenByMask) return;
        var mesh = SharedMesh;
        mesh.Clear();
        OnPopulateMesh(mesh);
        if (mesh.Count == 0) return;
        MeshEmitter.Emit(device, mesh, Transform.LocalToWorld, MeshTint, Material, LocalRect);
    }

    /// <summary>The tint the emitted quads are multiplied with.</summary>
    protected virtual Color MeshTint => Color * StateTint;

    /// <summary>Adds this graphic's quads in local space (its rect: pivot at the origin, y up).</summary>
    protected abstract void OnPopulateMesh(QuadMesh mesh);

    /// <summary>True when the screen point hits the rect and no filter on this object or above vetoes it.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (RectTransform is not { } rt) return false;
        if (!RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint, eventCamera)) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is IRaycastFilter f && comps[i].Enabled && !f.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
        }
        return true;
    }

    /// <summary>Sizes the rect to the graphic's natural size (a sprite's pixels at 100 per unit).</summary>
    public virtual void SetNativeSize() { }
}

/// <summary>A graphic that draws nothing and catches the pointer (touch blockers, hit areas).</summary>
public sealed class Empty4Raycast : Graphic
{
    protected override void OnPopulateMesh(QuadMesh mesh) { }
}

/// <summary>Shows a texture (a render texture, say) over the rect, with a rectangle of texture coordinates.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }
    public Texture2D? texture { get => Texture; set => Texture = value; }
    /// <summary>x, y, width, height in texture coordinates (y from the top).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    protected override void OnPopulateMesh(QuadMesh mesh)
    {
        var r = LocalRect;
        var uv = UvRect;
        mesh.Add(Texture ?? Texture2D.WhiteTexture, r.Min, r.Max, new Vector4(uv.X, uv.Y, uv.X + uv.Width, uv.Y + uv.Height), Color.White);
    }

    public override void SetNativeSize()
    {
        if (Texture is { } t && RectTransform is { } rt) rt.SetSize(new Vector2(t.Width * UvRect.Width, t.Height * UvRect.Height));
    }
}

/// <summary>A flat or vertically graded rectangle, optionally with rounded corners (no sprite needed).</summary>
public sealed class Panel : Graphic
{
    /// <summary>Colour at the bottom edge; the top uses <see cref="Graphic.Color"/>.</summary>
    public Color? BottomColor;
    public float CornerRadius;

    protected override Color MeshTint => StateTint;

    protected override void OnPopulateMesh(QuadMesh mesh)
    {
        var r = LocalRect;
        var top = Color;
        var bottom = BottomColor ?? Color;
        if (CornerRadius <= 0)
        {
            mesh.Add(Texture2D.WhiteTexture, r.Min, r.Max, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), top, bottom);
            return;
        }
        // Nine pieces of a rounded mask texture: the corners keep their radius whatever the size.
        var tex = RoundedMask.Texture;
        var rad = Math.Min(CornerRadius, Math.Min(r.Width, r.Height) / 2);
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        xs[0] = r.XMin; xs[1] = r.XMin + rad; xs[2] = r.XMax - rad; xs[3] = r.XMax;
        ys[0] = r.YMin; ys[1] = r.YMin + rad; ys[2] = r.YMax - rad; ys[3] = r.YMax;
        for (var ix = 0; ix < 3; ix++)
            for (var iy = 0; iy < 3; iy++)
            {
                if (xs[ix + 1] <= xs[ix] || ys[iy + 1] <= ys[iy]) continue;
                float t0 = (ys[iy] - r.YMin) / r.Height, t1 = (ys[iy + 1] - r.YMin) / r.Height;
                // The mask's quarters: u and v run 0, 0.5, 0.5, 1 across the pieces (v from the top).
                float u0 = ix == 0 ? 0 : 0.5f, u1 = ix == 2 ? 1 : 0.5f;
                float vBottom = iy == 0 ? 1 : 0.5f, vTop = iy == 2 ? 0 : 0.5f;
                mesh.Add(tex, new Vector2(xs[ix], ys[iy]), new Vector2(xs[ix + 1], ys[iy + 1]),
                    new Vector4(u0, vTop, u1, vBottom), Color.Lerp(bottom, top, t1), Color.Lerp(bottom, top, t0));
            }
    }
}

/// <summary>A white disc with a soft edge; its quarters make rounded corners.</summary>
internal static class RoundedMask
{
    private static Texture2D? _texture;

    public static Texture2D Texture => _texture ??= Make(64);

    private static Texture2D Make(int size)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dist = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                var a = Math.Clamp(c - dist + 0.5f, 0, 1);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        return new Texture2D("rounded-mask", size, size, px) { AlphaOnly = true };
    }
}
