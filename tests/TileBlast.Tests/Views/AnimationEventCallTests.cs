/*
 * Checks the relay between animation clips and view code: a clip event calls a relay method by
 * name, and the relay passes its argument to the callback the view assigned. One test plays a real
 * clip through an Animator, the other calls the relay methods directly with no callbacks set.
 */
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework.Views.Effects;

namespace TileBlast.Tests.Views;

[Collection("World")]
public sealed class AnimationEventCallTests : IDisposable
{
    private readonly HeadlessWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Animation_events_reach_the_callbacks_the_view_set()
    {
        var o = new GameObject("success");
        var relay = o.AddComponent<AnimationEventCall>();
        var got = new List<string>();
        relay.OnAnimationStringEvent = s => got.Add("text " + s);
        relay.OnAnimationIntEvent = i => got.Add("int " + i);
        var clip = new AnimationClip("show", 1)
            .AddEvent(0.2f, nameof(AnimationEventCall.OnAnimationStringEventCall), "star")
            .AddEvent(0.5f, nameof(AnimationEventCall.OnAnimationIntEventCall), 3);
        o.AddComponent<Animator>().Controller = new AnimatorController().AddState(clip);

        // Enough steps to pass both event times; the exact list then proves that each event fired
        // once, in time order.
        _world.Step(70);

        Assert.Equal(["text star", "int 3"], got);
    }

    [Fact]
    public void Without_callbacks_the_events_do_nothing()
    {
        // Both callbacks are still null here, so the test passes only if the calls do not throw.
        var relay = new GameObject("relay").AddComponent<AnimationEventCall>();
        relay.OnAnimationStringEventCall("x");
        relay.OnAnimationIntEventCall(1);
        Assert.Null(relay.OnAnimationStringEvent);
    }
}
