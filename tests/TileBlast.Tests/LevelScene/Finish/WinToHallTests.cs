using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.LevelScene;
using TileBlast.LevelScene.Finish;
using TileBlast.Player;

namespace TileBlast.Tests.LevelScene.Finish;

/// <summary>A level won from the first tap to the hall, with the player record booked and stored.</summary>
[Collection("World")]
public sealed class WinToHallTests
{
    [Fact]
    public void A_won_level_books_the_next_level_the_life_and_the_chest_stars_and_leads_back_to_the_hall()
    {
        using var w = new FinishWorld(sync: true);
        w.WinWith(2, 10, beforeTap: () =>
        {
            var server = (JObject)w.Record.Tree!["server"]!;
            server["heart"] = 3;
            // A life regenerates only a period after this: the hall's recount adds none.
            server["lastRecoveryTime"] = (double)DeviceClock.UnixMilliseconds;
            server["hallBoxData"] = new JObject { ["starCount"] = 4 };
            server["items"] = new JObject { ["1"] = 150 };
        });
        Assert.True(w.StepUntil(() => FinishWorld.Window<GameSuccessDanceWindow>()?.content?.ActiveSelf == true, 3000), "the success window never showed its content");
        var window = FinishWorld.Window<GameSuccessDanceWindow>()!;
        w.Seconds(1.5f);
        window.continueBtn!.Press();
        Assert.True(w.StepUntil(() => w.L.HallEntries == 1 && w.L.Loading._status == loadingSceneStatus.none, 900));

        var record = w.Record;
        Assert.Equal(11, record.currentLevel);
        Assert.Equal(4, record.GetInt("server", "heart"));
        Assert.Equal(7, record.GetInt("server", "hallBoxData", "starCount"));
        Assert.Equal(150, record.GetInt("server", "items", "1"));
        Assert.Equal(3, record.GetInt("server", "levels", "10", "star"));
        // What the record holds is what the preference store holds.
        var stored = JsonEx.TryParseObject(PlayerPrefs.GetString(UserInfoModel.RecordKey(), ""));
        Assert.Equal(11, JsonEx.GetInt(stored, "server", "currentLevel"));
        Assert.Equal(7, JsonEx.GetInt(stored, "server", "hallBoxData", "starCount"));
    }

    [Fact]
    public void A_level_entered_without_the_hall_returns_to_a_hall_that_shows_the_level_won_and_the_chest_stars()
    {
        // The level is opened as the command line and a new player's start open it: the hall was never left.
        using var w = new FinishWorld(sync: true);
        w.WinWith(2, 10);
        Assert.True(w.StepUntil(() => FinishWorld.Window<GameSuccessDanceWindow>()?.content?.ActiveSelf == true, 3000), "the success window never showed its content");
        w.Seconds(1.5f);
        FinishWorld.Window<GameSuccessDanceWindow>()!.continueBtn!.Press();
        TileBlast.Hall.Home.HallHomeView? home = null;
        TileBlast.Hall.Chests.StarChestBtn? chest = null;
        Assert.True(w.StepUntil(() =>
        {
            home = SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<TileBlast.Hall.Home.HallHomeView>(true)).FirstOrDefault();
            chest = SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<TileBlast.Hall.Chests.StarChestBtn>(true)).FirstOrDefault();
            return home?.labelLevel is not null && chest?.labelStarCount is not null;
        }, 900), "the hall's level button and star chest never came");
        w.Seconds(0.2f);
        // Before its level-up step the button still names the level just won, and the chest counts from the record.
        Assert.Contains("10", home!.labelLevel!.text, StringComparison.Ordinal);
        Assert.StartsWith("0/", chest!.labelStarCount!.text, StringComparison.Ordinal);
    }
}
