using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Net;
using TileBlast.Framework;
using TileBlast.Framework.Notices;

namespace TileBlast.Protocol;

/// <summary>Names of the socket client's notices.</summary>
public static class TCPEventType
{
    public const string TCP_OPENED = "tcp_opened";
    public const string TCP_RELOAD = "tcp_load";
    public const string TCP_CLOSE = "tcp_close";
    public const string TCP_ERROR = "tcp_error";
    /// <summary>The dispatch name of the bind reply.</summary>
    public const string BIND_USER = "bind_user";
    public const string NOTICE_CONNECTON_CLOSE = "NOTICE_CONNECTON_CLOSE";
}

/// <summary>
/// The one WebSocket to the game server. Sends request envelopes; keeps the commands sent while the socket is not
/// open, in order, for the next login (and asks for a new login with "tcp_load" when no opening is under way); once
/// the game went offline it knocks at the gate every few seconds and logs in again as soon as the server answers;
/// sends a heartbeat every 10 s of real time while the socket is up; passes replies to the dispatcher; treats the
/// code 500001 as a lost login; reports opening, closing and errors as notices. The state is static; the component on the persistent object "tcpManager"
/// only runs the per-frame heartbeat check.
/// </summary>
public sealed class TCP : ComponentSingleton<TCP>
{
    public const string ObjectName = "tcpManager";
    public const string HeartBeatCmd = "heart_beat";
    public const int HeartBeatGameId = 9999;
    public const int LostLoginCode = 500001;
    public const float HeartBeatSeconds = 10f;

    public static WebSocketClient? webSocket;
    /// <summary>The commands sent while offline, oldest first, sent after the next login.</summary>
    public static readonly List<JObject> waitCmds = new();
    /// <summary>The newest command kept while offline (none when none waits); setting none forgets them all.</summary>
    public static JObject? waitCmd
    {
        get => waitCmds.Count == 0 ? null : waitCmds[^1];
        set
        {
            if (value is null) waitCmds.Clear();
            else Keep(value);
        }
    }

    /// <summary>The most commands kept while offline; past it the oldest is dropped.</summary>
    public const int MaxWaitingCommands = 64;
    /// <summary>Seconds of real time between two knocks at the gate while offline.</summary>
    public const float KnockSeconds = 3f;
    /// <summary>Whether the game went offline after a login was tried (the knocks at the gate run then).</summary>
    public static bool wantLogin;
    private static bool _knocking;
    private bool _armed;
    private float _lastKnock;
    public static bool isConnecting;
    public static bool heartBeatSwitch;
    public float lastCheckTime;

    /// <summary>Time allowed to open the socket.</summary>
    public static TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(5);
    /// <summary>The request time-out from connect until a successful bind.</summary>
    public static TimeSpan LoginTimeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>The clock the connect and login time-outs run on (the real one unless a test steers it).</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;
    /// <summary>The bound setting; it is not applied to the open stream (the heartbeat keeps the socket alive).</summary>
    public static TimeSpan SessionTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Creates the persistent "tcpManager" object with this component unless one exists (the shell's start-up).</summary>
    public static TCP CreateManager()
    {
        var existing = GameObject.FindObjectOfType<TCP>(true);
        if (existing.Alive()) return existing!;
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<TCP>();
    }

    // ----- connection -----

    /// <summary>
    /// The socket carries the session in the clear unless it is encrypted: only wss addresses are opened, and plain
    /// ws only to this machine (as downloads take only https, or http on this machine).
    /// </summary>
    public static bool IsAllowedAddress(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == "wss") return true;
        if (uri.Scheme != "ws") return false;
        return uri.IsLoopback || (System.Net.IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && System.Net.IPAddress.IsLoopback(ip));
    }

    public static void Connect(string url)
    {
        if (!IsAllowedAddress(url))
        {
            SafeLog.Warning("socket address refused: only wss, or ws to this machine, is opened; playing offline");
            EventManager.Instance.DispatchNotice(TCPEventType.TCP_ERROR, "address refused");
            return;
        }
        if (webSocket is not null)
        {
            var old = webSocket;
            old.OnOpen = null;
            old.OnMessage = null;
            old.OnClosed = null;
            old.OnError = null;
            old.Close();
            webSocket = null;
        }
        var socket = new WebSocketClient(url)
        {
            ConnectTimeout = ConnectTimeout,
            Clock = Clock,
            OnOpen = OnSocketOpen,
            OnMessage = OnSocketMsg,
            OnClosed = OnClosed,
            OnError = OnError,
            OnErrorDesc = OnErrorDesc,
        };
        webSocket = socket;
        if (!socket.IsOpen)
        {
            socket.ConnectAsync();
            isConnecting = true;
        }
    }

    /// <summary>True: the login time-out (10 s from now until the bind); false: the bound setting, not applied to the stream.</summary>
    public static void SetTimeOutState(bool enable) => webSocket?.SetRequestTimeout(enable ? LoginTimeout : null);

    public static void Close()
    {
        EventManager.Instance.DispatchNotice(TCPEventType.NOTICE_CONNECTON_CLOSE);
        if (webSocket is null) return;
        webSocket.Close();
        isConnecting = false;
        heartBeatSwitch = false;
        NetworkManager.Instance.FailWaiting("socket closed");
    }

    public static bool IsConnected() => NetReachability.IsReachable && webSocket is { IsOpen: true };

    // ----- sending -----

    public static void SendMsg(JObject data)
    {
        if (IsConnected())
        {
            webSocket!.Send(data.ToString(Formatting.None));
            return;
        }
        if (data["cmd"] is JValue { Type: JTokenType.String } c && (string?)c == HeartBeatCmd) return;
        Keep(data);
        if (!isConnecting) EventManager.Instance.DispatchNotice(TCPEventType.TCP_RELOAD);
    }

    /// <summary>
    /// Keeps a command for the next login. A login is never kept (the next login makes its own); the same command
    /// with the same parameters is kept once, in its newest place; past the limit the oldest goes.
    /// </summary>
    private static void Keep(JObject data)
    {
        if ((string?)data["cmd"] == TCPEventType.BIND_USER) return;
        var text = data.ToString(Formatting.None);
        waitCmds.RemoveAll(w => w.ToString(Formatting.None) == text);
        waitCmds.Add(data);
        if (waitCmds.Count <= MaxWaitingCommands) return;
        SafeLog.Info("offline command dropped, never sent (too many kept): " + Describe(waitCmds[0]));
        waitCmds.RemoveAt(0);
    }

    /// <summary>Sends the commands kept while offline, oldest first, and empties the list (after a login).</summary>
    public static void CheckUnfinished()
    {
        wantLogin = false;
        if (waitCmds.Count == 0) return;
        var kept = waitCmds.ToList();
        waitCmds.Clear();
        foreach (var command in kept) SendMsg(command);
    }

    public static void SendHeartBeat() => SendMsg(new JObject
    {
        ["cmd"] = HeartBeatCmd,
        ["params"] = new JObject
        {
            ["userId"] = SDKBaseInfo.UserInfo.userId,
            ["gameId"] = HeartBeatGameId,
            ["clientId"] = SDKBaseInfo.SystemInfo.clientId,
        },
    });

    // ----- listeners -----

    public static void registerMessage(string msg, Action<object?> handler, object? scope)
    {
        if (ProtocolConfig.Protocols[msg] is JObject)
        {
            SafeLog.Debug("register network msg:" + msg);
            NetworkManager.Instance.RegisterListener(msg, handler, scope, false);
        }
        else EventManager.Instance.RegisterListener(msg, handler, scope);
    }

    public static void RemoveListener(object scope) => NetworkManager.Instance.RemoveListener(scope);

    // ----- heartbeat -----

    public static void StartCheckTime() => heartBeatSwitch = true;
    public static void StopCheckTime() => heartBeatSwitch = false;

    protected override void Update()
    {
        Knock();
        if (!heartBeatSwitch) return;
        var now = Time.realtimeSinceStartup;
        if (now - lastCheckTime <= HeartBeatSeconds) return;
        lastCheckTime = now;
        if (IsConnected()) SendHeartBeat();
    }

    /// <summary>
    /// Offline after a login was tried, with a gate set: every few seconds a quiet request to the gate; when it
    /// answers, a new login at once (the player need not do anything).
    /// </summary>
    private void Knock()
    {
        if (!wantLogin || isConnecting || IsConnected())
        {
            _armed = false;
            return;
        }
        var now = Time.realtimeSinceStartup;
        // The first knock comes a while after the game went offline, not at once.
        if (!_armed)
        {
            _armed = true;
            _lastKnock = now;
            return;
        }
        if (_knocking) return;
        var gate = SDKBaseInfo.SystemInfo.hello;
        if (string.IsNullOrEmpty(gate) || !NetReachability.IsReachable) return;
        if (now - _lastKnock < KnockSeconds) return;
        _lastKnock = now;
        _knocking = true;
        WebRequest.Get(gate + "?user_id=0", TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(2), response =>
        {
            _knocking = false;
            if (response.Result == WebRequestResult.ConnectionError || !wantLogin || isConnecting || IsConnected()) return;
            SafeLog.Info("the game server answers again; logging in");
            Startup.ShellFacade.Instance.LoginAgainNow();
        });
    }

    // ----- socket callbacks (main thread) -----

    private static void OnSocketOpen()
    {
        isConnecting = false;
        StartCheckTime();
        EventManager.Instance.DispatchNotice(TCPEventType.TCP_OPENED);
    }

    /// <summary>The kind of the log lines of refused frames.</summary>
    public const string FrameDropped = "server frames";

    private static void OnSocketMsg(string text)
    {
        JObject message;
        try
        {
            if (JsonEx.Parse(text) is not JObject o)
            {
                SafeLog.Refused(FrameDropped, $"frame dropped: not a JSON object ({text.Length} chars)");
                return;
            }
            message = o;
        }
        catch (JsonException e)
        {
            SafeLog.Refused(FrameDropped, $"frame dropped: not JSON ({text.Length} chars): {e.Message}");
            return;
        }
        if (!message.ContainsKey("result"))
        {
            SafeLog.Refused(FrameDropped, $"frame dropped: no \"result\" ({text.Length} chars)");
            return;
        }
        if (JsonEx.GetInt(message, "result", "code") == LostLoginCode)
        {
            Close();
            EventManager.Instance.DispatchNotice(TCPEventType.TCP_RELOAD);
            return;
        }
        try
        {
            NetworkManager.Instance.OnResponse(message);
        }
        catch (Exception e)
        {
            SafeLog.HookFailure(e, "reply handling ended: " + Describe(message));
        }
    }

    private static void OnClosed(int code, string message)
    {
        wantLogin = true;
        SafeLog.Warning($"socket closed by the server: {code.ToString(System.Globalization.CultureInfo.InvariantCulture)} {SafeLog.Redact(message)}");
        isConnecting = false;
        Close();
        StopCheckTime();
        EventManager.Instance.DispatchNotice(TCPEventType.TCP_CLOSE);
    }

    private static void OnError(Exception? exception)
    {
        wantLogin = true;
        if (exception is not null) SafeLog.Warning("socket error: " + exception.Message);
        isConnecting = false;
        Close();
        StopCheckTime();
        EventManager.Instance.DispatchNotice(TCPEventType.TCP_ERROR, exception?.ToString());
    }

    private static void OnErrorDesc(string reason) => SafeLog.Warning("webScoket error:" + reason);

    /// <summary>The module and action of a command or reply, for log lines (never its parameters).</summary>
    private static string Describe(JObject data)
    {
        var cmd = JsonEx.GetString(data["cmd"]);
        var action = JsonEx.GetString(data, "params", "action");
        if (action.Length == 0) action = JsonEx.GetString(data["result"] as JObject, "action");
        return action.Length == 0 ? cmd : cmd + "_" + action;
    }

    /// <summary>Drops the connection without notices and empties the state (tests, a full restart).</summary>
    internal static void ResetStatics()
    {
        if (webSocket is not null)
        {
            webSocket.OnOpen = null;
            webSocket.OnMessage = null;
            webSocket.OnClosed = null;
            webSocket.OnError = null;
            webSocket.OnErrorDesc = null;
            webSocket.Close();
        }
        webSocket = null;
        waitCmds.Clear();
        wantLogin = false;
        // A knock still in flight answers to no one: its reply is dropped with the main thread's queue.
        _knocking = false;
        isConnecting = false;
        heartBeatSwitch = false;
        Clock = TimeProvider.System;
    }
}
