using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace TileBlast.Engine.Core;

/// <summary>
/// Stopwatch marks through the start, from the process's launch to the first screen's settling: each stage the start
/// passes (the runtime up, the window open, the first frame, ...) on whichever thread reaches it. The first of each
/// name counts; <see cref="Report"/> writes them once, in one log line, in milliseconds since the process started.
/// </summary>
public static class StartMarks
{
    private static readonly Lock Gate = new();
    private static readonly List<(string Name, long Ticks)> Marks = new();
    private static bool _reported;

    /// <summary>Marks the stage now, unless it was marked already or the start was reported.</summary>
    public static void Mark(string name)
    {
        if (Volatile.Read(ref _reported)) return;
        var now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            if (_reported) return;
            foreach (var m in Marks)
                if (m.Name == name) return;
            Marks.Add((name, now));
        }
    }

    /// <summary>The marks so far, in milliseconds since the process started, in the order they were reached.</summary>
    public static IReadOnlyList<(string Name, double Ms)> Read()
    {
        // The process's start time is read once here, not at every mark: it costs a read of the process's status.
        var sinceLaunch = DateTime.Now - Process.GetCurrentProcess().StartTime;
        var nowTicks = Stopwatch.GetTimestamp();
        lock (Gate)
            return Marks.OrderBy(m => m.Ticks)
                .Select(m => (m.Name, sinceLaunch.TotalMilliseconds - Stopwatch.GetElapsedTime(m.Ticks, nowTicks).TotalMilliseconds))
                .ToList();
    }

    /// <summary>
    /// Stops taking marks and writes them in one log line (<c>start: name 123 ms, ...</c>) on a worker: reading the
    /// process's start time and formatting the line cost the main thread some milliseconds of its first screen.
    /// </summary>
    public static void Report()
    {
        lock (Gate)
        {
            if (_reported) return;
            _reported = true;
        }
        _ = Task.Run(Write);
    }

    private static void Write()
    {
        var line = new StringBuilder("start:");
        foreach (var (name, ms) in Read())
            line.Append(CultureInfo.InvariantCulture, $" {name} {ms:F0} ms,");
        Log.Info(line.ToString().TrimEnd(','));
    }
}
