using System.Reflection;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Views;

/// <summary>
/// Every window the game can open, opened over a level and over the hall of the booted game: once it is up, nothing
/// outside it draws over it but what the drawing order puts above popups (flying rewards, toasts, the wait overlay,
/// the tutorial's hand) and the windows it opened itself. The frames are traced headless.
/// </summary>
[Collection("World")]
public sealed class DrawOrderTests
{
    private const string WinIntoTheHall = TileBlast.Tests.Boot.BootedGame.WinIntoTheHall + "wait 2\n";

    /// <summary>Every window class of the game (a static template file names its look).</summary>
    private static readonly Type[] Windows = typeof(GameBoot).Assembly.GetTypes()
        .Where(t => typeof(BaseWindow).IsAssignableFrom(t) && !t.IsAbstract
            && t.GetField("resourceFile", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy) is not null
            && t.Namespace?.Contains(".Demo", StringComparison.Ordinal) != true)
        .OrderBy(t => t.FullName, StringComparer.Ordinal)
        .ToArray();

    [Fact]
    public void Nothing_outside_a_window_draws_over_it_in_a_level_or_in_the_hall()
    {
        var faults = new List<string>();
        var opened = new Dictionary<string, int>();
        using (var game = new BootedGame(new GameOptions { Level = 30 }))
        {
            game.World.ExpectHookFailures(); // a window opened without its arguments may complain; its drawing is what counts here
            game.Play("wait-scene game_level_scene 30\nwait 3");
            opened["level"] = WalkWindows(game, "level", faults);
        }
        using (var game = new BootedGame(new GameOptions { Level = 3 }))
        {
            game.World.ExpectHookFailures();
            game.Play(WinIntoTheHall);
            TileBlast.Tests.Hall.Tasks.DailyTasksRoadTests.ClosePopups(game);
            opened["hall"] = WalkWindows(game, "hall", faults);
        }
        foreach (var (where, n) in opened) Assert.True(n > Windows.Length / 2, $"only {n} of {Windows.Length} windows opened over the {where}");
        Assert.True(faults.Count == 0, faults.Count + " windows are drawn over:\n" + string.Join("\n", faults));
    }

    private static int WalkWindows(BootedGame game, string where, List<string> faults)
    {
        var opened = 0;
        foreach (var type in Windows)
        {
            var before = OpenWindows();
            var window = ViewFactory.Instance.CreateWindow(type);
            if (window is null || !window.IsAlive) continue;
            game.World.Step(45);
            if (window.IsAlive && window.GameObject.ActiveInHierarchy)
            {
                var over = DrawnOver(window, before);
                if (over is not null) opened++;
                if (over is { Count: > 0 }) faults.Add($"{where}: {type.Name} under " + string.Join(", ", over.Take(4)));
            }
            foreach (var w in OpenWindows().Except(before))
            {
                ViewHelper.Instance.RemoveWindow(w.GetType().FullName!);
                GameObject.Destroy(w.GameObject);
            }
            game.World.Step(2);
        }
        return opened;
    }

    private static HashSet<BaseWindow> OpenWindows() =>
        UiFinderRoots().SelectMany(r => r.GetComponentsInChildren<BaseWindow>(false)).Where(w => w.Enabled).ToHashSet();

    private static IEnumerable<GameObject> UiFinderRoots() => SceneManager.ActiveScene.RootObjects.Concat(SceneManager.PersistentScene.RootObjects);

    /// <summary>What draws after the window's first picture, over its rectangle, without being allowed there; null when the window draws nothing.</summary>
    private static List<string>? DrawnOver(BaseWindow window, HashSet<BaseWindow> before)
    {
        var drawn = new List<(Renderer R, ClipRect Rect)>();
        RenderPipeline.Trace(Screen.Width, Screen.Height, (r, rect) => drawn.Add((r, rect)));
        var own = drawn.FindIndex(d => d.R.Transform.IsChildOf(window.Transform));
        if (own < 0) return null;
        var area = drawn.Where(d => d.R.Transform.IsChildOf(window.Transform)).Select(d => d.Rect).Aggregate(Union);
        var over = new List<string>();
        for (var i = own + 1; i < drawn.Count; i++)
        {
            var (r, rect) = drawn[i];
            if (r.Transform.IsChildOf(window.Transform) || AllowedAbovePopups(r.Transform, before)) continue;
            if (rect.Intersect(area).IsEmpty) continue;
            over.Add(TileBlast.Road.UiFinder.PathOf(r.GameObject));
        }
        return over;
    }

    private static ClipRect Union(ClipRect a, ClipRect b) => new(Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1));

    /// <summary>Drawn above popups by the table: a window opened since (by the window), the tutorial, or a canvas from the flying rewards up.</summary>
    private static bool AllowedAbovePopups(Transform t, HashSet<BaseWindow> before)
    {
        if (ViewHelper.Instance.GuideCanvas is { } guide && t.IsChildOf(guide)) return true;
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<BaseWindow>() is { } w && !before.Contains(w)) return true;
            if (p.GameObject.GetComponent<Canvas>() is { Enabled: true } c && (c.OverrideSorting || p.Parent is null))
                return c.SortingOrder >= DrawOrder.FlyingRewards;
        }
        return false;
    }
}
