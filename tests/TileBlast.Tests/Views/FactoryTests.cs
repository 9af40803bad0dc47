/*
 * Pins down how windows and views are made, registered, reused and destroyed. A popup request,
 * through a facade or ViewFactory itself, builds the window under the UI canvas and registers it
 * in ViewHelper under its full type name, where later popups and lookups find it; float classes
 * stay out of that registry. Further tests use ViewComponent alone for click sounds, owned
 * listeners and the network wait overlay, and AdaptationTests covers the entries that a window
 * applies on Init. The factory and registry are singletons, so each test builds its own ViewWorld,
 * disposes it afterwards and runs in the "World" collection.
 */
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Startup;
using TileBlast.Tests.Framework;

namespace TileBlast.Tests.Views;

[Collection("World")]
public sealed class FactoryTests : IDisposable
{
    private readonly ViewWorld _w = new();
    public void Dispose() => _w.Dispose();

    private static ViewFactory F => ViewFactory.Instance;

    [Fact]
    public void A_window_is_made_under_the_canvas_in_front_registered_by_full_type_name_and_found_through_any_facade()
    {
        var a = (NormalA)HallFacade.Instance.PopupWindow<NormalA>("x")!;
        var b = GameFacade.Instance.PopupWindow<NormalB>()!;
        Assert.Same(_w.Canvas, a.Transform.Parent);
        // The last child is in front, so b, opened second, must come after a.
        Assert.Equal(new[] { a.Transform, b.Transform }, _w.Canvas.Children.TakeLast(2));
        Assert.Same(a, ViewHelper.Instance.m_windowDict[typeof(NormalA).FullName!]);
        Assert.Same(a, F.GetWindow<NormalA>());
        Assert.True(F.IsWindowOpen<NormalA>());
        Assert.Equal(new object?[] { "x" }, a.ShowArgs[0]);

        // Popping it up again reuses the object and brings it to the front.
        Assert.Same(a, ShellFacade.Instance.PopupWindow<NormalA>());
        Assert.Same(a.Transform, _w.Canvas.Children[^1]);
        // Two popups but a single Init: reuse shows the window again without initialising it
        // again.
        Assert.Equal(1, a.Inits);
    }

    [Fact]
    public void A_float_class_makes_a_new_window_each_time_and_none_is_registered()
    {
        var one = ViewWorld.Popup<FloatW>();
        var two = ViewWorld.Popup<FloatW>();
        Assert.NotSame(one, two);
        Assert.True(one.IsShow && two.IsShow);
        Assert.Null(F.GetWindow<FloatW>());
        Assert.False(F.IsWindowOpen<FloatW>());
        // Closing a float window destroys its object and leaves its sibling of the same class
        // alone.
        one.Close();
        Assert.False(one.Alive());
        Assert.True(two.Alive());
    }

    [Fact]
    public void Without_a_canvas_no_window_is_made_and_loading_one_directly_raises()
    {
        // With the canvas gone the two ways in differ: PopupWindow logs an error and returns null,
        // while LoadUI and PreLoadWindw throw to the caller.
        GameObject.Destroy(_w.Canvas.GameObject);
        Assert.Null(F.UICanvas);
        Assert.Null(F.PopupWindow<NormalA>());
        Assert.Contains("CreateWindow Error!!::No UICanvas " + typeof(NormalA).FullName, _w.Logged(LogLevel.Error));
        Assert.Throws<InvalidOperationException>(() => F.LoadUI(typeof(NormalA)));
        Assert.Throws<InvalidOperationException>(() => HallFacade.Instance.PreLoadWindw<NormalA>());
    }

    [Fact]
    public void A_failure_while_showing_is_logged_with_the_class_and_gives_none_leaving_the_object_as_far_as_it_got()
    {
        // Throwing fails by design, so the world is told to expect it.
        _w.ExpectHookFailures();
        Assert.Null(F.PopupWindow<Throwing>());
        var line = Assert.Single(_w.Logged(LogLevel.Error), l => l.StartsWith("CreateWindow Error!!:: " + typeof(Throwing).FullName + " , error :: ", StringComparison.Ordinal));
        Assert.Contains("the window could not be filled", line);
        // The failed window stays registered and active. It has been initialised, but the
        // exception came before IsShow was set, so a null from PopupWindow does not mean that
        // nothing was created.
        var left = F.GetWindow<Throwing>()!;
        Assert.True(left.GameObject.ActiveSelf);
        Assert.True(left.IsInit);
        Assert.False(left.IsShow);
    }

    [Fact]
    public void A_class_without_its_own_template_path_is_refused_and_a_missing_template_gives_an_empty_window()
    {
        var e = Assert.Throws<InvalidOperationException>(() => F.LoadUI(typeof(Unnamed)));
        Assert.Contains("resourceFile", e.Message);
        _w.ExpectHookFailures();
        // The same refusal that LoadUI throws comes out of PopupWindow as null.
        Assert.Null(F.PopupWindow(typeof(Unnamed)));
        // Image is a component but not a window class, which raises a different exception from a
        // missing resourceFile.
        Assert.Throws<ArgumentException>(() => F.LoadUI(typeof(Image)));

        var missing = ViewWorld.Popup<Missing>();
        Assert.Contains("LoadUI Error!!::Skin1/" + Missing.resourceFile, _w.Logged(LogLevel.Error));
        // Only the touch mask is there, since no template supplied any content; the window still
        // counts as shown.
        Assert.Equal(new[] { "touchMask" }, missing.Transform.Children.Select(c => c.GameObject.Name));
        Assert.True(missing.IsShow);
    }

    [Fact]
    public void The_skin_key_counts_only_when_the_class_itself_declares_it()
    {
        Stubs.Strategy("""{ "ViewSkin": "Skin3/" }""");
        Assert.Equal("from Skin3", ViewWorld.Popup<Skinned>().Name);
        // SkinnedChild does not declare the key itself, so the strategy's Skin3 is not applied and
        // it loads from Skin1.
        Assert.Equal("from Skin1", ViewWorld.Popup<SkinnedChild>().Name);
    }

    [Fact]
    public void A_window_destroyed_by_other_means_reads_as_absent_and_the_next_popup_takes_its_place()
    {
        var old = ViewWorld.Popup<NormalA>();
        // Destroys the object without Close or RemoveWindow, so the lookups below have to notice
        // for themselves that the window is dead.
        GameObject.Destroy(old.GameObject);
        Assert.False(F.IsWindowOpen<NormalA>());
        Assert.Null(F.GetWindow<NormalA>());
        Assert.Null(BaseWindow.topWindow);

        var made = ViewWorld.Popup<NormalA>();
        Assert.NotSame(old, made);
        Assert.Same(made, F.GetWindow<NormalA>());
        Assert.True(F.IsWindowOpen<NormalA>());

        // A destroyed entry also gives way when the name is registered directly.
        GameObject.Destroy(made.GameObject);
        var other = ViewWorld.Popup<NormalB>();
        // A dead entry is replaced here, whereas a live one is kept when the same name is added
        // again.
        ViewHelper.Instance.AddDict(typeof(NormalA).FullName!, other);
        Assert.Same(other, ViewHelper.Instance.GetWindow(typeof(NormalA).FullName!));
    }

    [Fact]
    public void The_registry_refuses_an_empty_name_keeps_the_first_live_entry_and_clear_destroys_every_window()
    {
        var e = Assert.Throws<ArgumentException>(() => ViewHelper.Instance.GetWindow(""));
        Assert.Equal("GetWindow windowType is null", e.Message);

        var shown = ViewWorld.Popup<NormalA>();
        var kept = ViewWorld.Popup<Kept>();
        // Together the three windows cover the shown, closed and preloaded cases that Clear has to
        // deal with.
        kept.Close();
        var preloaded = HallFacade.Instance.PreLoadWindw<NormalB>()!;
        Assert.False(preloaded.GameObject.ActiveSelf);
        // NormalA's name already has a live window, so this call changes nothing and the lookup
        // still returns the first one.
        ViewHelper.Instance.AddDict(typeof(NormalA).FullName!, preloaded);
        Assert.Same(shown, F.GetWindow<NormalA>());

        // Only unregisters: the window stays on show, and has to be added again below for Clear to
        // find it.
        F.RemoveWindow(typeof(NormalA).FullName!);
        Assert.Null(F.GetWindow<NormalA>());
        Assert.True(shown.IsShow);
        ViewHelper.Instance.AddDict(typeof(NormalA).FullName!, shown);

        F.Clear();
        Assert.False(shown.Alive() || kept.Alive() || preloaded.Alive());
        Assert.Empty(ViewHelper.Instance.m_windowDict);
        Assert.Null(F.UICanvas);
        Assert.Same(F, ViewFactory.Instance);
    }

    [Fact]
    public void Every_button_and_toggle_of_a_view_clicks_with_the_sound_and_keeps_only_its_template_callbacks()
    {
        var templateClicks = 0;
        // Callbacks attached while the template is built count as the template's own and survive
        // instantiation, unlike those that code attached before a view was created on the object.
        Templates.Register("test/view", () =>
        {
            var root = new GameObject("view", true);
            root.AddComponent<ViewComponent>();
            var shown = new GameObject("button", true);
            shown.Transform.SetParent(root.Transform, false);
            shown.AddComponent<Button>().OnClick.AddListener(() => templateClicks++);
            var hidden = new GameObject("hidden", true);
            hidden.Transform.SetParent(root.Transform, false);
            hidden.AddComponent<Toggle>();
            // Starts inactive to show that click sounds are wired to hidden controls as well.
            hidden.SetActive(false);
            return root;
        });
        var codeClicks = 0;
        var view = GameObject.Instantiate(Resources.Load<GameObject>("test/view")!);
        var button = view.GetComponentInChildren<Button>()!;
        // The true argument includes inactive objects; without it the hidden toggle would not be
        // found.
        var toggle = view.GetComponentInChildren<Toggle>(true)!;
        button.OnClick.AddListener(() => codeClicks++);
        button.Press();
        Assert.Equal((1, 1), (templateClicks, codeClicks));
        Assert.Single(Clicks());

        // A view made on an object that already has controls drops their code callbacks.
        var bare = new GameObject("bare", true);
        var b2 = new GameObject("b", true);
        b2.Transform.SetParent(bare.Transform, false);
        var b = b2.AddComponent<Button>();
        b.OnClick.AddListener(() => codeClicks++);
        // Adding the view after the listener is the point: its creation hook clears the button's
        // code callbacks and wires the sound. The press therefore leaves codeClicks at 1 but
        // raises the sound count to 2.
        bare.AddComponent<ViewComponent>();
        b.Press();
        Assert.Equal(1, codeClicks);
        Assert.Equal(2, Clicks().Count);

        toggle.GameObject.SetActive(true);
        toggle.IsOn = true;
        toggle.IsOn = false;
        // Switching on and off again adds one click sound, not two.
        Assert.Equal(3, Clicks().Count);

        // A view whose creation hook does not call the base one gets no click sounds.
        var silent = new GameObject("silent", true);
        var b3 = new GameObject("b", true);
        b3.Transform.SetParent(silent.Transform, false);
        var quiet = b3.AddComponent<Button>();
        silent.AddComponent<SilentView>();
        quiet.Press();
        Assert.Equal(3, Clicks().Count);
    }

    /// <summary>
    /// The device's call log is never emptied during the test, so the expected counts are running
    /// totals: 1, 2, then 3.
    /// </summary>
    private List<string> Clicks() => _w.Device.Calls.Where(c => c.StartsWith("effect", StringComparison.Ordinal) && c.Contains(ViewComponent.ClickSound, StringComparison.Ordinal)).ToList();

    private sealed class SilentView : ViewComponent
    {
        /// <summary>
        /// Left empty without calling the base hook, which is where the click sounds are wired.
        /// </summary>
        protected override void Awake() { }
    }

    [Fact]
    public void A_view_owns_its_listeners_until_it_is_destroyed()
    {
        var view = new GameObject("view", true).AddComponent<ViewComponent>();
        var heard = new List<object?>();
        view.RegisterListener("ping", heard.Add);
        view.Listen("pong", heard.Add, target: "ignored");
        view.SendNotification("ping", 1);
        // Sent without a target, yet the listener registered with one still hears it.
        EventManager.Instance.DispatchNotice("pong", 2);
        Assert.Equal(new object?[] { 1, 2 }, heard);
        Assert.True(EventManager.Instance.HasListener("ping", view));

        GameObject.Destroy(view.GameObject);
        Assert.True(view.isReleased);
        // Sending from a released view does not throw; its own listeners are gone, so the count
        // stays at 2.
        view.SendNotification("ping", 3);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void The_network_wait_overlay_is_made_once_with_the_first_mask_flag_and_then_only_reactivated()
    {
        var view = new GameObject("view", true).AddComponent<ViewComponent>();
        view.ShowLoading(maskFlag: true);
        var overlay = view.loadingObject!;
        Assert.Same(view.Transform, overlay.Transform.Parent);
        Assert.True(overlay.mask!.ActiveSelf);
        view.HideLoading();
        Assert.False(overlay.GameObject.ActiveSelf);

        view.ShowLoading(maskFlag: false, pos: new System.Numerics.Vector3(3, 4, 0));
        Assert.Same(overlay, view.loadingObject);
        Assert.True(overlay.GameObject.ActiveSelf);
        // The mask keeps the state from the first call; the false passed to this later one has no
        // effect.
        Assert.True(overlay.mask.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), overlay.Transform.Position);
        view.ShowLoading();
        // A given position is a world position, while leaving it out puts the overlay back at its
        // parent's origin.
        Assert.Equal(System.Numerics.Vector3.Zero, overlay.Transform.LocalPosition);
    }

    [Fact]
    public void The_network_wait_overlay_fades_in_from_its_first_frame_each_time_it_shows()
    {
        var view = new GameObject("view", true).AddComponent<ViewComponent>();
        // The second round reuses the same overlay, so it fails if the fade goes on from its old
        // end values instead of starting again at zero.
        for (var showing = 0; showing < 2; showing++)
        {
            view.ShowLoading();
            var looks = view.loadingObject!.GetComponentsInChildren<Graphic>().Where(g => g.Name is "plate" or "spinner").ToList();
            Assert.Equal(2, looks.Count);
            Assert.All(looks, g => Assert.Equal(0, g.Color.A, 3));
            _w.Engine.Step(3);
            // The upper bound lies below both final values, 0.75 and 1, so neither graphic may
            // have finished after three frames.
            Assert.All(looks, g => Assert.InRange(g.Color.A, 0.001f, 0.7f));
            _w.Engine.Step(30);
            Assert.Equal(0.75f, looks.Single(g => g.Name == "plate").Color.A, 3);
            Assert.Equal(1f, looks.Single(g => g.Name == "spinner").Color.A, 3);
            view.HideLoading();
        }
    }
}

[Collection("World")]
public sealed class AdaptationTests : IDisposable
{
    private readonly ViewWorld _w = new();
    public void Dispose() => _w.Dispose();

    private sealed class Entry : Component, IViewAdaptation
    {
        public List<string>? Log;
        /// <summary>
        /// Writes the object's name, so the log shows both the order and the number of calls.
        /// </summary>
        public void SetPosition() => Log!.Add(Name);
    }

    [Fact]
    public void Init_applies_the_adaptation_entries_of_the_template_in_order_once()
    {
        var order = new List<string>();
        // Loads the window without showing it, which leaves room to add entries before the first
        // popup runs Init on that same window.
        var w = ViewFactory.Instance.LoadUI(typeof(NormalA));
        foreach (var name in new[] { "second", "first" })
        {
            var e = new GameObject(name, true).AddComponent<Entry>();
            e.Log = order;
            e.Transform.SetParent(w.Transform, false);
            w._setAdaptations.Add(e);
        }
        ViewWorld.Popup<NormalA>();
        ViewWorld.Popup<NormalA>();
        // The names are reversed on purpose, to show that list order decides and not sorting. The
        // second popup adds nothing because Init does not run again.
        Assert.Equal(new[] { "second", "first" }, order);
    }
}
