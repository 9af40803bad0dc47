/*
 * Exercises the bridge between game code and the native SDK in both directions, with the desktop
 * SDK as the native side. Outgoing calls are recorded in _sdk.Calls and compared as text. Incoming
 * answers are encoded, sent through a native channel and handled when the world steps; the bridge
 * then looks up the answer's name and raises an event on SdkNotificationCenter, which Hear
 * collects in _events. Installing a native side ends the previous one's channel, so the order of
 * installs matters. The event bus is also tested alone, on an instance of its own.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Platform;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;
using TileBlast.Protocol.Sdk;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Protocol;

/// <summary>The bridge's commands and direct calls, the answer decoding and the SDK event bus, over the desktop SDK.</summary>
[Collection("World")]
public sealed class SdkBridgeTests : IDisposable
{
    private readonly NetWorld _world = new();
    private readonly DesktopSdk _sdk;
    /// <summary>
    /// Filled by the handlers that Hear adds, in the order raised. A test must call Hear before
    /// Answer, or the event passes unrecorded.
    /// </summary>
    private readonly List<SdkNotification> _events = new();

    public SdkBridgeTests()
    {
        // The SDK has to be installed before init, so that the bridge starts against this desktop
        // side and its recorder.
        _sdk = DesktopSdk.Install(new DesktopSdkSettings { GuestUserId = 4321, Login = SdkOutcome.Never });
        SDKInterface.init();
        // The ad mediation answers its start on the next frame, before a test listens.
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The test instance is the target of each registration. A name passed twice would be recorded
    /// twice, as the bus keeps duplicates.
    /// </summary>
    private void Hear(params string[] names)
    {
        foreach (var n in names) SdkNotificationCenter.defaultCenter.addEventLisener(n, this, e => _events.Add(e));
    }

    /// <summary>Sends an answer exactly as the native side encodes it, and steps until it has been handled.</summary>
    private void Answer(string json)
    {
        _sdk.Answer(JObject.Parse(json));
        _world.Step(2);
    }

    /// <summary>
    /// Calls are recorded in one list, so comparing it whole checks the order between an analytics
    /// record and its command as well as the texts. Calls that must send nothing are mixed in, and
    /// any trace of them would break the comparison.
    /// </summary>
    [Fact]
    public void Commands_have_their_exact_texts_and_their_analytics_records_go_first()
    {
        SDKInterface.login("");
        androidSDKInterface.loginByToken("secret-token-1", "");
        // An empty first argument stops the bind before anything is recorded; it leaves just the
        // log line checked at the end.
        androidSDKInterface.bindAccount("", "5");
        // No user id is set yet, so this charge is refused. The identical call after the id
        // becomes 77 goes through, which shows that the login state alone decides.
        SDKInterface.charge("p1", "Coins", "0.99", "3", "", null);
        SDKBaseInfo.UserInfo.userId = 77;
        SDKInterface.charge("p1", "Coins", "0.99", "3", "", null);
        SDKInterface.GetPayList();
        SDKInterface.SendOperatingLog("op1", "");
        SDKInterface.SendOperatingLog("op2", "{\"a\":1}");
        SDKInterface.loadBannerAd(2, "slot");
        SDKInterface.loadNativeFeedAd(1f, 2f, 300f, 100f, true, null);
        // This call and exitGame add no entry to the recorder: the expected list ends with the
        // native feed.
        SDKInterface.setAdsLog(true);
        SDKInterface.exitGame();

        // Each call is flattened to Method(args). A null argument is written as the word null so
        // that it can be told from an empty string.
        var calls = _sdk.Calls.Select(c => c.Method + "(" + string.Join(",", c.Args.Select(a => a?.ToString() ?? "null")) + ")").ToList();
        Assert.Equal(new[]
        {
            "sendBiLog(99990001,{\"cmd\":\"login\",\"loginType\":\"guest\"})",
            "callSDKFunction({\"cmd\":\"login\",\"loginType\":\"guest\"})",
            "sendBiLog(99990001,{\"cmd\":\"loginByToken\",\"loginType\":\"facebook\"})",
            "callSDKFunction({\"cmd\":\"loginByToken\",\"loginType\":\"facebook\",\"token\":\"secret-token-1\"})",
            "sendBiLog(99990009,{\"cmd\":\"charge\",\"payType\":\"googleiab\",\"productId\":\"p1\",\"productName\":\"Coins\",\"productCount\":\"3\",\"productPrice\":\"0.99\",\"userId\":\"77\",\"gameId\":\"20436\",\"extraData\":\"null\"})",
            "callSDKFunction({\"cmd\":\"charge\",\"payType\":\"googleiab\",\"productId\":\"p1\",\"productName\":\"Coins\",\"productCount\":\"3\",\"productPrice\":\"0.99\",\"userId\":\"77\",\"gameId\":\"20436\",\"extraData\":\"null\"})",
            "callSDKFunction({\"cmd\":\"getPayList\"})",
            "SendOperatingLog(op1)",
            "SendOperatingLog(op2,{\"a\":1})",
            "LoadBanner(2,slot)",
            "LoadNativeFeed(1,2,300,100,True,null)",
        }, calls);
        Assert.Contains(_world.LogLines, l => l.Text == "bindAccount Error : Please Check Params!");
        Assert.Contains(_world.LogLines, l => l.Text == "Charge Error : Please Check Login Status!");
        // The token travels in the command itself but is left out of the analytics record, and it
        // may not appear in any log line either.
        Assert.DoesNotContain(_world.LogLines, l => l.Text.Contains("secret-token-1", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases come from the bridge's own table, so an added answer is tested without a change
    /// here. The expected event comes from the same table, so the theory proves delivery and
    /// decoding; selected name pairs are pinned separately below.
    /// </summary>
    public static TheoryData<string, string> AllAnswers()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in androidSDKInterface.ResponseNames) data.Add(name, androidSDKInterface.EventOf(name)!);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllAnswers))]
    public void Every_answer_raises_its_event_with_the_decoded_text(string response, string evt)
    {
        Hear(evt);
        // Space, plus and percent are characters that URL-style decoding would alter, so they show
        // that the text arrives unchanged. userId is there because login_success raises no event
        // without one.
        var json = $"{{\"responseCmd\":\"{response}\",\"userId\":\"9\",\"result\":{{\"x\":\"a b+c%\"}}}}";
        Answer(json);
        var e = Assert.Single(_events);
        Assert.Equal(evt, e.Message);
        // Events raised by the bridge carry no source, and the payload is the answer's compact
        // JSON text, not a parsed object.
        Assert.Null(e.Source);
        Assert.Equal(JObject.Parse(json).ToString(Newtonsoft.Json.Formatting.None), e.UserInfo);
    }

    [Fact]
    public void The_table_has_43_answers_for_42_events_and_the_odd_names_map_as_listed()
    {
        // 43 names for 42 events means that two names share an event: login_failed leads to
        // LOGIN_FAIL, as login_fail does. Adding an answer to the table means raising these
        // counts.
        Assert.Equal(43, androidSDKInterface.ResponseNames.Count);
        Assert.Equal(42, androidSDKInterface.ResponseNames.Select(n => androidSDKInterface.EventOf(n)).Distinct().Count());
        // The desktop SDK hands back the account's anti-addiction record as its change event.
        Assert.Equal("ANTIADDICTION_USERINFO_CHANGE", androidSDKInterface.EventOf("antiAddiction_userInfo_change"));
        Assert.Equal("TAVLO_INTERSTITIAL_PLAY_START", androidSDKInterface.EventOf("tavlo_interstitial_start"));
        Assert.Equal("TAVLO_NATIVEFEED_DISLIKE", androidSDKInterface.EventOf("tavlo_NativeFeed_close"));
        Assert.Equal("LOGIN_FAIL", androidSDKInterface.EventOf("login_failed"));
    }

    [Fact]
    public void Login_success_sets_the_user_id_and_records_first_cmd_is_used_when_responseCmd_is_empty()
    {
        Hear(SdkEventType.LOGIN_SUCCESS, SdkEventType.LOGIN_FAIL);
        // An empty responseCmd counts as absent, so the name is taken from cmd. The id is stored
        // as an int in userId, while sourceRet keeps the parsed JSON number, a long.
        Answer("""{"responseCmd": "", "cmd": "login_success", "userId": 555, "authorCode": "author-xyz", "token": "tok-abc-123"}""");
        Assert.Equal(555, SDKBaseInfo.UserInfo.userId);
        Assert.Equal(555L, SDKBaseInfo.UserInfo.sourceRet["userId"]);
        // A userId that is present but not numeric still counts as a login: the id falls back to
        // 0, replacing 555, and the event is raised.
        Answer("""{"cmd": "login_success", "userId": "not a number"}""");
        Assert.Equal(0, SDKBaseInfo.UserInfo.userId);
        Answer("""{"cmd": "login_success"}"""); // without userId: no event
        Answer("""{"responseCmd": "login_failed"}""");
        Assert.Equal(new[] { "LOGIN_SUCCESS", "LOGIN_SUCCESS", "LOGIN_FAIL" }, _events.Select(e => e.Message));
        // Four answers give three records, in step with the three events: the success without
        // userId leaves neither. Both lists would grow together if that answer were accepted.
        Assert.Equal(new[] { 99990002, 99990002, 99990003 }, _sdk.BiLogs.Select(b => b.Id));
        Assert.All(_sdk.BiLogs, b => Assert.Null(b.Json));
    }

    [Theory]
    [InlineData("TAVLO_REWARD_START")]           // case differs from the table's name
    [InlineData("Login_Success")]
    [InlineData("nothing_known")]
    public void Unknown_names_raise_nothing_and_are_logged(string name)
    {
        Hear(SdkEventType.LOGIN_SUCCESS, SdkEventType.TAVLO_REWARD_START);
        // userId is included so that Login_Success cannot be dropped merely for lacking one; the
        // name's case is then the reason it is refused.
        Answer($"{{\"responseCmd\":\"{name}\",\"userId\":1}}");
        Assert.Empty(_events);
        Assert.Contains(_world.LogLines, l => l.Text == "onSDKFunctionResponseBack : " + name);
    }

    [Fact]
    public void Undecodable_answers_raise_nothing_and_the_format_failure_is_logged()
    {
        Hear(SdkEventType.LOGIN_SUCCESS);
        // Capturing the channel replaces the desktop SDK, whose encoder would turn these payloads
        // into well-formed answers. Raw text can then be sent as it stands.
        var channel = CaptureChannel();
        // The payloads fail at successive stages: not base64, not JSON, JSON that is an array, an
        // object with neither responseCmd nor cmd, and null. All are sent before the step, so a
        // failure in one may not stop the handling of the rest with an exception.
        channel.Send(androidSDKInterface.ObjectName, androidSDKInterface.CallbackMethod, "%%% not base64 %%%");
        channel.Send(androidSDKInterface.ObjectName, androidSDKInterface.CallbackMethod, Utils.base64Encode(null, "not json"));
        channel.Send(androidSDKInterface.ObjectName, androidSDKInterface.CallbackMethod, Utils.base64Encode(null, Utils.utf8Encode("[1,2]")));
        channel.Send(androidSDKInterface.ObjectName, androidSDKInterface.CallbackMethod, Utils.base64Encode(null, Utils.utf8Encode("{\"other\":1}")));
        channel.Send(androidSDKInterface.ObjectName, androidSDKInterface.CallbackMethod, null);
        _world.Step(2);
        Assert.Empty(_events);
        Assert.Contains(_world.LogLines, l => l.Text == "err: malformed message");
    }

    [Fact]
    public void Only_the_installed_native_side_can_deliver_answers()
    {
        Hear(SdkEventType.CHARGE_SUCCESS);
        // Encoded just as a genuine answer is, so a refusal below can rest on the route alone, not
        // on the content.
        var forged = DesktopSdk.Encode(JObject.Parse("""{"responseCmd": "charge_success"}"""));
        GameObject.Find(androidSDKInterface.ObjectName)!.SendMessage(androidSDKInterface.CallbackMethod, forged);
        androidSDKInterface.Instance.onSDKFunctionResponseBack(forged);
        // The order matters: the channel is taken while its probe is installed, and the next
        // install ends it. Sending on it afterwards is ignored without a refusal line, which is
        // why the log count stays at 2 for the two direct calls.
        var revoked = CaptureChannel();
        DesktopSdk.Install(new DesktopSdkSettings()); // a new native side: the old channel is dead
        revoked.Send(androidSDKInterface.ObjectName, androidSDKInterface.CallbackMethod, forged);
        _world.Step(2);
        Assert.Empty(_events);
        Assert.Equal(2, _world.LogLines.Count(l => l.Text.StartsWith("onSDKFunctionResponseBack refused", StringComparison.Ordinal)));
        // The same answer from the current native side does raise the event, which shows that the
        // empty list above was not caused by a wrong name or a missing listener.
        DesktopSdk.Current!.Answer(JObject.Parse("""{"responseCmd": "charge_success"}"""));
        _world.Step(2);
        Assert.Single(_events);
    }

    [Fact]
    public void A_failure_answer_with_identity_data_is_logged_without_it()
    {
        Hear(SdkEventType.SURVEY_BEAN_FAIL, SdkEventType.LOGIN_FAIL);
        SDKInterface.SurveyBean("110101199003074512", "Zhang Wei");
        // The number appears twice: under a member name and inside the free text of info, where no
        // name marks it. Both must be gone from the log, although the error line itself is still
        // written.
        Answer("""{"responseCmd": "surveyBean_fail", "info": "bad id 110101199003074512", "idNumber": "110101199003074512", "nameStr": "Zhang Wei"}""");
        Answer("""{"responseCmd": "login_fail", "info": "denied", "token": "leaked-token-777"}""");
        Assert.Equal(2, _events.Count);
        Assert.Contains(_world.LogLines, l => l.Level == LogLevel.Error && l.Text.StartsWith("surveyBean_fail info:", StringComparison.Ordinal));
        Assert.DoesNotContain(_world.LogLines, l => l.Text.Contains("110101199003074512", StringComparison.Ordinal)
            || l.Text.Contains("Zhang Wei", StringComparison.Ordinal) || l.Text.Contains("leaked-token-777", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the channel that NativeBridge hands to a newly installed runtime. It relies on
    /// Install calling Attach before it returns, otherwise Channel would still be null here. The
    /// probe stays installed, so desktop answers need a new DesktopSdk.Install.
    /// </summary>
    private NativeMessageChannel CaptureChannel()
    {
        var probe = new ChannelProbe();
        NativeBridge.Install(probe);
        return probe.Channel!;
    }

    /// <summary>
    /// A native side with no classes: lookups and constructions return null, and its one effect is
    /// to keep the channel it is given.
    /// </summary>
    private sealed class ChannelProbe : INativeRuntime
    {
        public NativeMessageChannel? Channel;
        public INativeObject? FindClass(string className) => null;
        public INativeObject? Construct(string className, params object?[] args) => null;
        public void Attach(NativeMessageChannel channel) => Channel = channel;
    }
}

/// <summary>The SDK event bus on its own.</summary>
public sealed class SdkNotificationCenterTests
{
    /// <summary>
    /// A private bus per test keeps these handlers away from defaultCenter, which the bridge tests
    /// use, so this class needs neither a NetWorld nor their collection.
    /// </summary>
    private readonly SdkNotificationCenter _bus = new();
    private readonly List<string> _calls = new();

    [Fact]
    public void Handlers_run_per_target_in_order_duplicates_twice_and_removal_by_target_removes_all()
    {
        object a = new(), b = new();
        SdkNotificationCenter.SdkNotificationDelegate h = n => _calls.Add("h:" + n.UserInfo);
        _bus.addEventLisener("E", a, h);
        _bus.addEventLisener("E", b, n => _calls.Add("b"));
        _bus.addEventLisener("E", a, h);
        _bus.dispatchEventLisener("E", null, 1);
        // Handlers are grouped by target, so both of a's run before b's although b was added
        // between them.
        Assert.Equal(new[] { "h:1", "h:1", "b" }, _calls);
        // Removing by handler takes away one of the two equal registrations. The next dispatch
        // therefore adds h:2 and b, bringing the list to the five entries checked at the end.
        Assert.True(_bus.removeEventLisener("E", a, h));
        _bus.dispatchEventLisener("E", null, 2);
        Assert.Equal("h:2", _calls[3]);
        Assert.True(_bus.removeEventLisener("E", a));
        // The result tells whether anything was removed, so repeating the call gives False.
        // Removing the whole event still gives True, because b's handler is left.
        Assert.False(_bus.removeEventLisener("E", a));
        Assert.True(_bus.removeEventLisener("E"));
        _bus.dispatchEventLisener("E", null, 3); // no listeners: nothing happens
        Assert.Equal(5, _calls.Count);
    }

    [Fact]
    public void A_dispatch_runs_over_a_copy_and_an_exception_stops_it()
    {
        object a = new(), b = new(), c = new();
        _bus.addEventLisener("E", a, _ =>
        {
            _calls.Add("a");
            // Registers a handler for the event that is being dispatched; the running pass works
            // on its copy, so this addition may not disturb it.
            _bus.addEventLisener("E", c, _ => _calls.Add("c"));
            _bus.dispatchEventLisener("F", null, null); // re-entrant
        });
        // Runs after a's handler. Its exception reaches the caller of dispatchEventLisener
        // unchanged and ends the pass, while what a had already done stays: the trace holds a and
        // the nested f.
        _bus.addEventLisener("E", b, _ => throw new InvalidOperationException("stop"));
        _bus.addEventLisener("F", a, _ => _calls.Add("f"));
        Assert.Throws<InvalidOperationException>(() => _bus.dispatchEventLisener("E", null, null));
        Assert.Equal(new[] { "a", "f" }, _calls);
        // A null target or event name is rejected with an exception, whereas a null source and
        // null payload are accepted, as the dispatches above show.
        Assert.Throws<ArgumentNullException>(() => _bus.addEventLisener("E", null!, _ => { }));
        Assert.Throws<ArgumentNullException>(() => _bus.dispatchEventLisener(null!, null, null));
    }
}
