using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;

namespace TileBlast.Server;

/// <summary>
/// The team and team-chat side of the game server, on a <see cref="LoopbackServer"/>: teams, members, join
/// requests and chat messages held in memory. It answers the player's login (one player per server, whose id
/// and name it is given), the team lists, search, detail, join, switch and exit, the status counters, and the chat's
/// fetch, add and delete; an added message is pushed to every member's connection. The server decides who may do
/// what: a message is deleted only by its author or the team's leader, and a team's join rules are checked here.
/// </summary>
public sealed class TeamServer
{
    public const int NoTeamCode = 501001;
    public const int RefusedCode = 501099;
    public const int FullCode = 501014;
    public const int RejectCode = 501015;
    public const int LevelCode = 501016;
    public const int AlreadyInTeamCode = 601009;
    public const int MaxMembers = 50;
    public const int MaxMessageLength = 200;

    private readonly object _gate = new();
    private readonly Dictionary<int, JObject> _teams = new();
    private readonly Dictionary<string, int> _memberOf = new(StringComparer.Ordinal);
    private readonly Dictionary<int, List<JObject>> _messages = new();
    private readonly HashSet<string> _everJoined = new(StringComparer.Ordinal);
    private readonly HashSet<string> _firstJoinUnreported = new(StringComparer.Ordinal);
    private volatile ServerSession? _session;
    private int _nextTeam = 100;
    private int _nextMessage = 1;

    public TeamServer(LoopbackServer server, int userId = 77, string name = "Ann")
    {
        Server = server;
        _userId = userId;
        _userName = name;
        server.On("bind_user", (r, s) => Reply(r, s, _ => new JObject
        {
            ["code"] = 0, ["is_create"] = false, ["session_id"] = "sess-team",
            ["user_info"] = new JObject { ["name"] = UserName, ["user_id"] = UserId, ["avatar_index"] = 1, ["avatar_frame_index"] = 1, ["location_name"] = "DE" },
        }));
        Handle("team_get_join_team", GetJoinTeam);
        Handle("profile_status", Status);
        Handle("team_rand_list", _ => new JObject { ["code"] = 0, ["team_list"] = Entries(RecommendedIds ?? _teams.Keys.Order().Take(10)) });
        Handle("team_search", Search);
        Handle("team_detail", Detail);
        Handle("team_join", Join);
        Handle("team_change", Change);
        Handle("team_exit", Exit);
        Handle("chat_get_team_message", GetMessages);
        Handle("chat_add_team_message", AddMessage);
        Handle("chat_del_team_message", DeleteMessages);
        Handle("team_create", Create);
        Handle("team_edit", Edit);
        Handle("team_fire", Fire);
        Handle("team_request_lives", RequestLives);
        Handle("team_send_lives", SendLives);
        Handle("notify_review_join_team", ReviewJoin);
        Handle("team_recommand", _ => RecommendedIds?.FirstOrDefault(_teams.ContainsKey) is int id and > 0
            ? new JObject { ["code"] = 0, ["team_info"] = Entries([id])[0] }
            : new JObject { ["code"] = 0, ["team_info"] = _teams.Keys.Order().Select(k => Entries([k])[0]).FirstOrDefault() });
        Handle("event_team_chest_detail", ChestDetail);
        Handle("event_team_chest_open", ChestOpen);
    }

    public LoopbackServer Server { get; }

    private readonly int _userId;
    private readonly string _userName;
    // The player of the request being answered: the session's login when it has one (many players on one server),
    // else the one player this server was given.
    private ServerPlayer? _caller;

    public int UserId => _caller?.Id ?? _userId;
    public string UserName => _caller?.Name ?? _userName;
    private string Me => UserId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The seconds since the Unix epoch the server stamps on messages.</summary>
    public Func<long> Clock { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The player's current level as the server knows it (team level limits).</summary>
    public int PlayerLevel { get; set; } = 30;

    /// <summary>The teams the recommended list names (all, by id, when unset).</summary>
    public IEnumerable<int>? RecommendedIds { get; set; }

    /// <summary>The teams where the player's join request waits.</summary>
    public HashSet<int> Waiting { get; } = new();

    /// <summary>The lives counters the status reply gives a player who has none of its own yet.</summary>
    public (int CanHelp, bool CanRequest, long NextRequest) Counters { get; set; } = (0, false, 0);

    // The lives counters of each player who asked for lives (user id → counters).
    private readonly Dictionary<string, (int CanHelp, bool CanRequest, long NextRequest)> _counters = new(StringComparer.Ordinal);

    private (int CanHelp, bool CanRequest, long NextRequest) CountersOf(string user) => _counters.TryGetValue(user, out var c) ? c : Counters;

    /// <summary>Whether a team its last member left is removed (the world's rule; the tests' fixtures keep theirs).</summary>
    public bool RemoveEmptyTeams { get; set; }

    /// <summary>A member's level and cups as the world knows them (none: what the team's list holds).</summary>
    public Func<int, (int Level, int Cups)?>? MemberOf { get; set; }

    /// <summary>The helps a member added with its team starts with.</summary>
    public int FirstHelps { get; set; } = 3;

    /// <summary>Told of a life sent to a teammate's request: (from user id, from name, to user id).</summary>
    public event Action<int, string, int>? LifeSent;

    /// <summary>Requests to the handled keys, as (key, params), in order.</summary>
    public ConcurrentQueue<(string Key, JObject Params)> Log { get; } = new();

    /// <summary>Whether the server answers a key at all (off: the request is held unanswered).</summary>
    public ConcurrentDictionary<string, bool> Silent { get; } = new(StringComparer.Ordinal);

    /// <summary>Milliseconds the server takes to answer a key (its connection waits meanwhile).</summary>
    public ConcurrentDictionary<string, int> Delay { get; } = new(StringComparer.Ordinal);

    /// <summary>Overrides the answer of a key once: the result object to send instead.</summary>
    public ConcurrentDictionary<string, JObject> Once { get; } = new(StringComparer.Ordinal);

    /// <summary>The seconds a member waits between two lives sent (the refusal's countdown).</summary>
    public long SendWait { get; set; }

    /// <summary>The team chest's serial and its members' stars (user id → stars), for the chest's detail and open.</summary>
    public string ChestSn { get; set; } = "tc-1";
    public Dictionary<int, int> ChestStars { get; } = new();
    /// <summary>Whether the chest was opened by the player (a second open is refused).</summary>
    public bool ChestOpened { get; private set; }

    // ----- fixtures -----

    /// <summary>Adds a team with members (user id → nickname); the first member leads it.</summary>
    public int AddTeam(string name, string badge = "Sword", string joinType = "free", int levelLimit = 0, int online = 1, string summary = "",
        params (int Id, string Name)[] members)
    {
        lock (_gate)
        {
            var id = _nextTeam++;
            var list = new JArray();
            var rank = 1;
            foreach (var (uid, nick) in members)
            {
                list.Add(new JObject { ["user_id"] = uid, ["nickname"] = nick, ["ranking"] = rank++, ["helps"] = FirstHelps, ["level"] = 40, ["cups"] = 2 });
                _memberOf[Text(uid)] = id;
            }
            _teams[id] = new JObject
            {
                ["id"] = id, ["name"] = name, ["badge"] = badge, ["summary"] = summary, ["score"] = 1200 + id, ["helps_number"] = 17,
                ["level_limit"] = levelLimit, ["join_type"] = joinType, ["leader_id"] = members.Length > 0 ? members[0].Id : 0, ["online"] = online,
                ["members"] = list, ["member_number"] = list.Count,
            };
            _messages[id] = new List<JObject>();
            return id;
        }
    }

    /// <summary>Fills a team up to a member count with made-up members.</summary>
    public void FillTo(int teamId, int count)
    {
        lock (_gate)
        {
            var members = (JArray)_teams[teamId]["members"]!;
            for (var i = members.Count; i < count; i++)
                members.Add(new JObject { ["user_id"] = 5000 + teamId * 100 + i, ["nickname"] = "m" + Text(i), ["ranking"] = i + 1, ["helps"] = 0, ["level"] = 10, ["cups"] = 0 });
            _teams[teamId]["member_number"] = members.Count;
        }
    }

    /// <summary>Puts the player in a team (as a returning member).</summary>
    public void Enrol(int teamId)
    {
        lock (_gate)
        {
            AddMember(teamId, Me, UserName);
            _everJoined.Add(Me);
        }
    }

    /// <summary>Answers the event-list request with these entries (the team chest's, for one).</summary>
    public void ServeEvents(params JObject[] entries) =>
        Handle("profile_events", _ => new JObject { ["code"] = 0, ["event_list"] = new JArray(entries.Select(e => e.DeepClone())) });

    /// <summary>Hands the team's lead to a member.</summary>
    public void SetLeader(int teamId, int userId)
    {
        lock (_gate) _teams[teamId]["leader_id"] = userId;
    }

    public JObject Team(int id)
    {
        lock (_gate) return (JObject)_teams[id].DeepClone();
    }

    public int? TeamOfPlayer
    {
        get { lock (_gate) return _memberOf.TryGetValue(Me, out var t) ? t : null; }
    }

    public IReadOnlyList<JObject> Messages(int teamId)
    {
        lock (_gate) return _messages[teamId].Select(m => (JObject)m.DeepClone()).ToList();
    }

    /// <summary>Adds a message to a team's chat (type "text", "help" or "request_join_team"), stamped by the clock; pushes nothing.</summary>
    public JObject Post(int teamId, int userId, string name, string type, string? content = null, long? at = null, int helps = 2)
    {
        lock (_gate)
        {
            var m = new JObject
            {
                ["type"] = type, ["message_id"] = _nextMessage++, ["add_time"] = at ?? Clock(),
                ["user_info"] = new JObject { ["user_id"] = userId, ["name"] = name, ["avatar_index"] = 1 + userId % 10, ["avatar_frame_index"] = 1 + userId % 7 },
            };
            if (type == "text") m["content"] = content ?? "";
            if (type == "help") m["help_info"] = new JObject { ["id"] = 7000 + _nextMessage, ["help_num"] = helps, ["have_help"] = false };
            if (type == "request_join_team") m["request_id"] = 900 + _nextMessage;
            _messages[teamId].Add(m);
            return (JObject)m.DeepClone();
        }
    }

    /// <summary>Tells the connected members of the team (the player, when in it) that its chat has a new message.</summary>
    public void PushNewMessage(int teamId)
    {
        bool member;
        var session = _session;
        if (session is { Player: null })
        {
            lock (_gate) member = _memberOf.TryGetValue(Me, out var t) && t == teamId;
            if (member) session.Push(Frame("chat", "new_message_notice", new JObject { ["code"] = 0 }));
        }
        // Players logged in on connections of their own hear it on each of them.
        foreach (var s in Server.Sessions)
        {
            if (s.Player is not { } player || s.Ended.IsCompleted) continue;
            lock (_gate) member = _memberOf.TryGetValue(Text(player.Id), out var theirs) && theirs == teamId;
            if (member) s.Push(Frame("chat", "new_message_notice", new JObject { ["code"] = 0 }));
        }
    }

    /// <summary>A leader accepted the player's waiting join request: the player is in and hears it pushed.</summary>
    public void AcceptJoin(int teamId)
    {
        JObject team;
        lock (_gate)
        {
            AddMember(teamId, Me, UserName);
            Waiting.Remove(teamId);
            team = Full(teamId);
        }
        _session?.Push(Frame("team", "accept_join", new JObject { ["code"] = 0, ["team_info"] = team }));
    }

    /// <summary>Sends the player's connection any push frame (of any shape).</summary>
    public void PushRaw(JObject frame) => _session?.Push(frame);

    // ----- handlers -----

    private void Handle(string key, Func<JObject, JObject> answer) => Server.On(key, (r, s) => Reply(r, s, answer));

    private JObject? Reply(JObject request, ServerSession session, Func<JObject, JObject> answer)
    {
        var p = request["params"] as JObject ?? new JObject();
        var key = LoopbackServer.KeyOf(request);
        Log.Enqueue((key, (JObject)p.DeepClone()));
        // One player per server: the connection that asked last is the player's.
        _session = session;
        if (Silent.TryGetValue(key, out var silent) && silent) return null;
        if (Delay.TryGetValue(key, out var ms) && ms > 0) Thread.Sleep(ms);
        JObject result;
        if (Once.TryRemove(key, out var forced)) result = forced;
        else
        {
            lock (_gate)
            {
                _caller = session.Player;
                try { result = answer(p); }
                finally { _caller = null; }
            }
        }
        return LoopbackServer.Ok(request, result);
    }

    private static JObject Frame(string cmd, string action, JObject result)
    {
        result["action"] = action;
        return new JObject { ["cmd"] = cmd, ["result"] = result };
    }

    private JObject GetJoinTeam(JObject p) =>
        _memberOf.TryGetValue(Me, out var t) ? new JObject { ["code"] = 0, ["team_info"] = Full(t) } : new JObject { ["code"] = NoTeamCode };

    private JObject Status(JObject p)
    {
        var result = new JObject
        {
            ["code"] = 0, ["can_help_num"] = CountersOf(Me).CanHelp, ["can_request_help"] = CountersOf(Me).CanRequest, ["next_request_help_time"] = CountersOf(Me).NextRequest,
        };
        // The server keeps reporting the first join on every status after it: the client must pay it once.
        if (_firstJoinUnreported.Contains(Me)) result["first_join_team"] = true;
        return result;
    }

    private JObject Search(JObject p)
    {
        var word = (string?)p["word"] ?? "";
        var found = _teams.Values.Where(t => ((string?)t["name"] ?? "").Contains(word, StringComparison.OrdinalIgnoreCase)).Select(t => (int)t["id"]!).Order();
        return new JObject { ["code"] = 0, ["team_list"] = Entries(found) };
    }

    private JObject Detail(JObject p)
    {
        var id = (int?)p["team_id"] ?? 0;
        return _teams.ContainsKey(id) ? new JObject { ["code"] = 0, ["team_info"] = Full(id) } : new JObject { ["code"] = RefusedCode };
    }

    private JObject Join(JObject p)
    {
        var id = (int?)p["team_id"] ?? 0;
        if (!_teams.TryGetValue(id, out var team)) return new JObject { ["code"] = RefusedCode };
        if (_memberOf.ContainsKey(Me)) return new JObject { ["code"] = 0, ["result_code"] = AlreadyInTeamCode, ["is_first"] = false };
        if ((int)team["member_number"]! >= MaxMembers) return new JObject { ["code"] = FullCode };
        if ((MemberOf?.Invoke(UserId)?.Level ?? PlayerLevel) < (int)team["level_limit"]!) return new JObject { ["code"] = LevelCode };
        if ((string?)team["join_type"] != "free")
        {
            Waiting.Add(id);
            return new JObject { ["code"] = 0, ["result_code"] = 0, ["is_first"] = false };
        }
        var first = _everJoined.Add(Me);
        if (first) _firstJoinUnreported.Add(Me);
        AddMember(id, Me, UserName);
        return new JObject { ["code"] = 0, ["result_code"] = 0, ["is_first"] = first };
    }

    private JObject Change(JObject p)
    {
        var from = (int?)p["from_team_id"] ?? 0;
        var to = (int?)p["to_team_id"] ?? 0;
        if (!_memberOf.TryGetValue(Me, out var now) || now != from || !_teams.TryGetValue(to, out var team)) return new JObject { ["code"] = RefusedCode };
        if ((int)team["member_number"]! >= MaxMembers) return new JObject { ["code"] = FullCode };
        if ((string?)team["join_type"] != "free") return new JObject { ["code"] = RejectCode };
        RemoveMember(from, Me);
        AddMember(to, Me, UserName);
        return new JObject { ["code"] = 0 };
    }

    private JObject Exit(JObject p)
    {
        if (!_memberOf.TryGetValue(Me, out var now) || ((int?)p["team_id"] is int asked && asked != now)) return new JObject { ["code"] = NoTeamCode };
        RemoveMember(now, Me);
        if (_teams.TryGetValue(now, out var left) && (string?)left["leader_id"] == Me)
            left["leader_id"] = ((JArray)left["members"]!).FirstOrDefault()?["user_id"]?.DeepClone() ?? 0;
        return new JObject { ["code"] = 0 };
    }

    private JObject GetMessages(JObject p)
    {
        var id = (int?)p["team_id"] ?? 0;
        if (!_memberOf.TryGetValue(Me, out var now) || now != id) return new JObject { ["code"] = NoTeamCode };
        // Whether a request was helped is the asking player's own: each reader sees whether it helped.
        return new JObject
        {
            ["code"] = 0, ["message_list"] = new JArray(_messages[id].Select(m =>
        {
            var copy = (JObject)m.DeepClone();
            if (copy["help_info"] is JObject info)
            {
                info["have_help"] = Helped(m, Me) || (bool?)info["have_help"] == true;
                info.Remove("helpers");
            }
            return copy;
        }))
        };
    }

    private static bool Helped(JObject message, string user) =>
        message["help_info"]?["helpers"] is JArray helpers && helpers.Any(h => (string?)h == user);

    private JObject AddMessage(JObject p)
    {
        var id = (int?)p["team_id"] ?? 0;
        var content = (string?)p["content"] ?? "";
        if (!_memberOf.TryGetValue(Me, out var now) || now != id || content.Length == 0 || content.Length > MaxMessageLength) return new JObject { ["code"] = RefusedCode };
        Post(id, UserId, UserName, "text", content);
        ThreadPool.QueueUserWorkItem(_ => PushNewMessage(id));
        return new JObject { ["code"] = 0 };
    }

    /// <summary>Deletes messages of the player's team that the player wrote, or any of them when the player leads it.</summary>
    private JObject DeleteMessages(JObject p)
    {
        if (!_memberOf.TryGetValue(Me, out var now)) return new JObject { ["code"] = NoTeamCode };
        var ids = p["message_ids"] is JArray many ? many.Select(i => (int?)i ?? 0).ToHashSet() : [(int?)p["message_ids"] ?? 0];
        var leader = (string?)_teams[now]["leader_id"] == Me;
        var chosen = _messages[now].Where(m => ids.Contains((int)m["message_id"]!)).ToList();
        if (chosen.Count == 0 || (!leader && chosen.Any(m => (string?)m["user_info"]!["user_id"] != Me))) return new JObject { ["code"] = RefusedCode };
        foreach (var m in chosen) _messages[now].Remove(m);
        return new JObject { ["code"] = 0 };
    }

    // ----- creation, editing, removing -----

    private JObject Create(JObject p)
    {
        var name = (string?)p["name"] ?? "";
        var badge = (string?)p["badge"] ?? "";
        var summary = (string?)p["summary"] ?? "";
        var joinType = (string?)p["join_type"] ?? "";
        var level = (int?)p["level_limit"] ?? -1;
        if (_memberOf.ContainsKey(Me) || name.Trim().Length < 3 || name.Length > 30 || summary.Length > 100 || !TileBlast.Hall.Team.TeamBadges.IsKnown(badge)
            || joinType is not ("free" or "review") || level < 0 || level % 50 != 0 || _teams.Values.Any(t => (string?)t["name"] == name))
            return new JObject { ["code"] = RefusedCode };
        var id = _nextTeam++;
        _teams[id] = new JObject
        {
            ["id"] = id, ["name"] = name, ["badge"] = badge, ["summary"] = summary, ["score"] = 0, ["helps_number"] = 0, ["level_limit"] = level,
            ["join_type"] = joinType, ["leader_id"] = UserId, ["online"] = 1, ["members"] = new JArray(), ["member_number"] = 0,
        };
        _messages[id] = new List<JObject>();
        AddMember(id, Me, UserName);
        _everJoined.Add(Me);
        return new JObject { ["code"] = 0, ["team_info"] = Full(id) };
    }

    /// <summary>Only the leader edits, and only the team the leader leads (whatever team id the request names).</summary>
    private JObject Edit(JObject p)
    {
        if (!_memberOf.TryGetValue(Me, out var now) || (int?)p["team_id"] != now || (string?)_teams[now]["leader_id"] != Me) return new JObject { ["code"] = RefusedCode };
        var joinType = (string?)p["join_type"] ?? "";
        var level = (int?)p["level_limit"] ?? -1;
        var summary = (string?)p["summary"] ?? "";
        if (joinType is not ("free" or "review") || level < 0 || level % 50 != 0 || summary.Length > 100) return new JObject { ["code"] = RefusedCode };
        _teams[now]["summary"] = summary;
        _teams[now]["join_type"] = joinType;
        _teams[now]["level_limit"] = level;
        return new JObject { ["code"] = 0 };
    }

    /// <summary>Only the leader removes, only members of the leader's own team, never the leader.</summary>
    private JObject Fire(JObject p)
    {
        var target = Text((int?)p["user_id"] ?? 0);
        if (!_memberOf.TryGetValue(Me, out var now) || (string?)_teams[now]["leader_id"] != Me || target == Me
            || !_memberOf.TryGetValue(target, out var theirs) || theirs != now)
            return new JObject { ["code"] = RefusedCode };
        RemoveMember(now, target);
        return new JObject { ["code"] = 0 };
    }

    // ----- lives and join requests -----

    private JObject RequestLives(JObject p)
    {
        if (!_memberOf.TryGetValue(Me, out var now) || (int?)p["team_id"] != now || (string?)p["type"] != "help") return new JObject { ["code"] = RefusedCode };
        Post(now, UserId, UserName, "help", helps: 0);
        _counters[Me] = (CountersOf(Me).CanHelp, false, Clock() + 3600);
        return new JObject { ["code"] = 0 };
    }

    /// <summary>A life for a team mate's open request; the player's own requests and a second gift are refused.</summary>
    private JObject SendLives(JObject p)
    {
        var helpId = (int?)p["help_id"] ?? 0;
        if (!_memberOf.TryGetValue(Me, out var now) || (int?)p["team_id"] != now) return new JObject { ["code"] = RefusedCode };
        var request = _messages[now].FirstOrDefault(m => (string?)m["type"] == "help" && (int?)m["help_info"]!["id"] == helpId);
        if (request is null || (string?)request["user_info"]!["user_id"] == Me || Helped(request, Me) || SendWait > 0)
            return new JObject { ["code"] = RefusedCode, ["countdown"] = SendWait };
        GiveLife(now, request, UserId, UserName);
        return new JObject { ["code"] = 0 };
    }

    /// <summary>A member helps a teammate's request: its count rises, the helper's helps too, the life goes to the asker.</summary>
    private void GiveLife(int team, JObject request, int helper, string helperName)
    {
        var info = (JObject)request["help_info"]!;
        info["help_num"] = (int)info["help_num"]! + 1;
        if (info["helpers"] is not JArray helpers) info["helpers"] = helpers = new JArray();
        helpers.Add(helper);
        if ((int)info["help_num"]! >= 5) _messages[team].Remove(request);
        foreach (var m in ((JArray)_teams[team]["members"]!).OfType<JObject>().Where(m => (int?)m["user_id"] == helper)) m["helps"] = ((int?)m["helps"] ?? 0) + 1;
        _teams[team]["helps_number"] = ((int?)_teams[team]["helps_number"] ?? 0) + 1;
        LifeSent?.Invoke(helper, helperName, (int?)request["user_info"]!["user_id"] ?? 0);
    }

    /// <summary>A member (a simulated player) answers the oldest open request of a teammate it has not helped; the team, or none.</summary>
    public int? HelpAs(int userId, string name)
    {
        lock (_gate)
        {
            var me = Text(userId);
            if (!_memberOf.TryGetValue(me, out var team)) return null;
            var request = _messages[team].FirstOrDefault(m => (string?)m["type"] == "help" && (string?)m["user_info"]!["user_id"] != me && !Helped(m, me));
            if (request is null) return null;
            GiveLife(team, request, userId, name);
            return team;
        }
    }

    public const string Agree = "agree";
    public const string Refuse = "refuse";

    /// <summary>Only the leader of the request's team answers it, and only with a known answer; an accepted applicant joins.</summary>
    private JObject ReviewJoin(JObject p)
    {
        var requestId = (int?)p["request_id"] ?? 0;
        var type = (string?)p["type"] ?? "";
        if (!_memberOf.TryGetValue(Me, out var now) || (string?)_teams[now]["leader_id"] != Me || type is not (Agree or Refuse)) return new JObject { ["code"] = RefusedCode };
        var request = _messages[now].FirstOrDefault(m => (string?)m["type"] == "request_join_team" && (int?)m["request_id"] == requestId);
        if (request is null) return new JObject { ["code"] = RefusedCode };
        _messages[now].Remove(request);
        if (type == Agree) AddMember(now, (string)request["user_info"]!["user_id"]!, (string)request["user_info"]!["name"]!);
        return new JObject { ["code"] = 0 };
    }

    // ----- the team chest -----

    private JObject ChestDetail(JObject p)
    {
        if ((string?)p["sn"] != ChestSn || !_memberOf.TryGetValue(Me, out var now)) return new JObject { ["code"] = RefusedCode };
        var members = ((JArray)_teams[now]["members"]!).OfType<JObject>()
            .Select(m => (Id: (int)m["user_id"]!, Name: (string?)m["nickname"] ?? "", Stars: ChestStars.GetValueOrDefault((int)m["user_id"]!)))
            .OrderByDescending(m => m.Stars).ToList();
        var list = new JArray(members.Select((m, i) => new JObject
        {
            ["user_id"] = m.Id, ["user_info"] = new JObject { ["name"] = m.Name }, ["ranking"] = i + 1, ["star"] = m.Stars,
        }));
        return new JObject { ["code"] = 0, ["user_list"] = list, ["star_total"] = members.Sum(m => m.Stars), ["prop_target"] = 100 };
    }

    /// <summary>Opens the chest once for the player's serial.</summary>
    private JObject ChestOpen(JObject p)
    {
        if ((string?)p["sn"] != ChestSn || ChestOpened || !_memberOf.ContainsKey(Me)) return new JObject { ["code"] = RefusedCode };
        ChestOpened = true;
        return new JObject { ["code"] = 0 };
    }

    // ----- state -----

    /// <summary>Every team, as its detail reads.</summary>
    public IReadOnlyList<JObject> AllTeams()
    {
        lock (_gate) return _teams.Keys.Order().Select(Full).ToList();
    }

    /// <summary>The teams, their chats and who ever joined one, for a file that outlives a restart.</summary>
    public JObject Save()
    {
        lock (_gate)
        {
            return new JObject
            {
                ["teams"] = new JArray(_teams.Keys.Order().Select(Full)),
                ["messages"] = new JObject(_messages.OrderBy(m => m.Key).Select(m => new JProperty(Text(m.Key), new JArray(m.Value.Select(x => x.DeepClone()))))),
                ["ever_joined"] = new JArray(_everJoined.Order(StringComparer.Ordinal)),
                ["next_team"] = _nextTeam,
                ["next_message"] = _nextMessage,
                ["counters"] = new JObject(_counters.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => new JProperty(c.Key,
                    new JObject { ["can_help"] = c.Value.CanHelp, ["can_request"] = c.Value.CanRequest, ["next_request"] = c.Value.NextRequest }))),
            };
        }
    }

    /// <summary>Takes the state <see cref="Save"/> gave in place of the present one.</summary>
    public void Load(JObject state)
    {
        lock (_gate)
        {
            _teams.Clear();
            _memberOf.Clear();
            _messages.Clear();
            foreach (var team in (state["teams"] as JArray ?? []).OfType<JObject>())
            {
                if (team["id"]?.Type != JTokenType.Integer || team["members"] is not JArray members) continue;
                var id = (int)team["id"]!;
                _teams[id] = (JObject)team.DeepClone();
                _messages[id] = new List<JObject>();
                foreach (var m in members.OfType<JObject>()) if (m["user_id"]?.Type == JTokenType.Integer) _memberOf[Text((int)m["user_id"]!)] = id;
            }
            if (state["messages"] is JObject chats)
                foreach (var chat in chats.Properties())
                    if (int.TryParse(chat.Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id) && _messages.TryGetValue(id, out var list))
                        list.AddRange((chat.Value as JArray ?? []).OfType<JObject>().Select(m => (JObject)m.DeepClone()));
            foreach (var user in (state["ever_joined"] as JArray ?? []).Select(u => (string?)u).OfType<string>()) _everJoined.Add(user);
            _nextTeam = Math.Max((int?)state["next_team"] ?? 100, _teams.Keys.DefaultIfEmpty(99).Max() + 1);
            _nextMessage = Math.Max((int?)state["next_message"] ?? 1, 1);
            _counters.Clear();
            foreach (var c in (state["counters"] as JObject ?? []).Properties())
                if (c.Value is JObject v) _counters[c.Name] = ((int?)v["can_help"] ?? 0, (bool?)v["can_request"] ?? false, (long?)v["next_request"] ?? 0);
        }
    }

    private JObject Full(int id)
    {
        var team = (JObject)_teams[id].DeepClone();
        if (MemberOf is { } memberOf)
            foreach (var m in ((JArray)team["members"]!).OfType<JObject>())
                if (m["user_id"]?.Type == JTokenType.Integer && memberOf((int)m["user_id"]!) is { } known)
                {
                    m["level"] = known.Level;
                    m["cups"] = known.Cups;
                }
        return team;
    }

    private JArray Entries(IEnumerable<int> ids) => new(ids.Where(_teams.ContainsKey).Select(id => new JObject
    {
        ["id"] = id, ["name"] = _teams[id]["name"]!.DeepClone(), ["badge"] = _teams[id]["badge"]!.DeepClone(),
        ["member_number"] = _teams[id]["member_number"]!.DeepClone(), ["waiting"] = Waiting.Contains(id), ["inreview"] = false,
    }));

    private void AddMember(int teamId, string user, string name)
    {
        var members = (JArray)_teams[teamId]["members"]!;
        members.Add(new JObject { ["user_id"] = int.Parse(user, System.Globalization.CultureInfo.InvariantCulture), ["nickname"] = name, ["ranking"] = members.Count + 1, ["helps"] = 0, ["level"] = PlayerLevel, ["cups"] = 0 });
        _teams[teamId]["member_number"] = members.Count;
        _memberOf[user] = teamId;
    }

    private void RemoveMember(int teamId, string user)
    {
        var members = (JArray)_teams[teamId]["members"]!;
        foreach (var m in members.Where(m => (string?)m["user_id"] == user).ToList()) m.Remove();
        _teams[teamId]["member_number"] = members.Count;
        _memberOf.Remove(user);
        // A team its last member left is gone.
        if (members.Count == 0 && RemoveEmptyTeams)
        {
            _teams.Remove(teamId);
            _messages.Remove(teamId);
        }
    }

    private static string Text(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
