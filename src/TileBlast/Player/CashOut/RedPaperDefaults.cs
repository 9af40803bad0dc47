using Newtonsoft.Json.Linq;

namespace TileBlast.Player.CashOut;

/// <summary>The built-in cash-out tree: the server's settings before any arrive, the counters and the local amounts.</summary>
public static class RedPaperDefaults
{
    public const string LevelConfigPath = "Configs/RedPaperConfig";

    /// <summary>The first local amounts, in the order the envelopes are opened.</summary>
    private static readonly double[] OpenListHead =
    [
        6.01, 4.00, 4.16, 1.66, 2.28, 1.61, 1.16, 1.86, 1.03, 0.75, 1.02, 0.46, 1.54, 1.01, 0.85, 0.90, 1.01, 0.48, 1.24, 0.68,
        1.01, 0.41, 0.32, 0.66, 0.42, 0.56, 0.37, 0.56, 0.64, 0.35, 0.45, 0.35, 0.24, 0.35, 0.28, 0.31, 0.20, 0.32, 0.20, 0.41,
        0.21, 0.40, 0.21, 0.33, 0.22, 0.30, 0.21, 0.31, 0.12, 0.30, 0.16, 0.24, 0.12, 0.10, 0.08, 0.06, 0.11, 0.06, 0.13, 0.16,
        0.17, 0.05, 0.12, 0.08, 0.10, 0.05, 0.04, 0.03, 0.02, 0.01, 0.03, 0.04, 0.03, 0.02, 0.01, 0.05, 0.04, 0.03, 0.02,
    ];

    /// <summary>How many times the smallest amount follows the first amounts.</summary>
    private const int SmallestAmountRepeats = 311;

    /// <summary>The local amount of the n-th envelope (n from 0): 390 amounts that add up to 50.00.</summary>
    public static readonly IReadOnlyList<double> OpenList = [.. OpenListHead, .. Enumerable.Repeat(0.01, SmallestAmountRepeats)];

    public static JObject RequestResult() => new()
    {
        ["amountTotal"] = 0,
        ["amountThisTime"] = 0,
        ["amountTarget"] = 0,
        ["is_end"] = false,
        ["withdrawTypeList"] = new JArray(),
        ["withdrawRecordList"] = new JArray(),
    };

    public static JObject Times() => new()
    {
        ["btnStatus"] = false,
        ["todayOpenTimes"] = 0,
        ["levelOnceTimes"] = 1,
        ["levelTotalTimes"] = 5,
        ["currentDayPopTimes"] = 0,
        ["currentLevelPopTimes"] = 0,
        ["currentDayProduceTime"] = 0,
        ["currentLevelProduceTime"] = 0,
    };

    public static JObject Config() => new()
    {
        ["is_open"] = "0",
        ["is_withdraw_open"] = "0",
        ["is_withdraw_type"] = "0",
        ["auto_popup"] = new JObject { ["force_popup"] = "1", ["count_day"] = "50", ["count_level"] = "1" },
        ["redbag_receive_limit_day"] = "50",
        ["redbag_open_limit_day"] = "50",
        ["redbag_next_fall_step_limit"] = new JArray(3, 4, 5, 6, 7, 8),
        ["master_start"] = "1",
        ["master_space"] = "20",
        ["new_redenvelope"] = false,
        ["level_max"] = "500",
        ["money_max"] = "48",
        ["redbag_open_list"] = new JArray(OpenList.Select(a => (object)a).ToArray()),
    };

    /// <summary>The whole default tree; the level table comes from the caller (the built-in text asset).</summary>
    public static JObject Tree(JObject levelConfig) => new()
    {
        ["requestResult"] = RequestResult(),
        ["times"] = Times(),
        ["config"] = Config(),
        ["levelConfig"] = levelConfig,
    };
}
