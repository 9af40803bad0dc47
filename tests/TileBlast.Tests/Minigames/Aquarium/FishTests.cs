/*
 * Steps the fish state machine, the tank fish and the pearl text typing through a GameWorld,
 * counting 60 steps to a second. Fish come from the tank templates and either enter through Born
 * or are prepared with Init and put into a state through _fsm. The tests write static tank bounds
 * and use shared singletons and a shared random generator, so the classes sit in the "World"
 * collection, whose tests do not run in parallel with each other.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering.ThreeD;
using TileBlast.Framework;
using TileBlast.Minigames.Aquarium;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Minigames.Aquarium;

/// <summary>The fish machine and its states on a seeded generator and the world's stepped clock.</summary>
[Collection("World")]
public sealed class FishTests : IDisposable
{
    private readonly GameWorld _w = new();

    /// <summary>
    /// Runs before each test, after the field initialiser has built the world. The fixed seed makes
    /// drawn durations and choices repeatable, and the static bounds are set here so that values
    /// left by another test do not count.
    /// </summary>
    public FishTests()
    {
        Singletons.ForgetAll();
        GameRandom.InitState(7);
        (MariVelRoot._minX, MariVelRoot._maxX, MariVelRoot._minY, MariVelRoot._maxY) = (-8, 8, -10, 9);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Rounds up to whole steps, so at least the asked time passes: 0.9 s becomes 54 steps.
    /// </summary>
    private void Seconds(float s) => _w.Step((int)MathF.Ceiling(s * 60));

    /// <summary>
    /// Writes its starts and ends to a log shared by the probes, which shows the order of calls
    /// across states.
    /// </summary>
    private sealed class Probe(string stateName, List<string> log) : StateBase
    {
        public override string GetState() => stateName;
        public override void OnStart(object[] args) => log.Add("start " + stateName);
        public override void OnEnd(object[] args) => log.Add("end " + stateName);
    }

    [Fact]
    public void The_machine_ignores_unknown_names_and_second_states_of_one_name_and_a_stop_ends_the_current_state()
    {
        var log = new List<string>();
        var fsm = new FSM();
        var first = new Probe("a", log);
        fsm.AddState(first);
        fsm.AddState(new Probe("a", log));
        fsm.AddState(new Probe("b", log));
        Assert.Same(fsm, first.machine);
        // The log at the end traces these calls: the unknown name adds nothing, entering "a" again
        // ends and restarts it, "b" ends "a" first, and Stop ends "b", which then counts as the
        // previous state.
        fsm.TransitState("a", []);
        fsm.TransitState("nothing", []);
        Assert.Same(first, fsm.GetCurrentState());
        fsm.TransitState("a", []);
        fsm.TransitState("b", []);
        fsm.Stop();
        Assert.Null(fsm.GetCurrentState());
        Assert.Equal("b", fsm.GetPreviousState()!.GetState());
        Assert.Equal(["start a", "end a", "start a", "end a", "start b", "end b"], log);
    }

    [Fact]
    public void A_fish_swims_in_from_beyond_a_side_then_rests_and_cruises_in_turn_and_caches_its_clip_lengths_once()
    {
        var fish = GameObject.Instantiate(AquariumTemplates.TankFish(2)).GetComponent<FishPlayer>()!;
        fish.Born(2);
        Assert.Equal("born", fish.CurrentState);
        // The side bounds are -8 and 8, so an X of 13 or more on either side is outside the tank;
        // the 0.01 allows for float rounding.
        Assert.True(MathF.Abs(fish.Transform.LocalPosition.X) >= 13 - 0.01f);
        Assert.Equal(0.8f, FishAnimatorData.Instance.GetFishClipLength("jinqiangyu", FishAnimatorData.Swim));
        // An unknown clip or an unknown fish kind gives length 0 instead of an exception.
        Assert.Equal(0, FishAnimatorData.Instance.GetFishClipLength("jinqiangyu", "dance"));
        Assert.Equal(0, FishAnimatorData.Instance.GetFishClipLength("", FishAnimatorData.Instance.SwimHash));

        // The entry swim lasts 3 to 5 s and ends near the middle of the tank.
        Seconds(2.9f);
        Assert.Equal("born", fish.CurrentState);
        // Brings the total to 5.1 s, just past the longest entry swim, so the fish must have left
        // "born" whatever duration was drawn.
        Seconds(2.2f);
        Assert.Contains(fish.CurrentState, new[] { "run", "idle" });
        var seen = new HashSet<string>();
        var previous = fish.CurrentState!;
        var changes = 0;
        // Steps singly so that no change of state is missed, and stops after six changes. The cap
        // of 12,000 steps, or 200 s, keeps a stuck fish from looping forever.
        for (var i = 0; i < 60 * 200 && changes < 6; i++)
        {
            _w.Step();
            var now = fish.CurrentState!;
            if (now == previous) continue;
            Assert.NotEqual(previous, now);
            seen.Add(now);
            previous = now;
            changes++;
        }
        Assert.Equal(new HashSet<string> { "run", "idle" }, seen);
    }

    /// <summary>
    /// A fish from the right turns to 215 degrees and one from the left to 135; the exact middle is
    /// treated like the left.
    /// </summary>
    [Theory]
    [InlineData(20f, 215f)]
    [InlineData(-20f, 135f)]
    [InlineData(0f, 135f)]
    public void A_selected_fish_swims_to_the_front_and_turns_by_the_side_it_came_from(float x, float yaw)
    {
        var fish = GameObject.Instantiate(AquariumTemplates.TankFish(1)).GetComponent<FishPlayer>()!;
        fish.Init();
        fish._fsm!.TransitState("idle", []);
        fish.Transform.LocalPosition = new Vector3(x, 0, 0);
        fish.isSelect = true;
        fish.Stop();
        Assert.Equal("stop", fish.CurrentState);
        // A second Stop on a stopped fish must not disturb the swim to the front, whose end
        // position is checked below.
        fish.Stop();
        Seconds(3.2f);
        // With _minY at -10 the height is 0.3 * -10 = -3, and the depth lies 10 units in front of
        // the tank's nearest bound.
        Assert.Equal(new Vector3(0, 0.3f * MariVelRoot._minY, MariVelRoot._minZ - 10), fish.Transform.LocalPosition);
        Assert.Equal(yaw, fish.Transform.GetLocalEuler().Y, 0.5f);
        Assert.Equal("stop", fish.CurrentState);
        // Cancelling takes effect within the call: "run" is expected with no step in between.
        fish.OnSelectCancel();
        Assert.Equal("run", fish.CurrentState);
    }

    [Fact]
    public void A_special_animation_without_a_cached_length_ends_at_once_and_the_fish_rests_one_to_two_seconds_more()
    {
        var fish = GameObject.Instantiate(AquariumTemplates.TankFish(3)).GetComponent<FishPlayer>()!;
        fish.Init();
        // A kind whose clips were never read (the cache is filled once per kind, when its first fish starts).
        fish._fishType = "uncached";
        // Entering "idle" draws whether a special animation plays, and a null _firstTimer means
        // none was drawn. The rest is started again until one is, at most 20 times.
        for (var attempt = 0; attempt < 20; attempt++)
        {
            fish._fsm!.TransitState("idle", []);
            var idle = (FishIdleState)fish._fsm.GetCurrentState()!;
            if (idle._firstTimer is null) continue;
            _w.Step(2);
            Assert.Equal(FishAnimatorData.Idle, fish._animator!.CurrentState);
            // With the two steps before it this makes about 0.93 s, still under the shortest rest
            // of 1 s. The 2.2 s that follow bring it to about 3.1 s, past the longest rest of 2 s.
            Seconds(0.9f);
            Assert.Equal("idle", fish.CurrentState);
            Seconds(2.2f);
            Assert.Equal("run", fish.CurrentState);
            return;
        }
        Assert.Fail("no special animation was drawn in 20 rests");
    }
}

/// <summary>The success window's pearl texts, typed out one after another.</summary>
[Collection("World")]
public sealed class PearlWordAniTests : IDisposable
{
    private readonly GameWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The first part of each sum is the wait for the turn, 0.1 s for order 0 and 0.96 s for order
    /// 2. Then 0.26 s shows three letters (0.26 / 0.08 = 3.25), and six letters need 0.48 s, with
    /// 0.12 s more before the pearls are checked. The times fall between letter changes, so
    /// rounding to whole steps does not alter the result.
    /// </summary>
    [Theory]
    // order, seconds, letters shown, icon and count shown
    [InlineData(0, 0.05f, 0, false)]
    [InlineData(0, 0.1f + 0.26f, 3, false)]
    [InlineData(0, 0.1f + 0.48f + 0.12f, 6, true)]
    [InlineData(2, 0.9f, 0, false)]
    [InlineData(2, 0.96f + 0.26f, 3, false)]
    [InlineData(2, 0.96f + 0.48f + 0.12f, 6, true)]
    public void A_text_waits_for_its_turn_types_a_letter_each_0_08_s_and_shows_its_pearls_when_whole(int order, float seconds, int letters, bool whole)
    {
        var ui = GameObject.CreateUI("word");
        var text = ui.AddComponent<TileBlast.Engine.UI.Text>();
        text.text = "Pearls";
        var icon = new GameObject("icon");
        var count = new GameObject("count");
        var typing = ui.AddComponent<PearlWordAni>();
        (typing.desWord, typing.pearlNode, typing.countNode) = (text, icon, count);
        typing.PlayWordAni(order);
        // The text is emptied by the call itself, before the first step, so the whole word never
        // flashes up.
        Assert.Equal("", text.text);
        _w.Step((int)MathF.Round(seconds * 60));
        Assert.Equal("Pearls"[..letters], text.text);
        Assert.Equal((whole, whole), (icon.ActiveSelf, count.ActiveSelf));
    }
}
