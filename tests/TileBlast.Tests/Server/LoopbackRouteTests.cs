/*
 * Checks LoopbackServer's routing over real HTTP and WebSocket connections on the local machine.
 * The constructor gives the server one file, one redirect and a store rule, and the tests then
 * compare status codes, headers and bodies with what that setup implies. xUnit builds a new
 * instance for every test case, so each case gets its own server and client, and Dispose ends
 * both. Expected values in the rows therefore depend on the constructor's setup and must change
 * with it.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;

namespace TileBlast.Tests.Server;

/// <summary>
/// The loopback server's own routing: which path and method reach which handler, what the rest answers, and where a
/// WebSocket upgrade is taken.
/// </summary>
public sealed class LoopbackRouteTests : IDisposable
{
    private readonly LoopbackServer _server = LoopbackServer.Start();
    /// <summary>
    /// Redirects are not followed, so the 302 itself reaches the assertion; otherwise the client
    /// would go on to port 1 on this machine.
    /// </summary>
    private readonly HttpClient _http = new(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(10) };

    public LoopbackRouteTests()
    {
        _server.Serve("a/b.bin", [1, 2, 3]);
        // The key has no prefix: "moved" is what a request for /files/moved looks up.
        _server.Redirects["moved"] = (302, "http://127.0.0.1:1/elsewhere");
        // The returned number becomes the HTTP status: 200 only for verb "paid" with order 7, else
        // 409.
        _server.Store = (verb, fields) => verb == "paid" && fields.GetValueOrDefault("order") == "7" ? 200 : 409;
    }

    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// A 405 row also names the method that Allow must list. POST /store/paid?order=7 expects 409
    /// because the query string doesn't supply the store's fields.
    /// </summary>
    [Theory]
    [InlineData("GET", "/game_info?user_id=5", 200, null)]
    [InlineData("GET", "/GAME_INFO/", 200, null)]
    [InlineData("POST", "/game_info", 405, "GET")]
    [InlineData("GET", "/game_info/x", 404, null)]
    [InlineData("GET", "/files/a/b.bin", 200, null)]
    [InlineData("GET", "/files/missing", 404, null)]
    [InlineData("GET", "/files/moved", 302, null)]
    [InlineData("GET", "/files", 400, null)]
    [InlineData("GET", "/files/", 400, null)]
    [InlineData("PUT", "/files/a/b.bin", 405, "GET")]
    [InlineData("POST", "/store/paid?order=7", 409, null)]
    [InlineData("GET", "/store/paid", 405, "POST")]
    [InlineData("POST", "/store", 404, null)]
    [InlineData("POST", "/store/a/b", 404, null)]
    [InlineData("GET", "/", 404, null)]
    [InlineData("GET", "/ws", 403, null)]
    [InlineData("GET", "/nothing", 404, null)]
    public async Task A_path_and_method_reach_their_route_or_are_refused(string method, string path, int status, string? allow)
    {
        using var response = await _http.SendAsync(new HttpRequestMessage(new HttpMethod(method), _server.HttpBase + path));
        Assert.Equal(status, (int)response.StatusCode);
        // No Allow header counts as null, matching the rows that expect none.
        Assert.Equal(allow, response.Content.Headers.Allow.Count == 0 ? null : string.Join(",", response.Content.Headers.Allow));
        // The status check keeps out the PUT row, which shares the path but gets 405 and no file.
        if (path.StartsWith("/files/a", StringComparison.Ordinal) && status == 200) Assert.Equal([1, 2, 3], await response.Content.ReadAsByteArrayAsync());
        if (status == 302) Assert.Equal("http://127.0.0.1:1/elsewhere", response.Headers.Location?.ToString());
        if (path.StartsWith("/game_info?", StringComparison.Ordinal)) Assert.Contains("5", _server.GateRequests);
    }

    /// <summary>
    /// Counterpart of the 409 row: the same order=7 sent in the body is seen by the store rule,
    /// giving 200.
    /// </summary>
    [Fact]
    public async Task A_store_report_reads_its_form_fields()
    {
        using var form = new FormUrlEncodedContent([new("order", "7")]);
        using var response = await _http.PostAsync(_server.HttpBase + "/store/paid", form);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>
    /// Without an upgrade these same paths answer 403 and 404 to a plain GET.
    /// </summary>
    [Theory]
    [InlineData("/ws")]
    [InlineData("/")]
    public async Task A_socket_opens_at_its_path_and_at_the_root_and_answers_a_request(string path)
    {
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{_server.Port}{path}"), CancellationToken.None);
        await socket.SendAsync(Encoding.UTF8.GetBytes("""{"cmd":"user","params":{"action":"info"}}"""), WebSocketMessageType.Text, true, CancellationToken.None);
        var buffer = new byte[4096];
        // Bounds the wait for the reply, so a silent server fails the test instead of hanging it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var r = await socket.ReceiveAsync(buffer, timeout.Token);
        // Only the received bytes are decoded, not the rest of the buffer. The comparison is on
        // exact text, so property order and spacing matter.
        Assert.Equal("""{"cmd":"user","result":{"code":0,"action":"info"}}""", Encoding.UTF8.GetString(buffer, 0, r.Count));
    }
}
