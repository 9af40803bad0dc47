using TileBlast.Art;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework;

namespace TileBlast.Tests.Art;

/// <summary>The main thread asking for sprites and atlases of a family that is still being painted.</summary>
[Collection("World")]
public sealed class LateFamilyTests : IDisposable
{
    private readonly HeadlessWorld _world = new();

    public LateFamilyTests()
    {
        // The game's atlas cache too: an atlas an earlier test loaded there is never waited for.
        ResourceManager.ResetAssets();
        ArtKit.ClearCaches();
        ArtKit.DeliverLater = true;
    }

    public void Dispose()
    {
        ArtKit.DeliverLater = false;
        ArtKit.ClearCaches();
        ResourceManager.ResetAssets();
        _world.Dispose();
    }

    /// <summary>Frames until the condition holds, in real time: the painting runs on workers at its own pace.</summary>
    private bool FramesUntil(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) return false;
            _world.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    [Fact]
    public void A_sprite_asked_for_early_is_a_stand_in_of_its_size_that_draws_once_its_family_arrives()
    {
        var entry = ArtKit.EntriesOf(ArtCatalogue.TeamLeader)[0];
        var sprite = ArtKit.GetSprite(entry.Path)!;
        Assert.False(sprite.IsReady);
        Assert.Equal((entry.Width, entry.Height), ((int)sprite.Rect.Width, (int)sprite.Rect.Height));
        Assert.Same(sprite, ArtKit.GetSprite(entry.Path));

        Assert.True(FramesUntil(() => sprite.IsReady));
        var packed = ArtKit.GetAtlas(ArtCatalogue.TeamLeader)!.GetSprite(entry.Name)!;
        Assert.Same(packed.Texture, sprite.Texture);
        Assert.Equal(packed.Rect, sprite.Rect);
    }

    [Fact]
    public void A_sprite_painted_by_its_name_is_painted_on_a_worker_and_draws_as_the_same_pixels()
    {
        const string path = "Skin1/images/ui/month/chest_open_2";
        Assert.True(ArtKit.AllDelivered);
        var sprite = ArtKit.GetSprite(path)!;
        Assert.False(sprite.IsReady);
        Assert.False(ArtKit.AllDelivered);
        Assert.Same(sprite, ArtKit.GetSprite(path));

        Assert.True(FramesUntil(() => sprite.IsReady));
        Assert.True(ArtKit.AllDelivered);
        byte[] PixelsOf(TileBlast.Engine.Rendering.Sprite s)
        {
            var r = s.Rect;
            var rows = new List<byte>();
            for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
                rows.AddRange(s.Texture.Pixels.AsSpan((y * s.Texture.Width + (int)r.X) * 4, (int)r.Width * 4).ToArray());
            return rows.ToArray();
        }
        var onWorker = PixelsOf(sprite);
        // Off the main thread's stand-ins (headless), the same sprite is painted at once.
        ArtKit.DeliverLater = false;
        ArtKit.ClearCaches();
        var atOnce = ArtKit.GetSprite(path)!;
        Assert.True(atOnce.IsReady);
        Assert.Equal(PixelsOf(atOnce), onWorker);
    }

    [Fact]
    public void An_atlas_load_with_a_callback_calls_it_on_a_later_frame_once_the_family_is_painted()
    {
        var done = 0;
        ResourceManager.PreloadAtlasResByType("hall", () => done++);
        Assert.Equal(0, done);
        Assert.True(FramesUntil(() => done == 1));
        Assert.NotNull(ArtKit.GetAtlas(ArtCatalogue.TeamLeader));
        // Painted already: the callback comes at once.
        ResourceManager.PreloadAtlasResByType("hall", () => done++);
        Assert.Equal(2, done);
    }
}
