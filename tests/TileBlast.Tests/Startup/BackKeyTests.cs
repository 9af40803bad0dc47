/*
 * Checks how InputManager answers the back key: a test presses Escape, steps a frame and compares
 * the actions that FakeBackWindows recorded. The constructor starts the shell and then puts the
 * fake in place of the window links, so a test describes the windows by setting plain properties.
 * InLevel and InHall add the scene that the rules look at. The recorded actions pile up within a
 * test, so a later expectation repeats the earlier ones. The last test drops the fake and works on
 * the real window registry.
 */
using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;
using TileBlast.Framework.Views;
using TileBlast.Startup;

namespace TileBlast.Tests.Startup;

/// <summary>Windows as the back key sees them, with every action it takes recorded.</summary>
internal sealed class FakeBackWindows : IBackKeyWindows
{
    public HashSet<string> Open { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds windows that are known but closed. IsRegistered also accepts the open ones, so a test
    /// need not enter a window in both sets.
    /// </summary>
    public HashSet<string> Registered { get; } = new(StringComparer.Ordinal);
    public List<string> Actions { get; } = new();
    public bool HasTopWindow { get; set; }
    public bool TopCanCloseBySys { get; set; } = true;
    /// <summary>
    /// The default lies far beyond the clock of a short test, so the success window with the ad
    /// does not count as shown long enough until a test sets a time.
    /// </summary>
    public float SuccessAdTime0 { get; set; } = 1000000f;
    public string? PlayerCardState { get; set; }
    public bool ThrowOnClose { get; set; }

    public bool IsOpen(string className) => Open.Contains(className);
    public bool IsRegistered(string className) => Registered.Contains(className) || Open.Contains(className);

    public void CloseTop()
    {
        // Throws before recording, so a failed close leaves no trace in Actions.
        if (ThrowOnClose) throw new InvalidOperationException("window broke");
        Actions.Add("close top");
    }

    public void TopReturn() => Actions.Add("top return");
    public void Press(string className, string handler) => Actions.Add(className + "." + handler);
    public void OpenQuit() => Actions.Add("quit");
}

[Collection("World")]
public sealed class BackKeyTests : IDisposable
{
    private readonly StartupWorld _w = new();
    private readonly FakeBackWindows _windows = new();
    /// <summary>
    /// Set by InLevel and null in tests that do not call it.
    /// </summary>
    private GameObject? _guideStep, _boosterStep;
    private readonly InputManager _input;

    public BackKeyTests()
    {
        // The shell has to be up first, because InputManager.Instance is read below without a null
        // check.
        _w.InitShell();
        InputManager.Windows = _windows;
        _input = InputManager.Instance!;
    }

    public void Dispose()
    {
        // The scene reference is static and would otherwise carry a level over into the next test.
        GameFacade.InstanceScene = null;
        _w.Dispose();
    }

    /// <summary>A level runs: its controller (asleep, only its nodes are read) with a tutorial node and a booster bar.</summary>
    private void InLevel()
    {
        var root = new GameObject("game_level_scene");
        // Switched off before the component is added, so that the controller does not wake up and
        // look for a full level.
        root.SetActive(false);
        var scene = root.AddComponent<TileBlast.LevelScene.GameLevelScene>();
        scene.guide = new GameObject("Guide");
        _guideStep = Child(scene.guide.Transform, "step");
        var bar = new GameObject("prop_view");
        _boosterStep = Child(bar.Transform, "tool");
        scene.propView = bar.AddComponent<TileBlast.LevelScene.Boosters.GamePropView>();
        GameFacade.InstanceScene = scene;
        ShellLinks.RunningData()!.isGaming = true;
    }

    /// <summary>
    /// The node starts inactive, so the tutorial and the booster count as idle until a test
    /// switches one on.
    /// </summary>
    private static GameObject Child(Transform parent, string name)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent, false);
        o.SetActive(false);
        return o;
    }

    private void InHall(bool maskShown = false, int page = 2)
    {
        HallFacade.Instance.Start(null);
        // The hall is built over several frames, and PageTo needs the page positions, so the
        // helper waits until all five are there.
        Assert.True(_w.Net.StepUntil(() => HallFacade.Instance.instanceScene?.PagetView?.posList.Count == 5));
        var hall = HallFacade.Instance.instanceScene!;
        // Set either way, so that a test does not depend on how the layout leaves the mask.
        hall.RootTransParent!.Find("hall_bottom/maskNode")!.GameObject.SetActive(maskShown);
        hall.PagetView!.PageTo(page);
    }

    /// <summary>
    /// Hands back the recorder's own list and not a copy, so a result kept from one press also
    /// shows the actions of the next.
    /// </summary>
    private List<string> Back()
    {
        _w.Net.Engine.PressKey(KeyCode.Escape);
        _w.Net.Step();
        return _windows.Actions;
    }

    [Theory]
    [InlineData("OpenChestWindow")]
    [InlineData("HallGuideWindow")]
    [InlineData("HallRewardWindow")]
    [InlineData("ADSurprisedBoxGameOverWindow")]
    public void A_blocking_window_swallows_the_key(string window)
    {
        _windows.Open.Add(window);
        // On its own this window would get its exit button pressed, as the next test shows. An
        // empty result therefore means that the blocking window is checked first.
        _windows.Open.Add("GameNoMovesWindow");
        _windows.HasTopWindow = true;
        Assert.Empty(Back());
    }

    /// <summary>
    /// The last row is a name without a rule of its own and falls through to the plain close. The
    /// other rows each name the handler pressed in place of that close.
    /// </summary>
    [Theory]
    [InlineData("GameNoMovesWindow", "GameNoMovesWindow.OnClickExitBtn")]
    [InlineData("GameFailedWindow", "GameFailedWindow.OnClickExitBtn")]
    [InlineData("HallShopBuySuccess", "HallShopBuySuccess.Close")]
    [InlineData("GameSuccessDanceWindow", "GameSuccessDanceWindow.OnClickContinueBtn")]
    [InlineData("HallOutOfLivesWindow", "HallOutOfLivesWindow.OnClickCloseBtn")]
    [InlineData("SomeOtherWindow", "close top")]
    public void A_closable_top_window_gets_its_button_or_closes(string window, string action)
    {
        _windows.Open.Add(window);
        _windows.HasTopWindow = true;
        Assert.Equal([action], Back());
    }

    [Fact]
    public void The_success_window_with_the_ad_takes_the_key_only_after_three_seconds()
    {
        _windows.Open.Add("GameSuccessAdWindow");
        _windows.HasTopWindow = true;
        _w.Net.Step(60);
        // The wait is measured from this moment. The first press comes 60 steps later and is
        // ignored; the second comes after 180 more, when the three seconds are over.
        _windows.SuccessAdTime0 = Time.time;
        _w.Net.Step(60);
        Assert.Empty(Back());
        _w.Net.Step(60 * 3);
        Assert.Equal(["GameSuccessAdWindow.OnClickContinueBtn"], Back());
    }

    [Fact]
    public void In_a_level_the_tutorial_and_a_booster_in_use_hold_the_key_and_otherwise_the_quit_offer_opens()
    {
        InLevel();
        _windows.Open.Add("GameNoMovesWindow");
        _windows.HasTopWindow = true;
        // The top window has a button rule, yet the key does nothing, so the tutorial is looked at
        // before the windows.
        _guideStep!.SetActive(true);
        Assert.Empty(Back());
        _windows.Open.Clear();
        _windows.HasTopWindow = false;
        // The tutorial holds the key without a window as well; otherwise this press would have
        // offered to quit.
        Assert.Empty(Back());
        _guideStep.SetActive(false);
        _boosterStep!.SetActive(true);
        Assert.Empty(Back());
        _boosterStep.SetActive(false);
        Assert.Equal(["quit"], Back());
        // HasTopWindow is still false here, so in a level the shop is found by its open name and
        // not as the top window.
        _windows.Open.Add("GameShopWindow");
        Assert.Equal(["quit", "GameShopWindow.OnClickCloseBtn"], Back());
    }

    [Fact]
    public void A_window_that_decides_itself_gets_its_return_and_a_closed_settings_window_leads_to_the_quit_offer()
    {
        _windows.HasTopWindow = true;
        // A top window that may not be closed by the system gets only TopReturn, with no close and
        // no quit offer after it.
        _windows.TopCanCloseBySys = false;
        Assert.Equal(["top return"], Back());
        _windows.TopCanCloseBySys = true;
        // The settings window is registered but not open. One press then does two things: it
        // closes the top window and goes on to the quit offer.
        _windows.Registered.Add("GameSetWindow");
        Assert.Equal(["top return", "close top", "quit"], Back());
    }

    [Fact]
    public void In_the_hall_the_key_offers_to_quit_unless_the_bottom_bar_is_masked_and_the_first_scene_ignores_it()
    {
        // No scene has been started yet, so there is nothing for the key to act on.
        Assert.Empty(Back());
        InHall(maskShown: true);
        Assert.Empty(Back());
        HallFacade.Instance.instanceScene!.RootTransParent!.Find("hall_bottom/maskNode")!.GameObject.SetActive(false);
        Assert.Equal(["quit"], Back());
    }

    [Fact]
    public void Closing_a_window_on_the_tasks_page_with_the_player_card_open_offers_to_quit()
    {
        // Three things come together here: page 4, a top window and a player card state. A single
        // press then gives both the close and the quit offer.
        InHall(page: 4);
        _windows.HasTopWindow = true;
        _windows.PlayerCardState = "viewteam";
        Assert.Equal(["close top", "quit"], Back());
    }

    [Fact]
    public void A_fault_in_the_rules_is_logged_and_the_next_key_is_handled_again()
    {
        _windows.HasTopWindow = true;
        _windows.ThrowOnClose = true;
        _w.ExpectHookFailures();
        // The fault must not escape from the frame step. The close threw before it was recorded,
        // which is why the last line expects a single "close top".
        Back();
        Assert.Contains(_w.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("back key", StringComparison.Ordinal));
        _windows.ThrowOnClose = false;
        Assert.Equal(["close top"], Back());
    }

    [Fact]
    public void With_the_window_registry_the_hall_opens_the_quit_window_in_its_hall_layout_and_the_key_closes_it_again()
    {
        // Undoes the constructor's fake, so the outcome is read from ViewFactory and not from the
        // recorded actions.
        InputManager.ResetLinks();
        InHall();
        _w.Net.Engine.PressKey(KeyCode.Escape);
        _w.Net.Step();
        var quit = ViewFactory.Instance.GetWindow<TileBlast.LevelScene.Loss.GameQuitWindow>();
        Assert.True(ViewFactory.Instance.IsWindowOpen<TileBlast.LevelScene.Loss.GameQuitWindow>());
        Assert.Same(quit, BaseWindow.topWindow);
        // The quit window carries a hall layout and a level layout, and exactly one of them should
        // be showing.
        Assert.True(quit!.hallWin!.ActiveSelf);
        Assert.False(quit.gameWin!.ActiveSelf);
        _w.Net.Engine.PressKey(KeyCode.Escape);
        _w.Net.Step();
        Assert.False(ViewFactory.Instance.IsWindowOpen<TileBlast.LevelScene.Loss.GameQuitWindow>());
        Assert.True(_input.IsAlive);
    }
}
