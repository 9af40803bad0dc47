/*
 * Checks the widgets that show a prop: how PropSlots fits an object into a slot, and how
 * PropControl puts a prop's count or time on its labels. The tests build small trees of
 * GameObjects by hand, call the widget code directly and read the transforms and texts back
 * without stepping a frame. Box sets the size that the scale is computed from, so its numbers
 * decide the expected results.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.UI;
using TileBlast.Player;

namespace TileBlast.Tests.Player;

/// <summary>
/// PlayerWorld resets singletons shared by the whole process, so these tests must not run beside
/// others that use it. The shared collection name makes xUnit run them one after another.
/// </summary>
[Collection("World")]
public sealed class PropWidgetTests : IDisposable
{
    private readonly PlayerWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static GameObject Box(string name, float w, float h, Transform? parent = null)
    {
        var go = new GameObject(name, true);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(w, h);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    private static Text Label(Transform parent)
    {
        var go = new GameObject("label", true);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<Text>();
    }

    /// <summary>
    /// The reward is 100 by 50 and the smaller ratio wins. A 60 by 60 slot gives 0.6 and 1.2, so
    /// 0.6; a 200 by 40 slot gives 2 and 0.8, so 0.8.
    /// </summary>
    [Theory]
    [InlineData(60, 60, 0.6f)]
    [InlineData(200, 40, 0.8f)]
    public void AnObjectPlacedInASlotReplacesWhatItHeldAndFits(float slotW, float slotH, float scale)
    {
        var slot = Box("slot", slotW, slotH);
        var old = Box("old", 10, 10, slot.Transform);
        var reward = Box("reward", 100, 50);

        PropSlots.AddObjectToNode(slot.Transform, reward, 1f, -4f);

        Assert.False(old.IsAlive);
        Assert.Equal(1, slot.Transform.ChildCount);
        Assert.Equal(new Vector3(0, -4, 0), reward.Transform.LocalPosition);
        Assert.Equal(scale, reward.Transform.LocalScale.X, 4);
        Assert.Equal(1f, reward.Transform.LocalScale.Z);
    }

    /// <summary>
    /// The larger of minimum and preferred counts on each axis, here 60 by 60, and the slot's own
    /// 500 by 500 is ignored. The fit is min(60/100, 60/50) = 0.6, and the factor 2 passed in makes
    /// it 1.2.
    /// </summary>
    [Fact]
    public void ALayoutElementGivesTheSlotItsSize()
    {
        var slot = Box("slot", 500, 500);
        var layout = slot.AddComponent<LayoutElement>();
        layout.MinWidth = 60;
        layout.PreferredWidth = 30;
        layout.MinHeight = 10;
        layout.PreferredHeight = 60;
        var reward = Box("reward", 100, 50);
        PropSlots.AddObjectToNode(slot.Transform, reward, 2f, 0f);
        Assert.Equal(1.2f, reward.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void AnIconShowsItsFaceOnItsLabels()
    {
        var root = Box("icon", 100, 100);
        var control = root.AddComponent<PropControl>();
        control.labelCount = Label(root.Transform);
        control.timeNode = Box("time", 10, 10, root.Transform);
        control.timeText = Label(control.timeNode.Transform);
        control.freeLabelCount = Label(root.Transform);

        // For this timed prop the 3600 seconds go to the time label as "01h", and the count 2 goes
        // to the free label instead of the main one.
        control.SetProp(14, 2, null, null, 3600, 0);
        Assert.False(control.labelCount.GameObject.ActiveSelf);
        Assert.True(control.timeNode.ActiveSelf);
        Assert.Equal("01h", control.timeText.text);
        Assert.Equal("2", control.freeLabelCount.text);

        // The same control is used again on purpose: the second call must show the main label and
        // hide the time node that the first call left visible.
        control.SetProp(2, 3, 40, null, 0, 0);
        Assert.True(control.labelCount.GameObject.ActiveSelf);
        Assert.False(control.timeNode.ActiveSelf);
        Assert.Equal("+3", control.labelCount.text);
        Assert.Equal(40, control.labelCount.FontSize);
        Assert.Equal(TextAnchor.MiddleCenter, control.labelCount.Alignment);

        control.SetScale(0.5f);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), root.Transform.LocalScale);
    }
}
