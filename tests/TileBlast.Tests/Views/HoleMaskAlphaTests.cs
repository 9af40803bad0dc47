/*
 * Checks which touches HoleMaskAlpha lets through, by raycasting at canvas points and comparing
 * the object hit. The constructor puts a 200 by 200 mask image on a canvas with a larger image as
 * its child, then steps the world once before a test sends touches. The tests vary the mask's
 * sprite or its enabled state and raycast again.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views.Effects;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Views;

/// <summary>Touches through a hole mask: outside its rectangle and through its transparent pixels only.</summary>
[Collection("World")]
public sealed class HoleMaskAlphaTests : IDisposable
{
    private readonly GameWorld _w = new GameWorld().CaptureLog();
    private readonly HoleMaskAlpha _mask;
    private readonly Image _maskImage;
    private readonly Image _under;

    public HoleMaskAlphaTests()
    {
        var canvas = EffectsFixture.Canvas();
        _maskImage = EffectsFixture.Image(canvas.Transform, "mask", Vector2.Zero, new Vector2(200, 200));
        _mask = _maskImage.GameObject.AddComponent<HoleMaskAlpha>();
        // A graphic under the mask that reaches past its rectangle.
        _under = EffectsFixture.Image(_maskImage.Transform, "under", Vector2.Zero, new Vector2(300, 300));
        _w.Step();
    }

    public void Dispose() => _w.Dispose();

    private GameObject? HitAt(float x, float y) => EventSystem.Current!.Raycast(EffectsFixture.Screen(x, y)).GameObject;

    private static Sprite PackedHalfOpaque()
    {
        // In an atlas page with another sprite first, so the sprite does not cover the page.
        var atlas = new SpriteAtlas("hole", 64);
        // The first sprite takes 20 by 8 pixels, so a mask that read alpha across the whole page,
        // and not within the sprite's own rectangle, would look at the wrong pixels.
        atlas.Add("other", 20, 8, new byte[20 * 8 * 4]);
        return atlas.Add("hole", EffectsFixture.HalfOpaque());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_touch_inside_reaches_the_graphics_under_the_mask_only_through_transparent_pixels(bool packed)
    {
        _maskImage.Sprite = packed ? PackedHalfOpaque() : Sprite.FromTexture(EffectsFixture.HalfOpaque());
        // The mask spans -100 to 100 and its child -150 to 150, so x = 130 is past the mask but
        // still on the child. Null at -50 means the mask's own image takes no touch there either.
        Assert.Null(HitAt(-50, 0));
        Assert.Same(_under.GameObject, HitAt(50, 0));
        Assert.Same(_under.GameObject, HitAt(130, 0));
        Assert.Same(_under.GameObject, HitAt(-130, 40));
        Assert.Equal(_maskImage, _mask.image);
    }

    [Fact]
    public void Without_a_sprite_nothing_inside_can_be_hit_and_a_disabled_mask_filters_nothing()
    {
        Assert.Null(HitAt(50, 0));
        Assert.Same(_under.GameObject, HitAt(130, 0));
        _mask.Enabled = false;
        Assert.Same(_under.GameObject, HitAt(50, 0));
    }

    [Fact]
    public void An_unreadable_texture_lets_touches_through_and_is_logged()
    {
        _maskImage.Sprite = Sprite.FromTexture(new RenderTexture(8, 8).Texture);
        // The point -50, which the half-opaque sprite blocks, reaches the child when the alpha
        // cannot be read.
        Assert.Same(_under.GameObject, HitAt(-50, 0));
        Assert.Contains(_w.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("not readable"));
    }
}
