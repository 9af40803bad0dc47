using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.Monetisation.CashOut;
using TileBlast.Player;
using TileBlast.Player.CashOut;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Boot;
using TileBlast.Tests.Support;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Monetisation;

/// <summary>The cash-out feature in the booted game, against the loopback server's cash-out ledger.</summary>
[Collection("World")]
public sealed class CashOutTests
{
    private const string Address = "ann.lee@mail.example.com";

    private static JObject Setting(bool newPlayer, float amountMax) => new()
    {
        ["is_open"] = "1",
        ["new_redenvelope"] = newPlayer,
        ["level_max"] = "500",
        ["money_max"] = "48",
        ["amount_max"] = amountMax,
        ["master_start"] = "1",
        ["master_space"] = "20",
        ["redbag_open_list"] = new JArray(RedPaperDefaults.OpenList),
    };

    /// <summary>A booted game in the hall at level 2, online, with the cash-out switched on by the setup reply.</summary>
    private static (BootedGame Game, CashOutServer Cash, LoopbackServer Server) Hall(JObject setting)
    {
        var server = LoopbackServer.Start();
        var cash = new CashOutServer(server, setting);
        var game = new BootedGame();
        _ = SDKBaseInfo.Instance;
        SDKBaseInfo.SystemInfo.hello = server.HttpBase + SDKBaseInfo.GatePath;
        game.Play(WiringTests.FirstRoad);
        Assert.True(Wait(game, TCP.IsConnected), "no connection");
        Assert.True(Wait(game, () => Model.RedPaperSwitch), "the setup reply did not switch the cash-out on");
        return (game, cash, server);
    }

    private static RedPaperConfigModel Model => ShellLinks.RedPaper()!;

    private static T? Open<T>() where T : BaseWindow => ViewFactory.Instance.IsWindowOpen<T>() ? ViewFactory.Instance.GetWindow<T>() : null;

    private static RedPaperHwBtn Button() =>
        HallFacade.Instance.instanceScene!.HallHomeView!.GameObject.GetComponentInChildren<RedPaperHwBtn>(true)!;

    /// <summary>Wins the level about to be played and comes back to the hall, whose return sequence then runs.</summary>
    private static void WinAndReturn(BootedGame game) => game.Play("""
        click-on play
        wait-for pupop_start_booster 10
        click-on btnPlay
        wait-scene game_level_scene 20
        wait 2
        robot win
        wait-for continueBtn 30
        click-on continueBtn
        wait-scene hall_main_scene1 20
        wait-for play 20
        wait 1
        """);

    private static bool Wait(BootedGame game, Func<bool> condition, double seconds = 15)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            game.World.Step(1);
            Thread.Sleep(1);
        }
        return condition();
    }

    private static List<JObject> Sent(LoopbackServer server, string key) =>
        server.Requests().Where(r => LoopbackServer.KeyOf(r) == key).ToList();

    private static string Format(string key, string value) => CashOutText.Format(key, value);

    [Theory]
    [InlineData("ann@mail.example.com", true)]
    [InlineData("  ann@mail.example.com \t", true)]
    [InlineData("ann.b.lee@mail.example.co", true)]
    [InlineData("ann@mail.c", false)]
    [InlineData("ann+shop@mail.example.com", false)]
    [InlineData("ann@example.toolong", false)]
    [InlineData("ann@", false)]
    [InlineData("", false)]
    [InlineData("Enter your e-mail", false)]
    public void The_address_check_takes_blanks_around_and_two_to_five_characters_in_the_last_label(string text, bool valid)
    {
        Assert.Equal(valid, RedPaperHwWithdrawWindow.IsEmail(text));
    }

    [Fact]
    public void An_overlong_address_is_none()
    {
        Assert.False(RedPaperHwWithdrawWindow.IsEmail(new string('a', 250) + "@b.com"));
    }

    [Fact]
    public void A_new_player_is_paid_from_the_local_list_withdraws_once_and_sees_the_pending_record()
    {
        var (game, cash, server) = Hall(Setting(newPlayer: true, amountMax: 5));
        using var s = server;
        using var g = game;
        var button = Button();
        Assert.True(button.GameObject.ActiveInHierarchy, "the button shows while the cash-out is on");

        // Level 2 is an envelope level: the first envelope after its win pays 6.01, and the stored -1 counts as 0.
        WinAndReturn(game);
        Assert.True(Wait(game, () => Open<RedPaperHwOpenWindow>() is not null), "no envelope after an envelope level");
        var envelope = Open<RedPaperHwOpenWindow>()!;
        Assert.Equal((Format("RBopen1_stn1", "6.01"), Format("RBopen1_stn2", "6.01"), Format("RBopen1_stn3", "5")),
            (envelope.amountThisTimeText!.text, envelope.amountTotalText!.text, envelope.amountTargetText!.text));
        Assert.Equal((6.01f, 1), (Model.AmountTotal, Model.LocalMoneyTime));
        // The next envelope level is 4: two levels from level 3.
        Assert.Equal(Format("RBopen2_stn2", "2"), envelope.leveltargetText!.text);
        Assert.True(Wait(game, () => Sent(server, "redenvelope_sync").Count == 1));
        Assert.Equal((6.01, 1), ((double)Sent(server, "redenvelope_sync")[0]["params"]!["qqq"]!, (int)Sent(server, "redenvelope_sync")[0]["params"]!["total"]!), new ToleranceComparer());
        Assert.True(Wait(game, () => Math.Abs(cash.Balance - 6.01f) < 0.001f), "the ledger did not pay the envelope");

        // The balance covers the target: the withdrawal form replaces the envelope.
        envelope.OnClickAMBtn();
        var form = Open<RedPaperHwWithdrawWindow>()!;
        Assert.Null(Open<RedPaperHwOpenWindow>());
        Assert.Equal((0, Word.GetWord("RBC_email")), (form.typeIndex, form.input!.text));
        Assert.Equal((Format("RBC_opt_title2", "6.01"), Format("RBC_amount1", "5")), (form.amountTotalText!.text, form.amountTargetText!.text));
        // The field's own hint is no address: nothing is sent.
        form.OnClickPPBtn();
        Assert.Equal(Word.GetWord("RBC_tips_email1"), Open<RedPaperHwTipWindow>()!.tip!.text);
        // Tapping the chosen platform keeps the text; the other one resets it.
        form.input.text = " " + Address + " ";
        form.OnClickPlatformSelectBtn(0);
        Assert.Equal(" " + Address + " ", form.input.text);
        form.OnClickPlatformSelectBtn(1);
        Assert.Equal(Word.GetWord("RBC_email"), form.input.text);
        form.input.text = " " + Address + " ";

        // Two quick presses send one request; the address goes as typed.
        form.OnClickAMBtn();
        form.OnClickAMBtn();
        Assert.True(Wait(game, () => Sent(server, "redenvelope_withdraw_log").Count >= 2 && Model.WithdrawRecordList is JArray { Count: 1 }), "no record after the withdrawal");
        var withdraw = Assert.Single(Sent(server, "redenvelope_withdraw"));
        var body = (JObject)withdraw["params"]!;
        Assert.Equal((5.0, 2, "amazon", " " + Address + " "), ((double)body["qqq"]!, (int)body["type"]!, (string?)body["account_type"], (string?)body["email"]));
        Assert.Equal((1, 0), (cash.Withdrawals, cash.Refusals));
        Assert.Equal(Word.GetWord("RBC_tips_succ"), Open<RedPaperHwTipWindow>()!.tip!.text);
        Assert.False(form.Waiting);

        // The record list shows the pending withdrawal.
        form.OnClickRecordBtn();
        game.World.Step(3);
        var list = Open<RedPaperHwListWindow>()!;
        var cell = Assert.Single(list.list!.VisibleCells.Values).GetComponent<RedPaperHwListItem>()!;
        Assert.Equal((Word.GetWord("RBC_ing"), Format("RBC_opt2", Address)), (cell._desText!.text, cell._emailText!.text));
        Assert.True(cell.amLogo!.ActiveSelf && !cell.ppLogo!.ActiveSelf);
        list.OnClickCloseBtn();
        form.OnClickCloseBtn();

        // The start popup the sequence opens next tells of the envelope two levels on.
        Assert.True(Wait(game, () => Open<HallGameTipWindow>() is not null), "the start popup did not follow");
        var popup = Open<HallGameTipWindow>()!;
        Assert.True(popup.redpaperLevelObj!.ActiveSelf);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Word.GetWord("RBopen2_stn3"), 2), popup.redpaperLevelText!.text);
        popup.OnClickCloseBtn();

        // The payout account is in no log line and in no file of the data folder but the cash-out model's, masked there.
        game.World.Step(5);
        lock (game.LogLines) Assert.DoesNotContain(game.LogLines, l => l.Text.Contains("ann.lee", StringComparison.Ordinal));
        foreach (var file in Directory.EnumerateFiles(game.DataDir, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain("ann.lee", File.ReadAllText(file), StringComparison.Ordinal);
    }

    [Fact]
    public void Local_envelopes_stop_paying_at_the_ceiling_and_the_190th_is_the_last()
    {
        var (game, _, server) = Hall(Setting(newPlayer: true, amountMax: 50));
        using var s = server;
        using var g = game;
        // The stored total after 189 envelopes, summed as stored: in single precision.
        var total = 0f;
        for (var i = 0; i < 189; i++) total += (float)RedPaperDefaults.OpenList[i];
        Model.AmountTotal = total;
        Model.LocalMoneyTime = 189;
        var paid = new List<float>();
        for (var i = 0; i < 2; i++)
        {
            var window = (RedPaperHwOpenWindow)HallFacade.Instance.PopupWindow<RedPaperHwOpenWindow>()!;
            paid.Add(window.amountThisTime);
            window.Close();
            game.World.Step(2);
        }
        Assert.Equal([0.01f, 0f], paid);
        Assert.Equal(190, Model.LocalMoneyTime);
        // A balance below the target sends nobody to the form.
        var last = (RedPaperHwOpenWindow)HallFacade.Instance.PopupWindow<RedPaperHwOpenWindow>()!;
        last.OnClickPPBtn();
        Assert.Null(Open<RedPaperHwWithdrawWindow>());
        Assert.Equal(Word.GetWord("RBC_tips_unquali"), Open<RedPaperHwTipWindow>()!.tip!.text);
        last.Close();

        // After winning level 500 (the last of the local mode) the envelope is still local, while the balance
        // window at level 501 already asks the server.
        ((JObject)UserInfoModel.Current!.GetValue("server")!)["currentLevel"] = 501;
        var envelope = (RedPaperHwOpenWindow)HallFacade.Instance.PopupWindow<RedPaperHwOpenWindow>()!;
        Assert.False(envelope.loadingImg!.ActiveSelf);
        envelope.Close();
        HallFacade.Instance.PopupWindow<RedPaperHwOpen2Window>();
        Assert.True(Wait(game, () => Sent(server, "redenvelope_balance").Count == 1), "the balance window did not ask the server");
        Assert.Empty(Sent(server, "redenvelope_open"));
    }

    [Fact]
    public void Server_envelopes_and_prop_bags_follow_the_ledger_and_a_forged_balance_withdraws_nothing()
    {
        var (game, cash, server) = Hall(Setting(newPlayer: false, amountMax: 50));
        using var s = server;
        using var g = game;
        var button = Button();

        // Two prop red bags fly in from chests: the mark shows, the sources are kept oldest first.
        EventManager.Instance.DispatchNotice(Ev.NOTICE_ALL_PROP_REACH_END, new List<object?> { new List<int> { VmConst.PROP_ID.PROP_REDBAG }, VmConst.PROP_FROM.STAR_CHEST, null });
        EventManager.Instance.DispatchNotice(Ev.NOTICE_ALL_PROP_REACH_END, new List<object?> { new List<int> { VmConst.PROP_ID.COIN, VmConst.PROP_ID.PROP_REDBAG }, VmConst.PROP_FROM.DAILY_REWARD, null });
        Assert.Equal(["STAR_CHEST", "DAILY_REWARD"], CashOutText.Bags(UserInfoModel.Current)!.Select(t => (string)t!));
        Assert.True(button.receive_obj!.ActiveSelf);

        // The balance window asks the server and offers the bags with their count.
        cash.Balance = 3.5f;
        button.OnClickBtn();
        var balance = Open<RedPaperHwOpen2Window>()!;
        Assert.True(balance.loadingImg!.ActiveSelf);
        Assert.True(Wait(game, () => !balance.loadingImg.ActiveSelf), "no balance reply");
        Assert.Equal((Format("RBopen1_stn1", "3.50"), "+2"), (balance.amountTotalText!.text, balance.propRedbag_count!.text));
        Assert.Equal(Format("RBopen1_stn3", "50"), balance.amountTargettext!.text);

        // A refused open leaves the loading image, stores nothing and keeps the bag.
        // The refusal must be answered before the ledger pays again, so the wait is for the reply, not the request.
        var openReplies = 0;
        EventManager.Instance.RegisterListener(PlayerLinks.ReplyNotice("redenvelope_open2"), _ => openReplies++, cash);
        cash.RefuseOpen = true;
        balance.OnClickPropRedbagBtn();
        var envelope = Open<RedPaperHwOpenWindow>()!;
        Assert.True(Wait(game, () => openReplies == 1), "no answer to the refused open");
        Assert.Single(Sent(server, "redenvelope_open2"));
        game.World.Step(20);
        Assert.True(envelope.loadingImg!.ActiveSelf);
        Assert.Equal((3.5f, 2), (Model.AmountTotal, CashOutText.Bags(UserInfoModel.Current)!.Count));
        envelope.OnClickCloseBtn();
        game.World.Step(2);

        // A paid one shows the server's amounts and uses up the oldest bag; the mark stays for the other.
        cash.RefuseOpen = false;
        HallFacade.Instance.PopupWindow<RedPaperHwOpenWindow>(true);
        envelope = Open<RedPaperHwOpenWindow>()!;
        Assert.True(Wait(game, () => !envelope.loadingImg!.ActiveSelf), "the paid envelope did not show");
        Assert.Equal((Format("RBopen1_stn1", "1.25"), Format("RBopen1_stn2", "4.75")), (envelope.amountThisTimeText!.text, envelope.amountTotalText!.text));
        Assert.Equal(["DAILY_REWARD"], CashOutText.Bags(UserInfoModel.Current)!.Select(t => (string)t!));
        Assert.Equal(4.75f, Model.AmountTotal);
        Assert.True(button.receive_obj.ActiveSelf);
        envelope.OnClickCloseBtn();
        game.World.Step(2);

        // A client that claims a balance above the target reaches the form, and the ledger refuses the payout.
        var forged = new JObject { ["qqq"] = 999.0, ["total"] = 1 };
        PlayerLinks.Send("redenvelope_sync", forged);
        Model.AmountTotal = 999;
        HallFacade.Instance.PopupWindow<RedPaperHwWithdrawWindow>();
        var form = Open<RedPaperHwWithdrawWindow>()!;
        form.input!.text = Address;
        form.OnClickPPBtn();
        Assert.True(Wait(game, () => cash.Refusals == 1), "the withdrawal did not reach the ledger");
        Assert.True(Wait(game, () => Open<RedPaperHwTipWindow>()?.tip?.text == Word.GetWord("RBC_tips_fail1")), "no refusal toast");
        Assert.Equal(0, cash.Withdrawals);
        Assert.True(cash.Balance < 48, "a forged report changed the ledger");
        Assert.False(Model.GetBool("requestResult", "is_end"));
        form.OnClickCloseBtn();

        // A withdrawal-log answer without a list keeps the records held.
        Model.Tree!["requestResult"]!["withdrawRecordList"] = new JArray(new JObject { ["account_type"] = "paypal", ["status"] = true, ["qqq"] = "50.00" });
        cash.RecordsAnswer = new JObject { ["error"] = "busy" };
        var asked = Sent(server, "redenvelope_withdraw_log").Count;
        Model.RequestRecordData(null);
        Assert.True(Wait(game, () => Sent(server, "redenvelope_withdraw_log").Count > asked));
        game.World.Step(20);
        Assert.Single((JArray)Model.WithdrawRecordList!);
    }

    [Fact]
    public void A_target_of_zero_asks_for_20_and_the_end_flag_stops_the_envelopes()
    {
        var setting = Setting(newPlayer: false, amountMax: 0);
        var (game, cash, server) = Hall(setting);
        using var s = server;
        using var g = game;
        cash.Balance = 30;
        cash.EndAfterWithdrawal = true;
        HallFacade.Instance.PopupWindow<RedPaperHwHelpWindow>();
        Assert.Equal(Format("RBcontent_2", "20"), Open<RedPaperHwHelpWindow>()!.word2!.text);
        Open<RedPaperHwHelpWindow>()!.OnClickCloseBtn();
        HallFacade.Instance.PopupWindow<RedPaperHwWithdrawWindow>();
        var form = Open<RedPaperHwWithdrawWindow>()!;
        form.input!.text = Address;
        form.OnClickPPBtn();
        Assert.True(Wait(game, () => Math.Abs(Model.AmountTotal - 10) < 0.001f), "the balance after the withdrawal was not asked");
        Assert.Equal(20.0, (double)Assert.Single(Sent(server, "redenvelope_withdraw"))["params"]!["qqq"]!);
        Assert.True(Model.GetBool("requestResult", "is_end"));
        form.OnClickCloseBtn();

        // Ended: winning an envelope level opens no envelope, and the start popup hides the hint.
        WinAndReturn(game);
        game.World.Step(30);
        Assert.Null(Open<RedPaperHwOpenWindow>());
        Assert.Empty(Sent(server, "redenvelope_open"));
    }

    [Fact]
    public void A_side_level_return_or_an_open_hall_guide_opens_no_envelope()
    {
        var (game, _, server) = Hall(Setting(newPlayer: true, amountMax: 50));
        using var s = server;
        using var g = game;
        // Back from winning level 2, an envelope level.
        ((JObject)UserInfoModel.Current!.GetValue("server")!)["currentLevel"] = 3;
        Assert.True(Model.CheckLevelHallCanShowRedPaper(3));
        var button = Button();
        MonthActivityHelper.SetInSideLevel(true, 1);
        try { button.AutoShowAniAndWindow(null); }
        finally { MonthActivityHelper.SetInSideLevel(false, 0); }
        Assert.Null(Open<RedPaperHwOpenWindow>());
        Assert.False(button.hasShow);

        HallFacade.Instance.PopupWindow<HallGuideWindow>();
        button.AutoShowAniAndWindow(null);
        Assert.Null(Open<RedPaperHwOpenWindow>());
        Assert.Equal(-1f, Model.AmountTotal);
    }

    private sealed class ToleranceComparer : IEqualityComparer<(double, int)>
    {
        public bool Equals((double, int) x, (double, int) y) => Math.Abs(x.Item1 - y.Item1) < 0.001 && x.Item2 == y.Item2;
        public int GetHashCode((double, int) obj) => obj.Item2;
    }
}
