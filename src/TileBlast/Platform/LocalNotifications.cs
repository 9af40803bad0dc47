using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Protocol;

namespace TileBlast.Platform;

/// <summary>One scheduled local notification.</summary>
public sealed record LocalNotification(
    int Id, long DelayMs, string Title, string Message, Color BackgroundColour, bool Sound, bool Vibrate, bool Lights,
    string BigIcon, string? SoundName, string Channel, IReadOnlyList<string>? Actions)
{
    /// <summary>When it was scheduled (Unix ms of the device clock).</summary>
    public long ScheduledAt { get; init; }

    /// <summary>When it is due (Unix ms of the device clock).</summary>
    public long DueAt => ScheduledAt + DelayMs;
}

/// <summary>
/// Local notifications. Scheduling an id again replaces its entry, cancelling removes it. While the game runs (in
/// the background, say), a notification that falls due is shown by the desktop's notification service, through
/// its notifier program ("notify-send": the title and the message as its two arguments, never through a shell);
/// without one it is only logged. A notification still pending when the game ends is not shown.
/// </summary>
public static class LocalNotifications
{
    private static readonly SortedDictionary<int, LocalNotification> Pending = new();
    private static readonly List<int> Due = new();
    private static bool _noServiceLogged;
    /// <summary>The earliest due time of the pending ones (Unix ms); the frame check reads only this until then.</summary>
    private static long _nextDue = long.MaxValue;

    /// <summary>The notifier program of the desktop; empty: none (notifications are only logged).</summary>
    public static string Notifier { get; set; } = "";

    /// <summary>The pending notifications by id.</summary>
    public static IReadOnlyDictionary<int, LocalNotification> All => Pending;

    public static void SendNotification(int id, long delayMs, string title, string message, Color backgroundColour, bool sound = true,
        bool vibrate = false, bool lights = true, string bigIcon = "", string? soundName = null, string channel = "default",
        IReadOnlyList<string>? actions = null)
    {
        Pending[id] = new LocalNotification(id, delayMs, title ?? "", message ?? "", backgroundColour, sound, vibrate, lights, bigIcon,
            soundName, channel, actions)
        { ScheduledAt = DeviceClock.UnixMilliseconds };
        _nextDue = Math.Min(_nextDue, Pending[id].DueAt);
        SafeLog.Info($"local notification {id} in {delayMs} ms: {title}");
    }

    public static void CancelNotification(int id)
    {
        if (Pending.Remove(id)) NextDue();
    }

    public static void Reset()
    {
        Pending.Clear();
        _nextDue = long.MaxValue;
        _noServiceLogged = false;
    }

    private static void NextDue()
    {
        _nextDue = long.MaxValue;
        foreach (var n in Pending.Values) _nextDue = Math.Min(_nextDue, n.DueAt);
    }

    /// <summary>Shows every pending notification that has fallen due (once a frame; nothing to do while none is due).</summary>
    public static void DeliverDue()
    {
        if (Pending.Count == 0) return;
        var now = DeviceClock.UnixMilliseconds;
        if (now < _nextDue) return;
        Due.Clear();
        foreach (var (id, n) in Pending)
            if (n.DueAt <= now) Due.Add(id);
        foreach (var id in Due)
        {
            var n = Pending[id];
            Pending.Remove(id);
            Show(n);
        }
        NextDue();
    }

    /// <summary>Hands one notification to the desktop's notifier.</summary>
    public static bool Show(LocalNotification n)
    {
        SafeLog.Info($"local notification {n.Id} due: {n.Title}");
        var notifier = Notifier;
        if (notifier.Length > 0)
        {
            // An empty title would make the message the title: a notification always has a title.
            var title = n.Title.Trim().Length > 0 ? n.Title.Trim() : "TileBlast";
            if (Application.StartDetached(notifier, [title, n.Message], out var failure)) return true;
            if (failure is not null)
            {
                if (!_noServiceLogged) SafeLog.Warning("the desktop notifier " + notifier + " could not start (" + failure + "): notifications are only logged");
                _noServiceLogged = true;
                return false;
            }
        }
        if (!_noServiceLogged) SafeLog.Info("no desktop notification service: notifications are only logged");
        _noServiceLogged = true;
        return false;
    }
}
