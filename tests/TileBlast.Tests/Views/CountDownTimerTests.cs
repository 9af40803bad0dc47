/*
 * Checks the count-down label against two clocks moved by hand: the device clock, supplied by a
 * ManualTimeProvider, and the frame clock of the framework world. The constructor installs that
 * clock and the one localised word, and collects finish notices in a list. Label then builds a
 * stopped timer, SetEndTime starts it and Seconds moves both clocks together, after which the
 * tests read the text, the notices and the callbacks. The clock provider, the word table and the
 * event manager are static, so the class belongs to the "World" collection, whose tests xUnit does
 * not run in parallel with one another.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Tests.Framework;

namespace TileBlast.Tests.Views;

[Collection("World")]
public sealed class CountDownTimerTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly FrameworkWorld _w = new();
    private readonly ManualTimeProvider _clock = new(Start);
    private readonly List<object?> _notices = new();

    public CountDownTimerTests()
    {
        DeviceClock.Provider = _clock;
        Word.data = new JObject { ["count_down_end"] = "Ended!" };
        // Stores the notice's body even when it is null, so a list of one null means one notice
        // without a body.
        EventManager.Instance.RegisterListener(VmConst.Event.NOTICE_COUNT_DOWN_FINISH, b => _notices.Add(b), this);
    }

    public void Dispose()
    {
        // The word table is static and would otherwise reach the next test.
        Word.data = null;
        _w.Dispose();
    }

    /// <summary>
    /// Fixed at the start time; it does not follow the clock when Seconds moves it.
    /// </summary>
    private static long Now => Start.ToUnixTimeMilliseconds();

    private static (CountDownTimer Timer, Text Label) Label(CountDownTimer.ShowFormat format = CountDownTimer.ShowFormat.hms, int length = 2, string finishKey = "count_down_end")
    {
        var o = GameObject.CreateUI("count_down");
        // Inactive while the fields are set, because activation turns the finish key into its text
        // and shows it on the label.
        o.SetActive(false);
        var label = o.AddComponent<Text>();
        label.text = "template";
        var timer = o.AddComponent<CountDownTimer>();
        timer.showFormat = format;
        timer.showLength = length;
        timer.finishShowText = finishKey;
        o.SetActive(true);
        return (timer, label);
    }

    /// <summary>Moves the device clock and the frame clock on by whole seconds, one frame per second.</summary>
    private void Seconds(int n)
    {
        for (var i = 0; i < n; i++)
        {
            // The device clock moves first, so the frame that follows already sees the new time.
            _clock.Advance(TimeSpan.FromSeconds(1));
            _w.Step(1, 1f);
        }
    }

    /// <summary>
    /// Hours do not wrap at a day: 97,509 s is 27 h, 5 min and 9 s. In dh_m a started minute counts
    /// as a whole one, so 3,661 s (1 h 1 min 1 s) reads "01h 02m", and from one day up the minutes
    /// give way to days and hours. The days format with less than a day left, and an undefined
    /// format value, both fall back to hms.
    /// </summary>
    [Theory]
    [InlineData(CountDownTimer.ShowFormat.hms, 2, 3_723_000L, "01:02:03")]
    [InlineData(CountDownTimer.ShowFormat.hms, 2, 97_509_000L, "27:05:09")]
    [InlineData(CountDownTimer.ShowFormat.hms, 2, 5_000L, "00:00:05")]
    [InlineData(CountDownTimer.ShowFormat.hms, 3, 3_723_000L, "001:002:003")]
    [InlineData(CountDownTimer.ShowFormat.ms, 2, 3_723_000L, "62:03")]
    [InlineData(CountDownTimer.ShowFormat.ms, 2, 7_500_000L, "125:00")]
    [InlineData(CountDownTimer.ShowFormat.dh_m, 2, 90_061_000L, "01d 01h")]
    [InlineData(CountDownTimer.ShowFormat.dh_m, 2, 3_661_000L, "01h 02m")]
    [InlineData(CountDownTimer.ShowFormat.dh_m, 2, 59_000L, "00h 01m")]
    // The rounded-up 60th minute carries into the hours.
    [InlineData(CountDownTimer.ShowFormat.dh_m, 2, 3_599_000L, "01h 00m")]
    [InlineData(CountDownTimer.ShowFormat.dh_m, 2, 7_200_000L, "02h 00m")]
    [InlineData(CountDownTimer.ShowFormat.dh_m, 2, 0L, "00h 00m")]
    [InlineData(CountDownTimer.ShowFormat.days, 2, 172_800_000L, "2 days")]
    [InlineData(CountDownTimer.ShowFormat.days, 2, 3_723_000L, "01:02:03")]
    [InlineData((CountDownTimer.ShowFormat)7, 2, 3_723_000L, "01:02:03")]
    public void Set_end_time_shows_the_time_left_at_once(CountDownTimer.ShowFormat format, int length, long left, string shown)
    {
        var (timer, label) = Label(format, length);
        timer.SetEndTime(Now + left);
        Assert.Equal(shown, label.text);
        Assert.Equal(left, timer.remainTime);
        // Holds for zero time left too: the timer runs until a tick finishes it.
        Assert.True(timer.Enabled);
    }

    [Fact]
    public void A_new_label_is_stopped_and_shows_the_finish_text_of_its_key()
    {
        var (timer, label) = Label();
        Assert.Equal("Ended!", label.text);
        Assert.Equal("Ended!", timer.finishShowText);
        Assert.Equal("{0:D2}", timer._formatString);
        Assert.False(timer.Enabled);
        Seconds(3);
        Assert.Empty(_notices);

        // A key without a word gives an empty label, not the key or the template's text.
        var (_, missing) = Label(finishKey: "no_such_key");
        Assert.Equal("", missing.text);
    }

    [Fact]
    public void It_ticks_once_per_real_second_then_finishes_with_one_notice_and_its_callbacks()
    {
        var (timer, label) = Label(CountDownTimer.ShowFormat.ms);
        var order = new List<string>();
        timer.secondCallback.AddListener(() => order.Add("second " + label.text));
        // Records the state seen inside the callback, which proves the order: text set, notice
        // sent and timer stopped before the callback runs.
        timer.finishCallback.AddListener(() => order.Add("finish " + label.text + " " + _notices.Count + " " + timer.Enabled));
        timer.SetEndTime(Now + 3_000);
        Assert.Equal("00:03", label.text);

        // Half-second frames: the label moves only once a whole real second has passed since the last tick.
        _clock.Advance(TimeSpan.FromSeconds(0.5));
        _w.Step(1, 0.5f);
        _clock.Advance(TimeSpan.FromSeconds(0.5));
        _w.Step(1, 0.5f);
        Assert.Equal("00:02", label.text);
        Seconds(1);
        Assert.Equal("00:01", label.text);
        Seconds(1);

        Assert.Equal("Ended!", label.text);
        // The third tick finishes the count, so it calls finishCallback and not secondCallback.
        Assert.Equal(["second 00:02", "second 00:01", "finish Ended! 1 False"], order);
        Assert.Equal([null], _notices);
        Assert.Contains("countdown finished", _w.LogLines.Select(l => l.Text));
        Seconds(3);
        Assert.Single(_notices);
    }

    [Fact]
    public void Ticks_follow_real_time_when_the_game_is_paused()
    {
        var (timer, label) = Label(CountDownTimer.ShowFormat.ms);
        timer.SetEndTime(Now + 10_000);
        // Scaled time stands still from here, yet two device seconds still take the label from 10
        // to 8.
        Time.TimeScale = 0;
        Seconds(2);
        Assert.Equal("00:08", label.text);
    }

    [Fact]
    public void A_past_end_shows_nothing_new_and_finishes_on_the_first_tick()
    {
        var (timer, label) = Label();
        label.text = "before";
        var finished = 0;
        timer.finishCallback.AddListener(() => finished++);
        timer.SetEndTime(Now - 5_000);
        Assert.Equal("before", label.text);
        Seconds(1);
        Assert.Equal("Ended!", label.text);
        Assert.Single(_notices);
        Assert.Equal(1, finished);

        // It can be started again after finishing.
        timer.SetEndTime(Now + 60_000);
        Assert.True(timer.Enabled);
        // One second has passed since Start, so an end at Start plus 60 s is 59 s away.
        Assert.Equal("00:00:59", label.text);
    }

    [Fact]
    public void Stop_before_the_end_gives_no_notice_and_no_callbacks()
    {
        var (timer, _) = Label();
        var calls = 0;
        timer.secondCallback.AddListener(() => calls++);
        timer.finishCallback.AddListener(() => calls++);
        timer.SetEndTime(Now + 2_000);
        timer.Stop();
        // Runs past the 2 s end time, where an unstopped timer would have finished.
        Seconds(5);
        Assert.Equal(0, calls);
        Assert.Empty(_notices);
    }

    [Fact]
    public void Every_label_sends_the_same_notice_and_a_rich_label_is_used_without_a_plain_one()
    {
        var (a, _) = Label();
        var (b, _) = Label();
        var rich = GameObject.CreateUI("rich").AddComponent<Text>();
        // With no plain label the timer writes to targetMeshLabel instead.
        b.targetLabel = null;
        b.targetMeshLabel = rich;
        a.SetEndTime(Now + 1_000);
        b.SetEndTime(Now + 1_000);
        Assert.Equal("00:00:01", rich.text);
        Seconds(1);
        // Both bodies are null, so a listener cannot tell from the notice which timer ended.
        Assert.Equal([null, null], _notices);
        Assert.Equal("Ended!", rich.text);
    }
}
