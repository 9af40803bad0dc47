using System.Reflection;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Road;

namespace TileBlast.Tests.Boot;

/// <summary>
/// The real game booted headless in this process, through the same start as the desktop head, on a fresh data
/// folder: road scripts drive it as a player would. Disposing it fails on any hook that threw.
/// </summary>
internal sealed class BootedGame : IDisposable
{
    /// <summary>A new player's first steps: the consent accepted, level 1 open and its board settled in.</summary>
    internal const string IntoFirstLevel = """
        wait-for consent/box/accept
        click-on accept
        wait-scene game_level_scene
        wait 3

        """;

    /// <summary>The level asked for at start won, and the hall it leads to with its play button up.</summary>
    internal const string WinIntoTheHall = """
        wait-scene game_level_scene 30
        wait 3
        robot win
        wait-for continueBtn 40
        click-on continueBtn
        wait-scene hall_main_scene1 30
        wait-for play 30

        """;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "tileblast-boot-" + Guid.NewGuid().ToString("N"));
    private ScriptedInputBackend? _input;
    private readonly StringWriter _road = new();

    public HeadlessWorld World { get; }
    public List<(LogLevel Level, string Text)> LogLines { get; } = new();

    /// <param name="language">The device's system language ("Japanese", "German"); null keeps the machine's.</param>
    /// <param name="dataFolder">Fills the data folder before the start (the saves of an earlier build).</param>
    /// <param name="clock">The device's wall clock and zone (the real one when null).</param>
    public BootedGame(GameOptions? options = null, int width = 540, int height = 960, string? language = null, Action<string>? dataFolder = null, TimeProvider? clock = null)
    {
        if (dataFolder is not null)
        {
            Directory.CreateDirectory(_data);
            dataFolder(_data);
        }
        World = new HeadlessWorld(b => _input = new ScriptedInputBackend(b), width, height);
        if (clock is not null) DeviceClock.Provider = clock;
        if (language is not null) Application.SystemLanguage = language;
        Log.Sink = (l, t) => { lock (LogLines) LogLines.Add((l, t)); };
        TileBlast.Framework.Notices.EventManager.Instance.Clear();
        TileBlast.Hall.Return.HallReturnSteps.Reset();
        ForgetEarlierBoot();
        GameBoot.Launch((options ?? new GameOptions()) with { DataDir = _data, Seed = options?.Seed ?? 2 }, playRobot: false);
    }

    public string DataDir => _data;

    /// <summary>
    /// Each boot starts as a new process would: the singletons, facades and controllers an earlier boot made in this
    /// process are forgotten. No link is touched here (the booted game must bind its own).
    /// </summary>
    internal static void ForgetEarlierBoot()
    {
        TileBlast.Framework.FrameworkState.Reset();
        TileBlast.Player.Sync.UserInfoSync.Detach();
        TileBlast.Startup.ShellFacade.ClearInstance();
        TileBlast.Startup.HallFacade.ClearInstance();
        TileBlast.Startup.GameFacade.ClearInstance();
        TileBlast.Startup.GameFacade.InstanceScene = null;
        TileBlast.Platform.Ads.TavloController.ResetInstance();
        TileBlast.Minigames.Aquarium.MarivelConfigModel.ResetInstance();
        TileBlast.Framework.Sound.AndroidAudioPlayer.Reset();
        TileBlast.Framework.Sound.GameSetting.Reset();
        TileBlast.Framework.ResourceManager.ResetLevel();
        TileBlast.Framework.Views.BaseWindow.ResetTopWindow();
        TileBlast.Player.Ads.InsertAdConfigModel.ResetInstance();
        TileBlast.LevelScene.DailyCollectManager.Reset();
        // The shared values of the models and windows a new process starts without: the login's last platform, the
        // SDK's waiting window, the player's card, the level rules' item thresholds, the analytics counter, the
        // download component and its limits, the lucky spin's level.
        TileBlast.Hall.Settings.AccountConnectWindow.ResetStatics();
        TileBlast.Hall.Frame.SDKWaittingWindows.ResetStatics();
        TileBlast.Player.Avatars.PersonalInfoModel.ResetStatics();
        TileBlast.Player.LayerConfigModel.ResetStatics();
        TileBlast.Player.Analytics.BIClientLog.ResetStatics();
        TileBlast.Framework.Downloads.Util_DownloadZip.ResetStatics();
        TileBlast.Player.LuckySpin.LuckySpinMovesModel.ResetStatics();
        // The network side of an earlier boot (or test) goes too, as a new process has it: its socket (still open
        // when its server outlives it, a fixture's: a page that hides the top bar while online would see this boot
        // as online), the commands it kept for its next login, its connecting and heartbeat flags, the clocks and
        // time-outs of the login, the reachability a test switched off, the service addresses (its loopback server
        // is gone, and a game that plays offline would try the old gate), the session's secrets and the native side
        // (the start installs its own, as on a device).
        TileBlast.Tests.Support.NetWorld.ResetStatics();
    }

    /// <summary>Plays road lines ("click-on accept", "robot win", ...) and fails the test on a failed line.</summary>
    public void Play(string script)
    {
        var runner = new RoadRunner(World.Host, _input!, _road);
        try { runner.Run(RoadScript.Parse(script)); }
        catch (RoadFailure e) { Assert.Fail("road: " + e.Message + "\n" + _road); }
    }

    public void Dispose()
    {
        Log.Sink = Log.DefaultSink;
        // The game's start switches the debug lines off for the rest of the process, and sprites to arrive later.
        Log.Enabled = true;
        TileBlast.Art.ArtKit.DeliverLater = false;
        TileBlast.Art.Audio.SoundBank.DeliverLater = false;
        try { World.Dispose(); }
        finally
        {
            TileBlast.Framework.Notices.EventManager.Instance.Clear();
            try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A settable static seam: a delegate link, or an interface the game's start binds, by "Class.Member".</summary>
    public sealed record Seam(string Name, Type Type, Func<object?> Get, Action<object?> Set);

    /// <summary>The assemblies the game ships: the game and its engine.</summary>
    public static readonly System.Reflection.Assembly[] Shipped = [typeof(GameBoot).Assembly, typeof(GameHost).Assembly];

    /// <summary>
    /// Every settable static delegate of the shipped assemblies (a property, or a field other code can set), by
    /// "Class.Member". A field an auto-property keeps, a private, read-only or constant field and an optional hook are no seams.
    /// </summary>
    public static IReadOnlyList<Seam> Links() => Seams(t => typeof(Delegate).IsAssignableFrom(t));

    /// <summary>The settable static interface seams of the shipped assemblies that the game's start binds.</summary>
    public static IReadOnlyList<Seam> BootSeams() =>
        Seams(t => t.IsInterface).Where(s => BoundAtBoot.Contains(s.Name, StringComparer.Ordinal)).ToList();

    /// <summary>The interface seams the start binds (the others are bound as a level or window opens).</summary>
    public static readonly string[] BoundAtBoot = ["AppFacade.Windows", "InputManager.Windows"];

    private static List<Seam> Seams(Func<Type, bool> kind)
    {
        var found = new List<Seam>();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in Shipped.SelectMany(a => a.GetTypes()))
        {
            if (type.IsGenericTypeDefinition || type.GetCustomAttribute<System.Runtime.CompilerServices.CompilerGeneratedAttribute>() is not null) continue;
            foreach (var p in type.GetProperties(all))
            {
                if (!kind(p.PropertyType) || p.SetMethod is null || p.GetMethod is null || p.GetCustomAttribute<OptionalHookAttribute>() is not null) continue;
                found.Add(new Seam(type.Name + "." + p.Name, p.PropertyType, () => p.GetValue(null), v => p.SetValue(null, v)));
            }
            foreach (var f in type.GetFields(all))
            {
                // A private field is state, not a seam.
                if (!kind(f.FieldType) || f.IsInitOnly || f.IsLiteral || f.IsPrivate || f.GetCustomAttribute<OptionalHookAttribute>() is not null
                    || f.GetCustomAttribute<System.Runtime.CompilerServices.CompilerGeneratedAttribute>() is not null) continue;
                found.Add(new Seam(type.Name + "." + f.Name, f.FieldType, () => f.GetValue(null), v => f.SetValue(null, v)));
            }
        }
        return found;
    }
}
