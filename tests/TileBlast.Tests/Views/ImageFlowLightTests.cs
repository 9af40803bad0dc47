using System.Numerics;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Testing;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views.Effects;

namespace TileBlast.Tests.Views;

[Collection("World")]
public sealed class ImageFlowLightTests : IDisposable
{
    private readonly HeadlessWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static (ImageFlowLight Light, Image Image) Light(Sprite? sprite)
    {
        var canvas = EffectsFixture.Canvas();
        var image = EffectsFixture.Image(canvas.Transform, "btn", Vector2.Zero, new Vector2(200, 80));
        image.GameObject.SetActive(false);
        image.Sprite = sprite;
        image.Material = Material.Gray;
        var light = image.GameObject.AddComponent<ImageFlowLight>();
        image.GameObject.SetActive(true);
        return (light, image);
    }

    [Fact]
    public void The_sweep_draws_with_the_flow_material_and_pushes_its_properties_every_frame()
    {
        var atlas = new SpriteAtlas("flow", 256, padding: 0);
        atlas.Add("pad", 64, 32, new byte[64 * 32 * 4]);
        var sprite = atlas.Add("btn", 128, 64, new byte[128 * 64 * 4]);
        var (light, image) = Light(sprite);

        Assert.NotNull(light.imageMat);
        Assert.Same(light.imageMat, image.Material);
        Assert.True(light.imageMat!.IsFlowLight);
        Assert.Equal((0.5f, 0.25f, 0f), (light.widthRate, light.heightRate, light.xOffsetRate));
        Assert.Equal((256 - sprite.Rect.Y - 64) / 256f, light.yOffsetRate);

        _world.Step(30);
        var m = light.imageMat;
        Assert.Equal(0.5f, light.moveTime, 1);
        Assert.Equal(light.moveTime, m.GetFloat("_MoveTime"));
        Assert.Equal(new Color(1, 0.92156863f, 0.015686275f, 1), m.GetColor("_FlowlightColor"));
        Assert.Equal((0.55f, 5f, 0.003f, 0.0003f), (m.GetFloat("_Power"), m.GetFloat("_MoveSpeed"), m.GetFloat("_LargeWidth"), m.GetFloat("_LittleWidth")));
        Assert.Equal((0.2f, 0.1f), (m.GetFloat("_SkewRadio"), m.GetFloat("_Lengthlitandlar")));
        Assert.Equal((0.5f, 0.25f), (m.GetFloat("_WidthRate"), m.GetFloat("_HeightRate")));
    }

    [Fact]
    public void Out_of_range_skew_and_length_are_clamped_and_written_back()
    {
        var (light, _) = Light(Sprite.FromTexture(Texture2D.WhiteTexture));
        light.skewRadio = 3;
        light.length = -1;
        _world.Step();
        Assert.Equal((1f, 0f), (light.skewRadio, light.length));
        Assert.Equal(1f, light.imageMat!.GetFloat("_SkewRadio"));
    }

    [Fact]
    public void A_short_sweep_ends_on_the_plain_material_and_a_disabled_light_does_not_restart()
    {
        var (light, image) = Light(Sprite.FromTexture(Texture2D.WhiteTexture));
        light.OnWaitAnim(0.5f);
        _world.Step(40);
        Assert.Null(image.Material);
        Assert.True(light.moveTime >= 0.5f);

        light.OnWaitAnim(10);
        _world.Step();
        Assert.Same(light.imageMat, image.Material);
        light.Enabled = false;
        Assert.Null(image.Material);
        light.Enabled = true;
        var t = light.moveTime;
        _world.Step(10);
        Assert.Null(image.Material);
        Assert.Equal(t, light.moveTime);
    }
}
