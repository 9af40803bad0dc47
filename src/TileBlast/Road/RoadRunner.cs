using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Road;

/// <summary>A command that did not succeed: the message names the line and says what was seen instead.</summary>
public sealed class RoadFailure(string message) : Exception(message);

/// <summary>
/// Plays a road script on the running game: it owns the frame loop while the script runs, drives the pointer
/// through <see cref="ScriptedInputBackend"/> and logs one line per command. Times are game seconds of real frame
/// time (fixed frames without a window), so a script reads the same in the window and headless.
/// </summary>
public sealed class RoadRunner
{
    /// <summary>The design canvas clicks are given in (top-left origin), scaled to the window as the UI canvas is: by width, about the centre.</summary>
    public const float DesignWidth = 540, DesignHeight = 960;
    // Generous: a wait ends as soon as what it waits for holds, and a loaded machine may take long to get there.
    public const float DefaultTimeout = 60, RobotTimeout = 300;
    /// <summary>Frames a click target must stay in one place before it is clicked.</summary>
    public const int RestFrames = 3;

    private readonly GameHost _host;
    private readonly ScriptedInputBackend _input;
    private readonly TextWriter _log;
    /// <summary>The screenshots written so far, for a contact sheet.</summary>
    private readonly List<string> _shots = new();
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime;
    private double _clock;
    private RoadCommand? _current;

    /// <summary>The robot of the last robot command (its taps are a figure).</summary>
    public RoadRobot? LastRobot { get; private set; }

    /// <summary>True once a quit command has run.</summary>
    public bool Quitted { get; private set; }

    public RoadRunner(GameHost host, ScriptedInputBackend input, TextWriter log)
    {
        _host = host;
        _input = input;
        _log = log;
    }

    /// <summary>A point of the design canvas in window pixels.</summary>
    public static Vector2 DesignToPixels(float x, float y, int width, int height)
    {
        var k = width / DesignWidth;
        return new Vector2(width / 2f + (x - DesignWidth / 2) * k, height / 2f + (y - DesignHeight / 2) * k);
    }

    /// <summary>Runs the commands in order; throws <see cref="RoadFailure"/> at the first that fails.</summary>
    public void Run(IEnumerable<RoadCommand> script)
    {
        foreach (var c in script)
        {
            _current = c;
            var started = _clock;
            var detail = Execute(c);
            Say($"{c.Line,3} {c.Text} -> {detail} ({(_clock - started).ToString("F2", CultureInfo.InvariantCulture)} s)");
            if (Quitted) return;
        }
        _current = null;
    }

    private void Say(string text)
    {
        var wall = (DateTime.Now - _processStart).TotalMilliseconds;
        _log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"road: [{wall,7:F0} ms] {text}"));
        _log.Flush();
    }

    private RoadFailure Fail(string why) =>
        new($"line {_current!.Line.ToString(CultureInfo.InvariantCulture)}: {_current.Text}: {why}");

    /// <summary>One frame of the game.</summary>
    private void Frame()
    {
        if (_host.Backend.CloseRequested) throw Fail("the window was closed");
        if (Application.IsQuitRequested) throw Fail("the game quit by itself");
        _host.Frame();
        _clock += Time.UnscaledDeltaTime;
    }

    /// <summary>How long a screenshot waits for sprites still being painted.</summary>
    private const float ArtTimeout = 60;

    /// <summary>
    /// Steps frames until the condition holds; false once the timeout has passed both in game time and in real time.
    /// Without a window the frames run faster than real time, and what comes from other threads (a server's reply,
    /// sprites painted in the background) still takes real time to come.
    /// </summary>
    private bool Until(Func<bool> condition, float timeout, bool inRealTimeToo = true)
    {
        var end = _clock + timeout;
        var real = Stopwatch.StartNew();
        while (!condition())
        {
            if (_clock >= end && (!inRealTimeToo || real.Elapsed.TotalSeconds >= timeout)) return false;
            Frame();
        }
        return true;
    }

    private void Tap(Vector2 pixels)
    {
        _input.Pointer = pixels;
        _input.PointerDown = true;
        Frame();
        _input.PointerDown = false;
        Frame();
    }

    private string Execute(RoadCommand c)
    {
        switch (c.Verb)
        {
            case RoadVerb.Click:
            {
                var p = DesignToPixels(c.Number(0), c.Number(1), Screen.Width, Screen.Height);
                Tap(p);
                return string.Create(CultureInfo.InvariantCulture, $"tapped pixel ({p.X:F0}, {p.Y:F0})");
            }
            case RoadVerb.ClickOn:
            {
                var name = c.Arg(0);
                (GameObject? Target, Vector2 Pixels, string Why) found = default;
                // The target must be found at rest: the same place for a few frames (a popup that is still
                // growing or sliding would move away between the press and the release). Of several matches the
                // first at rest is clicked (a fish of the tank that idles while the others swim).
                var rest = new Dictionary<GameObject, (Vector2 At, int Still)>();
                bool AtRest()
                {
                    var (targets, why) = UiFinder.FindClickTargets(name);
                    found = (null, default, why);
                    var seen = new Dictionary<GameObject, (Vector2, int)>();
                    foreach (var (target, pixels) in targets)
                    {
                        var still = rest.TryGetValue(target, out var was) && Vector2.Distance(pixels, was.At) < 0.5f ? was.Still + 1 : 0;
                        seen[target] = (pixels, still);
                        if (still >= RestFrames && found.Target is null) found = (target, pixels, "");
                    }
                    rest = seen;
                    if (found.Target is null && targets.Count > 0) found.Why = "found but still moving";
                    return found.Target is not null;
                }
                if (!Until(AtRest, c.Timeout(1, DefaultTimeout)))
                    throw Fail($"'{name}' {found.Why} within {c.Timeout(1, DefaultTimeout)} s; clickable now: {Names()}");
                var path = UiFinder.PathOf(found.Target!);
                Tap(found.Pixels);
                return string.Create(CultureInfo.InvariantCulture, $"clicked {path} at pixel ({found.Pixels.X:F0}, {found.Pixels.Y:F0})");
            }
            case RoadVerb.TapOn:
            {
                // A tap where something points (a tutorial's hand over a cell): at the object's centre, whatever
                // takes the press there.
                var name = c.Arg(0);
                Rect? at = null;
                bool Shown() => (at = UiFinder.FindActive(name) is { } o ? UiFinder.ScreenRect(o) : null) is not null;
                if (!Until(Shown, c.Timeout(1, DefaultTimeout)))
                    throw Fail($"no active object '{name}' on screen within {c.Timeout(1, DefaultTimeout)} s; clickable now: {Names()}");
                var p = at!.Value.Center;
                var path = UiFinder.FindActive(name) is { } target ? UiFinder.PathOf(target) : name;
                Tap(p);
                return string.Create(CultureInfo.InvariantCulture, $"tapped {path} at pixel ({p.X:F0}, {p.Y:F0})");
            }
            case RoadVerb.Wait:
            {
                var end = _clock + c.Number(0);
                while (_clock < end) Frame();
                return "waited";
            }
            case RoadVerb.WaitFor:
            {
                var name = c.Arg(0);
                if (!Until(() => UiFinder.FindActive(name) is not null, c.Timeout(1, DefaultTimeout)))
                    throw Fail($"no active object '{name}' within {c.Timeout(1, DefaultTimeout)} s; clickable now: {Names()}");
                return "found " + UiFinder.PathOf(UiFinder.FindActive(name)!);
            }
            case RoadVerb.WaitScene:
            {
                var name = c.Arg(0);
                bool Here() => string.Equals(SceneManager.ActiveScene.Name, name, StringComparison.OrdinalIgnoreCase) && RoadFacts.LoadingIdle;
                if (!Until(Here, c.Timeout(1, DefaultTimeout)))
                    throw Fail($"the scene is {SceneManager.ActiveScene.Name}{(RoadFacts.LoadingIdle ? "" : " behind the loading screen")} after {c.Timeout(1, DefaultTimeout)} s");
                return "in " + SceneManager.ActiveScene.Name;
            }
            case RoadVerb.WaitOnline:
            {
                // Signed in to the game server: what the hall shows next may come from its replies.
                static bool Online() => Protocol.TCP.IsConnected() && Startup.ShellFacade.Instance.isLogined;
                var timeout = c.Timeout(0, DefaultTimeout);
                if (!Until(Online, timeout))
                    throw Fail($"not signed in to the game server within {timeout.ToString(CultureInfo.InvariantCulture)} s ({(Protocol.TCP.IsConnected() ? "connected, not logged in" : "not connected")})");
                return "signed in";
            }
            case RoadVerb.Robot: return Robot(c.Arg(0) == "win" ? RobotAim.Win : RobotAim.Lose, c.Timeout(1, RobotTimeout));
            case RoadVerb.Play: return Play((int)c.Number(0), c.Timeout(1, RobotTimeout));
            case RoadVerb.Screenshot:
            {
                var path = Path.GetFullPath(c.Arg(0));
                if (Path.GetDirectoryName(path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
                // The picture a player sees once the art asked for has arrived (a slow machine paints it later).
                if (!Until(() => Art.ArtKit.AllDelivered, ArtTimeout)) Log.Warning($"screenshot: sprites still being painted after {ArtTimeout} s");
                Frame();
                string shot;
                if (_host.Backend.IsHeadless) shot = "skipped (no window)";
                else if (!_host.Backend.SaveScreenshot(path)) throw Fail("the screenshot could not be written to " + path);
                else { shot = "wrote " + path; _shots.Add(path); }
                return c.Args.Count == 1 ? shot : shot + "; " + Where(c.Args.Skip(1));
            }
            case RoadVerb.Layout:
            {
                Frame();
                var faults = UiFinder.LayoutFaults(c.Args);
                if (faults.Count > 0) throw Fail("the layout does not hold at " + Screen.Width + "x" + Screen.Height + ": " + string.Join("; ", faults));
                return string.Create(CultureInfo.InvariantCulture, $"laid out apart inside {Screen.Width}x{Screen.Height}");
            }
            case RoadVerb.Resize:
            {
                var (w, h) = RoadScript.Size(c.Arg(0))!.Value;
                _host.Backend.Resize(w, h);
                // A few frames for the window to take its size and the game to lay out again.
                for (var i = 0; i < 10; i++) Frame();
                return string.Create(CultureInfo.InvariantCulture, $"window {w}x{h}, game frame {Screen.Width}x{Screen.Height}");
            }
            case RoadVerb.Expect:
            {
                var key = c.Arg(0);
                var want = int.Parse(c.Arg(1), NumberStyles.Integer, CultureInfo.InvariantCulture);
                var have = RoadFacts.Get(key);
                if (have != want) throw Fail($"{key} is {(have?.ToString(CultureInfo.InvariantCulture) ?? "unknown (no player record)")}, not {c.Arg(1)}; saved facts: {RoadFacts.Line()}");
                return "ok";
            }
            case RoadVerb.Type:
            {
                var text = string.Join(' ', c.Args);
                _input.Typed.AddRange(text);
                Frame();
                return "typed " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters";
            }
            case RoadVerb.Sheet:
            {
                var path = Path.GetFullPath(c.Arg(0));
                if (_host.Backend.IsHeadless) return "skipped (no window)";
                var columns = c.Args.Count > 1 ? Math.Max(1, (int)c.Number(1)) : 6;
                ContactSheet.Write(path, _shots, columns);
                return string.Create(CultureInfo.InvariantCulture, $"wrote {path} of {_shots.Count} screenshots");
            }
            case RoadVerb.ClosePopups:
            {
                // Whatever the hall's return shows (rewards, unlocks, offers, pointers) is closed, front first, until none comes.
                var closed = 0;
                var pointerTaps = 0;
                // Quiet counts only once the hall's return has run its last step: a step still waiting may show more.
                var rounds = 0;
                for (var quiet = 0; quiet < 3 && closed < 20 && rounds++ < 120;)
                {
                    for (var i = 0; i < 30; i++) Frame();
                    if (Framework.Views.BaseWindow.topWindow is { IsShow: true } w) { w.Close(); closed++; quiet = 0; }
                    // The hall's pointer is never the top window and lets only its target be tapped: the tap a player
                    // makes there goes on with the hall's return (a window it opens is closed next).
                    else if (UiFinder.FindActive("hall_guide")?.GetComponent<Hall.Home.HallGuideWindow>() is { } g)
                    {
                        // A pointer without a target, or one that two taps on its target do not end, is closed.
                        if (g.hole is { } hole && hole.GameObject.ActiveInHierarchy && UiFinder.ScreenRect(hole.GameObject) is { } r && ++pointerTaps <= 2) Tap(r.Center);
                        else { g.Close(); pointerTaps = 0; }
                        closed++;
                        quiet = 0;
                    }
                    else if (!HallReturnRuns()) quiet++;
                }
                return closed.ToString(CultureInfo.InvariantCulture) + " closed";
            }
            case RoadVerb.Quit:
                Quitted = true;
                Say("facts " + RoadFacts.Line());
                _host.Quit();
                return "quit";
            default: throw Fail("not a command");
        }
    }

    private static bool HallReturnRuns() => Startup.HallFacade.Existing is { taskQueue.Count: > 0, instanceScene: not null };

    /// <summary>
    /// Where the named objects are in the frame just drawn, in pixels of the game's frame (origin top-left), for a
    /// check of what the screenshot shows there: "frame 540x960; play 106,504 327x133; aniGold none".
    /// </summary>
    private static string Where(IEnumerable<string> names)
    {
        var parts = new List<string> { string.Create(CultureInfo.InvariantCulture, $"frame {Screen.Width}x{Screen.Height}") };
        foreach (var name in names)
            parts.Add(UiFinder.FindActive(name) is { } o && UiFinder.ScreenRect(o) is { } r
                ? string.Create(CultureInfo.InvariantCulture, $"{name} {r.X:F0},{r.Y:F0} {r.Width:F0}x{r.Height:F0}")
                : name + " none");
        return string.Join("; ", parts);
    }

    private string Robot(RobotAim aim, float timeout)
    {
        var robot = LastRobot = new RoadRobot(aim);
        // The attempt must be running (no result yet) before its end counts.
        if (!Until(() => RoadRobot.Level is { Result: null }, DefaultTimeout, inRealTimeToo: false))
            throw Fail("no level is being played (scene " + SceneManager.ActiveScene.Name + ")");
        var end = _clock + timeout;
        while (RoadRobot.Level is { Result: null })
        {
            if (_clock >= end)
                throw Fail($"the level is still running after {timeout} s and {robot.Taps} taps ({RoadRobot.Level?.moveCount} moves left)");
            Frame();
            robot.Tick();
        }
        var won = RoadRobot.Level?.Result;
        if (won is null) throw Fail("the level closed without a result");
        var wanted = aim == RobotAim.Win;
        if (won != wanted) throw Fail($"the level was {(won.Value ? "won" : "lost")} after {robot.Taps} taps");
        return $"{(won.Value ? "won" : "lost")} after {robot.Taps} taps";
    }

    /// <summary>The robot plays the level on for a number of counted moves, as it plays to win, and stops.</summary>
    private string Play(int moves, float timeout)
    {
        var robot = LastRobot = new RoadRobot(RobotAim.Win);
        if (!Until(() => RoadRobot.Level is { Result: null }, DefaultTimeout, inRealTimeToo: false))
            throw Fail("no level is being played (scene " + SceneManager.ActiveScene.Name + ")");
        static int Used() => RoadRobot.Level is { } l ? l.allMove - l.moveCount : 0;
        var target = Used() + moves;
        var end = _clock + timeout;
        while (RoadRobot.Level is { Result: null } && Used() < target)
        {
            if (_clock >= end) throw Fail($"{Used() - target + moves} of {moves} moves played after {timeout} s");
            Frame();
            robot.Tick();
        }
        if (Used() < target) throw Fail("the level ended before " + moves.ToString(CultureInfo.InvariantCulture) + " moves were played");
        return $"{moves} moves in {robot.Taps} taps";
    }

    private static string Names()
    {
        var names = UiFinder.ClickableNames();
        return names.Count == 0 ? "(nothing)" : string.Join(", ", names);
    }
}
