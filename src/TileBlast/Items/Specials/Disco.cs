/*
 * Implements the special that clears one colour, from the moment it is set off until the board may
 * fall again. Use wraps the ball's cell, colour and copy choice in a Sweep, because the ball
 * leaves its cell at once while the work runs on timers. Start claims the matching cubes, Common
 * sends the beams, Reach handles each landing, and End and FollowUp finish the job and release the
 * board. Mix picks the combination: with a rocket or bomb it sets copyShapeBit before calling Use,
 * and with a second ball it hands over to Double, which schedules rings of hits instead.
 */
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Pooling;
using TileBlast.Engine.Tweening;
using TileBlast.Framework.Notices;
using Color = TileBlast.Engine.Rendering.Color;

namespace TileBlast.Items.Specials;

/// <summary>
/// The disco ball: beams to every free cube of its colour, which all go 2.3 s later. With a rocket or a bomb it
/// turns those cubes into that special and sets them off one by one; with another disco ball it hits the whole
/// board ring by ring from the tapped cell. A hit from another disco ball's rings makes it explode alone.
/// </summary>
public class Disco : ComboItem
{
    /// <summary>
    /// Seconds from set-off to End. The last beam leaves before 1.3 s and flies 0.3 s, so with
    /// these values every landing comes before it.
    /// </summary>
    public const float SweepTime = 2.3f;
    /// <summary>
    /// Must stay later than SweepTime: FollowUp finishes what End leaves open when cubes were
    /// turned into specials.
    /// </summary>
    public const float FollowUpTime = 2.45f;
    public const float CopyLockTime = 3.0f;
    public const float BeamSpread = 1.3f;
    public const float BeamActivateStep = 0.05f;
    public const float CopyConsumeDelay = 0.03f;
    /// <summary>
    /// Ring k hits at RingStart + RingStep * (k + 1), so the first of the 25 rings falls at 2.298 s
    /// and the last at 2.73 s.
    /// </summary>
    public const float RingStart = 2.28f;
    public const float RingStep = 0.018f;
    public const float DoubleLockTime = 4f;
    public const float DoubleEffectLife = 4.31f;

    /// <summary>
    /// Indexed by colorType - 1 to build the effect name, so the order must follow the colour
    /// numbers 1 to 6.
    /// </summary>
    public static readonly string[] fileTail = ["yellow", "red", "blue", "green", "purple", "orange"];

    /// <summary>
    /// The rings of disco ball + disco ball, by offset class: (a, b) stands for (±a, ±b) and (±b, ±a). The rings
    /// together cover the 17 x 17 square around the centre without the centre (288 offsets).
    /// </summary>
    public static readonly (int A, int B)[][] RingClasses =
    [
        [(1, 0)], [(1, 1)], [(2, 0)], [(2, 1)], [(2, 2)], [(3, 0), (3, 1)], [(3, 2)], [(4, 0), (4, 1)], [(3, 3)], [(4, 2)],
        [(4, 3), (5, 0), (5, 1)], [(4, 4), (5, 2), (5, 3)], [(6, 0), (6, 1)], [(5, 4), (6, 2), (6, 3)],
        [(5, 5), (6, 4), (7, 0), (7, 1), (7, 2)], [(7, 3)], [(8, 0), (6, 5)], [(7, 4), (8, 1), (8, 2)],
        [(6, 6), (7, 5), (8, 3)], [(8, 4)], [(7, 6), (8, 5)], [(7, 7)], [(8, 6)], [(8, 7)], [(8, 8)],
    ];

    /// <summary>The 25 rings as offsets.</summary>
    public static readonly (int X, int Y)[][] Steps = BuildSteps();

    /// <summary>
    /// Expands each class by swapping and by both signs: (1, 0) gives 4 offsets, (2, 1) gives 8.
    /// Static fields are initialised in textual order, so RingClasses must stay declared above
    /// Steps.
    /// </summary>
    private static (int, int)[][] BuildSteps()
    {
        var rings = new (int, int)[RingClasses.Length][];
        for (var r = 0; r < RingClasses.Length; r++)
        {
            var set = new List<(int, int)>();
            foreach (var (a, b) in RingClasses[r])
                foreach (var (p, q) in new[] { (a, b), (b, a) })
                    foreach (var sx in new[] { 1, -1 })
                        foreach (var sy in new[] { 1, -1 })
                        {
                            // A zero or an equal pair yields the same offset more than once;
                            // dropping repeats keeps a ring from hitting a cell twice.
                            var o = (p * sx, q * sy);
                            if (!set.Contains(o)) set.Add(o);
                        }
            rings[r] = set.ToArray();
        }
        return rings;
    }

    public int colorType;
    /// <summary>
    /// The special that the struck cubes turn into. Both 0 (after Init) and -1 (after Reset) mean
    /// none.
    /// </summary>
    public int copyShapeBit;
    /// <summary>
    /// Flight time of one beam in seconds; the cube is struck when it ends.
    /// </summary>
    public float lightTime = 0.3f;
    /// <summary>
    /// Replaced in Common by the running sweep's own list, so it keeps filling as beams land.
    /// </summary>
    [Engine.Core.NotCloned] public List<Shape> removedShapes = new();
    [Engine.Core.NotCloned] public List<Slot> removeSlots = new();
    /// <summary>
    /// Points at the shared static table, so changing its contents would change the rings of other
    /// balls too.
    /// </summary>
    [Engine.Core.NotCloned] public (int X, int Y)[][] steps = Steps;

    /// <summary>
    /// Only the colour bits of the value count: 0x300 gives colorBit 0x300 and colorType 3. The
    /// base call binds directly to ComboItem.Init, so it does not come back through the
    /// one-argument override below.
    /// </summary>
    public override void Init(Slot? s, int value)
    {
        colorBit = value & 0xF00;
        typeBit = Const.ITEM_DISCO;
        bit = Const.ITEM_DISCO | colorBit;
        colorType = colorBit >> 8;
        base.Init(s);
        order = 1;
        copyShapeBit = 0;
        score = Const.SCORE_CONFIG[Const.ITEM_DISCO];
    }

    public override void Init(Slot? s) => Init(s, colorBit);

    /// <summary>
    /// Each "1" in the name becomes the colour number, so "ball1" with colour 3 loads "ball3"; a
    /// name with another 1 in it would change there too. The colour is refreshed even when there is
    /// no name or sprite.
    /// </summary>
    public override void InitWithFile(string? name)
    {
        colorType = colorBit >> 8;
        if (string.IsNullOrEmpty(name) || sprite is null) return;
        sprite.Sprite = BoardLook.Frame(name.Replace("1", colorType.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), "Skin1/");
    }

    public override void Reset()
    {
        base.Reset();
        copyShapeBit = -1;
        HideGlow();
    }

    public override int GetGoalType() => Const.GOAL_TYPE["DiscoBall"];

    private bool HasCopy => copyShapeBit > 0;

    /// <summary>
    /// A BE_HIT is refused and leaves the ball in place. A ball without a cell is just removed.
    /// Otherwise a set-off by another disco ball's bit explodes alone, while a PROP use sweeps
    /// whatever the bit.
    /// </summary>
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        if (useType == Const.USE_TYPE.BE_HIT) return false;
        var cell = slot;
        if (cell is null) { Remove(); return true; }
        var sweep = useType == Const.USE_TYPE.PROP || Util.ShapeTypeByBit(byBit) != Const.ITEM_DISCO;
        // The copy choice is passed by value here, so a later change to the ball does not affect
        // the running sweep.
        var run = new Sweep(this, cell, HasCopy, copyShapeBit);
        if (sweep) run.Start(useType);
        else run.Explode();
        run.Common();
        return true;
    }

    /// <summary>One set-off of a ball: it keeps the cells, shapes and effects of its work after the ball has left.</summary>
    private sealed class Sweep(Disco ball, Slot cell, bool copy, int copyBit)
    {
        /// <summary>
        /// Cells claimed by Start. It stays empty after Explode, so Common then draws no beam.
        /// </summary>
        private readonly List<Slot> _targets = new();
        /// <summary>
        /// Shapes a beam has really struck, or the specials made from them; End and FollowUp work
        /// from this list rather than from the claimed cells.
        /// </summary>
        private readonly List<Shape> _reached = new();
        private readonly List<GameObject> _beams = new();
        private readonly List<GameObject> _stars = new();
        private readonly List<Tween> _pulses = new();
        /// <summary>
        /// Parent and position are read while the ball is still on the board, since Common takes it
        /// off its cell before later effects need them.
        /// </summary>
        private readonly Transform? _parent = ball.Transform.Parent;
        private readonly Vector3 _at = ball.Transform.Position;
        private readonly int _bit = ball.bit;
        /// <summary>
        /// With a copy the beams take the look of the special; otherwise the ball's colour, or
        /// white when the table lacks it.
        /// </summary>
        private readonly Color _beamColour = copy ? SpecialFx.CopyBeam(copyBit)
            : Const.SHAPE_COLOR.TryGetValue(ball.colorBit, out var c) ? c : Color.White;

        /// <summary>
        /// Stops the fall and registers the cell as in use. End or FollowUp must undo this, or the
        /// board stays held.
        /// </summary>
        public void Start(int useType)
        {
            FallManager.SetCanSwallow(false);
            FallManager.StopFall();
            FallManager.CollectUseItem(cell);
            ball.Transform.SiblingIndex = 200;
            if (useType != Const.USE_TYPE.PROP) Bomb.HoldTouch(ball, copy ? CopyLockTime : SweepTime);
            ShapeMusicManager.PlayEffect("item_special_disco_ray");
            var colour = ball.colorType is >= 1 and <= 6 ? fileTail[ball.colorType - 1] : fileTail[0];
            SpecialFx.SpawnAt("effect_discoball_" + colour + "_shiyong_water", SweepTime, _parent, _at, 250);
            SpecialFx.SpawnAt("effect_discoball_blast", 3.8f, _parent, _at, 250);
            if (copy) SpecialFx.SpawnAt(copyBit == Const.ITEM_BOMB ? SpecialFx.DiscoBombCharge : SpecialFx.DiscoRocketCharge, SweepTime, _parent, _at, 250);
            // A plain cube's bit is compared whole with the colour bits, so a cube carrying other
            // bits does not match.
            var wanted = ball.colorType << 8;
            foreach (var c in LevelManager.slots)
            {
                if (c.shape is not Cube cube || cube.isUsing || c.isCovered || cube.bit != wanted) continue;
                // The claim names this ball's cell, which lets Reach tell its own cubes from those
                // another special has taken.
                c.SetUsing(cell);
                _targets.Add(c);
                c.RejectsFallInside();
            }
            Timer.RegisterOnComplete(SweepTime, () => ShapeMusicManager.PlayEffect("item_special_disco_explode"));
        }

        /// <summary>
        /// Claims nothing, so at SweepTime End finds nothing reached, frees the cell and has the
        /// fall restarted.
        /// </summary>
        public void Explode()
        {
            FallManager.RemoveUseItem(cell);
            var fx = SpecialFx.SpawnAt("effect_discoball_blast_01", 1.5f, _parent, _at, 250);
            if (fx is not null && fx.Transform.ChildCount > 0
                && fx.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>() is { } p
                && Const.SHAPE_COLOR.TryGetValue(ball.colorBit, out var tint))
                p.StartColor = p.StartColorMin = p.StartColorMax = tint;
            ShapeMusicManager.PlayEffect("item_special_disco_explode");
        }

        public void Common()
        {
            ball.removeSlots = _targets;
            ball.removedShapes = _reached;
            // Up to 100 random swaps mix the targets so that beams do not leave in board order.
            // With no targets the loop is skipped, as there is no index to draw.
            for (var k = 0; k < 100 && _targets.Count > 0; k++)
            {
                var i = GameRandom.Range(0, _targets.Count);
                var j = GameRandom.Range(0, _targets.Count);
                (_targets[i], _targets[j]) = (_targets[j], _targets[i]);
            }
            var n = _targets.Count;
            for (var i = 0; i < n; i++) Beam(_targets[i], i, n);
            var pos = ball.Pos2();
            // The ball leaves its cell here, so its position is read just before; the rest runs
            // from the sweep's own fields.
            cell.RemoveShape();
            var seq = Tween.Sequence();
            seq.InsertCallback(SweepTime, End);
            seq.InsertCallback(FollowUpTime, FollowUp);
            if (!copy)
            {
                EventManager.Instance.DispatchNotice(Const.Event.NOTICE_PROP_USE, Const.PropType.UseDisco);
                EventManager.Instance.DispatchNotice(Const.Event.NOTICE_PROP_USE_SIMPLE, new FireworksData(pos, Const.PropType.UseDisco));
            }
        }

        private void Beam(Slot target, int i, int n)
        {
            var start = _at + new Vector3(0, -0.1f, 0);
            var beam = SpecialFx.SpawnAt("effect_disco_light_water", SweepTime, _parent, start, 200);
            // Spreads the departures over BeamSpread whatever the number: with 10 targets, beam 4
            // leaves at 0.52 s and lands at 0.82 s. The cast keeps the division from rounding down
            // to 0.
            var leave = (float)i / n * BeamSpread;
            var seq = Tween.Sequence();
            if (beam is not null)
            {
                var d = target.Transform.Position - start;
                // Turns the direction to the target into degrees: a target straight above gives
                // 90. The x scale starts at 0 and grows during the flight.
                beam.Transform.LocalEulerZ = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
                beam.Transform.LocalScale = new Vector3(0, 1, 1);
                SpecialFx.AimBeam(beam, _at);
                SpecialFx.TintBeam(beam, _beamColour);
                beam.SetActive(false);
                _beams.Add(beam);
                var t = beam.Transform;
                seq.SetTarget(t);
                seq.InsertCallback(i * BeamActivateStep, () => { if (beam.IsAlive) beam.SetActive(true); });
                seq.Insert(leave, t.MoveTo(target.Transform.Position, ball.lightTime));
                seq.Insert(leave, t.ScaleXTo(1f, ball.lightTime));
            }
            // Stands outside the beam check, so the cube is struck even when no beam effect could
            // be made.
            seq.InsertCallback(leave + ball.lightTime, () => Reach(target));
        }

        /// <summary>
        /// With a copy the cube is counted for its goal before it is replaced, because afterwards
        /// it is no longer in the cell. Without one the cube only pulses and waits for End.
        /// </summary>
        private void Reach(Slot target)
        {
            if (!target.IsAlive) return;
            if (copy)
            {
                if (target.shape is { } cube)
                {
                    LevelManager.Session.Collect(cube, true);
                    var p = target.Transform.Position;
                    EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CUBE_BE_COLLECTED, new FireworksData(new Vector2(p.X, p.Y), Const.PropType.UseCube));
                }
                var made = target.ReplaceShape(copyBit);
                SpecialKit.Daily(copyBit >> 12, target);
                if (made is null) return;
                made.isMix = true;
                _reached.Add(made);
                made.PlayMixEffect(false, true);
                return;
            }
            var s = target.shape;
            // Skips a cell that has emptied meanwhile or whose shape is now in use by another
            // cell.
            if (s is null || (s.isUsing && target.useBy != cell)) return;
            var star = SpecialFx.SpawnAt("effect_star_reach", -1, target.Transform.Parent, target.Transform.Position);
            if (star is not null) _stars.Add(star);
            _reached.Add(s);
            // Earlier tweens on the cube are ended first, so they do not compete with the pulse
            // for its scale.
            Tweens.Kill(s.Transform);
            var pulse = Tween.Sequence().SetTarget(s.Transform);
            pulse.Append(s.Transform.ScaleTo(0.9f, 0.5f));
            pulse.Append(s.Transform.ScaleTo(1.1f, 0.5f));
            pulse.Loops(-1);
            _pulses.Add(pulse);
        }

        private void End()
        {
            foreach (var p in _pulses)
            {
                // The pulse repeats endlessly, so its looping is switched off before it is killed
                // with completion.
                p.Loops(0);
                p.Pause();
                p.Kill(true);
            }
            // The fall restarts 0.5 s after End, about 2.8 s after the set-off, which leaves time
            // for the hits below and for FollowUp.
            Timer.RegisterOnComplete(0.5f, FallManager.StartFall);
            foreach (var b in _beams) Despawn(b);
            foreach (var s in _stars) Despawn(s);
            foreach (var t in _targets) if (t.IsAlive) t.AcceptsFallInside();
            // Cubes turned into specials are not hit here; FollowUp takes over 0.15 s later and
            // frees the ball's cell.
            if (copy) return;
            cell.AcceptsFallInside();
            if (_reached.Count == 0)
            {
                FallManager.RemoveUseItem(cell);
                FallManager.SetCanSwallow(true);
                return;
            }
            // Keeps only shapes that are alive and still held by their cell, so one destroyed
            // since its beam landed is not hit again.
            var cells = new List<Slot>(_reached.Count);
            foreach (var s in _reached)
                if (s.IsAlive && s.slot is { } c && c.shape == s) cells.Add(c);
            // Runs once for the whole group while the cubes are still in place; the hits that
            // follow may empty the cells.
            LevelManager.BreakAround(cells);
            // The shape is read again for each cell, because an earlier hit in this loop may have
            // removed it.
            foreach (var c in cells)
                if (c.shape is { } s) LevelManager.TryUseShape(c, Const.USE_TYPE.DISCO, s.bit, null);
            FallManager.RemoveUseItem(cell);
            FallManager.SetCanSwallow(true);
        }

        /// <summary>
        /// Without a copy this only repeats the release when nothing was reached. With a copy it
        /// takes the ball's cell off the in-use list, opens it to falling pieces and hands the new
        /// specials to SetUpdateState.
        /// </summary>
        private void FollowUp()
        {
            if (_reached.Count == 0)
            {
                FallManager.RemoveUseItem(cell);
                FallManager.SetCanSwallow(true);
            }
            if (!copy) return;
            FallManager.RemoveUseItem(cell);
            FallManager.CollectTouchedCube(cell, Const.TOAWAKE_TYPE.ITEM);
            cell.AcceptsFallInside();
            cell.SetUpdateState(true, _reached);
        }

        private static void Despawn(GameObject o)
        {
            if (!o.IsAlive) return;
            // An object the pool does not take back is destroyed, so it does not linger in the
            // scene.
            if (!ObjectPool.Return(o)) GameObject.Destroy(o);
        }
    }

    /// <summary>The colour of the ball a disco ball + disco ball consumed, for the look of the charge.</summary>
    [Engine.Core.NotCloned] private int _partnerColour;

    /// <summary>The three combinations a disco ball leads.</summary>
    public override void Mix(Shape? item, Slot targetSlot, int count)
    {
        _ = count;
        if (item is Disco other)
        {
            SpecialKit.Trigger(targetSlot, 5);
            exScore += Const.SCORE_CONFIG[208];
            _partnerColour = other.colorType;
            // Passing this ball's bit sends the partner down the Explode path, so it does not
            // start a colour sweep of its own.
            LevelManager.TryUseShape(other.slot, Const.USE_TYPE.MIX, bit, slot);
            Double(targetSlot);
            return;
        }
        // The sweep takes its origin from the ball's position, so the ball must move to the tapped
        // cell before it is used.
        Transform.Position = targetSlot.Transform.Position;
        if (item is Bomb)
        {
            copyShapeBit = Const.ITEM_BOMB;
            SpecialKit.Trigger(targetSlot, 4);
            exScore += Const.SCORE_CONFIG[176];
        }
        else
        {
            // Anything that is neither a disco ball nor a bomb, even a null item, leads to the
            // rocket combination.
            copyShapeBit = Const.ITEM_ROCKET;
            SpecialKit.Trigger(targetSlot, 3);
            exScore += Const.SCORE_CONFIG[192];
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_ADD_SCORE, score);
        }
        var otherCell = item?.slot;
        // copyShapeBit must already be set, since Use reads it at once. The partner is consumed
        // 0.03 s later through its cell, which was stored beforehand.
        LevelManager.TryUseShape(slot, Const.USE_TYPE.TOUCH, 0, null);
        Timer.RegisterOnComplete(CopyConsumeDelay, () =>
        {
            if (otherCell is not null && otherCell.IsAlive) LevelManager.TryUseShape(otherCell, Const.USE_TYPE.MIX, 0, null);
        });
    }

    /// <summary>Disco ball + disco ball: the rings from the tapped cell at 2.28 + 0.018 (k + 1) s.</summary>
    public void Double(Slot targetSlot)
    {
        var own = slot ?? targetSlot;
        // Stored for the ring callbacks, which run after the ball has been used. As a disco bit,
        // it makes another ball hit by a ring explode alone.
        var myBit = bit;
        FallManager.StopFall();
        Bomb.HoldTouch(this, DoubleLockTime);
        var cx = (int)targetSlot.pos.X;
        var cy = (int)targetSlot.pos.Y;
        // Claims the cubes for this ball's cell before any ring is due.
        foreach (var c in LevelManager.slots)
            if (c.shape is Cube) c.SetUsing(own);
        var w = LevelManager.gridWidth;
        var h = LevelManager.gridHeight;
        var seq = Tween.Sequence();
        for (var k = 0; k < steps.Length; k++)
        {
            var ring = steps[k];
            seq.InsertCallback(RingStart + RingStep * (k + 1), () =>
            {
                foreach (var (dx, dy) in ring)
                {
                    var x = cx + dx;
                    var y = cy + dy;
                    // The rings reach 8 cells out whatever the board size, so offsets beyond the
                    // edge are skipped.
                    if (x < 0 || y < 0 || x >= w || y >= h) continue;
                    // Cells are stored column by column: on a board 9 high, x = 2 and y = 3 is
                    // index 21.
                    LevelManager.TryUseShape(LevelManager.slots[x * h + y], Const.USE_TYPE.ITEM, myBit, own);
                }
            });
        }
        ShapeMusicManager.PlayEffect("combo_disco_disco");
        var fx = SpecialFx.SpawnAt("effect_disco&disco_shiyong_water", DoubleEffectLife, Transform.Parent, targetSlot.Transform.Position, 300,
            Const.GROUPS.RENDER_ITEM_GROUP);
        // A partner colour of 0 means none was recorded, and both balls then show this ball's
        // colour.
        SpecialFx.ColourBalls(fx, colorType, _partnerColour > 0 ? _partnerColour : colorType);
        _partnerColour = 0;
        SpecialKit.Daily(6, targetSlot);
        FallManager.CollectUseItem(own);
        var lv = LevelManager.currentLevel;
        var lw = lv?.GetWidth() ?? w;
        var lh = lv?.GetHeight() ?? h;
        var ox = (int)own.pos.X;
        var oy = (int)own.pos.Y;
        // The longest distance from the ball's cell to a board edge sets how long the board is
        // held. On a 9 x 9 board from (4, 4) it is 5, so the release comes at 2.75 s, just after
        // the last ring at 2.73 s.
        var reach = Math.Max(Math.Max(ox, Math.Abs(lw - ox)), Math.Max(oy, Math.Abs(lh - oy)));
        Timer.RegisterOnComplete(RingStart + 0.2f + 3 * RingStep * reach, () =>
        {
            // The rings end before the hold does; a long frame that passes both times runs the timers first, so the
            // rings still due hit now, while the board is held, and never on a board that gravity already runs.
            seq.Complete();
            FallManager.RemoveUseItem(own);
            own.AcceptsFallInside();
            FallManager.StartFall();
        });
        // The rings leave out the centre, so the ball is used up here, last, after its colour,
        // parent and cell have been read.
        LevelManager.TryUseShape(own, Const.USE_TYPE.MIX, 0, null);
    }
}
