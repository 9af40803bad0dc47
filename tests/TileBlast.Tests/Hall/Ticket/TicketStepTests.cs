/*
 * Checks that returning to the hall opens the window of the ticket match's status and that the
 * return sequence waits until it is closed. The constructor sets levels and rules before the hall
 * is entered; xUnit creates a new instance for each row, so every status starts with its own
 * world. A row writes the status to both the event entry and the model, enters the hall, and
 * follows the window until the next step's notice appears.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Ticket;
using TileBlast.Tests.Hall.Return;
using TileBlast.Tests.Support;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Hall.Ticket;

/// <summary>The ticket match's steps of the hall return sequence: the window of the entry's status, once per match.</summary>
[Collection("World")]
public sealed class TicketStepTests : IDisposable
{
    private readonly HallReturnWorld _w = new();

    public TicketStepTests()
    {
        _w.Server["hallBoxData"]!["level"] = 5000;
        ((JObject)_w.Rules.Tree!["StartPopAutoShowLevel"]!)["start_window_level"] = new JArray(4000);
        var rules = (JObject)_w.Rules.GetValue("ticket_match")!;
        rules["is_open"] = true;
        rules["start_level"] = 5;
    }

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(2, "rankShow", "continue")]
    [InlineData(3, "passShow", "success")]
    [InlineData(7, "successShow", null)]
    [InlineData(8, "failShow", "fail")]
    public void Each_status_opens_its_window_once_per_match_and_its_close_continues_the_sequence(int status, string mark, string? view)
    {
        // The entry carries none of the shown marks, so the step is still free to open its window.
        _w.Events.Tree![TicketMatch.EntryKey] = new JObject { ["type"] = "ticket", ["sn"] = "tm-9", ["ticket_status"] = status };
        TicketMatch.Model!.UpdateData(TicketServer.Match(status));
        _w.LastGame(12, won: true);
        _w.EnterHall();
        _w.FinishLoading();
        // The join window is looked for first because it comes before the main window, which opens
        // once it is closed.
        BaseWindow? Shown() => (BaseWindow?)TicketWorld.Window<TicketMatchJoinWindow>() ?? (BaseWindow?)TicketWorld.Window<TicketMatchWindow>() ?? TicketWorld.Window<TicketMatchRewardWindow>();
        for (var i = 0; i < 100 && Shown() is null; i++) _w.Settle(0.1f);
        // The mark is already set while the window is open, so it does not depend on the player
        // closing it.
        Assert.True(_w.Events.GetData(TicketMatch.EntryKey)!.ContainsKey(mark));
        if (Shown() is TicketMatchJoinWindow join)
        {
            Assert.Contains("1,234,567", join.wordText!.text, StringComparison.Ordinal);
            join.OnClickCloseBtn();
            _w.Step(5);
        }
        var shown = Shown()!;
        if (view is not null) Assert.Equal(view, ((TicketMatchWindow)shown).windowName);
        else Assert.IsType<TicketMatchRewardWindow>(shown);
        // Absent before Close and present after it: this pair proves that the sequence waits for
        // the window.
        Assert.DoesNotContain(Ev.NOTICE_AUTO_SHOW_START_WINDOW, _w.Sent);
        shown.Close();
        _w.Settle(3);
        Assert.Contains(Ev.NOTICE_AUTO_SHOW_START_WINDOW, _w.Sent);
        // Exactly one ticket notice was sent, so closing the window did not trigger another ticket
        // step.
        Assert.Single(_w.Sent, n => n.StartsWith("NOTICE_TICKET_MATCH_", StringComparison.Ordinal));
    }
}
