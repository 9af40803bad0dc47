/*
 * Holds the engine to a steady state in which drawing an unchanged scene takes no managed memory.
 * The one test builds a scene of world sprites, masked UI images, a rounded panel and outlined
 * rich text, steps the headless world a few frames, then measures what this thread allocates over
 * 200 more. The order matters: the whole scene has to exist before the first reading.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Testing;
using TileBlast.Engine.Tests.Support;
using TileBlast.Engine.UI;
using Xunit.Abstractions;

namespace TileBlast.Engine.Tests.Rendering;

public sealed class FrameCostTests(ITestOutputHelper output) : IDisposable
{
    private readonly HeadlessWorld _world = new();
    public void Dispose() => _world.Dispose();

    [Fact]
    public void Drawing_an_unchanging_screen_of_sprites_images_and_text_allocates_nothing()
    {
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var tex = UiFixture.Texture("t");
        for (var i = 0; i < 81; i++)
        {
            var o = new GameObject("cube");
            o.Transform.LocalPosition = new Vector3(i % 9 - 4, i / 9 - 4, 0);
            o.AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(tex);
        }
        var canvas = UiFixture.Canvas();
        var mask = UiFixture.Node(canvas.Transform, "mask", Vector2.Zero, new Vector2(600, 600));
        mask.GameObject.AddComponent<RectMask2D>();
        for (var i = 0; i < 200; i++) UiFixture.Image(mask, "img", new Vector2(i % 20 * 40 - 380, i / 20 * 40 - 200), new Vector2(36, 36), tex);
        var card = UiFixture.Node(canvas.Transform, "card", new Vector2(0, 300), new Vector2(300, 200)).GameObject.AddComponent<Panel>();
        card.CornerRadius = 24;
        card.BottomColor = Color.Gray;
        var label = UiFixture.Node(canvas.Transform, "label", Vector2.Zero, new Vector2(500, 100)).GameObject.AddComponent<Text>();
        label.Font = UiFixture.Latin;
        label.text = "Größe <color=red>9×9</color> 九九";
        label.OutlineWidth = 2;
        // Five frames go by unmeasured, so that one-time work such as JIT compilation and the
        // first growth of buffers stays out of the count.
        _world.Step(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(200);
        // Taken before the WriteLine below, whose interpolated string would itself allocate on
        // this thread.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"allocated over 200 frames: {allocated} bytes; {_world.Backend.Device.LastFrameDrawCalls} draw calls, {_world.Backend.Device.LastFrameQuads} quads");
        Assert.Equal(0, allocated);
    }
}
