namespace TileBlast.Engine.Testing;

/// <summary>A wall clock that moves only when told.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private DateTimeOffset _now;
    private TimeZoneInfo _zone;

    public ManualTimeProvider(DateTimeOffset start, TimeZoneInfo? zone = null)
    {
        _now = start;
        _zone = zone ?? TimeZoneInfo.Utc;
    }

    public override DateTimeOffset GetUtcNow() => _now;
    public override TimeZoneInfo LocalTimeZone => _zone;
    public void Advance(TimeSpan by) => _now += by;
    public void Set(DateTimeOffset now) => _now = now;
    /// <summary>Moves the device into another time zone (the player travels, or changes the setting).</summary>
    public void SetZone(TimeZoneInfo zone) => _zone = zone;
}
