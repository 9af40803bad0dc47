using System.Globalization;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Startup;

namespace TileBlast.Framework.Views;

/// <summary>
/// A label showing the time left until an end time (milliseconds since 1970-01-01 UTC on the device clock), once
/// per second of real time, whatever the game's time scale. At the end it shows its finish text (a key of the word
/// table in the template), sends "NOTICE_COUNT_DOWN_FINISH" through the hall facade, stops and runs its finish
/// callbacks. A new label is stopped and shows the finish text until <see cref="SetEndTime"/> starts it.
/// </summary>
public class CountDownTimer : Component
{
    /// <summary>The layouts of the time left.</summary>
    public enum ShowFormat { hms = 0, ms = 1, dh_m = 2, days = 3 }

    private const long Second = 1000, Minute = 60 * Second, Hour = 60 * Minute, Day = 24 * Hour;

    public ShowFormat showFormat = ShowFormat.hms;
    /// <summary>The least number of digits of each number shown (zero-padded).</summary>
    public int showLength = 2;
    /// <summary>The number format, "{0:D" + <see cref="showLength"/> + "}", built at creation.</summary>
    public string _formatString = "{0:D2}";
    public long endTime;
    /// <summary>Milliseconds left at the last update.</summary>
    public long remainTime;
    /// <summary>Real seconds since start-up at the last tick.</summary>
    public float lastSecond;
    /// <summary>In the template a key of the word table; its text once created.</summary>
    public string finishShowText = "";
    /// <summary>The plain label written to; the component's own label when not set.</summary>
    public Text? targetLabel;
    /// <summary>The rich label written to when there is no plain one; the component's own label when not set.</summary>
    public Text? targetMeshLabel;
    /// <summary>Run at every tick that does not finish.</summary>
    public UIEvent secondCallback = new();
    /// <summary>Run when the countdown finishes.</summary>
    public UIEvent finishCallback = new();

    public CountDownTimer() => Enabled = false;

    protected override void Awake()
    {
        _formatString = "{0:D" + Math.Max(0, showLength).ToString(CultureInfo.InvariantCulture) + "}";
        targetLabel ??= GetComponent<Text>();
        targetMeshLabel ??= GetComponent<Text>();
        finishShowText = Word.GetWord(finishShowText);
        SetLabel(finishShowText);
    }

    /// <summary>Starts counting to <paramref name="millisec"/>; the time left shows at once unless the end is past (then the next tick finishes).</summary>
    public void SetEndTime(long millisec)
    {
        endTime = millisec;
        remainTime = millisec - CurrentTimeMillis();
        Enabled = true;
        if (remainTime >= 0) SetLabel(Format(remainTime));
    }

    /// <summary>No more ticks and no finish.</summary>
    public void Stop() => Enabled = false;

    /// <summary>Writes into the plain label when there is one, else into the rich label.</summary>
    public void SetLabel(string text)
    {
        if (targetLabel.Alive()) targetLabel!.text = text;
        else if (targetMeshLabel.Alive()) targetMeshLabel!.text = text;
    }

    /// <summary>Now, in whole milliseconds since 1970-01-01 UTC.</summary>
    public static long CurrentTimeMillis() => DeviceClock.UnixMilliseconds;

    protected override void Update()
    {
        var now = Time.realtimeSinceStartup;
        if (now - lastSecond < 1) return;
        lastSecond = now;
        Tick();
    }

    private void Tick()
    {
        remainTime = endTime - CurrentTimeMillis();
        SetLabel(Format(remainTime));
        if (remainTime < 1)
        {
            SetLabel(finishShowText);
            Log.Info("countdown finished");
            HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_COUNT_DOWN_FINISH);
            Enabled = false;
            finishCallback.Invoke();
            return;
        }
        secondCallback.Invoke();
    }

    /// <summary>The time left in the label's layout.</summary>
    internal string Format(long m)
    {
        switch (showFormat)
        {
            case ShowFormat.ms:
                return F(m / Minute) + ":" + F(m / Second % 60);
            case ShowFormat.dh_m:
                if (m >= Day) return F(m / Day) + "d " + F(m / Hour % 24) + "h";
                // A started minute counts as a whole one; the 60th carries into the hours (59:59 left shows 01h 00m).
                var minutes = (m / Second + 59) / 60;
                return F(minutes / 60) + "h " + F(minutes % 60) + "m";
            case ShowFormat.days when m >= Day:
                return (m / Day).ToString(CultureInfo.InvariantCulture) + " days";
            default:
                return F(m / Hour) + ":" + F(m / Minute % 60) + ":" + F(m / Second % 60);
        }
    }

    private string F(long n) => string.Format(CultureInfo.InvariantCulture, _formatString, n);
}
