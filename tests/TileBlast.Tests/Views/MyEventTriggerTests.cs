/*
 * Checks how MyEventTrigger adds, replaces and removes callbacks given by code while the listener
 * that came with its template stays. A test builds a trigger through Trigger(), changes its
 * callbacks and sends a tap through the headless world; the listeners write into _calls, so that
 * list shows both which callbacks ran and in what order.
 */
using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views.Effects;

namespace TileBlast.Tests.Views;

[Collection("World")]
public sealed class MyEventTriggerTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A trigger whose template gave it a click listener and two click entries.</summary>
    private MyEventTrigger Trigger()
    {
        Templates.Register("test/trigger", () =>
        {
            var o = GameObject.CreateUI("trigger");
            o.AddComponent<Image>();
            var t = o.AddComponent<MyEventTrigger>();
            t.triggers.Add(new EventTrigger.Entry { EventId = EventTriggerType.PointerClick });
            t.triggers.Add(new EventTrigger.Entry { EventId = EventTriggerType.PointerClick });
            // The listener is added before the copy is made, and on the copy it does not count as
            // a runtime one: entry 0 later reports a RuntimeCount of 0 although it still fires.
            t.triggers[0].Callback.AddListener(_ => _calls.Add("template"));
            return o;
        });
        var canvas = EffectsFixture.Canvas();
        var copy = GameObject.Instantiate(Resources.Load<GameObject>("test/trigger")!, canvas.Transform);
        copy.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        _world.Step();
        return copy.GetComponent<MyEventTrigger>()!;
    }

    private void Click()
    {
        // The trigger is a 200 x 200 square in the middle of the canvas, so the pixel for (0, 0)
        // hits it.
        var p = EffectsFixture.Pixel(0, 0);
        _world.Tap(p.X, p.Y);
    }

    [Fact]
    public void Adding_a_callback_twice_leaves_one_call_per_event_in_the_last_entry_of_its_type()
    {
        var trigger = Trigger();
        // Kept in a variable because adding again must meet the same delegate; two separate
        // lambdas would be two different callbacks.
        Action<PointerEventData> code = _ => _calls.Add("code");
        trigger.AddListener(EventTriggerType.PointerClick, code);
        trigger.AddListener(EventTriggerType.PointerClick, code);
        Click();
        // Both click entries fire in list order: entry 0 gives "template", entry 1 gives "code".
        Assert.Equal(["template", "code"], _calls);
        Assert.Equal(1, trigger.triggers[1].Callback.RuntimeCount);
        Assert.Equal(0, trigger.triggers[0].Callback.RuntimeCount);
    }

    [Fact]
    public void A_type_without_an_entry_gets_a_new_one_at_the_end()
    {
        var trigger = Trigger();
        trigger.AddListener(EventTriggerType.PointerDown, _ => _calls.Add("down"));
        Assert.Equal(3, trigger.triggers.Count);
        Assert.Equal(EventTriggerType.PointerDown, trigger.triggers[^1].EventId);
        Click();
        // A tap presses before it clicks, so the entry at index 2 runs ahead of the one at index
        // 0.
        Assert.Equal(["down", "template"], _calls);
    }

    [Fact]
    public void Single_and_remove_take_away_code_callbacks_only()
    {
        var trigger = Trigger();
        trigger.AddListener(EventTriggerType.PointerClick, _ => _calls.Add("a"));
        // Put straight on the first entry, past AddListener, to show that the next call clears
        // code callbacks from both click entries, not just from the last.
        trigger.triggers[0].Callback.AddListener(_ => _calls.Add("b"));
        trigger.AddListenerSingle(EventTriggerType.PointerClick, _ => _calls.Add("single"));
        Click();
        Assert.Equal(["template", "single"], _calls);

        _calls.Clear();
        trigger.RemoveListener(EventTriggerType.PointerClick);
        Click();
        Assert.Equal(["template"], _calls);

        _calls.Clear();
        Action<PointerEventData> code = _ => _calls.Add("code");
        trigger.AddListener(EventTriggerType.PointerClick, code);
        trigger.RemoveListener(EventTriggerType.PointerClick, code);
        Click();
        Assert.Equal(["template"], _calls);
    }
}
