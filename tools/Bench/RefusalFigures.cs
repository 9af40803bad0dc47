using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Protocol;

namespace TileBlast.Bench;

public static partial class Program
{
    private const int RefusalRuns = 20;

    /// <summary>
    /// Memory while inputs past their caps are refused, each beside the same input at its cap read in the same run:
    /// server frames 16 times the socket's message cap (the connection ends unread) and downloaded level files 64 times
    /// the file cap. What a refusal allocates and what stays afterwards must not grow with the size of the input.
    /// </summary>
    private static void RefusalFigures(string work)
    {
        var log = Log.Sink;
        Log.Sink = (_, _) => { };
        try { Refusals(work); }
        finally { Log.Sink = log; }
    }

    private static void Refusals(string work)
    {
        EngineState.Reset();
        using (var world = new HeadlessWorld())
        {
            EventManager.Instance.Clear();
            Resources.AddRoot(Path.Combine(AppContext.BaseDirectory, "Resources"));
            Resources.Rescan();
            using var server = new OneFrameServer();
            var cap = new TileBlast.Engine.Net.WebSocketClient("ws://127.0.0.1/").MaxMessageBytes;
            bool StepUntil(Func<bool> done)
            {
                var clock = Stopwatch.StartNew();
                while (!done())
                {
                    if (clock.Elapsed.TotalSeconds > 30) return false;
                    var pending = MainThread.Pending;
                    world.Step(1, 0f);
                    if (pending == 0) Thread.Yield();
                }
                return true;
            }
            // One connection: the server sends one frame of the given size as soon as the socket opens.
            bool Frame(long bytes)
            {
                server.FrameBytes = bytes;
                TCP.Connect(server.Url);
                var socket = TCP.webSocket!;
                if (!StepUntil(() => socket.ReceivedFrames > 0 || socket.State == TileBlast.Engine.Net.WebSocketState.Closed)) return false;
                TCP.Close();
                return StepUntil(() => socket.State == TileBlast.Engine.Net.WebSocketState.Closed);
            }
            var (atCap, keptAtCap) = Measure(() => Frame(cap));
            var (past, keptPast) = Measure(() => Frame(16L * cap));
            TCP.Close();
            Row($"memory of a server frame 16x past the {cap >> 20} MB cap, refused", $"{past >> 10} KB each, {keptPast >> 10} KB kept",
                $"<= at the cap ({atCap >> 10} KB, {keptAtCap >> 10} KB kept)", past <= atCap && keptPast < 256 * 1024);
        }

        // Downloaded level files: one at the cap is read and decrypted, one far past it is refused before it is read.
        var folder = Path.Combine(work, "refusal-levels");
        Directory.CreateDirectory(folder);
        VmConst.ServerLevelDataDir = folder;
        try
        {
            var shipped = Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "Skin1", "LevelJiaMi")).Order(StringComparer.Ordinal).First();
            var line = File.ReadAllText(shipped).TrimEnd();
            var limit = TileBlast.Board.LevelDocument.MaxFileBytes;
            // At the cap: an older line fills the file up to it, the level's line is the last.
            File.WriteAllText(Path.Combine(folder, "0001.txt"), new string('#', limit - line.Length - 2) + "\n" + line + "\n");
            using (var big = File.Create(Path.Combine(folder, "0002.txt"))) big.SetLength(64L * limit);
            bool Read(int number)
            {
                try { return ResourceManager.GetServerLevelData(number) is not null; }
                catch (InvalidDataException) { return true; }
            }
            var (atCap, keptAtCap) = Measure(() => Read(1));
            var (past, keptPast) = Measure(() => Read(2));
            Row($"memory of a level file 64x past the {limit >> 10} KB cap, refused", $"{past >> 10} KB each, {keptPast >> 10} KB kept",
                $"<= at the cap ({atCap >> 10} KB, {keptAtCap >> 10} KB kept)", past <= atCap && keptPast < 256 * 1024);
        }
        finally
        {
            VmConst.ServerLevelDataDir = "";
        }
    }

    /// <summary>Runs an input <see cref="RefusalRuns"/> times: bytes allocated by the process per run, and what stays after all.</summary>
    private static (long PerRun, long Kept) Measure(Func<bool> run)
    {
        if (!run()) return (-1, -1); // warm-up
        static long Live()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return GC.GetTotalMemory(true);
        }
        var before = Live();
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < RefusalRuns; i++)
            if (!run()) return (-1, -1);
        var perRun = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / RefusalRuns;
        return (perRun, Math.Max(0, Live() - before));
    }

    /// <summary>
    /// A loopback WebSocket server that answers the handshake and sends one text frame of a set size, written from
    /// one small buffer (so the server itself allocates nothing that grows with the frame), then waits for the end.
    /// </summary>
    private sealed class OneFrameServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly byte[] _chunk = Enumerable.Repeat((byte)'x', 64 * 1024).ToArray();

        public string Url { get; }
        public long FrameBytes { get; set; }

        public OneFrameServer()
        {
            _listener.Start();
            Url = $"ws://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/ws";
            _ = Task.Run(AcceptAsync);
        }

        private async Task AcceptAsync()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
                catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
                _ = Task.Run(() => ServeAsync(client, FrameBytes));
            }
        }

        private async Task ServeAsync(TcpClient client, long bytes)
        {
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    var request = new StringBuilder();
                    var one = new byte[1];
                    while (!request.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                    {
                        if (await stream.ReadAsync(one, _stop.Token).ConfigureAwait(false) == 0) return;
                        request.Append((char)one[0]);
                    }
                    var key = request.ToString().Split("\r\n").First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))[18..].Trim();
                    var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"), _stop.Token).ConfigureAwait(false);
                    var header = new byte[10];
                    header[0] = 0x81; // one text frame, whole
                    header[1] = 127;
                    for (var i = 0; i < 8; i++) header[2 + i] = (byte)(bytes >> (56 - 8 * i));
                    await stream.WriteAsync(header, _stop.Token).ConfigureAwait(false);
                    for (var left = bytes; left > 0; left -= _chunk.Length)
                        await stream.WriteAsync(_chunk.AsMemory(0, (int)Math.Min(left, _chunk.Length)), _stop.Token).ConfigureAwait(false);
                    // Until the client ends the connection (its close frame is not answered: the client drops it).
                    var rest = new byte[256];
                    while (await stream.ReadAsync(rest, _stop.Token).ConfigureAwait(false) > 0) { }
                }
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
            }
        }

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
