using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;

namespace TileBlast.Framework.Views.Effects;

/// <summary>
/// A mask whose own graphic and every graphic under it take touches only outside its rectangle and through its
/// fully transparent pixels: inside the rectangle the alpha of the mask's sprite at the touched point decides.
/// Like the engine's mask it clips what is under it to its rectangle.
/// </summary>
public class HoleMaskAlpha : Component, IClipper, IRaycastFilter
{
    /// <summary>The mask's own image (found on the object when not set).</summary>
    public Image? image;

    protected override void Awake() => image ??= GetComponent<Image>();

    protected override void OnEnable() => image ??= GetComponent<Image>();

    public bool TryGetClip(in Projection projection, out ClipRect clip)
    {
        clip = default;
        if (Transform is not RectTransform rt) return false;
        clip = RenderPipeline.PixelBounds(rt, projection);
        return true;
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled) return true;
        if (Transform is not RectTransform own || !RectTransformUtility.RectangleContainsScreenPoint(own, screenPoint, eventCamera)) return true;
        var img = image;
        if (img is null || !img.IsAlive || img.RectTransform is not { } rt) return false;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, eventCamera, out var local);
        var r = rt.Rect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        // From the pivot to the lower-left corner, then to 0..1 across the rectangle.
        local += rt.Pivot * r.Size;
        var u = local.X / r.Width;
        var v = local.Y / r.Height;
        if (img.Sprite is not { } sprite) return false;
        try
        {
            return !Covers(sprite, u, v);
        }
        catch (Exception e)
        {
            Log.Error($"HoleMaskAlpha on {Name}: {e.Message}");
            return true;
        }
    }

    /// <summary>
    /// True when the bilinear alpha of the sprite at (u, v) over the sprite (0, 0 its lower-left corner) is above
    /// zero. A sprite packed into an atlas page is sampled inside its own rectangle of the page.
    /// </summary>
    private static bool Covers(Sprite sprite, float u, float v)
    {
        var tex = sprite.Texture;
        if (tex.IsRenderTarget) throw new InvalidOperationException($"texture {tex.Name} is not readable");
        var rect = sprite.Rect;
        var tu = (rect.X + u * rect.Width) / tex.Width;
        // The sprite rectangle's y counts from the page's top; texture v counts from its bottom.
        var tv = 1 - (rect.Y + (1 - v) * rect.Height) / tex.Height;
        return tex.CoversBilinear(tu, tv);
    }
}
