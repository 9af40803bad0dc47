/*
 * Checks how SetAdaptation scales or moves its elements for the different ChangeType values on a
 * tablet, and that it leaves them alone on a phone. The constructor builds a stretched element and
 * a second one under a 720 x 1280 parent, and Entry wires both to a new component. A test must
 * call CameraHelper.ComputeFlags with a width-to-height ratio before SetPosition, which acts on
 * those flags. They are static, so they are reset before and after a test.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework.Views.Adaptation;

namespace TileBlast.Tests.Views;

[Collection("World")]
public sealed class SetAdaptationTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    private readonly RectTransform _rect;
    private readonly RectTransform _outer;

    public SetAdaptationTests()
    {
        CameraHelper.Reset();
        var parent = GameObject.CreateUI("parent");
        parent.RectTransform!.SizeDelta = new Vector2(720, 1280);
        _rect = Child(parent, "window");
        _rect.AnchorMin = Vector2.Zero;
        _rect.AnchorMax = Vector2.One;
        // The four insets all differ, so a change to the wrong side or axis shows up.
        _rect.OffsetMin = new Vector2(10, 20);
        _rect.OffsetMax = new Vector2(-30, -40);
        // A different scale per axis shows which axes a type touches: a rate of 0.5 on x and y
        // gives (0.5, 1, 3).
        _rect.LocalScale = new Vector3(1, 2, 3);
        _outer = Child(parent, "outer");
    }

    public void Dispose()
    {
        CameraHelper.Reset();
        _world.Dispose();
    }

    private static RectTransform Child(GameObject parent, string name)
    {
        var o = GameObject.CreateUI(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.RectTransform!;
    }

    private SetAdaptation Entry(ChangeType type)
    {
        var entry = new GameObject("adaptation").AddComponent<SetAdaptation>();
        entry.type = type;
        entry.rectWindow = _rect;
        entry.loadingWindow = _outer;
        // The two rates differ to show which one reached which element, and both are exact in
        // binary, so the results can be compared without a tolerance.
        entry.rectWindowRate = 0.5f;
        entry.rectWindowRateOut = 0.25f;
        return entry;
    }

    /// <summary>
    /// A null means that no new value is expected there. The 60 and -60 come from the component's
    /// default offsets, which Entry leaves as they are: the scroll views take them as offsets in y,
    /// HomeLive and guide as an anchored position.
    /// </summary>
    public static TheoryData<ChangeType, Vector3, Vector3, Vector2?, (float Min, float Max)?> Tablet => new()
    {
        // type, scale of the element, scale of the second element, anchored position, offsets' y
        { ChangeType.scrollview, new(0.5f, 1, 3), Vector3.One, null, (-60, 60) },
        { ChangeType.scrollviewChat, new(0.5f, 1, 3), Vector3.One, null, (-60, 60) },
        { (ChangeType)9, new(0.5f, 1, 3), Vector3.One, null, (-60, 60) },
        { ChangeType.Window, new(0.5f, 1, 3), Vector3.One, null, null },
        { ChangeType.HomeLive, new(0.5f, 1, 3), Vector3.One, new Vector2(60, -60), null },
        { ChangeType.guide, new(1, 2, 3), Vector3.One, new Vector2(60, -60), null },
        { ChangeType.loading, new(0.5f, 1, 3), new(0.25f, 0.25f, 1), null, null },
        { ChangeType.blueBg, new(0.5f, 2, 3), Vector3.One, null, null },
    };

    [Theory]
    [MemberData(nameof(Tablet))]
    public void On_a_tablet_each_type_changes_its_element(ChangeType type, Vector3 scale, Vector3 outerScale, Vector2? anchored, (float Min, float Max)? offsetsY)
    {
        // 0.75 is a 3:4 screen, which counts as a tablet; the phone test uses 0.5625, which is
        // 9:16.
        CameraHelper.ComputeFlags(0.75f);
        var beforeMin = _rect.OffsetMin;
        var beforeMax = _rect.OffsetMax;
        var beforeAnchored = _rect.AnchoredPosition;

        Entry(type).SetPosition();

        Assert.Equal(scale, _rect.LocalScale);
        Assert.Equal(outerScale, _outer.LocalScale);
        if (anchored is { } a) Assert.Equal(a, _rect.AnchoredPosition);
        if (offsetsY is { } y)
        {
            // Just y may change: (10, 20) becomes (10, -60), and below (-30, -40) becomes (-30,
            // 60).
            Assert.Equal(new Vector2(beforeMin.X, y.Min), _rect.OffsetMin);
            Assert.Equal(new Vector2(beforeMax.X, y.Max), _rect.OffsetMax);
        }
        // Skipped when offsets are expected to change, since on a stretched element these can move
        // the anchored position too.
        if (anchored is null && offsetsY is null) Assert.Equal(beforeAnchored, _rect.AnchoredPosition);
    }

    [Theory]
    [InlineData(ChangeType.scrollview)]
    [InlineData(ChangeType.HomeLive)]
    [InlineData(ChangeType.guide)]
    [InlineData(ChangeType.loading)]
    public void On_a_phone_nothing_changes(ChangeType type)
    {
        CameraHelper.ComputeFlags(0.5625f);
        var before = (_rect.LocalScale, _rect.AnchoredPosition, _rect.OffsetMin, _rect.OffsetMax, _outer.LocalScale);
        Entry(type).SetPosition();
        Assert.Equal(before, (_rect.LocalScale, _rect.AnchoredPosition, _rect.OffsetMin, _rect.OffsetMax, _outer.LocalScale));
    }

    [Fact]
    public void Applying_an_entry_twice_scales_twice()
    {
        CameraHelper.ComputeFlags(0.75f);
        var entry = Entry(ChangeType.Window);
        entry.SetPosition();
        entry.SetPosition();
        // The rate multiplies the current scale, not a remembered one: 1 x 0.5 x 0.5 = 0.25 and 2
        // x 0.5 x 0.5 = 0.5. A caller that repeats SetPosition shrinks the element again.
        Assert.Equal(new Vector3(0.25f, 0.5f, 3), _rect.LocalScale);
    }

    [Fact]
    public void The_defaults_are_a_window_entry_of_0_8()
    {
        CameraHelper.ComputeFlags(0.75f);
        var entry = new GameObject("adaptation").AddComponent<SetAdaptation>();
        Assert.Equal((ChangeType.Window, 0.8f, 0.8f, 60f, -60f), (entry.type, entry.rectWindowRate, entry.rectWindowRateOut, entry.XoffsetMax, entry.XoffsetMin));
        // The second element stays unset, so a Window entry has to work without it.
        entry.rectWindow = _rect;
        entry.SetPosition();
        Assert.Equal(new Vector3(0.8f, 1.6f, 3), _rect.LocalScale);
    }
}
