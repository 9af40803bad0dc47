using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;

namespace TileBlast.Server;

/// <summary>
/// The leaderboard side of the game server, on a <see cref="LoopbackServer"/>: one request "top_user_all" is
/// answered for both player boards and one "top_team_all" for both team boards, each answer naming its board in
/// "action" (the world board's answer comes last, as the reply); "friend_all" answers the friend board.
/// </summary>
public sealed class BoardServer
{
    private static readonly Dictionary<string, string[]> BoardsOf = new(StringComparer.Ordinal)
    {
        ["top_user_all"] = ["user_location", "user_all"],
        ["top_team_all"] = ["team_location", "team_all"],
        ["friend_all"] = ["friend_all"],
    };

    public BoardServer(LoopbackServer server)
    {
        foreach (var key in BoardsOf.Keys) server.On(key, (r, s) => Answer(key, r, s));
    }

    /// <summary>The rows each board key answers with.</summary>
    public ConcurrentDictionary<string, JArray> Boards { get; } = new(StringComparer.Ordinal);

    /// <summary>The boards left out of their request's answers.</summary>
    public ConcurrentDictionary<string, bool> Omit { get; } = new(StringComparer.Ordinal);

    /// <summary>Overrides the answer of a board once: the result object to send instead (its action is set).</summary>
    public ConcurrentDictionary<string, JObject> Once { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The asking player's own row of a board whose rows do not hold it (a board lists the top rows only): sent after
    /// them, with the player's real place, as the game looks its row up in the list.
    /// </summary>
    public Func<string, ServerSession, JObject?>? OwnRow { get; set; }

    /// <summary>The leaderboard request keys heard, in order.</summary>
    public ConcurrentQueue<string> Log { get; } = new();

    /// <summary>While set, board requests are heard but not answered.</summary>
    public bool Silent { get; set; }

    private JObject? Answer(string key, JObject request, ServerSession session)
    {
        Log.Enqueue(key);
        if (Silent) return null;
        var results = Results(key, request, session);
        if (results.Count == 0) return null;
        foreach (var early in results.Take(results.Count - 1)) session.Push(early);
        return results[^1];
    }

    /// <summary>
    /// Sends a session the answers of a board request it did not make, as the request <paramref name="cmd"/> would
    /// bring them: its boards changed under it (its own record moved it), and the game reads them as any answer.
    /// </summary>
    public void Resend(string key, string cmd, ServerSession session)
    {
        if (Silent) return;
        foreach (var result in Results(key, new JObject { ["cmd"] = cmd }, session)) session.Push(result);
    }

    private List<JObject> Results(string key, JObject request, ServerSession session)
    {
        var results = new List<JObject>();
        foreach (var board in BoardsOf[key])
        {
            if (Omit.TryGetValue(board, out var omit) && omit) continue;
            var result = Once.TryRemove(board, out var forced)
                ? forced
                : new JObject { ["code"] = 0, ["list"] = WithOwnRow(board, Boards.TryGetValue(board, out var rows) ? (JArray)rows.DeepClone() : new JArray(), session) };
            result["action"] ??= board;
            results.Add(new JObject { ["cmd"] = request["cmd"]?.DeepClone(), ["result"] = result });
        }
        return results;
    }

    private JArray WithOwnRow(string board, JArray rows, ServerSession session)
    {
        if (OwnRow is null || session.Player is not { } me || rows.OfType<JObject>().Any(r => (int?)r["user_id"] == me.Id)) return rows;
        if (OwnRow(board, session) is { } own) rows.Add(own);
        return rows;
    }

    /// <summary>A player board of <paramref name="count"/> rows ranked from 1; the row at <paramref name="ownRank"/> is the player's.</summary>
    public static JArray Players(int count, int ownId, int ownRank, Func<int, JObject?>? teamOf = null)
    {
        var rows = new JArray();
        for (var rank = 1; rank <= count; rank++)
        {
            var row = new JObject
            {
                ["user_id"] = rank == ownRank ? ownId : 10_000 + rank, ["nickname"] = rank == ownRank ? "Ann" : "p" + rank, ["level"] = 400 - rank,
                ["ranking"] = rank, ["cups"] = rank % 3, ["avatar_index"] = rank % 5, ["avatar_frame_index"] = rank % 4,
            };
            if (teamOf?.Invoke(rank) is { } team) row["team_info"] = team;
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>A team board of <paramref name="count"/> rows ranked from 1, team ids 200 + rank.</summary>
    public static JArray Teams(int count)
    {
        var rows = new JArray();
        for (var rank = 1; rank <= count; rank++)
            rows.Add(new JObject { ["id"] = 200 + rank, ["name"] = "team" + rank, ["score"] = 9000 - rank, ["ranking"] = rank, ["badge"] = "Sword" });
        return rows;
    }
}
