using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Platform;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Platform;

/// <summary>
/// Local notifications in the booted game: scheduled when the game goes to the background, each that falls due
/// while the game still runs reaches the desktop's notification service (title and message as its two arguments);
/// coming back first cancels them, and without a service they are only logged.
/// </summary>
[Collection("World")]
public sealed class DesktopNotificationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("notify-").FullName;
    private readonly ManualTimeProvider _clock = new(DateTimeOffset.UtcNow, TimeZoneInfo.Local);
    private string Record => Path.Combine(_dir, "shown");

    public void Dispose()
    {
        DeviceClock.Provider = TimeProvider.System;
        LocalNotifications.Notifier = "";
        LocalNotifications.Reset();
        Directory.Delete(_dir, true);
    }

    /// <summary>A stand-in for the desktop's notifier: each notification it gets is a line "argument count|title|message".</summary>
    private string Notifier()
    {
        var notifier = Path.Combine(_dir, "notify");
        File.WriteAllText(notifier, "#!/bin/sh\nprintf '%s|%s|%s\\n' \"$#\" \"$1\" \"$2\" >> '" + Record + "'\n");
        File.SetUnixFileMode(notifier, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return notifier;
    }

    private string[] Shown(int count)
    {
        for (var i = 0; i < 100 && (!File.Exists(Record) || File.ReadAllLines(Record).Length < count); i++) Thread.Sleep(50);
        return File.Exists(Record) ? File.ReadAllLines(Record) : [];
    }

    private BootedGame Boot()
    {
        var game = new BootedGame();
        game.Play(BootedGame.IntoFirstLevel);
        // The device's clock from here on moves only as the test says.
        _clock.Set(DeviceClock.UtcNow);
        DeviceClock.Provider = _clock;
        return game;
    }

    [Fact]
    public void A_notification_that_falls_due_in_the_background_reaches_the_desktop_and_coming_back_first_cancels_them()
    {
        using var game = Boot();
        // The desktop SDK took the notifier of its configuration (the suite's games have none).
        Assert.Equal("", LocalNotifications.Notifier);
        LocalNotifications.Notifier = Notifier();
        Runtime.BroadcastPause(true);
        var scheduled = LocalNotifications.All.Values.OrderBy(n => n.DueAt).ToList();
        Assert.NotEmpty(scheduled);
        game.World.Step(5);
        Assert.False(File.Exists(Record));

        // The first falls due: it alone is shown.
        _clock.Advance(TimeSpan.FromMilliseconds(scheduled[0].DelayMs));
        game.World.Step(2);
        var first = scheduled[0];
        Assert.Equal(["2|" + (first.Title.Trim().Length > 0 ? first.Title.Trim() : "TileBlast") + "|" + first.Message], Shown(1));
        Assert.Equal(scheduled.Count - 1, LocalNotifications.All.Count);

        // Back in the game: the rest are cancelled and never shown.
        Runtime.BroadcastPause(false);
        _clock.Advance(TimeSpan.FromDays(3));
        game.World.Step(5);
        Thread.Sleep(200);
        Assert.Single(File.ReadAllLines(Record));
        Assert.Empty(LocalNotifications.All);
    }

    [Fact]
    public void Without_a_notification_service_a_due_notification_is_only_logged()
    {
        using var game = Boot();
        Runtime.BroadcastPause(true);
        _clock.Advance(TimeSpan.FromDays(3));
        game.World.Step(3);
        Assert.Empty(LocalNotifications.All);
        Assert.Contains(game.LogLines, l => l.Text.Contains("no desktop notification service", StringComparison.Ordinal));
        Assert.Contains(game.LogLines, l => l.Text.StartsWith("local notification 5 due", StringComparison.Ordinal));
    }
}
