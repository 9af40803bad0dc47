using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;
using TileBlast.Protocol.Sdk;

namespace TileBlast.Platform;

/// <summary>One call that reached the desktop SDK.</summary>
public sealed record NativeCall(string Method, object?[] Args, bool Static);

/// <summary>An ad on screen: the overlay view shows it and reports how it ended.</summary>
public sealed class AdOverlayRequest
{
    private readonly Action<bool> _finish;
    private readonly Action _click;
    private bool _done;

    internal AdOverlayRequest(string kind, Action<bool> finish, Action click)
    {
        Kind = kind;
        _finish = finish;
        _click = click;
    }

    /// <summary>"reward" or "interstitial".</summary>
    public string Kind { get; }

    /// <summary>The player clicked the ad.</summary>
    public void Click()
    {
        if (!_done) _click();
    }

    /// <summary>The ad has closed.</summary>
    public bool Done => _done;

    /// <summary>The ad closed: <paramref name="watchedToEnd"/> false when the player closed it early.</summary>
    public void Finish(bool watchedToEnd)
    {
        if (_done) return;
        _done = true;
        _finish(watchedToEnd);
    }
}

/// <summary>The overlay that shows an ad (a view of the game). Without one the ad "plays" for a number of frames.</summary>
public interface IAdOverlay
{
    void Show(AdOverlayRequest request);
}

/// <summary>The banner strip that shows a banner ad (a view of the game); it reports a click and its close button.</summary>
public interface IBannerView
{
    void Show(string position, Action clicked, Action closed);
    void Hide();
}

/// <summary>The window that asks the player to confirm a payment; it answers with success, failure or cancel.</summary>
public interface IPaymentConfirmation
{
    void Confirm(JObject order, Action<SdkOutcome> answer);
}

/// <summary>
/// The native SDK on the desktop. It takes the bridge's JSON commands and direct calls and answers as the real side
/// does: the answer's JSON, URL-encoded, then Base64, delivered to "androidSDKInterface"."onSDKFunctionResponseBack"
/// on a later frame. Guest logins succeed; a token login succeeds for the token this SDK issued last; ads show through
/// <see cref="AdOverlay"/> and report their steps in order; payments ask <see cref="PaymentConfirmation"/>. The
/// settings script failures, cancels and silence. Every call is recorded; analytics records go to a JSON-lines file
/// when the settings name one.
/// </summary>
public sealed class DesktopSdk : INativeRuntime
{
    public const string TokenKey = "DESKTOP_SDK_TOKEN";
    public const string UserIdKey = "DESKTOP_SDK_USER_ID";
    public const string Provider = "desktop";
    public const int MaxRecorded = 2000;

    private readonly RecentRecords<NativeCall> _calls = new(MaxRecorded);
    private readonly RecentRecords<(int Id, string? Json)> _biLogs = new(MaxRecorded);
    private readonly NativeClass _player;
    private readonly NativeClass _activity;
    private readonly NativeClass _helper;
    private NativeMessageChannel? _channel;
    private bool _rewardLoaded;
    private bool _interstitialLoaded;
    private bool _adPlaying;
    private bool _bannerLoaded;
    private bool _mediationStarted;
    private int _orders;

    public DesktopSdk(DesktopSdkSettings? settings = null)
    {
        Settings = settings ?? DesktopSdkSettings.Load();
        _helper = new NativeClass("tileblast.sdk.FrameworkHelper", this, HelperStatic);
        _activity = new NativeClass("tileblast.engine.GameActivity", this, null);
        _player = new NativeClass(AndroidSDKClass.PlayerClass, this, null);
        _activity.Statics["currentFrameworkHelper"] = new NativeInstance(_helper, null);
        _player.Statics["currentActivity"] = new NativeInstance(_activity, null);
    }

    /// <summary>The desktop SDK installed last, if any.</summary>
    public static DesktopSdk? Current { get; private set; }

    /// <summary>Installs a desktop SDK as the native side (with the settings of "Configs/DesktopSdk" when none are given).</summary>
    public static DesktopSdk Install(DesktopSdkSettings? settings = null)
    {
        var sdk = new DesktopSdk(settings);
        NativeBridge.Install(sdk);
        Application.PageOpener = sdk.Settings.PageOpener;
        LocalNotifications.Notifier = sdk.Settings.Notifier;
        Current?.FlushAnalytics();
        Current = sdk;
        Runtime.AddSystem(FramePhase.PostLateUpdate, FlushAnalyticsOfCurrent);
        Runtime.AddSystem(FramePhase.PostLateUpdate, LocalNotifications.DeliverDue);
        if (GameHost.Current is { } host) host.Ending += sdk.EndWithGame;
        return sdk;
    }

    public DesktopSdkSettings Settings { get; }

    /// <summary>The ad overlay view; none: ads end by themselves after the configured frames.</summary>
    public IAdOverlay? AdOverlay { get; set; }

    /// <summary>The banner strip; none: a banner "shows" without a view and is only reported.</summary>
    public IBannerView? BannerView { get; set; }

    /// <summary>The payment confirmation window; none: a payment that asks is cancelled.</summary>
    public IPaymentConfirmation? PaymentConfirmation { get; set; }

    /// <summary>The consent panel for the privacy dialog; none: consent is given at once.</summary>
    public Action<Action>? PolicyAlert { get; set; }

    /// <summary>The notification-permission prompt; none: nothing is shown.</summary>
    public Action? NotificationAlert { get; set; }

    /// <summary>Receives the privacy dialog's answer ("login") for the first scene; none: the answer is only logged.</summary>
    public Action<string>? FirstSceneMessage { get; set; }

    public IReadOnlyList<NativeCall> Calls => _calls;
    public IReadOnlyList<(int Id, string? Json)> BiLogs => _biLogs;

    /// <summary>The JSON commands received through "callSDKFunction", in order.</summary>
    public IEnumerable<string> Commands => _calls.Where(c => c.Method == "callSDKFunction").Select(c => (string)c.Args[0]!);

    public void Attach(NativeMessageChannel channel) => _channel = channel;

    public INativeObject? FindClass(string className) =>
        className == _player.ClassName ? _player : className == _activity.ClassName ? _activity : className == _helper.ClassName ? _helper : null;

    public INativeObject? Construct(string className, params object?[] args) =>
        className == AndroidSDKClass.UniqueID + ".AppAndroidHelper" ? new NativeInstance(new NativeClass(className, this, AppHelperStatic), AppHelperCall) : null;

    // ----- answers -----

    /// <summary>Encodes an answer as the native side does and delivers it after the configured frames.</summary>
    public void Answer(JObject answer) => After(Settings.AnswerDelayFrames, () => Deliver(answer));

    /// <summary>The encoding of an answer: JSON text, URL-encoded, then Base64 of its UTF-8 bytes.</summary>
    public static string Encode(JObject answer) => Utils.base64Encode(null, Utils.utf8Encode(answer.ToString(Formatting.None)));

    private void Deliver(JObject answer) =>
        _channel?.Send(androidSDKInterface.ObjectName, androidSDKInterface.CallbackMethod, Encode(answer));

    private static JObject Response(string name, params (string Key, object? Value)[] members)
    {
        var o = new JObject { ["responseCmd"] = name };
        foreach (var (key, value) in members) o[key] = value is null ? JValue.CreateNull() : JToken.FromObject(value);
        return o;
    }

    /// <summary>Runs the action after the given number of frames (1: the next frame).</summary>
    private static void After(int frames, Action action)
    {
        if (frames <= 1)
        {
            action();
            return;
        }
        MainThread.Post(() => After(frames - 1, action));
    }

    private void Record(string method, object?[] args, bool isStatic)
    {
        _calls.Add(new NativeCall(method, args, isStatic));
    }

    // ----- the framework helper -----

    private object? HelperStatic(string method, object?[] args)
    {
        Record(method, args, true);
        switch (method)
        {
            case "callSDKFunction": OnCommand(Arg<string>(args, 0)); return null;
            case "sendBiLog": OnBiLog(Arg<int>(args, 0), Arg<string>(args, 1)); return null;
            case "SendOperatingLog": return null;
            case "ReInitAdSdk": StartMediation(); return null;
            case "LoadRewardAd": LoadAd("reward", Settings.RewardLoad, Arg<string>(args, 0), () => _rewardLoaded = true); return null;
            case "PlayRewardedVideo": PlayReward(); return null;
            case "LoadInterstitialAd": LoadAd("interstitial", Settings.InterstitialLoad, Arg<string>(args, 0), () => _interstitialLoaded = true); return null;
            case "PlayInterstitialVideo": PlayInterstitial(); return null;
            case "LoadBanner":
                Outcome(Settings.BannerLoad, () =>
                {
                    _bannerLoaded = true;
                    Answer(LoadAnswer("tavlo_Banner_load_success", Arg<string>(args, 1)));
                }, () => Answer(Response("tavlo_Banner_fail")));
                return null;
            case "ShowBannerVideo": ShowBanner(Arg<string>(args, 0)); return null;
            case "HideBannerVideo":
                BannerView?.Hide();
                return null;
            case "LoadNativeFeed":
                Outcome(Settings.NativeFeedLoad, () =>
                {
                    Answer(LoadAnswer("tavlo_NativeFeed_load_success", Arg<string>(args, 5)));
                    if (Arg<bool>(args, 4)) Answer(Response("tavlo_NativeFeed_will_show"));
                }, () => Answer(Response("tavlo_NativeFeed_fail")));
                return null;
            case "ShowNativeFeed": Answer(Response("tavlo_NativeFeed_will_show")); return null;
            case "HideNativeFeed": return null;
            case "SurveyBean":
                Outcome(Settings.Survey, () => Answer(Response("surveyBean_sucess")), () => Answer(Response("surveyBean_fail", ("info", "identity check failed"))));
                return null;
            case "UpdateAntiAddiction":
                // The record goes back as the change event, its members beside the answer's name.
                if (JsonEx.TryParseObject(Arg<string>(args, 0)) is { } record)
                {
                    record.Remove("responseCmd");
                    record.AddFirst(new JProperty("responseCmd", "antiAddiction_userInfo_change"));
                    Answer(record);
                }
                else SafeLog.Warning("desktop SDK: an anti-addiction record that is no JSON object; ignored");
                return null;
            case "IsPushPermission": Answer(Response("get_push_permission", ("isOpen", Settings.PushPermission ? "true" : "false"))); return null;
            case "GetGoogleID": Answer(Response("get_googleId_success", ("googleId", Settings.AdvertisingId), ("deviceId", Settings.AdvertisingId))); return null;
            case "TryANRCrash" or "TryNativeCrash" or "TryJavaCrash":
                SafeLog.Info("desktop SDK: crash test " + method + " (nothing happens on the desktop)");
                return null;
            case "callNicaiEncode" or "callNicaiDecode": return Arg<string>(args, 0);
            default:
                SafeLog.Warning("desktop SDK: no method " + method);
                return null;
        }
    }

    private void OnCommand(string? text)
    {
        var cmd = JsonEx.TryParseObject(text);
        if (cmd is null)
        {
            SafeLog.Warning("desktop SDK: a command that is not JSON");
            return;
        }
        switch (JsonEx.GetString(cmd, "cmd"))
        {
            case "login":
                LoginAnswer(Settings.Login, JsonEx.GetString(cmd, "loginType"));
                break;
            case "loginByToken":
            {
                var outcome = Settings.TokenLogin;
                var token = JsonEx.GetString(cmd, "token");
                if (outcome == SdkOutcome.Success && (token.Length == 0 || token != PlayerPrefs.GetString(TokenKey, ""))) outcome = SdkOutcome.Special;
                if (outcome == SdkOutcome.Special) Answer(Response("login_fail", ("info", "TOKEN_EXPIRED_ERROR")));
                else LoginAnswer(outcome, JsonEx.GetString(cmd, "loginType"));
                break;
            }
            case "bindAccount":
            {
                var type = JsonEx.GetString(cmd, "bindType");
                switch (Settings.Bind)
                {
                    case SdkOutcome.Success:
                        var uid = UserId();
                        Answer(Response("bind_account_success", ("type", type), ("authorCode", NewAuthorCode()), ("userId", uid),
                            ("userName", Settings.UserName), ("purl", ""), ("snsId", $"desktop-{type}-{uid}"), ("token", IssueToken(uid))));
                        break;
                    case SdkOutcome.Failure: Answer(Response("bind_account_fail", ("type", type), ("info", "bind failed"))); break;
                    case SdkOutcome.Cancel: Answer(Response("bind_account_cancel", ("type", type))); break;
                }
                break;
            }
            case "getPayList":
                Outcome(Settings.PayList, () => Answer(Response("get_googlePlayList_success", ("info", Settings.Products.DeepClone()))),
                    () => Answer(Response("get_googlePlayList_fail", ("info", "store unavailable"))));
                break;
            case "charge": Charge(cmd); break;
            case "initSdk": break;
            default:
                SafeLog.Warning("desktop SDK: unknown command " + JsonEx.GetString(cmd, "cmd"));
                break;
        }
    }

    private void LoginAnswer(SdkOutcome outcome, string loginType)
    {
        switch (outcome)
        {
            case SdkOutcome.Success:
            {
                var uid = UserId();
                Answer(Response("login_success", ("userId", uid), ("authorCode", NewAuthorCode()), ("userName", Settings.UserName),
                    ("token", IssueToken(uid)), ("purl", ""), ("loginType", loginType)));
                break;
            }
            case SdkOutcome.Failure: Answer(Response("login_fail", ("info", "LOGIN_FAILED"))); break;
            case SdkOutcome.Cancel: Answer(Response("login_cancel")); break;
        }
    }

    private void Charge(JObject cmd)
    {
        var orderId = "desktop-order-" + (++_orders).ToString(CultureInfo.InvariantCulture);
        void Reply(SdkOutcome outcome)
        {
            var productId = JsonEx.GetString(cmd, "productId");
            var extra = JsonEx.GetString(cmd, "extraData");
            switch (outcome)
            {
                case SdkOutcome.Success: Answer(Response("charge_success", ("productId", productId), ("orderId", orderId), ("extraData", extra))); break;
                case SdkOutcome.Failure: Answer(Response("charge_fail", ("productId", productId), ("info", "payment failed"))); break;
                case SdkOutcome.Cancel: Answer(Response("charge_cancel", ("productId", productId))); break;
            }
        }
        if (Settings.Charge != SdkOutcome.Special)
        {
            Reply(Settings.Charge);
            return;
        }
        if (PaymentConfirmation is null)
        {
            SafeLog.Info("desktop SDK: no confirmation window; the payment is cancelled");
            Reply(SdkOutcome.Cancel);
            return;
        }
        var answered = false;
        PaymentConfirmation.Confirm((JObject)cmd.DeepClone(), outcome =>
        {
            if (answered) return;
            answered = true;
            var settled = outcome == SdkOutcome.Special ? SdkOutcome.Cancel : outcome;
            ReportToServer(cmd, settled, () => Reply(settled));
        });
    }

    /// <summary>
    /// The store tells the game server how a payment the player answered ended, as a store does, before the game
    /// hears it: paid (the serial, the product, the price), else failed. The server then lists a paid order for
    /// delivery, and stops keeping a failed one open. No game server (offline): nothing to tell.
    /// </summary>
    private static void ReportToServer(JObject cmd, SdkOutcome outcome, Action then)
    {
        var gate = SDKBaseInfo.SystemInfo.hello;
        var sn = JsonEx.GetString(cmd, "extraData");
        if (string.IsNullOrEmpty(gate) || !gate.EndsWith(SDKBaseInfo.GatePath, StringComparison.Ordinal) || sn.Length == 0)
        {
            then();
            return;
        }
        var store = gate[..^SDKBaseInfo.GatePath.Length] + StorePath;
        var paid = outcome == SdkOutcome.Success;
        var fields = new List<KeyValuePair<string, string>> { new("sn", sn) };
        if (paid)
        {
            fields.Add(new("product", JsonEx.GetString(cmd, "productId")));
            fields.Add(new("price", JsonEx.GetString(cmd, "productPrice")));
        }
        Engine.Net.WebRequest.PostForm(store + (paid ? "paid" : "failed"), fields, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(5), r =>
        {
            if (!r.IsSuccess) SafeLog.Info("desktop store: the game server did not take the payment report (" + r.ResponseCode.ToString(CultureInfo.InvariantCulture) + ")");
            then();
        });
    }

    /// <summary>Where on the game server's host the store reports payments.</summary>
    public const string StorePath = "/store/";

    private void OnBiLog(int id, string? json)
    {
        _biLogs.Add((id, json));
        if (_ended || Settings.AnalyticsFile.Length == 0) return;
        var name = Path.GetFileName(Settings.AnalyticsFile);
        if (name.Length == 0) return;
        try
        {
            AppendAnalytics(AnalyticsPath(name), new AnalyticsRecord(DeviceClock.UnixMilliseconds, id, json, SafeLog.SecretsNow));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NotWritable(e);
        }
    }

    /// <summary>One line of the analytics file: {"time":T,"id":N,"data":TEXT} (data null when the record has none).</summary>
    public static string AnalyticsLine(long time, int id, string? json)
    {
        var chars = _lineChars ??= new char[1024];
        var n = WriteLine(ref chars, time, id, json);
        _lineChars = chars;
        return new string(chars, 0, n);
    }

    // The characters of a line and the bytes of a frame's lines, kept from line to line and frame to frame (one
    // array of each per thread: a record may come from any thread; a frame's lines are written on the file appender's).
    [ThreadStatic] private static char[]? _lineChars;
    [ThreadStatic] private static byte[]? _lineBytes;

    // Writes the line into the array (grown when it is short) and returns its length.
    private static int WriteLine(ref char[] chars, long time, int id, string? json)
    {
        var most = 64 + (json is null ? 4 : JsonEx.MaxQuotedLength(json.Length));
        if (chars.Length < most) chars = new char[Math.Max(most, chars.Length * 2)];
        var line = chars.AsSpan();
        var n = Put(line, 0, "{\"time\":");
        time.TryFormat(line[n..], out var written, default, CultureInfo.InvariantCulture);
        n = Put(line, n + written, ",\"id\":");
        id.TryFormat(line[n..], out written, default, CultureInfo.InvariantCulture);
        n = Put(line, n + written, ",\"data\":");
        n = json is null ? Put(line, n, "null") : n + JsonEx.WriteQuoted(json, line[n..]);
        line[n] = '}';
        return n + 1;
    }

    private static int Put(Span<char> line, int at, string text)
    {
        text.CopyTo(line[at..]);
        return at + text.Length;
    }

    // The records of one frame are appended together at its end (start-up logs a few dozen in its first frame);
    // a record logged outside a frame is appended at once. A frame's lines are written and redacted on the file
    // appender's thread, each against the secrets registered when its record came.
    private List<AnalyticsRecord> _analyticsRecords = new();
    private string? _analyticsPath;

    private readonly record struct AnalyticsRecord(long Time, int Id, string? Json, string[] Secrets)
    {
        public string Line() => SafeLog.Redact(AnalyticsLine(Time, Id, Json), Secrets);
    }

    // A frame's lines as the file holds them, each ended by a newline, in UTF-8: written into the arrays the thread
    // keeps, without a text of their own unless a line has something to mask. The bytes hold until the next call.
    private static ReadOnlyMemory<byte> Lines(List<AnalyticsRecord> records)
    {
        var chars = _lineChars ??= new char[1024];
        var bytes = _lineBytes ??= new byte[8192];
        var used = 0;
        foreach (var r in records)
        {
            var n = WriteLine(ref chars, r.Time, r.Id, r.Json);
            ReadOnlySpan<char> line = chars.AsSpan(0, n);
            if (!SafeLog.LeavesAsIs(line, r.Secrets)) line = SafeLog.Redact(new string(line), r.Secrets);
            if (bytes.Length - used < line.Length * 3 + 1)
            {
                var need = used + System.Text.Encoding.UTF8.GetByteCount(line) + 1;
                if (bytes.Length < need) Array.Resize(ref bytes, Math.Max(need, bytes.Length * 2));
            }
            used += System.Text.Encoding.UTF8.GetBytes(line, bytes.AsSpan(used));
            bytes[used++] = (byte)'\n';
        }
        _lineChars = chars;
        _lineBytes = bytes;
        return bytes.AsMemory(0, used);
    }
    private static readonly Action FlushAnalyticsOfCurrent = () => Current?.FlushAnalytics();

    // The file's full path, made again only when the data folder or the file name changes.
    private string? _pathFolder, _pathName, _pathFull;

    private string AnalyticsPath(string name)
    {
        var folder = Application.PersistentDataPath;
        if (_pathFull is null || !ReferenceEquals(folder, _pathFolder) || name != _pathName)
        {
            _pathFull = Path.Combine(folder, name);
            _pathFolder = folder;
            _pathName = name;
        }
        return _pathFull;
    }

    /// <summary>Appends the record's line (its newline added here) to the analytics file.</summary>
    private void AppendAnalytics(string path, AnalyticsRecord record)
    {
        if (!Runtime.InFrame)
        {
            FlushAnalytics();
            AtomicFile.WaitForAppends();
            AtomicFile.AppendAllText(path, record.Line() + "\n");
            return;
        }
        if (_analyticsPath != path) FlushAnalytics();
        _analyticsPath = path;
        _analyticsRecords.Add(record);
    }

    private bool _ended;

    /// <summary>
    /// The game that installed this SDK ends: its waiting records are written, and a record that comes later (the
    /// next start's, before it installs its own SDK) is kept in the list only, never written into a data folder that
    /// is gone.
    /// </summary>
    private void EndWithGame()
    {
        FlushAnalytics();
        AtomicFile.WaitForAppends();
        _ended = true;
    }

    /// <summary>
    /// Hands the records waiting for the end of the frame to the file appender, which writes their lines (the game
    /// waits neither for the lines nor for the disk).
    /// </summary>
    public void FlushAnalytics()
    {
        if (_analyticsRecords.Count == 0 || _analyticsPath is null) return;
        HandOver(_analyticsPath, _analyticsRecords);
        _analyticsRecords = new();
    }

    // Apart from the flush, whose every frame would otherwise make the closure's state before it knows it has records.
    private void HandOver(string path, List<AnalyticsRecord> records) =>
        AtomicFile.AppendLater(path, () => Lines(records), _notWritable ??= NotWritable);

    private Action<Exception>? _notWritable;
    private int _unwritten;

    /// <summary>An analytics file that cannot be written is said once; the records that follow are dropped quietly.</summary>
    private void NotWritable(Exception e)
    {
        if (Interlocked.Increment(ref _unwritten) == 1)
            SafeLog.Warning("desktop SDK: analytics file not writable: " + e.Message + "; later records are dropped without a line each");
    }

    // ----- ads -----

    private static JObject LoadAnswer(string name, string? slotId) =>
        Response(name, ("provider", Provider), ("slotId", slotId ?? ""), ("price", "0"));

    private void LoadAd(string kind, SdkOutcome outcome, string? slotId, Action loaded) =>
        Outcome(outcome, () =>
        {
            loaded();
            Answer(LoadAnswer($"tavlo_{kind}_load_success", slotId));
        }, () => Answer(Response($"tavlo_{kind}_load_fail")));

    /// <summary>
    /// Starts the ad mediation as a device does on its own when the app is up (the bridge calls it once its receiver
    /// exists); the start is answered with its scripted outcome. Later starts come only from "ReInitAdSdk".
    /// </summary>
    public void StartAdMediation()
    {
        if (_mediationStarted) return;
        StartMediation();
    }

    private void StartMediation()
    {
        _mediationStarted = true;
        Outcome(Settings.AdInit, () => Answer(Response("tavlo_init_success")), () => Answer(Response("tavlo_init_fail")));
    }

    // A banner shows until the player closes it with its button (the SDK then reports the close) or the game hides it.
    private void ShowBanner(string? position)
    {
        if (!_bannerLoaded) return;
        Answer(Response("tavlo_bannerad_will_show"));
        BannerView?.Show(position ?? "bottom", () => Answer(Response("tavlo_Banner_clicked")), () =>
        {
            _bannerLoaded = false;
            Answer(Response("tavlo_Banner_close"));
        });
    }

    private void PlayReward()
    {
        if (!_rewardLoaded || _adPlaying || Settings.RewardPlay == SdkOutcome.Failure)
        {
            Answer(Response("tavlo_reward_playBack_error"));
            return;
        }
        if (Settings.RewardPlay == SdkOutcome.Never) return;
        _rewardLoaded = false;
        Answer(Response("tavlo_reward_start"));
        ShowAd("reward", watched =>
        {
            if (watched && Settings.RewardPlay == SdkOutcome.Success) Answer(Response("tavlo_reward_completed"));
            Answer(Response("tavlo_reward_closed"));
        }, () => Answer(Response("tavlo_reward_clicked")));
    }

    private void PlayInterstitial()
    {
        if (!_interstitialLoaded || _adPlaying || Settings.InterstitialPlay == SdkOutcome.Failure)
        {
            Answer(Response("tavlo_interstitial_playBack_error"));
            return;
        }
        if (Settings.InterstitialPlay == SdkOutcome.Never) return;
        _interstitialLoaded = false;
        Answer(Response("tavlo_interstitial_start"));
        ShowAd("interstitial", _ => Answer(Response("tavlo_interstitial_closed")), () => Answer(Response("tavlo_interstitial_clicked")));
    }

    private void ShowAd(string kind, Action<bool> finished, Action clicked)
    {
        _adPlaying = true;
        var request = new AdOverlayRequest(kind, watched =>
        {
            _adPlaying = false;
            finished(watched);
        }, clicked);
        if (AdOverlay is not null)
        {
            AdOverlay.Show(request);
            return;
        }
        var closedEarly = kind == "reward" && Settings.RewardPlay == SdkOutcome.Cancel;
        After(Settings.AdFrames, () => request.Finish(!closedEarly));
    }

    private static void Outcome(SdkOutcome outcome, Action success, Action failure)
    {
        switch (outcome)
        {
            case SdkOutcome.Success: success(); break;
            case SdkOutcome.Failure or SdkOutcome.Cancel: failure(); break;
        }
    }

    // ----- the app helper (privacy dialog, notification prompt, device ids) -----

    private object? AppHelperStatic(string method, object?[] args)
    {
        Record(method, args, true);
        // The desktop hands out no device identifiers.
        return method is "getIMEI" or "getAndroidId" ? string.Empty : null;
    }

    private object? AppHelperCall(string method, object?[] args)
    {
        Record(method, args, false);
        switch (method)
        {
            case "showPolicyAlert":
                var accept = () =>
                {
                    if (FirstSceneMessage is null) SafeLog.Info("desktop SDK: privacy consent given");
                    else MainThread.Post(() => FirstSceneMessage?.Invoke("login"));
                };
                if (PolicyAlert is null) accept();
                else PolicyAlert(accept);
                return null;
            case "showNotificationAlert":
                NotificationAlert?.Invoke();
                return null;
            default:
                SafeLog.Warning("desktop SDK: no helper method " + method);
                return null;
        }
    }

    // ----- accounts -----

    private int UserId()
    {
        if (Settings.GuestUserId > 0) return Settings.GuestUserId;
        var id = PlayerPrefs.GetInt(UserIdKey, 0);
        if (id > 0) return id;
        id = Random.Shared.Next(100_000, int.MaxValue);
        PlayerPrefs.SetInt(UserIdKey, id);
        return id;
    }

    private static string NewAuthorCode() => Guid.NewGuid().ToString("N");

    private static string IssueToken(int uid)
    {
        var token = $"dt{uid}.{Guid.NewGuid():N}";
        PlayerPrefs.SetString(TokenKey, token);
        return token;
    }

    private static T? Arg<T>(object?[] args, int index) => index < args.Length && args[index] is T t ? t : default;

    private sealed class NativeClass(string name, DesktopSdk sdk, Func<string, object?[], object?>? statics) : INativeObject
    {
        public Dictionary<string, object?> Statics { get; } = new(StringComparer.Ordinal);
        public string ClassName { get; } = name;
        public DesktopSdk Sdk { get; } = sdk;
        public object? Call(string method, params object?[] args) => CallStatic(method, args);

        public object? CallStatic(string method, params object?[] args)
        {
            if (statics is not null) return statics(method, args);
            SafeLog.Warning($"desktop SDK: {ClassName} has no method {method}");
            return null;
        }

        public object? GetStatic(string field) => Statics.GetValueOrDefault(field);
    }

    private sealed class NativeInstance(NativeClass type, Func<string, object?[], object?>? instance) : INativeObject
    {
        public string ClassName => type.ClassName;
        public object? Call(string method, params object?[] args) => instance is not null ? instance(method, args) : type.CallStatic(method, args);
        public object? CallStatic(string method, params object?[] args) => type.CallStatic(method, args);
        public object? GetStatic(string field) => type.GetStatic(field);
    }
}
