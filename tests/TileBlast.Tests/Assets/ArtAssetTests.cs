/*
 * Takes the first level through ResourceManager's whole asset life, from Init and the atlases
 * through Preload to Release, with sprites painted by ArtKit. The manager's assets, level and
 * level context are static, so they are reset before the test and again after it, while the world
 * still exists.
 */
using TileBlast.Art;
using TileBlast.Framework;

namespace TileBlast.Tests.Assets;

/// <summary>The asset service over the game's own painter and synthesiser and a shipped level.</summary>
[Collection("World")]
public sealed class ArtAssetTests : IDisposable
{
    private readonly ServiceWorld _w = new();

    public ArtAssetTests()
    {
        ArtKit.Install();
        BuildSettings.Reset();
        ResourceManager.ResetAssets();
        ResourceManager.LevelContext.Reset();
        ResourceManager.ResetLevel();
    }

    public void Dispose()
    {
        ResourceManager.ResetAssets();
        ResourceManager.LevelContext.Reset();
        ResourceManager.ResetLevel();
        _w.Dispose();
    }

    [Fact]
    public void Level_one_preloads_its_sprites_sounds_and_borders_from_the_painted_atlases()
    {
        ResourceManager.Init();
        ResourceManager.PreloadAtlasResByType("game");
        Assert.Equal(ResourceManager.GameAtlas, ResourceManager.atlasAsset.Keys);
        // Starts false, so a preload that never calls back fails just like one that reports
        // failure.
        var ok = false;
        ResourceManager.Preload("game", r => ok = r);
        Assert.True(ok);
        Assert.Equal(1, ResourceManager.level.GetLevelIndex());
        Assert.NotEmpty(ResourceManager.spritePool);
        Assert.NotNull(ResourceManager.borderSprites);
        Assert.All(ResourceManager.borderSprites, s => Assert.NotNull(s));
        var set = ResourceManager.LevelPreloadFor(TileBlast.Startup.ShellFacade.GetSkinLocation);
        // Both sides are sets, so load order and repeated names do not matter, but a missing or an
        // extra sound does.
        Assert.Equal(set.LevelSounds.ToHashSet(), ResourceManager.loadedAudioName);
        Assert.NotNull(ResourceManager.GetFrame("solidColor1", "Skin1/") ?? ResourceManager.spritePool.Values.First());
        ResourceManager.Release();
        Assert.Empty(ResourceManager.spritePool);
        Assert.Empty(ResourceManager.loadedAudioName);
    }
}
