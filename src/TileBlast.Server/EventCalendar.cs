using System.Globalization;
using Newtonsoft.Json.Linq;

namespace TileBlast.Server;

/// <summary>
/// The world's event calendar. Each entry runs for its minutes from its start (minutes after the calendar began),
/// rests, and runs again under a new serial; the event list a player gets holds the entries running now, with their
/// start and end times (Unix milliseconds) and the entry's own fields. The calendar begins when the world is first
/// made, so the serials of a kept world do not change across restarts.
/// </summary>
public sealed class EventCalendar
{
    private readonly List<Entry> _entries;

    private sealed record Entry(string Type, long Start, long Minutes, long Rest, int MinLevel, JObject Fields);

    private EventCalendar(List<Entry> entries, long origin) => (_entries, Origin) = (entries, origin);

    /// <summary>When the calendar began (Unix milliseconds).</summary>
    public long Origin { get; }

    /// <summary>The default calendar beside the server's assembly (the repository's src/TileBlast.Server/events.json).</summary>
    public static string DefaultFile => Path.Combine(AppContext.BaseDirectory, "events.json");

    /// <summary>
    /// Reads a calendar ({"events": [...]}); an entry without a type or with no positive run time is left out and
    /// named to <paramref name="bad"/>.
    /// </summary>
    public static EventCalendar Read(JObject calendar, long origin, Action<string>? bad = null)
    {
        var entries = new List<Entry>();
        foreach (var e in (calendar["events"] as JArray ?? []).OfType<JObject>())
        {
            var type = e["type"]?.Type == JTokenType.String ? (string)e["type"]! : "";
            var minutes = Number(e["minutes"]);
            if (type.Length == 0 || minutes <= 0)
            {
                bad?.Invoke("an event of the calendar without a type or a run time is left out: " + e.ToString(Newtonsoft.Json.Formatting.None));
                continue;
            }
            entries.Add(new Entry(type, Math.Max(0, Number(e["start"])), minutes, Math.Max(0, Number(e["rest"])), (int)Math.Max(0, Number(e["min_level"])),
                e["fields"] as JObject ?? new JObject()));
        }
        return new EventCalendar(entries, origin);
    }

    private static long Number(JToken? t) => t?.Type is JTokenType.Integer or JTokenType.Float ? (long)(double)t : 0;

    /// <summary>The kinds the calendar runs.</summary>
    public IEnumerable<string> Kinds => _entries.Select(e => e.Type).Distinct();

    /// <summary>The event list for a player on <paramref name="level"/> at <paramref name="now"/> (Unix milliseconds).</summary>
    public JArray Running(long now, int level)
    {
        var list = new JArray();
        foreach (var e in _entries)
        {
            if (level < e.MinLevel) continue;
            var since = now - Origin - e.Start * 60_000;
            if (since < 0) continue;
            var period = (e.Minutes + e.Rest) * 60_000;
            var run = since / period;
            var into = since - run * period;
            if (into >= e.Minutes * 60_000) continue;
            var start = Origin + e.Start * 60_000 + run * period;
            var entry = (JObject)e.Fields.DeepClone();
            entry["type"] = e.Type;
            entry["sn"] = e.Type + "-" + (run + 1).ToString(CultureInfo.InvariantCulture);
            entry["start_time"] = start;
            entry["end_time"] = start + e.Minutes * 60_000;
            list.Add(entry);
        }
        return list;
    }
}
