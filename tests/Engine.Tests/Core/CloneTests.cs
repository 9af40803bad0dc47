/*
 * Checks how prefab templates are built, registered and copied by GameObject.Instantiate. A
 * builder makes a small object tree, Templates or Resources hands it out as an asset, and the
 * tests then compare copies with that template. Window and Piece carry one field of each kind the
 * copier has to treat differently: plain values, references inside the tree, collections,
 * delegates and fields marked NotCloned. The remaining tests cover what EngineState.Reset does to
 * registered builders, and where a copy lands when it is given a parent.
 */
using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;

namespace TileBlast.Engine.Tests.Core;

public sealed class CloneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own world and
    /// Dispose ends it.
    /// </summary>
    private readonly HeadlessWorld _world = new();
    public void Dispose() => _world.Dispose();

    private sealed class Window : Component
    {
        public int Score = 1;
        public string Title = "";
        public GameObject? Content;
        public Label? Caption;
        public List<Transform> Slots = new();
        public Action? OnClose;
        public Dictionary<string, int> Counts = new();
        /// <summary>
        /// Must not travel: BuildWindow sets 99 and a copy has to read 0.
        /// </summary>
        [NotCloned] public int RuntimeOnly;
        /// <summary>
        /// Copied like any other field, so a copy's count starts from the template's. It reaches
        /// exactly 1 only because the template's own Awake never ran.
        /// </summary>
        public int Awakes;
        /// <summary>
        /// Counts runs of the builder, not copies. It is static and outlives a test, so the test
        /// zeroes it before registering.
        /// </summary>
        public static int Built;
        protected override void Awake() => Awakes++;
        public void Close() => Score = -1;
    }

    private sealed class Label : Component
    {
        public string Text = "";
    }

    private static GameObject BuildWindow()
    {
        Window.Built++;
        var root = GameObject.CreateUI("window");
        var w = root.AddComponent<Window>();
        var content = GameObject.CreateUI("content");
        content.Transform.SetParent(root.Transform, false);
        // Set after SetParent, so this is the offset from the window that the copy has to
        // reproduce.
        content.Transform.LocalPosition = new Vector3(5, 6, 0);
        var label = content.AddComponent<Label>();
        label.Text = "hello";
        var hidden = GameObject.CreateUI("hidden");
        hidden.Transform.SetParent(root.Transform, false);
        hidden.SetActive(false);
        w.Score = 7;
        w.Title = "Shop";
        w.Content = content;
        w.Caption = label;
        w.Slots.Add(content.Transform);
        // The delegate's target is this very component; a copier that kept the target would let a
        // copy close the template.
        w.OnClose = w.Close;
        w.Counts["a"] = 1;
        w.RuntimeOnly = 99;
        return root;
    }

    [Fact]
    public void Template_is_built_once_and_every_instance_is_an_independent_copy()
    {
        Window.Built = 0;
        // Registered in one casing and loaded below in two others, so the path lookup has to
        // ignore case.
        Templates.Register("prefabs/Test/Window", BuildWindow);
        var template = Resources.Load<GameObject>("PREFABS/test/window")!;
        Assert.True(template.IsAsset);
        Assert.Equal(0, template.GetComponent<Window>()!.Awakes); // no hook runs on the asset

        var a = GameObject.Instantiate(template);
        var b = GameObject.Instantiate(Resources.Load<GameObject>("prefabs/test/window")!);
        // Two loads and two copies, yet the builder ran once: the second load returned the
        // template already built.
        Assert.Equal(1, Window.Built);
        var wa = a.GetComponent<Window>()!;
        var wb = b.GetComponent<Window>()!;
        Assert.Equal(1, wa.Awakes);
        Assert.Equal((7, "Shop"), (wa.Score, wa.Title));
        Assert.Equal(0, wa.RuntimeOnly);
        // References inside the tree point into the copy.
        Assert.Same(a.Transform.Find("content")!.GameObject, wa.Content);
        Assert.Same(a.Transform.Find("content")!.GameObject.GetComponent<Label>(), wa.Caption);
        Assert.Same(wa.Content!.Transform, wa.Slots[0]);
        Assert.Equal(new Vector3(5, 6, 0), wa.Content.Transform.LocalPosition);
        Assert.False(a.Transform.Find("hidden")!.GameObject.ActiveSelf);
        // A delegate bound to the template's component is bound to the copy's.
        wa.OnClose!();
        // Close wrote -1 to this copy alone. The other copy and the template keep 7, which also
        // rules out a delegate still bound to the template.
        Assert.Equal(-1, wa.Score);
        Assert.Equal(7, wb.Score);
        Assert.Equal(7, template.GetComponent<Window>()!.Score);
        // Collections are copied, not shared.
        wa.Counts["a"] = 5;
        wa.Caption!.Text = "changed";
        Assert.Equal(1, wb.Counts["a"]);
        Assert.Equal("hello", wb.Caption!.Text);
        Assert.Same(template, a.Original);
    }

    /// <summary>
    /// RegisterAssembly finds this builder through the attribute; no test calls it directly.
    /// </summary>
    [Template("prefabs/Test/Declared")]
    private static GameObject BuildDeclared() => new("declared");

    [Fact]
    public void A_builder_put_over_a_declared_template_lasts_until_the_world_is_reset()
    {
        Templates.RegisterAssembly(typeof(CloneTests).Assembly);
        // Registered after the assembly, so it takes the place of the declared builder for the
        // same path.
        Templates.Register("prefabs/Test/Declared", () => new GameObject("stand-in"));
        Templates.Register("prefabs/Test/Extra", () => new GameObject("extra"));
        Assert.Equal("stand-in", Resources.Load<GameObject>("prefabs/test/declared")!.Name);
        // The assembly is searched once per process: a reset world finds the declared builder again all the same.
        EngineState.Reset();
        Templates.RegisterAssembly(typeof(CloneTests).Assembly);
        Assert.Equal("declared", Resources.Load<GameObject>("prefabs/test/declared")!.Name);
        // Reset undoes only the override of a declared path. A path registered by hand with no
        // declared builder behind it still loads.
        Assert.Equal("extra", Resources.Load<GameObject>("prefabs/test/extra")!.Name);
    }

    /// <summary>
    /// Adds the harder cases to those of Window: a reference to itself, readonly fields and a bare
    /// object.
    /// </summary>
    private sealed class Piece : Component
    {
        public int Hits;
        public Vector3 Offset;
        public string Label = "";
        public GameObject? Child;
        public Piece? Self;
        public List<int> Marks = new();
        public readonly List<int> Fixed = new();
        /// <summary>
        /// Created by the field initializer and never assigned again; a copy must hold an object of
        /// its own, not the template's.
        /// </summary>
        public readonly object Token = new();
        public Action? OnHit;
        [NotCloned] public int Scratch;
        public void Hit() => Hits++;
    }

    [Fact]
    public void A_type_cloned_many_times_keeps_copying_every_field_the_same_way()
    {
        // Builds a template straight from a builder, with no path registered.
        var template = Templates.Build(() =>
        {
            var root = new GameObject("piece");
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform, false);
            var p = root.AddComponent<Piece>();
            (p.Hits, p.Offset, p.Label, p.Child, p.Self, p.Scratch) = (3, new Vector3(1, 2, 3), "p", child, p, 9);
            p.Marks.Add(4);
            p.Fixed.Add(5);
            p.OnHit = p.Hit;
            return root;
        })!;
        var original = template.GetComponent<Piece>()!;
        // Past the first few copies the fields are copied by a compiled method: every copy must look the same.
        for (var i = 0; i < 12; i++)
        {
            // The compiled method is made on a worker: the later copies use it once it is ready.
            if (i == 9) Cloner.WaitForCompiles();
            var copy = GameObject.Instantiate(template);
            var p = copy.GetComponent<Piece>()!;
            Assert.Equal((3, new Vector3(1, 2, 3), "p", 0), (p.Hits, p.Offset, p.Label, p.Scratch));
            Assert.Same(copy.Transform.Find("child")!.GameObject, p.Child);
            Assert.Same(p, p.Self);
            Assert.Equal([4], p.Marks);
            // Equal contents are not enough: a shared list would pass the check above and still
            // leak changes between copies.
            Assert.NotSame(original.Marks, p.Marks);
            Assert.Equal([5], p.Fixed);
            Assert.NotSame(original.Fixed, p.Fixed);
            Assert.NotSame(original.Token, p.Token);
            p.OnHit!();
            // The copied 3 plus one Hit gives 4, while the template stays at 3. A delegate bound
            // to the template would raise its count and spoil the copies of later rounds.
            Assert.Equal(4, p.Hits);
            Assert.Equal(3, original.Hits);
        }
    }

    [Fact]
    public void Instantiate_under_a_parent_and_of_a_live_object()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var live = new GameObject("live");
        live.Transform.LocalPosition = new Vector3(1, 2, 0);
        var copy = GameObject.Instantiate(live, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // By default the local position is kept: 100 from the parent plus 1 gives 101 in the
        // world.
        Assert.Equal(new Vector3(101, 2, 0), copy.Transform.Position);
        var kept = GameObject.Instantiate(live, parent.Transform, worldPositionStays: true);
        // Here the world position is kept instead, so the local x has to become 1 - 100 = -99.
        Assert.Equal(new Vector3(1, 2, 0), kept.Transform.Position);
        // An unknown path gives null, not an exception.
        Assert.Null(Resources.Load<GameObject>("prefabs/none"));
    }
}
