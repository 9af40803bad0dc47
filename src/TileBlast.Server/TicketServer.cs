using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;

namespace TileBlast.Server;

/// <summary>
/// The ticket match's side of the game server, on a <see cref="LoopbackServer"/>: the match the player is in, the
/// claim of a completed match's share, the money exchange and its records, and the event list with the match's
/// entry. The server keeps the tickets: a claim pays the share once per match, an exchange takes the tier's tickets
/// only when the player holds them and the address is given, and a repeated exchange of a request still pending is
/// the same one. A key can be held: its requests wait unanswered until <see cref="Release"/>.
/// </summary>
public sealed class TicketServer
{
    public const int NotEnoughCode = 702001;
    public const int AlreadyClaimedCode = 702002;

    private readonly object _gate = new();
    private readonly ConcurrentDictionary<string, ConcurrentQueue<(JObject Request, ServerSession Session)>> _held = new(StringComparer.Ordinal);
    private readonly HashSet<string> _claimed = new(StringComparer.Ordinal);

    public TicketServer(LoopbackServer server)
    {
        Server = server;
        foreach (var key in new[] { "match_ticket_info", "match_ticket_accept", "match_ticket_exchange", "match_ticket_exchange_log", "profile_events" }) Handle(key);
    }

    public LoopbackServer Server { get; }

    /// <summary>The match as "match_ticket_info" reports it (code 0 included).</summary>
    public JObject Info { get; set; } = Match(1);

    /// <summary>
    /// The match running now for the session's player (an event list entry with its "sn", "start_time" and
    /// "end_time" in Unix milliseconds, and the pool in "match_ticket_amount"), or none: "match_ticket_info" then
    /// reports that match instead of the fixed one.
    /// </summary>
    public Func<ServerSession, JObject?>? Running { get; set; }

    /// <summary>The exchange records.</summary>
    public JArray Records { get; } = new();

    /// <summary>The event list of "profile_events".</summary>
    public JArray Events { get; } = new();

    /// <summary>The requests heard, in order: key and parameters.</summary>
    public ConcurrentQueue<(string Key, JObject Params)> Log { get; } = new();

    /// <summary>A code the next answer of a key carries instead of its own outcome.</summary>
    public ConcurrentDictionary<string, int> RefuseOnce { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys whose requests wait for <see cref="Release"/>.</summary>
    public ConcurrentDictionary<string, bool> Hold { get; } = new(StringComparer.Ordinal);

    public int Count(string key) => Log.Count(l => l.Key == key);

    /// <summary>A match at <paramref name="status"/> with round numbers: 1,234,567 tickets in the pool, 20 levels to pass.</summary>
    public static JObject Match(int status, int tickets = 1500, int share = 300) => new()
    {
        ["code"] = 0, ["ticket_amount"] = tickets, ["match_ticket_amount"] = 1_234_567, ["join_total"] = 4321, ["pass_total"] = 987,
        ["ticket_amount_per_member"] = share, ["pass_level_num"] = 20, ["pass_progress_num"] = 7, ["status"] = status, ["match_sn"] = "tm-9",
        ["match_begin_time"] = 1_900_000_000L, ["match_end_time"] = 1_900_086_400L,
        ["exchange_config"] = new JArray(new JObject { ["ticket_num"] = 1000, ["qqq"] = "5" }, new JObject { ["ticket_num"] = 5000, ["qqq"] = "30" }),
    };

    /// <summary>Answers every held request of the key now.</summary>
    public void Release(string key)
    {
        Hold.TryRemove(key, out _);
        if (!_held.TryRemove(key, out var queue)) return;
        while (queue.TryDequeue(out var r)) r.Session.Push(Answer(r.Request, r.Session));
    }

    private void Handle(string key) => Server.On(key, (r, s) =>
    {
        var p = r["params"] as JObject ?? new JObject();
        Log.Enqueue((key, (JObject)p.DeepClone()));
        if (Hold.TryGetValue(key, out var hold) && hold)
        {
            _held.GetOrAdd(key, _ => new()).Enqueue((r, s));
            return null;
        }
        return Answer(r, s);
    });

    private JObject Answer(JObject request, ServerSession session)
    {
        var key = LoopbackServer.KeyOf(request);
        var p = request["params"] as JObject ?? new JObject();
        JObject result;
        if (RefuseOnce.TryRemove(key, out var code)) result = new JObject { ["code"] = code };
        else
        {
            lock (_gate)
            {
                result = key switch
                {
                    "match_ticket_info" => InfoFor(session),
                    "match_ticket_accept" => Accept(p),
                    "match_ticket_exchange" => Exchange(p),
                    "match_ticket_exchange_log" => new JObject { ["code"] = 0, ["list"] = Records.DeepClone() },
                    _ => new JObject { ["code"] = 0, ["event_list"] = Events.DeepClone() },
                };
            }
        }
        return LoopbackServer.Ok(request, result);
    }

    /// <summary>The match of the calendar when one runs for the player: its serial, times and pool; else the fixed one.</summary>
    private JObject InfoFor(ServerSession session)
    {
        if (Running?.Invoke(session) is { } entry)
        {
            var sn = (string?)entry["sn"] ?? "";
            if (sn.Length > 0 && sn != (string?)Info["match_sn"])
            {
                // A new match starts with the player's progress at nothing; the tickets held stay.
                Info["match_sn"] = sn;
                Info["status"] = 1;
                Info["pass_progress_num"] = 0;
            }
            Info["match_begin_time"] = ((long?)entry["start_time"] ?? 0) / 1000;
            Info["match_end_time"] = ((long?)entry["end_time"] ?? 0) / 1000;
            if (entry["match_ticket_amount"] is JValue { Type: JTokenType.Integer } pool) Info["match_ticket_amount"] = pool;
            foreach (var key in new[] { "join_total", "pass_total", "pass_level_num" })
                if (entry[key] is JValue { Type: JTokenType.Integer } value) Info[key] = value;
        }
        return (JObject)Info.DeepClone();
    }

    private JObject Accept(JObject p)
    {
        var sn = (string?)p["sn"] ?? "";
        if (sn != (string?)Info["match_sn"] || !_claimed.Add(sn)) return new JObject { ["code"] = AlreadyClaimedCode };
        if ((int)Info["status"]! == 7)
        {
            Info["ticket_amount"] = (int)Info["ticket_amount"]! + (int)Info["ticket_amount_per_member"]!;
            Info["status"] = 4;
        }
        return new JObject { ["code"] = 0 };
    }

    private JObject Exchange(JObject p)
    {
        var cost = (int?)p["ticket_num"] ?? 0;
        var email = (string?)p["email"] ?? "";
        var held = (int)Info["ticket_amount"]!;
        if (cost <= 0 || cost > held || email.Trim().Length == 0) return new JObject { ["code"] = NotEnoughCode };
        Info["ticket_amount"] = held - cost;
        Records.Add(new JObject { ["email"] = email, ["date"] = "2026-12-29", ["time"] = "01:00", ["status"] = 0, ["money"] = "$5" });
        return new JObject { ["code"] = 0 };
    }
}
