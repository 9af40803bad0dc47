/*
 * Maps protocol keys to the code that builds a request record from a JSON parameter tree and to
 * the code that reads a reply record from JSON text. On the request side, Create looks the key up,
 * the maker calls the record's own Create, and FactoryParams copies each parameter over with a
 * strict check of its kind; ToJson then writes the record. On the reply side, the table points
 * directly at each record's Create method, and RecordType relies on that to find the record's
 * type. Both tables are filled once, compare keys by exact case and are only read afterwards. A
 * new message needs an entry in each table it takes part in.
 */
using Google.Protobuf;
using Newtonsoft.Json.Linq;
using TileBlast.Framework;

namespace PbProtocols;

/// <summary>
/// Request records by protocol key. Nothing on the live road uses it: the socket sends and reads JSON trees. A key
/// without a request maker ("profile_fetch_product", "tool_get_quiz") gives null; a parameter that is missing or of
/// another kind fails with an error.
/// </summary>
public static class ReqXxxFactory
{
    /// <summary>
    /// Each entry is a function, so every call builds a fresh request and none is shared between
    /// callers. The tree may be null, which suits the makers that ignore it; the others fail on
    /// their first read. Keys in the tree that a maker does not read are ignored. Entries are set
    /// by index, so a key listed twice would silently keep the later maker instead of failing.
    /// </summary>
    private static readonly Dictionary<string, Func<JObject?, IMessage>> Makers = new(StringComparer.Ordinal)
    {
        [ProtocolName.BindUser] = js =>
        {
            // Create must run first: it supplies the Params object that the next line writes to.
            // The other makers that fill parameters depend on the same order.
            var request = ReqBindUser.Create();
            request.Params.AuthorCode = FactoryParams.Text(js, "authorCode");
            return request;
        },
        [ProtocolName.ProfileGetGameInfo] = _ => ReqProfileGetGameInfo.Create(),
        [ProtocolName.ProfileEvents] = js =>
        {
            var request = ReqProfileEvents.Create();
            request.Params.GameOver = FactoryParams.Bool(js, "game_over");
            return request;
        },
        [ProtocolName.ProfileSetup] = _ => ReqProfileSetup.Create(),
        [ProtocolName.ProfileRule] = js =>
        {
            var request = ReqProfileRule.Create();
            request.Params.Group = FactoryParams.Text(js, "group");
            return request;
        },
        [ProtocolName.ToolAbTestInit] = _ => ReqToolAbTestInit.Create(),
        [ProtocolName.ProfileLivesGift] = _ => ReqProfileLivesGift.Create(),
        [ProtocolName.ProfileSync] = js =>
        {
            // A null tree is turned into the same error as a missing "server", because
            // ReqProfileSync.Create would otherwise raise its own null-argument error. Create
            // works on a deep copy, so js still holds the caller's values for the next step.
            var request = ReqProfileSync.Create(js ?? throw new FormatException("the parameter \"server\" is missing"));
            // Replaces the document that Create has just read, since that reading skips the
            // embedded values. It has to come after Create and must take "server" from the
            // untouched js; without it the upload would go out lacking those values.
            request.Params.Server = ServerData.ToObject(JsonEx.ToText(FactoryParams.Member(js, "server")));
            return request;
        },
        [ProtocolName.ProfileStatus] = _ => ReqProfileStatus.Create(),
        [ProtocolName.ShopProducts] = js =>
        {
            var request = ReqShopProducts.Create();
            request.Params.CurrentCoin = FactoryParams.Int(js, "current_coin");
            return request;
        },
        [ProtocolName.ProfileConfig] = _ => ReqProfileConfig.Create(),
        [ProtocolName.ProfileChangeName] = js =>
        {
            var request = ReqProfileChangeName.Create();
            request.Params.Nickname = FactoryParams.Text(js, "nickname");
            return request;
        },
        [ProtocolName.ToolShell] = js =>
        {
            var request = ReqToolShell.Create();
            request.Params.Cc = FactoryParams.Text(js, "cc");
            return request;
        },
        [ProtocolName.ProfileChangeAvatar] = js =>
        {
            var request = ReqProfileChangeAvatar.Create();
            // Both indexes are required. If the second is missing the error leaves the maker, and
            // the half-filled request is never returned.
            request.Params.AvatarIndex = FactoryParams.Int(js, "avatar_index");
            request.Params.AvatarFrameIndex = FactoryParams.Int(js, "avatar_frame_index");
            return request;
        },
        [ProtocolName.ToolAdCount] = js =>
        {
            var request = ReqToolAdCount.Create();
            request.Params.Type = FactoryParams.Text(js, "type");
            return request;
        },
        [ProtocolName.ToolReview] = js =>
        {
            var request = ReqToolReview.Create();
            request.Params.Content = FactoryParams.Text(js, "content");
            request.Params.Type = FactoryParams.Text(js, "type");
            return request;
        },
        [ProtocolName.ProfileFetchProductSuccess] = _ => ReqProfileFetchProductSuccess.Create(),
        [ProtocolName.ShopMakeOrder] = js =>
        {
            var request = ReqShopMakeOrder.Create();
            request.Params.ProductId = FactoryParams.Text(js, "product_id");
            return request;
        },
        [ProtocolName.ProfileFetchGiftSuccess] = js =>
        {
            var request = ReqProfileFetchGiftSuccess.Create();
            request.Params.Id = FactoryParams.Int(js, "id");
            return request;
        },
        [ProtocolName.ProfileFetchGift] = _ => ReqProfileFetchGift.Create(),
        [ProtocolName.TopUserAll] = _ => ReqTopUserAll.Create(),
        [ProtocolName.TeamGetJoinTeam] = _ => ReqTeamGetJoinTeam.Create(),
        [ProtocolName.GmcsGetMessage] = _ => ReqGmcsGetMessage.Create(),
        [ProtocolName.ChatGetTeamMessage] = js => Made(ReqChatGetTeamMessage.Create(), r => r.Params.TeamId = FactoryParams.Int(js, "team_id")),
        [ProtocolName.TeamRecommand] = _ => ReqTeamRecommand.Create(),
        [ProtocolName.MatchGetResultMaster] = js => Made(ReqMatchGetResultMaster.Create(), r => r.Params.Sn = FactoryParams.Text(js, "sn")),
        [ProtocolName.EventTeamChestDetail] = js => Made(ReqEventTeamChestDetail.Create(), r => r.Params.Sn = FactoryParams.Text(js, "sn")),
        [ProtocolName.TopTeamAll] = _ => ReqTopTeamAll.Create(),
        [ProtocolName.TeamRandList] = _ => ReqTeamRandList.Create(),
        [ProtocolName.TeamCreate] = js => Made(ReqTeamCreate.Create(), r =>
        {
            // All five parameters are required and are read in this order, so when several are
            // wrong the error names the first of them. The level limit must be a JSON number: 20
            // is accepted, while the text "20" fails.
            r.Params.Name = FactoryParams.Text(js, "name");
            r.Params.Badge = FactoryParams.Text(js, "badge");
            r.Params.Summary = FactoryParams.Text(js, "summary");
            r.Params.JoinType = FactoryParams.Text(js, "join_type");
            r.Params.LevelLimit = FactoryParams.Int(js, "level_limit");
        }),
        [ProtocolName.TeamExit] = js => Made(ReqTeamExit.Create(), r => r.Params.TeamId = FactoryParams.Int(js, "team_id")),
        [ProtocolName.TeamEdit] = js => Made(ReqTeamEdit.Create(), r =>
        {
            // An edit carries the team's id, summary, join type and level limit, but not its name
            // or badge; if the tree holds those two they are ignored.
            r.Params.TeamId = FactoryParams.Int(js, "team_id");
            r.Params.Summary = FactoryParams.Text(js, "summary");
            r.Params.JoinType = FactoryParams.Text(js, "join_type");
            r.Params.LevelLimit = FactoryParams.Int(js, "level_limit");
        }),
        [ProtocolName.TeamDetail] = js => Made(ReqTeamDetail.Create(), r => r.Params.TeamId = FactoryParams.Int(js, "team_id")),
        [ProtocolName.TeamSearch] = js => Made(ReqTeamSearch.Create(), r => r.Params.Word = FactoryParams.Text(js, "word")),
        [ProtocolName.TeamJoin] = js => Made(ReqTeamJoin.Create(), r => r.Params.TeamId = FactoryParams.Int(js, "team_id")),
        [ProtocolName.TeamChange] = js => Made(ReqTeamChange.Create(), r =>
        {
            // Both teams are identified by whole numbers. The two keys must not be swapped, as
            // nothing here would notice: either order passes the checks.
            r.Params.FromTeamId = FactoryParams.Int(js, "from_team_id");
            r.Params.ToTeamId = FactoryParams.Int(js, "to_team_id");
        }),
        [ProtocolName.TeamSendLives] = js => Made(ReqTeamSendLives.Create(), r =>
        {
            r.Params.TeamId = FactoryParams.Int(js, "team_id");
            r.Params.HelpId = FactoryParams.Int(js, "help_id");
        }),
        [ProtocolName.TeamRequestLives] = js => Made(ReqTeamRequestLives.Create(), r =>
        {
            r.Params.TeamId = FactoryParams.Int(js, "team_id");
            r.Params.Type = FactoryParams.Text(js, "type");
        }),
        [ProtocolName.TeamFire] = js => Made(ReqTeamFire.Create(), r => r.Params.FireUserId = FactoryParams.Int(js, "user_id")),
        [ProtocolName.ChatAddTeamMessage] = js => Made(ReqChatAddTeamMessage.Create(), r =>
        {
            r.Params.TeamId = FactoryParams.Int(js, "team_id");
            r.Params.Content = FactoryParams.Text(js, "content");
        }),
        [ProtocolName.ChatDelTeamMessage] = js => Made(ReqChatDelTeamMessage.Create(), r => r.Params.MessageIds = FactoryParams.Int(js, "message_ids")),
        [ProtocolName.LevelSetLevel] = js => Made(ReqLevelSetLevel.Create(), r =>
        {
            // These reads also prove that js is not null, since Member throws on a null tree; the
            // optional read at the end of this block depends on that.
            r.Params.Level = FactoryParams.Int(js, "level");
            r.Params.Lives = FactoryParams.Int(js, "lives");
            r.Params.Star = FactoryParams.Int(js, "star");
            r.Params.Pass = FactoryParams.Bool(js, "pass");
            // A score may be whole or fractional: 120 becomes 120.0 and 99.5 stays as it is.
            // Level, lives and star accept whole numbers only.
            r.Params.Score = FactoryParams.Double(js, "score");
            // The one optional parameter here. When the key is absent the field is left untouched;
            // when it is present it must be a valid whole number, so a JSON null or the text "3"
            // still fails. The null-forgiving mark holds because the reads above have already
            // failed on a null tree.
            if (js!.ContainsKey("number_of_play")) r.Params.NumberOfPlay = FactoryParams.Int(js, "number_of_play");
        }),
        [ProtocolName.LevelLevelFail] = js => Made(ReqLevelLevelFail.Create(), r =>
        {
            // Takes the same first four parameters as the level-set request, with no score or play
            // count. "pass" is still read from the tree and not assumed to be false.
            r.Params.Level = FactoryParams.Int(js, "level");
            r.Params.Lives = FactoryParams.Int(js, "lives");
            r.Params.Star = FactoryParams.Int(js, "star");
            r.Params.Pass = FactoryParams.Bool(js, "pass");
        }),
        [ProtocolName.EventOpen] = js => Made(ReqEventOpen.Create(), r =>
        {
            r.Params.Sn = FactoryParams.Text(js, "sn");
            r.Params.Type = FactoryParams.Text(js, "type");
        }),
        [ProtocolName.GmcsAddMessage] = js => Made(ReqGmcsAddMessage.Create(), r => r.Params.Content = FactoryParams.Text(js, "content")),
        [ProtocolName.EventSubmitLog] = js => Made(ReqEventSubmitLog.Create(), r =>
        {
            r.Params.Sn = FactoryParams.Text(js, "sn");
            r.Params.Type = FactoryParams.Text(js, "type");
            // Member accepts any value under the key, so the cast is what rejects an array, a text
            // or a JSON null. The four reads below then work on this inner object, and their
            // errors name the inner key only, such as "level".
            var result = FactoryParams.Member(js, "result") as JObject ?? throw new FormatException("the parameter \"result\" is not an object");
            // The fields are written into a Result object that must already exist, so this relies
            // on ReqEventSubmitLog.Create supplying it. The submit-result request assigns its
            // whole Result instead.
            r.Params.Result.Level = FactoryParams.Int(result, "level");
            r.Params.Result.Star = FactoryParams.Int(result, "star");
            r.Params.Result.Score = FactoryParams.Double(result, "score");
            r.Params.Result.Pass = FactoryParams.Bool(result, "pass");
        }),
        [ProtocolName.LevelChestRule] = _ => ReqLevelChestRule.Create(),
        [ProtocolName.MatchGetResultLeague] = js => Made(ReqMatchGetResultLeague.Create(), r => r.Params.Sn = FactoryParams.Text(js, "sn")),
        [ProtocolName.MatchGetResultTeamStar] = js => Made(ReqMatchGetResultTeamStar.Create(), r => r.Params.Sn = FactoryParams.Text(js, "sn")),
        [ProtocolName.NotifyReviewJoinTeam] = js => Made(ReqNotifyReviewJoinTeam.Create(), r =>
        {
            r.Params.Type = FactoryParams.Text(js, "type");
            r.Params.RequestId = FactoryParams.Int(js, "request_id");
        }),
        [ProtocolName.MatchReceivePrize] = js => Made(ReqMatchReceivePrize.Create(), r =>
        {
            r.Params.Type = FactoryParams.Text(js, "type");
            r.Params.Sn = FactoryParams.Text(js, "sn");
        }),
        [ProtocolName.MatchMasterSubmit] = js => Made(ReqMatchMasterSubmit.Create(), r =>
        {
            // "levels" is an object keyed by stage name, not an array. An empty object passes and
            // adds no entries.
            var levels = FactoryParams.Member(js, "levels") as JObject ?? throw new FormatException("the parameter \"levels\" is not an object");
            // Each property becomes one map entry, its name the key and its value read as a
            // LevelValue: {"7":{...}} adds a single entry under "7". Property names are unique
            // within a JObject, so Add meets no repeated key from this loop. A value that gives no
            // record stops the whole request with an ArgumentException, unlike the FormatException
            // used for the other parameters.
            foreach (var stage in levels.Properties())
                r.Params.Levels.Add(stage.Name, Pb2Json.JsonToPb<ReqMatchMasterSubmit.Types.LevelValue>(JsonEx.ToText(stage.Value))
                    ?? throw new ArgumentException($"the stage \"{stage.Name}\" does not read as a level result"));
        }),
        [ProtocolName.EventSubmitResult] = js => Made(ReqEventSubmitResult.Create(), r =>
        {
            r.Params.Type = FactoryParams.Text(js, "type");
            r.Params.Sn = FactoryParams.Text(js, "sn");
            // The result is converted as one record instead of field by field, so its members
            // follow Pb2Json's reading and not the strict kinds of FactoryParams. Only the
            // presence of "result" is checked by Member.
            r.Params.Result = Pb2Json.JsonToPb<ReqEventSubmitResult.Types.Result>(JsonEx.ToText(FactoryParams.Member(js, "result")));
        }),
        [ProtocolName.EventTeamChestOpen] = js => Made(ReqEventTeamChestOpen.Create(), r => r.Params.Sn = FactoryParams.Text(js, "sn")),
        [ProtocolName.LevelSetStar] = js => Made(ReqLevelSetStar.Create(), r => r.Params.Star = FactoryParams.Int(js, "star")),
    };

    /// <summary>
    /// Null means that the key is null or has no maker. Bad parameters are not reported that way:
    /// the maker's exception passes through to the caller, so a caller has to handle both outcomes.
    /// </summary>
    public static IMessage? Create(string? protocol, JObject? jsData) =>
        protocol is not null && Makers.TryGetValue(protocol, out var make) ? make(jsData) : null;

    // A new request with its own parameters filled.
    private static T Made<T>(T request, Action<T> fill)
    {
        // The fill runs at once, on the same instance that is returned. If it throws, the caller
        // gets the error and no partly filled request. Returning the request is what lets a maker
        // be written as a single expression.
        fill(request);
        return request;
    }

    /// <summary>A request's JSON text; a save upload writes its document's embedded values expanded. Empty text for null.</summary>
    public static string ToJson(IMessage? reqMsg) =>
        reqMsg is ReqProfileSync sync ? ReqProfileSync.ToJson(sync) : Pb2Json.PbToJson(reqMsg);
}

/// <summary>Reply records by protocol key: null for a key without a reply record, or what the record's own Create gives.</summary>
public static class RespXxxFactory
{
    /// <summary>
    /// The entries must stay direct references to a Create method declared on the record itself,
    /// because RecordType takes the type that declares the method. For "profile_sync"-style entries
    /// that gives the reply record, such as RespProfileSync; a lambda wrapped around the call would
    /// still read replies correctly, but RecordType would return a different class.
    /// </summary>
    private static readonly Dictionary<string, Func<string, IPbResp?>> Readers = new(StringComparer.Ordinal)
    {
        [ProtocolName.BindUser] = RespBindUser.Create,
        [ProtocolName.ProfileGetGameInfo] = RespProfileGetGameInfo.Create,
        [ProtocolName.ProfileEvents] = RespProfileEvents.Create,
        [ProtocolName.ProfileSetup] = RespProfileSetup.Create,
        [ProtocolName.ProfileRule] = RespProfileRule.Create,
        [ProtocolName.ToolAbTestInit] = RespToolAbTestInit.Create,
        [ProtocolName.ProfileLivesGift] = RespProfileLivesGift.Create,
        [ProtocolName.ProfileSync] = RespProfileSync.Create,
        [ProtocolName.ProfileStatus] = RespProfileStatus.Create,
        [ProtocolName.ShopProducts] = RespShopProducts.Create,
        [ProtocolName.ProfileConfig] = RespProfileConfig.Create,
        [ProtocolName.ProfileChangeName] = RespProfileChangeName.Create,
        [ProtocolName.ToolShell] = RespToolShell.Create,
        [ProtocolName.ProfileChangeAvatar] = RespProfileChangeAvatar.Create,
        [ProtocolName.ToolAdCount] = RespToolAdCount.Create,
        [ProtocolName.ToolReview] = RespToolReview.Create,
        [ProtocolName.ProfileFetchProductSuccess] = RespProfileFetchProductSuccess.Create,
        [ProtocolName.ShopMakeOrder] = RespShopMakeOrder.Create,
        [ProtocolName.ProfileFetchGiftSuccess] = RespProfileFetchGiftSuccess.Create,
        [ProtocolName.ProfileFetchGift] = RespProfileFetchGift.Create,
        [ProtocolName.TopUserAll] = RespTopUserAll.Create,
        [ProtocolName.TeamGetJoinTeam] = RespTeamGetJoinTeam.Create,
        [ProtocolName.GmcsGetMessage] = RespGmcsGetMessage.Create,
        [ProtocolName.ChatGetTeamMessage] = RespChatGetTeamMessage.Create,
        [ProtocolName.TeamRecommand] = RespTeamRecommand.Create,
        [ProtocolName.MatchGetResultMaster] = RespMatchGetResultMaster.Create,
        [ProtocolName.EventTeamChestDetail] = RespEventTeamChestDetail.Create,
        [ProtocolName.TopTeamAll] = RespTopTeamAll.Create,
        [ProtocolName.TeamRandList] = RespTeamRandList.Create,
        [ProtocolName.TeamCreate] = RespTeamCreate.Create,
        [ProtocolName.TeamExit] = RespTeamExit.Create,
        [ProtocolName.TeamEdit] = RespTeamEdit.Create,
        [ProtocolName.TeamDetail] = RespTeamDetail.Create,
        [ProtocolName.TeamSearch] = RespTeamSearch.Create,
        [ProtocolName.TeamJoin] = RespTeamJoin.Create,
        [ProtocolName.TeamChange] = RespTeamChange.Create,
        [ProtocolName.TeamSendLives] = RespTeamSendLives.Create,
        [ProtocolName.TeamRequestLives] = RespTeamRequestLives.Create,
        [ProtocolName.TeamFire] = RespTeamFire.Create,
        [ProtocolName.ChatAddTeamMessage] = RespChatAddTeamMessage.Create,
        [ProtocolName.ChatDelTeamMessage] = RespChatDelTeamMessage.Create,
        [ProtocolName.LevelSetLevel] = RespLevelSetLevel.Create,
        [ProtocolName.LevelLevelFail] = RespLevelLevelFail.Create,
        [ProtocolName.EventOpen] = RespEventOpen.Create,
        [ProtocolName.GmcsAddMessage] = RespGmcsAddMessage.Create,
        [ProtocolName.EventSubmitLog] = RespEventSubmitLog.Create,
        [ProtocolName.LevelChestRule] = RespLevelChestRule.Create,
        [ProtocolName.MatchGetResultLeague] = RespMatchGetResultLeague.Create,
        [ProtocolName.MatchGetResultTeamStar] = RespMatchGetResultTeamStar.Create,
        [ProtocolName.NotifyReviewJoinTeam] = RespNotifyReviewJoinTeam.Create,
        [ProtocolName.MatchReceivePrize] = RespMatchReceivePrize.Create,
        [ProtocolName.MatchMasterSubmit] = RespMatchMasterSubmit.Create,
        [ProtocolName.EventSubmitResult] = RespEventSubmitResult.Create,
        [ProtocolName.EventTeamChestOpen] = RespEventTeamChestOpen.Create,
        [ProtocolName.LevelSetStar] = RespLevelSetStar.Create,
    };

    /// <summary>
    /// Null has two meanings: no reader for the key, or a reader that gave no record, as
    /// RespProfileConfig can. Keys tells the two apart. Other readers, such as RespProfileSetup,
    /// throw on bad text, and that exception is passed on, so a null check alone does not cover
    /// every failed read.
    /// </summary>
    public static IPbResp? Create(string? protocol, string json) =>
        protocol is not null && Readers.TryGetValue(protocol, out var read) ? read(json) : null;

    /// <summary>The protocol keys that have a reply record.</summary>
    public static IEnumerable<string> Keys => Readers.Keys;

    /// <summary>The record type of a key's reply, none for a key without one.</summary>
    public static Type? RecordType(string protocol) => Readers.TryGetValue(protocol, out var read) ? read.Method.DeclaringType : null;
}

/// <summary>
/// Strict reads of the request factory's parameters: a text must be a JSON string, a whole number a JSON integer
/// within 32 bits (no fraction, no exponent), a real a JSON number, a truth value true or false. Anything else fails
/// with an error.
/// </summary>
public static class FactoryParams
{
    /// <summary>
    /// A null tree and an absent key give the same error. Key case matters: "Server" does not
    /// satisfy "server". A key whose value is JSON null counts as present and is returned as a null
    /// token, which the typed readers below then reject as the wrong kind.
    /// </summary>
    public static JToken Member(JObject? tree, string key) =>
        tree?.TryGetValue(key, StringComparison.Ordinal, out var value) == true ? value : throw new FormatException($"the parameter \"{key}\" is missing");

    /// <summary>
    /// The token type is tested, not just the value, so numbers and truth values are not turned
    /// into text. Empty text is accepted. A token that Json.NET has already parsed as a date has
    /// the type Date, and fails.
    /// </summary>
    public static string Text(JObject? tree, string key) =>
        Member(tree, key) is JValue { Type: JTokenType.String } v ? (string)v.Value! : throw Wrong(key, "a text");

    /// <summary>
    /// Json.NET holds a parsed integer as a long, or as a BigInteger when it is too large for one,
    /// and the long pattern rejects the latter. The range test makes the cast lossless: 2147483647
    /// passes, 2147483648 fails, and 5.0 fails because it is a Float token.
    /// </summary>
    public static int Int(JObject? tree, string key) =>
        Member(tree, key) is JValue { Type: JTokenType.Integer, Value: long n } && n is >= int.MinValue and <= int.MaxValue ? (int)n : throw Wrong(key, "a 32-bit whole number");

    /// <summary>A real: a JSON number, a whole one widened.</summary>
    public static double Double(JObject? tree, string key) =>
        Member(tree, key) is JValue { Type: JTokenType.Float or JTokenType.Integer } v ? Convert.ToDouble(v.Value, System.Globalization.CultureInfo.InvariantCulture) : throw Wrong(key, "a number");

    /// <summary>
    /// Only a real JSON truth value matches; the number 1 and the text "true" both fail.
    /// </summary>
    public static bool Bool(JObject? tree, string key) =>
        Member(tree, key) is JValue { Type: JTokenType.Boolean, Value: bool b } ? b : throw Wrong(key, "true or false");

    /// <summary>
    /// Builds the error without throwing it, so that the readers above can use it in a throw
    /// expression. For example, Int on a text under "level" reports that the parameter "level" is
    /// not a 32-bit whole number.
    /// </summary>
    private static FormatException Wrong(string key, string kind) => new($"the parameter \"{key}\" is not {kind}");
}
