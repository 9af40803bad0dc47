using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Framework.Notices;

namespace TileBlast.Protocol;

/// <summary>
/// Requests by protocol key and the dispatch of replies. A request becomes the envelope {cmd, version, params} and
/// goes to the socket client; its optional callback waits, once, on the key's reply notice with this manager as owner
/// (so one callback at most waits per notice). A reply is sent on the notice bus under cmd + "_" + action with the
/// whole reply, then under the table's notice of that name with the reply's result.
/// Server replies choose notice names, so a dispatch name must be lower snake case and none of the client's own
/// notices; and a "bind_user" reply, which switches the signed-in account, is taken only while a bind is outstanding.
/// </summary>
public sealed class NetworkManager : Singleton<NetworkManager>
{
    public const string BindUserKey = "bind_user";

    // The client's own notices that a server reply may never raise.
    private static readonly HashSet<string> ClientNotices = new(StringComparer.Ordinal)
    {
        TCPEventType.TCP_OPENED, TCPEventType.TCP_RELOAD, TCPEventType.TCP_CLOSE, TCPEventType.TCP_ERROR,
    };

    private int _bindsOutstanding;

    /// <summary>The code a reply callback hears when its reply can no longer come (the connection dropped).</summary>
    public const int ConnectionLostCode = -1;

    // The one-shot reply callbacks waiting, by reply notice.
    private readonly Dictionary<string, Action<object?>> _waiting = new(StringComparer.Ordinal);

    /// <summary>The reply notices a callback waits on.</summary>
    public IReadOnlyCollection<string> WaitingNotices => _waiting.Keys;

    /// <summary>
    /// The connection dropped: no reply of the old connection can come, so every waiting callback is removed and
    /// run once as a failure ({"code": -1}); a later request of the same key can wait again.
    /// </summary>
    public void FailWaiting(string reason)
    {
        if (_waiting.Count == 0) return;
        var waiting = _waiting.ToList();
        _waiting.Clear();
        _bindsOutstanding = 0;
        SafeLog.Warning($"connection lost ({reason}); {waiting.Count} waiting replies fail: {string.Join(", ", waiting.Select(w => w.Key))}");
        foreach (var (notice, action) in waiting)
        {
            EventManager.Instance.RemoveListener(notice, null, this);
            try
            {
                action(new JObject { ["code"] = ConnectionLostCode, ["msg"] = "connection lost" });
            }
#pragma warning disable CA1031 // a failing callback must not stop the others from hearing the drop
            catch (Exception e)
#pragma warning restore CA1031
            {
                SafeLog.Exception(e, "reply callback after a lost connection");
            }
        }
    }

    /// <summary>The client version every envelope carries.</summary>
    public static string ClientVersion { get; set; } = VmConst.NowVersion;

    /// <summary>Marks a further notice name as the client's own, so no server reply can raise it.</summary>
    public static void ReserveClientNotice(string name) => ClientNotices.Add(name);

    public static bool IsClientNotice(string name) => ClientNotices.Contains(name);

    /// <summary>Whether a "bind_user" request is waiting for its reply.</summary>
    public bool IsBindOutstanding => _bindsOutstanding > 0;

    /// <summary>Whether a callback waits for the reply of a request by this key.</summary>
    public bool IsWaiting(string protoKey) =>
        ProtocolConfig.Protocols[protoKey] is JObject entry && entry["notice"] is JValue { Type: JTokenType.String } notice && EventManager.Instance.HasListener((string)notice!, this);

    public void Request(string protoKey, JObject? param, Action<object?>? action)
    {
        var protocols = ProtocolConfig.Protocols;
        if (protoKey is null || protocols[protoKey] is not JObject entry) return;
        if (action is not null)
        {
            var notice = (string)entry["notice"]!;
            if (EventManager.Instance.HasListener(notice, this))
                SafeLog.Warning($"request {protoKey}: a callback already waits on {notice}; this one is refused and will not run");
            else
            {
                _waiting[notice] = action;
                RegisterListener(notice, reply =>
                {
                    _waiting.Remove(notice);
                    action(reply);
                }, this, true);
            }
        }
        if (protoKey == BindUserKey) _bindsOutstanding++;
        TCP.SendMsg(CreateCmd(entry, param));
    }

    /// <summary>
    /// The envelope: cmd, version, then params made of a deep copy of the table's defaults, gameId, userId, clientId
    /// and the caller's members, in that order (a member set again keeps its place).
    /// </summary>
    public JObject CreateCmd(JObject protocol, JObject? customParams)
    {
        var defaults = protocol["params"] as JObject;
        var parameters = defaults is null ? new JObject() : (JObject)JsonEx.Parse(JsonEx.ToText(defaults));
        parameters["gameId"] = SDKBaseInfo.SystemInfo.appId;
        parameters["userId"] = SDKBaseInfo.UserInfo.userId;
        parameters["clientId"] = SDKBaseInfo.SystemInfo.clientId;
        if (customParams is not null)
            foreach (var p in customParams.Properties().ToList())
                parameters[p.Name] = p.Value;
        return new JObject
        {
            ["cmd"] = protocol["cmd"]?.DeepClone(),
            ["version"] = ClientVersion,
            ["params"] = parameters,
        };
    }

    public void OnResponse(JObject response)
    {
        var result = response["result"];
        var action = JsonEx.GetString(result as JObject, "action");
        var cmd = JsonEx.GetString(response["cmd"]);
        var name = action.Length == 0 ? cmd : cmd + "_" + action;
        if (!ProtocolConfig.IsLowerSnakeCase(name) || ClientNotices.Contains(name))
        {
            SafeLog.Refused(TCP.FrameDropped, $"reply dropped: \"{Clip(name)}\" may not be raised by the server");
            return;
        }
        if (name == BindUserKey)
        {
            if (_bindsOutstanding == 0)
            {
                SafeLog.Refused(TCP.FrameDropped, "reply dropped: bind_user arrived without an outstanding bind");
                return;
            }
            _bindsOutstanding--;
        }
        EventManager.Instance.DispatchNotice(name, response);
        if (ProtocolConfig.Protocols[name] is JObject entry) EventManager.Instance.DispatchNotice((string)entry["notice"]!, result);
    }

    public void RegisterListener(string protocol, Action<object?> action, object? target, bool isOnce) =>
        EventManager.Instance.RegisterListener(protocol, action, target, isOnce);

    public void RemoveListener(object target) => EventManager.Instance.RemoveListener(target);

    /// <summary>Forgets outstanding binds (a new session, tests).</summary>
    internal void ResetBinds()
    {
        _bindsOutstanding = 0;
        _waiting.Clear();
    }

    private static string Clip(string s) => s.Length <= 64 ? s : s[..64] + "…";
}
