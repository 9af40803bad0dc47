using System.Numerics;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Rendering;

/// <summary>
/// A rectangle of a texture with a pivot, a scale (pixels per world unit) and a 9-slice border.
/// Rect and border are in texture pixels; the rect's y is measured from the top of the texture.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, Rect rect, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        Border = border;
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite FromTexture(Texture2D texture, string? name = null, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(name ?? texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height), null, pixelsPerUnit, border);

    public string Name { get; }
    public string name => Name;
    public Texture2D Texture { get; }
    public Texture2D texture => Texture;
    public Rect Rect { get; }
    public Rect rect => Rect;
    /// <summary>Normalised pivot, (0, 0) at the bottom-left.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>9-slice insets in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    /// <summary>The atlas this sprite was packed into, if any (its tag).</summary>
    public string? AtlasTag { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates (u0, v0 at the top-left; u1, v1 at the bottom-right).</summary>
    public Vector4 Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, (Rect.X + Rect.Width) / Texture.Width, (Rect.Y + Rect.Height) / Texture.Height);

    public override string ToString() => Name;
}

/// <summary>Anything with a tint that colour and fade tweens can drive (graphics, sprite renderers, texts).</summary>
public interface IHasColor
{
    Color Color { get; set; }
}
