/*
 * Checks how a 720 by 1280 background is enlarged to cover the screen. Each test creates a world
 * of its own screen size, builds the scene through Background and steps once so that the sizer
 * runs. The sizer relies on static screen-shape flags that the first one computes, so CameraHelper
 * is reset before and after each test.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Testing;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views.Adaptation;

namespace TileBlast.Tests.Views;

[Collection("World")]
public sealed class BgSizerTests : IDisposable
{
    private HeadlessWorld? _world;

    public BgSizerTests() => CameraHelper.Reset();

    public void Dispose()
    {
        CameraHelper.Reset();
        _world?.Dispose();
    }

    /// <summary>
    /// Sets the design size before adding the sizer, which multiplies whatever size it finds.
    /// </summary>
    private RectTransform Background(bool withCamera = true, bool tagged = true)
    {
        if (withCamera)
        {
            var cam = new GameObject("Main Camera");
            if (tagged) cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
        }
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var bg = GameObject.CreateUI("bg");
        bg.Transform.SetParent(canvas.Transform, false);
        var rt = bg.RectTransform!;
        rt.SizeDelta = new Vector2(720, 1280);
        bg.AddComponent<BgSizer>();
        return rt;
    }

    /// <summary>
    /// The factor is the larger of width / 720 and height / 1280, so no edge stays bare: 1080 by
    /// 2340 takes 1.83 from the height rather than 1.5, and 1536 by 2048 takes 2.13 from the width
    /// rather than 1.6.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, true, 2340f / 1280f)]
    [InlineData(1080, 1920, true, 1.5f)]
    [InlineData(1536, 2048, true, 1536f / 720f)]
    // Found by the name "Main Camera" when it is not tagged as the main camera.
    [InlineData(1080, 2340, false, 2340f / 1280f)]
    public void The_size_is_scaled_by_the_screen_over_the_design_size(int width, int height, bool tagged, float factor)
    {
        _world = new HeadlessWorld(width, height);
        var rt = Background(tagged: tagged);
        _world.Step();
        Assert.Equal(new Vector2(720, 1280) * factor, rt.SizeDelta);
    }

    [Fact]
    public void Without_a_camera_nothing_changes()
    {
        _world = new HeadlessWorld(1080, 2340);
        var rt = Background(withCamera: false);
        _world.Step();
        Assert.Equal(new Vector2(720, 1280), rt.SizeDelta);
        Assert.False(BgSizer._isPrepare);
    }

    [Fact]
    public void Only_the_first_sizer_of_the_process_computes_the_flags()
    {
        _world = new HeadlessWorld(1080, 2340);
        Background();
        _world.Step();
        Assert.True(BgSizer._isPrepare && CameraHelper.IsLongerThan16x9);
        // Falsifies the flag to expose a recomputation: the second sizer leaves it false and so
        // scales by width, 1080 / 720 = 1.5, instead of 2340 / 1280.
        CameraHelper.IsLongerThan16x9 = false;
        var second = Background();
        _world.Step();
        Assert.False(CameraHelper.IsLongerThan16x9);
        Assert.Equal(new Vector2(720, 1280) * 1.5f, second.SizeDelta);
    }
}
