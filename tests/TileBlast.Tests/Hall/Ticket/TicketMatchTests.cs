/*
 * Drives the ticket match from the hall button through its windows against a loopback server,
 * checking both what the windows show and what the server received. The window tests build a
 * TicketWorld with a scripted match, call the click handlers directly, and let the game run with
 * Until, Step or Settle before asserting. Between taps they change the server's Info, Hold,
 * RefuseOnce or Records to script the next answer. TapToMain and OpenExchange hold the shared path
 * from button to main window to exchange form; the confirmation window opened from that form is
 * what sends the exchange.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Framework.Views;
using TileBlast.Hall.Ticket;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Hall.Ticket;

/// <summary>The ticket match through the booted game and a loopback server: the button, the windows of each status, the claim, the exchange.</summary>
[Collection("World")]
public sealed class TicketMatchTests
{
    private static TicketMatchWindow TapToMain(TicketWorld w)
    {
        // Windows left from an earlier tap must go first, or the wait below would be satisfied by
        // an old one.
        w.CloseAll();
        w.Button.OnClickBtn();
        Assert.True(w.Until(() => TicketWorld.Window<TicketMatchWindow>() is not null || TicketWorld.Window<TicketMatchRewardWindow>() is not null), "no ticket window");
        // Null despite the '!' when the status opened the reward window instead; callers at status
        // 7 ignore the result and look that window up themselves.
        return TicketWorld.Window<TicketMatchWindow>()!;
    }

    /// <summary>
    /// Level 4 is one short of the start_level 5 that TicketWorld writes. The last row shows that
    /// an unlisted match keeps the button but loses the countdown, although status 2 has one when
    /// listed.
    /// </summary>
    [Theory]
    [InlineData("below the start level", 4, 1, true, false, false, false)]
    [InlineData("running", 10, 2, true, true, true, false)]
    [InlineData("completed", 10, 3, true, true, true, true)]
    [InlineData("next match waits", 10, 4, true, true, false, false)]
    [InlineData("no next match", 10, 5, true, true, false, false)]
    [InlineData("share waits", 10, 7, true, true, true, true)]
    [InlineData("not listed", 10, 2, false, true, false, false)]
    public void The_button_hides_below_the_start_level_and_shows_the_countdown_and_the_completed_mark_by_status(
        string name, int level, int status, bool listed, bool shown, bool countdown, bool passed)
    {
        using var w = new TicketWorld(level, TicketServer.Match(status), listed);
        var b = w.Button;
        Assert.True(shown == b.GameObject.ActiveSelf, name);
        // A hidden button ends the case here, so the countdown and mark values of its row are not
        // checked.
        if (!shown) return;
        Assert.True(countdown == b.timeNode!.ActiveSelf, name);
        Assert.True(passed == b.passNode!.ActiveSelf, name);
        // The end time is set in every shown case, even where the countdown node is hidden.
        Assert.Equal(1_900_086_400_000L, b.countDown!.endTime);
    }

    [Fact]
    public void A_tap_asks_the_server_and_opens_the_view_of_its_status_with_the_numbers_written_in_groups()
    {
        using var w = new TicketWorld(10, TicketServer.Match(2));
        // TicketWorld already waits for a match while it boots, so only the growth of this count
        // belongs to the tap.
        var asked = w.Server.Count("match_ticket_info");
        var main = TapToMain(w);
        Assert.Equal(asked + 1, w.Server.Count("match_ticket_info"));
        Assert.Equal(("continue", true, false, false), (main.windowName, main.goingNode!.ActiveSelf, main.successNode!.ActiveSelf, main.failNode!.ActiveSelf));
        Assert.Equal("1,234,567", main.poolTicketsText!.text);
        Assert.Equal("4,321", main.joinCountText!.text);
        Assert.Equal("987", main.completeCountText!.text);
        Assert.Equal("7/20 levels", main.levelText!.text);
        Assert.Contains(TileBlast.Platform.DesktopSdk.Current!.BiLogs, b => b.Id == TicketMatch.BI_TICKET_MATCH_CLICK_HALL_ICON && b.Json!.Contains("\"param_0\":\"tm-9\"", StringComparison.Ordinal));
        Assert.Contains(TileBlast.Platform.DesktopSdk.Current!.BiLogs, b => b.Id == TicketMatch.BI_TICKET_MATCH_WINDOW_SHOW && b.Json!.Contains("passlevel", StringComparison.Ordinal));

        // The server's status moves on: the next tap shows the completed view; at status 7 the share.
        main.OnClickSuccessBtn();
        // A changed Info reaches the game only with the next request, so another tap has to
        // follow.
        w.Server.Info = TicketServer.Match(3);
        // Tuple elements are evaluated left to right: the tap runs first, and the second element
        // then finds the window it opened.
        Assert.Equal(("success", true), (TapToMain(w).windowName, TicketWorld.Window<TicketMatchWindow>()!.successNode!.ActiveSelf));
        TicketWorld.Window<TicketMatchWindow>()!.Close();
        w.Server.Info = TicketServer.Match(7);
        TapToMain(w);
        Assert.NotNull(TicketWorld.Window<TicketMatchRewardWindow>());
    }

    [Fact]
    public void A_second_tap_while_the_first_waits_toasts_and_sends_nothing_and_a_late_answer_opens_no_window()
    {
        using var w = new TicketWorld(10, TicketServer.Match(2));
        w.CloseAll();
        // Holds the answer back until Release, which keeps the first tap waiting.
        w.Server.Hold["match_ticket_info"] = true;
        var asked = w.Server.Count("match_ticket_info");
        w.Button.OnClickBtn();
        // The request must have reached the server before the second tap, otherwise the test would
        // not show a tap during a pending request.
        Assert.True(w.Until(() => w.Server.Count("match_ticket_info") == asked + 1));
        w.Button.OnClickBtn();
        w.Step(5);
        Assert.Equal("No connection. Please try again later.", w.Toast());
        // Long enough for the button to give up waiting and become clickable again while the
        // answer is still held.
        w.Step(70);
        Assert.True(w.Button._canClick);
        w.Server.Release("match_ticket_info");
        w.Settle();
        // Still one request after two taps, and the answer released late opens nothing because the
        // button no longer waits for it.
        Assert.Equal(asked + 1, w.Server.Count("match_ticket_info"));
        Assert.Null(TicketWorld.Window<TicketMatchWindow>());
        // Both taps are logged, including the one that only raised the toast.
        Assert.Equal(2, TileBlast.Platform.DesktopSdk.Current!.BiLogs.Count(b => b.Id == TicketMatch.BI_TICKET_MATCH_CLICK_HALL_ICON));
    }

    [Fact]
    public void Closing_the_failed_view_acknowledges_once_and_the_fail_button_always()
    {
        using var w = new TicketWorld(10, TicketServer.Match(8));
        var main = TapToMain(w);
        Assert.Equal(("fail", true), (main.windowName, main.failNode!.ActiveSelf));
        // Closing the view of status 8 is itself the acknowledgement: it sends match_ticket_accept
        // with the match's sn.
        main.OnClickCloseBtn();
        w.Settle();
        Assert.Equal(1, w.Server.Count("match_ticket_accept"));
        Assert.Equal("tm-9", (string?)w.Server.Log.Last(l => l.Key == "match_ticket_accept").Params["sn"]);
        w.Server.Info = TicketServer.Match(2);
        // The status is 2 here, so the fail view is not showing, yet its button handler still
        // sends the acknowledgement. That makes the second accept in the count below.
        TapToMain(w).OnClickFailBtn();
        w.Settle();
        Assert.Equal(2, w.Server.Count("match_ticket_accept"));
        Assert.Null(TicketWorld.Window<TicketMatchWindow>());
    }

    [Fact]
    public void The_share_flies_in_only_once_the_server_accepts_the_claim_and_counts_up_without_separators()
    {
        // The numbers to follow are 1500 tickets plus a share of 300, which must end at 1,800.
        using var w = new TicketWorld(10, TicketServer.Match(7, tickets: 1500, share: 300));
        TapToMain(w);
        var reward = TicketWorld.Window<TicketMatchRewardWindow>()!;
        Assert.Equal(("1,500", "300"), (reward.curTicketsText!.text, reward.rewardText!.text));
        // A refusal: a toast, the claim button stays and nothing flies.
        w.Server.RefuseOnce["match_ticket_accept"] = 9;
        reward.OnClickClaimBtn();
        w.Settle();
        Assert.Equal("The claim did not go through. Please try again.", w.Toast());
        Assert.True(reward.isShown && reward.claimBtn!.Interactable && !reward.collectNode!.GameObject.ActiveSelf);
        // Accepted: the ticket flies, the count runs up without separators, the window closes after 2.3 s.
        reward.OnClickCloseBtn();
        // The close button claims as well; the claimed flag turns true only after the server's
        // acceptance, hence the wait.
        Assert.True(w.Until(() => reward.claimed));
        Assert.True(reward.collectNode.GameObject.ActiveSelf);
        // A further click after the claim must send nothing: the final count of 2 is one refused
        // and one accepted request.
        reward.OnClickClaimBtn();
        w.Step(48 + 30);
        // Catches the count in mid-run. The pattern takes 1500 to 1899 without a comma, so "1,500"
        // would fail, while the finished number below has its separator again.
        Assert.Matches("^1[5-8][0-9][0-9]$", reward.curTicketsText.text);
        w.Step(60);
        Assert.Equal("1,800", reward.curTicketsText.text);
        w.Step(60);
        Assert.False(reward.isShown);
        Assert.Equal(2, w.Server.Count("match_ticket_accept"));
        Assert.Contains(TileBlast.Platform.DesktopSdk.Current!.BiLogs, b => b.Id == TicketMatch.BI_TICKET_MATCH_REWARD_CLAIM_SUCCESS);
    }

    // ----- the exchange -----

    [Theory]
    [InlineData(" ann@mail.example.com ", true)]
    [InlineData("a-b_c.d@x.de", true)]
    [InlineData("ann@mail.c", false)]
    [InlineData("ann@mail.abcdef", false)]
    [InlineData("ann@maildotcom", false)]
    [InlineData(".ann@mail.com", false)]
    [InlineData("ann@@mail.com", false)]
    [InlineData("", false)]
    public void The_address_check_follows_the_pattern_in_full(string address, bool passes) =>
        Assert.Equal(passes, TicketMatchExchangeWindow.CheckIsEmail(address));

    /// <summary>
    /// The first text has 253 characters, no dot after the '@' and a closing '!', a near miss that
    /// makes a pattern try many splits. The second has 5006 characters.
    /// </summary>
    [Fact]
    public void An_overlong_or_pathological_address_is_refused()
    {
        // The input cap and the pattern's time-out bound the check; its time is the bench's to measure, not a test's.
        Assert.False(TicketMatchExchangeWindow.CheckIsEmail("a@" + new string('b', 250) + "!"));
        Assert.False(TicketMatchExchangeWindow.CheckIsEmail("a@" + new string('b', 5000) + ".com"));
    }

    /// <summary>
    /// Needs a status that opens the main window, such as 4; at status 7 TapToMain returns null and
    /// the click would throw.
    /// </summary>
    private static TicketMatchExchangeWindow OpenExchange(TicketWorld w)
    {
        TapToMain(w).OnClickExchangeBtn();
        w.Step(5);
        return TicketWorld.Window<TicketMatchExchangeWindow>()!;
    }

    /// <summary>
    /// The first tier costs 1,000 tickets, so the two rows sit on either side of the limit, and
    /// equality counts as enough.
    /// </summary>
    [Theory]
    [InlineData(1000, false)]
    [InlineData(999, true)]
    public void Exactly_the_first_tiers_tickets_open_the_form_and_one_less_keeps_it_grey(int tickets, bool short_)
    {
        using var w = new TicketWorld(10, TicketServer.Match(4, tickets: tickets));
        var x = OpenExchange(w);
        Assert.Equal(("$5", "1,000"), (x.selectQqqText!.text, x.selectTicketsTex!.text));
        Assert.Equal((short_, !short_, short_), (x.toggleMarks!.ActiveSelf, x.emailNode!.ActiveSelf, x.btnGrayNode!.ActiveSelf));
        // The address is valid in both rows, so only the ticket count can decide the outcome. The
        // grey button still reacts to a click, with a tip.
        x.input!.Text = "ann@mail.com";
        x.OnClickExchangeBtn();
        w.Step(3);
        if (short_) Assert.Equal("Not enough tickets yet.", w.Tip());
        else Assert.NotNull(TicketWorld.Window<TicketMatchConfirmWindow>());
    }

    [Fact]
    public void A_confirmed_exchange_is_sent_once_with_the_address_as_typed_and_the_records_show_it()
    {
        using var w = new TicketWorld(10, TicketServer.Match(4, tickets: 1500));
        var x = OpenExchange(w);
        x.input!.Text = "nope";
        x.OnClickExchangeBtn();
        w.Step(3);
        Assert.Equal("Please enter a valid e-mail address.", w.Tip());
        // The check accepts spaces around an address, but nothing trims them: two in front and one
        // behind must survive into the confirmation, the request and the record.
        x.input.Text = "  ann@mail.com ";
        x.OnClickExchangeBtn();
        w.Step(3);
        var confirm = TicketWorld.Window<TicketMatchConfirmWindow>()!;
        // Three spaces stand before the address: one from the sentence and two that were typed.
        Assert.Equal("Exchange for $5? The payout goes to   ann@mail.com .", confirm.wordText!.text);
        // With the answer held, both confirm clicks fall before the server has replied.
        w.Server.Hold["match_ticket_exchange"] = true;
        confirm.OnClickConfirmBtn();
        confirm.OnClickConfirmBtn();
        Assert.True(w.Until(() => w.Server.Count("match_ticket_exchange") == 1));
        // Gives a wrongly sent second request time to arrive before the count is read again.
        w.Settle();
        Assert.Equal(1, w.Server.Count("match_ticket_exchange"));
        Assert.False(confirm.confirmBtn!.Interactable);
        var sent = w.Server.Log.Single(l => l.Key == "match_ticket_exchange").Params;
        // The request carries the tier's price of 1000, not the 1500 tickets the player owns.
        Assert.Equal((1000, "  ann@mail.com "), ((int)sent["ticket_num"]!, (string?)sent["email"]));
        w.Server.Release("match_ticket_exchange");
        Assert.True(w.Until(() => !confirm.isShown));
        w.Settle();
        // 1500 - 1000 = 500, shown in the exchange window that stayed open beneath the
        // confirmation.
        Assert.Equal("500", x.curTicketsText!.text);

        // The exchange just made is already row 0, so these two records become rows 1 and 2.
        w.Server.Records.Add(new JObject { ["email"] = "old@mail.com", ["date"] = "2026-12-01", ["time"] = "09:30", ["status"] = 1, ["money"] = "$5" });
        w.Server.Records.Add(new JObject { ["email"] = "bad@mail.com", ["date"] = "2026-12-02", ["time"] = "10:00", ["status"] = 2, ["money"] = "" });
        x.OnClickRecordBtn();
        Assert.True(w.Until(() => TicketWorld.Window<TicketMatchListWindow>() is not null));
        w.Step(5);
        // Sorting by key puts the cells in row order, which the collection of visible cells need
        // not have.
        var rows = TicketWorld.Window<TicketMatchListWindow>()!.list!.VisibleCells.OrderBy(c => c.Key).Select(c => c.Value.GetComponent<TicketMatchListItem>()!).ToList();
        Assert.Equal(3, rows.Count);
        Assert.Equal(("In progress", "Account:   ann@mail.com "), (rows[0]._desText!.text, rows[0]._emailText!.text));
        // Status 1 hides the state text and leaves date and amount.
        Assert.Equal(("2026-12-01 09:30", "$5", false), (rows[1]._dateText!.text, rows[1]._qqqText!.text, rows[1]._desText!.GameObject.ActiveSelf));
        // Status 2 reads "Failed", and the empty money text hides the amount.
        Assert.Equal(("Failed", false), (rows[2]._desText!.text, rows[2]._qqqText!.GameObject.ActiveSelf));
        Assert.Contains(TileBlast.Platform.DesktopSdk.Current!.BiLogs, b => b.Id == TicketMatch.BI_TICKET_MATCH_CLICK_WITHDRAW_BTN && b.Json!.Contains("$5 $5  ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_exchange_keeps_the_confirmation_with_the_reason_and_the_tip_closes_itself()
    {
        using var w = new TicketWorld(10, TicketServer.Match(4, tickets: 1500));
        var x = OpenExchange(w);
        x.input!.Text = "ann@mail.com";
        x.OnClickExchangeBtn();
        w.Step(3);
        var confirm = TicketWorld.Window<TicketMatchConfirmWindow>()!;
        // 1500 tickets pass the game's own check, so the refusal can come only from the server.
        w.Server.RefuseOnce["match_ticket_exchange"] = TicketServer.NotEnoughCode;
        confirm.OnClickConfirmBtn();
        Assert.True(w.Until(() => w.Tip() is not null));
        Assert.Equal("The exchange did not go through. Please try again.", w.Tip());
        // The window stays and its button works again, so the player can retry.
        Assert.True(confirm.isShown && confirm.confirmBtn!.Interactable);
        // No click happens here; the tip goes away by time alone.
        w.Step(190);
        Assert.Null(w.Tip());
    }
}
