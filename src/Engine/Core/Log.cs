using System.Runtime.CompilerServices;

namespace TileBlast.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine log. The game switches the debug output off at start; warnings and errors always reach the sink.
/// Tests replace the sink to read what was logged.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Debug and info lines are written only while this is on.</summary>
    public static bool Enabled { get; set; } = true;

    public static Action<LogLevel, string> Sink { get; set; } = DefaultSink;

    public static void Debug(string message) { if (Enabled) Write(LogLevel.Debug, message); }
    public static void Info(string message) { if (Enabled) Write(LogLevel.Info, message); }
    /// <summary>An interpolated line is put together only while debug and info lines are written.</summary>
    public static void Debug(ref QuietLine message) { if (message.IsOn) Write(LogLevel.Debug, message.ToStringAndClear()); }
    public static void Info(ref QuietLine message) { if (message.IsOn) Write(LogLevel.Info, message.ToStringAndClear()); }
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : context + ": " + e);

    private static void Write(LogLevel level, string message)
    {
        lock (Gate) Sink(level, message);
    }

    public static void DefaultSink(LogLevel level, string message)
    {
        var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine($"[{level}] {message}");
    }
}

/// <summary>An interpolated log line that formats nothing while <see cref="Log.Enabled"/> is off.</summary>
[InterpolatedStringHandler]
public ref struct QuietLine
{
    private DefaultInterpolatedStringHandler _inner;

    public QuietLine(int literalLength, int formattedCount, out bool isEnabled)
    {
        IsOn = isEnabled = Log.Enabled;
        _inner = isEnabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public bool IsOn { get; }
    public void AppendLiteral(string value) => _inner.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);
    public void AppendFormatted(string? value) => _inner.AppendFormatted(value);
    public string ToStringAndClear() => _inner.ToStringAndClear();
}
