using Newtonsoft.Json.Linq;
using TileBlast.Framework.Views;
using TileBlast.Hall.Leaderboard;
using TileBlast.Hall.Return;
using TileBlast.Monetisation.CashOut;
using TileBlast.Protocol;
using TileBlast.Server;
using TileBlast.Startup;
using TileBlast.Tests.Boot;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Hall.Return;

/// <summary>The booted game against a world whose calendar runs the cash-out: the envelope of a won level and the hall after it.</summary>
[Collection("World")]
public sealed class CashOutReturnTests
{
    private const string CashOutCalendar = """
        { "events": [ { "type": "cash_out", "start": 0, "minutes": 10080, "rest": 60, "fields": { "is_withdraw_open": 1, "amount_max": 50, "money_max": 48 } } ] }
        """;

    [Fact]
    public void The_envelope_of_a_won_level_opens_in_the_hall_and_the_hall_answers_however_it_is_closed()
    {
        try { EnvelopeAndTheHallAfterIt(); }
        finally
        {
            // The online game leaves nothing behind for the games that boot after it in this process.
            TileBlast.Tests.Startup.StartupWorld.ResetStatics();
            TCP.ResetStatics();
        }
    }

    private static void EnvelopeAndTheHallAfterIt()
    {
        using var server = LoopbackServer.Start();
        using var world = DevWorld.Create(server, DevWorld.Seed(), new DevWorld.Options { Calendar = JObject.Parse(CashOutCalendar) });
        TileBlast.Tests.Startup.StartupWorld.ResetStatics();
        TCP.ResetStatics();
        // A returning player on level 12, an envelope level, plays it from the hall.
        using var game = new BootedGame(new GameOptions { Seed = 2, Gate = server.HttpBase }, dataFolder: d => TileBlast.Tests.Road.WorldRoadTests.StoreReturningPlayer(d, 12));
        game.Play("""
            wait-scene hall_main_scene1 60
            wait-online 30
            close-popups
            click-on play
            wait-for btnPlay 20
            click-on btnPlay

            """ + BootedGame.WinIntoTheHall);

        var hall = HallFacade.Instance;
        Assert.True(TileBlast.Tests.Hall.Settings.SettingsRoads.Until(game, () => ViewFactory.Instance.GetWindow<RedPaperHwOpenWindow>() is { isShown: true }), "no envelope after the won envelope level");
        Assert.True(RedPaperHwBtn.Instance is { GameObject.ActiveInHierarchy: true }, "the hall shows no cash-out button");
        // Closed otherwise than by its own close button (as the road's close-popups and a window replacing it do).
        ViewFactory.Instance.GetWindow<RedPaperHwOpenWindow>()!.Close();
        // What the rest of the return shows (a pointer at a new feature among them) is closed as a player would.
        Assert.True(TileBlast.Tests.Hall.Settings.SettingsRoads.Until(game, () =>
        {
            game.Play("close-popups\n");
            return hall.taskQueue.Count == 0;
        }), "the hall's return still waits: " + hall.taskQueue.Count + " steps left");
        // Each step went on by its owner, none by the hall giving up on it.
        Assert.DoesNotContain(game.LogLines, l => l.Text.Contains("was left waiting", StringComparison.Ordinal) || l.Text.Contains("without going on", StringComparison.Ordinal));
        Assert.False(hall.instanceScene!.MaskNodeObj!.ActiveSelf);
        var home = (TileBlast.Hall.Home.HallHomeView)hall.instanceScene.HallHomeView!;
        Assert.EndsWith(" 13", home.labelLevel!.text, StringComparison.Ordinal);
        game.Play("click-on tab0\nwait 1\n");
        Assert.True(((HallLeaderBoardView)hall.instanceScene.HallLeaderBoardView!).GameObject.ActiveInHierarchy, "the board tab does not answer");
    }

    [Fact]
    public void A_step_is_held_only_by_a_live_owner_that_listens_and_one_owner_giving_it_back_leaves_the_others()
    {
        using var w = new TileBlast.Tests.Support.GameWorld();
        const string step = Ev.NOTICE_SHOW_RED_PAPER_HW_WINDOW;
        ViewComponent Owner(bool awake)
        {
            var o = new TileBlast.Engine.Core.GameObject("owner");
            o.SetActive(awake);
            var owner = o.AddComponent<ViewComponent>();
            owner.RegisterListener(step, _ => { });
            HallReturnSteps.Claim(step, owner);
            return owner;
        }

        // A hidden button that never woke is destroyed: its destruction hook never runs, and the step is free.
        var sleeper = Owner(awake: false);
        Assert.True(HallReturnSteps.IsClaimed(step));
        TileBlast.Engine.Core.GameObject.Destroy(sleeper.GameObject);
        Assert.False(HallReturnSteps.IsClaimed(step));

        // Two owners: one giving the step back leaves the other's claim; an owner that left the bus holds nothing.
        var first = Owner(awake: true);
        var second = Owner(awake: true);
        HallReturnSteps.Release(step, first);
        Assert.True(HallReturnSteps.IsClaimed(step));
        second.RemoveAllLister();
        Assert.False(HallReturnSteps.IsClaimed(step));
        HallReturnSteps.Claim(step, first);
        Assert.True(HallReturnSteps.IsClaimed(step));
    }
}
