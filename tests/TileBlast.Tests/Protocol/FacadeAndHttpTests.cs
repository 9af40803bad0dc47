/*
 * Checks the layer between game code and the outside: facades over one event bus, window calls
 * handed to an installed factory, web requests, the gate address and log masking. The bus and
 * window tests call and assert directly, without stepping frames. The web request test starts
 * requests against a loopback server and steps the world until they are done. AppFacade.Windows,
 * SDKBaseInfo and the event bus are static, so what one test sets there is not bound to its
 * instance.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Net;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Protocol;

[Collection("World")]
public sealed class FacadeAndHttpTests : IDisposable
{
    private readonly NetWorld _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Serves both as the type argument of the window calls and as the real component that the
    /// factory hands back.
    /// </summary>
    private sealed class Window : Component;

    [Fact]
    public void The_facades_share_one_bus_the_type_argument_is_ignored_and_a_failed_window_is_none()
    {
        var heard = new List<object?>();
        GameFacade.Instance.RegisterListener("NOTICE_X", p => heard.Add(p), this);
        HallFacade.Instance.SendNotification("NOTICE_X", 1);
        ShellFacade.Instance.SendNotification("NOTICE_X", 2, "some type");
        EventManager.Instance.DispatchNotice("NOTICE_X", 3);
        // Removes by name, without an owner. The 4 sent next must stay unheard, so the list ends
        // at 3.
        HallFacade.Instance.RemoveListener("NOTICE_X");
        HallFacade.Instance.SendNotification("NOTICE_X", 4);
        Assert.Equal(new object?[] { 1, 2, 3 }, heard);
        Assert.Same(HallFacade.Instance, HallFacade.Instance);

        // This test installs no window factory, and both calls are expected to give null instead
        // of throwing.
        Assert.Null(HallFacade.Instance.PopupWindow<Window>());
        Assert.Null(GameFacade.Instance.PreLoadWindw<Window>());
    }

    [Fact]
    public void Window_calls_forward_to_the_window_factory_once_it_is_installed()
    {
        var calls = new List<string>();
        AppFacade.Windows = new Factory(calls);
        var go = new GameObject("w");
        Factory.Made = go.AddComponent<Window>();
        // The same instance must come back, and the loose arguments must reach the factory as one
        // array: 1 and "a" are logged as "1,a".
        Assert.Same(Factory.Made, HallFacade.Instance.PopupWindow<Window>(1, "a"));
        ShellFacade.Instance.RunToEmptyScene();
        Assert.Equal(new[] { "popup Window 1,a", "empty" }, calls);
    }

    /// <summary>
    /// Logs popups and scene changes as text, so one list shows both the arguments and the order.
    /// PreLoadWindow returns Made without logging.
    /// </summary>
    private sealed class Factory(List<string> calls) : IFacadeWindows
    {
        public static Component? Made;
        public Component? PopupWindow(Type winClass, object?[] param) { calls.Add($"popup {winClass.Name} {string.Join(",", param)}"); return Made; }
        public Component? PreLoadWindow(Type winClass) => Made;
        public void RunToEmptyScene(Action? loadFinish) => calls.Add("empty");
        public void RunScene(Type sceneClass, object? param, Action<Component?>? loadFinish) => calls.Add("scene");
    }

    [Fact]
    public void Http_requests_tell_success_from_an_error_status_and_from_a_connection_error_with_time_outs()
    {
        using var server = LoopbackServer.Start();
        var asked = 0;
        // The first request gets 200 with the user id echoed, and later ones get 500. The test
        // waits for the first to finish before sending another, which fixes who gets which answer.
        server.Gate = user => ++asked == 1 ? (200, "{\"host\":\"ws://127.0.0.1:9/ws\",\"user\":\"" + user + "\"}") : (500, "oops");
        var ok = WebRequest.Get(server.HttpBase + "/game_info?user_id=42", TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(10));
        Assert.True(_world.StepUntil(() => ok.IsDone));
        Assert.Equal(WebRequestResult.Success, ok.Result);
        Assert.Equal("42", (string?)JObject.Parse(ok.Text)["user"]);

        var failed = WebRequest.Get(server.HttpBase + "/game_info?user_id=42");
        var refused = WebRequest.Get("http://127.0.0.1:1/game_info");
        // A scheme that is not web ends as a connection error on the request, not as an exception
        // in the caller.
        var notWeb = WebRequest.Get("file:///etc/hostname");
        Assert.True(_world.StepUntil(() => failed.IsDone && refused.IsDone && notWeb.IsDone));
        Assert.Equal((WebRequestResult.ProtocolError, 500L), (failed.Result, failed.ResponseCode));
        Assert.Equal(WebRequestResult.ConnectionError, refused.Result);
        Assert.Equal(WebRequestResult.ConnectionError, notWeb.Result);

        // A listener that never answers: the overall time-out ends the request.
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free one. The system completes the TCP handshake for a
        // listening socket even though nothing accepts it, so connecting succeeds and only the
        // answer is missing.
        silent.Start();
        try
        {
            // With 5 seconds to connect and 300 milliseconds overall, the overall limit is the one
            // that runs out.
            var slow = WebRequest.Get($"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/", TimeSpan.FromSeconds(5), TimeSpan.FromMilliseconds(300));
            Assert.True(_world.StepUntil(() => slow.IsDone));
            Assert.Equal((WebRequestResult.ConnectionError, "request time-out"), (slow.Result, slow.Error));
        }
        finally { silent.Stop(); }
    }

    [Fact]
    public void The_gate_address_comes_from_the_settings_and_can_be_switched()
    {
        // Read for its side effect alone, so that the settings object exists before the static
        // members are used.
        _ = SDKBaseInfo.Instance;
        Assert.Equal("", SDKBaseInfo.GetServer()); // no game server configured: the game plays offline
        SDKBaseInfo.SetServer("http://127.0.0.1:8080/game_info");
        Assert.Equal("http://127.0.0.1:8080/game_info", SDKBaseInfo.SystemInfo.hello);
        Assert.Equal(20436, SDKBaseInfo.SystemInfo.appId);
        Assert.Equal(0, SDKBaseInfo.UserInfo.userId);
    }

    /// <summary>
    /// Each row pairs a log line with the values that must vanish from it, joined by "|". The rows
    /// cover JSON, a query string and URL-encoded JSON, since a secret can be logged in any of
    /// these forms.
    /// </summary>
    public static TheoryData<string, string> Secrets => new()
    {
        { """OnLogin SDK Fail : ===> {"info":"x","token":"tok-9f8e7d","authorCode":"ac-1"}""", "tok-9f8e7d|ac-1" },
        { """{"session_id": "s-12345", "snsId":"fb-777", "old_session_id":"s-0001"}""", "s-12345|fb-777|s-0001" },
        { "gate?user_id=5&token=abc123def&x=1", "abc123def" },
        { "%22token%22%3A%22tok-url-99%22%2C%22a%22%3A1", "tok-url-99" },
        { """{"idNumber":"110101199003074512","nameStr":"Li Lei"}""", "110101199003074512|Li Lei" },
    };

    [Theory]
    [MemberData(nameof(Secrets))]
    public void The_logger_masks_tokens_author_codes_session_and_account_ids_and_identity_data(string line, string secrets)
    {
        // Logged as an error on purpose: the level must come out lowered to a warning.
        SafeLog.Payload(LogLevel.Error, "ctx", line);
        var logged = Assert.Single(_world.LogLines);
        Assert.Equal(LogLevel.Warning, logged.Level); // payloads never reach the error level
        foreach (var secret in secrets.Split('|')) Assert.DoesNotContain(secret, logged.Text);
        // Requires the mask itself, since dropping the whole text would also pass the checks for
        // missing secrets.
        Assert.Contains(SafeLog.Mask, logged.Text);
    }
}
