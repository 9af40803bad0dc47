using System.Globalization;
using System.Runtime;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Platform;
using TileBlast.Engine.Sounds;

namespace TileBlast.Desktop;

/// <summary>The desktop head: parses the flags, opens the window (or runs headless) and drives the frames.</summary>
public static class Program
{
    public const string Usage = """
        TileBlast
          --headless          run without a window (same frames, nothing drawn)
          --frames N          run N frames, then exit
          --screenshot FILE   write the last frame as a PNG (needs a window)
          --data-dir DIR      keep saves and downloads in DIR
          --seed N            seed the game's random generator
          --scene NAME        start in the named scene
          --level N           open level N through the loading screen
          --size WxH          window size in pixels (default 540x960)
          --language NAME     play as on a device in that system language (English, Japanese, German, ...)
          --stats             print frame time, draw calls and CPU time once a second
          --grant coins=N     grant N coins on entering the hall (debug builds)
          --robot             let the robot tester play by itself (the real game, or the board demo)
          --script FILE       play a road script (clicks, waits, robot play, checks); exits 1 on a failed line
          --gate URL          play online against the game server at URL (http://127.0.0.1:8787 for the
                              development server; ws:// names the same host); in place of the
                              "services" "gate" of Configs/DesktopSdk. With neither, the game plays in
                              its built-in world: a game server inside this process, on a free port of
                              127.0.0.1, its world (simulated players, teams, events) in world.db in the
                              data folder
          --offline           play with no game server at all
          --events FILE       the built-in world's event calendar (see src/TileBlast.Server/events.json)
          --account KIND      in the built-in world, log in on an account of that kind: developer (its login
                              opens the developer console) or unverified (no verified real name: the login
                              carries the daily play-time limits)
          --paint-into DIR    paint every sprite family into DIR and exit (a release build paints its own
                              beside the program, and a first launch unpacks them from there)
          --log-level LEVEL   what the console shows: error, warning (default), info or debug; the log file in
                              the data folder keeps info and above (debug too with --log-level debug)
        """;

    /// <summary>
    /// What the start may allocate before the collector runs (see <see cref="AssetMemory.BeginBurst"/>): a start into
    /// the hall or a level allocates about 130 MB; a first launch that paints its sprites itself goes past it, and
    /// the collector then runs as usual.
    /// </summary>
    private const long StartBurstBytes = 192L << 20;

    /// <summary>The runtime's list of the methods compiled at start, in the data folder.</summary>
    public const string StartupProfile = "startup.jitprofile";

    public static int Main(string[] args)
    {
        StartMarks.Mark("runtime up");
        Options o;
        try { o = Options.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (o.Help) { Console.WriteLine(Usage); return 0; }
        if (o.PaintInto is not null) return PaintInto(o.PaintInto);
        IReadOnlyList<Road.RoadCommand>? script = null;
        if (o.Script is not null)
        {
            try { script = Road.RoadScript.ParseFile(o.Script); }
            catch (Exception e) when (e is Road.RoadScriptException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"road: {o.Script}: {e.Message}");
                return 2;
            }
        }

        // One log: the console at the chosen level, the file in the data folder at info or lower.
        Log.Output.ConsoleLevel = o.LogLevel;
        Log.Output.FileLevel = o.LogLevel < LogLevel.Info ? o.LogLevel : LogLevel.Info;
        var dataDir = o.DataDir is null ? Application.PersistentDataPath : Path.GetFullPath(o.DataDir);
        // What this process writes (the log, the start-up profile, screenshots, saves) is readable by its user only.
        TileBlast.Engine.Platform.FileModes.KeepNewFilesPrivate();
        Log.Output.OpenFile(Path.Combine(dataDir, "logs", "tileblast.log"));
        // A first launch starts from the list of compiled methods its release build made (see FirstLaunch.targets).
        var shippedProfile = Path.Combine(AppContext.BaseDirectory, StartupProfile);
        var ownProfile = Path.Combine(dataDir, StartupProfile);
        if (!File.Exists(ownProfile) && File.Exists(shippedProfile))
        {
            try { File.Copy(shippedProfile, ownProfile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Debug("start-up profile not copied: " + e.Message); }
        }
        // The runtime lists in the data folder the methods a launch compiles beyond the ahead-of-time images (generic
        // code over the game's own types, mostly); the next launch compiles them on background threads while the
        // window opens, so the main thread finds them ready.
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(StartupProfile);
        try { return Run(o, script); }
        finally
        {
            BuiltInWorld.Stop();
            Log.Output.CloseFile();
        }
    }

    private static int Run(Options o, IReadOnlyList<Road.RoadCommand>? script)
    {
        // The main thread is known as such before any worker starts (the first to ask is taken for it).
        _ = MainThread.IsMainThread;
        var game = new GameOptions { DataDir = o.DataDir, Seed = o.Seed, Scene = o.Scene, Level = o.Level, Robot = o.Robot, GrantCoins = o.GrantCoins, Gate = o.Gate, Offline = o.Offline };
        // The world is chosen on a worker while the window opens (reading the configuration's JSON is the first use
        // of the JSON library: some tens of milliseconds the main thread spent before the window); the game takes
        // it before it starts.
        var world = Task.Run(() =>
        {
            var chosen = ChooseWorld(o, game);
            StartMarks.Mark("world chosen");
            return chosen;
        });
        // The start allocates in a burst, collected once the loading screen waits to uncover (the first scene's road
        // or a level's). Headless, or in a scene opened by name, no loading screen would end it.
        if (!o.Headless && o.Scene is null) AssetMemory.BeginBurst(StartBurstBytes);
        // The code of the first frames prepared, the first screens' sprites unpacked and the sounds synthesised on
        // workers; what starts them (the art catalogue, the template search, the sound bank) runs beside the window's
        // opening too, not before it on the main thread (some tens of milliseconds the window then opened later).
        var making = Task.Run(() =>
        {
            Startup.StartWarmUp.Start();
            GameBoot.StartMaking(game, window: !o.Headless);
            StartMarks.Mark("making started");
        });
        IBackend backend = o.Headless ? new NullBackend() : new RaylibBackend();
        Road.ScriptedInputBackend? scripted = script is null ? null : new Road.ScriptedInputBackend(backend);
        if (scripted is not null) backend = scripted;
        // While the window opens the audio output opens too (raylib's audio does not need the window); the main
        // thread takes it before the game starts. It opens on a thread of its own: queued behind the workers' long
        // jobs (the sprites, the music), it opened only after the window, and the main thread waited for it.
        var audio = o.Headless ? null
            : Task.Factory.StartNew(() =>
            {
                var device = RaylibAudioDevice.Create();
                StartMarks.Mark("audio up");
                return device;
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        GameHost host;
        try { host = new GameHost(backend, new WindowOptions(o.Width, o.Height)); }
        catch (Exception e)
        {
            // The audio output is opened first: while it opens, what native libraries print is silenced.
            audio?.Result.Dispose();
            Console.Error.WriteLine("could not open the window: " + e.Message);
            return 3;
        }
        StartMarks.Mark("window open");
        using (host)
        {
            AppDomain.CurrentDomain.UnhandledException += (_, e) => Log.Error("unhandled: " + e.ExceptionObject);
            // The device's language; a language the player picked in the game still wins over it.
            if (o.Language is not null) Application.SystemLanguage = o.Language;
            if (audio is not null)
            {
                Audio.Device = audio.Result;
                host.FrameEnded += _ => Audio.Device.Update();
            }
            StartMarks.Mark("audio taken");
            game = world.GetAwaiter().GetResult();
            making.GetAwaiter().GetResult();
            StartMarks.Mark("world taken");
            GameBoot.Launch(game, playRobot: o.Robot && o.Scene != Board.Demo.BoardDemoScene.Name && script is null);
            StartMarks.Mark("game launched");
            AfterTheFirstScreen(host);
            if (o.Stats) AttachStats(host);
            if (script is not null && scripted is not null)
            {
                var runner = new Road.RoadRunner(host, scripted, Console.Out);
                try { runner.Run(script); }
                catch (Road.RoadFailure e)
                {
                    Console.Error.WriteLine("road: FAILED " + e.Message);
                    host.Quit();
                    Audio.Device.Dispose();
                    Audio.Device = NullAudioDevice.Instance;
                    return 1;
                }
                scripted.Scripted = false;
                // A script that ends without quitting leaves the window to the player; headless there is no one.
                if (!runner.Quitted && !o.Headless) host.Run(o.Frames, o.Screenshot);
                host.Quit();
            }
            else host.Run(o.Frames, o.Screenshot);
            Audio.Device.Dispose();
            Audio.Device = NullAudioDevice.Instance;
        }
        return 0;
    }

    /// <summary>The latest the start counts as over, when the first screen takes longer to settle.</summary>
    private static readonly TimeSpan StartOverAtLatest = TimeSpan.FromSeconds(3);

    /// <summary>
    /// What waits for the first screen to settle (the loading screen idle after its first uncover; at the latest
    /// after <see cref="StartOverAtLatest"/>):
    /// - the built-in world's server (its web host, its database, the simulated players: about a third of a second of
    ///   a core), so that its start does not take the processor from the first screen while the player waits for it.
    ///   The game's first login, begun meanwhile, waits in the port's queue and goes on once the server is up.
    ///   Headless too: the release build's headless run to the hall writes the profile a first launch starts from,
    ///   which then lists the start's methods, not the server's.
    /// - the end of the start-up profile: the runtime writes the methods compiled so far, and the next launch
    ///   compiles those on its background threads; without an end it went on listing what the whole session
    ///   compiled (the world's server, the level played, the windows opened), which the next start then compiled
    ///   beside the main thread's work.
    /// </summary>
    private static void AfterTheFirstScreen(GameHost host)
    {
        var frames = 0;
        var since = System.Diagnostics.Stopwatch.StartNew();
        void Check(GameHost _)
        {
            if (frames == 0) StartMarks.Mark("first frame");
            if (SceneManager.ActiveScene.Name == Hall.HallMainScene.SceneName) StartMarks.Mark("first hall frame");
            // The first frames start the first scene's switch; the loading screen is idle again once it has uncovered.
            if (++frames < 3 || !(Road.RoadFacts.LoadingIdle || since.Elapsed > StartOverAtLatest)) return;
            host.FrameEnded -= Check;
            StartMarks.Mark("first screen settled");
            StartMarks.Report();
            BuiltInWorld.Open();
            BuiltInWorld.GiveBackOnceLoggedIn(host);
            ProfileOptimization.StartProfile(null);
        }
        host.FrameEnded += Check;
    }

    /// <summary>Paints every catalogued family into the folder, as a first launch keeps them in its data folder.</summary>
    private static int PaintInto(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            Art.PaintedCache.Directory = Path.GetFullPath(dir);
            Art.ArtKit.PaintAll();
            Art.PaintedCache.WaitForWrites();
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--paint-into: {dir}: {e.Message}");
            return 1;
        }
    }

    private static void AttachStats(GameHost host)
    {
        var frames = 0;
        var cpu = 0.0;
        var logic = 0.0;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        host.FrameEnded += h =>
        {
            frames++;
            cpu += h.LastFrameCpuMilliseconds;
            logic += h.LastFrameLogicMilliseconds;
            if (sw.Elapsed.TotalSeconds < 1) return;
            var ms = sw.Elapsed.TotalMilliseconds / frames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stats: {frames / sw.Elapsed.TotalSeconds:F1} fps, {ms:F2} ms/frame, {h.Backend.Device.LastFrameDrawCalls} draw calls, {h.Backend.Device.LastFrameQuads} quads, {cpu / frames:F3} ms cpu ({logic / frames:F3} ms logic)"));
            frames = 0;
            cpu = 0;
            logic = 0;
            sw.Restart();
        };
    }

    internal sealed record Options
    {
        public bool Headless, Stats, Help, Robot, Offline;
        public int Frames = -1;
        public string? Screenshot, DataDir, Scene, Script, Language, Gate, PaintInto, Events;
        public int? Seed;
        // Set only by the debug build's --grant flag; a release build never grants.
        public int GrantCoins { get; set; }
        public int? Level;
        public int Width = 540, Height = 960;
        public LogLevel LogLevel = LogLevel.Warning;
        public Server.DevWorld.AccountKind Account;

        public static Options Parse(string[] args)
        {
            var o = new Options();
            for (var i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                int NextInt() => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ArgumentException($"{args[i - 1]} needs a number");
                switch (args[i])
                {
                    case "--headless": o.Headless = true; break;
                    case "--stats": o.Stats = true; break;
                    case "--robot": o.Robot = true; break;
                    case "--help" or "-h": o.Help = true; break;
                    case "--frames": o.Frames = NextInt(); if (o.Frames <= 0) throw new ArgumentException("--frames must be positive"); break;
                    case "--screenshot": o.Screenshot = Next(); break;
                    case "--data-dir":
                        o.DataDir = Next();
                        if (File.Exists(o.DataDir)) throw new ArgumentException($"--data-dir: {o.DataDir} is a file, not a folder");
                        break;
                    case "--scene": o.Scene = Next(); break;
                    case "--script": o.Script = Next(); break;
                    case "--seed": o.Seed = NextInt(); break;
#if DEBUG
                    case "--grant":
                    {
                        var g = Next().Split('=');
                        if (g.Length != 2 || g[0] != "coins" || !int.TryParse(g[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var coins) || coins <= 0)
                            throw new ArgumentException("--grant takes coins=N with N above 0");
                        o.GrantCoins = coins;
                        break;
                    }
#endif
                    case "--language": o.Language = Next(); break;
                    case "--paint-into": o.PaintInto = Next(); break;
                    case "--gate":
                        o.Gate = Next();
                        if (Protocol.SDKBaseInfo.GateHost(o.Gate) is null) throw new ArgumentException("--gate takes an address like http://127.0.0.1:8787");
                        break;
                    case "--offline": o.Offline = true; break;
                    case "--events": o.Events = Next(); break;
                    case "--account":
                        o.Account = Next() switch
                        {
                            "developer" => Server.DevWorld.AccountKind.Developer,
                            "unverified" => Server.DevWorld.AccountKind.Unverified,
                            _ => throw new ArgumentException("--account takes developer or unverified"),
                        };
                        break;
                    case "--log-level":
                        if (!LogOutput.TryParseLevel(Next(), out o.LogLevel)) throw new ArgumentException("--log-level takes error, warning, info or debug");
                        break;
                    case "--level": o.Level = NextInt(); if (o.Level < 1) throw new ArgumentException("--level must be 1 or more"); break;
                    case "--size":
                    {
                        var parts = Next().Split('x');
                        if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out o.Width) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out o.Height) || o.Width < 100 || o.Height < 100)
                            throw new ArgumentException("--size takes WIDTHxHEIGHT");
                        break;
                    }
                    default: throw new ArgumentException("unknown flag " + args[i]);
                }
            }
            if (o.Offline && o.Gate is not null) throw new ArgumentException("--offline and --gate exclude each other");
            if (o.Account != Server.DevWorld.AccountKind.Plain && (o.Offline || o.Gate is not null)) throw new ArgumentException("--account is for the built-in world (no --gate, no --offline)");
            return o;
        }
    }

    /// <summary>
    /// Which world the game plays in, said in one line: none (--offline), the server of --gate or of the
    /// configuration, else the built-in world, whose port is taken here (its server starts once the first screen
    /// has settled).
    /// </summary>
    private static GameOptions ChooseWorld(Options o, GameOptions game)
    {
        string line;
        if (o.Offline) line = "world: none (--offline): the game plays offline";
        else if (o.Gate is not null) line = "world: the game server at " + Protocol.SDKBaseInfo.GateHost(o.Gate);
        else if (BuiltInWorld.ConfiguredGate() is { } configured) line = "world: the configured game server at " + configured;
        else
        {
            var dataDir = o.DataDir is null ? Application.PersistentDataPath : Path.GetFullPath(o.DataDir);
            var world = BuiltInWorld.Start(Path.Combine(dataDir, BuiltInWorld.DatabaseName), o.Events, o.Account);
            game = game with { Gate = world.Gate, GateStarting = world.Starting };
            line = "world: the built-in world at " + world.Gate + " (simulated players; kept in " + world.Database + ")"
                + (o.Account == Server.DevWorld.AccountKind.Plain ? "" : "; account: " + o.Account.ToString().ToLowerInvariant());
        }
        Console.WriteLine(line);
        Log.Info(line);
        return game;
    }
}
