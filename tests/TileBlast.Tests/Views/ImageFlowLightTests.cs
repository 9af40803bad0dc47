/*
 * Tests ImageFlowLight, a light that sweeps over an image, at two levels. The first class builds a
 * small image, steps a headless world and reads the material, its properties and moveTime. The
 * second starts the hall, renders single frames into a recording device and works out from the
 * additive corners where the light stands on the play button. Its expected positions follow from
 * the light's default settings, with the light's own moveTime as the clock. Both classes are in
 * the World collection, so xUnit does not run them in parallel with each other.
 */
using System.Numerics;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Testing;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views.Effects;
using TileBlast.Startup;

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
        // The light is added while the object is inactive, so it first becomes active with the
        // sprite and a material other than its own already set.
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
        // The rates are the sprite's share of the page: 128 / 256 = 0.5 and 64 / 256 = 0.25. The y
        // offset counts from the page's bottom; a sprite at Y = 32 would give (256 - 32 - 64) /
        // 256 = 0.625.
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
        // Forty frames last about 0.67 seconds, past the 0.5 asked for, so the sweep is over and
        // the image has a null material, not the gray one it began with.
        _world.Step(40);
        Assert.Null(image.Material);
        Assert.True(light.moveTime >= 0.5f);

        light.OnWaitAnim(10);
        _world.Step();
        Assert.Same(light.imageMat, image.Material);
        light.Enabled = false;
        Assert.Null(image.Material);
        // Enabling alone starts no sweep: the material stays null and moveTime stands still for
        // ten frames.
        light.Enabled = true;
        var t = light.moveTime;
        _world.Step(10);
        Assert.Null(image.Material);
        Assert.Equal(t, light.moveTime);
    }
}

/// <summary>The light over the hall's play button, as the renderer draws it through a sweep and the pause after it.</summary>
[Collection("World")]
public sealed class PlayButtonLightTests : IDisposable
{
    private readonly TileBlast.Tests.Startup.StartupWorld _w = new();

    public PlayButtonLightTests() => _w.InitShell();

    public void Dispose() => _w.Dispose();

    // The defaults: the light travels 1.25 button widths a second; a wide band of half-width √0.003 and, 0.1 widths
    // behind it, a thin line of half-width √0.0003; the top leans 0.2 widths to the right.
    private const float Velocity = 1.25f;
    private static readonly float Wide = MathF.Sqrt(0.003f), Thin = MathF.Sqrt(0.0003f);
    /// <summary>
    /// The lean, taken about mid-height, widens the button's span from 0..1 to -0.1..1.1. Start,
    /// about -0.155, puts the wide band's leading edge at -0.1; End, about 1.217, puts the thin
    /// line's trailing edge at 1.1.
    /// </summary>
    private static readonly float Start = -0.1f - Wide, End = 1.1f + 0.1f + Thin;
    /// <summary>
    /// A path of about 1.372 widths plus 3 widths of pause, at 1.25 widths a second, gives about
    /// 3.5 seconds, of which the light crosses the button for about 1.1.
    /// </summary>
    private static readonly float Period = (End - Start + 3) / Velocity;

    private sealed class Recorder : IRenderDevice
    {
        /// <summary>
        /// Clear leaves this list alone, so each measured frame needs a new recorder.
        /// </summary>
        public readonly List<(Texture2D Texture, BlendMode Blend, QuadVertex[] Corners)> Quads = new();
        public int ScreenWidth => 540;
        public int ScreenHeight => 960;
        public int LastFrameDrawCalls => 0;
        public int LastFrameQuads => Quads.Count;
        public void Clear(Color color) { }
        public void DrawQuad(Texture2D texture, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d, BlendMode blend = BlendMode.Alpha) =>
            Quads.Add((texture, blend, [a, b, c, d]));
        public void SetScissor(int x, int y, int width, int height) { }
        public void ClearScissor() { }
        public void ReleaseTexture(Texture2D texture) { }
    }

    /// <summary>The light's corners drawn in one frame, as (place across the button, height up it, alpha).</summary>
    private static List<(float S, float Up, float Alpha)> LightCorners(ImageFlowLight light)
    {
        var device = new Recorder();
        RenderPipeline.Render(device);
        var r = TileBlast.Road.UiFinder.ScreenRect(light.GameObject)!.Value;
        return device.Quads.Where(q => q.Blend == BlendMode.Additive).SelectMany(q => q.Corners).Select(v =>
        {
            // Screen y grows downwards, so up is 0 at the bottom edge and 1 at the top. Taking off
            // the lean gives both ends of a band the same S: 0.6 at the top and 0.4 at the bottom
            // both become 0.5.
            var nx = (v.Position.X - r.X) / r.Width;
            var up = (r.Y + r.Height - v.Position.Y) / r.Height;
            return (nx - 0.2f * (up - 0.5f), up, v.Color.A);
        }).ToList();
    }

    private static void AssertLightAt(List<(float S, float Up, float Alpha)> corners, float centre)
    {
        Assert.NotEmpty(corners);
        const float eps = 0.003f;
        // With the centre at 0.345, corners may lie in 0.290 to 0.400 or in 0.228 to 0.263, give
        // or take eps; one in the dark gap between them fails.
        Assert.All(corners, c => Assert.True(
            Math.Abs(c.S - centre) <= Wide + eps || Math.Abs(c.S - (centre - 0.1f)) <= Thin + eps,
            $"light at {c.S:F3} with the wide band at {centre:F3}"));
        // Both bands, each brightest at its middle with the power 0.55 of the yellow, from the bottom to the top.
        Assert.Contains(corners, c => Math.Abs(c.S - centre) < 0.01f && c.Alpha > 0.5f);
        Assert.Contains(corners, c => Math.Abs(c.S - (centre - 0.1f)) < 0.005f && c.Alpha > 0.45f);
        Assert.All(corners, c => Assert.InRange(c.Alpha, 0, 0.551f));
        Assert.Equal((0f, 1f), (MathF.Round(corners.Min(c => c.Up), 2), MathF.Round(corners.Max(c => c.Up), 2)));
    }

    [Fact]
    public void The_play_button_light_sweeps_across_it_pauses_then_sweeps_again()
    {
        HallFacade.Instance.Start(null);
        Assert.True(_w.Net.StepUntil(() => HallFacade.Instance.instanceScene?.HallHomeView?.Transform.Find("startBtn/play") is not null));
        var light = HallFacade.Instance.instanceScene!.HallHomeView!.Transform.Find("startBtn/play")!.GetComponent<ImageFlowLight>()!;

        Assert.True(_w.Net.Engine.StepUntil(() => light.moveTime >= 0.4f, 600));
        // At 0.4 seconds the centre is near -0.155 + 0.5 = 0.345. The actual moveTime is used, so
        // overshooting by part of a frame does not matter.
        AssertLightAt(LightCorners(light), Start + light.moveTime * Velocity);
        Assert.True(_w.Net.Engine.StepUntil(() => light.moveTime >= 0.8f, 600));
        AssertLightAt(LightCorners(light), Start + light.moveTime * Velocity);

        // The pause: the light has left the button until the next sweep.
        Assert.True(_w.Net.Engine.StepUntil(() => light.moveTime >= 1.4f, 600));
        Assert.Empty(LightCorners(light));
        Assert.True(_w.Net.Engine.StepUntil(() => light.moveTime >= Period - 0.2f, 600));
        Assert.Empty(LightCorners(light));

        Assert.True(_w.Net.Engine.StepUntil(() => light.moveTime >= Period + 0.5f, 600));
        // moveTime runs on through the pause and is not reset, so one period is taken off to find
        // the place in the second sweep.
        AssertLightAt(LightCorners(light), Start + (light.moveTime - Period) * Velocity);
    }
}
