/*
 * Plays the mascot skill in a complete level scene and checks the meter, the ad window, the goals
 * and the mascot's animations. A test builds a World, whose Enter loads a small board, writes the
 * skill's settings and sets the skill up again. Play is then driven by a tap on a cell or a
 * dispatched notice, and frames are stepped until a condition holds. World records the watched
 * notices with their game time, so tests can count them and compare their order. The scene runs on
 * process-wide singletons and static flags, so the tests share the "World" collection, which keeps
 * them from running in parallel with each other, and dispose their World at the end.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.LevelScene;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Tests.LevelScene.Finish;

namespace TileBlast.Tests.LevelScene;

/// <summary>The mascot skill in the shipped level scene: the meter charges, the skill is paid or free, the bomb blasts.</summary>
[Collection("World")]
public sealed class MascotSkillTests
{
    // Five columns without a group except the yellow three at the bottom left; one red cube at the bottom right.
    private static readonly string[] Rows = ["YBPOY", "BPOYB", "POYBP", "OYBPO", "YYYBR"];

    /// <summary>
    /// Only notices listed here are recorded. For any other name Count gives 0 and At throws, so a
    /// notice used by a new test must be added first.
    /// </summary>
    private static readonly string[] Watched =
    [
        Const.Event.NOTICE_PLAY_QUILLO_SKILL_READY_ANI, Const.Event.NOTICE_PLAY_QUILLO_SKILL_THROW_ANI, Const.Event.NOTICE_QUILLO_BOMB_BLAST,
        Const.Event.NOTICE_QUILLO_SKILL_COLLECT_FINISH, GameLevelScene.GameWinNotice, Const.Event.NOTICE_FALL_FINISH,
        Const.Event.NOTICE_COLLECTION_ANI_FINISH,
    ];

    /// <summary>
    /// Holds the scene under test together with the log of notices. Call Enter before using the
    /// scene: the constructor only stores the settings and starts listening.
    /// </summary>
    private sealed class World : IDisposable
    {
        public FinishWorld F { get; } = new();
        /// <summary>
        /// In the order of dispatch, each with Time.time at that moment. Enter empties it, so
        /// counts begin at 0 when the test itself begins.
        /// </summary>
        public List<(string Name, float At)> Heard { get; } = new();

        private readonly int _rate, _ready, _release, _levelCount;

        /// <summary>
        /// F is built by its initialiser before this body runs, so the listeners join the event
        /// manager as the finished world leaves it. The settings are only kept here, because Offer
        /// can write them no earlier than Enter.
        /// </summary>
        public World(int rate, int ready = 3, int release = 3, int levelCount = 2)
        {
            (_rate, _ready, _release, _levelCount) = (rate, ready, release, levelCount);
            var owner = new object();
            foreach (var n in Watched) EventManager.Instance.RegisterListener(n, _ => Heard.Add((n, Time.time)), owner);
        }

        // The ads configuration is read once the level has been entered: the offer is set there and the scene's
        // set-up of the skill runs again on it.
        private void Offer()
        {
            var display = (JObject)Ads.Tree!["displayConfig"]!;
            // A missing node is created and hung into the tree as the same object, so the writes
            // below reach the configuration. An existing node is kept and only the four keys are
            // overwritten.
            if (display["QuilloSkillConfig"] is not JObject skills) display["QuilloSkillConfig"] = skills = new JObject();
            if (skills["MainQuilloSkill"] is not JObject cfg) skills["MainQuilloSkill"] = cfg = new JObject();
            cfg["rate"] = _rate;
            cfg["ReadyCount"] = _ready;
            cfg["ReleaseCount"] = _release;
            cfg["levelcount"] = _levelCount;
        }

        /// <summary>
        /// With sideSkill the skill's settings come from the level data and the level counts as a
        /// side level; without it the ads offer applies. The default goal of 10 red cubes is far
        /// more than one blast collects here, so a throw does not win the level by accident.
        /// </summary>
        public World Enter(JObject? sideSkill = null, (string, int)[]? goals = null, int moves = 20, string[]? rows = null)
        {
            var doc = LevelWorld.Doc(rows ?? Rows, moves, goals ?? [("redcubegoal", 10)], null, null);
            F.L.Enter(doc, 30).Play();
            Offer();
            if (sideSkill is not null)
            {
                // Both the level data and the side level flag must be in place before the set-up
                // below, which chooses its source by them.
                F.Scene.level!.data!["QuilloSkill"] = sideSkill;
                VmConst.isInSideLevel = true;
            }
            // Entering the level has already set the skill up once, with the old settings; this
            // second run takes up the new ones.
            F.Scene.InitQuilloSkill();
            // Drops what was heard while entering, which would otherwise be counted as the test's
            // own.
            Heard.Clear();
            return this;
        }

        public static AdsConfigModel Ads => TileBlast.Framework.Models.ModelManager.Instance.GetModel<AdsConfigModel>(AdsConfigModel.ModelKey)!;
        public QuilloSkillCollect Meter => QuilloSkillCollect.Instance;
        public int Count(string n) => Heard.Count(h => h.Name == n);
        /// <summary>
        /// Gives the first time only, and throws when the notice was never heard. Wait for the
        /// notice with StepUntil before asking.
        /// </summary>
        public float At(string n) => Heard.First(h => h.Name == n).At;
        public bool StepUntil(Func<bool> done, int frames = 1200) => F.StepUntil(done, frames);
        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Follows the paid path from end to end: charge, window, ad, throw, blast, and charging again.
    /// The level count of 2 is what keeps the meter after the first throw.
    /// </summary>
    [Fact]
    public void A_first_full_meter_in_a_main_level_opens_the_ad_window_and_the_watched_ad_throws_the_bomb_at_a_goal()
    {
        using var w = new World(rate: 1).Enter();
        Assert.True(w.F.Scene._hasQuilloSkillInLevel);
        Assert.True(w.Meter.root!.ActiveSelf);
        Assert.True(w.Meter.helpBtn!.ActiveSelf);
        // The tapped group has four cubes: the three yellows of the bottom row "YYYBR" and the
        // yellow above the second of them in "OYBPO".
        w.F.Scene.OnTouchEnd(w.F.L.Cell(0, 0));
        Assert.True(w.StepUntil(() => FinishWorld.Window<QuilloSkillAdWindow>() is not null), "no ad window");
        var window = FinishWorld.Window<QuilloSkillAdWindow>()!;
        // isAuto tells a window that opened by itself from one opened with the meter's button,
        // where it is false.
        Assert.True(window.isAuto);
        // The four yellow cubes charge the meter although yellow is no goal: ready and full with the third piece (the
        // fourth may still be in the air when the window opens).
        Assert.InRange(w.Meter.currentCount, 3, 4);
        Assert.Equal((1, true), (w.Count(Const.Event.NOTICE_PLAY_QUILLO_SKILL_READY_ANI), w.Meter.isReady));
        Assert.Equal(0, w.Count(Const.Event.NOTICE_PLAY_QUILLO_SKILL_THROW_ANI));
        // While full, the meter takes no more pieces; play goes on.
        Assert.False(w.Meter.MatchCollect(12));

        // Stands for a watched ad: the throw follows from this click and not from the full meter.
        window.OnClickAdBtn();
        Assert.True(w.StepUntil(() => w.Count(Const.Event.NOTICE_PLAY_QUILLO_SKILL_THROW_ANI) == 1), "no throw");
        var thrown = w.At(Const.Event.NOTICE_PLAY_QUILLO_SKILL_THROW_ANI);
        Assert.True(w.Meter.isThrow);
        Assert.True(w.F.Scene.SwallowShown);
        Assert.False(window.Alive());
        // This flag is what makes a later full meter show only its button; other tests set it by
        // hand to start from that state.
        Assert.True(JsonEx.GetBool(UserInfoModel.Current!.Tree, "game", "quilloSkillHasShow"));
        Assert.Equal(1, World.Ads.GetInt("hasPlayTimes", "MainQuilloSkill"));
        // The bomb leaves 0.46 s later and aims at a red cube, which waits in use for the blast.
        Assert.True(w.StepUntil(() => w.Meter.Bomb is not null), "the bomb never left");
        // The bomb is noticed only on a whole frame, hence the margin: with a delay of 0.46 s,
        // 0.44 to 0.51 s passes.
        Assert.InRange(Time.time - thrown, QuilloSkillCollect.delay - 0.02f, QuilloSkillCollect.delay + 0.05f);
        Assert.Equal(Const.GOAL_TYPE["SolidColor2"], w.Meter.Target!.shape!.GetGoalType());
        Assert.Contains(w.Meter.Target, FallManager.usingItems);
        Assert.True(w.StepUntil(() => w.Count(Const.Event.NOTICE_QUILLO_BOMB_BLAST) == 1, 1200), "no blast");
        // The blast empties the meter and ends both states, and only now is the throw counted.
        Assert.Equal((0, false, false, 1), (w.Meter.currentCount, w.Meter.isThrow, w.Meter.isReady, w.Meter.releaseTimes));
        // The meter stays for the second of two throws: it charges again at once.
        Assert.True(w.Meter.MatchCollect(14));
        Assert.True(w.F.L.Settle());
        // 10 red cubes were asked for and the bomb took one, which leaves 9.
        Assert.Equal(9, w.F.L.Goals.GetGoalCount(Const.GOAL_TYPE["SolidColor2"]));
        Assert.False(w.F.Scene.SwallowShown);
        Assert.True(w.Meter.root!.ActiveSelf);
        // The cubes the bomb blasted charge it like any others: once their flights have landed it is full again.
        // (The board may settle before or after those flights land.)
        Assert.True(w.StepUntil(w.Meter.CheckQuilloCollectFinish), "the blasted cubes never reached the meter");
        Assert.True(w.Meter.currentCount >= w.Meter.releaseCount && w.Meter.isReady, "the blasted cubes did not charge the meter");
        // One notice for the first filling and one for the second, so the ready animation is
        // announced again after a throw.
        Assert.Equal(2, w.Count(Const.Event.NOTICE_PLAY_QUILLO_SKILL_READY_ANI));
    }

    /// <summary>
    /// Needs quilloSkillHasShow set before the tap. The level count of 1 makes the first throw the
    /// last, so the blast hides the meter.
    /// </summary>
    [Fact]
    public void After_the_window_was_closed_once_a_full_meter_only_pops_its_ad_button_and_the_last_allowed_throw_hides_the_meter()
    {
        using var w = new World(rate: 1, ready: 0, levelCount: 1).Enter();
        ((JObject)UserInfoModel.Current!.Tree!["game"]!)["quilloSkillHasShow"] = true;
        w.F.Scene.OnTouchEnd(w.F.L.Cell(0, 0));
        Assert.True(w.StepUntil(() => w.Meter.adBtn!.GameObject.ActiveSelf), "no ad button");
        Assert.Null(FinishWorld.Window<QuilloSkillAdWindow>());
        // With a ready count of 0 the meter fills without ever announcing the ready animation.
        Assert.Equal(0, w.Count(Const.Event.NOTICE_PLAY_QUILLO_SKILL_READY_ANI));
        w.Meter.OnClickAdBtn();
        var window = FinishWorld.Window<QuilloSkillAdWindow>()!;
        Assert.False(window.isAuto);
        window.OnClickAdBtn();
        Assert.True(w.StepUntil(() => w.Count(Const.Event.NOTICE_QUILLO_BOMB_BLAST) == 1, 1800), "no blast");
        Assert.False(w.Meter.adBtn!.GameObject.ActiveSelf);
        Assert.False(w.Meter.root!.ActiveSelf);
        // A hidden meter refuses pieces although the throw has just emptied it.
        Assert.False(w.Meter.MatchCollect(12));
    }

    /// <summary>
    /// In a side level the settings come from the level data, so the ads rate of 0 does not matter
    /// and a full meter throws without a window.
    /// </summary>
    [Fact]
    public void A_side_level_throws_for_free_after_the_cascade_and_drops_a_throw_when_the_goals_are_covered()
    {
        var skill = new JObject { ["ReadyCount"] = 3, ["ReleaseCount"] = 3, ["BombType"] = 2, ["LevelCount"] = 1, ["GoalName"] = "yellowcubegoal" };
        using var w = new World(rate: 0).Enter(skill);
        // canRelease is what lets the throw go without an ad.
        Assert.True(w.Meter.canRelease);
        Assert.False(w.Meter.helpBtn!.ActiveSelf);
        w.F.Scene.OnTouchEnd(w.F.L.Cell(0, 0));
        Assert.True(w.StepUntil(() => w.Count(Const.Event.NOTICE_QUILLO_BOMB_BLAST) == 1, 1800), "no blast");
        Assert.Equal(1, w.Count(Const.Event.NOTICE_PLAY_QUILLO_SKILL_THROW_ANI));
        Assert.Null(FinishWorld.Window<QuilloSkillAdWindow>());
        Assert.Equal(Const.QuilloSkillType.SQUARE_3, w.Meter.bombType);
        // Side levels ignore the level cap: the meter charges again.
        Assert.True(w.Meter.MatchCollect(12));
        // The goal name yellowcubegoal limits the meter to one kind of piece: type 12 is taken,
        // type 13 is refused.
        Assert.False(w.Meter.MatchCollect(13));

        // All goals covered: the throw is dropped and the level goes on to its end check at once.
        w.Heard.Clear();
        // Set by hand in place of a new charge, so that PlaySkillAni can be called directly.
        w.Meter.isReady = true;
        // CheckSuccess also counts pieces still flying to the goal. Raising that number for red
        // until it succeeds covers the goal without touching the board.
        var goals = w.F.L.Goals;
        while (!goals.CheckSuccess()) goals.IncreaseActiveCollectAnimationtCount(Const.GOAL_TYPE["SolidColor2"]);
        w.Meter.PlaySkillAni();
        // A dropped throw still sends the blast notice, because the level's end check waits for
        // it. No throw animation is announced.
        Assert.Equal((1, 0, false), (w.Count(Const.Event.NOTICE_QUILLO_BOMB_BLAST), w.Count(Const.Event.NOTICE_PLAY_QUILLO_SKILL_THROW_ANI), w.Meter.isThrow));
        // Still 1 from the real throw: a dropped one is not counted.
        Assert.Equal(1, w.Meter.releaseTimes);
    }

    /// <summary>
    /// The type is resolved while the skill is set up, so the fallback and the log entry are there
    /// before any move.
    /// </summary>
    [Fact]
    public void An_unknown_bomb_type_throws_the_diamond_and_is_logged()
    {
        var skill = new JObject { ["ReadyCount"] = 3, ["ReleaseCount"] = 3, ["BombType"] = 7, ["GoalName"] = "coloredcubegoal" };
        using var w = new World(rate: 0).Enter(skill);
        Assert.Equal(Const.QuilloSkillType.DIAMOND_3, w.Meter.bombType);
        Assert.True(w.F.L.Logged("Quillo Skill bomb type is wrong: type = 7"));
    }

    /// <summary>
    /// The time solves d = v·t + a·t²/2. For 3, 5 and 10 that is 3 = 5t + 5t², so t = (√85 − 5) /
    /// 10 ≈ 0.4220. Without acceleration the quadratic formula would divide by zero, and the time
    /// is simply 10 / 5 = 2. No distance takes no time.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 10f, 0f)]
    [InlineData(3f, 5f, 10f, 0.4220f)]
    [InlineData(10f, 5f, 0f, 2f)]
    public void The_flight_time_covers_the_distance_at_the_bombs_speed_and_acceleration(float d, float v, float a, float t)
    {
        var T = QuilloSkillCollect.FlightTime(d, v, a);
        Assert.Equal(t, T, 3);
        // Puts the result back into the equation, so a wrong expected value in the table cannot
        // hide a wrong formula.
        Assert.Equal(d, v * T + 0.5f * a * T * T, 3);
    }

    /// <summary>
    /// The moods are driven by notices and direct calls alone, without a tap. Each step starts from
    /// the mood the one before has left, so their order matters.
    /// </summary>
    [Fact]
    public void The_mascot_turns_worried_at_three_moves_slumps_at_the_loss_and_idles_again_only_on_a_retry()
    {
        using var w = new World(rate: 0).Enter();
        var mascot = w.F.Scene.quillo!;
        // The idle animation is drawn at random, so any of the three may be playing.
        Assert.Contains(mascot.Current, new[] { "idle", "idle2", "cheer_up_tian" });
        var bus = EventManager.Instance;
        bus.DispatchNotice(Const.Event.NOTICE_CHANGE_MOVE, 3);
        Assert.Equal(("worried_start", true), (mascot.Current, mascot.isFinish));
        // More moves do not cheer the mascot up: after worried_start has run out it goes on to
        // worried_idle.
        bus.DispatchNotice(Const.Event.NOTICE_CHANGE_MOVE, 8);
        w.F.Seconds(1.5f);
        Assert.Equal("worried_idle", mascot.Current);
        mascot.OnGameFail();
        w.F.Seconds(2f);
        Assert.Equal("fail_idle2", mascot.Current);
        bus.DispatchNotice(Const.Event.NOTICE_TRY_AGAIN, null);
        // After 0.6 s the way out of the worried mood may still be playing or an idle may have
        // begun, so both are accepted below.
        w.F.Seconds(0.6f);
        Assert.False(mascot.isFinish);
        Assert.Contains(mascot.Current, new[] { "worried_finish", "idle", "idle2", "cheer_up_tian" });
        // A throw announced while another animation plays is ignored.
        mascot.OnGameWin(null);
        bus.DispatchNotice(Const.Event.NOTICE_PLAY_QUILLO_SKILL_THROW_ANI, null);
        Assert.Equal("chui_start", mascot.Current);
    }

    /// <summary>
    /// Guards two things over a long wait: idles must not pile up in the animation queue, and their
    /// random choice must not use the generator the board draws from.
    /// </summary>
    [Fact]
    public void A_minute_of_idling_keeps_at_most_one_idle_waiting_and_takes_no_draw_from_the_board()
    {
        using var w = new World(rate: 0).Enter();
        var mascot = w.F.Scene.quillo!;
        var passes = new List<string>();
        mascot.ske!.Complete += e => { if (e.AnimationName is "idle" or "idle2" or "cheer_up_tian") passes.Add(e.AnimationName); };
        // The seed fixes the sequence. If the mascot draws nothing from it, the first number after
        // the minute equals the first number after seeding again.
        GameRandom.InitState(11);
        var most = 0;
        for (var s = 0; s < 60; s++)
        {
            w.F.Seconds(1);
            // Sampled once per second; the highest number of animations waiting on track 0 is
            // kept.
            most = Math.Max(most, mascot.ske.Queued(0));
        }
        var next = GameRandom.Range(0, 1_000_000);
        GameRandom.InitState(11);
        // More than 20 passes in 60 s proves that the mascot kept moving; a frozen one would also
        // hold the queue short.
        Assert.True(passes.Count > 20, $"only {passes.Count} idle passes");
        Assert.Contains("idle", passes); // the level's own idle and the drawn ones both end
        Assert.InRange(most, 0, 1);
        // The right-hand draw is the first after the second seeding. One draw by the mascot during
        // the minute would have shifted the other.
        Assert.Equal(GameRandom.Range(0, 1_000_000), next);
    }

    /// <summary>
    /// Repeats the ready and throw notices three times. A callback added anew at each throw would
    /// leave three registrations, and each would start its own idle.
    /// </summary>
    [Fact]
    public void Every_throw_runs_the_throw_callback_once_so_the_idle_does_not_pile_up()
    {
        using var w = new World(rate: 0).Enter();
        var mascot = w.F.Scene.quillo!;
        var idles = 0;
        // Counts finished skill_throw animations, one for each round.
        mascot.ske!.Complete += e => idles += e.AnimationName == "skill_throw" ? 1 : 0;
        for (var k = 0; k < 3; k++)
        {
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_PLAY_QUILLO_SKILL_READY_ANI, null);
            Assert.True(mascot.isQuilloSkill);
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CHANGE_MOVE, 3);
            // While the skill holds the mascot, a low move count does not turn it worried.
            Assert.False(mascot.isFinish);
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_PLAY_QUILLO_SKILL_THROW_ANI, null);
            Assert.Equal("skill_throw", mascot.Current);
            // Long enough for skill_throw to end and its callback to start the idle.
            w.F.Seconds(0.6f);
            Assert.False(mascot.isQuilloSkill);
            Assert.Equal("idle", mascot.Current);
        }
        Assert.Equal(3, idles);
        Assert.Equal(1, mascot.CallbackCount("skill_throw"));
    }

    /// <summary>
    /// The only move is used up and 10 red cubes remain, so the level must be lost. What is tested
    /// is when that is decided.
    /// </summary>
    [Fact]
    public void A_last_move_that_fills_a_free_meter_is_decided_only_after_the_bomb_has_blasted()
    {
        // Only yellow charges, and the four yellows of the move fill the meter; the blast meets no yellow, so one throw.
        var skill = new JObject { ["ReadyCount"] = 4, ["ReleaseCount"] = 4, ["BombType"] = 1, ["GoalName"] = "yellowcubegoal" };
        using var w = new World(rate: 0).Enter(skill, moves: 1);
        w.F.Scene.OnTouchEnd(w.F.L.Cell(0, 0));
        // The move count is 0 at once, yet the loss waits for the charging flights, the throw and the blast.
        var early = false;
        Assert.True(w.StepUntil(() =>
        {
            // Checked on each step: a level that is finished before a blast has been heard was
            // decided too early.
            if (w.Count(Const.Event.NOTICE_QUILLO_BOMB_BLAST) == 0 && w.F.Scene.isFinish) early = true;
            return w.F.Scene.isFinish;
        }, 2400), "the loss never came");
        Assert.False(early, "the level was decided before the bomb blasted");
        Assert.Equal(1, w.Count(Const.Event.NOTICE_PLAY_QUILLO_SKILL_THROW_ANI));
        // The bomb leaves only after the delay and then has to fly, so the blast must come later
        // than throw plus delay.
        Assert.True(w.At(Const.Event.NOTICE_QUILLO_BOMB_BLAST) > w.At(Const.Event.NOTICE_PLAY_QUILLO_SKILL_THROW_ANI) + QuilloSkillCollect.delay);
    }

    /// <summary>
    /// The meter is full at 2 pieces but the tap sends 4, so two of them land on a full meter.
    /// </summary>
    [Fact]
    public void Pieces_landing_after_the_meter_is_full_keep_it_full_send_the_fill_record_once_and_then_free_the_board()
    {
        using var w = new World(rate: 1, ready: 2, release: 2).Enter();
        ((JObject)UserInfoModel.Current!.Tree!["game"]!)["quilloSkillHasShow"] = true;
        w.F.Scene.OnTouchEnd(w.F.L.Cell(0, 0));
        Assert.True(w.StepUntil(() => w.Meter.CheckQuilloCollectFinish() && w.Meter.currentCount == 4), "the fourth piece never landed");
        // The count runs on to 4, yet the displayed remainder stops at 0 instead of showing 2 − 4
        // = −2, and the record is sent for the filling piece alone.
        Assert.Equal((1, true, "0"), (w.F.Bi(204362048).Count(), w.Meter.isReady, w.Meter.goalCount!.text));
        Assert.True(w.StepUntil(() => w.Meter.adBtn!.GameObject.ActiveSelf), "no ad button");
        // A full main-level meter does not hold play: the cascade settled while the pieces flew, and once they have
        // landed the board is free again.
        Assert.True(w.F.L.Settle());
        // With SwallowShown and isBusy both false nothing holds the next tap back, and the level
        // is not finished.
        Assert.Equal((false, false, false), (w.F.Scene.isFinish, w.F.Scene.isBusy, w.F.Scene.SwallowShown));
    }

    /// <summary>
    /// Covers the turn whose last event is a goal flight. The turn must end with whichever landing
    /// comes last, or the board would stay closed.
    /// </summary>
    [Fact]
    public void A_special_whose_goal_flight_lands_after_the_meter_flights_frees_the_board_when_it_lands()
    {
        // The rocket clears the left column: its cubes charge the meter, the red one counts for the goal too. The meter
        // and the goal are moved away so that the column has refilled before the meter's pieces land, and the red
        // cube's goal flight lands last.
        using var w = new World(rate: 1, ready: 2, release: 2).Enter(rows: ["RBPOY", "YPOYB", "YOYBP", "YYBPO", "rBPOB"]);
        ((JObject)UserInfoModel.Current!.Tree!["game"]!)["quilloSkillHasShow"] = true;
        var red = Const.GOAL_TYPE["SolidColor2"];
        // The flights take longer the farther their target is. With the meter at 15 and the goal
        // at 40, the refill comes first, then the meter's pieces, then the red cube.
        w.Meter.goal!.Position = new System.Numerics.Vector3(15, 0, 0);
        w.F.L.Goals._goalItems[red].Transform.Position = new System.Numerics.Vector3(40, 0, 0);
        w.F.Scene.OnTouchEnd(w.F.L.Cell(0, 0));
        Assert.True(w.StepUntil(() => w.Count(Const.Event.NOTICE_COLLECTION_ANI_FINISH) > 0), "the red cube's goal flight never landed");
        // These two checks make sure the intended order really occurred; otherwise the test would
        // pass without meeting its case.
        Assert.True(w.At(Const.Event.NOTICE_FALL_FINISH) < w.At(Const.Event.NOTICE_QUILLO_SKILL_COLLECT_FINISH), "the column refilled after the meter's pieces landed");
        Assert.True(w.At(Const.Event.NOTICE_QUILLO_SKILL_COLLECT_FINISH) < w.At(Const.Event.NOTICE_COLLECTION_ANI_FINISH), "the goal flight landed before the meter's pieces");
        // One red cube from 10 leaves 9, and one move from 20 leaves 19.
        Assert.Equal((9, 19), (w.F.L.Goals.GetGoalCount(red), w.F.Scene.moveCount));
        // The landing that came last ends the turn: the board is free and the next tap (on the refilled green
        // column) is a move.
        Assert.Equal((false, false, false), (w.F.Scene.isFinish, w.F.Scene.isBusy, w.F.Scene.SwallowShown));
        Assert.True(RegularRobotTester.ReadyForTap(w.F.Scene));
        w.F.Scene.OnTouchEnd(w.F.L.Cell(0, 0));
        // The second tap costs a move, which shows that it was taken and not swallowed.
        Assert.Equal(18, w.F.Scene.moveCount);
    }

    /// <summary>
    /// The tap's four yellow cubes reach the goal of 4 and the release count of 4 together, so
    /// winning and filling compete; the win must take precedence.
    /// </summary>
    [Fact]
    public void A_meter_filled_by_the_winning_move_offers_nothing_and_the_mascot_cheers()
    {
        // No ready count: the skill never takes the mascot over, so the win is its own.
        using var w = new World(rate: 1, ready: 0, release: 4).Enter(goals: [("yellowcubegoal", 4)]);
        var mascot = w.F.Scene.quillo!;
        w.F.Scene.OnTouchEnd(w.F.L.Cell(0, 0));
        Assert.True(w.StepUntil(() => w.Count(GameLevelScene.GameWinNotice) == 1), "no win");
        // Gives a late window, button or throw time to appear before their absence is checked.
        w.F.Seconds(1f);
        Assert.Null(FinishWorld.Window<QuilloSkillAdWindow>());
        Assert.False(w.Meter.adBtn!.GameObject.ActiveSelf);
        Assert.Equal(0, w.Count(Const.Event.NOTICE_PLAY_QUILLO_SKILL_THROW_ANI));
        Assert.True(mascot.isSucced);
        Assert.Contains(mascot.Current, new[] { "chui_start", "chui_idle" });
    }

    /// <summary>
    /// The level count of 0 does not end the offer here, so it is the daily cap that hides the
    /// meter.
    /// </summary>
    [Fact]
    public void The_daily_cap_reached_by_the_paid_throw_hides_the_meter_when_the_bomb_lands()
    {
        using var w = new World(rate: 1, levelCount: 0).Enter();
        // The limit is read from the configuration and the plays so far are set to one below it,
        // so this paid throw is the one that reaches it.
        var max = JsonEx.GetInt(World.Ads.GetValue("displayConfig", "maxAdsTimes", QuilloSkillCollect.AdPlacement));
        ((JObject)World.Ads.Tree!["hasPlayTimes"]!)[QuilloSkillCollect.AdPlacement] = max - 1;
        w.F.Scene.OnTouchEnd(w.F.L.Cell(0, 0));
        Assert.True(w.StepUntil(() => FinishWorld.Window<QuilloSkillAdWindow>() is not null), "no ad window");
        FinishWorld.Window<QuilloSkillAdWindow>()!.OnClickAdBtn();
        Assert.True(w.StepUntil(() => w.Count(Const.Event.NOTICE_QUILLO_BOMB_BLAST) == 1, 1800), "no blast");
        Assert.False(w.Meter.root!.ActiveSelf);
        Assert.False(w.Meter.MatchCollect(12));
    }

    /// <summary>
    /// quilloSkillHasShow is not set here, so only the static flag keeps the window from opening.
    /// The level's one goal is a crate, yet the yellow cubes still charge the meter.
    /// </summary>
    [Fact]
    public void After_the_last_moves_offer_a_full_meter_only_pops_its_button_and_a_level_without_cube_goals_still_charges()
    {
        using var w = new World(rate: 1).Enter(goals: [("crategoal", 1)], rows: ["YBPOY", "BPOYB", "POYBP", "OYBPO", "YYYBc"]);
        // Static and therefore shared with later tests, which is why the finally block resets it
        // even when an assertion fails.
        VmConst.AutoShowQuilloSkill = true;
        try
        {
            w.F.Scene.OnTouchEnd(w.F.L.Cell(0, 0));
            Assert.True(w.StepUntil(() => w.Meter.adBtn!.GameObject.ActiveSelf), "no ad button");
            Assert.Null(FinishWorld.Window<QuilloSkillAdWindow>());
            Assert.InRange(w.Meter.currentCount, 3, 4);
        }
        finally { VmConst.AutoShowQuilloSkill = false; }
    }

    /// <summary>
    /// Relies on the list being empty after set-up and filled by the first throw. The later
    /// comparison is by instance, so a rebuilt list with equal contents would fail too.
    /// </summary>
    [Fact]
    public void The_target_list_is_built_at_the_first_throw_and_kept_for_the_next()
    {
        var skill = new JObject { ["ReadyCount"] = 3, ["ReleaseCount"] = 3, ["BombType"] = 1, ["GoalName"] = "coloredcubegoal" };
        using var w = new World(rate: 0).Enter(skill);
        Assert.Empty(w.Meter.goalList);
        w.F.Scene.OnTouchEnd(w.F.L.Cell(0, 0));
        Assert.True(w.StepUntil(() => w.Meter.Bomb is not null, 1800), "the bomb never left");
        var list = w.Meter.goalList;
        // coloredcubegoal names no single colour; the list holds only red, the cube goal this
        // level has.
        Assert.Equal([Const.GOAL_TYPE["SolidColor2"]], list.Select(g => g.type));
        Assert.True(w.StepUntil(() => w.Count(Const.Event.NOTICE_QUILLO_BOMB_BLAST) == 1, 1800), "no blast");
        // A second throw aims from the same list, although the board has changed.
        Assert.True(w.F.L.Settle());
        // Skips charging, so the second throw does not depend on what the refilled board offers.
        w.Meter.isReady = true;
        w.Meter.PlaySkillAni();
        Assert.True(w.StepUntil(() => w.Meter.Bomb is not null, 600), "the second bomb never left");
        Assert.Same(list, w.Meter.goalList);
        Assert.Single(list);
    }

    /// <summary>
    /// An unknown goal name does not stop the set-up: it is logged and the image still has a
    /// sprite.
    /// </summary>
    [Fact]
    public void A_goal_without_an_icon_is_logged_and_the_meter_keeps_its_icon()
    {
        var skill = new JObject { ["ReadyCount"] = 3, ["ReleaseCount"] = 3, ["BombType"] = 1, ["GoalName"] = "nosuchgoal" };
        using var w = new World(rate: 0).Enter(skill);
        Assert.True(w.F.L.Logged("QuilloSkill GoalItem itemtype : "));
        Assert.NotNull(w.Meter.goalImage!.Sprite);
    }

    /// <summary>
    /// MixItem is raised by the tap that combines the two bombs at the bottom left, and cleared
    /// once the mascot starts its reaction, so one combination gives one reaction.
    /// </summary>
    [Fact]
    public void A_combination_with_a_bomb_makes_the_mascot_react_once()
    {
        using var w = new World(rate: 0).Enter(rows: ["YBPOY", "BPOYB", "POYBP", "OYBPO", "bbYBR"]);
        var mascot = w.F.Scene.quillo!;
        w.F.Scene.OnTouchEnd(w.F.L.Cell(0, 0));
        Assert.True(mascot.MixItem);
        Assert.True(w.StepUntil(() => mascot.Current == "jing", 600), "no reaction");
        Assert.False(mascot.MixItem);
    }
}
