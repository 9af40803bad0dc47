using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Platform;
using TileBlast.Startup;

namespace TileBlast.Tests.Startup;

/// <summary>
/// Saving that fails (a directory where the preference file goes, a data folder that cannot be made) never stops the
/// start: the first scene logs in and switches, the values stay in memory, one warning says why, and the write is
/// tried again until it succeeds.
/// </summary>
[Collection("World")]
public sealed class SaveFailureTests : IDisposable
{
    private readonly StartupWorld _w = new();

    public SaveFailureTests()
    {
        LoginScene.Register();
        // The first switch goes through the game's loading screen into the level scene, as in the booted game.
        TileBlast.LevelScene.LevelSceneBuilder.Register();
    }

    public void Dispose() => _w.Dispose();

    private string Prefs => Path.Combine(_w.DataDir, PlayerPrefs.FileName);

    private int Warnings => _w.LogLines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("prefs.json could not be saved", StringComparison.Ordinal));

    [Fact]
    public void A_directory_in_the_way_of_the_preference_file_never_stops_the_start_and_the_write_is_retried()
    {
        Directory.CreateDirectory(Prefs);
        PlayerPrefs.Open(_w.DataDir);
        SceneManager.LoadScene(LoginScene.SceneName);
        _w.Net.Step(2);
        Assert.True(ConsentPanel.IsShowing);
        Assert.True(ConsentPanel.Accept());
        _w.Net.Step(2);

        Assert.True(ShownLoading.Data is { isEnterGame: true }, "the loading screen does not cover the way into the level");
        Assert.Equal(0, PlayerPrefs.GetInt(VmConst.KEY_IS_FIRST_TIME, 1));
        Assert.NotNull(PlayerPrefs.SaveError);
        Assert.True(PlayerPrefs.IsDirty);
        _w.Net.StepFor(TimeSpan.FromMilliseconds(200), 0.5f);
        Assert.Equal(1, Warnings);

        // The way clears: the next try writes everything kept in memory.
        Directory.Delete(Prefs);
        Assert.True(_w.Net.StepUntil(() => File.Exists(Prefs), TimeSpan.FromSeconds(10), 0.5f), "the write was never tried again");
        Assert.Null(PlayerPrefs.SaveError);
        PlayerPrefs.Open(_w.DataDir);
        Assert.Equal(0, PlayerPrefs.GetInt(VmConst.KEY_IS_FIRST_TIME, 1));
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void A_data_folder_under_a_file_keeps_the_values_and_says_so_once()
    {
        var file = Path.Combine(_w.DataDir, "a-file");
        File.WriteAllText(file, "x");
        PlayerPrefs.Open(Path.Combine(file, "sub"));
        for (var i = 0; i < 3; i++)
        {
            PlayerPrefs.SetInt("k", i);
            PlayerPrefs.Save();
        }
        Assert.Equal(2, PlayerPrefs.GetInt("k"));
        Assert.NotNull(PlayerPrefs.SaveError);
        Assert.Equal(1, Warnings);
    }
}

/// <summary>In a level, a save that fails shows the player one message and the level plays on.</summary>
[Collection("World")]
public sealed class SaveFailureInLevelTests
{
    [Fact]
    public void The_player_is_told_once_and_plays_on()
    {
        using var w = new TileBlast.Tests.LevelScene.LevelWorld();
        w.Enter(["YBP", "BPY", "RRO"]).Play();
        var file = Path.Combine(w.DataDir, "a-file");
        File.WriteAllText(file, "x");
        PlayerPrefs.Open(Path.Combine(file, "sub"));
        PlayerPrefs.SetInt("k", 1);
        PlayerPrefs.Save();
        w.Step(3);
        var tips = SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<TileBlast.Hall.Frame.HallTipWindow>(true)).ToList();
        Assert.Single(tips);
        // A file in the way is no full disk: the player is not asked to free space.
        Assert.Equal(TileBlast.Framework.Localisation.Word.GetWord(TileBlast.Player.PersistenceGuard.SaveBlockedWord), tips[0].tip!.text);
        w.Scene.OnTouchEnd(w.Cell(0, 0));
        Assert.True(w.Settle());
        Assert.Equal(19, w.Scene.moveCount);
        w.Step(3);
        Assert.Single(SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<TileBlast.Hall.Frame.HallTipWindow>(true)));
        PlayerPrefs.Open(null);
    }
}
