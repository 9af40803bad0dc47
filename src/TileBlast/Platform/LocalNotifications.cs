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
}

/// <summary>
/// Local notifications. On the desktop they are kept in a table and logged: scheduling an id again replaces its entry,
/// cancelling removes it. Nothing reaches the operating system.
/// </summary>
public static class LocalNotifications
{
    private static readonly SortedDictionary<int, LocalNotification> Pending = new();

    /// <summary>The pending notifications by id.</summary>
    public static IReadOnlyDictionary<int, LocalNotification> All => Pending;

    public static void SendNotification(int id, long delayMs, string title, string message, Color backgroundColour, bool sound = true,
        bool vibrate = false, bool lights = true, string bigIcon = "", string? soundName = null, string channel = "default",
        IReadOnlyList<string>? actions = null)
    {
        Pending[id] = new LocalNotification(id, delayMs, title ?? "", message ?? "", backgroundColour, sound, vibrate, lights, bigIcon,
            soundName, channel, actions)
        { ScheduledAt = DeviceClock.UnixMilliseconds };
        SafeLog.Info($"local notification {id} in {delayMs} ms: {title}");
    }

    public static void CancelNotification(int id) => Pending.Remove(id);

    public static void Reset() => Pending.Clear();
}
