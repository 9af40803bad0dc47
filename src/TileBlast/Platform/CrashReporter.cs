using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Protocol;

namespace TileBlast.Platform;

/// <summary>The crash reporter: its configuration and its exception handler.</summary>
public interface ICrashReporter
{
    void Configure(string channel, string version, string userId, string appId);
    void SetUserId(string userId);
    void EnableExceptionHandler();
}

/// <summary>
/// The crash reporter on the desktop: keeps its configuration and, once its handler is on, writes each unhandled
/// exception as one JSON line to "crash.jsonl" in the data folder (readable by its user only). Nothing is sent.
/// </summary>
public sealed class DesktopCrashReporter : ICrashReporter
{
    public const string FileName = "crash.jsonl";

    private static ICrashReporter? _current;
    private bool _handlerOn;

    public static ICrashReporter Current
    {
        get => _current ??= new DesktopCrashReporter();
        set => _current = value;
    }

    public static void Reset() => _current = null;

    public string Channel { get; private set; } = "";
    public string Version { get; private set; } = "";
    public string UserId { get; private set; } = "0";
    public bool HasAppId { get; private set; }
    public bool HandlerOn => _handlerOn;

    public void Configure(string channel, string version, string userId, string appId)
    {
        Channel = channel;
        Version = version;
        UserId = userId;
        HasAppId = appId.Length > 0;
    }

    public void SetUserId(string userId) => UserId = userId;

    public void EnableExceptionHandler()
    {
        if (_handlerOn) return;
        _handlerOn = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Write(e.ExceptionObject as Exception);
    }

    /// <summary>Writes one crash report (also used for caught faults a feature wants reported).</summary>
    public void Write(Exception? e)
    {
        try
        {
            var line = new JObject
            {
                ["time"] = DeviceClock.UnixMilliseconds,
                ["channel"] = Channel,
                ["version"] = Version,
                ["user"] = UserId,
                ["error"] = SafeLog.Redact(e?.ToString() ?? "unknown"),
            };
            var path = Path.Combine(Application.PersistentDataPath, FileName);
            AtomicFile.RotateIfFull(path);
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using var stream = new FileStream(path, options);
            using var writer = new StreamWriter(stream);
            writer.Write(line.ToString(Formatting.None));
            writer.Write('\n');
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            Log.Warning("crash report not written: " + io.Message.ToString(CultureInfo.InvariantCulture));
        }
    }
}
