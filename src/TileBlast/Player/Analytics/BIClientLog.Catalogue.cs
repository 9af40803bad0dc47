using System.Globalization;
using System.Runtime.CompilerServices;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player.Catalogue;

namespace TileBlast.Player.Analytics;

// The typed logging operations: each builds its record from the event catalogue and sends it.
public static partial class BIClientLog
{
    /// <summary>Builds the record of the calling typed operation from the catalogue and sends it.</summary>
    private static void Send(object?[] values, [CallerMemberName] string operation = "")
    {
        // The last event found for each operation is asked first (an operation takes one number of values but for a few).
        if (!LastFound.TryGetValue(operation, out var ev) || ev.ValueCount != values.Length)
        {
            ev = AnalyticsCatalogue.Find(operation, values.Length);
            if (ev is not null) LastFound[operation] = ev;
        }
        if (ev is null)
        {
            Log.Error($"BIClientLog: {operation} with {values.Length} values is not in the event catalogue");
            return;
        }
        _SendBiLogWithUserInfo(ev.Id, BuildRecord(ev, values));
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, AnalyticsEvent> LastFound = new(StringComparer.Ordinal);

    /// <summary>The event's own keys, in order, filled from the values (one per value-taking field) and the state it reads.</summary>
    public static OrderedDictionary<string, string?> BuildRecord(AnalyticsEvent ev, IReadOnlyList<object?> values)
    {
        ArgumentNullException.ThrowIfNull(ev);
        ArgumentNullException.ThrowIfNull(values);
        if (values.Count != ev.ValueCount)
            throw new ArgumentException($"{ev.Operation} takes {ev.ValueCount} values, not {values.Count}", nameof(values));
        var info = NewRecord();
        var next = 0;
        foreach (var field in ev.Fields)
        {
            var value = field.TakesValue ? values[next++] : null;
            switch (field.Kind)
            {
                case AnalyticsFieldKind.State:
                    info[field.Key] = ReadState(field.Source!);
                    break;
                case AnalyticsFieldKind.Unused:
                    break;
                case AnalyticsFieldKind.Map:
                    _AddExtraDicInfo(info, field.Key, value as IReadOnlyDictionary<int, int>);
                    break;
                case AnalyticsFieldKind.List:
                    _AddExtraListInfo(info, field.Key, value as IEnumerable<int>);
                    break;
                case AnalyticsFieldKind.Optional:
                    if (Format(value) is { Length: > 0 } text) info[field.Key] = text;
                    break;
                case AnalyticsFieldKind.OneDecimal:
                    info[field.Key] = value is null ? null : OneDecimal(Convert.ToDouble(value, CultureInfo.InvariantCulture));
                    break;
                default:
                    info[field.Key] = Format(value);
                    break;
            }
        }
        return info;
    }

    /// <summary>A value as record text: integers decimal, booleans "True"/"False", numbers in their shortest form.</summary>
    public static string? Format(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => Text(b),
        float f => Text(f),
        double d => Text(d),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    /// <summary>The state sources a catalogue field may read.</summary>
    public static readonly IReadOnlyList<string> StateSources = ["coin", "gaming", "maxheart", "adsn", "shop"];

    /// <summary>A value the logger reads itself when a record is made.</summary>
    public static string ReadState(string source) => source switch
    {
        // The coin count now.
        "coin" => Text(PropHelper.GetPropCount(1)),
        // Whether a level is being played; "0" also without the run-time model.
        "gaming" => Model(GameRunningData.ModelKey) is GameRunningData { isGaming: true } ? "1" : "0",
        // The lives cap in force (the rule configuration's).
        "maxheart" => Text(VmConst.HeartData.MaxHeart),
        // The ads configuration's serial; "error" when it cannot be read.
        "adsn" => AdsSerial(),
        // Whether the shop is open for the player's segment.
        "shop" => Model(ModelKeys.LayerInfo)?.GetBool("is_open_shop") == true ? "shop" : "no_shop",
        _ => throw new ArgumentException("unknown analytics state source " + source, nameof(source)),
    };

    private static string AdsSerial()
    {
        try
        {
            return Model(ModelKeys.AdsConfig) is { } ads ? ads.GetString("ad_sn") : "error";
        }
#pragma warning disable CA1031 // any failure to read the serial is reported as "error" in the record
        catch (Exception)
#pragma warning restore CA1031
        {
            return "error";
        }
    }

}
