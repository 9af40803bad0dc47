/*
 * Checks what HallFacade tears down when it switches to the empty scene, in what order, and how a
 * target scene is loaded afterwards. Hooks on tweens, windows and asset unloading all write into
 * _steps through Step, so a single list gives the order across these systems. The constructor
 * registers the target scene under the name that TestSceneView carries. The unload event is
 * static, so Dispose has to take the handlers off before it ends the world.
 */
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.Startup;
using Timer = TileBlast.Framework.Timers.Timer;

namespace TileBlast.Tests.Views;

/// <summary>A scene root view found by the scene load (its scene is named by its static resourceFile).</summary>
public sealed class TestSceneView : ViewComponent
{
    public const string resourceFile = "view_test_scene";
}

[Collection("World")]
public sealed class SceneSwitchTests : IDisposable
{
    private readonly ViewWorld _w = new();
    private readonly List<string> _steps = new();

    public SceneSwitchTests()
    {
        SceneManager.Register(TestSceneView.resourceFile, 50, _ =>
        {
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            var view = GameObject.CreateUI("scene_root");
            view.Transform.SetParent(canvas.Transform, false);
            view.AddComponent<TestSceneView>();
            // Left inactive so that the scene load has to find a view that is not active.
            view.SetActive(false);
            // The switch sets UICanvas to null, so the new scene must supply its own before a
            // window can open in it.
            ViewFactory.Instance.UICanvas = canvas.Transform;
        });
    }

    public void Dispose()
    {
        // Removing a handler that was not added does nothing, so this also suits the tests that do
        // not subscribe.
        AssetMemory.UnloadingUnused -= OnUnload;
        if (_onRelease is not null) AssetMemory.UnloadingUnused -= _onRelease;
        _w.Dispose();
    }

    private void Step(string what) => _steps.Add(what);
    private void OnUnload() => Step("unload unused");

    // The release's state at its unload of unused assets: its earlier steps have run, the camera is forgotten.
    private Action? _onRelease;

    [Fact]
    public void The_switch_runs_its_steps_in_order_and_the_callback_runs_once_the_empty_scene_has_loaded()
    {
        // Before: a running timer, an exempt running timer, two timers registered in the switch's frame (one exempt), a tween,
        // two registered windows (one hidden for reuse), a level sound and cached sprites and atlases.
        var fired = new List<string>();
        // Five seconds lies within the six stepped at the end, so this timer would show up in the
        // fired list if it survived the switch.
        var plain = Timer.Register(5, () => fired.Add("plain"));
        var exempt = Timer.Register(0.5f, () => fired.Add("exempt"), canCancelByAll: false);
        // Two frames pass so that the first two timers are already running; the next two are still
        // new when the switch comes.
        _w.Step(2);
        var pending = Timer.Register(0.1f, () => fired.Add("pending"));
        Timer.Register(0.1f, () => fired.Add("pending exempt"), canCancelByAll: false);
        var mover = new GameObject("mover");
        // The move takes 3 seconds and is still under way at the switch. The kill hook reads the
        // timer's state to prove that timers are cancelled before tweens are killed.
        mover.Transform.MoveLocalTo(new System.Numerics.Vector3(5, 0, 0), 3)
            .OnKill(() => Step($"tween killed (timer cancelled: {plain.isCancelled})"))
            .OnComplete(() => Step("tween completed"));
        TestWindows.Destroyed = w => Step($"window destroyed: {w.GetType().Name}");
        ViewWorld.Popup<NormalA>();
        // Closing this window just hides it, so it stays registered and the switch must destroy it
        // as well.
        ViewWorld.Popup<Kept>().Close();
        ResourceManager.LevelAssets.LoadSound("level_sound");
        ResourceManager.spritePool["cube"] = new Sprite("cube", Texture2D.WhiteTexture, new Rect(0, 0, 1, 1));
        // Calls and log lines from the setup are dropped, so that what is recorded below comes
        // from the switch.
        _w.Device.ClearCalls();
        _w.LogLines.Clear();

        CameraHelper.CurrentCamera = new GameObject("cam").AddComponent<Camera>();
        var released = false;
        _onRelease = () =>
        {
            // The unload event is raised twice, during the switch and after the empty scene has
            // loaded; the snapshot is wanted for the first.
            if (released) return;
            released = true;
            Step($"sounds unloaded: {string.Join(",", _w.Device.Calls.Where(c => c.StartsWith("unload", StringComparison.Ordinal)))}");
            Step($"release logged: {string.Join(",", _w.LogLines.Select(l => l.Text).Where(t => t.Contains("Releas", StringComparison.Ordinal)))}");
            Step(CameraHelper.CurrentCamera is null ? "camera forgotten" : "camera kept");
        };
        // Handlers run in the order they were added, so the three snapshot lines come before the
        // first "unload unused".
        AssetMemory.UnloadingUnused += _onRelease;
        AssetMemory.UnloadingUnused += OnUnload;

        HallFacade.Instance.RunToEmptyScene(() => Step($"callback in scene {SceneManager.ActiveScene.BuildIndex}"));
        Step("switch returned");
        // The canvas is already gone although the empty scene has not loaded yet, so the popup
        // gives null and logs the error checked below.
        Assert.Null(ViewFactory.Instance.PopupWindow<NormalB>());
        _w.Step(3);

        // "switch returned" splits the list: the teardown runs inside the call, while the second
        // unload and the callback come with later frames.
        Assert.Equal(new[]
        {
            "tween killed (timer cancelled: True)",
            "window destroyed: NormalA",
            "window destroyed: Kept",
            "sounds unloaded: unload skin1/sounds/level_sound",
            "release logged: <color=red>ReleaseSprite</color>,<color=red>ReleasAtlas</color>",
            "camera forgotten",
            "unload unused",
            "switch returned",
            "unload unused",
            "callback in scene 3",
        }, _steps);
        Assert.Empty(ResourceManager.spritePool);
        Assert.Empty(ViewHelper.Instance.m_windowDict);
        Assert.Null(ViewFactory.Instance.UICanvas);
        Assert.Contains("CreateWindow Error!!::No UICanvas " + typeof(NormalB).FullName, _w.Logged(LogLevel.Error));

        // Only the exempt timers survive (a save scheduled in the switch's own frame among them).
        _w.StepSeconds(6);
        // Ordered by delay, 0.1 before 0.5 seconds.
        Assert.Equal(new[] { "pending exempt", "exempt" }, fired);
        // A timer registered in the switch's own frame is cancelled too, though it had not run a
        // frame yet.
        Assert.False(pending.isCompleted);
        Assert.True(exempt.isCompleted);
    }

    [Fact]
    public void Timer_callbacks_of_the_old_scene_never_meet_its_destroyed_windows()
    {
        var w = ViewWorld.Popup<NormalA>();
        var seen = new List<bool>();
        Timer.Register(0.5f, () => seen.Add(w.Alive()), isLooped: true);
        _w.StepSeconds(0.6f);
        HallFacade.Instance.RunToEmptyScene();
        _w.StepSeconds(2);
        // The loop fires once at 0.5 seconds, within the first 0.6. Had it outlived the switch,
        // the 2 seconds after it would have added several false values.
        Assert.Equal(new[] { true }, seen);
        Assert.False(w.Alive());
    }

    [Fact]
    public void The_target_scene_loads_after_the_empty_one_and_its_view_reaches_the_caller()
    {
        Component? found = null;
        var unloadsBefore = 0;
        HallFacade.Instance.RunToEmptyScene(() =>
        {
            // Read before the second load starts, so the difference of 1 below belongs to the
            // target scene alone.
            unloadsBefore = AssetMemory.UnloadCount;
            HallFacade.Instance.RunScene(typeof(TestSceneView), null, c => found = c);
        });
        _w.Step(4);
        Assert.Equal(TestSceneView.resourceFile, SceneManager.ActiveScene.Name);
        // The view is inactive under "Canvas", found there after the unused assets were unloaded once more.
        Assert.IsType<TestSceneView>(found);
        Assert.Equal(unloadsBefore + 1, AssetMemory.UnloadCount);
        Assert.NotNull(ViewFactory.Instance.PopupWindow<NormalA>());
    }
}
