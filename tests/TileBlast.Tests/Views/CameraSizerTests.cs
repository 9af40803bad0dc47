/*
 * Scene builds a camera, a background and a sizer, and activating the sizer fits the camera and
 * publishes the results to the static CameraHelper, so the tests can assert without stepping the
 * world. Other tests call CameraHelper directly for its flag thresholds and for the lifetime of
 * the current camera. Because that state outlives a world, it is reset around each test.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Views.Adaptation;

namespace TileBlast.Tests.Views;

/// <summary>The camera fit, the published geometry and the screen-shape flags on three screen shapes.</summary>
[Collection("World")]
public sealed class CameraSizerTests : IDisposable
{
    private HeadlessWorld? _world;

    public CameraSizerTests() => CameraHelper.Reset();

    public void Dispose()
    {
        CameraHelper.Reset();
        ResourceManager.ResetAssets();
        _world?.Dispose();
    }

    /// <summary>
    /// The sizer's object is inactive while its camera, background and fit mode are assigned, since
    /// it does its work on activation and would otherwise find no camera.
    /// </summary>
    private (CameraSizer Sizer, Camera Camera, SpriteRenderer Background) Scene(int width, int height, bool fitWidth = false)
    {
        _world = new HeadlessWorld(width, height);
        var camObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0, 1, -10);
        var camera = camObject.AddComponent<Camera>();
        var bg = new GameObject("bg").AddComponent<SpriteRenderer>();
        var holder = new GameObject("sizer");
        holder.SetActive(false);
        var sizer = holder.AddComponent<CameraSizer>();
        sizer.CurrentMainCamera = camera;
        sizer.CurrentBackgroundSpriteRenderer = bg;
        sizer.BackgroundScaleToFitWidth = fitWidth;
        holder.SetActive(true);
        return (sizer, camera, bg);
    }

    /// <summary>
    /// On the two narrower screens the size makes the view exactly 9.625 wide: 1080 by 1920 gives
    /// 9.625 / 1.125 = 8.556, and 2 * 8.556 * 0.5625 = 9.625. The 3:4 screen has the size 8.5625
    /// instead, which shows 12.84 across.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool, bool, float, float> Screens => new()
    {
        // width, height, tablet, iphone4, shorter, longer, orthographic size, first scale
        { 1080, 1920, false, false, false, false, 9.625f / 1.125f, 12.625f * 0.5625f / 9.625f },
        { 1536, 2048, true, true, true, false, 8.5625f, 17.125f * 0.75f / 9.625f },
        { 1080, 2340, false, false, false, true, 9.625f / (2 * 1080f / 2340f), 12.625f * (1080f / 2340f) / 9.625f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_camera_fits_the_board_and_publishes_its_geometry_and_flags(int width, int height, bool ipad, bool iphone4, bool shorter, bool longer, float size, float scale)
    {
        var (sizer, camera, _) = Scene(width, height);

        Assert.Equal(size, camera.OrthographicSize, 3);
        Assert.Equal(scale, sizer.CurrentScale, 3);
        Assert.Equal((ipad, iphone4, shorter, longer), (CameraHelper.IsIpad, CameraHelper.IsIphone4, CameraHelper.IsShorterThan16x9, CameraHelper.IsLongerThan16x9));
        Assert.True(CameraHelper.IsPortrait);
        Assert.False(CameraHelper.IsIphoneX);
        Assert.Same(camera, CameraHelper.CurrentCamera);

        var a = (float)width / height;
        Assert.Equal(a, CameraHelper.Aspect, 5);
        Assert.Equal(size, CameraHelper.OrtographicSize, 3);
        Assert.Equal(2 * size, CameraHelper.Height, 3);
        Assert.Equal(2 * size * a, CameraHelper.Width, 3);
        Assert.Equal(new Vector2(0, 1), new Vector2(CameraHelper.Center.X, CameraHelper.Center.Y));
        // The edges are offset by the camera's y of 1: at 1080 by 1920 the top is 9.556 and the
        // bottom -7.556. DialogDownY lies one full view height below the bottom edge, at -24.667.
        Assert.Equal(1 + size, CameraHelper.Top.Y, 3);
        Assert.Equal(1 - size, CameraHelper.Bottom.Y, 3);
        Assert.Equal(size * a, CameraHelper.Right.X, 3);
        Assert.Equal(-size * a, CameraHelper.Left.X, 3);
        Assert.Equal(1 - size - 2 * size, CameraHelper.DialogDownY, 3);
        Assert.Equal(2 * size - 3 * scale, CameraHelper.HeightOfCenterPanel, 3);
        // Whatever the shape, the board's width stays visible.
        Assert.True(CameraHelper.Width >= sizer.DesiredWidth - 1e-3f);
    }

    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1080, 1920, true)]
    [InlineData(1080, 2340, true)]
    public void The_background_is_scaled_to_the_views_height_or_width(int width, int height, bool fitWidth)
    {
        var (_, camera, bg) = Scene(width, height, fitWidth);
        // A hundred times the view's height of 2 * size. At 1080 by 1920 this is 1711, giving a
        // scale of 2.376 by height, or 1.337 by width after multiplying by the aspect.
        var p = camera.OrthographicSize * 200;
        var s = fitWidth ? p * width / height / 720 : p / 720;
        var scale = bg.Transform.LocalScale;
        Assert.Equal(s, scale.X, 3);
        Assert.True(scale.X == scale.Y && scale.Y == scale.Z);
        // The shift of -0.2 needs both the width fit and a screen longer than 16:9: 2340 * 9 =
        // 21060 exceeds 1080 * 16 = 17280, while 1920 * 9 only equals it.
        Assert.Equal(fitWidth && height * 9 > width * 16 ? -0.2f : 0f, bg.Transform.LocalPosition.Y, 5);
    }

    /// <summary>
    /// Calls with different aspects pile up: 0.46 raises the longer flag, 0.75 adds the shorter,
    /// iphone4 and tablet flags, and 0.5625 takes back only the tablet one. A new screen shape
    /// therefore needs a Reset first.
    /// </summary>
    [Fact]
    public void The_shape_flags_are_only_ever_raised_but_the_tablet_flag_follows_the_aspect()
    {
        CameraHelper.ComputeFlags(0.46f);
        CameraHelper.ComputeFlags(0.75f);
        Assert.True(CameraHelper.IsLongerThan16x9 && CameraHelper.IsShorterThan16x9 && CameraHelper.IsIphone4 && CameraHelper.IsIpad);
        CameraHelper.ComputeFlags(0.5625f);
        Assert.True(CameraHelper.IsLongerThan16x9 && CameraHelper.IsShorterThan16x9 && CameraHelper.IsIphone4);
        Assert.False(CameraHelper.IsIpad);
        // The thresholds themselves.
        CameraHelper.Reset();
        // The tablet comparison is strict, so an aspect equal to IpadAspect is not yet a tablet,
        // though it already raises the iphone4 flag.
        CameraHelper.ComputeFlags(CameraHelper.IpadAspect);
        Assert.False(CameraHelper.IsIpad);
        Assert.True(CameraHelper.IsIphone4);
    }

    [Fact]
    public void The_current_camera_is_forgotten_by_the_release_and_reads_as_absent_once_destroyed()
    {
        var (_, camera, _) = Scene(540, 960);
        Assert.Same(camera, CameraHelper.CurrentCamera);
        ResourceManager.Release();
        Assert.Null(CameraHelper.CurrentCamera);

        // Sets the camera again after the release, so that the null below comes from its
        // destruction; it reads as absent at once, without a step.
        CameraHelper.CurrentCamera = camera;
        GameObject.Destroy(camera.GameObject);
        Assert.Null(CameraHelper.CurrentCamera);
    }

    [Fact]
    public void A_sizer_without_a_camera_logs_and_changes_nothing()
    {
        _world = new HeadlessWorld();
        var lines = new List<string>();
        // The sink must be swapped before the sizer is added, because the message is logged while
        // the component is being added to an active object. It is static, hence the restore in the
        // finally block.
        Log.Sink = (_, t) => lines.Add(t);
        try
        {
            new GameObject("sizer").AddComponent<CameraSizer>();
        }
        finally { Log.Sink = Log.DefaultSink; }
        Assert.Contains(lines, l => l.Contains("no camera to size"));
        Assert.Null(CameraHelper.CurrentCamera);
        Assert.False(CameraHelper.IsPortrait);
    }
}
