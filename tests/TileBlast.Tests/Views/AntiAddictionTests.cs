/*
 * Checks the play-limit window, which shows one of three texts by type: 0 for play time used up, 1
 * for time played so far, 2 for spending limits. Each test may put a JSON record in the static
 * ShellFacade, opens the window, steps the world once so that it fills in its text, then reads it
 * or presses a button. The clock is fixed, because the next login date is counted from the current
 * time. PlayerPrefs carry the flags between the window and a waiting level.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Startup;
using TileBlast.Startup.AntiAddiction;

namespace TileBlast.Tests.Views;

[Collection("World")]
public sealed class AntiAddictionTests : IDisposable
{
    private readonly ViewWorld _w = new();

    public AntiAddictionTests()
    {
        // Local time 2026-03-01 20:30 (UTC+8).
        DeviceClock.Provider = new ManualTimeProvider(DateTimeOffset.Parse("2026-03-01T12:30:00+00:00", CultureInfo.InvariantCulture),
            TimeZoneInfo.CreateCustomTimeZone("plus8", TimeSpan.FromHours(8), "plus8", "plus8"));
    }

    /// <summary>
    /// The record is static, so it is cleared here; the tests that set none count on finding null.
    /// </summary>
    public void Dispose()
    {
        ShellFacade.Instance.antiAddictionData = null;
        _w.Dispose();
    }

    /// <summary>
    /// The largest unit present decides the form: with hours or minutes the seconds are dropped (90
    /// gives 1 minute), and below a minute only seconds show. Whole days are discarded, so 90000
    /// seconds, which is 25 hours, reads as 1 hour.
    /// </summary>
    [Theory]
    [InlineData(3660, "1小时1分钟")]
    [InlineData(3600, "1小时")]
    [InlineData(90, "1分钟")]
    [InlineData(45, "45秒")]
    [InlineData(90000, "1小时")]
    [InlineData(0, "0秒")]
    public void Durations_show_hours_and_minutes_or_seconds_without_days(int seconds, string text) =>
        Assert.Equal(text, HallAddictionLimit.convertTime(seconds));

    /// <summary>
    /// Each case gives type, record, expected text and whether the certification button shows.
    /// Reset times count from 20:30: 3600 seconds stays on 1 March, 14400 reaches 00:30 on 2 March,
    /// and only the date is taken, with the time printed as 0:00. The string "TRUE" counts as
    /// verified but the number 1 does not. Amounts are divided by 100 and cut toward zero, so 5099
    /// gives 50 and -150 gives -1.
    /// </summary>
    public static TheoryData<int, string, string, bool> TextCases => new()
    {
        {
            0, """{ "varified": true, "resetTime": 3600 }""",
            "您的游戏游戏时长已达上限，根据国家法规的要求，您在一段时间内无法登录游戏，您下次可登录时间为2026年03月01日0时0分，请合理安排游戏时间。", false
        },
        {
            // Without "varified" the player counts as not verified; the reset lands on the next day.
            0, """{ "resetTime": 14400, "limitTime": 3600 }""",
            "您的游戏游戏时长已达上限，根据国家法规的要求，未实名用户15日内可体验游戏1小时，您下次可登录时间为2026年03月02日0时0分，请合理安排游戏时间。", true
        },
        {
            1, """{ "varified": "TRUE", "onlineTime": 2700, "limitTime": 5400, "remainTime": 2700 }""",
            "您今日已使用45分钟，根据国家法规的要求，未成年人用户每日游戏时间不超过1小时30分钟，您将在45分钟后到达今日的游戏时间上限。请合理安排游戏时间。", false
        },
        {
            1, """{ "varified": 1, "onlineTime": 30, "limitTime": 3600, "remainTime": 3570 }""",
            "您已试玩30秒，根据国家法规的要求，未实名用户每15天可体验1小时，您将在59分钟后到达到限制，请及时完成实名认证，合理安排游戏时间。", true
        },
        { 2, "{}", "根据国家法规的要求，未实名用户不能付费消费。\n请适度娱乐，理性消费。", true },
        {
            2, """{ "varified": true, "payLimit": 5099, "mouthPayLimit": 20000, "remainingCharge": 199 }""",
            "根据国家法规的要求，您的消费限额为:\n单笔50元，每月最多200元，您当前剩余额度为1元。\n请适度娱乐，理性消费。", false
        },
        {
            // The 64-bit amounts are divided whole.
            2, """{ "varified": true, "payLimit": 500000000000, "mouthPayLimit": "1000", "remainingCharge": -150 }""",
            "根据国家法规的要求，您的消费限额为:\n单笔5000000000元，每月最多10元，您当前剩余额度为-1元。\n请适度娱乐，理性消费。", false
        },
    };

    [Theory]
    [MemberData(nameof(TextCases))]
    public void The_text_follows_the_type_and_the_verification_and_the_certification_button_goes_with_it(int type, string record, string text, bool button)
    {
        ShellFacade.Instance.antiAddictionData = JObject.Parse(record);
        var w = ViewWorld.Popup<HallAddictionLimit>(type);
        Assert.Equal(type, w.showType);
        // The shown flag is still 0 right after opening; the window sets it, along with its text,
        // during the following step.
        Assert.Equal(0, PlayerPrefs.GetInt(VmConst.ANTIADDICTION_SHOWN));
        _w.Step();
        Assert.Equal(text, w.desc!.text);
        Assert.Equal(button, w.BtnCertification!.GameObject.ActiveSelf);
        Assert.Equal(button ? HallAddictionLimit.SizeWithCertification : HallAddictionLimit.SizeWithoutCertification, w.Background!.SizeDelta);
        Assert.Equal(1, PlayerPrefs.GetInt(VmConst.ANTIADDICTION_SHOWN));
    }

    /// <summary>
    /// With no record the player counts as unverified and the time played as 0, which gives the
    /// trial text and the certification button.
    /// </summary>
    [Fact]
    public void Without_any_record_every_figure_reads_as_its_default()
    {
        var w = ViewWorld.Popup<HallAddictionLimit>(1);
        _w.Step();
        Assert.StartsWith("您已试玩0秒，", w.desc!.text, StringComparison.Ordinal);
        Assert.True(w.BtnCertification!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    public void Confirming_the_time_or_spending_text_closes_and_lets_a_waiting_level_start_go_on(int type, int waiting)
    {
        // The level start banner of a level waiting behind the limit: its initialisation runs again on confirming.
        var banner = new GameObject("game_start").AddComponent<TileBlast.LevelScene.GameStartAnimationWindow>();
        // Cleared by hand, so that a true value after the press can only come from the banner's
        // initialisation running again.
        banner.isStartAniWindow = false;
        PlayerPrefs.SetInt(VmConst.ANTIADDICTION_PAUSE_GUIDE, waiting);
        var w = ViewWorld.Popup<HallAddictionLimit>(type);
        _w.Step();
        w.Confirm!.Press();
        Assert.False(w.Alive());
        Assert.Equal(waiting == 1, banner.isStartAniWindow);
        // The waiting flag ends at 0 in each case, so one confirmation cannot restart a later
        // level.
        Assert.Equal(0, PlayerPrefs.GetInt(VmConst.ANTIADDICTION_PAUSE_GUIDE));
        Assert.Equal(waiting == 1, _w.Logged(LogLevel.Info).Contains("[AntiAddiction] the level must be played on"));
        Assert.False(Application.IsQuitRequested);
    }

    /// <summary>
    /// Type 0 is the exception among the three: confirming requests the quit and does not close the
    /// window, so the player cannot go on playing behind it.
    /// </summary>
    [Fact]
    public void Confirming_that_the_play_time_is_used_up_leaves_the_game_with_the_window_still_open()
    {
        var w = ViewWorld.Popup<HallAddictionLimit>(0);
        _w.Step();
        w.Confirm!.Press();
        Assert.True(Application.IsQuitRequested);
        Assert.True(w.Alive() && w.IsShow);
        Assert.Contains("[AntiAddiction]onClickConfirm", _w.Logged(LogLevel.Info));
    }

    [Fact]
    public void The_certification_button_opens_the_real_name_form_and_closes()
    {
        // Type 2 without a record gives an unverified player, the state in which the certification
        // button is active.
        var w = ViewWorld.Popup<HallAddictionLimit>(2);
        _w.Step();
        w.BtnCertification!.Press();
        Assert.False(w.Alive());
        Assert.True(ViewFactory.Instance.IsWindowOpen<TileBlast.Hall.Settings.HallCertificationWindow>());
    }
}
