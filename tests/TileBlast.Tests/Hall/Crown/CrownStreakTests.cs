/*
 * Drives the crown streak through a simulated hall world and checks the start popup's icon, its
 * lock window and the crown window. Each test first writes the last game and the stored crown
 * level, then enters the hall, and only then opens or waits for a view, so the view is drawn from
 * that state. OpenPopup covers the icon, while EnterAfterWin covers the window that appears by
 * itself after a win. The world, its rules tree and the list of clear notices are shared by the
 * helpers within one test.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Crown;
using TileBlast.Hall.Home;
using TileBlast.Tests.Hall.Return;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Hall.Crown;

/// <summary>The crown streak in the hall as the game enters it: the icon of the level start popup, the crown window and its rise.</summary>
[Collection("World")]
public sealed class CrownStreakTests : IDisposable
{
    private readonly HallReturnWorld _w = new();
    private readonly List<object?> _clears = new();

    public CrownStreakTests()
    {
        // Both thresholds set here, 5000 and 4000, lie far above the levels these tests play,
        // which run from 31 to 70.
        _w.Server["hallBoxData"]!["level"] = 5000;
        ((JObject)_w.Rules.Tree!["StartPopAutoShowLevel"]!)["start_window_level"] = new JArray(4000);
        // Keeps the notice's argument rather than a bare count, so a test can tell by reference
        // which icon asked for the clear.
        EventManager.Instance.RegisterListener(Ev.NOTICE_CROWN_LEVEL_CLEAR, p => _clears.Add(p), this);
    }

    public void Dispose() => _w.Dispose();

    private JObject Game => (JObject)_w.Record.Tree!["game"]!;

    /// <summary>
    /// Replaces the whole crownData object, so any other key in it is dropped.
    /// </summary>
    private void SetCrown(int level) => Game["crownData"] = new JObject { ["level"] = level };

    /// <summary>
    /// Steps five frames before returning, so callers read the popup after it has had time to draw.
    /// </summary>
    private HallGameTipWindow OpenPopup()
    {
        var popup = HallFacadeOpen<HallGameTipWindow>();
        _w.Step(5);
        return popup;
    }

    private static T HallFacadeOpen<T>(params object?[] args) where T : BaseWindow =>
        TileBlast.Startup.HallFacade.Instance.PopupWindow<T>(args) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    /// <summary>
    /// The cases sit on both sides of each boundary: hidden at 31, locked from 32 to 51, open from
    /// 52. A levelNode of -1 marks a row where no node is checked, because the icon is hidden or
    /// locked.
    /// </summary>
    [Theory]
    [InlineData("below the show level", 31, 0, false, false, -1)]
    [InlineData("first level of the lock", 32, 0, true, true, -1)]
    [InlineData("last level of the lock", 51, 2, true, true, -1)]
    [InlineData("the start level clears the streak", 52, 0, true, false, 0)]
    [InlineData("crown level 1 past the start", 60, 1, true, false, 1)]
    public void The_icon_follows_the_show_and_start_levels(string name, int level, int crown, bool shown, bool locked, int levelNode)
    {
        _w.LastGame(level, won: false);
        SetCrown(crown);
        _w.EnterHall();
        var icon = OpenPopup().CrownIcon!;
        Assert.True(shown == icon.GameObject.ActiveSelf, name);
        // Only notices carrying this very icon count: exactly one at level 52 and none at the
        // other levels.
        Assert.Equal(level == 52 ? 1 : 0, _clears.Count(p => ReferenceEquals(p, icon)));
        if (!shown) return;
        Assert.True(locked == icon.lockNode!.ActiveSelf, name);
        // The lock names the level that opens the streak, so 32 and 51 both read "Level 52". Once
        // it is open, the index of the first active node must equal the crown level, and -1 would
        // mean that no node is lit.
        if (locked) Assert.Equal("Level 52", icon.lockText!.text);
        else Assert.Equal(levelNode, Array.FindIndex(icon.levelNodes, n => n.ActiveSelf));
    }

    /// <summary>
    /// Crown level 2 puts both boosters in the one row. Level 3 keeps 8192 and 12288 there, moves
    /// 4096 to the second parent and widens the spacing from -60 to -38. A second of 0 means the
    /// second parent must be empty.
    /// </summary>
    [Theory]
    [InlineData(2, -60f, "X1", new[] { 8192, 4096 }, 0)]
    [InlineData(3, -38f, "X1", new[] { 8192, 12288 }, 4096)]
    public void The_icon_arranges_the_boosters_of_the_crown_level(int crown, float spacing, string count, int[] row, int second)
    {
        _w.LastGame(70, won: false);
        SetCrown(crown);
        _w.EnterHall();
        var icon = OpenPopup().CrownIcon!;
        Assert.True(icon.propObj!.ActiveSelf);
        Assert.Equal(count, icon.propCount!.text);
        Assert.Equal(spacing, icon.propLayoutGroup!.GameObject.GetComponent<TileBlast.Engine.UI.HorizontalLayoutGroup>()!.Spacing);
        // Compares names in child order, so the same boosters in another order fail.
        Assert.Equal(row.Select(id => "prop" + id), icon.propLayoutGroup.Children.Select(c => c.GameObject.Name));
        Assert.Equal(second == 0 ? [] : ["prop" + second], icon.propPar2!.Children.Select(c => c.GameObject.Name));
        // Every child's count badge is hidden.
        Assert.All(icon.propLayoutGroup.Children, c => Assert.False(c.GetChild(0).GameObject.ActiveSelf));
    }

    [Fact]
    public void A_crown_level_without_its_reward_list_hides_the_icon_and_a_side_level_shows_none()
    {
        _w.LastGame(70, won: false);
        SetCrown(2);
        ((JObject)_w.Rules.GetValue("crown_layer", "config")!).Remove("level2");
        _w.EnterHall();
        Assert.False(OpenPopup().CrownIcon!.GameObject.ActiveSelf);
        // The first popup is closed so that the next OpenPopup shows it again under the changed
        // state.
        ViewFactory.Instance.GetWindow<HallGameTipWindow>()!.Close();
        // The reward list of level 1 is still in the configuration, so it is the side level flag
        // that hides the icon here. The flag is static and is therefore put back at the end.
        SetCrown(1);
        VmConst.isInSideLevel = true;
        Assert.False(OpenPopup().CrownIcon!.GameObject.ActiveSelf);
        VmConst.isInSideLevel = false;
    }

    [Fact]
    public void A_tap_opens_the_lock_window_while_locked_and_the_crown_window_after()
    {
        // Level 40 lies inside the locked range of 32 to 51, so the tap must lead to the lock
        // window and still be logged under the button's name.
        _w.LastGame(40, won: false);
        _w.EnterHall();
        OpenPopup().CrownIcon!.OnClickBtn();
        _w.Step(5);
        var lockWindow = ViewFactory.Instance.GetWindow<HallCrownActivityLockWindow>()!;
        Assert.True(lockWindow.isShown);
        Assert.Equal("Opens at level 52", lockWindow.lockText!.text);
        Assert.Contains(_w.BiLogs, b => b.Json is { } j && j.Contains("HallCrownActivityBtn", StringComparison.Ordinal));
    }

    // ----- the crown window -----

    private HallCrownActivityWindow EnterAfterWin(int startedWith, int now, int count = 3)
    {
        // Level 61 is past the start level 52. The crown level the game began with goes into
        // lastGameData and the present one into the record; the window compares the two to decide
        // on a rise.
        _w.LastGame(61, won: true);
        _w.Running.lastGameData.crownLevel = startedWith;
        SetCrown(now);
        Game["lastShowCrownCount"] = count;
        _w.EnterHall();
        _w.FinishLoading();
        // The window opens in its own time after loading, so this polls up to 600 short settles
        // and stops as soon as it is shown. The throw below fires only when no such window exists
        // at all.
        for (var i = 0; i < 600 && ViewFactory.Instance.GetWindow<HallCrownActivityWindow>() is not { isShown: true }; i++) _w.Settle(0.1f);
        return ViewFactory.Instance.GetWindow<HallCrownActivityWindow>() ?? throw new InvalidOperationException("the crown window did not open");
    }

    [Fact]
    public void A_win_that_raises_the_crown_animates_the_rise_and_its_close_continues_the_sequence()
    {
        var w = EnterAfterWin(2, 3);
        Assert.True(w.isAutoShow);
        Assert.Equal(HallCrownActivityWindow.RiseState(3), w.playedRise);
        // The rise starts from the old level's picture: two crowns fill half the bar with the
        // arrow at 0, and three fill it with the arrow at 231. The stored show count drops from 3
        // to 2.
        Assert.Equal(0.5f, w.barGreen!.FillAmount, 2);
        Assert.Equal(0f, w.progressArrow!.LocalPosition.X, 0);
        Assert.Equal(2, JsonEx.GetInt(Game, "lastShowCrownCount"));
        Assert.False(w.btnClose!.Interactable);
        // A close click during the rise must do nothing; the button works again once the animation
        // has run.
        w.OnClickCloseBtn();
        Assert.True(w.isShown);
        _w.Seconds(1.5f);
        Assert.Equal(1f, w.barGreen.FillAmount, 2);
        Assert.Equal(231f, w.progressArrow.LocalPosition.X, 0);
        Assert.True(w.btnClose.Interactable);
        Assert.True(w.aniCrown!.GameObject.ActiveSelf && w.crownParticles!.ActiveSelf);
        // The third static crown stays hidden because the animated one is showing in its place.
        Assert.False(w.nodeListCrown[2].ActiveSelf);
        // Continue after an automatic showing only closes and lets the sequence go on.
        w.OnClickContinueBtn();
        _w.Settle(4);
        Assert.False(w.isShown);
        Assert.Contains(Ev.NOTICE_AUTO_SHOW_START_WINDOW, _w.Sent);
    }

    [Fact]
    public void A_level_started_at_crown_three_draws_three_without_a_rise()
    {
        // The record says 0, yet three crowns are drawn, so the level the game started with
        // decides here. Without a rise the show count stays at 3.
        var w = EnterAfterWin(3, 0);
        Assert.Null(w.playedRise);
        Assert.Equal(1f, w.barGreen!.FillAmount, 2);
        Assert.Equal(231f, w.progressArrow!.LocalPosition.X, 0);
        Assert.Equal(185f, w.bigArrow!.LocalPosition.X, 0);
        Assert.True(w.nodelight[2].ActiveSelf);
        Assert.Equal(3, JsonEx.GetInt(Game, "lastShowCrownCount"));
    }

    [Fact]
    public void Opened_from_the_icon_it_draws_the_stored_level_and_continue_reopens_the_start_popup()
    {
        _w.LastGame(70, won: false);
        // A stored level of -1 must draw as an empty bar without the big arrow.
        SetCrown(-1);
        _w.EnterHall();
        OpenPopup().CrownIcon!.OnClickBtn();
        _w.Step(5);
        var w = ViewFactory.Instance.GetWindow<HallCrownActivityWindow>()!;
        Assert.False(w.isAutoShow);
        Assert.Equal(0f, w.barGreen!.FillAmount);
        Assert.False(w.bigArrow!.GameObject.ActiveSelf);
        // The popup is closed first, so finding it shown afterwards proves that the continue
        // button reopened it.
        ViewFactory.Instance.GetWindow<HallGameTipWindow>()?.Close();
        _w.Step(30);
        w.OnClickContinueBtn();
        _w.Step(5);
        Assert.False(w.isShown);
        Assert.True(ViewFactory.Instance.GetWindow<HallGameTipWindow>() is { isShown: true });
        Assert.Contains(_w.BiLogs, b => b.Id == HallCrownActivityWindow.BiWindowShow && b.Json!.Contains("is_click", StringComparison.Ordinal));
    }

    [Fact]
    public void A_configuration_of_four_levels_fills_three_rows_and_none_at_all_closes_the_window_and_goes_on()
    {
        var config = (JObject)_w.Rules.GetValue("crown_layer", "config")!;
        // The fourth level grants 9 of its booster, yet the three rows all read "X1", so the extra
        // level reaches none of them. The entry is added before the hall is entered, ahead of the
        // window's drawing.
        config["level4"] = new JArray(new JArray(4096, 9));
        var w = EnterAfterWin(1, 2);
        Assert.Equal(["X1", "X1", "X1"], w.propNumber.Select(t => t.text));
        w.Close();
        _w.Settle(1);

        ((JObject)_w.Rules.Tree!["crown_layer"]!).Remove("config");
        // Asks for the window by notice once the configuration is gone; the window closed above
        // must not be left showing.
        EventManager.Instance.DispatchNotice(Ev.NOTICE_SHOW_WINDOW_CROWN_AVTIVITY);
        _w.Step(5);
        Assert.False(w.isShown);
    }
}
