using System.Globalization;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TileBlast.Server;

/// <summary>
/// The development game server's world on a <see cref="LoopbackServer"/>: many players at once, each on a connection
/// of its own, with the feature handlers the tests use (teams and chat, orders, leaderboards, the ticket match). It
/// logs players in ("bind_user") and refuses what a real server would: a login without a proper authorization code,
/// a seeded account's login with another code than its own, any other request on a connection that has not logged in
/// (the lost-login code, on which the game logs in again) and a command the protocol table does not know. Level
/// results are kept per player and rank the player boards. The world starts from a seed file; given a state file it
/// starts from that one when it exists and keeps it up to date, so a restart keeps players, teams, messages and
/// orders.
/// </summary>
public sealed partial class DevWorld : IDisposable
{
    public const int LostLoginCode = 500001;
    public const int BadLoginCode = 500002;
    public const int UnknownCommandCode = 404001;
    public const int MaxAuthorCodeLength = 256;

    private readonly object _gate = new();
    private readonly object _saving = new();
    private readonly Dictionary<int, Player> _players = new();
    private readonly HashSet<string> _known;
    private readonly WorldStore? _store;
    private readonly AccountKind _account;
    private readonly Func<DateTimeOffset> _clock;

    /// <summary>The world's time.</summary>
    public DateTimeOffset Now() => _clock();
    private int _sessions;

    public sealed class Player
    {
        public int Id;
        public string Name = "";
        /// <summary>A seeded account's own authorization code; a login with another one is refused.</summary>
        public string? Token;
        public int Level;
        public long Score;
        public int Stars;
        public int Avatar = 1;
        public string Location = "DE";
        /// <summary>A developer's account: its login says so ("is_debug"), and the game opens its developer console.</summary>
        public bool Developer;
        /// <summary>False for an account whose holder's real name is not verified: its login carries the play-time limits.</summary>
        public bool Verified = true;
        /// <summary>The player's own counters and records (the uploaded save, lives, helps, the day's online time).</summary>
        public JObject State = new();
    }

    /// <param name="server">The server to answer on.</param>
    /// <param name="protocolKeys">The keys of the game's protocol table: the commands this server knows.</param>
    /// <param name="seed">The seed: "players", "teams", "messages", "orders".</param>
    /// <param name="statePath">The file that keeps the state across restarts (none: memory only).</param>
    /// <param name="say">Hears what the server did (see <see cref="Said"/>), from the start on.</param>
    public DevWorld(LoopbackServer server, IEnumerable<string> protocolKeys, JObject seed, string? statePath = null, Action<string>? say = null)
        : this(server, protocolKeys, seed, new Options { StatePath = statePath }, say) { }

    /// <summary>Where the world is kept and what it runs.</summary>
    public enum AccountKind { Plain, Developer, Unverified }

    public sealed record Options
    {
        /// <summary>What the accounts that log in are: plain, a developer's, or without a verified real name.</summary>
        public AccountKind Account { get; init; }
        /// <summary>The world's database file (none: memory only).</summary>
        public string? StatePath { get; init; }
        /// <summary>The event calendar (none: the seed's "events").</summary>
        public string? EventsFile { get; init; }
        /// <summary>The event calendar itself, before the file ({"events": []}: none runs).</summary>
        public JObject? Calendar { get; init; }
        /// <summary>The clock of the world (events, lives, simulated players); the real one by default.</summary>
        public Func<DateTimeOffset>? Clock { get; init; }
    }

    public DevWorld(LoopbackServer server, IEnumerable<string> protocolKeys, JObject seed, Options options, Action<string>? say = null)
    {
        var statePath = options.StatePath;
        _account = options.Account;
        _clock = options.Clock ?? (() => DateTimeOffset.UtcNow);
        Server = server;
        if (say is not null) Said += say;
        _known = new HashSet<string>(protocolKeys, StringComparer.Ordinal);
        _store = statePath is null ? null : OpenStore(statePath);
        Server.Record = false;
        Teams = new TeamServer(server)
        {
            // Members show at their real levels and cups (as the boards show them) and count their helps from none;
            // every player may ask for lives and help five times; an empty team goes.
            MemberOf = id => PlayerOf(id) is { } p ? (OnLevel(p), Cups(p)) : null, FirstHelps = 0, Counters = (5, true, 0), RemoveEmptyTeams = true,
        };
        Teams.LifeSent += SendLife;
        Orders = new OrderServer(server);
        server.Store = (verb, fields) =>
        {
            var status = Orders.Report(verb, fields);
            Said?.Invoke("the store reports order " + Shorten(fields.GetValueOrDefault("sn", "")) + " " + Shorten(verb) + " (" + Text(status) + ")");
            SaveState();
            return status;
        };
        Boards = new BoardServer(server) { OwnRow = (board, session) => board.StartsWith("user_", StringComparison.Ordinal) ? PlayerRow(session.Player!.Id) : null };
        Tickets = new TicketServer(server) { Running = s => TicketMatchFor(s) };
        Matches = new MatchServer(server);
        CashOut = new CashOutServer(server, new JObject { ["amount_max"] = 50 });
        foreach (var type in new[] { "master", "team_star", "league" }) Matches.Prizes[type] = MatchServer.Prize(1, 200);
        // The world's own login and setup replace the single-player ones of the feature handlers.
        server.On("bind_user", (r, s) => Bind(r, s));
        AnswerTheRest(server);
        server.Outgoing = ReplyShape.Apply;
        server.On("level_set_level", (r, s) => LevelResult(r, s));
        server.On("profile_sync", (r, s) => Sync(r, s));
        server.Guard = (r, s) => Task.FromResult(Guard(r, s));
        server.Fallback = (r, _) => Task.FromResult<JObject?>(_known.Contains(LoopbackServer.KeyOf(r))
            ? LoopbackServer.Ok(r)
            : Refuse(r, UnknownCommandCode, "unknown command " + Shorten(LoopbackServer.KeyOf(r))));
        server.Handled += (_, _, _) => SaveState();
        var state = ReadState();
        if (state is not null) Load(state);
        else SeedFrom(seed);
        var origin = (long?)state?["calendar"]?["origin"] ?? Now().ToUnixTimeMilliseconds();
        Calendar = EventCalendar.Read(options.Calendar ?? ReadCalendar(options.EventsFile, seed), origin, why => Said?.Invoke(why));
        server.On("profile_events", (r, s) => LoopbackServer.Ok(r, new JObject
        {
            // "game_over": the game is past its last main level (its record may not have reached the world yet).
            ["event_list"] = EventsOf(PlayerOf(s.Player!.Id)?.Level ?? 0, r["params"]?["game_over"] is JValue { Type: JTokenType.Boolean } over && (bool)over),
            ["quiz"] = QuizFor(s),
        }));
        RankBoards();
        SaveState();
    }

    /// <summary>The level past which a player takes part in the master match.</summary>
    public const int MasterLevel = 1200;

    /// <summary>
    /// The events running now for a player on <paramref name="level"/>: a player past the last main level takes part
    /// in the master match (status 2), at the stage of its level past it.
    /// </summary>
    private JArray EventsOf(int level, bool pastMainLevels)
    {
        var list = new JArray(Calendar.Running(Now().ToUnixTimeMilliseconds(), level).OfType<JObject>().Where(e => (string?)e["type"] is not (CashOutKind or TimedSaleKind)));
        foreach (var master in list.OfType<JObject>().Where(e => (string?)e["type"] == "master" && (pastMainLevels || level >= MasterLevel)))
        {
            master["status"] = 2;
            master["master_level"] = Math.Max(1, level - MasterLevel + 1);
        }
        return list;
    }

    /// <summary>The seed beside the server's assembly (the repository's src/TileBlast.Server/seed.json).</summary>
    public static string SeedFile => Path.Combine(AppContext.BaseDirectory, "seed.json");

    /// <summary>The game's protocol table beside the server's assembly (the game's resources).</summary>
    public static string ProtocolTable => Path.Combine(AppContext.BaseDirectory, "Resources", "Configs", "Protocols.json");

    /// <summary>A world on the server that knows the game's protocol table.</summary>
    public static DevWorld Create(LoopbackServer server, JObject seed, string? statePath = null, Action<string>? say = null) =>
        Create(server, seed, new Options { StatePath = statePath }, say);

    public static DevWorld Create(LoopbackServer server, JObject seed, Options options, Action<string>? say = null) =>
        new(server, ProtocolKeys(), seed, options, say);

    /// <summary>The commands of the game's protocol table.</summary>
    public static IEnumerable<string> ProtocolKeys() => ((JObject)JToken.Parse(File.ReadAllText(ProtocolTable))).Properties().Select(p => p.Name);

    /// <summary>The repository's seed.</summary>
    public static JObject Seed() => (JObject)JToken.Parse(File.ReadAllText(SeedFile));

    public LoopbackServer Server { get; }

    /// <summary>The events the world runs.</summary>
    public EventCalendar Calendar { get; private set; } = null!;

    /// <summary>The calendar of the file given, else the seed's "events", else the default file; one that does not read runs no events.</summary>
    private JObject ReadCalendar(string? file, JObject seed)
    {
        if (file is null && seed["events"] is JArray inSeed) return new JObject { ["events"] = inSeed.DeepClone() };
        var path = file ?? EventCalendar.DefaultFile;
        try { return JToken.Parse(File.ReadAllText(path)) as JObject ?? throw new JsonException("not an object"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Said?.Invoke("the event calendar " + path + " does not read (" + e.Message + "); no events run");
            return new JObject();
        }
    }
    public TeamServer Teams { get; }
    public OrderServer Orders { get; }
    public BoardServer Boards { get; }
    public TicketServer Tickets { get; }
    public MatchServer Matches { get; }
    public CashOutServer CashOut { get; }

    /// <summary>What the server did, one line each (logins, refusals, level results); the tool prints it.</summary>
    public event Action<string>? Said;

    public Player? PlayerOf(int id)
    {
        lock (_gate) return _players.TryGetValue(id, out var p) ? p : null;
    }

    public IReadOnlyList<Player> Players
    {
        get { lock (_gate) return _players.Values.OrderBy(p => p.Id).ToList(); }
    }

    // ----- login -----

    private JObject? Guard(JObject request, ServerSession session)
    {
        var key = LoopbackServer.KeyOf(request);
        if (key == "bind_user" || session.Player is not null) return null;
        return Refuse(request, LostLoginCode, "refused " + Shorten(key) + ": the connection has not logged in");
    }

    private JObject Bind(JObject request, ServerSession session)
    {
        var p = request["params"] as JObject ?? new JObject();
        var id = p["userId"] is JValue { Type: JTokenType.Integer } v && (long)v is > 0 and <= int.MaxValue ? (int)(long)v : 0;
        var code = p["authorCode"] is JValue { Type: JTokenType.String } c ? (string?)c ?? "" : "";
        if (id == 0 || code.Trim().Length == 0 || code.Length > MaxAuthorCodeLength)
            return Refuse(request, BadLoginCode, "login refused: no user id or no authorization code");
        bool created;
        Player player;
        lock (_gate)
        {
            created = !_players.TryGetValue(id, out var known);
            if (known?.Token is { } token && token != code)
                return Refuse(request, BadLoginCode, "login refused: user " + Text(id) + " with another authorization code than its own");
            player = known ?? new Player { Id = id, Name = "Player" + Text(id % 10000) };
            if (_account == AccountKind.Developer) player.Developer = true;
            if (_account == AccountKind.Unverified) player.Verified = false;
            _players[id] = player;
        }
        session.Player = new ServerPlayer(player.Id, player.Name);
        if (created) RankBoards();
        var n = Interlocked.Increment(ref _sessions);
        Said?.Invoke((created ? "new player " : "player ") + Text(id) + " (" + player.Name + ") logged in");
        var result = new JObject
        {
            ["is_create"] = created,
            ["session_id"] = "dev-" + Text(n),
            ["product_total"] = Orders.Orders.Values.Count(o => o.Paid && !o.Confirmed),
            ["user_info"] = new JObject
            {
                ["name"] = player.Name, ["user_id"] = player.Id, ["avatar_index"] = player.Avatar, ["avatar_frame_index"] = 1, ["location_name"] = player.Location,
            },
        };
        if (player.Developer) result["is_debug"] = true;
        if (!player.Verified) result["anti_addiction"] = PlayTime(player);
        return LoopbackServer.Ok(request, result);
    }

    /// <summary>The daily play time an account without a verified real name may play.</summary>
    public const int DailyPlaySeconds = 90 * 60;

    /// <summary>
    /// The play-time limits of an account without a verified real name: the day's allowance, the time played today
    /// (counted from the day's first login), what is left, and whether it is used up.
    /// </summary>
    private JObject PlayTime(Player player)
    {
        var now = Now();
        var day = now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        lock (_gate)
        {
            if ((string?)player.State["online_day"] != day)
            {
                player.State["online_day"] = day;
                player.State["online_since"] = now.ToUnixTimeSeconds();
            }
        }
        var online = (int)Math.Clamp(now.ToUnixTimeSeconds() - ((long?)player.State["online_since"] ?? now.ToUnixTimeSeconds()), 0, 86400);
        var remain = Math.Max(0, DailyPlaySeconds - online);
        return new JObject
        {
            ["varified"] = "false", ["isLimited"] = remain == 0, ["remainTime"] = remain, ["limitTime"] = DailyPlaySeconds, ["onlineTime"] = online,
        };
    }

    // ----- the save upload -----

    /// <summary>
    /// The player's uploaded record ("profile_sync"): kept whole; the level it is on and the results it carries count
    /// as level results (a level won while the server could not be reached arrives this way, or queued).
    /// </summary>
    private JObject Sync(JObject request, ServerSession session)
    {
        if (request["params"]?["server"] is not JObject record) return Refuse(request, LoopbackServer.BadRequestCode, "profile_sync without a record");
        var passed = record["currentLevel"]?.Type == JTokenType.Integer ? (int)record["currentLevel"]! - 1 : 0;
        var stars = 0;
        long score = 0;
        if (record["levels"] is JObject levels)
            foreach (var l in levels.Properties())
                if (int.TryParse(l.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 && l.Value is JObject r)
                {
                    passed = Math.Max(passed, n);
                    stars += Math.Clamp(r["star"]?.Type == JTokenType.Integer ? (int)r["star"]! : 0, 0, 3);
                    score += r["score"]?.Type is JTokenType.Integer ? Math.Max(0, (long)r["score"]!) : 0;
                }
        var who = session.Player!.Id;
        bool rose;
        lock (_gate)
        {
            var player = _players[who];
            player.State["record"] = record.DeepClone();
            rose = passed > player.Level && passed <= MaxLevel;
            if (rose)
            {
                player.Level = passed;
                player.Stars += stars;
                player.Score += score;
            }
        }
        if (rose)
        {
            Said?.Invoke("player " + Text(who) + " uploaded the record: on level " + Text(passed + 1));
            RankBoards();
            // The game asked for its boards when it logged in, before this upload placed it: it gets them again.
            Boards.Resend("top_user_all", "top", session);
        }
        return LoopbackServer.Ok(request);
    }

    /// <summary>The highest level a result may name.</summary>
    public const int MaxLevel = 100_000;

    private JObject Refuse(JObject request, int code, string why)
    {
        Said?.Invoke(why);
        return LoopbackServer.Refuse(request, code);
    }

    // ----- level results and boards -----

    private JObject LevelResult(JObject request, ServerSession session)
    {
        var p = request["params"] as JObject ?? new JObject();
        var level = p["level"]?.Type == JTokenType.Integer ? (int)p["level"]! : 0;
        var pass = p["pass"]?.Type == JTokenType.Boolean && (bool)p["pass"]!;
        var star = p["star"]?.Type == JTokenType.Integer ? (int)p["star"]! : 0;
        var score = p["score"]?.Type is JTokenType.Integer or JTokenType.Float ? (long)(double)p["score"]! : 0;
        if (level <= 0) return Refuse(request, LoopbackServer.BadRequestCode, "level result without a level");
        var who = session.Player!.Id;
        lock (_gate)
        {
            var player = _players[who];
            if (pass && level > player.Level)
            {
                player.Level = level;
                player.Stars += Math.Clamp(star, 0, 3);
                player.Score += Math.Max(0, score);
            }
        }
        Said?.Invoke("player " + Text(who) + " " + (pass ? "passed" : "left") + " level " + Text(level) + (pass ? " with " + Text(star) + " stars" : ""));
        RankBoards();
        return LoopbackServer.Ok(request);
    }

    /// <summary>How many rows a board lists; a player placed below them gets its own row after them.</summary>
    public const int BoardRows = 100;

    private IOrderedEnumerable<Player> Ranked() => _players.Values.OrderByDescending(p => p.Level).ThenByDescending(p => p.Score).ThenBy(p => p.Id);

    /// <summary>
    /// The level a player is on, as rows show it beside the game's own header: one past the levels passed.
    /// </summary>
    private static int OnLevel(Player p) => p.Level + 1;

    /// <summary>A player's cups: one for every ten stars.</summary>
    private static int Cups(Player p) => p.Stars / 10;

    private static JObject BoardRow(Player p, int place) => new()
    {
        ["user_id"] = p.Id, ["nickname"] = p.Name, ["level"] = OnLevel(p), ["ranking"] = place, ["cups"] = Cups(p),
        ["avatar_index"] = p.Avatar, ["avatar_frame_index"] = 1,
    };

    /// <summary>A player's row of the player boards at its place among all players.</summary>
    private JObject? PlayerRow(int id)
    {
        lock (_gate)
        {
            var place = Ranked().Select(p => p.Id).ToList().IndexOf(id);
            return place < 0 ? null : BoardRow(_players[id], place + 1);
        }
    }

    /// <summary>The player boards ranked by the players' levels, the team boards by the teams' scores.</summary>
    private void RankBoards()
    {
        JArray players;
        lock (_gate) players = new JArray(Ranked().Take(BoardRows).Select((p, i) => BoardRow(p, i + 1)));
        Boards.Boards["user_all"] = players;
        Boards.Boards["user_location"] = (JArray)players.DeepClone();
        var teams = new JArray(Teams.AllTeams().OrderByDescending(t => (long?)t["score"] ?? 0).Select((t, i) => new JObject
        {
            ["id"] = t["id"]!.DeepClone(), ["name"] = t["name"]!.DeepClone(), ["score"] = t["score"]!.DeepClone(), ["ranking"] = i + 1, ["badge"] = t["badge"]!.DeepClone(),
        }));
        Boards.Boards["team_all"] = teams;
        Boards.Boards["team_location"] = (JArray)teams.DeepClone();
        RankMatches();
    }

    /// <summary>The competitions' standings from the world: players by level and stars, teams by score.</summary>
    private void RankMatches()
    {
        List<Player> ranked;
        lock (_gate) ranked = _players.Values.OrderByDescending(p => p.Stars).ThenByDescending(p => p.Level).ThenBy(p => p.Id).Take(50).ToList();
        JObject Row(Player p, int place)
        {
            var row = MatchServer.Player(place, p.Name, p.Stars / 3, MatchServer.Prize(1, Math.Max(50, 300 - place * 50)));
            row["point"] = p.Stars;
            row["user_info"]!["avatar_index"] = p.Avatar;
            row["user_info"]!["avatar_frame_index"] = 1;
            row["user_id"] = p.Id;
            return row;
        }
        var rows = ranked.Select((p, i) => Row(p, i + 1)).ToList();
        Matches.Master = new JObject { ["code"] = "0", ["match_info"] = new JObject { ["status"] = 2 }, ["ranking"] = 0, ["top_list"] = new JArray(rows) };
        var teams = Teams.AllTeams().OrderByDescending(t => (long?)t["score"] ?? 0).Select((t, i) =>
        {
            var row = MatchServer.Player(i + 1, (string?)t["name"] ?? "", (int)(((long?)t["score"] ?? 0) / 100), MatchServer.Prize(1, 100), (string?)t["badge"] ?? "Sword");
            row["team_info"]!["id"] = t["id"]!.DeepClone();
            row["team_info"]!["name"] = t["name"]!.DeepClone();
            return row;
        });
        Matches.TeamStar = new JObject { ["code"] = 0, ["match_info"] = new JObject { ["status"] = 2 }, ["ranking"] = 0, ["top_list"] = new JArray(teams) };
        // The league's group: the top third goes up, the bottom third down.
        var third = Math.Max(1, rows.Count / 3);
        Matches.League = new JObject
        {
            ["code"] = 0, ["ranking"] = 0, ["prize_list"] = new JArray(),
            ["up_list"] = new JArray(rows.Take(third).Select(r => r.DeepClone())),
            ["hold_list"] = new JArray(rows.Skip(third).Take(third).Select(r => r.DeepClone())),
            ["down_list"] = new JArray(rows.Skip(2 * third).Select(r => r.DeepClone())),
        };
    }

    // ----- seed and state -----

    private void SeedFrom(JObject seed)
    {
        lock (_gate)
        {
            foreach (var p in (seed["players"] as JArray ?? []).OfType<JObject>())
            {
                var player = ReadPlayer(p);
                if (player is not null) _players[player.Id] = player;
            }
        }
        var teamIds = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var t in (seed["teams"] as JArray ?? []).OfType<JObject>())
        {
            var name = (string?)t["name"] ?? "";
            if (name.Length == 0 || teamIds.ContainsKey(name)) continue;
            var members = (t["members"] as JArray ?? []).Select(m => m.Type == JTokenType.Integer ? PlayerOf((int)m) : null).OfType<Player>().Select(m => (m.Id, m.Name)).ToArray();
            teamIds[name] = Teams.AddTeam(name, (string?)t["badge"] ?? "Sword", (string?)t["join_type"] ?? "free", (int?)t["level_limit"] ?? 0, 1, (string?)t["summary"] ?? "", members);
        }
        foreach (var m in (seed["messages"] as JArray ?? []).OfType<JObject>())
        {
            if (!teamIds.TryGetValue((string?)m["team"] ?? "", out var team) || m["user"]?.Type != JTokenType.Integer || PlayerOf((int)m["user"]!) is not { } author) continue;
            Teams.Post(team, author.Id, author.Name, (string?)m["type"] ?? "text", (string?)m["text"] ?? "");
        }
        foreach (var o in (seed["orders"] as JArray ?? []).OfType<JObject>()) AddOrder(o);
    }

    private static Player? ReadPlayer(JObject p)
    {
        if (p["id"]?.Type != JTokenType.Integer || (long)p["id"]! is <= 0 or > int.MaxValue) return null;
        return new Player
        {
            Id = (int)p["id"]!, Name = (string?)p["name"] ?? "Player", Token = (string?)p["token"], Level = (int?)p["level"] ?? 0,
            Score = (long?)p["score"] ?? 0, Stars = (int?)p["stars"] ?? 0, Avatar = (int?)p["avatar"] ?? 1, Location = (string?)p["location"] ?? "DE",
            Developer = (bool?)p["developer"] ?? false, Verified = (bool?)p["verified"] ?? true, State = p["state"] as JObject ?? new JObject(),
        };
    }

    private void AddOrder(JObject o)
    {
        var sn = (string?)o["sn"] ?? "";
        if (sn.Length == 0) return;
        Orders.Orders[sn] = new OrderServer.Order
        {
            Sn = sn, Code = (string?)o["code"] ?? "", Charge = (float?)o["charge"] ?? 0, Paid = (bool?)o["paid"] ?? false, Confirmed = (bool?)o["confirmed"] ?? false,
            Failed = (bool?)o["failed"] ?? false, Owner = (int?)o["owner"] ?? 0, Made = (long?)o["made"] ?? Orders.Clock(),
        };
    }

    /// <summary>The whole state as the state file keeps it.</summary>
    public JObject Save()
    {
        JArray players;
        lock (_gate)
        {
            players = new JArray(_players.Values.OrderBy(p => p.Id).Select(p => new JObject
            {
                ["id"] = p.Id, ["name"] = p.Name, ["token"] = p.Token, ["level"] = p.Level, ["score"] = p.Score, ["stars"] = p.Stars, ["avatar"] = p.Avatar, ["location"] = p.Location,
                ["developer"] = p.Developer, ["verified"] = p.Verified, ["state"] = p.State.DeepClone(),
            }));
        }
        var orders = new JArray(Orders.Orders.Values.OrderBy(o => o.Sn, StringComparer.Ordinal).Select(o => new JObject
        {
            ["sn"] = o.Sn, ["code"] = o.Code, ["charge"] = o.Charge, ["paid"] = o.Paid, ["confirmed"] = o.Confirmed,
            ["failed"] = o.Failed, ["owner"] = o.Owner, ["made"] = o.Made,
        }));
        var state = new JObject { ["players"] = players, ["teams"] = Teams.Save(), ["orders"] = orders };
        if (Calendar is not null) state["calendar"] = new JObject { ["origin"] = Calendar.Origin };
        return state;
    }

    private void Load(JObject state)
    {
        lock (_gate)
        {
            foreach (var p in (state["players"] as JArray ?? []).OfType<JObject>())
                if (ReadPlayer(p) is { } player) _players[player.Id] = player;
        }
        if (state["teams"] is JObject teams) Teams.Load(teams);
        foreach (var o in (state["orders"] as JArray ?? []).OfType<JObject>()) AddOrder(o);
    }

    /// <summary>The world's database, opened once (none: memory only).</summary>
    private WorldStore? OpenStore(string path) => WorldStore.Open(path, why => Said?.Invoke(why));

    /// <summary>The state the database holds, as <see cref="Save"/> gives it; null when it holds none yet.</summary>
    private JObject? ReadState()
    {
        if (_store is null || _store.IsEmpty) return null;
        var rows = _store.ReadAll(why => Said?.Invoke(why));
        JArray Many(string kind) => new(Of(kind).OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => r.Value.DeepClone()));
        IEnumerable<KeyValuePair<string, JToken>> Of(string kind) => rows.TryGetValue(kind, out var k) ? k : [];
        var teams = Of("meta").FirstOrDefault(r => r.Key == "teams").Value as JObject ?? new JObject();
        teams["teams"] = Many("team");
        teams["messages"] = new JObject(Of("chat").Select(r => new JProperty(r.Key, r.Value.DeepClone())));
        var state = new JObject { ["players"] = Many("player"), ["orders"] = Many("order"), ["teams"] = teams };
        foreach (var r in Of("meta").Where(r => r.Key != "teams")) state[r.Key] = r.Value.DeepClone();
        return state;
    }

    /// <summary>The state as rows of the database: one per player, team, chat and order, one per group of the rest.</summary>
    private static IEnumerable<(string Kind, string Id, JToken Body)> Rows(JObject state)
    {
        foreach (var p in (state["players"] as JArray ?? []).OfType<JObject>()) yield return ("player", (string?)p["id"] ?? "", p);
        foreach (var o in (state["orders"] as JArray ?? []).OfType<JObject>()) yield return ("order", (string?)o["sn"] ?? "", o);
        var teams = (JObject)(state["teams"]?.DeepClone() ?? new JObject());
        foreach (var t in (teams["teams"] as JArray ?? []).OfType<JObject>()) yield return ("team", (string?)t["id"] ?? "", t);
        foreach (var c in (teams["messages"] as JObject ?? []).Properties()) yield return ("chat", c.Name, c.Value);
        teams.Remove("teams");
        teams.Remove("messages");
        yield return ("meta", "teams", teams);
        foreach (var group in state.Properties().Where(g => g.Name is not ("players" or "orders" or "teams"))) yield return ("meta", group.Name, group.Value);
    }

    private void SaveState()
    {
        if (_store is null) return;
        var state = Save();
        lock (_saving)
        {
            try { _store.Write(Rows(state)); }
            catch (SqliteException e)
            {
                Said?.Invoke("the world database could not be written: " + e.Message);
            }
        }
    }

    /// <summary>Closes the database (the server stops first).</summary>
    public void Dispose()
    {
        _simulation?.Dispose();
        _store?.Dispose();
    }

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "…";

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
