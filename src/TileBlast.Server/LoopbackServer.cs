using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.AspNetCore.WebSockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TileBlast.Server;

/// <summary>
/// A real game server for tests, on 127.0.0.1 and a free port: the gate's HTTP GET ("/game_info") and the WebSocket
/// ("/ws") that speaks the game's JSON frames. Each test scripts it: <see cref="On"/> answers a protocol key (module
/// + "_" + action; "bind_user" alone), <see cref="Gate"/> answers the gate, and the session handles push, drop and
/// raw frames. Without a script a request is answered {"cmd", "result": {"code": 0, "action"}} (unless
/// <see cref="Answer"/> is off); heartbeats are
/// recorded and not answered. Later features add their own handlers the same way (teams, chat, purchases).
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable, IDisposable
{
    public delegate Task<JObject?> Handler(JObject request, ServerSession session);

    private readonly KestrelServer _kestrel;
    private readonly CancellationTokenSource _stopping = new();
    private PosixSignalRegistration[]? _signals;
    private readonly ConcurrentDictionary<string, Handler> _handlers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<ServerSession> _sessions = new();
    private readonly SemaphoreSlim _sessionArrived = new(0);
    private int _disposed;

    private LoopbackServer(KestrelServer kestrel) => _kestrel = kestrel;

    public int Port { get; private set; }
    public string HttpBase => $"http://127.0.0.1:{Port}";
    public string SocketUrl => $"ws://127.0.0.1:{Port}/ws";

    /// <summary>Whether a request without a script gets the default success reply (off: only scripted keys answer).</summary>
    public volatile bool Answer = true;

    /// <summary>Refuse WebSocket upgrades (HTTP 403).</summary>
    public volatile bool RefuseSockets;

    /// <summary>Answers the gate: (query user_id) → (status, body). Default: 200 with {"host": SocketUrl}.</summary>
    public Func<string, (int Status, string Body)>? Gate { get; set; }

    /// <summary>The user ids the gate was asked for, in order.</summary>
    public ConcurrentQueue<string> GateRequests { get; } = new();

    /// <summary>Whether received frames are kept in <see cref="Received"/> (off for long runs).</summary>
    public volatile bool Record = true;

    /// <summary>Every frame received over every session, as text, in order of arrival.</summary>
    public ConcurrentQueue<string> Received { get; } = new();

    public IEnumerable<ServerSession> Sessions => _sessions;

    /// <summary>Files served under "/files/" + name: status and body. A missing name answers 404.</summary>
    public ConcurrentDictionary<string, (int Status, byte[] Body)> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>The file names requested under "/files/", in order.</summary>
    public ConcurrentQueue<string> FileRequests { get; } = new();

    /// <summary>The address of a served file.</summary>
    public string FileUrl(string name) => $"{HttpBase}/files/{name}";

    /// <summary>Serves a file (status 200 unless given).</summary>
    public void Serve(string name, byte[] body, int status = 200) => Files[name] = (status, body);

    /// <summary>Names under "/files/" answered with a redirect: status and the "Location" header.</summary>
    public ConcurrentDictionary<string, (int Status, string Location)> Redirects { get; } = new(StringComparer.Ordinal);

    /// <summary>The largest frame a session takes; a longer one ends that session (a client never sends one).</summary>
    public const int MaxFrameBytes = 1 << 20;

    /// <summary>The reply code of a request whose handler could not read it (a field of the wrong kind).</summary>
    public const int BadRequestCode = 400001;

    /// <summary>
    /// Asked before a request reaches its handler: a reply to send in its place (a refusal), or null to go on. The
    /// development server refuses here what a session not logged in may not ask.
    /// </summary>
    public Handler? Guard { get; set; }

    /// <summary>Answers a request no handler is scripted for (when set; else the default reply or nothing).</summary>
    public Handler? Fallback { get; set; }

    /// <summary>Puts every frame the server sends (replies and pushes) into its final shape; none: as the handlers made it.</summary>
    public Func<JObject, JObject>? Outgoing { get; set; }

    /// <summary>Told of every request handled, before its reply goes out: the request, the session, the reply.</summary>
    public event Action<JObject, ServerSession, JObject?>? Handled;

    /// <summary>Told of what went wrong in a session (a handler that failed, a frame too long).</summary>
    public event Action<string>? Trouble;

    /// <summary>Starts on 127.0.0.1 and the given port (0: a free one).</summary>
    public static Task<LoopbackServer> StartAsync(int port = 0) => StartAsync(o => o.Listen(IPAddress.Loopback, port), null, null);

    /// <summary>
    /// Starts on a socket already bound to a loopback port and listening: a client that connects before the server
    /// is up waits in the socket's queue instead of being refused. The socket must stay referenced while the server runs.
    /// </summary>
    /// <param name="listening">The listening socket.</param>
    /// <param name="prepare">Sets the handlers up before the first request is read.</param>
    public static Task<LoopbackServer> StartAsync(System.Net.Sockets.Socket listening, Action<LoopbackServer> prepare) =>
        StartAsync(o => o.ListenHandle((ulong)listening.SafeHandle.DangerousGetHandle()), ((IPEndPoint)listening.LocalEndPoint!).Port, prepare);

    private static async Task<LoopbackServer> StartAsync(Action<KestrelServerOptions> listen, int? port, Action<LoopbackServer>? prepare)
    {
        // Kestrel alone, without a generic host: no container, configuration, logging providers or routing tables
        // are built for five routes, and none of their assemblies is loaded.
        var options = new KestrelServerOptions();
        listen(options);
        var logs = NullLoggerFactory.Instance;
        var kestrel = new KestrelServer(Options.Create(options), new SocketTransportFactory(Options.Create(new SocketTransportOptions()), logs), logs);
        var server = new LoopbackServer(kestrel);
        var sockets = new WebSocketMiddleware(server.Route, Options.Create(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero }), logs);
        if (port is { } known) server.Port = known;
        prepare?.Invoke(server);
        try { await kestrel.StartAsync(new Application(sockets.Invoke), CancellationToken.None).ConfigureAwait(false); }
        catch
        {
            kestrel.Dispose();
            throw;
        }
        server.Port = port ?? new Uri(kestrel.Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;
        return server;
    }

    /// <summary>Each request as a plain context over the connection's features, through the WebSocket layer to the routes.</summary>
    private sealed class Application(RequestDelegate pipeline) : IHttpApplication<HttpContext>
    {
        public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);

        public Task ProcessRequestAsync(HttpContext context) => pipeline(context);

        public void DisposeContext(HttpContext context, Exception? exception) { }
    }

    /// <summary>
    /// The routes: a WebSocket upgrade at the root, anything under "/ws" to the socket, GET "/game_info", GET
    /// "/files/{name...}", POST "/store/{verb}". Paths match without regard to case and with or without a trailing
    /// slash; a known route asked with another method answers 405 with "Allow", an unknown path 404.
    /// </summary>
    private Task Route(HttpContext context)
    {
        var path = context.Request.Path;
        // A gate answer with "ip" and "port" names the socket at the server's root.
        if (path == "/" && context.WebSockets.IsWebSocketRequest) return HandleSocket(context);
        if (path.StartsWithSegments("/ws")) return HandleSocket(context);
        var value = path.Value ?? "";
        if (SameRoute(value, "/game_info")) return Only(context, HttpMethods.Get, HandleGate);
        if (path.StartsWithSegments("/files", out var rest))
        {
            // The name is the rest of the path; none at all is a bad request.
            var name = rest.HasValue && rest.Value!.Length > 1 ? rest.Value[1..] : null;
            return Only(context, HttpMethods.Get, c => name is null ? BadRequest(c) : HandleFile(c, name));
        }
        if (path.StartsWithSegments("/store", out var tail) && tail.Value is { Length: > 1 } verbPath)
        {
            var verb = verbPath[1..];
            if (verb.EndsWith('/')) verb = verb[..^1];
            if (verb.Length > 0 && !verb.Contains('/')) return Only(context, HttpMethods.Post, c => HandleStore(c, verb));
        }
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    }

    private static bool SameRoute(string path, string route) =>
        path.Equals(route, StringComparison.OrdinalIgnoreCase) || (path.Length == route.Length + 1 && path[^1] == '/' && path.StartsWith(route, StringComparison.OrdinalIgnoreCase));

    /// <summary>Runs the handler for the route's one method; another method answers 405 and names the one allowed.</summary>
    private static Task Only(HttpContext context, string method, RequestDelegate handler)
    {
        if (HttpMethods.Equals(context.Request.Method, method)) return handler(context);
        context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
        context.Response.Headers.Allow = method;
        return Task.CompletedTask;
    }

    private static Task BadRequest(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status400BadRequest;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Fires when the server is told to stop: a terminate signal or Ctrl+C (listened for from the first time this is
    /// read, so a process that only hosts the server keeps its own signal handling), or the server's disposal.
    /// </summary>
    public CancellationToken Stopping
    {
        get
        {
            lock (_stopping)
            {
                if (_signals is null && !_stopping.IsCancellationRequested)
                {
                    void Stop(PosixSignalContext signal)
                    {
                        signal.Cancel = true;
                        try { _stopping.Cancel(); }
                        catch (ObjectDisposedException) { }
                    }
                    _signals = [PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop), PosixSignalRegistration.Create(PosixSignal.SIGQUIT, Stop)];
                }
                return _stopping.Token;
            }
        }
    }

    public static LoopbackServer Start(int port = 0) => StartAsync(port).GetAwaiter().GetResult();

    /// <summary>Scripts the answer to a protocol key; a null reply sends nothing.</summary>
    public void On(string key, Handler handler) => _handlers[key] = handler;

    public void On(string key, Func<JObject, ServerSession, JObject?> handler) =>
        _handlers[key] = (r, s) => Task.FromResult(handler(r, s));

    /// <summary>The protocol key of a request frame: module + "_" + action, or the module alone.</summary>
    public static string KeyOf(JObject request)
    {
        var cmd = (string?)request["cmd"] ?? "";
        var action = request["params"]?["action"]?.Type == JTokenType.String ? (string?)request["params"]!["action"] : null;
        return string.IsNullOrEmpty(action) ? cmd : cmd + "_" + action;
    }

    /// <summary>The default success reply of a request.</summary>
    public static JObject Ok(JObject request, JObject? extra = null)
    {
        var result = new JObject { ["code"] = 0 };
        if (request["params"]?["action"] is JValue { Type: JTokenType.String } a) result["action"] = a.DeepClone();
        if (extra is not null) foreach (var p in extra.Properties()) result[p.Name] = p.Value.DeepClone();
        return new JObject { ["cmd"] = request["cmd"]?.DeepClone(), ["result"] = result };
    }

    /// <summary>Waits for the next session that opens (real time).</summary>
    public async Task<ServerSession> NextSessionAsync(TimeSpan timeout)
    {
        if (!await _sessionArrived.WaitAsync(timeout).ConfigureAwait(false)) throw new TimeoutException("no WebSocket session opened");
        return _sessions.Last();
    }

    /// <summary>Waits for the next session that opens, from a test's own thread.</summary>
    public ServerSession NextSession(TimeSpan? timeout = null) => NextSessionAsync(timeout ?? TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();

    /// <summary>The frames received so far whose key is not the heartbeat.</summary>
    public List<JObject> Requests() => Received.Select(Parse).Where(o => o is not null && (string?)o["cmd"] != "heart_beat").Select(o => o!).ToList();

    private static JObject? Parse(string text)
    {
        try { return JToken.Parse(text) as JObject; }
        catch (JsonException) { return null; }
    }

    private Task HandleGate(HttpContext context)
    {
        var user = context.Request.Query["user_id"].ToString();
        GateRequests.Enqueue(user);
        var (status, body) = Gate?.Invoke(user) ?? (200, new JObject { ["host"] = SocketUrl }.ToString(Formatting.None));
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        return context.Response.WriteAsync(body);
    }

    /// <summary>
    /// The store's reports of payments, as the store sends them to the game server: (verb, form fields) → HTTP
    /// status. None set: 404.
    /// </summary>
    public Func<string, IReadOnlyDictionary<string, string>, int>? Store { get; set; }

    private async Task HandleStore(HttpContext context, string verb)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        if (context.Request.HasFormContentType)
            foreach (var (k, v) in await context.Request.ReadFormAsync().ConfigureAwait(false)) fields[k] = v.ToString();
        context.Response.StatusCode = Store?.Invoke(verb, fields) ?? StatusCodes.Status404NotFound;
    }

    private Task HandleFile(HttpContext context, string name)
    {
        FileRequests.Enqueue(name);
        if (Redirects.TryGetValue(name, out var redirect))
        {
            context.Response.StatusCode = redirect.Status;
            context.Response.Headers.Location = redirect.Location;
            return Task.CompletedTask;
        }
        if (!Files.TryGetValue(name, out var file))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        context.Response.StatusCode = file.Status;
        context.Response.ContentType = "application/octet-stream";
        return context.Response.Body.WriteAsync(file.Body).AsTask();
    }

    private async Task HandleSocket(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest || RefuseSockets)
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        var session = new ServerSession(socket) { Shape = Outgoing };
        _sessions.Enqueue(session);
        _sessionArrived.Release();
        var buffer = new byte[16 * 1024];
        var message = new MemoryStream();
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var r = await socket.ReceiveAsync(buffer, session.Aborted).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).ConfigureAwait(false);
                    break;
                }
                if (message.Length + r.Count > MaxFrameBytes)
                {
                    Trouble?.Invoke("a frame longer than " + MaxFrameBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes; the session is closed");
                    await socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "frame too long", CancellationToken.None).ConfigureAwait(false);
                    break;
                }
                message.Write(buffer, 0, r.Count);
                if (!r.EndOfMessage) continue;
                var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                message.SetLength(0);
                if (Record)
                {
                    Received.Enqueue(text);
                    session.Received.Enqueue(text);
                }
                var request = Parse(text);
                if (request is null || request["cmd"] is not JValue { Type: JTokenType.String } || (string?)request["cmd"] == "heart_beat") continue;
                var reply = await Dispatch(request, session).ConfigureAwait(false);
                Handled?.Invoke(request, session, reply);
                if (reply is not null) await session.PushAsync(reply).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ConnectionAbortedException)
        {
            // The client went away or the test dropped the session.
        }
        finally
        {
            session.MarkEnded();
        }
    }

    /// <summary>
    /// The reply to one request: the guard's refusal, else its handler's answer, else the fallback's or the default.
    /// A handler that fails on a request it cannot read answers it with <see cref="BadRequestCode"/>; the session
    /// and the server go on.
    /// </summary>
    private async Task<JObject?> Dispatch(JObject request, ServerSession session)
    {
        try
        {
            if (Guard is { } guard && await guard(request, session).ConfigureAwait(false) is { } refusal) return refusal;
            if (_handlers.TryGetValue(KeyOf(request), out var handler)) return await handler(request, session).ConfigureAwait(false);
            if (Fallback is { } fallback) return await fallback(request, session).ConfigureAwait(false);
            return Answer ? Ok(request) : null;
        }
        catch (Exception e) when (e is not (OperationCanceledException or WebSocketException or IOException or ConnectionAbortedException))
        {
            Trouble?.Invoke(KeyOf(request) + ": " + e.GetType().Name + " " + e.Message);
            return Refuse(request, BadRequestCode);
        }
    }

    /// <summary>A refusal of a request: its cmd and action, and the code.</summary>
    public static JObject Refuse(JObject request, int code)
    {
        var reply = Ok(request);
        reply["result"]!["code"] = code;
        return reply;
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        foreach (var s in _sessions) s.Drop();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        lock (_stopping)
        {
            _stopping.Cancel();
            if (_signals is not null) foreach (var s in _signals) s.Dispose();
        }
        try { await _kestrel.StopAsync(cts.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        _kestrel.Dispose();
    }
}

/// <summary>A player as the server knows it: the account id and the name.</summary>
public sealed record ServerPlayer(int Id, string Name);

/// <summary>One WebSocket connection on the server side.</summary>
public sealed class ServerSession
{
    private readonly WebSocket _socket;
    private readonly SemaphoreSlim _send = new(1, 1);
    private readonly CancellationTokenSource _abort = new();
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal ServerSession(WebSocket socket) => _socket = socket;

    /// <summary>Puts every frame this session pushes into its final shape (none: as it is).</summary>
    internal Func<JObject, JObject>? Shape { get; init; }

    internal CancellationToken Aborted => _abort.Token;

    /// <summary>The player this connection logged in as (the development server's login), none before.</summary>
    public ServerPlayer? Player { get; set; }

    /// <summary>The frames this session received, as text.</summary>
    public ConcurrentQueue<string> Received { get; } = new();

    public Task Ended => _ended.Task;

    internal void MarkEnded() => _ended.TrySetResult();

    public Task PushAsync(JObject message) => SendTextAsync((Shape?.Invoke(message) ?? message).ToString(Formatting.None));

    public void Push(JObject message) => PushAsync(message).GetAwaiter().GetResult();

    /// <summary>Sends any text as one text frame (also text that is not JSON).</summary>
    public async Task SendTextAsync(string text)
    {
        await _send.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_socket.State != WebSocketState.Open) return;
            await _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or IOException) { }
        finally { _send.Release(); }
    }

    public void SendText(string text) => SendTextAsync(text).GetAwaiter().GetResult();

    /// <summary>
    /// Sends bytes as one text frame; ends when they went out or the connection ended under the send (false when that
    /// showed; the server may also take the rest of a frame to an ended connection silently). Not awaited by a test's main thread while the game must step: a frame larger than the socket buffers hold only
    /// goes out as the client reads it.
    /// </summary>
    public async Task<bool> SendFrameAsync(byte[] utf8)
    {
        await _send.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_socket.State != WebSocketState.Open) return false;
            await _socket.SendAsync(utf8, WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or IOException or OperationCanceledException) { return false; }
        finally { _send.Release(); }
    }

    /// <summary>Sends bytes as one binary frame (the game reads text frames only).</summary>
    public void SendBinary(byte[] bytes)
    {
        _send.Wait();
        try { _socket.SendAsync(bytes, WebSocketMessageType.Binary, true, CancellationToken.None).GetAwaiter().GetResult(); }
        finally { _send.Release(); }
    }

    /// <summary>Drops the connection without a close handshake (as a lost network would).</summary>
    public void Drop()
    {
        _abort.Cancel();
        try { _socket.Abort(); } catch (ObjectDisposedException) { }
    }

    /// <summary>Closes the connection with a close frame from the server.</summary>
    public void Close(WebSocketCloseStatus status = WebSocketCloseStatus.NormalClosure, string reason = "") =>
        CloseAsync(status, reason).GetAwaiter().GetResult();

    public async Task CloseAsync(WebSocketCloseStatus status = WebSocketCloseStatus.NormalClosure, string reason = "")
    {
        await _send.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_socket.State == WebSocketState.Open)
                await _socket.CloseOutputAsync(status, reason, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or IOException) { }
        finally { _send.Release(); }
    }
}
