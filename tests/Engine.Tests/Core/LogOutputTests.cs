/*
 * Checks what LogOutput writes to the console and to its file: level filters, markup removal,
 * escaping, folding of repeated lines and moving full files aside. Each test gets its own
 * LogOutput with a fake clock, a StringWriter as console and a temporary folder. It writes lines,
 * moves the clock by hand where time matters, and reads both outputs back. No real time passes, so
 * the one-second repeat window is exact.
 */
using Microsoft.Extensions.Time.Testing;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Tests.Core;

public sealed class LogOutputTests : IDisposable
{
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 12, 27, 20, 0, 0, TimeSpan.Zero));
    private readonly StringWriter _console = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("tb-log").FullName;
    private readonly LogOutput _out;

    /// <summary>
    /// Whatever argument the Console function receives, it returns the same writer, so all console
    /// lines end up in one text in writing order.
    /// </summary>
    public LogOutputTests() => _out = new LogOutput { Clock = _clock, Console = _ => _console };

    public void Dispose()
    {
        // The file is closed before its folder goes, because Windows refuses to delete a file that
        // is still open.
        _out.CloseFile();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Trimming and dropping empty entries makes the comparison independent of the platform's line
    /// ending.
    /// </summary>
    private string[] ConsoleLines => _console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    /// <summary>
    /// Reads while the log is still open, so a written line must already have reached the disk. The
    /// method's name hides System.IO.File, hence the full names in this class.
    /// </summary>
    private string File(string name = "game.log") => System.IO.File.ReadAllText(Path.Combine(_dir, name));

    [Fact]
    public void The_console_shows_warnings_and_errors_and_the_file_keeps_info_and_above_without_markup()
    {
        _out.OpenFile(Path.Combine(_dir, "game.log"));
        // Below both default levels: it reaches neither the console nor the file.
        _out.Write(LogLevel.Debug, "a debug line");
        _out.Write(LogLevel.Info, "an info line");
        _out.Write(LogLevel.Warning, "<color=red>ReleaseSprite</color>");
        _out.Write(LogLevel.Error, "<b>broken</b> <size=20>thing</size>");
        Assert.Equal(["[Warning] ReleaseSprite", "[Error] broken thing"], ConsoleLines);
        var file = File();
        Assert.DoesNotContain("a debug line", file);
        Assert.Contains("2026-12-27", file);
        Assert.Contains("[Info] an info line", file);
        Assert.Contains("[Warning] ReleaseSprite", file);
        Assert.DoesNotContain("<", file);
        // On Unix only the owner may read and write the file. Windows has no such mode to ask for.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, System.IO.File.GetUnixFileMode(Path.Combine(_dir, "game.log")));
    }

    [Fact]
    public void Text_from_outside_cannot_end_a_line_and_forge_the_next()
    {
        _out.OpenFile(Path.Combine(_dir, "game.log"));
        _out.Write(LogLevel.Warning, "entry \"0007.txt\n2026-12-27 [Error] forged\r\u001b[2J\" skipped");
        // Line feed, carriage return and escape come out as visible text such as \n, so the
        // message stays on one line. Quotes pass unchanged.
        Assert.Equal(["[Warning] entry \"0007.txt\\n2026-12-27 [Error] forged\\r\\u001b[2J\" skipped"], ConsoleLines);
        var lines = File().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.DoesNotContain('\u001b', lines[0]);
    }

    /// <summary>
    /// Case and surrounding spaces do not matter: " DEBUG " gives Debug.
    /// </summary>
    [Theory]
    [InlineData("error", LogLevel.Error)]
    [InlineData("Warning", LogLevel.Warning)]
    [InlineData("info", LogLevel.Info)]
    [InlineData(" DEBUG ", LogLevel.Debug)]
    public void A_log_level_is_read_by_name(string text, LogLevel level)
    {
        Assert.True(LogOutput.TryParseLevel(text, out var parsed));
        Assert.Equal(level, parsed);
    }

    /// <summary>
    /// Unknown, empty and null text all return false; none of them throws.
    /// </summary>
    [Theory]
    [InlineData("verbose")]
    [InlineData("")]
    [InlineData(null)]
    public void An_unknown_log_level_is_refused(string? text) => Assert.False(LogOutput.TryParseLevel(text, out _));

    [Fact]
    public void A_line_that_repeats_within_a_second_is_written_once_with_its_count()
    {
        // The clock stands still: the first write is shown and the other 9,999 are only counted.
        for (var i = 0; i < 10_000; i++) _out.Write(LogLevel.Warning, "no sprite for cell");
        _clock.Advance(TimeSpan.FromMilliseconds(500));
        // Half a second on is still inside the window, which brings the count to 10,000.
        _out.Write(LogLevel.Warning, "no sprite for cell");
        // A different line ends the run, so the count is written before it and the order stays
        // true.
        _out.Write(LogLevel.Warning, "another line");
        Assert.Equal(["[Warning] no sprite for cell", "[Warning] no sprite for cell (repeated 10000 more times within a second)", "[Warning] another line"], ConsoleLines);

        // After the second a repeat is a new line again; a line of another level is not a repeat.
        _clock.Advance(TimeSpan.FromSeconds(1));
        _out.Write(LogLevel.Warning, "another line");
        _out.Write(LogLevel.Error, "another line");
        _out.Flush();
        // These are the last two lines even after Flush, so no count is written when nothing was
        // held back.
        Assert.Equal(["[Warning] another line", "[Error] another line"], ConsoleLines[^2..]);
    }

    [Fact]
    public void The_console_level_can_show_debug_lines()
    {
        _out.ConsoleLevel = LogLevel.Debug;
        _out.Write(LogLevel.Debug, "frame 1");
        Assert.Equal(["[Debug] frame 1"], ConsoleLines);
    }

    [Fact]
    public void The_file_is_moved_aside_at_its_size_and_only_the_newest_copies_are_kept()
    {
        // Small enough for 40 lines to fill the file several times over, so more copies arise than
        // the two that are kept.
        _out.MaxFileBytes = 200;
        _out.KeptFiles = 2;
        _out.OpenFile(Path.Combine(_dir, "game.log"));
        for (var i = 0; i < 40; i++) _out.Write(LogLevel.Info, "line number " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains("line number 39", File());
        Assert.True(System.IO.File.Exists(Path.Combine(_dir, "game.log.1")));
        Assert.True(System.IO.File.Exists(Path.Combine(_dir, "game.log.2")));
        Assert.False(System.IO.File.Exists(Path.Combine(_dir, "game.log.3")));
        // A file is moved only once it has reached the limit, so a copy is never shorter than 200
        // bytes.
        Assert.True(new FileInfo(Path.Combine(_dir, "game.log.1")).Length >= 200);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_console_with_a_warning()
    {
        // An ordinary file stands where the log's folder would have to be, so opening fails
        // without depending on access rights.
        var blocker = Path.Combine(_dir, "blocked");
        System.IO.File.WriteAllText(blocker, "a file where the folder should be");
        _out.OpenFile(Path.Combine(blocker, "game.log"));
        // A null FilePath marks that no file is in use. OpenFile reports the failure as a console
        // warning instead of throwing, and later writes still reach the console.
        Assert.Null(_out.FilePath);
        Assert.Contains(ConsoleLines, l => l.StartsWith("[Warning] the log file", StringComparison.Ordinal));
        _out.Write(LogLevel.Error, "still shown");
        Assert.Equal("[Error] still shown", ConsoleLines[^1]);
    }
}
