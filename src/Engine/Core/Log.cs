using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace TileBlast.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine log. Every line goes to <see cref="Sink"/>; the default sink is <see cref="Output"/>, which picks by
/// level what reaches the console and the log file. Tests replace the sink to read what was logged.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Off drops debug and info lines before any sink (for tools that want none at all).</summary>
    public static bool Enabled { get; set; } = true;

    public static Action<LogLevel, string> Sink { get; set; } = DefaultSink;

    /// <summary>The console and the log file of the default sink.</summary>
    public static LogOutput Output { get; } = new();

    /// <summary>True when a line of the level would be written somewhere (callers may skip building it otherwise).</summary>
    public static bool Wants(LogLevel level) =>
        level >= LogLevel.Warning || (Enabled && (Sink != (Action<LogLevel, string>)DefaultSink || level >= Output.Lowest));

    public static void Debug(string message) { if (Wants(LogLevel.Debug)) Write(LogLevel.Debug, message); }
    public static void Info(string message) { if (Wants(LogLevel.Info)) Write(LogLevel.Info, message); }
    /// <summary>An interpolated line is put together only while a line of its level would be written.</summary>
    public static void Debug(ref QuietLine message)
    {
        if (!message.IsOn) return;
        var line = message.ToStringAndClear();
        if (Wants(LogLevel.Debug)) Write(LogLevel.Debug, line);
    }
    public static void Info(ref QuietLine message) { if (message.IsOn) Write(LogLevel.Info, message.ToStringAndClear()); }
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : context + ": " + e);

    private static void Write(LogLevel level, string message)
    {
        lock (Gate) Sink(level, message);
    }

    /// <summary>Lines of one kind of refused input written in a second, before the rest are only counted.</summary>
    public const int RefusalsPerSecond = 3;

    private static readonly Dictionary<string, (long Second, int Written, int Held)> Refusals = new(StringComparer.Ordinal);

    /// <summary>Forgets the refusals counted (a fresh process has none).</summary>
    public static void ResetRefusals()
    {
        lock (Refusals) Refusals.Clear();
    }

    /// <summary>
    /// A warning about input refused from outside (a server frame, a download): at most
    /// <see cref="RefusalsPerSecond"/> lines of one kind a second, so that a flood of distinct junk cannot fill the
    /// log; the lines held back are counted, and the count is written with the next line of that kind.
    /// </summary>
    public static void Refused(string kind, string message)
    {
        string? held = null;
        bool write;
        lock (Refusals)
        {
            var second = Environment.TickCount64 / 1000;
            var (at, written, count) = Refusals.GetValueOrDefault(kind);
            if (at != second)
            {
                if (count > 0) held = $"{kind}: {count.ToString(CultureInfo.InvariantCulture)} more refused in the last second";
                (at, written, count) = (second, 0, 0);
            }
            write = written < RefusalsPerSecond;
            Refusals[kind] = write ? (at, written + 1, count) : (at, written, count + 1);
        }
        if (held is not null) Write(LogLevel.Warning, held);
        if (write) Write(LogLevel.Warning, message);
    }

    public static void DefaultSink(LogLevel level, string message) => Output.Write(level, message);
}

/// <summary>
/// Where the default sink writes: warnings and errors on the console (the level is chosen with --log-level), and
/// everything at info or above in a log file that rotates at a set size. Rich-text markup is taken out; a line that
/// repeats within a second is written once, and the number of repeats follows it as one line.
/// </summary>
public sealed partial class LogOutput
{
    private readonly object _gate = new();
    private StreamWriter? _file;
    private string? _lastMessage;
    private LogLevel _lastLevel;
    private long _windowStart;
    private int _repeats;

    /// <summary>The lowest level written to the console.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;
    /// <summary>The lowest level written to the log file.</summary>
    public LogLevel FileLevel { get; set; } = LogLevel.Info;
    /// <summary>The log file, or null while none is open.</summary>
    public string? FilePath { get; private set; }
    /// <summary>The size at which the file is moved aside (to ".1", the older ones one number up) and started anew.</summary>
    public long MaxFileBytes { get; set; } = 1024 * 1024;
    /// <summary>How many moved-aside files are kept.</summary>
    public int KeptFiles { get; set; } = 3;
    /// <summary>The clock of the repeat window and the file's time stamps.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;
    /// <summary>Where console lines go by level (standard error for warnings and errors, standard output otherwise).</summary>
    public Func<LogLevel, TextWriter> Console { get; set; } = l => l >= LogLevel.Warning ? System.Console.Error : System.Console.Out;

    public LogLevel Lowest => _file is null ? ConsoleLevel : (LogLevel)Math.Min((int)ConsoleLevel, (int)FileLevel);

    /// <summary>The level named by a --log-level value (error, warning, info, debug; any case); false for anything else.</summary>
    public static bool TryParseLevel(string? text, out LogLevel level)
    {
        level = LogLevel.Warning;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "error": level = LogLevel.Error; return true;
            case "warning" or "warn": level = LogLevel.Warning; return true;
            case "info": level = LogLevel.Info; return true;
            case "debug": level = LogLevel.Debug; return true;
            default: return false;
        }
    }

    /// <summary>Opens (appends to) the log file; a file that cannot be opened leaves the console alone, with a warning.</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            CloseFile();
            try
            {
                if (Path.GetDirectoryName(path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
                var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                _file = new StreamWriter(new FileStream(path, options)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                FilePath = null;
                Emit(LogLevel.Warning, $"the log file {path} cannot be written ({e.Message}); the log goes to the console only");
            }
        }
    }

    /// <summary>Writes a pending repeat count and closes the file.</summary>
    public void CloseFile()
    {
        lock (_gate)
        {
            Flush();
            _file?.Dispose();
            _file = null;
            FilePath = null;
        }
    }

    /// <summary>Writes the repeat count of the last line, if it repeated.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_repeats == 0 || _lastMessage is null) return;
            var n = _repeats;
            _repeats = 0;
            Emit(_lastLevel, $"{_lastMessage} (repeated {n.ToString(CultureInfo.InvariantCulture)} more {(n == 1 ? "time" : "times")} within a second)");
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            var now = Clock.GetTimestamp();
            if (_lastMessage is not null && level == _lastLevel && string.Equals(message, _lastMessage, StringComparison.Ordinal)
                && Clock.GetElapsedTime(_windowStart, now) < TimeSpan.FromSeconds(1))
            {
                _repeats++;
                return;
            }
            Flush();
            _lastMessage = message;
            _lastLevel = level;
            _windowStart = now;
            Emit(level, message);
        }
    }

    /// <summary>Forgets the repeat window (tests).</summary>
    public void ResetRepeats()
    {
        lock (_gate)
        {
            _lastMessage = null;
            _repeats = 0;
        }
    }

    private void Emit(LogLevel level, string message)
    {
        var text = EscapeControls(StripMarkup(message));
        if (level >= ConsoleLevel) Console(level).WriteLine($"[{level}] {text}");
        if (_file is null || level < FileLevel) return;
        try
        {
            var stamp = Clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            if (_file.BaseStream.Length >= MaxFileBytes) Rotate();
            _file!.WriteLine($"{stamp} [{level}] {text}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk must not stop the game: the file is given up, the console goes on.
            _file?.Dispose();
            _file = null;
            Console(LogLevel.Warning).WriteLine($"[Warning] the log file {FilePath} cannot be written ({e.Message}); the log goes to the console only");
            FilePath = null;
        }
    }

    private void Rotate()
    {
        var path = FilePath!;
        _file!.Dispose();
        _file = null;
        for (var i = KeptFiles; i >= 1; i--)
        {
            var from = i == 1 ? path : path + "." + (i - 1).ToString(CultureInfo.InvariantCulture);
            var to = path + "." + i.ToString(CultureInfo.InvariantCulture);
            if (!File.Exists(from)) continue;
            File.Move(from, to, overwrite: true);
        }
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        _file = new StreamWriter(new FileStream(path, options)) { AutoFlush = true };
    }

    /// <summary>
    /// The text with its control characters written as escapes (a line end as "\n", others as "\u001b"), so that
    /// no text from outside (an entry name, a server message) can end a log line and forge the next one.
    /// </summary>
    public static string EscapeControls(string text)
    {
        var i = 0;
        while (i < text.Length && !IsControl(text[i])) i++;
        if (i == text.Length) return text;
        var b = new System.Text.StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (!IsControl(c)) { b.Append(c); continue; }
            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        return b.ToString();
    }

    private static bool IsControl(char c) => c < ' ' || c is '\u007f' or '\u0085' or '\u2028' or '\u2029';

    /// <summary>The text without rich-text tags (colour, size, bold, italic), as a console shows it.</summary>
    public static string StripMarkup(string text) => text.Contains('<', StringComparison.Ordinal) ? Markup().Replace(text, "") : text;

    [GeneratedRegex("</?(?:color|size|b|i|u|s|material|quad|font)(?:=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex Markup();
}

/// <summary>An interpolated log line that formats nothing while <see cref="Log.Enabled"/> is off.</summary>
[InterpolatedStringHandler]
public ref struct QuietLine
{
    private DefaultInterpolatedStringHandler _inner;

    public QuietLine(int literalLength, int formattedCount, out bool isEnabled)
    {
        IsOn = isEnabled = Log.Wants(LogLevel.Info);
        _inner = isEnabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public bool IsOn { get; }
    public void AppendLiteral(string value) => _inner.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);
    public void AppendFormatted(string? value) => _inner.AppendFormatted(value);
    public string ToStringAndClear() => _inner.ToStringAndClear();
}
