using System.Diagnostics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Protocol;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Support;

/// <summary>
/// A returning player's game booted against a loopback server: a world puts its feature's handlers on
/// <see cref="Loop"/>, then <see cref="Boot"/> writes the player's store, points the game's gate at the server and
/// waits for the hall. Frames are stepped against real time, since the replies come from the server's threads.
/// </summary>
internal abstract class OnlineHallWorld : IDisposable
{
    private BootedGame? _game;
    private Func<int> _heard = () => 0;

    protected OnlineHallWorld()
    {
        TileBlast.Tests.Startup.StartupWorld.ResetStatics();
        TCP.ResetStatics();
        Loop = LoopbackServer.Start();
    }

    protected LoopbackServer Loop { get; }

    public BootedGame Game => _game ?? throw new InvalidOperationException("the game is not booted yet");

    /// <summary>The store of a returning player on the level (past the consent), with a record the feature may add to.</summary>
    protected static JObject Store(int level, Action<JObject>? record = null)
    {
        var r = new JObject { ["server"] = new JObject { ["currentLevel"] = level, ["heart"] = 5 }, ["game"] = new JObject() };
        record?.Invoke(r);
        return new JObject { ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = r.ToString(Newtonsoft.Json.Formatting.None) };
    }

    /// <summary>
    /// Boots the game on the store and waits for the hall; <paramref name="heard"/> counts the requests the server took.
    /// <paramref name="seed"/> seeds the game's draws (null: the booted game's usual seed).
    /// </summary>
    protected void Boot(JObject store, Func<int> heard, Action? beforeHall = null, int? seed = null)
    {
        _heard = heard;
        var options = seed is { } s ? new GameOptions { Seed = s } : null;
        _game = new BootedGame(options, dataFolder: d => File.WriteAllText(Path.Combine(d, PlayerPrefs.FileName), store.ToString()));
        _ = SDKBaseInfo.Instance;
        SDKBaseInfo.SystemInfo.hello = Loop.HttpBase + SDKBaseInfo.GatePath;
        beforeHall?.Invoke();
        Game.Play("wait-scene hall_main_scene1 30");
    }

    public static T? Window<T>() where T : BaseWindow => ViewFactory.Instance.GetWindow<T>() is { isShown: true } w ? w : null;

    public string? Toast() => Window<HallTipWindow>()?.tip?.text;

    public void Step(int frames = 1) => Game.World.Step(frames);

    /// <summary>Steps frames until the condition holds (real time bounded); the game clock moves only by frames.</summary>
    public bool Until(Func<bool> condition, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed.TotalSeconds < seconds)
        {
            Game.World.Step(1);
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Steps until no request is outstanding and the replies have landed (at most a few game frames per real ms).</summary>
    public void Settle(int quietFrames = 20)
    {
        var quiet = 0;
        var seen = _heard();
        var clock = Stopwatch.StartNew();
        while (quiet < quietFrames && clock.Elapsed.TotalSeconds < 15)
        {
            Game.World.Step(1);
            Thread.Sleep(2);
            if (_heard() != seen) { seen = _heard(); quiet = 0; }
            else quiet++;
        }
    }

    /// <summary>Closes whatever the hall opened by itself on entering (the level start popup, reward popups).</summary>
    public void CloseAll()
    {
        foreach (var w in ViewFactory.Instance.UICanvas!.GetComponentsInChildren<BaseWindow>(true).Where(w => w.isShown).ToList()) w.Close();
        Step(30);
    }

    public virtual void Dispose()
    {
        try { _game?.Dispose(); }
        finally
        {
            TCP.ResetStatics();
            Loop.Dispose();
        }
    }
}
