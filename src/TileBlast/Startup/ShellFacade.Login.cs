using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Net;
using TileBlast.Framework;
using TileBlast.Framework.Downloads;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Player.ABStrategy;
using TileBlast.Player.Analytics;
using TileBlast.Player.Attribution;
using TileBlast.Player.Avatars;
using TileBlast.Player.Jigsaw;
using TileBlast.Player.Sync;
using TileBlast.Player.Tasks;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;
using TileBlast.Protocol.Sdk;

namespace TileBlast.Startup;

/// <summary>
/// The player's connection to the maker's services: SDK login, the gate, the socket, the account bind and the
/// session's first requests; account binding and logout; the re-login on "tcp_load". None of it blocks the game:
/// every failure leaves it running offline on its local data with no message to the player.
/// </summary>
public partial class ShellFacade
{
    public const float LoginTimeoutSeconds = 18f;
    public const float ReloadSpacingSeconds = 10f;
    /// <summary>How long a logout waits for the upload's reply before it counts as failed.</summary>
    public static float LogoutSyncTimeoutSeconds { get; set; } = 10f;
    public static readonly TimeSpan GateConnectTimeout = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan GateTimeout = TimeSpan.FromSeconds(10);
    public const int BiSocketOpen = 99990050;

    public Timer? loginTimer;
    public bool isLogined;
    public BindStatus _bindStatus = BindStatus.none;
    public string loginTypeByClick = "";
    public float lastReloadTime;
    public bool isGetInfoList;

    /// <summary>The server marked this account as a debug account.</summary>
    public static bool IsDebug;

    private bool _replyNoticesRegistered;

    private static string GotoHall => VmConst.Event.NOTICE_GOTO_HALLSCENE_FROM_LOGIN;

    // ----- login -----

    /// <summary>Starts an SDK login: by token when one is stored, else a plain login of the stored platform type (guest when none).</summary>
    public void Login(bool needTimer)
    {
        var token = PlayerPrefs.GetString(VmConst.KEY_TOKEN);
        var type = PlayerPrefs.GetString(VmConst.KEY_PLATFORM_TYPE);
        BIClientLog.GAME_START_LOGIN();
        var running = ShellLinks.RunningData();
        if (string.IsNullOrEmpty(type))
        {
            if (running is not null) running.isLogout = true;
            type = "guest";
        }
        else if (running is not null) running.isLogout = false;
        if (string.IsNullOrEmpty(token)) androidSDKInterface.login(type);
        else androidSDKInterface.loginByToken(token, type);
        CancelLoginTimer();
        // The time-out must outlive the first scene switch, which starts in the same step.
        if (needTimer) loginTimer = Timer.Register(LoginTimeoutSeconds, () => OnLoginFail(null), canCancelByAll: false);
    }

    private void CancelLoginTimer()
    {
        loginTimer?.Cancel();
        loginTimer = null;
    }

    public void OnLoginSuccess(SdkNotification? notification)
    {
        CancelLoginTimer();
        BIClientLog.GAME_LOGIN_SUCCESS();
        isLogined = true;
        var answer = JsonEx.TryParseObject(notification?.UserInfo as string);
        if (answer?["result"] is JObject inner) answer = inner;
        if (answer is null || !answer.ContainsKey("authorCode") || !answer.ContainsKey("userId") || !answer.ContainsKey("userName"))
        {
            SafeLog.Warning("login answer without authorCode, userId or userName; staying offline");
            SendNotification(GotoHall);
            return;
        }
        var token = JsonEx.GetString(answer, "token");
        if (answer.ContainsKey("token"))
        {
            SafeLog.AddSecret(token);
            PlayerPrefs.SetString(VmConst.KEY_TOKEN, token);
            PlayerPrefs.Save();
        }
        SDKBaseInfo.UserInfo.authorCode = JsonEx.GetString(answer, "authorCode");
        SDKBaseInfo.UserInfo.userId = JsonEx.GetInt(answer, "userId");
        SDKBaseInfo.UserInfo.userName = JsonEx.GetString(answer, "userName");
        SDKBaseInfo.UserInfo.userPicUrl = JsonEx.GetString(answer, "purl");
        DesktopCrashReporter.Current.SetUserId(SDKBaseInfo.UserInfo.userId.ToString(CultureInfo.InvariantCulture));
        var gate = SDKBaseInfo.SystemInfo.hello;
        if (string.IsNullOrEmpty(gate))
        {
            SafeLog.Info("no game server configured; playing offline");
            SendNotification(GotoHall);
        }
        else
        {
            var hello = gate + "?user_id=" + SDKBaseInfo.UserInfo.userId.ToString(CultureInfo.InvariantCulture);
            // A gate this process serves itself is asked once its server is up: its time-outs count from then.
            if (SDKBaseInfo.GateStarting is { IsCompleted: false } starting)
                starting.ContinueWith(_ => MainThread.Post(() => WebRequest.Get(hello, GateConnectTimeout, GateTimeout, OnHelloSuccess)), TaskScheduler.Default);
            else WebRequest.Get(hello, GateConnectTimeout, GateTimeout, OnHelloSuccess);
        }
        if (!isGetInfoList)
        {
            SDKInterface.GetPayList();
            isGetInfoList = true;
        }
    }

    /// <summary>A failed login, or the time-out (no payload). An expired token is forgotten so the next login is a plain one.</summary>
    public void OnLoginFail(SdkNotification? notification)
    {
        CancelLoginTimer();
        BIClientLog.GAME_LOGIN_FAILURE();
        if (notification?.UserInfo is string payload)
        {
            var answer = JsonEx.TryParseObject(payload);
            if (answer is null) SafeLog.Error($"OnLogin SDK Fail: the answer does not parse ({payload.Length} chars)");
            else if (JsonEx.GetString(answer, "info") == "TOKEN_EXPIRED_ERROR")
            {
                PlayerPrefs.SetString(VmConst.KEY_TOKEN, "");
                PlayerPrefs.Save();
            }
            else SafeLog.Payload(LogLevel.Warning, "OnLogin SDK Fail : ===>", payload);
        }
        else SafeLog.Warning("OnLogin SDK Fail : ===> no answer in time");
        SendNotification(GotoHall);
    }

    /// <summary>The gate's answer: the socket address ("host", else "ws://" + ip + ":" + port), then the socket opens.</summary>
    public void OnHelloSuccess(WebRequest response)
    {
        if (response.Result == WebRequestResult.ConnectionError)
        {
            BIClientLog.GAME_HELLO(false, 404);
            SafeLog.Warning("gate unreachable: " + response.Error + "; playing offline");
            TCP.wantLogin = true;
            SendNotification(GotoHall);
            return;
        }
        BIClientLog.GAME_HELLO(response.IsSuccess, (int)response.ResponseCode);
        if (!response.IsSuccess)
        {
            SafeLog.Warning("gate refused: HTTP " + response.ResponseCode.ToString(CultureInfo.InvariantCulture) + "; playing offline");
            TCP.wantLogin = true;
            SendNotification(GotoHall);
            return;
        }
        var answer = JsonEx.TryParseObject(response.Text);
        string? address = null;
        if (answer is not null)
        {
            if (answer.ContainsKey("host")) address = JsonEx.GetString(answer, "host");
            else if (answer.ContainsKey("ip") && answer.ContainsKey("port"))
                address = "ws://" + JsonEx.GetString(answer, "ip") + ":" + JsonEx.GetString(answer, "port");
        }
        if (string.IsNullOrEmpty(address))
        {
            SafeLog.Warning("gate answer without a socket address; playing offline");
            SendNotification(GotoHall);
            return;
        }
        TCP.Connect(address);
        TCP.SetTimeOutState(true);
    }

    public void OnTcpError()
    {
        SafeLog.Info("socket error; playing offline");
        TCP.wantLogin = true;
        SendNotification(GotoHall);
    }

    public void OnSocketOpen()
    {
        androidSDKInterface.sendBiLog(BiSocketOpen);
        // During a binding the binding's success sends the bind.
        if (string.IsNullOrEmpty(PlayerPrefs.GetString("snsId")) && _bindStatus == BindStatus.bindAccount) return;
        BindUser(0, null);
    }

    /// <summary>Binds the SDK account to the game account; with an old user and session the server links them.</summary>
    public void BindUser(int game_userId, string? sessionId)
    {
        var p = new JObject
        {
            ["userId"] = SDKBaseInfo.UserInfo.userId,
            ["gameId"] = SDKBaseInfo.SystemInfo.appId,
            ["clientId"] = SDKBaseInfo.SystemInfo.clientId,
            ["authorCode"] = SDKBaseInfo.UserInfo.authorCode,
        };
        if (game_userId != 0) p["old_user_id"] = game_userId;
        if (!string.IsNullOrEmpty(sessionId)) p["old_session_id"] = sessionId;
        var snsId = PlayerPrefs.GetString(VmConst.KEY_SNS_ID);
        if (snsId.Length > 0)
        {
            p["snsId"] = snsId;
            p["type"] = PlayerPrefs.GetString(VmConst.KEY_PLATFORM_TYPE);
        }
        Request(TCPEventType.BIND_USER, p);
        // The login's time-out waits for the server from the moment the bind goes out: a main thread that was busy
        // before it saw the socket open (a hall loading on a slow machine) does not use up the server's time.
        if (TCP.webSocket is { HasRequestTimeout: true }) TCP.SetTimeOutState(true);
    }

    /// <summary>
    /// Sends a bind with the account data of another player (the developer console's account switch). Only a
    /// developer (<see cref="DeveloperMode"/>) does this; anyone else is refused.
    /// </summary>
    public void SwitchUser(JObject? auth_info)
    {
        if (!DeveloperMode.Active)
        {
            SafeLog.Warning("SwitchUser refused: not a developer");
            return;
        }
        if (auth_info is null) return;
        Request(TCPEventType.BIND_USER, new JObject
        {
            ["userId"] = auth_info["userId"]?.DeepClone(),
            ["gameId"] = auth_info["gameId"]?.DeepClone(),
            ["clientId"] = auth_info["clientId"]?.DeepClone(),
            ["authorCode"] = auth_info["authorCode"]?.DeepClone(),
        });
    }

    /// <summary>The build's developer setting ("developer": true in the build settings), off by default.</summary>
    public static bool IsDeveloperBuild => BuildSettings.Current.Developer;

    /// <summary>The bind reply (the whole reply): on code 0 the session starts with its first requests, in order.</summary>
    public void OnBindUser(object? reply)
    {
        var message = reply as JObject;
        var result = message?["result"] as JObject;
        if (JsonEx.GetInt(result, "code") != 0 || result is null)
        {
            SafeLog.Info("bind_user refused (code " + JsonEx.GetInt(result, "code").ToString(CultureInfo.InvariantCulture) + "); playing offline");
            SendNotification(GotoHall);
            TCP.Close();
            return;
        }
        if (result["user_info"] is JObject named && named.ContainsKey("user_id") && !JsonEx.TryGetWholeInt(named["user_id"], out _))
        {
            // An id the record cannot hold would be stored as it came and break every later comparison of accounts.
            SafeLog.Warning("bind_user refused: its user id is not a whole number in range; playing offline");
            SendNotification(GotoHall);
            TCP.Close();
            return;
        }
        TCP.SetTimeOutState(false);
        if (_bindStatus != BindStatus.none)
        {
            SendNotification(VmConst.Event.NOTICE_ACCOUNT_LOGIN_STATUS_CHANGE, _bindStatus == BindStatus.bindAccount);
            _bindStatus = BindStatus.none;
        }
        var isCreate = JsonEx.GetBool(result["is_create"]);
        if (!result.ContainsKey("is_create") || result["user_info"] is not JObject)
            SafeLog.Warning("bind_user reply without is_create or user_info; the missing parts read as empty");
        var userInfo = result["user_info"] as JObject;
        if (UserInfoModel.Current is { } record)
        {
            record.UpdateData(result);
            record.SetDataValue("name", userInfo?["name"]?.DeepClone());
            record.SetDataValue("userId", userInfo?["user_id"]?.DeepClone());
            record.SetDataValue("avatar_index", userInfo?["avatar_index"]?.DeepClone());
            record.SetDataValue("avatar_frame_index", userInfo?["avatar_frame_index"]?.DeepClone());
            record.SetDataValue("location_name", userInfo?["location_name"]?.DeepClone());
            record.SetDataValue(UserInfoModel.SessionKey, result["session_id"]?.DeepClone());
            record.SetDataValue("gift_total", result["gift_total"]?.DeepClone() ?? 0);
        }
        if (result["is_debug"] is JValue { Type: JTokenType.Boolean } debug) IsDebug = (bool)debug;
        ReportAntiAddiction(result);
        if (JsonEx.GetInt(result, "product_total") > 0) Monetisation.Purchase.ChargeHelper.Instance.RequestNewCharge(null);
        if (isCreate) AttributionLog.LogRegistration(SDKBaseInfo.UserInfo.userId);
        else AttributionLog.LogLogin(SDKBaseInfo.UserInfo.userId);
        BIClientLog.GAME_BIND_USER(isCreate, JsonEx.GetString(userInfo, "location_name"));
        var deviceId = AttributionSdk.Current.GetDeviceId();
        if (string.IsNullOrEmpty(deviceId)) SafeLog.Error("attribution device id is empty");
        else
        {
            BIClientLog.BIND_ATTRIBUTION_ID(deviceId);
            BIClientLog.BIND_ATTRIBUTION_DEVICE_ID(deviceId);
        }
        isLogined = true;
        SafeLog.Info("game server: logged in as user " + JsonEx.GetString(userInfo, "user_id") + (isCreate ? " (new)" : ""));
        TCP.CheckUnfinished();

        var strategy = ABStrategyModel.Current;
        if (result["absn"] is JValue { Type: JTokenType.String } absn && ((string?)absn)!.Length > 0 && strategy?.data is JObject tree)
            tree["sn"] = (string?)absn;
        RegisterReplyNotice("tool_ab_test_init", UseABStrategy);
        if (JsonEx.GetBool(result["force_ab"]) && strategy?.data is JObject forced)
        {
            forced["can_request"] = true;
            strategy.Save(false);
            _isFirstTime = true;
            SendABStrategy();
        }
        else if (strategy?.data is JObject s && s["can_request"] is JValue { Type: JTokenType.Boolean } can && (bool)can) SendABStrategy();

        Platform.Ads.TavloController.Instance.LoadAd();
        ShellLinks.ReqNewEvent();
        if (!_isFirstTime) SendNotification(GotoHall);
        RegisterReplyNotice("profile_setup", CheckSetUpData);
        _setupAsked = false;
        RequestSetup();
        RegisterReplyNotice("profile_rule", onGetServeConfig);
        Request("profile_rule", new JObject { ["group"] = "event_track" });
        Request("profile_rule", new JObject { ["group"] = "ad_slotid" });
        SendNotification(VmConst.Event.NOTICE_ON_BINDUSER_FINISH, isCreate);
        Request("profile_rule", new JObject { ["group"] = "new_package" });
        androidSDKInterface.calSdkFunction_GetGoogleID();
        _replyNoticesRegistered = true;
    }

    /// <summary>Registers a reply notice with the shell as owner; the bus ignores a second registration of the same name and owner.</summary>
    private void RegisterReplyNotice(string protocolKey, Action<object?> handler)
    {
        var notice = JsonEx.GetString(Protocols[protocolKey] as JObject, "notice");
        if (notice.Length == 0) notice = "Notice_" + protocolKey;
        if (!EventManager.Instance.HasListener(notice, this)) RegisterListener(notice, handler, this);
    }

    /// <summary>Whether the session's reply notices were registered (diagnostics).</summary>
    public bool HasSessionListeners => _replyNoticesRegistered;

    // ----- the setup reply -----

    /// <summary>The setup reply: each section runs when its key is present; one failing section does not stop the others.</summary>
    /// <summary>
    /// Asks for the setup unless a request for it is still unanswered: the bind and the strategy reply of one login
    /// both ask, and the setup (with the level package it names) is fetched once.
    /// </summary>
    public void RequestSetup()
    {
        if (_setupAsked) return;
        _setupAsked = true;
        Request("profile_setup");
    }

    private bool _setupAsked;

    public void CheckSetUpData(object? payload)
    {
        _setupAsked = false;
        if (payload is not JObject result) return;
        Section(result, "package", v => Util_DownloadZip.GetInstance()?.CheckServerLevelData(v, Util_DownloadZip.LevelDataSn));
        Section(result, "team_guide", TeamGuide);
        if (result.ContainsKey("redenvelope_setting"))
        {
            SafeLog.Info("redpaper config back");
            if (result["redenvelope_setting"] is not JObject red || !red.ContainsKey("is_open")) return;
            Section(result, "redenvelope_setting", _ => RedEnvelope(red));
        }
        Section(result, "jigsaw_config", v => JigsawModel.Instance.SetServerData(v));
        Section(result, "task_config", v => HallTaskModel.Instance.SetServerData(v));
        Section(result, "shop_setting", v =>
        {
            if (LayerConfigModel() is not { } rules) return;
            rules.ShopType = JsonEx.GetString(v, "status") == "open";
            rules.Save(false);
        });
        Section(result, "profile_config", v => (ModelManager.HasInstance ? ModelManager.Instance.GetModel<PersonalInfoModel>() : null)?.SetServerData(v));
        Section(result, "daily_ad_reward", v =>
        {
            if (LayerConfigModel() is { } rules) rules.SetDailyAdRewardConfig(v);
        });
    }

    private static void Section(JObject result, string key, Action<JToken> apply)
    {
        if (!result.TryGetValue(key, out var value)) return;
        try
        {
            apply(value);
        }
#pragma warning disable CA1031 // one section of the setup reply must not keep the others from being applied
        catch (Exception e)
#pragma warning restore CA1031
        {
            SafeLog.Exception(e, "profile_setup section " + key + " failed");
        }
    }

    private static void TeamGuide(JToken guide)
    {
        if (guide is not JObject g || !g.ContainsKey("level") || UserInfoModel.Current is not { } record) return;
        if (record.GetValue("server") is not JObject server) return;
        if (server["teamInviteGuide"] is not JObject invite) server["teamInviteGuide"] = invite = new JObject();
        invite["level"] = g["level"]!.DeepClone();
        var team = record.GetValue("game", "team");
        invite["enable"] = team is null || team.Type == JTokenType.Null;
        record.Save();
    }

    private void RedEnvelope(JObject red)
    {
        if (ShellLinks.RedPaper() is { } cashOut) cashOut.ConfigList = red;
        SendNotification(VmConst.Event.NOTICE_USERLAYER_CHANGE);
        var popup = red["auto_popup"];
        var config = red["config"];
        BIClientLog.REDBAG_GET_INFO(
            JsonEx.GetString(red["is_open"]), JsonEx.GetString(popup, "force_popup"), JsonEx.GetString(red["is_withdraw_open"]),
            JsonEx.GetString(red["is_withdraw_type"]), JsonEx.GetString(popup, "count_day"), JsonEx.GetString(popup, "count_level"),
            JsonEx.GetString(red["redbag_receive_limit_day"]), JsonEx.GetString(red["redbag_open_limit_day"]), JsonEx.GetString(red["level_max"]),
            JsonEx.GetString(red["money_max"]), JsonEx.GetString(red["amount_max"]), JsonEx.GetString(red["new_redenvelope"]),
            JsonEx.GetString(config, "version"));
        if (red.ContainsKey("config")) Util_DownloadZip.GetInstance()?.CheckServerLevelData(config, Util_DownloadZip.RedBagLevelConfigVersion);
    }

    /// <summary>A rule reply: the first group of "rule_config" when it is the ad-log or the ad-slot group.</summary>
    public void onGetServeConfig(object? payload)
    {
        if (JsonEx.Get(payload as JToken, "rule_config") is not JObject rules || rules.Properties().FirstOrDefault() is not { } first) return;
        if (first.Name.Contains("event_track", StringComparison.Ordinal)) SetAdsLogSetting(first.Value as JObject);
        else if (first.Name.Contains("ad_slotid", StringComparison.Ordinal)) SetAdsSlotIdSetting(first.Value as JObject);
    }

    private static void SetAdsLogSetting(JObject? config)
    {
        SafeLog.Info("ad log is_open: " + JsonEx.GetString(config, "is_open"));
        SDKInterface.setAdsLog(false);
    }

    private static void SetAdsSlotIdSetting(JObject? config)
    {
        if (JsonEx.GetString(config, "reward") is { Length: > 0 } reward) SDKBaseInfo.SystemInfo.tavLoRewardVideoId = reward;
        if (JsonEx.GetString(config, "interstitial") is { Length: > 0 } inter) SDKBaseInfo.SystemInfo.tavLoIntersitialId = inter;
        if (JsonEx.GetString(config, "banner") is { Length: > 0 } banner) SDKBaseInfo.SystemInfo.tavLoBannerId = banner;
        if (JsonEx.GetString(config, "nativefeed") is { Length: > 0 } feed) SDKBaseInfo.SystemInfo.tavLoNativeFeedId = feed;
        SafeLog.Info($"ad slots: {SDKBaseInfo.SystemInfo.tavLoRewardVideoId} {SDKBaseInfo.SystemInfo.tavLoIntersitialId} {SDKBaseInfo.SystemInfo.tavLoBannerId} {SDKBaseInfo.SystemInfo.tavLoNativeFeedId}");
    }

    // ----- re-login -----

    /// <summary>"tcp_load": a new login at most once per 10 s of real time, or at each call while the SDK wait overlay is up.</summary>
    public void OnTcpReload()
    {
        if (!NetReachability.IsReachable) return;
        var now = Time.realtimeSinceStartup;
        var waiting = ShellLinks.RunningData()?.isWaittingSDK ?? false;
        if (now - lastReloadTime > ReloadSpacingSeconds || waiting)
        {
            SafeLog.Info("re-login after tcp_load");
            lastReloadTime = now;
            Login(false);
        }
    }

    /// <summary>The gate answers again after the game went offline: a new login at once.</summary>
    public void LoginAgainNow()
    {
        lastReloadTime = Time.realtimeSinceStartup;
        Login(false);
    }

    // ----- binding and logout -----

    /// <summary>Links the guest account to a platform account of the type.</summary>
    public void BindAccount(string type)
    {
        loginTypeByClick = type ?? "";
        _bindStatus = BindStatus.bindAccount;
        if (!TCP.IsConnected())
        {
            Hall.Settings.AccountConnectWindow.Open(AccountReturnStatus.nointernet, loginTypeByClick);
            return;
        }
        UserInfoSync.Current?.SyncLocalDataToServer();
        Hall.Frame.SDKWaittingWindows.Instance.Show();
        if (isLogined) androidSDKInterface.bindAccount(loginTypeByClick, SDKBaseInfo.UserInfo.userId.ToString(CultureInfo.InvariantCulture));
        else Login(false);
    }

    public void OnBindAccountSuccess(SdkNotification? notification)
    {
        var answer = JsonEx.TryParseObject(notification?.UserInfo as string) ?? new JObject();
        var type = JsonEx.GetString(answer, "type");
        var token = JsonEx.GetString(answer, "token");
        var snsId = JsonEx.GetString(answer, "snsId");
        SafeLog.AddSecret(token);
        SafeLog.AddSecret(snsId);
        SDKBaseInfo.UserInfo.authorCode = JsonEx.GetString(answer, "authorCode");
        SDKBaseInfo.UserInfo.userId = JsonEx.GetInt(answer, "userId");
        var name = JsonEx.GetString(answer, "userName");
        if (name == "Player")
        {
            var language = LanguageManager.Instance.GetCurrentLanguage();
            if (language == LanguageManager.Japanese) name = "プレーヤー";
            else if (language == LanguageManager.German) name = "Spieler";
        }
        SDKBaseInfo.UserInfo.userName = name;
        SDKBaseInfo.UserInfo.userPicUrl = JsonEx.GetString(answer, "purl");
        PlayerPrefs.SetString(VmConst.KEY_SNS_ID, snsId);
        PlayerPrefs.SetString(VmConst.KEY_TOKEN, token);
        PlayerPrefs.SetString(VmConst.KEY_PLATFORM_TYPE, type);
        var record = UserInfoModel.Current;
        BindUser(record?.GetInt("userId") ?? 0, record?.GetString(UserInfoModel.SessionKey));
        if (ShellLinks.RunningData() is { } running)
        {
            running.isLogout = false;
            running.isGaming = false;
            running.lastGameData = new LastGameData(-1, -1, false);
        }
    }

    /// <summary>A failed or cancelled binding: the token is forgotten, the result window opens and the binding ends.</summary>
    public void OnBindAccountFail(SdkNotification? notification)
    {
        PlayerPrefs.SetString(VmConst.KEY_TOKEN, "");
        PlayerPrefs.Save();
        var type = JsonEx.GetString(JsonEx.TryParseObject(notification?.UserInfo as string), "type");
        if (type.Length == 0) type = loginTypeByClick;
        Hall.Frame.SDKWaittingWindows.CloseIfShown();
        Hall.Settings.AccountConnectWindow.Open(AccountReturnStatus.failed, type);
        // Without this reset every later socket open would skip the bind for the rest of the run.
        _bindStatus = BindStatus.none;
    }

    /// <summary>Logs the platform account out and returns to the guest account.</summary>
    public void AccountLogout(string type)
    {
        loginTypeByClick = type ?? "";
        if (!TCP.IsConnected())
        {
            Hall.Settings.AccountConnectWindow.Open(AccountReturnStatus.nointernet, loginTypeByClick);
            return;
        }
        var done = false;
        Timer? timeout = null;
        void Succeed()
        {
            if (done) return;
            done = true;
            timeout?.Cancel();
            TCP.Close();
            foreach (var key in new[] { VmConst.KEY_SNS_ID, VmConst.KEY_TOKEN, VmConst.KEY_PLATFORM_TYPE, VmConst.KEY_USER_INFO })
                PlayerPrefs.SetString(key, "");
            UserInfoModel.Current?.ReDataToGuest();
            PlayerPrefs.Save();
            if (ShellLinks.RunningData() is { } running) running.isLogout = true;
            _bindStatus = BindStatus.logout;
            SDKInterface.login(null);
        }
        void Fail()
        {
            if (done) return;
            done = true;
            timeout?.Cancel();
            Hall.Settings.AccountConnectWindow.Open(AccountReturnStatus.logoutFailed, loginTypeByClick);
            Hall.Frame.SDKWaittingWindows.CloseIfShown();
        }
        if (UserInfoSync.Current is { } sync) sync.LogoutToSyncData(Succeed, Fail);
        else Fail();
        Hall.Frame.SDKWaittingWindows.Instance.Show("Logout");
        // A lost upload reply must not leave the wait overlay up for good.
        if (!done) timeout = Timer.Register(LogoutSyncTimeoutSeconds, Fail, useRealTime: true, canCancelByAll: false);
    }

    // ----- SDK answers of the device -----

    public void GetGoogleIdSuccess(SdkNotification? notification)
    {
        try
        {
            var user = UserInfoModel.Current?.GetString("userId") ?? "";
            if (user.Length == 0 || user == "0") return;
            var answer = JsonEx.TryParseObject(notification?.UserInfo as string);
            var googleId = JsonEx.GetString(answer, "googleId");
            var deviceId = JsonEx.GetString(answer, "deviceId");
            BIClientLog.BI_COMMON(204361174, googleId);
            Request("profile_save_uuid", new JObject { ["uuid"] = deviceId, ["deviceId"] = deviceId, ["googleId"] = googleId },
                _ => BIClientLog.BI_COMMON(204361175, googleId), null);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            SafeLog.Warning("GetGoogleIdSuccess error" + e.Message);
        }
    }

    public void OnPushIsOpenOrNot(SdkNotification? notification) =>
        BIClientLog.BI_COMMON(204361123, JsonEx.GetString(JsonEx.TryParseObject(notification?.UserInfo as string), "isOpen"));

    public void OnAPIChange(SdkNotification? notification)
    {
        var answer = JsonEx.TryParseObject(notification?.UserInfo as string);
        SDKBaseInfo.CertificationInfo.login_limited_code = JsonEx.GetInt(answer, "login_limited_code");
        SDKBaseInfo.CertificationInfo.charge_limited_code = JsonEx.GetInt(answer, "charge_limited_codes");
    }

    public void OnCheckInstallWT(SdkNotification? notification)
    {
        PlayerPrefs.SetString("isInstallWt", notification?.Source as string ?? "");
    }

    public void OnCheckPhoneVersion(SdkNotification? notification)
    {
        if (notification?.Source is string { Length: > 0 } version) PlayerPrefs.SetString("iPhoneVersion", version);
    }

    private static LayerConfigModel? LayerConfigModel() =>
        ModelManager.HasInstance ? ModelManager.Instance.GetModel<LayerConfigModel>() : null;

    /// <summary>Always true: the friends tab shows its logged-out panel.</summary>
    public static bool CheckCanShowWTBtn() => true;
}
