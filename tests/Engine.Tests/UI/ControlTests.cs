/*
 * Tests the UI controls as a player and a layout would meet them: buttons cloned from templates,
 * toggles, text input, scroll views and layout groups. Each test builds its controls under one
 * canvas in a headless world. Input is set through the world or its script, and the controls react
 * as the world steps. UiFixture.PixelOf turns canvas positions into the pixels that taps and drags
 * need. The layout tests also count passes, to show that idle frames do no layout work.
 */
using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Testing;
using TileBlast.Engine.Tests.Support;
using TileBlast.Engine.UI;

namespace TileBlast.Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    private readonly Canvas _canvas;

    /// <summary>
    /// The world's field initialiser runs before this body, so the world exists by the time the
    /// canvas is made. The step gives the canvas a frame before any test adds to it.
    /// </summary>
    public ControlTests()
    {
        _canvas = UiFixture.Canvas();
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A view whose method the template wires to its button.</summary>
    private sealed class View : Component
    {
        public int Clicks;
        public void OnClickClose() => Clicks++;
    }

    [Fact]
    public void Template_listeners_survive_cloning_bound_to_the_copy_and_code_listeners_can_be_removed()
    {
        // The factory builds the template that Resources.Load returns for this name.
        Templates.Register("tests/popup", () =>
        {
            var root = GameObject.CreateUI("popup");
            var view = root.AddComponent<View>();
            var b = GameObject.CreateUI("close");
            b.Transform.SetParent(root.Transform, false);
            b.AddComponent<Image>();
            // Added while the template is being built, this listener counts as persistent, as the
            // check after loading shows: 1 persistent, 0 runtime. The same AddListener call on a
            // live copy further down adds a runtime listener instead.
            b.AddComponent<Button>().OnClick.AddListener(view.OnClickClose);
            return root;
        });
        var template = Resources.Load<GameObject>("tests/popup")!;
        var templateButton = template.Transform.Find("close")!.GameObject.GetComponent<Button>()!;
        Assert.Equal((1, 0), (templateButton.OnClick.PersistentCount, templateButton.OnClick.RuntimeCount));

        var first = GameObject.Instantiate(template, _canvas.Transform);
        var button = first.Transform.Find("close")!.GameObject.GetComponent<Button>()!;
        var codeClicks = 0;
        button.OnClick.AddListener(() => codeClicks++);
        button.Press();
        Assert.Equal(1, first.GetComponent<View>()!.Clicks);
        // The click reached the copy's own View. A listener still bound to the template would have
        // raised this count.
        Assert.Equal(0, template.GetComponent<View>()!.Clicks);
        Assert.Equal(1, codeClicks);

        // A copy of the live object gets the template listener, not the code one.
        var second = GameObject.Instantiate(first, _canvas.Transform);
        var secondButton = second.Transform.Find("close")!.GameObject.GetComponent<Button>()!;
        Assert.Equal((1, 0), (secondButton.OnClick.PersistentCount, secondButton.OnClick.RuntimeCount));
        // Taken before the press, because the copy may start with the click count of the object it
        // was cloned from.
        var before = second.GetComponent<View>()!.Clicks;
        secondButton.Press();
        Assert.Equal(before + 1, second.GetComponent<View>()!.Clicks);
        Assert.Equal(1, first.GetComponent<View>()!.Clicks);

        // What a view's creation hook does: drop the code listeners, keep the template's.
        button.OnClick.RemoveAllRuntimeListeners();
        button.Press();
        Assert.Equal(1, codeClicks);
        // The second press still reached the template's listener, taking the count from 1 to 2,
        // while the code listener stayed at 1.
        Assert.Equal(2, first.GetComponent<View>()!.Clicks);
    }

    [Fact]
    public void A_toggle_group_keeps_one_toggle_on_and_reports_each_change()
    {
        var group = UiFixture.Node(_canvas.Transform, "tabs", Vector2.Zero, new Vector2(600, 100)).GameObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        var log = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var img = UiFixture.Image(group.Transform, "tab" + i, new Vector2(-200 + i * 200, 0), new Vector2(180, 80));
            var check = UiFixture.Image(img.Transform, "on", Vector2.Zero, new Vector2(60, 60));
            var t = img.GameObject.AddComponent<Toggle>();
            t.Graphic = check;
            t.Group = group;
            // A for loop has a single i that all its lambdas share. Without this copy each
            // listener would log the final value, 3.
            var n = i;
            t.OnValueChanged.AddListener(v => log.Add($"{n}:{v}"));
            toggles.Add(t);
        }
        // Setting the property from code notifies the listeners just as a tap does, which is the
        // "0:True" entry.
        toggles[0].IsOn = true;
        _world.Step();
        // The centre of the third tab: -200 + 2 * 200 = 200.
        var p = UiFixture.PixelOf(new Vector2(200, 0));
        _world.Tap(p.X, p.Y);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // The order matters to listeners: the old toggle reports off before the new one reports
        // on.
        Assert.Equal(new[] { "0:True", "0:False", "2:True" }, log);
        Assert.False(toggles[0].Graphic!.GameObject.ActiveSelf);
        Assert.True(toggles[2].Graphic!.GameObject.ActiveSelf);
        // Clicking the one that is on does not turn the group off.
        _world.Tap(p.X, p.Y);
        Assert.True(toggles[2].IsOn);
        // With this set, a tap on the toggle that is on may leave the group with none on.
        group.AllowSwitchOff = true;
        _world.Tap(p.X, p.Y);
        Assert.False(toggles[2].IsOn);
        toggles[1].SetIsOnWithoutNotify(true);
        // The last entry is still the one from the tap, so the silent setter raised no event.
        Assert.Equal("2:False", log[^1]);
    }

    [Fact]
    public void An_input_field_takes_typed_characters_up_to_its_limit_and_ends_the_edit_on_enter()
    {
        var bg = UiFixture.Image(_canvas.Transform, "field", Vector2.Zero, new Vector2(400, 80));
        var label = UiFixture.Node(bg.Transform, "text", Vector2.Zero, new Vector2(380, 70)).GameObject.AddComponent<Text>();
        label.Font = UiFixture.Latin;
        var field = bg.GameObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.CharacterLimit = 8;
        var changes = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ended.Add);
        _world.Step();

        var p = UiFixture.PixelOf(Vector2.Zero);
        _world.Tap(p.X, p.Y);
        Assert.True(field.IsFocused);
        // Seven characters, one below the limit. They arrive in a single step and raise one change
        // event, not seven.
        _world.Backend.Script.TypedChars.AddRange("Grüß<b>");
        _world.Step();
        Assert.Equal("Grüß<b>", field.Text);
        Assert.Equal("Grüß<b>", label.text);
        // The field turns rich text off on its label, so that a typed <b> is shown as characters
        // and not read as a tag.
        Assert.False(label.SupportRichText);
        _world.PressKey(KeyCode.Backspace);
        // The backspace left six characters, so only "x" and "y" fit under the limit of 8; "z" and
        // "!" are dropped.
        _world.Backend.Script.TypedChars.AddRange("xyz!");
        _world.Step();
        Assert.Equal("Grüß<bxy", field.Text);
        _world.PressKey(KeyCode.Enter);
        // No Step is needed after PressKey: the key has already been handled when it returns.
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Grüß<bxy" }, ended);
        Assert.Equal(new[] { "Grüß<b>", "Grüß<b", "Grüß<bxy" }, changes);

        // Typing goes nowhere once the field has lost focus.
        _world.Backend.Script.TypedChars.AddRange("more");
        _world.Step();
        Assert.Equal("Grüß<bxy", field.Text);
    }

    /// <summary>
    /// Builds a 400 x 400 view whose content is 1600 long on each scrolling axis, which leaves 1200
    /// units of travel. An axis that does not scroll gets content of the view's own size.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content) ScrollView(bool horizontal, bool vertical)
    {
        var view = UiFixture.Image(_canvas.Transform, "view", Vector2.Zero, new Vector2(400, 400));
        var content = UiFixture.Node(view.Transform, "content", Vector2.Zero, new Vector2(horizontal ? 1600 : 400, vertical ? 1600 : 400));
        // Pins the content's top-left corner to that of the view, so that position (0, 0) is the
        // unscrolled state. Scrolling right makes X negative and scrolling down makes Y positive.
        content.Place(new Vector2(0, 1), Vector2.Zero, content.SizeDelta, new Vector2(0, 1));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        return (scroll, content);
    }

    [Fact]
    public void A_scroll_view_reports_normalised_positions_and_springs_back_after_an_overscroll()
    {
        var (scroll, content) = ScrollView(true, true);
        // Normalised Y runs upwards: 1 is the top and 0 the bottom.
        Assert.Equal(new Vector2(0, 1), scroll.NormalizedPosition);
        scroll.NormalizedPosition = new Vector2(0.5f, 0.25f);
        // X is -0.5 * 1200 = -600, and Y is (1 - 0.25) * 1200 = 900, as it is measured from the
        // top.
        Assert.Equal(new Vector2(-600, 900), content.AnchoredPosition);
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 4);

        scroll.NormalizedPosition = new Vector2(0, 1);
        content.AnchoredPosition = new Vector2(150, -120); // pulled past the top-left corner
        // The spring needs many frames to settle, and the checks round to whole units because it
        // only has to come close to 0.
        _world.Step(90);
        Assert.Equal(0, content.AnchoredPosition.X, 0);
        Assert.Equal(0, content.AnchoredPosition.Y, 0);

        scroll.MovementType = MovementType.Clamped;
        content.AnchoredPosition = new Vector2(-5000, 0);
        // Clamped has no spring: a single step brings -5000 back to the limit of -1200.
        _world.Step();
        Assert.Equal(-1200, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_drag_along_an_axis_the_inner_view_does_not_scroll_goes_to_the_outer_view()
    {
        var (outer, outerContent) = ScrollView(true, false);
        // Inertia would carry the content on after release. Without it the distance moved equals
        // that of the pointer.
        outer.Inertia = false;
        var inner = UiFixture.Image(outerContent, "inner", Vector2.Zero, new Vector2(400, 400));
        inner.RectTransform!.Place(new Vector2(0, 1), new Vector2(200, -200), new Vector2(400, 400));
        var innerContent = UiFixture.Node(inner.Transform, "content", Vector2.Zero, new Vector2(400, 1600));
        innerContent.Place(new Vector2(0, 1), Vector2.Zero, innerContent.SizeDelta, new Vector2(0, 1));
        var innerScroll = inner.GameObject.AddComponent<ScrollRect>();
        innerScroll.Content = innerContent;
        innerScroll.Horizontal = false;
        innerScroll.Inertia = false;
        innerScroll.ForwardDragTo = outer;
        var outerDrags = 0;
        outer.OnDragEvent.AddListener(_ => outerDrags++);
        _world.Step();

        var p = UiFixture.PixelOf(Vector2.Zero);
        // Pointer only sets the state, and the step after it lets the controls see it. Several
        // moves without a step between them would count as one.
        _world.Pointer(p.X, p.Y, true); _world.Step();
        // Five moves of 12 pixels to the left, with a constant 2 pixels of vertical offset so that
        // the drag is not perfectly straight. The main direction decides which view gets it.
        for (var i = 1; i <= 5; i++) { _world.Pointer(p.X - i * 12, p.Y + 2, true); _world.Step(); }
        _world.Pointer(p.X - 60, p.Y + 2, false); _world.Step();
        // The canvas is drawn at 0.75 pixels per unit, so 60 pixels are 80 units.
        Assert.Equal(-60 / 0.75f, outerContent.AnchoredPosition.X, 1);
        Assert.Equal(0, innerContent.AnchoredPosition.Y, 3);
        // Five moves were made, and one of them may pass without a drag event.
        Assert.True(outerDrags >= 4);

        // A vertical drag stays with the inner list.
        _world.Pointer(p.X, p.Y, true); _world.Step();
        for (var i = 1; i <= 5; i++) { _world.Pointer(p.X, p.Y - i * 12, true); _world.Step(); }
        _world.Pointer(p.X, p.Y - 60, false); _world.Step();
        Assert.Equal(60 / 0.75f, innerContent.AnchoredPosition.Y, 1);
        // Still at -80 from the first drag, so the vertical one was not forwarded.
        Assert.Equal(-60 / 0.75f, outerContent.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_vertical_layout_group_stacks_its_children_and_a_fitter_sizes_it_to_them()
    {
        var box = UiFixture.Node(_canvas.Transform, "box", Vector2.Zero, new Vector2(300, 10));
        var vlg = box.GameObject.AddComponent<VerticalLayoutGroup>();
        vlg.Padding = new RectOffset(10, 10, 20, 5);
        vlg.Spacing = 8;
        // The box starts only 10 high, so the height checked below must come from the fitter.
        box.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var heights = new[] { 40f, 60f, 30f };
        foreach (var h in heights) UiFixture.Image(box, "child", Vector2.Zero, new Vector2(100, h));
        _world.Step();
        // Top padding, three heights with two gaps between them, and bottom padding: 161.
        Assert.Equal(20 + 40 + 8 + 60 + 8 + 30 + 5, box.Size.Y, 2);
        // Adding the rect's upper edge to the local position gives each child's top edge in the
        // box's space, wherever its pivot is.
        var tops = box.Children.Select(c => ((RectTransform)c).LocalPosition.Y + ((RectTransform)c).Rect.YMax).ToArray();
        var top = box.Rect.YMax;
        // Each child starts one height and one gap below the last: 40 + 8 = 48, then 60 + 8 = 68.
        Assert.Equal(new[] { top - 20, top - 20 - 48, top - 20 - 48 - 68 }, tops.Select(t => MathF.Round(t, 2)));
    }

    /// <summary>Counts the layout passes of its object.</summary>
    private sealed class CountingLayout : Component, ILayoutController
    {
        /// <summary>
        /// Sits on the box beside the real layout components, so it goes up with each layout pass
        /// of that box.
        /// </summary>
        public int Runs;
        public int LayoutPriority => 2;
        public void ApplyLayout() => Runs++;
    }

    public static TheoryData<string> LayoutInputs => new()
    {
        "child size", "child hidden", "child added", "child moved by hand", "label text", "label font size", "spacing", "padding",
        "element preferred height", "fitter off", "sibling order",
    };

    [Theory, MemberData(nameof(LayoutInputs))]
    public void Layout_runs_only_after_something_it_reads_changed_and_then_places_as_before(string change)
    {
        var box = UiFixture.Node(_canvas.Transform, "box", Vector2.Zero, new Vector2(300, 10));
        var vlg = box.GameObject.AddComponent<VerticalLayoutGroup>();
        vlg.Spacing = 8;
        // The group sets its children's heights itself, which is what lets the label's text and
        // the element's preferred height affect the layout.
        vlg.ChildControlHeight = true;
        var fitter = box.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var counter = box.GameObject.AddComponent<CountingLayout>();
        var a = UiFixture.Image(box, "a", Vector2.Zero, new Vector2(100, 40));
        var b = UiFixture.Image(box, "b", Vector2.Zero, new Vector2(100, 60));
        var label = UiFixture.Node(box, "label", Vector2.Zero, new Vector2(280, 30)).GameObject.AddComponent<Text>();
        label.Font = UiFixture.Latin;
        label.text = "one line";
        var element = b.GameObject.AddComponent<LayoutElement>();
        // Lets the layout settle first. The ten idle steps that follow must then add no run.
        _world.Step(3);
        var runs = counter.Runs;
        _world.Step(10);
        Assert.Equal(runs, counter.Runs);

        // Each name in LayoutInputs needs a case here. A name without one changes nothing, and the
        // check for further runs fails.
        switch (change)
        {
            case "child size": a.RectTransform!.SizeDelta = new Vector2(100, 90); break;
            case "child hidden": a.GameObject.SetActive(false); break;
            case "child added": UiFixture.Image(box, "c", Vector2.Zero, new Vector2(100, 25)); break;
            case "child moved by hand": b.Transform.LocalPosition = new Vector3(0, 500, 0); break;
            case "label text": label.text = "a text long enough to wrap onto a second line of this narrow label"; break;
            case "label font size": label.FontSize = 60; break;
            case "spacing": vlg.Spacing = 30; break;
            case "padding": vlg.Padding = new RectOffset(0, 0, 40, 0); break;
            case "element preferred height": element.PreferredHeight = 150; break;
            case "fitter off": fitter.VerticalFit = FitMode.Unconstrained; box.SizeDelta = new Vector2(300, 400); break;
            case "sibling order": a.Transform.SetAsLastSibling(); break;
        }
        _world.Step(3);
        Assert.True(counter.Runs > runs, "no layout after the change");
        // The placement reached by normal stepping is compared with that of forced rebuilds. If
        // stepping had missed part of the change, the two would differ.
        var placed = Placement(box);
        LayoutRebuilder.ForceRebuildLayoutImmediate(box);
        LayoutRebuilder.ForceRebuildLayoutImmediate(box);
        Assert.Equal(Placement(box), placed);
        // Read again, since the forced rebuilds may have raised the count. After the change the
        // layout must fall idle once more.
        runs = counter.Runs;
        _world.Step(10);
        Assert.Equal(runs, counter.Runs);
    }

    /// <summary>
    /// Lists the children in sibling order and then the box itself, so a change of order or of the
    /// box's size shows up as well. Two decimals hide float noise.
    /// </summary>
    private static List<string> Placement(RectTransform box) =>
        box.Children.Select(c => (RectTransform)c).Append(box).Select(r => $"{r.GameObject.Name} {r.AnchoredPosition.X:F2},{r.AnchoredPosition.Y:F2} {r.Size.X:F2}x{r.Size.Y:F2}").ToList();
}
