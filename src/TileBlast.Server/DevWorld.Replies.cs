using System.Globalization;
using Newtonsoft.Json.Linq;

namespace TileBlast.Server;

/// <summary>
/// The world's answers to the rest of what the game asks: the profile's setup and rules (the out-of-moves sale among
/// them), the strategy test, the server's copy of the save, support chat (kept per player, answered by support), name
/// and avatar changes, gifts and the lives teammates sent, the chest rule and the tools' messages.
/// </summary>
public sealed partial class DevWorld
{
    /// <summary>The chest table the world hands out: a team chest of coins.</summary>
    public const string ChestRule = """{"TEAM_CHEST":[{"1":[{"id":1,"count":100,"seconds":0,"imgId":0,"weight":10}]}]}""";

    /// <summary>How long support takes to answer.</summary>
    public static readonly TimeSpan SupportAnswerDelay = TimeSpan.FromSeconds(1);

    /// <summary>What support answers a message with.</summary>
    public const string SupportAnswer = "Thanks for writing to us! We have looked at your account and everything is in order. Have fun playing!";

    private void AnswerTheRest(LoopbackServer server)
    {
        server.On("profile_setup", (r, s) => LoopbackServer.Ok(r, SetupFor(s)));
        server.On("shop_products", (r, s) => LoopbackServer.Ok(r, new JObject { ["products"] = ProductsFor(s) }));
        OfferLevelPackage(server);
        server.On("profile_rule", (r, s) => Rule(r, s));
        server.On("tool_ab_test_init", (r, _) => LoopbackServer.Ok(r, new JObject { ["status"] = false, ["sn"] = "", ["setting"] = null }));
        // The server's copy of the save: the record the player uploaded last; a player who uploaded none gets an empty
        // document (no level in it: the game keeps its own).
        server.On("profile_get_game_info", (r, s) => LoopbackServer.Ok(r, new JObject
        {
            ["info"] = Mine(s, p => p.State["record"]?.DeepClone()) as JObject is { } record && record["hall_task"] is JObject && record["jigsaw"] is JObject
                ? record
                : JObject.Parse("""{"hall_task":{"task":{},"task_active":{},"reward":[],"actives":[]},"jigsaw":{"brush_collect_reward":{}}}"""),
        }));
        server.On("gmcs_get_message", (r, s) => LoopbackServer.Ok(r, new JObject { ["now_time"] = Now().ToUnixTimeSeconds(), ["message_list"] = Mine(s, Support) }));
        server.On("gmcs_add_message", (r, s) => SupportMessage(r, s));
        server.On("profile_change_name", (r, s) => Rename(r, s));
        server.On("profile_change_avatar", (r, s) => Avatar(r, s));
        server.On("level_level_fail", (r, s) =>
        {
            Mine(s, p => p.State["failures"] = ((int?)p.State["failures"] ?? 0) + 1);
            return LoopbackServer.Ok(r);
        });
        server.On("level_chest_rule", (r, _) => LoopbackServer.Ok(r, new JObject { ["rule"] = ChestRule }));
        server.On("profile_fetch_gift", (r, _) => LoopbackServer.Ok(r, new JObject { ["list"] = new JArray() }));
        server.On("profile_lives_gift", (r, s) => LoopbackServer.Ok(r, new JObject { ["list"] = Mine(s, TakeLives) }));
        server.On("tool_shell", (r, _) => LoopbackServer.Ok(r, new JObject { ["content"] = "done", ["cc_cmd"] = (string?)r["params"]?["cc"] ?? "" }));
        server.On("tool_get_quiz", (r, _) => LoopbackServer.Ok(r, new JObject { ["question_list"] = QuizQuestions.DeepClone() }));
        server.On("tool_submit_quiz", (r, s) => SubmitQuiz(r, s));
    }

    /// <summary>The calendar's kind of the player survey.</summary>
    public const string QuizKind = "quiz";

    /// <summary>The survey the world asks: a single choice, a multiple choice and a free text.</summary>
    public static readonly JArray QuizQuestions = JArray.Parse("""
        [
          {"type":1,"title":"How often do you play?","content":["Every day","A few times a week","Now and then"]},
          {"type":3,"title":"What do you like most?","content":["The levels","The events","Playing with my team","The rewards"]},
          {"type":2,"title":"What would you like to see in the game?","content":[]}
        ]
        """);

    /// <summary>The survey switch of the event list: on while a run of the survey is on that the player has not answered.</summary>
    private bool QuizFor(ServerSession session) =>
        RunningFor(session, QuizKind) is { } run && Mine(session, p => (string?)p.State["quiz_answered"]) != (string?)run["sn"];

    /// <summary>The answers (an object as JSON text) are kept with the run they answer; that run asks the player no more.</summary>
    private JObject SubmitQuiz(JObject request, ServerSession session)
    {
        var text = request["params"]?["result"] is JValue { Type: JTokenType.String } v ? (string)v! : "";
        JObject? answers = null;
        if (text.Length is > 0 and <= MaxQuizAnswers)
        {
            try
            {
                answers = JObject.Parse(text);
            }
            catch (Newtonsoft.Json.JsonReaderException)
            {
                answers = null;
            }
        }
        if (answers is null) return Refuse(request, LoopbackServer.BadRequestCode, "survey answers that are not an object");
        var sn = (string?)RunningFor(session, QuizKind)?["sn"] ?? "";
        Mine(session, p =>
        {
            p.State["quiz_answered"] = sn;
            p.State["quiz_answers"] = answers;
            return 0;
        });
        return LoopbackServer.Ok(request);
    }

    /// <summary>The longest survey answer text that is kept (characters).</summary>
    private const int MaxQuizAnswers = 20_000;

    private T Mine<T>(ServerSession session, Func<Player, T> read)
    {
        lock (_gate) return read(_players[session.Player!.Id]);
    }

    /// <summary>The kinds of the calendar that travel in other replies than the event list.</summary>
    public const string CashOutKind = "cash_out", TimedSaleKind = "timed_sale";

    /// <summary>The calendar's run of a kind for a player now, when one runs.</summary>
    private JObject? RunningFor(ServerSession session, string kind) =>
        Calendar.Running(Now().ToUnixTimeMilliseconds(), PlayerOf(session.Player!.Id)?.Level ?? 0).OfType<JObject>().FirstOrDefault(e => (string?)e["type"] == kind);

    /// <summary>The ticket match the calendar runs for the player now, the world's players its entrants.</summary>
    private JObject? TicketMatchFor(ServerSession session)
    {
        if (RunningFor(session, "ticket") is not { } entry) return null;
        lock (_gate) entry["join_total"] = _players.Count;
        entry["pass_total"] ??= 0;
        return entry;
    }

    /// <summary>
    /// The setup: the fixed parts, the cash-out setting (open while the calendar runs its cash-out, closed otherwise)
    /// and the level package on offer.
    /// </summary>
    private JObject SetupFor(ServerSession session)
    {
        var setup = Setup();
        var cashOut = RunningFor(session, CashOutKind);
        var setting = (JObject)CashOut.Setting.DeepClone();
        foreach (var f in (cashOut ?? new JObject()).Properties().Where(p => p.Name is not ("type" or "sn" or "start_time" or "end_time")))
            setting[f.Name] = f.Value.DeepClone();
        setting["is_open"] = cashOut is null ? 0 : 1;
        setup["redenvelope_setting"] = setting;
        if (_package is { } package) setup["package"] = new JObject { ["version"] = LevelPackageVersion, ["url"] = Server.FileUrl(package) };
        return setup;
    }

    /// <summary>The shop's products; while the calendar runs a timed sale its products carry the sale's end (seconds).</summary>
    private JArray ProductsFor(ServerSession session)
    {
        var products = (JArray)Orders.Products.DeepClone();
        if (RunningFor(session, TimedSaleKind) is { } sale)
            foreach (var p in products.OfType<JObject>().Where(p => TileBlast.Monetisation.Purchase.ChargeHelper.HallSaleProductsID.Contains((string?)p["productId"])))
                p["endTime"] = ((long?)sale["end_time"] ?? 0) / 1000;
        return products;
    }

    /// <summary>The version of the level package the world offers.</summary>
    public const string LevelPackageVersion = "world-levels-1";

    /// <summary>How many of the shipped levels the package carries.</summary>
    public const int LevelPackageLevels = 50;

    /// <summary>The file name of the level package on offer (none: no package).</summary>
    private string? _package;

    /// <summary>
    /// The level package the world offers at setup: the first shipped levels as the level download installs them,
    /// served under "/files/". Without the shipped levels beside the server no package is offered.
    /// </summary>
    private void OfferLevelPackage(LoopbackServer server)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Resources", "Skin1", "LevelJiaMi");
        if (!Directory.Exists(folder)) return;
        var files = Enumerable.Range(1, LevelPackageLevels).Select(n => Path.Combine(folder, n.ToString("D4", CultureInfo.InvariantCulture) + ".txt")).Where(File.Exists).ToList();
        if (files.Count == 0) return;
        using var zip = new MemoryStream();
        using (var archive = new System.IO.Compression.ZipArchive(zip, System.IO.Compression.ZipArchiveMode.Create, true))
            foreach (var file in files)
            {
                using var entry = archive.CreateEntry(Path.GetFileName(file)).Open();
                using var from = File.OpenRead(file);
                from.CopyTo(entry);
            }
        var name = LevelPackageVersion + ".zip";
        server.Files[name] = (200, zip.ToArray());
        _package = name;
    }

    private static JObject Setup() => JObject.Parse("""
        {"jigsaw_config":{"is_open":true,"sn":"jigsaw-1","start_level":1,"stay_time":7,"brush_count_max":[5,10,15,20,25,30,35,40,45],
            "brush_collect_reward":{"1":[[{"id":"1","count":"20","seconds":"0"}]]}},
         "task_config":{"actives":["30","60","100"],"reward":[[{"id":1,"count":50,"seconds":0}],[{"id":1,"count":100,"seconds":0}],[{"id":1,"count":200,"seconds":0}]],
            "task":{"PassLevelNormal":[1,3,5]},"task_active":{"PassLevelNormal":[10,20,30]}},
         "shop_setting":{"status":"open"},"team_guide":{"level":25},"profile_config":{"photo":[1,2,3,4,5,6],"frame":[1,2,3]}}
        """);

    /// <summary>
    /// A rule group: the world keeps the game's own settings (an empty group), and for the out-of-moves group it
    /// offers the sale on every other failure of a player, from the second.
    /// </summary>
    private JObject Rule(JObject request, ServerSession session)
    {
        var group = (string?)request["params"]?["group"] ?? "";
        var result = new JObject { ["rule_config"] = new JObject(), ["rule_result"] = new JObject() };
        if (group == "outofmoves")
        {
            // The game reports the failure before it asks for the rule: the count includes this one.
            var sale = Mine(session, p => ((int?)p.State["failures"] ?? 0) is var n && n > 0 && n % 2 == 0);
            result["rule_result"]!["outofmoves_sale"] = sale;
        }
        else if (group == "ticket_match_config")
        {
            // The ticket match is open while the calendar runs one for the player.
            result["rule_result"]!["seg_1"] = true;
            result["rule_config"]!["seg_1"] = new JObject { ["is_open"] = RunningFor(session, "ticket") is not null, ["join_level_limit"] = 5 };
        }
        return LoopbackServer.Ok(request, result);
    }

    /// <summary>The player's conversation with support as the game reads it: newest first.</summary>
    private static JArray Support(Player p) => new(((JArray)(p.State["support"]?.DeepClone() ?? new JArray())).Reverse());

    /// <summary>A message to support is kept with the player, and support answers it at once.</summary>
    private JObject SupportMessage(JObject request, ServerSession session)
    {
        var content = (string?)request["params"]?["content"] ?? "";
        if (content.Trim().Length == 0 || content.Length > 500) return Refuse(request, LoopbackServer.BadRequestCode, "support message empty or too long");
        var now = Now().ToUnixTimeSeconds();
        var id = Mine(session, p =>
        {
            if (p.State["support"] is not JArray list) p.State["support"] = list = new JArray();
            JObject Message(string text, string type, string name, int user) => new()
            {
                ["content"] = text, ["time"] = now, ["type"] = type, ["user_info"] = new JObject { ["name"] = name, ["user_id"] = user }, ["message_id"] = list.Count + 1,
            };
            list.Add(Message(content, "1", p.Name, p.Id));
            var mine = list.Count;
            list.Add(Message(SupportAnswer, "2", "Support", 1));
            return mine;
        });
        Said?.Invoke("player " + Text(session.Player!.Id) + " wrote to support; support answered");
        // Support's answer is announced to the player a moment after the reply to its message, as a new message.
        _ = Task.Run(async () =>
        {
            await Task.Delay(SupportAnswerDelay).ConfigureAwait(false);
            try { await session.PushAsync(new JObject { ["cmd"] = "gmcs", ["result"] = new JObject { ["code"] = 0, ["action"] = "new_message_notice" } }).ConfigureAwait(false); }
            catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or ObjectDisposedException or InvalidOperationException or OperationCanceledException) { }
        });
        return LoopbackServer.Ok(request, new JObject { ["message_id"] = id });
    }

    private JObject Rename(JObject request, ServerSession session)
    {
        var name = ((string?)request["params"]?["nickname"] ?? "").Trim();
        if (name.Length is 0 or > 20) return Refuse(request, LoopbackServer.BadRequestCode, "a name empty or longer than 20");
        var chances = Mine(session, p =>
        {
            p.Name = name;
            var left = Math.Max(0, ((int?)p.State["rename_chances"] ?? 2) - 1);
            p.State["rename_chances"] = left;
            return left;
        });
        session.Player = session.Player! with { Name = name };
        RankBoards();
        return LoopbackServer.Ok(request, new JObject { ["re_name_chance"] = chances, ["nickname"] = name });
    }

    private JObject Avatar(JObject request, ServerSession session)
    {
        var p = request["params"] as JObject ?? new JObject();
        var avatar = p["avatar_index"]?.Type == JTokenType.Integer ? (int)p["avatar_index"]! : 0;
        var frame = p["avatar_frame_index"]?.Type == JTokenType.Integer ? (int)p["avatar_frame_index"]! : 1;
        if (avatar is < 1 or > 100 || frame is < 1 or > 100) return Refuse(request, LoopbackServer.BadRequestCode, "an avatar out of range");
        Mine(session, pl =>
        {
            pl.Avatar = avatar;
            pl.State["avatar_frame"] = frame;
            return 0;
        });
        RankBoards();
        return LoopbackServer.Ok(request, new JObject { ["avatar_index"] = avatar.ToString(CultureInfo.InvariantCulture), ["avatar_frame_index"] = frame.ToString(CultureInfo.InvariantCulture) });
    }

    /// <summary>The lives teammates sent the player since it last asked; handed out once.</summary>
    private static JArray TakeLives(Player p)
    {
        var list = p.State["lives_inbox"] as JArray ?? new JArray();
        p.State.Remove("lives_inbox");
        return list;
    }

    /// <summary>A life from a teammate into a player's inbox.</summary>
    public void SendLife(int from, string fromName, int to)
    {
        lock (_gate)
        {
            if (!_players.TryGetValue(to, out var p)) return;
            if (p.State["lives_inbox"] is not JArray inbox) p.State["lives_inbox"] = inbox = new JArray();
            inbox.Add(new JObject { ["type"] = "help", ["from_user_info"] = new JObject { ["name"] = fromName, ["user_id"] = from } });
        }
    }
}
