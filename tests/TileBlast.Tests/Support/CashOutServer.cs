using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Player.CashOut;

namespace TileBlast.Tests.Support;

/// <summary>
/// The cash-out ledger of a loopback server. The server keeps the balance itself: a local envelope the client reports
/// ("redenvelope_sync") is paid from the server's own copy of the amount list and envelope counter, whatever balance
/// the report claims; a server envelope pays <see cref="EnvelopeAmount"/>; a withdrawal is paid only for the server's
/// own target, out of a balance that covers it, once per request, and is listed as pending.
/// </summary>
public sealed class CashOutServer
{
    private readonly object _gate = new();

    public CashOutServer(LoopbackServer server, JObject setting)
    {
        Setting = setting;
        // The server's own target: the setting's, 20 where that is 0 or below.
        Target = setting.ContainsKey("amount_max") ? (float)setting["amount_max"]! : 50f;
        if (Target <= 0) Target = 20f;
        server.On("bind_user", (r, _) => LoopbackServer.Ok(r, new JObject
        {
            ["is_create"] = false,
            ["session_id"] = "sess-cash",
            ["user_info"] = new JObject { ["name"] = "Ann", ["user_id"] = 78, ["avatar_index"] = 1, ["avatar_frame_index"] = 1 },
        }));
        server.On("profile_setup", (r, _) => LoopbackServer.Ok(r, new JObject { ["redenvelope_setting"] = Setting.DeepClone() }));
        server.On("redenvelope_sync", (r, _) =>
        {
            lock (_gate)
            {
                // The report is checked, not stored: the server pays the next amount of its own list.
                var amount = LocalOpened < RedPaperDefaults.OpenList.Count ? (float)RedPaperDefaults.OpenList[LocalOpened] : 0f;
                if (Balance + amount >= MoneyMax) amount = 0;
                if (amount > 0) LocalOpened++;
                Balance += amount;
                return LoopbackServer.Ok(r, new JObject { ["status"] = true });
            }
        });
        server.On("redenvelope_open", (r, _) => Open(r));
        server.On("redenvelope_open2", (r, _) => Open(r));
        server.On("redenvelope_balance", (r, _) => { lock (_gate) return LoopbackServer.Ok(r, new JObject { ["qqq"] = Balance }); });
        server.On("redenvelope_status", (r, _) => LoopbackServer.Ok(r, new JObject { ["is_end"] = IsEnd }));
        server.On("redenvelope_withdraw_log", (r, _) =>
        {
            lock (_gate)
                return LoopbackServer.Ok(r, RecordsAnswer ?? new JObject { ["list"] = new JArray(Records.Select(x => x.DeepClone())) });
        });
        server.On("redenvelope_withdraw", (r, _) => Withdraw(r));
        server.On("redenvelope_get_config", (r, _) => LoopbackServer.Ok(r, new JObject { ["config"] = "" }));
        server.On("redenvelope_set_config", (r, _) => LoopbackServer.Ok(r));
    }

    public JObject Setting { get; }
    public float Target { get; }
    public float MoneyMax { get; set; } = 48f;
    public volatile float Balance;
    public int LocalOpened;
    public float EnvelopeAmount { get; set; } = 1.25f;
    public volatile bool RefuseOpen;
    public volatile bool IsEnd;
    /// <summary>Whether a paid withdrawal ends the feature for the player.</summary>
    public volatile bool EndAfterWithdrawal;
    public List<JObject> Records { get; } = new();
    /// <summary>When set, the withdrawal-log answer in place of the ledger's list.</summary>
    public JObject? RecordsAnswer { get; set; }
    public int Withdrawals, Refusals;

    private JObject Open(JObject r)
    {
        lock (_gate)
        {
            if (RefuseOpen) return LoopbackServer.Ok(r, new JObject { ["status"] = false, ["qqq"] = 0 });
            Balance += EnvelopeAmount;
            return LoopbackServer.Ok(r, new JObject { ["status"] = true, ["qqq"] = EnvelopeAmount, ["total_qqq"] = Balance, ["max_qqq"] = Target });
        }
    }

    private JObject Withdraw(JObject r)
    {
        var p = r["params"] as JObject ?? new JObject();
        lock (_gate)
        {
            var asked = p["qqq"]?.Type is JTokenType.Float or JTokenType.Integer ? (float)p["qqq"]! : -1f;
            var type = (string?)p["account_type"];
            var email = ((string?)p["email"] ?? "").Trim();
            var ok = Math.Abs(asked - Target) < 0.001f && Balance >= Target && type is "paypal" or "amazon" && email.Contains('@', StringComparison.Ordinal);
            if (!ok)
            {
                Refusals++;
                return LoopbackServer.Ok(r, new JObject { ["status"] = false });
            }
            Withdrawals++;
            Balance -= Target;
            var now = DateTime.UtcNow;
            Records.Insert(0, new JObject
            {
                ["account_type"] = type,
                ["email"] = email,
                ["date"] = now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                ["time"] = now.ToString("HH:mm", CultureInfo.InvariantCulture),
                ["status"] = false,
                ["qqq"] = Target.ToString("0.00", CultureInfo.InvariantCulture),
            });
            var answer = new JObject { ["status"] = true };
            if (EndAfterWithdrawal)
            {
                IsEnd = true;
                answer["is_end"] = true;
            }
            return LoopbackServer.Ok(r, answer);
        }
    }
}
