using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Net;

public enum WebSocketState { Created, Connecting, Open, Closing, Closed }

/// <summary>
/// One WebSocket connection carrying text frames. The socket runs on worker tasks; every callback is delivered on the
/// main thread through <see cref="MainThread.Post"/>, so handlers may touch game state. A socket ends exactly once:
/// either with <see cref="OnClosed"/> (a close by either side, also after <see cref="Close"/>) or with
/// <see cref="OnError"/> (connect failure, connect time-out, request time-out, transport error), never both.
/// Callbacks are read when they run, so setting one to null detaches it, also for deliveries already queued.
/// </summary>
public sealed class WebSocketClient
{
    private readonly ClientWebSocket _socket = new();
    private readonly CancellationTokenSource _life = new();
    private readonly Channel<string> _outgoing = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private int _ended;             // worker side: 1 once the terminal callback has been posted
    private long _deadline = NoDeadline;     // main thread: the clock's timestamp when the request time-out fires
    private const long NoDeadline = long.MinValue;
    private int _deadlineGeneration;
    private ITimer? _deadlineTimer;

    public Uri? Uri { get; }
    public string Url { get; }

    /// <summary>The state as the main thread has seen it (changes when the callbacks are delivered).</summary>
    public WebSocketState State { get; private set; } = WebSocketState.Created;
    public bool IsOpen => State == WebSocketState.Open;

    /// <summary>The clock the connect and request time-outs are measured on (the real one unless a test steers it).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>How long opening (TCP connect and handshake) may take before it fails with a time-out.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The largest message taken; a longer one closes the connection (1009, too big) before it is kept whole.</summary>
    public int MaxMessageBytes { get; set; } = 4 * 1024 * 1024;

    public Action? OnOpen { get; set; }
    public Action<string>? OnMessage { get; set; }
    public Action<int, string>? OnClosed { get; set; }
    public Action<Exception?>? OnError { get; set; }
    /// <summary>A text describing the cause of an error, delivered just before <see cref="OnError"/>.</summary>
    public Action<string>? OnErrorDesc { get; set; }

    /// <summary>Frames received since the socket was made (diagnostics).</summary>
    public long ReceivedFrames => Interlocked.Read(ref _received);
    private long _received;

    public WebSocketClient(string url)
    {
        Url = url ?? string.Empty;
        if (Uri.TryCreate(Url, UriKind.Absolute, out var uri) && (uri.Scheme == "ws" || uri.Scheme == "wss")) Uri = uri;
    }

    /// <summary>Starts opening the socket. An address that is not ws:// or wss:// fails through the error callback.</summary>
    public void ConnectAsync()
    {
        if (State != WebSocketState.Created) return;
        State = WebSocketState.Connecting;
        if (Uri is null)
        {
            End(error: new ArgumentException("only ws:// and wss:// addresses can be opened"), closeCode: 0, reason: "bad address");
            return;
        }
        if (!NetReachability.IsReachable)
        {
            End(error: new WebSocketException(WebSocketError.Faulted, "no network"), closeCode: 0, reason: "no network");
            return;
        }
        // The connect time-out starts now, on the caller's side, not when the worker gets to run.
        var timeout = ConnectTimeout;
        var deadline = new CancellationTokenSource(timeout, Clock);
        _ = Task.Run(() => RunAsync(timeout, deadline));
    }

    /// <summary>
    /// Arms a request time-out measured from now (null takes it off). When it passes before it is taken off, the socket
    /// is aborted and ends through the error callback. Call on the main thread.
    /// </summary>
    public void SetRequestTimeout(TimeSpan? timeout)
    {
        var generation = ++_deadlineGeneration;
        _deadlineTimer?.Dispose();
        _deadlineTimer = null;
        if (timeout is not { } t)
        {
            _deadline = NoDeadline;
            return;
        }
        _deadline = Clock.GetTimestamp() + (long)(t.TotalSeconds * Clock.TimestampFrequency);
        // The timer only asks the main thread to check; the check and a take-off by a reply never race.
        _deadlineTimer = Clock.CreateTimer(_ => MainThread.Post(() => CheckDeadline(generation)), null, t, Timeout.InfiniteTimeSpan);
    }

    public bool HasRequestTimeout => _deadline != NoDeadline;

    private void CheckDeadline(int generation)
    {
        if (generation != _deadlineGeneration || _deadline == NoDeadline) return;
        if (State is WebSocketState.Closed) return;
        var now = Clock.GetTimestamp();
        if (now < _deadline)
        {
            SetRequestTimeout(TimeSpan.FromSeconds((_deadline - now) / (double)Clock.TimestampFrequency));
            return;
        }
        _deadline = NoDeadline;
        End(error: new TimeoutException("request time-out"), closeCode: 0, reason: "request time-out");
    }

    /// <summary>Queues a text frame. Frames go out in the order sent; sending on a socket that is not open is ignored.</summary>
    public bool Send(string text)
    {
        if (State != WebSocketState.Open) return false;
        return _outgoing.Writer.TryWrite(text);
    }

    /// <summary>
    /// Closes the socket. The closing is reported later through <see cref="OnClosed"/> (unless the socket already ended).
    /// </summary>
    public void Close()
    {
        if (State is WebSocketState.Closed or WebSocketState.Closing) return;
        if (State == WebSocketState.Created)
        {
            State = WebSocketState.Closed;
            return;
        }
        State = WebSocketState.Closing;
        _outgoing.Writer.TryComplete();
        _ = Task.Run(async () =>
        {
            try
            {
                if (_socket.State == System.Net.WebSockets.WebSocketState.Open)
                {
                    using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                    await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", cts.Token).ConfigureAwait(false);
                }
            }
            catch (Exception) { /* the peer may be gone already; the close is reported either way */ }
            EndFromWorker(null, (int)WebSocketCloseStatus.NormalClosure, "closed by client");
        });
    }

    private async Task RunAsync(TimeSpan connectTimeout, CancellationTokenSource deadline)
    {
        try
        {
            using (deadline)
            using (var cts = CancellationTokenSource.CreateLinkedTokenSource(_life.Token, deadline.Token))
            {
                try
                {
                    await _socket.ConnectAsync(Uri!, cts.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!_life.IsCancellationRequested)
                {
                    throw new TimeoutException($"connect time-out after {connectTimeout.TotalSeconds:0.###} s");
                }
            }
            MainThread.Post(DeliverOpen);
            _ = Task.Run(SendLoopAsync);
            await ReceiveLoopAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (_life.IsCancellationRequested && e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
            // Ended from this side (close or abort); the terminal callback is already on its way.
        }
        catch (Exception e)
        {
            EndFromWorker(e, 0, e.Message);
        }
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[16 * 1024];
        var message = new MemoryStream();
        while (true)
        {
            var result = await _socket.ReceiveAsync(new ArraySegment<byte>(buffer), _life.Token).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                var code = (int)(result.CloseStatus ?? WebSocketCloseStatus.Empty);
                var reason = result.CloseStatusDescription ?? string.Empty;
                try
                {
                    if (_socket.State == System.Net.WebSockets.WebSocketState.CloseReceived)
                    {
                        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                        await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", cts.Token).ConfigureAwait(false);
                    }
                }
                catch (Exception) { /* answering the close is a courtesy */ }
                EndFromWorker(null, code, reason);
                return;
            }
            if (message.Length + result.Count > MaxMessageBytes)
            {
                try
                {
                    using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                    await _socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "message too big", cts.Token).ConfigureAwait(false);
                }
                catch (Exception) { /* the close is a courtesy; the connection ends either way */ }
                EndFromWorker(new InvalidDataException($"a message longer than {MaxMessageBytes} bytes"), (int)WebSocketCloseStatus.MessageTooBig, "message too big");
                // Cut the connection here, on the worker (the end is reported first, so it keeps its reason): the rest
                // of the message is never read, and a peer still sending it must not wait, its bytes piling up in the
                // buffers, until the main thread gets round to the end.
                try { _socket.Abort(); } catch (Exception) { /* already gone */ }
                return;
            }
            message.Write(buffer, 0, result.Count);
            if (!result.EndOfMessage) continue;
            if (result.MessageType == WebSocketMessageType.Text)
            {
                var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                Interlocked.Increment(ref _received);
                MainThread.Post(() => DeliverMessage(text));
            }
            else
            {
                var length = message.Length;
                Log.Refused("server frames", $"frame dropped: a binary frame ({length.ToString(System.Globalization.CultureInfo.InvariantCulture)} bytes); only text frames are read");
            }
            message.SetLength(0);
            if (message.Capacity > 1 << 20) message = new MemoryStream();
        }
    }

    private async Task SendLoopAsync()
    {
        try
        {
            var reader = _outgoing.Reader;
            while (await reader.WaitToReadAsync(_life.Token).ConfigureAwait(false))
            {
                while (reader.TryRead(out var text))
                {
                    var bytes = Encoding.UTF8.GetBytes(text);
                    await _socket.SendAsync(new ArraySegment<byte>(bytes), WebSocketMessageType.Text, true, _life.Token).ConfigureAwait(false);
                }
            }
        }
        catch (Exception e) when (_life.IsCancellationRequested || e is ChannelClosedException)
        {
        }
        catch (Exception e)
        {
            EndFromWorker(e, 0, e.Message);
        }
    }

    private void DeliverOpen()
    {
        if (State != WebSocketState.Connecting) return;
        State = WebSocketState.Open;
        OnOpen?.Invoke();
    }

    private void DeliverMessage(string text)
    {
        if (State == WebSocketState.Open) OnMessage?.Invoke(text);
    }

    /// <summary>Reports the end from a worker: the first report wins and is delivered on the main thread.</summary>
    private void EndFromWorker(Exception? error, int closeCode, string reason)
    {
        if (Interlocked.Exchange(ref _ended, 1) != 0) return;
        MainThread.Post(() => Finish(error, closeCode, reason));
    }

    /// <summary>Ends the socket from the main thread (bad address, request time-out).</summary>
    private void End(Exception? error, int closeCode, string reason)
    {
        if (Interlocked.Exchange(ref _ended, 1) != 0) return;
        MainThread.Post(() => Finish(error, closeCode, reason));
    }

    private void Finish(Exception? error, int closeCode, string reason)
    {
        if (State == WebSocketState.Closed) return;
        State = WebSocketState.Closed;
        _deadlineGeneration++;
        _deadlineTimer?.Dispose();
        _deadlineTimer = null;
        _outgoing.Writer.TryComplete();
        _life.Cancel();
        try { _socket.Abort(); } catch (Exception) { /* already gone */ }
        _socket.Dispose();
        if (error is null)
        {
            OnClosed?.Invoke(closeCode, reason);
            return;
        }
        OnErrorDesc?.Invoke(reason);
        OnError?.Invoke(error);
    }
}

/// <summary>Whether the device has a network. On the desktop it is on unless a test or a setting switches it off.</summary>
public static class NetReachability
{
    public static bool IsReachable { get; set; } = true;
    public static void Reset() => IsReachable = true;
}
