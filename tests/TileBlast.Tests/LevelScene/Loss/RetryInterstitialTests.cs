using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.LevelScene.Loss;
using TileBlast.Platform;
using TileBlast.Player.Ads;
using TileBlast.Tests.LevelScene.Finish;

namespace TileBlast.Tests.LevelScene.Loss;

/// <summary>Retrying a lost main level from the failed window offers the interstitial its rules allow, through the desktop SDK.</summary>
[Collection("World")]
public sealed class RetryInterstitialTests
{
    private const int GotoPlayInsert = 204360056;

    private static GameFailedWindow Failed(LossWorld w, bool interstitials)
    {
        if (interstitials)
        {
            TileBlast.Framework.Models.ModelManager.Instance._RegisterModel(new AdsConfigModel());
            w.Ads();
        }
        w.Enter();
        if (interstitials)
        {
            FinishWorld.InterstitialsOn();
            // The failure rule starts at this level.
            ((Newtonsoft.Json.Linq.JObject)InsertAdConfigModel.Instance.Tree["FailInsert"]!)["start_level"] = 12;
        }
        w.Lose();
        w.Window<GameNoMovesWindow>()!.OnClickExitBtn();
        w.Seconds(0.7f);
        return w.Window<GameFailedWindow>()!;
    }

    [Fact]
    public void A_retry_plays_the_failure_interstitial_and_books_it_against_its_rules()
    {
        using var w = new LossWorld();
        var failed = Failed(w, interstitials: true);
        w.Seconds(0.5f);
        failed.OnClickPlayBtn();
        w.Seconds(0.2f);
        var sdk = TileBlast.Platform.DesktopSdk.Current!;
        Assert.Contains(sdk.Calls, c => c.Method == "PlayInterstitialVideo");
        Assert.Single(w.Records, r => r.Id == GotoPlayInsert && r.Values.ToString().Contains(GameFailedWindow.InsertScreen, StringComparison.Ordinal));
        var counters = InsertAdConfigModel.Instance.Tree["failMaxTimes"];
        Assert.Equal(1, JsonEx.GetInt(counters, "levelTimes") + JsonEx.GetInt(counters, "secondTimes"));
    }

    [Fact]
    public void With_the_interstitials_switched_off_a_retry_asks_for_none()
    {
        using var w = new LossWorld();
        var failed = Failed(w, interstitials: false);
        failed.OnClickPlayBtn();
        w.Seconds(0.2f);
        Assert.DoesNotContain(TileBlast.Platform.DesktopSdk.Current!.Calls, c => c.Method == "PlayInterstitialVideo");
        Assert.DoesNotContain(w.Records, r => r.Id == GotoPlayInsert);
    }

    /// <summary>An attempt lost and given up (past the warning of what would be lost, when there is one), then retried from the failed window.</summary>
    private static void LoseAndRetry(TileBlast.Tests.Boot.BootedGame game)
    {
        game.Play("robot lose 200\nwait-for PlayOnBtn 20\nwait 1\nclick-on btnClose\nwait 1");
        if (!ViewFactory.Instance.IsWindowOpen<GameFailedWindow>()) game.Play("click-on pupop_outofmove/moveContent/Background/btnClose");
        game.Play("wait-for pupop_fail 10\nwait 1.5\nclick-on btnPlay\nwait 1");
    }

    private static int Played() => DesktopSdk.Current!.Calls.Count(c => c.Method == "PlayInterstitialVideo");

    /// <summary>The retries whose interstitial its rules let through (each logs the try under the failed window's name).</summary>
    private static int Tried(TileBlast.Tests.Boot.BootedGame game)
    {
        using var file = new FileStream(Path.Combine(game.DataDir, "analytics.jsonl"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(file);
        return reader.ReadToEnd().Split('\n').Count(l => l.Contains($"\"id\":{GotoPlayInsert},", StringComparison.Ordinal) && l.Contains(GameFailedWindow.InsertScreen, StringComparison.Ordinal));
    }

    [Fact]
    public void In_the_booted_game_a_retry_past_the_start_level_shows_the_interstitial_over_the_next_attempt_and_one_too_soon_after_it_none()
    {
        using var game = new TileBlast.Tests.Boot.BootedGame(new GameOptions { Level = 16 });
        game.Play("wait-scene game_level_scene 30\nwait 3");
        LoseAndRetry(game);
        Assert.Equal((1, 1), (Played(), Tried(game)));
        // The ad stays up through the switch to the new attempt and runs its whole time.
        Assert.True(ViewFactory.Instance.IsWindowOpen<AdOverlayWindow>());
        game.Play("wait-scene game_level_scene 30\nwait 2.5");
        Assert.False(ViewFactory.Instance.IsWindowOpen<AdOverlayWindow>());
        Assert.Contains(game.LogLines, l => l.Text.Contains("OnInterstitialClose", StringComparison.Ordinal));

        // The failure rule spaces its interstitials by minutes: the next retry straight after gets none.
        game.Play("wait 2");
        LoseAndRetry(game);
        Assert.Equal((1, 1), (Played(), Tried(game)));
        Assert.False(ViewFactory.Instance.IsWindowOpen<AdOverlayWindow>());
    }

    [Fact]
    public void In_the_booted_game_a_retry_below_the_start_level_of_the_failure_rule_shows_no_interstitial()
    {
        using var game = new TileBlast.Tests.Boot.BootedGame(new GameOptions { Level = 12 });
        game.Play("wait-scene game_level_scene 30\nwait 3");
        LoseAndRetry(game);
        Assert.Equal((0, 0), (Played(), Tried(game)));
        Assert.False(ViewFactory.Instance.IsWindowOpen<AdOverlayWindow>());
    }
}
