using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;

namespace TileBlast.Server;

/// <summary>
/// The competitions' side of the game server, on a <see cref="LoopbackServer"/>: the standings of the master match,
/// of the team tournament and of the medal league, the claim of the reward (once per type and serial, paying the prizes the server
/// set for the player), the master match's stage results (accepted), and the event list with the entries "master"
/// and "team_star".
/// </summary>
public sealed class MatchServer
{
    private readonly object _gate = new();
    private readonly HashSet<string> _claimed = new(StringComparer.Ordinal);

    public MatchServer(LoopbackServer server)
    {
        foreach (var key in new[] { "match_get_result_master", "match_get_result_team_star", "match_get_result_league", "match_receive_prize", "match_master_submit", "profile_events" })
            server.On(key, (r, _) =>
            {
                var p = r["params"] as JObject ?? new JObject();
                Log.Enqueue((key, (JObject)p.DeepClone()));
                lock (_gate) return LoopbackServer.Ok(r, Answer(key, p));
            });
    }

    /// <summary>The reply of "match_get_result_master".</summary>
    public JObject Master { get; set; } = new() { ["code"] = "0", ["match_info"] = new JObject { ["status"] = 2 }, ["ranking"] = 0, ["top_list"] = new JArray() };

    /// <summary>The reply of "match_get_result_team_star".</summary>
    public JObject TeamStar { get; set; } = new() { ["code"] = 0, ["match_info"] = new JObject { ["status"] = 2 }, ["ranking"] = 0, ["top_list"] = new JArray() };

    /// <summary>The reply of "match_get_result_league": the player's group, split into those who go up, stay and go down.</summary>
    public JObject League { get; set; } = new() { ["code"] = 0, ["ranking"] = 0, ["up_list"] = new JArray(), ["hold_list"] = new JArray(), ["down_list"] = new JArray(), ["prize_list"] = new JArray() };

    /// <summary>What a claim pays, by type.</summary>
    public ConcurrentDictionary<string, JArray> Prizes { get; } = new(StringComparer.Ordinal);

    /// <summary>The event list of "profile_events".</summary>
    public JArray Events { get; } = new();

    public ConcurrentQueue<(string Key, JObject Params)> Log { get; } = new();

    public int Count(string key) => Log.Count(l => l.Key == key);

    /// <summary>A standings row of a player: place, cups, name, the place's prize, the team when given.</summary>
    public static JObject Player(int place, string name, int cups, JArray? prizes = null, string? badge = null)
    {
        var row = new JObject { ["ranking"] = place, ["cups"] = cups, ["user_info"] = new JObject { ["name"] = name }, ["prize_list"] = prizes ?? new JArray() };
        if (badge is not null) row["team_info"] = new JObject { ["id"] = 700 + place, ["name"] = "Team " + name, ["badge"] = badge };
        return row;
    }

    public static JArray Prize(int id, int num) => new(new JObject { ["id"] = id, ["num"] = num });

    private JObject Answer(string key, JObject p) => key switch
    {
        "match_get_result_master" => (JObject)Master.DeepClone(),
        "match_get_result_team_star" => (JObject)TeamStar.DeepClone(),
        "match_get_result_league" => (JObject)League.DeepClone(),
        "match_receive_prize" => Claim(p),
        "match_master_submit" => new JObject { ["code"] = 0 },
        _ => new JObject { ["code"] = 0, ["event_list"] = Events.DeepClone() },
    };

    private JObject Claim(JObject p)
    {
        var type = (string?)p["type"] ?? "";
        var sn = (string?)p["sn"] ?? "";
        if (!Prizes.TryGetValue(type, out var prizes) || !_claimed.Add(type + "/" + sn)) return new JObject { ["code"] = 1, ["type"] = type };
        return new JObject { ["code"] = 0, ["type"] = type, ["prize_list"] = prizes.DeepClone() };
    }
}
