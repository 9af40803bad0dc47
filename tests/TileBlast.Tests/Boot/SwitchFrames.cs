using System.Globalization;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.LevelScene;
using TileBlast.Road;

namespace TileBlast.Tests.Boot;

/// <summary>
/// What the player sees at each frame of a scene switch, read off the named parts of the booted game: the game's
/// name (the first scene's, the hall's, the loading splash's) and the loading screen's element count as logos; the
/// loading screen hides everything under it while its splash or its shut curtain covers the screen. A frame that
/// shows two logos, or the level's panel without its level (moves "0", no goal, no caption, no cells), is kept.
/// </summary>
internal sealed class SwitchFrames
{
    public bool Watching { get; set; }

    /// <summary>Objects that must not show while the loading screen leaves them uncovered (a window already answered).</summary>
    public List<string> Gone { get; } = new();

    /// <summary>"frame N (scene): what is wrong" of every faulty frame.</summary>
    public List<string> Faults { get; } = new();

    /// <summary>Frames looked at, and of them those the loading screen covered.</summary>
    public int Frames { get; private set; }
    public int Covered { get; private set; }

    public void Look()
    {
        if (!Watching) return;
        Frames++;
        var problems = new List<string>();
        var logos = new List<string>();
        var screen = GameLoadingScene.Instance;
        var loading = screen is { IsAlive: true } && screen.GameObject.ActiveInHierarchy;
        var splash = loading ? UiFinder.FindActive("game_loading/elements/loginImage") : null;
        var curtain = loading && screen!.bg is { } bg && bg.GameObject.ActiveInHierarchy && bg.art is { } art ? art.Color.A : 0f;
        var covered = splash is not null && CoversScreen(splash) || curtain >= 0.99f && CoversScreen(screen!.bg!.GameObject);
        if (covered) Covered++;
        if (splash is not null) logos.Add("the loading splash");
        else if (loading && screen!.currnetShow is { } element && element.IsAlive && element.ActiveInHierarchy && element.Transform.LocalScale.X > 0.01f)
            logos.Add("the loading element " + element.Name);
        if (!covered)
        {
            foreach (var name in Gone)
                if (UiFinder.FindActive(name) is not null) problems.Add(name + " shows");
            foreach (var name in (string[])["Canvas/logo", "hall_home/logo"])
                if (Shown(name)) logos.Add(name);
            // The level's panel is up: it shows its level.
            if (UiFinder.FindActive("goalRoot") is { } goals && !UiFinder.PathOf(goals).Contains("game_loading", StringComparison.Ordinal))
            {
                var moves = UiFinder.FindActive("moveText")?.GetComponent<Text>()?.text;
                if (moves is null or "" or "0") problems.Add($"moves \"{moves}\"");
                if (!goals.Transform.Children.Any(c => c.GameObject.ActiveSelf && c.GameObject.GetComponent<GoalItem>() is { numLabel.text.Length: > 0 }))
                    problems.Add("no goal");
                if (UiFinder.FindActive("currentLabel")?.GetComponent<Text>() is not { text.Length: > 0 }) problems.Add("no level caption");
                if (GameObject.FindObjectOfType<GameLevelScene>(true)?.ballRoot is not { } board || !board.Children.Any(c => c.GameObject.ActiveSelf && c.GameObject.Name.StartsWith("Slot_", StringComparison.Ordinal)))
                    problems.Add("no board cells");
            }
        }
        if (logos.Count > 1) problems.Add("two logos: " + string.Join(" and ", logos));
        if (problems.Count > 0)
            Faults.Add(string.Create(CultureInfo.InvariantCulture, $"frame {Frames} ({SceneManager.ActiveScene.Name}, curtain {curtain:F2}): {string.Join("; ", problems)}"));
    }

    /// <summary>An opaque picture of the object (or of one under it) fills the whole screen.</summary>
    private static bool CoversScreen(GameObject o) =>
        o.GetComponentsInChildren<Graphic>(false).Any(g => g is not Text && g.Enabled && g.Color.A >= 0.99f
            && UiFinder.ScreenRect(g.GameObject) is { } r && r.XMin <= 0.5f && r.YMin <= 0.5f && r.XMax >= Screen.Width - 0.5f && r.YMax >= Screen.Height - 0.5f);

    /// <summary>The named label is on screen: active, enabled, with a visible colour and text.</summary>
    private static bool Shown(string name) =>
        UiFinder.FindActive(name)?.GetComponent<Text>() is { Enabled: true } t && t.Color.A > 0.01f && t.text.Trim().Length > 0;
}
