using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player.Analytics;

namespace TileBlast.Player.Events;

/// <summary>
/// The client's copy of the ticket match as the server reports it with "match_ticket_info", asked at start and at
/// every return to the hall. Not stored: after a start it holds zeros until the first accepted answer.
/// </summary>
public sealed class TicketMatchModel : BaseModel
{
    public const string ModelKey = "ticket_match";
    public const string InfoKey = "match_ticket_info";

    public int CurrentTickets { get; private set; }
    public int PoolTickets { get; private set; }
    public int JoinCount { get; private set; }
    public int RewardTickets { get; private set; }
    public int CompleteCount { get; private set; }
    public int TargetLevel { get; private set; }
    public int HasPassLevel { get; private set; }
    public int Status { get; private set; }
    public string MatchSn { get; private set; } = "";
    public long BeginTime { get; private set; }
    public long EndTime { get; private set; }
    public JToken? ExchangeConfig { get; private set; }

    public TicketMatchModel(string? key = null, object? initData = null) : base(ModelKey)
    {
        _ = key;
        _ = initData;
        Init();
    }

    public void Init()
    {
        var bus = EventManager.Instance;
        bus.RegisterListener(PlayerLinks.ReplyNotice(InfoKey), UpdateData, this);
        bus.RegisterListener(VmConst.Event.NOTICE_BACK_TO_HALL, RequestMatchData, this);
        RequestMatchData(null);
    }

    public void RequestMatchData(object? _) => PlayerLinks.Send(InfoKey, null);

    /// <summary>
    /// Takes an answer. An answer that is missing or whose "code" is not 0 keeps the state it had (logged); an
    /// accepted one replaces every field (missing keys read 0 or empty) and the views are told.
    /// </summary>
    public void UpdateData(object? payload)
    {
        if (payload is not JObject r)
        {
            Log.Warning("match_ticket_info: no answer; the ticket match state stays");
            return;
        }
        var code = JsonEx.GetInt(r, "code");
        if (code != 0)
        {
            Log.Warning($"match_ticket_info refused (code {code}); the ticket match state stays");
            return;
        }
        CurrentTickets = JsonEx.GetInt(r, "ticket_amount");
        PoolTickets = JsonEx.GetInt(r, "match_ticket_amount");
        JoinCount = JsonEx.GetInt(r, "join_total");
        RewardTickets = JsonEx.GetInt(r, "ticket_amount_per_member");
        CompleteCount = JsonEx.GetInt(r, "pass_total");
        TargetLevel = JsonEx.GetInt(r, "pass_level_num");
        HasPassLevel = JsonEx.GetInt(r, "pass_progress_num");
        Status = JsonEx.GetInt(r, "status");
        MatchSn = JsonEx.GetString(r, "match_sn");
        BeginTime = JsonEx.Getlong(r, "match_begin_time") * 1000;
        EndTime = JsonEx.Getlong(r, "match_end_time") * 1000;
        ExchangeConfig = r["exchange_config"]?.DeepClone();
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_TICKET_MATCH_UPDATE_UI);
    }

    /// <summary>The common values of the ticket match's analytics records, in order.</summary>
    public string[] LogForBiCommon()
    {
        var minutes = Math.Max((EndTime - DeviceClock.UnixMilliseconds) / 1000 / 60, 0);
        var startLevel = ModelManager.Instance.GetModelByKey(ModelKeys.LayerInfo)?.GetValue("ticket_match", "start_level");
        return new[]
        {
            MatchSn,
            minutes.ToString(CultureInfo.InvariantCulture),
            BIClientLog.Text(PoolTickets),
            BIClientLog.Text(JoinCount),
            BIClientLog.Text(CompleteCount),
            JsonEx.GetString(startLevel),
            BIClientLog.Text(TargetLevel),
            BIClientLog.Text(CurrentTickets),
        };
    }

    /// <summary>Decimal digits with a comma before every group of three from the right (1234567 → 1,234,567).</summary>
    public static string FormatNumber(long number)
    {
        var digits = number.ToString(CultureInfo.InvariantCulture);
        if (digits.Length < 4) return digits;
        var sign = digits[0] == '-' ? "-" : "";
        var body = sign.Length > 0 ? digits[1..] : digits;
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < body.Length; i++)
        {
            if (i > 0 && (body.Length - i) % 3 == 0) sb.Append(',');
            sb.Append(body[i]);
        }
        return sign + sb;
    }
}
