/*
 * Measures the game's request path against a WebSocket server living in the same process.
 * RoundTripFigures connects the client, then steps a headless world on its own thread while the
 * server's tasks answer in the background. Requests are issued from inside the wait condition, and
 * a listener counts the replies that let more go out. A warm-up must come before the timed runs,
 * and the first memory reading after a full run, so that start-up costs stay out of the figures.
 */
using System.Diagnostics;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework.Notices;
using TileBlast.Protocol;
using TileBlast.Startup;

namespace TileBlast.Bench;

public static partial class Program
{
    /// <summary>
    /// Protocol round trips over loopback, each reply dispatched to a listener: the pipelined rate (at most 1024 in
    /// flight) against the one-at-a-time rate of the same socket, and the memory kept after the first and the third run.
    /// </summary>
    private static void RoundTripFigures()
    {
        EngineState.Reset();
        using var world = new HeadlessWorld();
        EventManager.Instance.Clear();
        Resources.AddRoot(Path.Combine(AppContext.BaseDirectory, "Resources"));
        Resources.Rescan();
        using var server = new EchoSocketServer();
        TCP.Connect(server.Url);
        // Steps the world until the condition holds or the wall-clock limit passes. The condition
        // is tested first, so one that is already true costs no step.
        bool StepUntil(Func<bool> done, double seconds)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                if (clock.Elapsed.TotalSeconds > seconds) return false;
                var pending = MainThread.Pending;
                world.Step(1, 0f);
                // With nothing queued before the step, the thread offers its time to the socket
                // and server threads that produce the replies.
                if (pending == 0) Thread.Yield();
            }
            return true;
        }
        if (!StepUntil(TCP.IsConnected, 10)) { Row("protocol round trips over loopback", "the socket did not open", ">= 20000 messages/s", false); return; }

        var parameters = new JObject { ["team_id"] = 5 };
        // Sends count requests with at most window unanswered, and returns messages per second, or
        // NaN after 60 seconds without all replies. A window of 1 makes each request wait for the
        // reply before it.
        double Run(int count, int window)
        {
            var replies = 0;
            var sent = 0;
            var owner = new object();
            EventManager.Instance.RegisterListener("Notice_team_detail", _ => replies++, owner);
            var t0 = Stopwatch.GetTimestamp();
            var ok = StepUntil(() =>
            {
                // Tops the window up before every step: with 1024 in flight and 100 replies in,
                // 100 more go out.
                while (sent < count && sent - replies < window) { HallFacade.Instance.Request("team_detail", parameters); sent++; }
                return replies == count;
            }, 60);
            var seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            // Without this, listeners of earlier runs would still be called in later ones and add
            // to their time.
            EventManager.Instance.RemoveListener(owner);
            // A round trip is two messages, so 10000 requests in half a second make 40000
            // messages/s.
            return ok ? 2 * count / seconds : double.NaN;
        }
        static long Retained()
        {
            // The second collection frees objects whose finalizers ran after the first.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return GC.GetTotalMemory(true);
        }
        Run(2_000, 1024); // warm-up
        var serial = Run(1_000, 1);
        var best = Run(10_000, 1024);
        // Taken after a full-size run, so buffers that grow once are already in the starting
        // value; growth then covers the two runs of 10000 that follow.
        var first = Retained();
        for (var i = 0; i < 2; i++) best = Math.Max(best, Run(10_000, 1024));
        var growth = Retained() - first;
        TCP.Close();
        // Math.Max passes NaN on, so one timed-out pipelined run makes this row fail.
        Row("protocol round trips over loopback, pipelined", $"{best:F0} messages/s (one at a time {serial:F0})", ">= 20000 messages/s", best >= 20_000);
        Row("memory kept over 20000 more round trips", $"{growth / 1024} KB", "< 256 KB", growth < 256 * 1024);
    }

    /// <summary>A loopback WebSocket server that answers every request frame with code 0, as the game server does.</summary>
    private sealed class EchoSocketServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly CancellationTokenSource _stop = new();

        public string Url { get; }

        public EchoSocketServer()
        {
            // Port 0 lets the system choose a free port, which HttpListener needs spelled out in
            // its prefix. The probe has to stop before the listener can bind that port.
            var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            _listener.Start();
            Url = $"ws://127.0.0.1:{port}/ws";
            _ = Task.Run(AcceptAsync);
        }

        private async Task AcceptAsync()
        {
            while (!_stop.IsCancellationRequested)
            {
                HttpListenerContext context;
                // The wait takes no cancellation token; closing the listener in Dispose makes it
                // throw, which ends the loop.
                try { context = await _listener.GetContextAsync().ConfigureAwait(false); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                if (!context.Request.IsWebSocketRequest) { context.Response.StatusCode = 404; context.Response.Close(); continue; }
                var socket = (await context.AcceptWebSocketAsync(null).ConfigureAwait(false)).WebSocket;
                // The connection is served on its own task, so the loop can go on accepting.
                _ = Task.Run(() => ServeAsync(socket));
            }
        }

        private async Task ServeAsync(WebSocket socket)
        {
            var buffer = new byte[64 * 1024];
            var message = new MemoryStream();
            try
            {
                while (socket.State == WebSocketState.Open && !_stop.IsCancellationRequested)
                {
                    var r = await socket.ReceiveAsync(buffer, _stop.Token).ConfigureAwait(false);
                    if (r.MessageType == WebSocketMessageType.Close) return;
                    message.Write(buffer, 0, r.Count);
                    // A message may arrive in several pieces, which are gathered until the last
                    // one is in.
                    if (!r.EndOfMessage) continue;
                    // GetBuffer returns the whole backing array, so the length limits decoding to
                    // this message; the stream is emptied after that, for reuse.
                    var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                    message.SetLength(0);
                    JObject request;
                    try { request = JObject.Parse(text); }
                    catch (Newtonsoft.Json.JsonException) { continue; }
                    var result = new JObject { ["code"] = 0 };
                    // The action is returned if it is a string: cmd "x" with action "team_detail"
                    // gives cmd "x" and a result holding code 0 and that action.
                    if (request["params"]?["action"] is JValue { Type: JTokenType.String } a) result["action"] = a.DeepClone();
                    var reply = new JObject { ["cmd"] = request["cmd"]?.DeepClone(), ["result"] = result };
                    await socket.SendAsync(Encoding.UTF8.GetBytes(reply.ToString(Newtonsoft.Json.Formatting.None)), WebSocketMessageType.Text, true, _stop.Token).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
        }

        /// <summary>
        /// Cancelling ends pending receives and sends, and closing ends the pending accept. It does
        /// not wait for the tasks to finish.
        /// </summary>
        public void Dispose()
        {
            _stop.Cancel();
            _listener.Close();
        }
    }
}
