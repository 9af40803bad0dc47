/*
 * Checks the start of the game from its first scene: the consent that holds back the login, the
 * switch behind the loading screen, and the shell initialisation beneath both. A test enters
 * either through LoadFirstScene, which loads the scene by name and steps the world, or through the
 * world's InitShell, which does without the scene. Results are read from process-wide state
 * (preferences, scene roots, notification centre, event manager) and from the SDK calls and log
 * lines that the world records. The first-launch preference decides which way the scene takes, so
 * a test that needs a later launch sets it before loading.
 */
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Downloads;
using TileBlast.Framework.Notices;
using TileBlast.Platform;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;
using TileBlast.Protocol.Sdk;
using TileBlast.Startup;

namespace TileBlast.Tests.Startup;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps tests on the same
/// singletons from overlapping.
/// </summary>
[Collection("World")]
public sealed class FirstSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own world and
    /// Dispose ends it.
    /// </summary>
    private readonly StartupWorld _w = new();

    public FirstSceneTests()
    {
        // Both registrations must come before LoadFirstScene, which asks for its scene by name.
        LoginScene.Register();
        // The first switch goes through the game's loading screen into the level scene, as in the booted game.
        TileBlast.LevelScene.LevelSceneBuilder.Register();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Only the opening quote and the prefix are matched, so a plain "login" and a "loginByToken"
    /// command both count.
    /// </summary>
    private int Logins => _w.Sdk.Commands.Count(c => c.Contains("\"login", StringComparison.Ordinal));

    /// <summary>The first scene as it was loaded last (the switch behind the loading screen may have left it since).</summary>
    private LoginScene? _login;

    private void LoadFirstScene()
    {
        SceneManager.LoadScene(LoginScene.SceneName);
        // Read before the world steps: afterwards the scene may no longer be current, yet the
        // policy link test still clicks its buttons.
        _login = LoginScene.Current;
        _w.Net.Step(2);
    }

    /// <summary>
    /// Counts roots with exactly this name, so 1 means present and not duplicated; a second
    /// initialisation that made another object would give 2.
    /// </summary>
    private static int Named(string name) => SceneManager.AllRoots().Count(o => o.Name == name);

    [Fact]
    public void A_first_launch_waits_for_the_consent_and_only_its_acceptance_logs_in_and_switches()
    {
        LoadFirstScene();
        Assert.True(ConsentPanel.IsShowing);
        Assert.Contains(_w.Sdk.Calls, c => c.Method == "showPolicyAlert");
        Assert.Equal(0, Logins);
        Assert.Null(ShownLoading.Data);
        // The fallback is 1 as well, so this holds whether the key is missing or stored as 1; a 0
        // can only come from a write.
        Assert.Equal(1, PlayerPrefs.GetInt(VmConst.KEY_IS_FIRST_TIME, 1));
        // Only the login and the switch wait for the consent; the shell is initialised while the
        // panel is still open.
        Assert.True(ShellFacade.Instance.isInit);

        // A message that is no acceptance must change neither the login count nor the stored flag.
        LoginScene.Current!.onMsgFromAndroid("later");
        Assert.Equal(0, Logins);
        Assert.Equal(1, PlayerPrefs.GetInt(VmConst.KEY_IS_FIRST_TIME, 1));

        Assert.True(ConsentPanel.Accept());
        _w.Net.Step(2);
        Assert.False(ConsentPanel.IsShowing);
        Assert.Equal(0, PlayerPrefs.GetInt(VmConst.KEY_IS_FIRST_TIME, 1));
        Assert.Equal(1, Logins);
        Assert.True(ShownLoading.Data is { isEnterGame: true }, "the loading screen does not cover the way into the level");   // a new player's current level is 1
        // The field keeps what this launch began as, although the stored flag is already 0; the
        // preference is what the next launch will read.
        Assert.True(ShellFacade.Instance._isFirstTime);
        Assert.Equal(1, _w.Bi(LoginScene.BiConsentGiven));
    }

    [Fact]
    public void A_later_launch_goes_straight_on_and_the_policy_links_open_through_the_checked_opener()
    {
        PlayerPrefs.SetInt(VmConst.KEY_IS_FIRST_TIME, 0);
        LoadFirstScene();
        Assert.False(ConsentPanel.IsShowing);
        Assert.DoesNotContain(_w.Sdk.Calls, c => c.Method == "showPolicyAlert");
        Assert.Equal(1, Logins);
        Assert.True(ShownLoading.Data is { isEnterGame: true }, "the loading screen does not cover the way into the level");
        Assert.False(ShellFacade.Instance._isFirstTime);
        Assert.True(Application.NeverSleep);
        Assert.Equal(60, Application.TargetFrameRate);

        // Index 1 is the privacy policy and index 0 the terms, so the expected list follows the
        // order of the clicks, not of the indices.
        _login!.OnUserBtnClick(1);
        _login!.OnUserBtnClick(0);
        Assert.Equal([ConsentPanel.PrivacyPolicyUrl, ConsentPanel.TermsUrl], _w.LogLines.Where(l => l.Level == LogLevel.Info && l.Text.StartsWith("OpenURL ", StringComparison.Ordinal)).Select(l => l.Text["OpenURL ".Length..]));
    }

    [Fact]
    public void Loading_the_first_scene_again_logs_in_again_but_initialises_nothing_twice()
    {
        PlayerPrefs.SetInt(VmConst.KEY_IS_FIRST_TIME, 0);
        LoadFirstScene();
        // Kept from the first load so that the last checks can tell the same object from a new one
        // of the same name.
        var download = Util_DownloadZip.GetInstance();
        LoadFirstScene();
        // Two loads give two login commands, while the listener and object counts below must stay
        // at 1.
        Assert.Equal(2, Logins);
        Assert.True(ShownLoading.Data is { isEnterGame: true }, "the loading screen does not cover the way into the level");
        Assert.Equal(1, SdkNotificationCenter.defaultCenter.CountTargets(SdkEventType.LOGIN_SUCCESS));
        Assert.Equal(1, EventManager.Instance.CountListeners(VmConst.Event.NOTICE_APP_PAUSE));
        foreach (var name in new[] { AppListener.ObjectName, ShellFacade.InputManagerName, TCP.ObjectName, androidSDKInterface.ObjectName, nameof(Util_DownloadZip) })
            Assert.True(Named(name) == 1, name);
        Assert.Same(download, Util_DownloadZip.GetInstance());
        Assert.Equal(ShellFacade.FarAway, GameObject.Find(ShellFacade.InputManagerName)!.Transform.LocalPosition);
    }

    [Fact]
    public void The_shell_initialisation_wires_its_listeners_once_and_asks_for_the_push_permission_last()
    {
        var shell = _w.InitShell();
        // The world has already initialised the shell, so this is the second call; the counts of 1
        // below show that it adds no listener.
        shell.Init();
        foreach (var e in new[] { SdkEventType.LOGIN_SUCCESS, SdkEventType.LOGIN_FAIL, SdkEventType.BIND_ACCOUNT_FAIL, SdkEventType.BIND_ACCOUNT_CANCEL, SdkEventType.IsInstallWXCallBack })
            Assert.Equal(1, SdkNotificationCenter.defaultCenter.CountTargets(e));
        // An ad event reaches the ad controller and the shell's line in the debug log, each once.
        Assert.Equal(2, SdkNotificationCenter.defaultCenter.CountTargets(SdkEventType.TAVLO_REWARD_COMPLETED));
        // Counts distinct events, so if one row were replaced by a copy of another, the figure
        // would drop to 23.
        Assert.Equal(24, ShellFacade.AdHandlers.Select(h => h.Event).Distinct().Count());
        foreach (var n in new[] { TCPEventType.BIND_USER, TCPEventType.TCP_OPENED, TCPEventType.TCP_RELOAD, TCPEventType.TCP_ERROR, VmConst.Event.NOTICE_APP_QUIT })
            Assert.True(EventManager.Instance.HasListener(n, shell), n);
        // Only static SDK calls are compared, so the position among instance calls does not matter
        // here.
        Assert.Equal("IsPushPermission", _w.Sdk.Calls.Last(c => c.Static).Method);
        var shellInit = _w.Sdk.BiLogs.ToList().FindIndex(b => b.Id == (int)TileBlast.Player.Catalogue.BiEventGame.BI_GAME_SHELL_INIT);
        var facade = _w.Sdk.BiLogs.ToList().FindIndex(b => b.Id == HallFacade.BiFacadeMade);
        // FindIndex gives -1 for a missing entry. As shellInit must be at least 0 and facade
        // greater than it, the one condition proves that both were logged, and in this order.
        Assert.True(shellInit >= 0 && facade > shellInit, $"{shellInit} {facade}");
        var reporter = (DesktopCrashReporter)DesktopCrashReporter.Current;
        Assert.Equal((ShellFacade.CrashChannel, ShellFacade.CrashVersion, "0", true), (reporter.Channel, reporter.Version, reporter.UserId, reporter.HandlerOn));
    }

    [Fact]
    public void The_ad_events_are_named_by_their_handler_and_reach_the_ad_controller()
    {
        _w.InitShell();
        var ads = TileBlast.Platform.Ads.TavloController.Instance;
        // The shell's start made the controller: it counts a loaded ad once the SDK has said it is initialised.
        SdkNotificationCenter.defaultCenter.dispatchEventLisener(SdkEventType.TAVLO_INIT_SUCCESS, null, "{}");
        // This event is logged under its handler's name, OnNativeFeedClose, which shares no
        // wording with "dislike"; the second expected line depends on that mapping.
        SdkNotificationCenter.defaultCenter.dispatchEventLisener(SdkEventType.TAVLO_NATIVEFEED_DISLIKE, null, "{}");
        SdkNotificationCenter.defaultCenter.dispatchEventLisener(SdkEventType.TAVLO_REWARD_LOAD_SUCCESS, null, "{}");
        Assert.Equal(["ad event: OnInitSuccess", "ad event: OnNativeFeedClose", "ad event: OnRewardLoadSuccess"],
            _w.LogLines.Select(l => l.Text).Where(t => t.StartsWith("ad event: ", StringComparison.Ordinal)));
        Assert.True(ads.IsRewardAdLoadSuccess);
        // The controller is static and now holds a loaded ad; dropping it keeps that state from a
        // later test.
        TileBlast.Platform.Ads.TavloController.ResetInstance();
    }

    [Fact]
    public void A_start_after_a_framework_reset_fills_the_new_model_registry()
    {
        _w.InitShell();
        Assert.NotNull(TileBlast.Player.UserInfoModel.Current);
        // A reset forgets the registry; the next start (the game's preparation, then the shell) makes its models again.
        FrameworkState.Reset();
        TileBlast.Player.PlayerModels.Provide(TileBlast.Framework.Models.ModelManager.Instance);
        TileBlast.Player.Sync.SyncModels.Provide(TileBlast.Framework.Models.ModelManager.Instance);
        _w.InitShell();
        Assert.NotNull(TileBlast.Player.UserInfoModel.Current);
        // Current alone would not show that the new registry holds the model, so it is also looked
        // up by its key.
        Assert.NotNull(TileBlast.Framework.Models.ModelManager.Instance.GetModelByKey("user_info"));
    }
}
