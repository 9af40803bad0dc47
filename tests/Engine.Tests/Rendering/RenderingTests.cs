/*
 * Checks what the render pipeline sends to a device: draw order, batching, clipping, kept draw
 * lists and quads, material effects, cameras, atlases and filled images. A scene test builds its
 * objects in the headless world, calls Frame on a RecordingDevice and then reads its Quads,
 * Events, TextureRuns or call count. Pixel numbers rest on a 540 x 960 window with its middle at
 * (270, 480): 75 pixels to a world unit under the default projection and 0.75 to a canvas unit.
 * Tests of state kept between frames compare a frame drawn after a change with one drawn from
 * nothing.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Testing;
using TileBlast.Engine.Tests.Support;
using TileBlast.Engine.UI;

namespace TileBlast.Engine.Tests.Rendering;

public sealed class RenderingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test gets a world of its own and
    /// Dispose ends it before the next test of this class starts.
    /// </summary>
    private readonly HeadlessWorld _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Makes a sprite object for the world tests. The parent is set before the position, so `at` is
    /// local to that parent. The 100-pixel texture gives a square of one world unit and carries the
    /// object's name, which is how tests recognise its quad. Passing a texture replaces it, for
    /// sprites whose texture matters more than their name.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Vector2 at, string layer = SortingLayers.Default, int order = 0, Transform? parent = null, Texture2D? texture = null)
    {
        var o = new GameObject(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = Engine.Rendering.Sprite.FromTexture(texture ?? UiFixture.Texture(name, size: 100));
        sr.SortingLayerName = layer;
        sr.SortingOrder = order;
        return sr;
    }

    [Fact]
    public void World_renderers_draw_by_sorting_layer_then_order_then_hierarchy()
    {
        // All on one spot so no reordering for batching is allowed.
        Sprite("top-layer", Vector2.Zero, "render_top_group", -5);
        Sprite("item-high", Vector2.Zero, "render_item_group", 20);
        var parent = new GameObject("parent");
        Sprite("item-low-first", Vector2.Zero, "render_item_group", 10, parent.Transform);
        Sprite("item-low-second", Vector2.Zero, "render_item_group", 10, parent.Transform);
        Sprite("default", Vector2.Zero, SortingLayers.Default, 100);
        // Its order is 101 against 100 for "default", so it comes right after that one when an
        // unknown layer name sorts as the default layer.
        Sprite("unknown-layer", Vector2.Zero, "no such layer", 101);

        var device = new RecordingDevice();
        device.Frame();

        // The order -5 of "top-layer" does not bring it forward, because the layer is compared
        // before the order. The two sprites at order 10 tie and follow their order as children;
        // both come before "item-high" although they were made after it.
        Assert.Equal(new[] { "default", "unknown-layer", "item-low-first", "item-low-second", "item-high", "top-layer" }, device.TextureRuns());
    }

    [Fact]
    public void A_world_clip_limits_the_renderers_under_it_to_its_rectangle_and_no_others()
    {
        var board = new GameObject("board");
        board.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The rectangle is local to the board, which stands at x = 1, so in the world it spans x
        // from -1 to 3 and y from -2 to 2.
        board.AddComponent<WorldClip>().LocalRect = new Rect(-2, -2, 4, 4);
        // One unit square straddling the clip's top edge (world y 2), one far above the board.
        Sprite("edge", new Vector2(0, 2), parent: board.Transform);
        Sprite("free", new Vector2(0, 5));

        var device = new RecordingDevice();
        device.Frame();

        // The default projection: 75 pixels a unit about the window's middle, y down; the clip's top is pixel 330.
        var edge = device.Quads.Single(q => q.Texture.Name == "edge");
        // "edge" spans world y 1.5 to 2.5 and loses the half above 2: it runs from 480 - 2 * 75 =
        // 330 down to 480 - 1.5 * 75 = 367.5. "free" has no clip above it in the hierarchy and
        // keeps its full 75 pixels.
        Assert.Equal((330f, 367.5f), (edge.Y0, edge.Y1));
        var free = device.Quads.Single(q => q.Texture.Name == "free");
        Assert.Equal((67.5f, 142.5f), (free.Y0, free.Y1));
    }

    [Fact]
    public void A_destroyed_board_and_canvas_are_not_kept_alive_by_the_draw_list_of_a_smaller_scene_drawn_after_them()
    {
        // The board and canvas are made and destroyed in a method of their own, so that no local
        // of this test still holds them when the collector runs.
        var gone = DrawThenDestroyBoardAndCanvas();
        // The next scene walks fewer world renderers and canvases than the destroyed one did.
        Sprite("next", Vector2.Zero);
        // One sprite and no canvas follow eight cells and a canvas. A list reused between frames
        // would have old entries past its new end here, and those have to be let go for the weak
        // references to die.
        new RecordingDevice().Frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // An object with a finalizer is freed only by a collection that comes after the finalizer
        // has run, hence the second one.
        GC.Collect();
        Assert.Equal(new[] { false, false, false }, gone.Select(w => w.IsAlive));
    }

    /// <summary>
    /// Inlining is off because the locals of an inlined body could live on in the caller's frame
    /// and keep the objects reachable. Only weak references leave the method: to the board, to its
    /// last cell (child 7 of 0 to 7) and to the canvas.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] DrawThenDestroyBoardAndCanvas()
    {
        var board = new GameObject("board");
        board.AddComponent<WorldClip>().LocalRect = new Rect(-2, -2, 4, 4);
        for (var i = 0; i < 8; i++) Sprite("cell" + i, new Vector2(i % 3, i / 3), parent: board.Transform);
        var canvas = UiFixture.Canvas();
        UiFixture.Image(canvas.Transform, "panel", Vector2.Zero, new Vector2(100, 100));
        new RecordingDevice().Frame();
        var gone = new[] { new WeakReference(board), new WeakReference(board.Transform.GetChild(7).GameObject), new WeakReference(canvas.GameObject) };
        GameObject.Destroy(board);
        GameObject.Destroy(canvas.GameObject);
        return gone;
    }

    [Fact]
    public void Batching_moves_runs_only_past_what_they_do_not_overlap()
    {
        var a = UiFixture.Texture("A"); var b = UiFixture.Texture("B");
        var canvas = UiFixture.Canvas();
        UiFixture.Image(canvas.Transform, "a1", new Vector2(-200, 0), new Vector2(100, 100), a);
        UiFixture.Image(canvas.Transform, "b1", new Vector2(-150, 0), new Vector2(100, 100), b); // over a1
        UiFixture.Image(canvas.Transform, "a2", new Vector2(-100, 0), new Vector2(100, 100), a); // over b1: must follow it
        UiFixture.Image(canvas.Transform, "b2", new Vector2(200, 300), new Vector2(50, 50), b);  // alone: joins b1
        UiFixture.Image(canvas.Transform, "a3", new Vector2(200, -300), new Vector2(50, 50), a); // alone: joins a1

        var device = new RecordingDevice();
        device.Frame();

        // Five submitted runs come out as three: a1 with a3, b1 with b2, then a2. Joined to the
        // first run, a2 would end up under b1, whose x range of -200 to -100 crosses its own of
        // -150 to -50.
        Assert.Equal(new[] { "A", "B", "A" }, device.TextureRuns());
        Assert.Equal(3, device.LastFrameDrawCalls);
        // a2 (x from -150 to -50 units) is drawn after b1, which it covers.
        var a2 = device.Quads.FindIndex(q => q.Texture == a && Math.Abs(q.X0 - (270 - 150 * 0.75f)) < 0.1f);
        // The quads are told apart by their left edge in pixels: 270 - 150 * 0.75 = 157.5 for a2
        // above, 270 - 200 * 0.75 = 120 for b1 here. No other quad of the same texture starts
        // there.
        var b1 = device.Quads.FindIndex(q => q.Texture == b && Math.Abs(q.X0 - (270 - 200 * 0.75f)) < 0.1f);
        Assert.True(b1 >= 0 && a2 > b1, $"b1 at {b1}, a2 at {a2}");
    }

    [Fact]
    public void Batching_holds_a_run_back_when_that_joins_it_to_a_later_run_of_its_texture()
    {
        var a = UiFixture.Texture("A"); var b = UiFixture.Texture("B"); var c = UiFixture.Texture("C");
        var canvas = UiFixture.Canvas();
        UiFixture.Image(canvas.Transform, "a1", new Vector2(-200, 0), new Vector2(100, 100), a);
        UiFixture.Image(canvas.Transform, "b1", new Vector2(100, 0), new Vector2(100, 100), b);
        UiFixture.Image(canvas.Transform, "c1", new Vector2(-150, 0), new Vector2(100, 100), c); // over a1
        UiFixture.Image(canvas.Transform, "a2", new Vector2(150, 0), new Vector2(100, 100), a);  // over b1

        // Moving quads only to earlier runs would leave four calls, A B C A: a2 overlaps b1 and so
        // cannot go back past it to a1. The way to three is to delay a1 until b1 is drawn, which
        // is allowed because those two do not touch.
        var device = new RecordingDevice();
        device.Frame();

        // Drawing b1 first lets a1 and a2 share a call; c1 still follows a1.
        Assert.Equal(new[] { "B", "A", "C" }, device.TextureRuns());
        Assert.Equal(3, device.LastFrameDrawCalls);
    }

    [Theory]
    [InlineData(1, 300)]
    [InlineData(2, 300)]
    [InlineData(3, 1500)]
    [InlineData(4, 40)]
    public void Merged_batches_keep_every_overlapping_pair_of_quads_in_submission_order(int seed, int count)
    {
        // Quads of three textures scattered and stacked at random: batching may regroup them, but wherever two
        // overlap the earlier one must still be drawn first.
        var textures = new[] { UiFixture.Texture("A"), UiFixture.Texture("B"), UiFixture.Texture("C") };
        var canvas = UiFixture.Canvas();
        // The seed fixes the whole scene, as long as the calls to Next below keep their number and
        // order.
        var random = new Random(seed);
        var placed = new List<(Texture2D Texture, Vector2 At)>();
        // The texture index is (i / d) % 3, with d drawn from 1 to 3 anew for each quad: i = 7
        // gives B, A or C for d = 1, 2 or 3.
        for (var i = 0; i < count; i++)
        {
            // Runs of one texture of a few quads, as a board's renderers give them, and some big quads across many.
            var texture = textures[i / (1 + random.Next(3)) % 3];
            var big = random.Next(20) == 0;
            // The added thousandth of a unit per quad keeps the centres apart when two quads draw
            // the same whole numbers; the lookup by centre further down relies on it.
            var at = new Vector2(random.Next(-340, 340) + i * 1e-3f, random.Next(-620, 620));
            var size = big ? new Vector2(random.Next(200, 600), random.Next(200, 600)) : new Vector2(random.Next(20, 90), random.Next(20, 90));
            UiFixture.Image(canvas.Transform, "q" + i, at, size, texture);
            placed.Add((texture, at));
        }

        var device = new RecordingDevice();
        device.Frame();

        Assert.Equal(count, device.Quads.Count);
        // Submission index of each drawn quad, found by its centre (every centre is distinct).
        var index = device.Quads.Select(q =>
        {
            var centre = new Vector2((q.X0 + q.X1) / 2, (q.Y0 + q.Y1) / 2);
            // The tolerance is 0.01075 pixel, small against the 0.75 pixel of one canvas unit but
            // enough for float rounding. The texture has to match as well.
            return placed.FindIndex(p => Vector2.Distance(UiFixture.PixelOf(p.At), centre) < 1e-3f * 0.75f + 0.01f && p.Texture == q.Texture);
        }).ToArray();
        // Together with the distinct count below, this proves that drawn quads and submitted ones
        // pair off one to one. Without that, the order check would compare the wrong indices.
        Assert.DoesNotContain(-1, index);
        Assert.Equal(count, index.Distinct().Count());
        for (var i = 0; i < device.Quads.Count; i++)
            for (var j = i + 1; j < device.Quads.Count; j++)
            {
                RecordingDevice.Quad a = device.Quads[i], b = device.Quads[j];
                // The comparisons are strict, so quads that only share an edge do not count as
                // overlapping and may be drawn in either order. As j is drawn after i, a larger
                // index[i] means that the later submission came out first.
                var overlap = a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
                Assert.False(overlap && index[i] > index[j], $"quad {index[j]} ({b.Texture.Name}) was drawn before quad {index[i]} ({a.Texture.Name}), which it overlaps");
            }
        // Counts the runs of one texture in submission order, starting at 1 for the first: A A B A
        // gives 3. The draw calls must come out strictly below this, or batching has merged
        // nothing.
        var switches = 1;
        for (var i = 1; i < placed.Count; i++) if (placed[i].Texture != placed[i - 1].Texture) switches++;
        Assert.True(device.LastFrameDrawCalls < switches, $"{device.LastFrameDrawCalls} draw calls for {switches} texture changes in submission");
    }

    /// <summary>
    /// Each name has to match a case of the switch in the test below. A name without one would
    /// leave the scene as it was, and the two frames would then agree without testing a change.
    /// </summary>
    public static TheoryData<string> SceneChanges => new()
    {
        "deactivate", "activate", "disable renderer", "disable mask", "sorting order", "sorting layer", "reparent",
        "sibling order", "add renderer", "destroy object", "destroy component", "canvas order", "override sorting", "mask moves",
    };

    [Theory, MemberData(nameof(SceneChanges))]
    public void The_kept_draw_list_draws_what_a_fresh_walk_draws_after_a_change(string change)
    {
        // World sprites and two canvases, one of them with a mask over a list: drawn once, changed, drawn again,
        // then the walk is forgotten and the scene drawn from scratch; both frames must match.
        var a = UiFixture.Texture("A"); var b = UiFixture.Texture("B");
        var s1 = Sprite("s1", new Vector2(-1, 0), "render_item_group", 5, texture: a);
        var s2 = Sprite("s2", new Vector2(1, 0), "render_item_group", 6, texture: b);
        var canvas = UiFixture.Canvas("front");
        var back = UiFixture.Canvas("back");
        back.OverrideSorting = true;
        var mask = UiFixture.Node(canvas.Transform, "mask", new Vector2(0, 0), new Vector2(300, 300));
        var clip = mask.GameObject.AddComponent<RectMask2D>();
        var items = new List<Image>();
        // The items stand 60 units apart and are 80 wide, so neighbours overlap by 20 and
        // alternate in texture. Their order therefore shows in the picture and limits what
        // batching may regroup.
        for (var i = 0; i < 4; i++) items.Add(UiFixture.Image(mask, "item" + i, new Vector2(i * 60 - 90, 100), new Vector2(80, 80), i % 2 == 0 ? a : b));
        var other = UiFixture.Image(back.Transform, "other", new Vector2(50, -200), new Vector2(120, 120), b);
        var hidden = UiFixture.Image(canvas.Transform, "hidden", new Vector2(-50, -200), new Vector2(100, 100), a);
        // Switched off before the first frame, so that "activate" brings in an object the kept
        // draw list has not yet drawn.
        hidden.GameObject.SetActive(false);
        var device = new RecordingDevice();
        device.Frame();

        switch (change)
        {
            case "deactivate": items[1].GameObject.SetActive(false); break;
            case "activate": hidden.GameObject.SetActive(true); break;
            case "disable renderer": s1.Enabled = false; break;
            case "disable mask": clip.Enabled = false; break;
            case "sorting order": s1.SortingOrder = 10; break;
            case "sorting layer": s2.SortingLayerName = SortingLayers.Default; break;
            // With false the image keeps its local position (50, -200) under its new parent. It
            // then spans y -260 to -140 while the mask ends at -150, so clipping by the new parent
            // leaves a strip 10 units high.
            case "reparent": other.Transform.SetParent(mask, false); break;
            case "sibling order": items[0].Transform.SetAsLastSibling(); break;
            case "add renderer": UiFixture.Image(mask, "new", new Vector2(0, -100), new Vector2(200, 60), a); break;
            case "destroy object": GameObject.Destroy(items[2].GameObject); break;
            case "destroy component": GameObject.Destroy(items[3]); break;
            case "canvas order": back.SortingOrder = 5; break;
            case "override sorting": back.OverrideSorting = false; break;
            case "mask moves": mask.AnchoredPosition = new Vector2(150, 0); break;
        }
        device.Frame();
        // Copied into strings before the next Frame call, which starts the device's quads anew.
        var kept = Frame(device);
        RenderPipeline.Reset();
        // The same device and scene as before, with only the pipeline's memory cleared, so any
        // difference comes from what was kept between frames.
        device.Frame();

        Assert.Equal(Frame(device), kept);
        // Two empty frames would also be equal, so the scene has to have drawn something.
        Assert.NotEmpty(kept);
    }

    [Fact]
    public void A_covered_canvas_and_the_canvases_nested_in_it_draw_nothing_until_it_is_uncovered()
    {
        var hall = UiFixture.Canvas("hall");
        UiFixture.Image(hall.Transform, "page", Vector2.Zero, new Vector2(200, 200), UiFixture.Texture("page"));
        var nested = UiFixture.Node(hall.Transform, "popup", Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Canvas>();
        // The nested canvas sorts on its own, apart from its parent. Covering the hall must
        // silence it all the same, because it sits below the hall in the hierarchy.
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        UiFixture.Image(nested.Transform, "button", Vector2.Zero, new Vector2(80, 80), UiFixture.Texture("button"));
        var splash = UiFixture.Canvas("splash");
        splash.SortingOrder = 100;
        UiFixture.Image(splash.Transform, "sky", Vector2.Zero, new Vector2(540, 960), UiFixture.Texture("sky"));
        var device = new RecordingDevice();
        device.Frame();
        var uncovered = device.TextureRuns();

        hall.Covered = true;
        device.Frame();
        Assert.Equal(new[] { "sky" }, device.TextureRuns());

        hall.Covered = false;
        device.Frame();
        Assert.Equal(uncovered, device.TextureRuns());
        // The frame before the covering is checked against names written out here, so that the
        // comparison above cannot pass on two equally wrong frames. The order follows the sorting
        // orders: the hall's own, then 10, then 100.
        Assert.Equal(new[] { "page", "button", "sky" }, uncovered);
    }

    /// <summary>
    /// Each name but the last has a case in DrawnScene's Apply. "nothing" has none on purpose: it
    /// changes nothing, and so checks that quads reused as they are equal newly made ones.
    /// </summary>
    public static TheoryData<string> DrawnChanges => new()
    {
        "sprite moves", "parent turns", "sprite colour", "sprite swapped", "sprite flipped", "image colour", "image resized",
        "image sprite", "image pressed", "text colour", "text value", "text shadow", "text moves", "camera moves", "sliced colour", "sliced resized", "sliced pressed", "sliced hollow", "sliced holder moves", "sliced sprite", "nothing",
    };

    [Theory, MemberData(nameof(DrawnChanges))]
    public void Renderers_drawn_again_after_a_change_send_what_a_fresh_scene_with_the_change_sends(string change)
    {
        // The scene is drawn, changed and drawn again (renderers keep the quads of the frame before), then made
        // anew with the change already in and drawn once: every quad, corner colour and texture coordinate the same.
        var (device, apply) = DrawnScene();
        device.Frame();
        apply(change);
        device.Frame();
        var kept = Corners(device);
        // The first scene has to be gone at once, or its camera and renderers would be drawn along
        // with the fresh ones. ToList takes a copy, since destroying a root changes the collection
        // being walked.
        foreach (var o in SceneManager.ActiveScene.RootObjects.ToList()) GameObject.DestroyImmediate(o);
        RenderPipeline.Reset();
        var (fresh, applyFresh) = DrawnScene();
        // Applied before the first frame of the fresh scene, so its renderers have no earlier
        // quads to reuse. This action is bound to the fresh objects; `apply` would still act on
        // the destroyed ones.
        applyFresh(change);
        fresh.Frame();

        Assert.Equal(Corners(fresh), kept);
        // Guards against two empty lists passing as equal: one quad gives one entry, and the scene
        // holds a sprite, two images and a text.
        Assert.True(kept.Count >= 4, string.Join("\n", kept));
    }

    /// <summary>
    /// Builds the same scene on each call and returns a new device with an action that changes the
    /// objects of that one scene. The caller chooses whether the change comes after a first frame
    /// or before it. The scene must come out the same each time, because the test compares two
    /// builds of it.
    /// </summary>
    private static (RecordingDevice, Action<string>) DrawnScene()
    {
        var a = UiFixture.Texture("A"); var b = UiFixture.Texture("B");
        var camera = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var parent = new GameObject("parent").Transform;
        var sprite = Sprite("s", new Vector2(1, 0.5f), "render_item_group", 5, parent, a);
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Image(canvas.Transform, "image", new Vector2(40, 100), new Vector2(80, 60), b);
        var label = UiFixture.Node(canvas.Transform, "label", new Vector2(0, -100), new Vector2(300, 80)).GameObject.AddComponent<Text>();
        label.Font = UiFixture.Latin;
        label.Value = "Kept";
        label.ShadowOffset = new Vector2(2, -2);
        var holder = UiFixture.Node(canvas.Transform, "holder", new Vector2(-120, 200), new Vector2(200, 120));
        var panel = UiFixture.Image(holder, "panel", Vector2.Zero, new Vector2(160, 90));
        // A 16-pixel sprite with a border of 4 on each side, stretched to 160 x 90, so corners,
        // edges and centre are laid out apart. The "sliced" changes each alter an input of that
        // layout or its colour.
        panel.Sprite = new Engine.Rendering.Sprite("panel", UiFixture.Texture("P", size: 16), new Rect(0, 0, 16, 16), border: new Vector4(4, 4, 4, 4));
        panel.Type = ImageType.Sliced;
        void Apply(string change)
        {
            switch (change)
            {
                case "sprite moves": sprite.Transform.LocalPosition = new Vector3(-1, 0, 0); break;
                case "parent turns": parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f); break;
                case "sprite colour": sprite.Color = new Color(1, 0.5f, 0.25f, 0.5f); break;
                case "sprite swapped": sprite.Sprite = Engine.Rendering.Sprite.FromTexture(b); break;
                case "sprite flipped": sprite.FlipX = true; break;
                case "image colour": image.Color = new Color(0.2f, 0.4f, 0.6f); break;
                case "image resized": image.RectTransform!.SizeDelta = new Vector2(120, 30); break;
                case "image sprite": image.Sprite = Engine.Rendering.Sprite.FromTexture(a); break;
                case "image pressed": image.StateTint = new Color(0.5f, 0.5f, 0.5f); break;
                case "text colour": label.Color = new Color(1, 0, 0, 0.5f); break;
                case "text value": label.Value = "Changed"; break;
                case "text shadow": label.ShadowColor = new Color(0, 0, 1, 0.8f); break;
                case "text moves": label.RectTransform!.AnchoredPosition = new Vector2(30, -60); break;
                case "camera moves": camera.Transform.LocalPosition = new Vector3(0.5f, 0.25f, -10); break;
                case "sliced colour": panel.Color = new Color(0.3f, 0.6f, 0.9f, 0.7f); break;
                case "sliced resized": panel.RectTransform!.SizeDelta = new Vector2(60, 140); break;
                case "sliced pressed": panel.StateTint = new Color(0.5f, 0.5f, 0.5f); break;
                case "sliced hollow": panel.FillCenter = false; break;
                case "sliced holder moves": holder.AnchoredPosition = new Vector2(40, -30); break;
                case "sliced sprite": panel.Sprite = new Engine.Rendering.Sprite("panel2", UiFixture.Texture("Q", size: 32), new Rect(0, 0, 32, 32), border: new Vector4(8, 6, 8, 6)); break;
            }
        }
        return (new RecordingDevice(), Apply);
    }

    /// <summary>
    /// Writes out all four corners of each quad without rounding, stricter than Frame below.
    /// Textures go by name rather than by reference, because the two compared scenes each ask for
    /// their textures separately.
    /// </summary>
    private static List<string> Corners(RecordingDevice device) =>
        device.Quads.Select(q => $"{q.Texture.Name} {q.Blend} " + string.Join(" ", new[] { q.A, q.B, q.C, q.D }.Select(v => $"{v.Position} {v.Uv} {v.Color}"))).ToList();

    /// <summary>
    /// Writes out each quad's texture and bounds, rounded to a tenth of a pixel, followed by the
    /// device's events, so that a difference in scissors or clears counts too. Colours and texture
    /// coordinates are not compared here.
    /// </summary>
    private static List<string> Frame(RecordingDevice device) =>
        device.Quads.Select(q => $"{q.Texture.Name} {q.X0:F1},{q.Y0:F1} {q.X1:F1},{q.Y1:F1}").Concat(device.Events).ToList();

    [Fact]
    public void A_board_of_atlas_sprites_two_hundred_ui_images_and_two_texts_take_at_most_twenty_draw_calls()
    {
        var atlas = new SpriteAtlas("board", 512);
        var colours = new[] { Color.Red, Color.Green, Color.Blue, Color.Yellow };
        for (var i = 0; i < 4; i++)
        {
            var px = new byte[64 * 64 * 4];
            var (r, g, bl, al) = colours[i].ToBytes();
            for (var k = 0; k < px.Length; k += 4) { px[k] = r; px[k + 1] = g; px[k + 2] = bl; px[k + 3] = al; }
            // Four 64-pixel squares fit on one 512-pixel page, so all the cubes share a texture
            // and can share a draw call despite their four colours. At 100 pixels a unit each is
            // 0.64 wide.
            atlas.Add("cube" + i, 64, 64, px, pixelsPerUnit: 100);
        }
        var camera = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        for (var y = 0; y < 9; y++)
            for (var x = 0; x < 9; x++)
            {
                var cube = new GameObject("cube");
                cube.Transform.LocalPosition = new Vector3((x - 4) * 0.7f, (y - 4) * 0.7f, 0);
                var sr = cube.AddComponent<SpriteRenderer>();
                sr.Sprite = atlas.GetSprite("cube" + ((x + y) % 4));
                sr.SortingLayerName = "render_item_group";
                // The order falls from 90 in the bottom row to 10 in the top one, giving nine
                // sorting orders. These alone must not split the batch.
                sr.SortingOrder = 10 + (8 - y) * 10;
            }
        var canvas = UiFixture.Canvas();
        var frame = UiFixture.Texture("frame"); var icon = UiFixture.Texture("icon");
        for (var i = 0; i < 100; i++)
        {
            // A grid of ten columns 72 units apart and ten rows 64 apart. The 64 x 56 frames do
            // not touch each other, and an icon overlaps only its own frame, so 200 alternating
            // submissions can shrink to all frames followed by all icons.
            var at = new Vector2(-324 + i % 10 * 72, 600 - i / 10 * 64);
            UiFixture.Image(canvas.Transform, "frame", at, new Vector2(64, 56), frame);
            UiFixture.Image(canvas.Transform, "icon", at, new Vector2(40, 40), icon);
        }
        for (var i = 0; i < 2; i++)
        {
            var t = UiFixture.Node(canvas.Transform, "text", new Vector2(0, -300 - i * 80), new Vector2(600, 70)).GameObject.AddComponent<Text>();
            t.Font = UiFixture.Latin;
            t.text = i == 0 ? "Score <color=#FFCC00>12,345</color>" : "Größe 9×9 — 九九";
            t.OutlineWidth = 2;
        }
        Assert.Same(camera, Camera.Main);

        _world.Step();

        var calls = _world.Backend.Device.LastFrameDrawCalls;
        // The lower bound is the number of textures that images and sprites need: the atlas page,
        // the frame and the icon. Fewer calls would mean that something was not drawn.
        Assert.InRange(calls, 3, 20);
        // Counts the cubes and images alone, as the number of text quads depends on the glyphs. It
        // keeps a low call count from passing because quads went missing.
        Assert.True(_world.Backend.Device.LastFrameQuads >= 81 + 200, $"{_world.Backend.Device.LastFrameQuads} quads");
    }

    [Fact]
    public void A_vertex_colour_word_holds_the_bytes_of_the_colour_at_every_edge()
    {
        // Ties of rounding (k + 0.5) / 255 both ways, the ends, outside [0, 1], negative zero and not-a-number.
        var channels = new List<float> { 0, -0f, 1, -1, 2, 1e-9f, 0.999999f, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        // For each step between two byte values, adds the halfway point, the nearest float on
        // either side of it and the exact value of the lower byte. The last of these must come
        // back as k.
        for (var k = 0; k < 255; k++) channels.AddRange([(k + 0.5f) / 255, MathF.BitDecrement((k + 0.5f) / 255), MathF.BitIncrement((k + 0.5f) / 255), k / 255f]);
        for (var i = 0; i < channels.Count; i++)
        {
            // The offsets 7, 13 and 29 put different values into the four channels, so a swapped
            // or misplaced channel shows. The modulo wraps round the end of the list.
            var c = new Color(channels[i], channels[(i + 7) % channels.Count], channels[(i + 13) % channels.Count], channels[(i + 29) % channels.Count]);
            var (r, g, b, a) = c.ToBytes();
            // Red sits in the lowest byte and alpha in the highest: opaque red is 0xFF0000FF.
            // ToBytes serves as the measure, so the two conversions must round alike.
            Assert.Equal(r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24, c.ToRgba32());
        }
    }

    [Fact]
    public void The_draw_call_counter_splits_full_batches_and_restarts_after_a_scissor()
    {
        var counter = new DrawCallCounter();
        var t1 = UiFixture.Texture("t1"); var t2 = UiFixture.Texture("t2");
        counter.BeginFrame();
        for (var i = 0; i < DrawCallCounter.BatchQuadLimit + 10; i++) counter.Quad(t1, BlendMode.Alpha);
        // The first call is full at BatchQuadLimit quads; the ten left over need a second one.
        Assert.Equal(2, counter.Calls);
        counter.Quad(t2, BlendMode.Alpha);
        counter.Quad(t2, BlendMode.Additive);
        // Two more calls: one for the change of texture, one for the change of blend mode on the
        // same texture.
        Assert.Equal(4, counter.Calls);
        counter.Break();
        counter.Quad(t2, BlendMode.Additive);
        // Texture and blend mode are those of the quad before, so only the Break can have started
        // this call.
        Assert.Equal(5, counter.Calls);
    }

    /// <summary>
    /// The size is half the height of the view in world units: 6.4 gives 960 / 12.8 = 75 pixels a
    /// unit and 3.2 gives 150. In the last case the point lies on the camera's x, so it lands at
    /// 270, and at 480 + 1.6 * 150 = 720 in height.
    /// </summary>
    public static TheoryData<float, float, Vector3, Vector2> CameraCases => new()
    {
        // size, x of the camera, world point, expected screen point (540x960, origin bottom-left)
        { 6.4f, 0, new Vector3(0, 0, 0), new Vector2(270, 480) },
        { 6.4f, 0, new Vector3(3.6f, 6.4f, 0), new Vector2(540, 960) },
        { 6.4f, 0, new Vector3(-3.6f, -6.4f, 0), new Vector2(0, 0) },
        { 3.2f, 1, new Vector3(1, 1.6f, 0), new Vector2(270, 720) },
    };

    [Theory, MemberData(nameof(CameraCases))]
    public void Camera_maps_world_screen_and_viewport_points_both_ways(float size, float camX, Vector3 world, Vector2 screen)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.OrthographicSize = size;
        cam.Transform.LocalPosition = new Vector3(camX, 0, -10);
        Assert.Same(cam, Camera.Main);
        var s = cam.WorldToScreenPoint(world);
        Assert.Equal(screen.X, s.X, 3);
        Assert.Equal(screen.Y, s.Y, 3);
        // The depth 10 is the distance from the camera at z = -10 to the plane z = 0, where the
        // world points lie.
        var back = cam.ScreenToWorldPoint(new Vector3(screen, 10));
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(0, back.Z, 3);
        var right = cam.ViewportToWorldPoint(new Vector3(1, 0.5f, 0));
        // The right edge is half the view's width away from the camera: 6.4 * 540 / 960 = 3.6
        // units, or 1.8 at size 3.2, which with the camera at 1 gives 2.8.
        Assert.Equal(camX + size * 540f / 960f, right.X, 3);
        Assert.Equal(0, right.Y, 3);
    }

    [Fact]
    public void A_runtime_atlas_packs_many_sprites_onto_pages_and_pads_them_with_their_edges()
    {
        var atlas = new SpriteAtlas("test", 256);
        for (var i = 0; i < 60; i++)
        {
            // Seven widths from 20 to 74 and five heights from 18 to 62, paired differently
            // through the first 35 sprites. Those 35 alone cover 65,800 texels, more than the
            // 65,536 of a 256 x 256 page, so a second page is certain.
            int w = 20 + i % 7 * 9, h = 18 + i % 5 * 11;
            var px = new byte[w * h * 4];
            // Red tells the sprites apart and green holds the column within the sprite, so a pixel
            // read back shows both whose it is and whether it was shifted sideways.
            for (var k = 0; k < px.Length; k += 4) { px[k] = (byte)i; px[k + 1] = (byte)(k / 4 % w); px[k + 2] = 7; px[k + 3] = 255; }
            atlas.Add("s" + i, w, h, px);
        }
        Assert.Equal(60, atlas.SpriteCount);
        Assert.True(atlas.Pages.Count > 1);
        foreach (var i in new[] { 0, 17, 59 })
        {
            // Added as "s" and looked up as "S": the lookup must ignore case.
            var s = atlas.GetSprite("S" + i)!;
            var r = s.Rect;
            Assert.Equal(Color.FromBytes((byte)i, 0, 7), s.Texture.GetPixel((int)r.X, (int)r.Y));
            // The padding repeats the edge: the pixel left of the sprite equals its first column.
            Assert.Equal(s.Texture.GetPixel((int)r.X, (int)r.Y + 3), s.Texture.GetPixel((int)r.X - 1, (int)r.Y + 3));
            // One step past the last column and the last row at once: the corner of the padding
            // repeats the sprite's corner pixel.
            Assert.Equal(s.Texture.GetPixel((int)r.XMax - 1, (int)r.YMax - 1), s.Texture.GetPixel((int)r.XMax, (int)r.YMax));
        }
        // No two sprites of a page overlap.
        var sprites = atlas.GetSprites().ToList();
        // Rectangles are in texels of their own page, so only sprites on the same page are
        // compared.
        for (var i = 0; i < sprites.Count; i++)
            for (var j = i + 1; j < sprites.Count; j++)
                if (sprites[i].Texture == sprites[j].Texture) Assert.False(sprites[i].Rect.Overlaps(sprites[j].Rect), $"{sprites[i]} overlaps {sprites[j]}");
        Assert.Null(atlas.GetSprite("missing"));
    }

    [Fact]
    public void A_rect_mask_cuts_quads_to_its_rect_and_drops_those_outside()
    {
        var canvas = UiFixture.Canvas();
        var mask = UiFixture.Node(canvas.Transform, "mask", Vector2.Zero, new Vector2(200, 200));
        mask.GameObject.AddComponent<RectMask2D>();
        var tex = UiFixture.Texture("content");
        UiFixture.Image(mask, "half", new Vector2(100, 0), new Vector2(200, 100), tex); // spans x 0..200, mask ends at 100
        UiFixture.Image(mask, "outside", new Vector2(400, 0), new Vector2(100, 100), tex);

        var device = new RecordingDevice();
        device.Frame();

        // Single also shows that "outside", which spans x 350 to 450, produced no quad at all.
        var q = Assert.Single(device.Quads);
        // Mask right edge: x = 100 units = 270 + 75 pixels.
        Assert.Equal(270, q.X0, 2);
        Assert.Equal(345, q.X1, 2);
        // The texture is cut at the same place: half of it remains.
        Assert.Equal(0.5f, MathF.Abs(q.D.Uv.X - q.A.Uv.X) / 1f, 2);
        // An upright quad is cut by moving its corners and texture coordinates. That matters for
        // batching, because a scissor change starts a new draw call.
        Assert.DoesNotContain(device.Events, e => e.StartsWith("scissor", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rotated_quad_under_a_mask_falls_back_to_the_scissor()
    {
        var canvas = UiFixture.Canvas();
        var mask = UiFixture.Node(canvas.Transform, "mask", Vector2.Zero, new Vector2(200, 200));
        mask.GameObject.AddComponent<RectMask2D>();
        var img = UiFixture.Image(mask, "rotated", new Vector2(100, 0), new Vector2(200, 100), UiFixture.Texture("r"));
        // Once turned, the quad's sides no longer run parallel to the mask's, so moving its
        // corners cannot cut it to the rectangle.
        img.Transform.LocalEulerZ = 30;
        var device = new RecordingDevice();
        device.Frame();
        Assert.Contains(device.Events, e => e.StartsWith("scissor", StringComparison.Ordinal));
        // The scissor has to be switched off after the quad, or it would clip whatever is drawn
        // next.
        Assert.Equal("noscissor", device.Events[^1]);
    }

    [Fact]
    public void Gray_material_draws_a_desaturated_texture_and_flow_light_adds_an_additive_band()
    {
        var canvas = UiFixture.Canvas();
        var tex = UiFixture.Texture("red", Color.Red);
        var gray = UiFixture.Image(canvas.Transform, "gray", new Vector2(-200, 0), new Vector2(100, 100), tex);
        gray.Material = Material.Gray;
        var flow = UiFixture.Image(canvas.Transform, "flow", new Vector2(200, 0), new Vector2(300, 100), tex);
        flow.Material = new Material(Material.FlowLightShader);
        flow.Material.SetFloat("_MoveTime", 0.5f); // half a second into a sweep the light is over the image

        // Steps the world before the recorded frame, since the light's place depends on time. The
        // checks on the band need it to be over the image by then.
        _world.Step(40);
        var device = new RecordingDevice();
        device.Frame();

        var g = device.Quads.Single(q => q.Texture == tex.Grayscale);
        // Pure red keeps only the red weight: 255 * 0.299 = 76.2, rounded to 76, the same in each
        // colour channel.
        var luma = (byte)Math.Round(255 * 0.299f);
        Assert.Equal(luma, g.Texture.Pixels[0]);
        Assert.Equal(luma, g.Texture.Pixels[1]);
        Assert.Contains(device.Quads, q => q.Texture == tex && q.Blend == BlendMode.Alpha);
        var band = device.Quads.Where(q => q.Blend == BlendMode.Additive).ToList();
        Assert.NotEmpty(band);
        Assert.All(band, q => Assert.Same(tex.Silhouette, q.Texture));
        // The image is 300 wide about x = 200, so it spans 50 to 350 units, which is 307.5 to
        // 532.5 pixels. No band quad may start outside it.
        Assert.All(band, q => Assert.InRange(q.X0, 270 + 50 * 0.75f - 0.1f, 270 + 350 * 0.75f + 0.1f));
    }

    [Fact]
    public void A_gray_or_lit_sprite_of_an_atlas_copies_its_own_part_of_the_page_not_the_page()
    {
        var atlas = new SpriteAtlas("ui", 512);
        foreach (var (name, colour) in new[] { ("red", Color.Red), ("green", Color.Green) })
        {
            var px = new byte[40 * 30 * 4];
            var (cr, cg, cb, ca) = colour.ToBytes();
            for (var k = 0; k < px.Length; k += 4) { px[k] = cr; px[k + 1] = cg; px[k + 2] = cb; px[k + 3] = ca; }
            atlas.Add(name, 40, 30, px);
        }
        var page = atlas.Pages.Single();
        var canvas = UiFixture.Canvas();
        var gray = UiFixture.Image(canvas.Transform, "gray", new Vector2(-200, 0), new Vector2(100, 100));
        gray.Sprite = atlas.GetSprite("green");
        gray.Material = Material.Gray;
        var lit = UiFixture.Image(canvas.Transform, "lit", new Vector2(200, 0), new Vector2(300, 100));
        lit.Sprite = atlas.GetSprite("red");
        lit.Material = new Material(Material.FlowLightShader);
        lit.Material.SetFloat("_MoveTime", 0.5f);

        _world.Step(40);
        var device = new RecordingDevice();
        device.Frame();

        // The lit sprite's base is drawn from the page itself, so the one alpha-blended quad with
        // another texture is the gray sprite.
        var g = device.Quads.Single(q => q.Blend == BlendMode.Alpha && q.Texture != page);
        // The sprite is 40 x 30 while the page has 512 x 512 = 262,144 texels. The limit of 4,096
        // leaves room for padding but fails on a copy of the page.
        Assert.InRange(g.Texture.Width * g.Texture.Height, 1, 64 * 64);
        // The middle of the quad samples the green sprite's luminance.
        var centre = (g.A.Uv + g.C.Uv) / 2;
        var sample = g.Texture.GetPixel((int)(centre.X * g.Texture.Width), (int)(centre.Y * g.Texture.Height));
        // Pure green keeps the weight 0.587, stored as byte 150 and read back as 0.588. Both round
        // to 0.59, so the comparison allows for the byte step.
        Assert.Equal(Math.Round(0.587, 2), Math.Round(sample.R, 2));
        Assert.Equal(sample.R, sample.G);
        var band = device.Quads.Where(q => q.Blend == BlendMode.Additive).ToList();
        Assert.NotEmpty(band);
        Assert.All(band, q => Assert.True(q.Texture.AlphaOnly && q.Texture.Width * q.Texture.Height <= 64 * 64, q.Texture.ToString()));
        // The coordinates must be those of the small copy; ones worked out for the page would
        // sample the wrong place.
        Assert.All(band, q => Assert.InRange(q.A.Uv.X, 0, 1));
    }

    [Fact]
    public void A_camera_with_a_target_texture_draws_into_it_before_the_screen()
    {
        var rt = new RenderTexture(64, 64, "capture");
        var cam = new GameObject("capture cam").AddComponent<Camera>();
        cam.TargetTexture = rt;
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Sprite("thing", Vector2.Zero);
        var device = new RecordingDevice();
        device.Frame();
        // The texture target is bound and cleared first, then the screen, so that the screen pass
        // could already use the captured picture.
        Assert.Equal(new[] { "target capture", "clear", "screen", "clear" }, device.Events);
        // One sprite, drawn once for each of the two cameras.
        Assert.Equal(2, device.Quads.Count);
    }

    /// <summary>
    /// The origin's meaning depends on the method: for Horizontal 0 is the left and 1 the right, so
    /// a quarter from the right covers x 50 to 100. Only outer bounds are compared, not the shape
    /// within them.
    /// </summary>
    public static TheoryData<FillMethod, int, float, Rect> Fills => new()
    {
        // method, origin, amount, expected bounds of the filled part in the 200x100 rect centred on the origin
        { FillMethod.Horizontal, 0, 0.25f, new Rect(-100, -50, 50, 100) },
        { FillMethod.Horizontal, 1, 0.25f, new Rect(50, -50, 50, 100) },
        { FillMethod.Vertical, 1, 0.5f, new Rect(-100, 0, 200, 50) },
        { FillMethod.Radial360, 2, 0.25f, new Rect(0, 0, 100, 50) },   // from the top, clockwise: the top-right quarter
        { FillMethod.Radial360, 0, 0.5f, new Rect(-100, -50, 100, 100) }, // from the bottom, clockwise: the left half
        { FillMethod.Radial90, 0, 1f, new Rect(-100, -50, 200, 100) },
        { FillMethod.Radial180, 0, 0.5f, new Rect(-100, -50, 100, 100) },
    };

    [Theory, MemberData(nameof(Fills))]
    public void A_filled_image_covers_the_part_its_method_origin_and_amount_give(FillMethod method, int origin, float amount, Rect expected)
    {
        var canvas = UiFixture.Canvas();
        var img = UiFixture.Image(canvas.Transform, "fill", Vector2.Zero, new Vector2(200, 100), UiFixture.Texture("fill"));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var device = new RecordingDevice();
        device.Frame();
        Assert.NotEmpty(device.Quads);
        // Back from pixels to canvas units.
        float x0 = (device.Quads.Min(q => q.X0) - 270) / 0.75f, x1 = (device.Quads.Max(q => q.X1) - 270) / 0.75f;
        // Pixel y runs downwards, so the smallest Y0 gives the upper edge. For the vertical half,
        // Y0 = 442.5 gives (480 - 442.5) / 0.75 = 50 and Y1 = 480 gives 0.
        float y1 = (480 - device.Quads.Min(q => q.Y0)) / 0.75f, y0 = (480 - device.Quads.Max(q => q.Y1)) / 0.75f;
        Assert.Equal(expected.XMin, x0, 1);
        Assert.Equal(expected.XMax, x1, 1);
        Assert.Equal(expected.YMin, y0, 1);
        Assert.Equal(expected.YMax, y1, 1);
        // Nothing filled must mean no quads at all, not quads without area. This second frame also
        // shows that the earlier fill is not drawn again from kept quads.
        img.FillAmount = 0;
        device.Frame();
        Assert.Empty(device.Quads);
    }
}
