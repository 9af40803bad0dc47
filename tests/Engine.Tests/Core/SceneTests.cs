/*
 * Checks scene loading, both immediate and deferred, and the lookups that find objects and
 * components in the hierarchy. The constructor registers two small scenes, each making one object
 * with a Marker, and Marker writes its object's name to a static list when destroyed. Tests load
 * one scene after the other and read that list, or the objects' IsAlive, to see what a load
 * removed. The lookup tests build their own trees and switch branches off to see which searches
 * still reach them.
 */
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;

namespace TileBlast.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    public void Dispose() => _world.Dispose();

    private sealed class Marker : Component
    {
        /// <summary>
        /// The list is static so that it can be read after the components are gone; the constructor
        /// therefore has to empty it for each test.
        /// </summary>
        public static readonly List<string> Destroyed = new();
        protected override void OnDestroy() => Destroyed.Add(Name);
    }

    public SceneTests()
    {
        // xUnit makes a new instance for each test, but the static list outlives them. The world
        // already exists here, since field initialisers run before the constructor body.
        Marker.Destroyed.Clear();
        // The number is a second key for the scene: LoadScene(0) loads the same scene as
        // LoadScene("one").
        SceneManager.Register("one", 0, _ => new GameObject("in-one").AddComponent<Marker>());
        SceneManager.Register("two", 1, _ => new GameObject("in-two").AddComponent<Marker>());
    }

    [Fact]
    public void Persistent_objects_survive_a_load_and_the_rest_is_destroyed()
    {
        SceneManager.LoadScene("one");
        var keep = new GameObject("keep");
        keep.AddComponent<Marker>();
        GameObject.DontDestroyOnLoad(keep);
        var child = new GameObject("keep-child");
        // The child is never marked persistent itself; it survives because its parent is.
        child.Transform.SetParent(keep.Transform);
        var inOne = GameObject.Find("in-one")!;

        SceneManager.LoadScene("TWO"); // names match without regard to case
        Assert.False(inOne.IsAlive);
        Assert.True(keep.IsAlive);
        Assert.True(child.IsAlive);
        Assert.NotNull(GameObject.Find("keep-child"));
        Assert.NotNull(GameObject.Find("in-two"));
        Assert.Equal("two", SceneManager.ActiveScene.Name);
        // The kept object carries a Marker too, so its destruction would show here as a second
        // name.
        Assert.Equal(new[] { "in-one" }, Marker.Destroyed);
    }

    [Fact]
    public void Async_load_completes_on_a_later_frame_and_destroys_old_objects_only_then()
    {
        SceneManager.LoadScene(0);
        var old = GameObject.Find("in-one")!;
        var op = SceneManager.LoadSceneAsync("two");
        // No handler has run while this is -1. The single step below is frame 1, which is the
        // value the handler must record.
        var completedAt = -1;
        op.Completed += _ => completedAt = Time.FrameCount;
        Assert.False(op.IsDone);
        Assert.True(old.IsAlive);
        _world.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, completedAt);
        Assert.False(old.IsAlive);
        Assert.NotNull(GameObject.Find("in-two"));
        // Asking for the completion of a finished load answers at once.
        var late = false;
        op.Completed += _ => late = true;
        Assert.True(late);
    }

    [Fact]
    public void Unknown_scene_is_an_argument_error()
    {
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
        // The asynchronous form throws from the call itself, with no frame needed to bring out the
        // error.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync(42));
    }

    private sealed class Widget : Component;

    [Fact]
    public void Lookups_find_by_name_path_type_and_tag_and_skip_the_inactive()
    {
        var root = new GameObject("root");
        var a = new GameObject("a") { Tag = "Cell" };
        a.Transform.SetParent(root.Transform);
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        var w = b.AddComponent<Widget>();

        Assert.Same(b, GameObject.Find("b"));
        Assert.Same(b, GameObject.Find("root/a/b"));
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        Assert.Null(root.Transform.Find("a/x"));
        Assert.Same(a, GameObject.FindWithTag("Cell"));
        Assert.Same(w, GameObject.FindObjectOfType<Widget>());

        // Only a is switched off, yet b and its widget drop out of the searches, because being
        // active depends on the whole parent chain.
        a.SetActive(false);
        Assert.Null(GameObject.Find("b"));
        Assert.Null(GameObject.FindObjectOfType<Widget>());
        Assert.Null(root.GetComponentInChildren<Widget>());
        Assert.Same(w, root.GetComponentInChildren<Widget>(includeInactive: true));
        Assert.NotNull(root.Transform.Find("a/b")); // a path lookup sees inactive children
    }

    /// <summary>
    /// Popup derives from Panel so that a search for the base type has to accept the derived one as
    /// well.
    /// </summary>
    private class Panel : Component;
    private sealed class Popup : Panel;

    [Fact]
    public void The_first_component_of_a_type_is_the_first_the_full_listing_holds()
    {
        // root > (hidden > popup-in-hidden, shown > panel, popup), in that order: pre-order, own components first.
        var root = new GameObject("root");
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        var hiddenPopup = new GameObject("popup-in-hidden");
        hiddenPopup.Transform.SetParent(hidden.Transform);
        hiddenPopup.AddComponent<Popup>();
        var shown = new GameObject("shown");
        shown.Transform.SetParent(root.Transform);
        shown.AddComponent<Panel>();
        shown.AddComponent<Popup>();
        hidden.SetActive(false);

        foreach (var inactive in new[] { false, true })
            foreach (var type in new[] { typeof(Panel), typeof(Popup), typeof(Widget), typeof(Component), typeof(Transform) })
            {
                // The full listing filtered by type serves as the reference. No Widget exists in
                // this tree, so for that type both sides must be null.
                var listed = root.GetComponentsInChildren<Component>(inactive).FirstOrDefault(type.IsInstanceOfType);
                Assert.Same(listed, root.FirstComponentInChildren(type, inactive));
            }
        // The hidden popup comes before the shown panel in the walk and is itself a Panel, so it
        // wins once inactive objects count.
        Assert.Same(hiddenPopup.GetComponent<Popup>(), root.FirstComponentInChildren(typeof(Panel), includeInactive: true));
        // With the root off, nothing below it is active, so even the broadest type finds nothing
        // by default.
        root.SetActive(false);
        Assert.Null(root.FirstComponentInChildren(typeof(Component)));
    }
}
