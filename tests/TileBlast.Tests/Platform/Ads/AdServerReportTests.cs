using Newtonsoft.Json.Linq;
using TileBlast.Platform;
using TileBlast.Platform.Ads;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Startup;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Platform.Ads;

/// <summary>The ads the game server hears of, over a real socket to the loopback server.</summary>
[Collection("World")]
public sealed class AdServerReportTests : IDisposable
{
    private readonly StartupWorld _w = new(new DesktopSdkSettings { GuestUserId = 4242, AdFrames = 3 });
    private readonly LoopbackServer _server = LoopbackServer.Start();

    public void Dispose()
    {
        TavloController.ResetInstance();
        _server.Dispose();
        _w.Dispose();
    }

    private List<JObject> Sent(string key) => _server.Requests().Where(r => LoopbackServer.KeyOf(r) == key).ToList();

    [Fact]
    public void A_connected_game_reports_each_loaded_ad_with_its_provider_and_counts_a_watched_rewarded_ad()
    {
        TavloController.ResetInstance();
        var shell = _w.InitShell();
        StartupWorld.UseGate(_server);
        _server.On("bind_user", (r, _) => LoopbackServer.Ok(r, new JObject
        {
            ["code"] = 0, ["session_id"] = "s-1", ["user_info"] = new JObject { ["name"] = "Ann", ["user_id"] = 77 },
        }));
        shell.Login(true);
        Assert.True(_w.Net.StepUntil(TCP.IsConnected), "no session");
        Assert.True(_w.Net.StepUntil(() => TavloController.Instance.IsRewardAdLoadSuccess), "no rewarded ad: " + TavloController.Instance.InitState + " " + TavloController.Instance.RewardState);
        // The first ad loaded before the session: it was not reported. The one loaded after a watched ad is.
        Assert.Empty(Sent("tool_save_ad_info"));
        Assert.Equal(TavLoErrorType.None, TavloController.Instance.PlayReward("report"));
        Assert.True(_w.Net.StepUntil(() => Sent("tool_ad_count").Any(r => (string?)r["params"]?["type"] == "reward")));
        Assert.True(_w.Net.StepUntil(() => Sent("tool_save_ad_info").Any(r => (string?)r["params"]?["adType"] == "reward")));
        var info = Sent("tool_save_ad_info").First(r => (string?)r["params"]?["adType"] == "reward")["params"]!;
        Assert.Equal(("desktop", "reward", "0"), ((string?)info["provider"], (string?)info["ad_info"]?["adType"], (string?)info["ad_info"]?["price"]));
        TavloController.Instance.hideBannerAd();
        Assert.True(_w.Net.StepUntil(() => Sent("tool_ad_count").Any(r => (string?)r["params"]?["type"] == "bannerAd")));
    }
}
