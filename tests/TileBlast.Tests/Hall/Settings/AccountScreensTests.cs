/*
 * Takes a player's account through connecting, a refused logout, a real logout, a failed binding
 * and a lost network, and checks what the popups show and what is stored. User actions are scripts
 * given to game.Play, while the SDK's outcome and the server's answers are set by the test before
 * the action that needs them. Since server and SDK answer with a delay, StatusShows polls for the
 * status popup before anything is read from it. The last test needs no server: it opens the status
 * popup directly for each status.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Net;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Settings;
using TileBlast.Platform;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Boot;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Hall.Settings;

/// <summary>The account button of the settings popup and the account status popups, against the desktop SDK and a loopback game server.</summary>
[Collection("World")]
public sealed class AccountScreensTests
{
    private const string ToTheSettings = SettingsRoads.ToTheSettings;

    private static BootedGame Online(LoopbackServer server) => SettingsRoads.Online(server);

    /// <summary>Waits (in real time) for the status popup to show a status.</summary>
    private static void StatusShows(BootedGame game, AccountReturnStatus status)
    {
        // StatusWindow is looked up anew at each poll, so a popup that opens during the wait is
        // noticed. With none open the type is null, which matches no status, and the polling goes
        // on.
        Assert.True(SettingsRoads.Until(game, () => StatusWindow?.type == status && StatusWindow.isShown), "no status popup " + status + "; shown: " + StatusWindow?.type);
        game.Play("wait 1");
    }

    /// <summary>
    /// Asks whether the window is open before fetching it, so that null can be read as "no popup on
    /// screen", as the closing check in the last test does.
    /// </summary>
    private static AccountConnectWindow? StatusWindow => ViewFactory.Instance.IsWindowOpen<AccountConnectWindow>() ? ViewFactory.Instance.GetWindow<AccountConnectWindow>() : null;

    /// <summary>
    /// The button is a child placed in a holder, so its object name tells which variant is there. A
    /// closed settings popup, or a holder that is missing or empty, gives "none".
    /// </summary>
    private static string AccountButton() =>
        ViewFactory.Instance.GetWindow<HallSettingsWindow>()?.btn_login is { ChildCount: > 0 } holder ? holder.GetChild(0).GameObject.Name : "none";

    /// <summary>
    /// Different SDK functions go through the same call, so the method name is not enough. The
    /// first argument must also contain the quoted function name.
    /// </summary>
    private static int Binds() => DesktopSdk.Current!.Calls.Count(c => c.Method == "callSDKFunction" && c.Args.FirstOrDefault() is string s && s.Contains("\"bindAccount\"", StringComparison.Ordinal));

    [Fact]
    public void A_guest_connects_from_the_settings_sees_the_logout_button_in_the_same_popup_and_logs_out_to_a_guest_again()
    {
        using var server = LoopbackServer.Start();
        using var game = Online(server);
        game.Play(ToTheSettings);
        // Checked first, so that a missing connection is reported as such and not as a popup that
        // failed to appear.
        Assert.True(TCP.IsConnected(), "the game did not reach the server");
        Assert.Equal("btn_fk_connect_setting", AccountButton());
        var shownAtTheChange = "";
        // A separate owner keeps this listener alive when the listeners of `this` are removed in
        // the middle of the test.
        var owner = new object();
        // The button's name is taken inside the handler. The later comparison therefore proves
        // that the open settings popup had already changed its button when this listener was told.
        EventManager.Instance.RegisterListener(VmConst.Event.NOTICE_ACCOUNT_LOGIN_STATUS_CHANGE, _ => shownAtTheChange = AccountButton(), owner);

        game.Play("click-on btn_fk_connect_setting/button");
        StatusShows(game, AccountReturnStatus.success);
        Assert.Equal("btn_fk_logout_setting", shownAtTheChange);
        Assert.Equal(AccountReturnStatus.success, StatusWindow!.type);
        Assert.Equal(Word.GetWord("FbCnt_success_title"), StatusWindow.title!.text);
        // The login is stored under its platform name together with an account id. The id is what
        // later tells a connected player from a guest.
        Assert.Equal("facebook", PlayerPrefs.GetString(VmConst.KEY_PLATFORM_TYPE));
        Assert.NotEqual("", PlayerPrefs.GetString(VmConst.KEY_SNS_ID));
        var token = PlayerPrefs.GetString(VmConst.KEY_TOKEN);
        var code = SDKBaseInfo.UserInfo.authorCode;
        // Both values are searched for in the written output at the end. That search means
        // something only if they are not empty here.
        Assert.True(token.Length > 0 && code.Length > 0);

        // Closes the status popup, opens the settings afresh through the avatar, and goes to the
        // logout question. The waits let each popup settle before the next click.
        game.Play("""
            click-on btn
            wait 1
            click-on avatar
            wait-for pupop_setting 5
            wait 1
            click-on btn_fk_logout_setting/button
            wait-for pupop_logoutAccount 5
            wait 1
            """);
        Assert.Equal(Word.GetWord("OutFb_stn-2"), ViewFactory.Instance.GetWindow<AccountLogoutWindow>()!.describe!.text);

        // The server refuses the upload before the logout: the account stays, nobody is told it changed, and the
        // status popup's button tries the logout again.
        server.On("profile_sync", (r, _) => LoopbackServer.Ok(r, new JObject { ["code"] = 1 }));
        // Counts login status notices from here on. A refused upload must leave the count at 0,
        // since the account has not changed.
        var changes = 0;
        EventManager.Instance.RegisterListener(VmConst.Event.NOTICE_ACCOUNT_LOGIN_STATUS_CHANGE, _ => changes++, this);
        game.Play("click-on btnLogout");
        StatusShows(game, AccountReturnStatus.logoutFailed);
        Assert.Equal(0, changes);
        Assert.NotEqual("", PlayerPrefs.GetString(VmConst.KEY_SNS_ID));
        // The counting listener goes before the second attempt, because its handler belongs to the
        // refused case.
        EventManager.Instance.RemoveListener(this);

        // Replaces the refusing answer, so the same upload now succeeds and the popup's button can
        // complete the logout.
        server.On("profile_sync", (r, _) => LoopbackServer.Ok(r));
        game.Play("click-on btn");
        StatusShows(game, AccountReturnStatus.disconnected);
        // Once the logout is through, the stored account id is empty again and the player is a
        // guest.
        Assert.Equal("", PlayerPrefs.GetString(VmConst.KEY_SNS_ID));
        Assert.Contains(server.Requests(), r => LoopbackServer.KeyOf(r) == "profile_sync");
        EventManager.Instance.RemoveListener(owner);
        // The account's token, the SDK's author code and the sessions never reached a log line or the analytics file.
        var written = string.Join("\n", game.LogLines.Select(l => l.Text)) + File.ReadAllText(Path.Combine(game.DataDir, "analytics.jsonl"));
        // The token and the author code were read while the account was still connected, so the
        // values searched for are the ones that were really in use.
        foreach (var secret in new[] { token, code, "sess-4a11", "sess-4a12" })
            Assert.DoesNotContain(secret, written, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_binding_is_shown_and_its_button_binds_again_and_without_a_connection_the_buttons_say_so()
    {
        using var server = LoopbackServer.Start();
        using var game = Online(server);
        game.Play(ToTheSettings);
        // The outcome is set before the click, because the SDK gives its answer to the binding
        // that the click starts.
        DesktopSdk.Current!.Settings.Bind = SdkOutcome.Failure;
        game.Play("click-on btn_fk_connect_setting/button");
        StatusShows(game, AccountReturnStatus.failed);
        Assert.Equal((Word.GetWord("FbCnt_fail_title"), Word.GetWord("FbCnt_fail_btn")), (StatusWindow!.title!.text, StatusWindow.btnText!.text));
        // A failed binding must leave no account id behind, or the player would be taken for
        // connected.
        Assert.Equal("", PlayerPrefs.GetString(VmConst.KEY_SNS_ID));
        Assert.Equal(1, Binds());
        game.Play("click-on btn");
        // The popup already shows `failed` from the first try, so waiting for that status alone
        // would pass at once. The second SDK call is awaited first to prove that the button did
        // something.
        Assert.True(SettingsRoads.Until(game, () => Binds() == 2), "the button did not bind again");
        StatusShows(game, AccountReturnStatus.failed);

        // No network: binding from the status popup reports it at once, and nothing reaches the SDK.
        NetReachability.IsReachable = false;
        // Reachability is static state shared with other tests, so it is reset even when an
        // assertion in this block throws.
        try
        {
            // Called directly with no frames in between, so the new status must be set within the
            // call and not after an answer arrives.
            StatusWindow!.OnClickConnect();
            Assert.Equal(AccountReturnStatus.nointernet, StatusWindow!.type);
            Assert.Equal(Word.GetWord("FBCnt_nowifi_title"), StatusWindow.title!.text);
            // Still the two calls from before: the missing network is noticed ahead of the SDK.
            Assert.Equal(2, Binds());
        }
        finally { NetReachability.Reset(); }
    }

    [Fact]
    public void Each_status_shows_its_texts_picture_and_button_and_an_unknown_status_changes_nothing()
    {
        using var game = new BootedGame();
        game.Play(ToTheSettings);
        // The popup is opened below with a status alone, and takes its platform from this value.
        ShellFacade.Instance.loginTypeByClick = "facebook";
        // Picture is an index into the window's spritesCommon. Two rows borrow texts: no internet
        // uses the button word of success, and a failed logout uses the title of a failed binding.
        var cases = new (AccountReturnStatus Status, string Title, string Text, string Button, int Picture)[]
        {
            (AccountReturnStatus.failed, "FbCnt_fail_title", "FbCnt_fail_stn", "FbCnt_fail_btn", 0),
            (AccountReturnStatus.success, "FbCnt_success_title", "FbCnt_success_stn", "FbCnt_success_btn", 1),
            (AccountReturnStatus.disconnected, "FbCnt_discnt_title", "FbCnt_discnt_stn", "FbCnt_discnt_btn", 0),
            (AccountReturnStatus.nointernet, "FBCnt_nowifi_title", "FBCnt_nowifi_stn", "FbCnt_success_btn", 2),
            (AccountReturnStatus.logoutFailed, "FbCnt_fail_title", "Fbquit_failed_stn", "LvFail_btn", 0),
        };
        foreach (var (status, title, text, button, picture) in cases)
        {
            var w = HallFacade.Instance.PopupWindow<AccountConnectWindow>(status)!;
            Assert.Equal((Word.GetWord(title), Word.GetWord(text), Word.GetWord(button)), (w.title!.text, w.describe!.text, w.btnText!.text));
            // Compares the sprite object itself, so a different sprite that merely looks the same
            // would fail.
            Assert.Same(w.spritesCommon[picture], w.image!.Sprite);
            Assert.Equal("facebook", w.platformType);
            // Each popup is closed and given half a second, so that the next status starts from a
            // closed window.
            w.Close();
            game.Play("wait 0.5");
        }

        // The closing buttons close; an unknown status keeps the texts and gives the button nothing to do.
        var shown = HallFacade.Instance.PopupWindow<AccountConnectWindow>(AccountReturnStatus.success, null, "twitter")!;
        shown.btn!.OnClick.Invoke();
        Assert.Null(StatusWindow);
        // 7 is none of the five statuses in the table above, and the cast lets it through because
        // C# does not check enum ranges.
        var odd = HallFacade.Instance.PopupWindow<AccountConnectWindow>((AccountReturnStatus)7)!;
        Assert.Equal((0, ""), (odd.btn!.OnClick.RuntimeCount, odd.title!.text));
        // Opened with only a status, the popup keeps the platform of its previous showing.
        Assert.Equal("twitter", odd.platformType);
    }
}
