namespace TileBlast.Engine.Core;

/// <summary>Frame clock: scaled game time and unscaled real time, both in seconds since start-up.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; internal set; }
    /// <summary>Real seconds of the current frame, regardless of the time scale.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled game time since start-up.</summary>
    public static double TimeSinceStartup { get; internal set; }
    /// <summary>Real time since start-up.</summary>
    public static double RealtimeSinceStartup { get; internal set; }
    public static int FrameCount { get; internal set; }

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>The scaled time as a float, the unit most of the game reads.</summary>
    public static float time => (float)TimeSinceStartup;
    public static float realtimeSinceStartup => (float)RealtimeSinceStartup;

    internal static void Reset()
    {
        DeltaTime = 0; UnscaledDeltaTime = 0; TimeSinceStartup = 0; RealtimeSinceStartup = 0; FrameCount = 0; _timeScale = 1;
    }

    internal static void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        RealtimeSinceStartup += unscaledDelta;
        TimeSinceStartup += DeltaTime;
        FrameCount++;
    }
}

/// <summary>
/// The device's wall clock (Unix time), behind a <see cref="TimeProvider"/> so that tests can move days and event ends.
/// </summary>
public static class DeviceClock
{
    public static TimeProvider Provider { get; set; } = TimeProvider.System;

    public static DateTimeOffset UtcNow => Provider.GetUtcNow();
    public static DateTime LocalNow => Provider.GetLocalNow().DateTime;
    public static long UnixMilliseconds => Provider.GetUtcNow().ToUnixTimeMilliseconds();
    public static long UnixSeconds => Provider.GetUtcNow().ToUnixTimeSeconds();
    public static TimeZoneInfo LocalZone => Provider.LocalTimeZone;
}

/// <summary>A wall clock that moves only when told, for tests.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private DateTimeOffset _now;
    private readonly TimeZoneInfo _zone;

    public ManualTimeProvider(DateTimeOffset start, TimeZoneInfo? zone = null)
    {
        _now = start;
        _zone = zone ?? TimeZoneInfo.Utc;
    }

    public override DateTimeOffset GetUtcNow() => _now;
    public override TimeZoneInfo LocalTimeZone => _zone;
    public void Advance(TimeSpan by) => _now += by;
    public void Set(DateTimeOffset now) => _now = now;
}
