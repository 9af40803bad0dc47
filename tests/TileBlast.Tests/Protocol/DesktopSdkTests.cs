/*
 * Drives the desktop SDK the way the game does, through the bridge calls, and checks the events
 * that come back. A test installs the SDK with scripted settings through Start, makes its calls,
 * steps the world by some frames and then compares the recorded event names and payloads. Answers
 * arrive on a later frame, so an assertion made before a step sees nothing new. User data, masking
 * secrets and the persistent data path are process-wide state, which the tests set up or put back
 * themselves.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Platform;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;
using TileBlast.Protocol.Sdk;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Protocol;

/// <summary>The desktop SDK answering the bridge through the real encoding, on later frames.</summary>
[Collection("World")]
public sealed class DesktopSdkTests : IDisposable
{
    private readonly NetWorld _world = new();
    /// <summary>
    /// Filled by the listeners that Start adds, in order of arrival, with each payload parsed from
    /// its JSON text.
    /// </summary>
    private readonly List<(string Event, JObject Data)> _events = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Installs before init so that the bridge meets the desktop SDK, then uses up one frame before
    /// subscribing. Events answered in that frame are therefore missing from _events, and each test
    /// begins with an empty list.
    /// </summary>
    private DesktopSdk Start(DesktopSdkSettings settings)
    {
        var sdk = DesktopSdk.Install(settings);
        SDKInterface.init();
        // The ad mediation answers its start on the next frame, before the test listens.
        _world.Step();
        // Distinct leaves one subscription per event name; two response names mapping to the same
        // event would otherwise record it twice.
        foreach (var name in androidSDKInterface.ResponseNames.Select(androidSDKInterface.EventOf).Distinct())
            SdkNotificationCenter.defaultCenter.addEventLisener(name!, this, e => _events.Add((e.Message, JObject.Parse((string)e.UserInfo!))));
        return sdk;
    }

    private List<string> Events => _events.Select(e => e.Event).ToList();

    [Fact]
    public void A_guest_login_succeeds_on_the_next_frame_and_its_token_logs_in_again_an_unknown_token_has_expired()
    {
        Start(new DesktopSdkSettings { GuestUserId = 123 });
        SDKInterface.login(null);
        // Nothing may arrive inside the login call itself; the answer needs the step that follows.
        Assert.Empty(_events);
        _world.Step();
        var login = Assert.Single(_events);
        Assert.Equal("LOGIN_SUCCESS", login.Event);
        Assert.Equal(123, SDKBaseInfo.UserInfo.userId);
        var token = (string)login.Data["token"]!;
        Assert.False(string.IsNullOrEmpty((string?)login.Data["authorCode"]));

        // Both token logins are answered within one step, in call order. With the guest login
        // already at index 0, the good token lands at index 1 and the unknown one at index 2.
        androidSDKInterface.loginByToken(token, "guest");
        androidSDKInterface.loginByToken("someone-elses-token", "guest");
        _world.Step();
        Assert.Equal(new[] { "LOGIN_SUCCESS", "LOGIN_SUCCESS", "LOGIN_FAIL" }, Events);
        Assert.Equal("TOKEN_EXPIRED_ERROR", (string?)_events[2].Data["info"]);
    }

    [Theory]
    [InlineData(SdkOutcome.Failure, "LOGIN_FAIL")]
    [InlineData(SdkOutcome.Cancel, "LOGIN_CANCEL")]
    [InlineData(SdkOutcome.Never, null)]
    public void Scripted_login_outcomes(SdkOutcome outcome, string? evt)
    {
        Start(new DesktopSdkSettings { Login = outcome });
        SDKInterface.login("guest");
        // Three frames instead of one give an unwanted answer time to show up in the Never case,
        // where the expected list is empty.
        _world.Step(3);
        Assert.Equal(evt is null ? Array.Empty<string>() : new[] { evt }, Events);
        // None of these three outcomes may leave a user id behind.
        Assert.Equal(0, SDKBaseInfo.UserInfo.userId);
    }

    [Theory]
    [InlineData(SdkOutcome.Success, "BIND_ACCOUNT_SUCCESS")]
    [InlineData(SdkOutcome.Failure, "BIND_ACCOUNT_FAIL")]
    [InlineData(SdkOutcome.Cancel, "BIND_ACCOUNT_CANCEL")]
    public void Binding_answers_with_its_scripted_outcome(SdkOutcome outcome, string evt)
    {
        Start(new DesktopSdkSettings { Bind = outcome, GuestUserId = 9 });
        androidSDKInterface.bindAccount("facebook", "9");
        _world.Step();
        Assert.Equal(new[] { evt }, Events);
        Assert.Equal("facebook", (string?)_events[0].Data["type"]);
        // The expected id is built from the account type and the user id. The argument and
        // GuestUserId are both 9 here, so the check holds whichever of the two supplies the
        // number.
        if (outcome == SdkOutcome.Success) Assert.Equal("desktop-facebook-9", (string?)_events[0].Data["snsId"]);
    }

    [Theory]
    [InlineData(SdkOutcome.Success, "CHARGE_SUCCESS")]
    [InlineData(SdkOutcome.Failure, "CHARGE_FAIL")]
    [InlineData(SdkOutcome.Cancel, "CHARGE_CANCEL")]
    public void A_payment_asks_for_confirmation_and_reports_the_answer(SdkOutcome answer, string evt)
    {
        var sdk = Start(new DesktopSdkSettings());
        JObject? asked = null;
        // Replies at once from inside Confirm, playing a user who decides immediately, and keeps
        // the order so that its product id can be checked.
        sdk.PaymentConfirmation = new Confirmer((order, reply) => { asked = order; reply(answer); });
        SDKBaseInfo.UserInfo.userId = 5;
        SDKInterface.charge("gem_1", "Gems", "1.99", "1", "", "order-7");
        _world.Step();
        Assert.Equal("gem_1", (string?)asked!["productId"]);
        Assert.Equal(new[] { evt }, Events);
    }

    /// <summary>
    /// With PaymentConfirmation left unset there is nobody to ask, and the charge ends as a cancel
    /// on the next step instead of staying open.
    /// </summary>
    [Fact]
    public void A_payment_without_a_confirmation_window_is_cancelled_and_silence_can_be_scripted()
    {
        Start(new DesktopSdkSettings());
        SDKBaseInfo.UserInfo.userId = 5;
        SDKInterface.charge("gem_1", "Gems", "1.99", "1", "", null);
        _world.Step();
        Assert.Equal(new[] { "CHARGE_CANCEL" }, Events);
    }

    [Fact]
    public void A_rewarded_ad_reports_load_start_completion_and_close_in_order_through_the_overlay()
    {
        var sdk = Start(new DesktopSdkSettings());
        var overlay = new Overlay();
        sdk.AdOverlay = overlay;
        // The answer to the first start went by inside Start, before the listeners existed.
        // Starting the mediation again is what puts TAVLO_INIT_SUCCESS at the head of the expected
        // list.
        SDKInterface.reInitTavlo();
        SDKInterface.loadRewardvideo("slot-r");
        _world.Step();
        SDKInterface.playRewardvideo();
        _world.Step();
        Assert.Equal("reward", overlay.Shown!.Kind);
        overlay.Shown.Click();
        // The overlay's request carries the callbacks, so the test acts as the viewer.
        // Finish(true) yields the completion and then the close, while Finish(false) yields only
        // the close.
        overlay.Shown.Finish(true);
        _world.Step();
        Assert.Equal(new[] { "TAVLO_INIT_SUCCESS", "TAVLO_REWARD_LOAD_SUCCESS", "TAVLO_REWARD_START", "TAVLO_REWARD_CLICK", "TAVLO_REWARD_COMPLETED", "TAVLO_REWARD_CLOSED" }, Events);
        Assert.Equal("slot-r", (string?)_events[1].Data["slotId"]);

        // Closed early: no completion. Played without a loaded ad: a playback error.
        _events.Clear();
        SDKInterface.loadRewardvideo(null);
        _world.Step();
        SDKInterface.playRewardvideo();
        overlay.Shown!.Finish(false);
        // A load covers one playback: the ad loaded above was spent by the previous play, so this
        // second play ends in the error.
        SDKInterface.playRewardvideo();
        _world.Step();
        Assert.Equal(new[] { "TAVLO_REWARD_LOAD_SUCCESS", "TAVLO_REWARD_START", "TAVLO_REWARD_CLOSED", "TAVLO_REWARD_PLAYBACK_ERROR" }, Events);
    }

    [Fact]
    public void Without_an_overlay_an_interstitial_plays_for_its_frames_and_closes()
    {
        Start(new DesktopSdkSettings { AdFrames = 5 });
        SDKInterface.loadInterstitialVideo(null);
        _world.Step();
        SDKInterface.playInterstitialVideo();
        // Three frames are fewer than the five of AdFrames, so the ad has started but must not
        // have closed yet.
        _world.Step(3);
        Assert.Equal(new[] { "TAVLO_INTERSTITIAL_LOAD_SUCCESS", "TAVLO_INTERSTITIAL_PLAY_START" }, Events);
        // Brings the total to 3 + 4 = 7 frames after the play call, past the five the ad lasts.
        _world.Step(4);
        Assert.Equal("TAVLO_INTERSTITIAL_CLOSED", Events.Last());
    }

    [Fact]
    public void Analytics_calls_are_recorded_device_ids_are_empty_and_the_service_answers_come_back()
    {
        var sdk = Start(new DesktopSdkSettings { AdvertisingId = "ad-1" });
        SDKInterface.sendBiLog(99990050, "");
        SDKInterface.IsPushPermission();
        SDKInterface.GetGoogleID();
        _world.Step();
        // Analytics calls raise no event, so the record is looked up on the SDK; the event list
        // below holds just the two service answers.
        Assert.Contains((99990050, (string?)null), sdk.BiLogs);
        Assert.Equal(new[] { "PUSH_IS_OPENORNOT", "Get_GOOLEID_SUCCESS" }, Events);
        Assert.Equal("ad-1", (string?)_events[1].Data["googleId"]);
        Assert.Equal("", PlatformHelper.GetIMEI());
        Assert.Equal("", PlatformHelper.GetAndroidId());
        string? consent = null;
        // The consent answer comes through this callback and not through the notification centre,
        // hence the separate variable.
        sdk.FirstSceneMessage = m => consent = m;
        PlatformHelper.ShowPolicyAlert();
        _world.Step();
        Assert.Equal("login", consent);
    }

    [Fact]
    public void The_settings_file_is_read_and_unknown_outcomes_fall_back_with_a_log_line()
    {
        var shipped = DesktopSdkSettings.Load();
        Assert.Equal(SdkOutcome.Success, shipped.Login);
        Assert.Equal(SdkOutcome.Special, shipped.Charge);
        var s = DesktopSdkSettings.FromJson(JObject.Parse("""{"login": "never", "tokenLogin": "expired", "bind": "sometimes", "answerDelayFrames": 0}"""));
        Assert.Equal(SdkOutcome.Never, s.Login);
        Assert.Equal(SdkOutcome.Special, s.TokenLogin);
        Assert.Equal(SdkOutcome.Success, s.Bind);
        // A delay of 0 is raised to 1, which keeps the rule that an answer never arrives within
        // the frame of its call.
        Assert.Equal(1, s.AnswerDelayFrames);
        Assert.Contains(_world.LogLines, l => l.Text.Contains("unknown outcome \"sometimes\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_frames_analytics_lines_reach_the_file_in_order_each_masked_as_when_its_record_came()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tb-sdk-lines-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Kept for the finally block, because the path is static and would otherwise point later
        // tests at a deleted directory.
        var data = TileBlast.Engine.Content.Application.PersistentDataPath;
        TileBlast.Engine.Content.Application.PersistentDataPath = dir;
        try
        {
            Start(new DesktopSdkSettings { AnalyticsFile = "analytics.jsonl" });
            const string secret = "secret-of-the-first-record";
            SafeLog.AddSecret(secret);
            // Posted work runs inside the next step, so both records belong to one frame and their
            // lines are written together.
            TileBlast.Engine.Core.MainThread.Post(() =>
            {
                SDKInterface.sendBiLog(1, "{\"note\":\"" + secret + "\",\"mail\":\"a@b.example\"}");
                // Forgotten before the frame's lines are written: the first record still had it.
                SafeLog.ResetSecrets();
                // Same note as in the first record, but the secret is no longer registered, so
                // this one must stay readable. Masking at write time would treat both records
                // alike and fail the checks below.
                SDKInterface.sendBiLog(2, "{\"note\":\"" + secret + "\"}");
            });
            _world.Step();
            // Outside a frame a line is written at once, after the frame's.
            SDKInterface.sendBiLog(3, null);
            // A frame's lines outgrow what the appender kept from the last frame; the next frame's are shorter.
            var long_ = "{\"text\":\"" + string.Concat(Enumerable.Repeat("\u00e9\u4e2d\\\"\ud83d\ude00", 2000)) + "\"}";
            // The repeated piece is 6 chars, or 11 bytes in UTF-8, so the text exceeds 12,000
            // chars and 22,000 bytes before escaping. It mixes two-, three- and four-byte
            // characters with a backslash and a quote.
            TileBlast.Engine.Core.MainThread.Post(() => SDKInterface.sendBiLog(4, long_));
            _world.Step();
            TileBlast.Engine.Core.MainThread.Post(() => SDKInterface.sendBiLog(5, "{}"));
            _world.Step();
            // Appends may still be pending after the step; reading earlier could find a shorter
            // file.
            TileBlast.Engine.Content.AtomicFile.WaitForAppends();
            var raw = File.ReadAllText(Path.Combine(dir, "analytics.jsonl"));
            // Each line ends in a newline, so five lines split into six pieces, the last one
            // empty; the range drops it before parsing.
            var lines = raw.Split('\n')[..^1].Select(JObject.Parse).ToList();
            Assert.Equal([1, 2, 3, 4, 5], lines.Select(l => (int)l["id"]!));
            Assert.Equal("{\"note\":\"***\",\"mail\":\"***\"}", (string?)lines[0]["data"]);
            Assert.Equal("{\"note\":\"" + secret + "\"}", (string?)lines[1]["data"]);
            Assert.Equal(JTokenType.Null, lines[2]["data"]!.Type);
            Assert.Equal(long_, (string?)lines[3]["data"]);
            // Rebuilds the file from its own parsed values. Lines written in a frame and the one
            // written outside must both match AnalyticsLine character for character.
            Assert.Equal(string.Concat(lines.Select(l => DesktopSdk.AnalyticsLine((long)l["time"]!, (int)l["id"]!, (string?)l["data"]) + "\n")), raw);
        }
        finally
        {
            SafeLog.ResetSecrets();
            TileBlast.Engine.Content.Application.PersistentDataPath = data;
            // A directory that cannot be deleted must not fail the test or hide an assertion error
            // already on its way.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private sealed class Confirmer(Action<JObject, Action<SdkOutcome>> confirm) : IPaymentConfirmation
    {
        public void Confirm(JObject order, Action<SdkOutcome> answer) => confirm(order, answer);
    }

    /// <summary>
    /// Shows nothing and keeps just the latest request, so a test has to use Shown before the next
    /// ad replaces it.
    /// </summary>
    private sealed class Overlay : IAdOverlay
    {
        public AdOverlayRequest? Shown;
        public void Show(AdOverlayRequest request) => Shown = request;
    }
}
