using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Player;

namespace TileBlast.Hall.Team;

/// <summary>
/// The player's team as the player record keeps it ("game" → "team", the server's team record stored whole; missing
/// or null is no team), the team level, and the small helpers every team view shares: member counts, badges, the
/// plain-text form of names other players chose, and the shape check of team records that arrive from the server.
/// </summary>
public static class TeamRecord
{
    /// <summary>A team holds at most this many members.</summary>
    public const int MaxMembers = 50;
    /// <summary>The team level when the record does not name one.</summary>
    public const int DefaultTeamLevel = 6;
    /// <summary>The badge shown for a name no badge answers.</summary>
    public const string DefaultBadge = "social";
    /// <summary>Set in the game subtree once the first-join coins were given, so a repeated flag pays nothing.</summary>
    public const string FirstJoinPaidKey = "firstJoinTeamPaid";

    public static UserInfoModel? Model => UserInfoModel.Current;
    public static JObject? Game => Model?.GetValue("game") as JObject;
    public static JObject? Server => Model?.GetValue("server") as JObject;

    /// <summary>The player's team record, or none.</summary>
    public static JObject? Team => Game?["team"] as JObject;
    public static bool HasTeam => Team is not null;
    public static int TeamId => JsonEx.GetInt(Team, "id");

    /// <summary>The level from which the team page opens and joining is allowed.</summary>
    public static int TeamLevel => Server?["teamInviteGuide"]?["level"] is JValue { Type: JTokenType.Integer or JTokenType.Float } v
        ? JsonEx.GetInt(v) : DefaultTeamLevel;

    public static int CurrentLevel => JsonEx.GetInt(Server, "currentLevel");

    /// <summary>Whether the player is below the team level (the last level to finish first is team level − 1).</summary>
    public static bool BelowTeamLevel => CurrentLevel <= TeamLevel - 1;

    public static string UserId => JsonEx.GetString(Model?.GetValue("userId"));

    /// <summary>The player is the leader of the team record (ids compared as texts).</summary>
    public static bool IsLeader(JToken? team) => UserId.Length > 0 && JsonEx.GetString(team, "leader_id") == UserId;

    /// <summary>A member count as every team view shows it: the number followed by "/50".</summary>
    public static string Members(JToken? team) => JsonEx.GetInt(team, "member_number").ToString(CultureInfo.InvariantCulture) + "/" + MaxMembers.ToString(CultureInfo.InvariantCulture);

    /// <summary>Text another player wrote (a team name, a nickname, a message), with its markup shown as typed.</summary>
    public static string Plain(string? text) => RichText.Escape(text ?? "");

    /// <summary>A team's name and id as the analytics records name a team.</summary>
    public static string NameAndId(string name, int id) => name + "+" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The badge sprite of a badge name; the default badge for a name that has no image.</summary>
    public static Sprite? Badge(string? badge)
    {
        var path = VmConst.GetTeamBadge(badge);
        var sprite = path.Length > 0 ? ResourceManager.Load<Sprite>(path) : null;
        return sprite ?? ResourceManager.Load<Sprite>(VmConst.GetTeamBadge(DefaultBadge));
    }

    /// <summary>
    /// Whether a team record from the server has the shape the views read: an object with an integral id, a text
    /// name, and members (when present) as a list of objects. Anything else is refused where it arrives.
    /// </summary>
    public static bool IsTeamRecord(JToken? team)
    {
        if (team is not JObject o) return false;
        if (o["id"] is not JValue { Type: JTokenType.Integer }) return false;
        if (o["name"] is not JValue { Type: JTokenType.String }) return false;
        if (o["members"] is { } members && (members is not JArray list || list.Any(m => m is not JObject))) return false;
        return true;
    }

    /// <summary>The reply notice the protocol table gives a key ("Notice_" and the key when the table has none).</summary>
    public static string Notice(string key) =>
        JsonEx.GetString(AppFacade.Protocols[key] as JObject, "notice") is { Length: > 0 } notice ? notice : "Notice_" + key;

    /// <summary>
    /// Announces the first team ever joined (the top bar gives its coins), once per player record: the server may
    /// report the first join more than once (the status reply after every refresh, and the join reply).
    /// </summary>
    public static void AnnounceFirstJoin()
    {
        if (Game is not { } game) return;
        if (JsonEx.GetBool(game, FirstJoinPaidKey))
        {
            Log.Info("first team join already rewarded; the repeated report is ignored");
            return;
        }
        game[FirstJoinPaidKey] = true;
        Model?.Save();
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_JOIN_TEAM_FIRST);
    }

    /// <summary>The player left the team: the record loses it, the lives counters are zeroed and the record is saved.</summary>
    public static void ClearTeam()
    {
        if (Game is not { } game) return;
        game.Remove("team");
        game["canHelpNum"] = 0;
        game["canRequestHelp"] = false;
        Model?.Save();
    }

    /// <summary>The show-coins mark of the lives page goes once a team was joined.</summary>
    public static void HideJoinCoins()
    {
        if (Game is { } game && JsonEx.GetBool(game, "showCoinsLabel")) game["showCoinsLabel"] = false;
    }
}
