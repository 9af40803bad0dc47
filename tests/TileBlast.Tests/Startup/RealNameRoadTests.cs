using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Hall.Settings;
using TileBlast.Platform;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Startup.AntiAddiction;
using TileBlast.Tests.Boot;
using TileBlast.Tests.Hall.Settings;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Startup;

/// <summary>
/// The real-name road of an account the game server has not verified: its login reply carries the anti-addiction
/// record, the desktop SDK raises its change event with it, the settings popup offers the real-name form, and past
/// the limit the limit window opens in the hall.
/// </summary>
[Collection("World")]
public sealed class RealNameRoadTests
{
    private static JObject Unverified(bool limited, int remain) => new()
    {
        ["anti_addiction"] = new JObject
        {
            ["varified"] = "false", ["isLimited"] = limited, ["remainTime"] = remain, ["limitTime"] = 5400, ["onlineTime"] = 5400 - remain,
        },
    };

    [Theory]
    [InlineData(false, 1800, false)]
    [InlineData(true, 0, true)]
    public void An_unverified_account_meets_the_real_name_button_and_past_the_limit_the_limit_window(bool limited, int remain, bool limitWindow)
    {
        using var server = LoopbackServer.Start();
        using var game = SettingsRoads.Online(server, Unverified(limited, remain));
        game.Play(WiringTests.FirstRoad);
        Assert.True(SettingsRoads.Until(game, () => ShellFacade.Instance.antiAddictionData is not null), "no anti-addiction record arrived");
        game.World.Step(30);
        // It came through the SDK, as a device's would.
        Assert.Contains(DesktopSdk.Current!.Calls, c => c.Method == "UpdateAntiAddiction");
        Assert.Equal((remain, limited), (JsonEx.GetInt(ShellFacade.Instance.antiAddictionData, "remainTime"), JsonEx.GetBool(ShellFacade.Instance.antiAddictionData, "isLimited")));
        Assert.Equal(limitWindow, ViewFactory.Instance.IsWindowOpen<HallAddictionLimit>());
        if (limitWindow)
        {
            // The limit window leads to the form.
            game.Play("wait 1\nclick-on BtnCertification\nwait-for pupop_certification 5\nwait 1\n");
            Assert.True(ViewFactory.Instance.IsWindowOpen<HallCertificationWindow>());
            return;
        }
        game.Play("click-on avatar\nwait-for pupop_setting 5\nwait 1\nclick-on btnCertitle\nwait-for pupop_certification 5\nwait 1\n");
        Assert.True(ViewFactory.Instance.IsWindowOpen<HallCertificationWindow>());
    }

    [Fact]
    public void A_verified_account_or_a_record_that_is_no_object_leaves_the_button_hidden()
    {
        using var server = LoopbackServer.Start();
        using var game = SettingsRoads.Online(server, new JObject { ["anti_addiction"] = "unverified" });
        game.Play(SettingsRoads.ToTheSettings);
        Assert.True(SettingsRoads.Until(game, () => ShellFacade.Instance.isLogined));
        game.World.Step(30);
        Assert.Null(ShellFacade.Instance.antiAddictionData);
        Assert.False(ViewFactory.Instance.GetWindow<HallSettingsWindow>()!.btnCertitle!.ActiveSelf);
        Assert.Contains(game.LogLines, l => l.Text.Contains("anti_addiction is not an object", StringComparison.Ordinal));
    }
}
