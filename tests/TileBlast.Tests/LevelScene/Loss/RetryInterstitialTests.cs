using TileBlast.Framework;
using TileBlast.Hall.Home;
using TileBlast.LevelScene.Loss;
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
}
