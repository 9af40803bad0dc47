/*
 * Holds the four behaviours a fish moves between: entering, resting, cruising and presenting
 * itself. The moving ones run a path tween on the fish's transform and record its orientation at
 * each update, while resting works with timers. When its tween or timer ends, a state other than
 * the presentation asks FishPlayer for the next one. A state can also be left early by a tap, so
 * the OnEnd methods stop what is still running.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering.ThreeD;
using TileBlast.Engine.Tweening;
using TileBlast.Framework.Timers;

namespace TileBlast.Minigames.Aquarium;

/// <summary>What the moving states share: the path tween through the tank, in the fish's parent's space.</summary>
public abstract class FishMoveState : StateBase
{
    protected readonly FishPlayer _owner;
    /// <summary>
    /// preAngle is the latest recorded orientation and preSceAngle the one before it.
    /// </summary>
    public Vector3 preAngle, preSceAngle;

    protected FishMoveState(FishPlayer owner, string stateName)
    {
        _owner = owner;
        name = stateName;
    }

    protected Transform Fish => _owner.Transform;

    /// <summary>
    /// The fish is set as the tween's target so that Tweens.Kill(Fish) can find it when a state
    /// ends.
    /// </summary>
    protected Tweener Path(IReadOnlyList<Vector3> points, float duration) =>
        Fish.LocalPathTo(points, duration, 10).Orient(PathOrientation.LookAhead3D, 0.08f).SetTarget(Fish);

    /// <summary>The last two orientations move on by the current one (z kept when <paramref name="levelRoll"/> is false).</summary>
    protected void RememberAngle(bool levelRoll)
    {
        var e = Fish.GetLocalEuler();
        if (levelRoll && e.Z != 0)
        {
            e.Z = 0;
            Fish.SetLocalEuler(e);
        }
        // The older value must be shifted before the new one is stored. After updates A, B and C,
        // preSceAngle is B and preAngle is C.
        preSceAngle = preAngle;
        preAngle = e;
    }
}

/// <summary>The entry swim: from beyond one side of the tank to a point near its middle, in 3 to 5 seconds.</summary>
public sealed class FishBornState : FishMoveState
{
    public FishBornState(FishPlayer owner) : base(owner, "born") { }

    public override void OnStart(object[] args)
    {
        _owner.Play(FishAnimatorData.Instance.SwimHash);
        var duration = GameRandom.Range(3, 6);
        var side = GameRandom.Range(0, 2);
        var y = GameRandom.Range(MariVelRoot._minY, MariVelRoot._maxY);
        // Starts 5 units outside the chosen side and ends in the middle quarter of the width. With
        // bounds of -400 and 400 that is from 405 or -405 to somewhere between -100 and 100. Both
        // points share y, so the swim is level.
        var start = new Vector3(side == 1 ? MariVelRoot._maxX + 5 : MariVelRoot._minX - 5, y, MariVelRoot._normalZ);
        var end = new Vector3(GameRandom.Range(0.25f * MariVelRoot._minX, 0.25f * MariVelRoot._maxX), y, MariVelRoot._normalZ);
        Fish.LocalPosition = start;
        Path([start, end], duration)
            .OnUpdate(() => RememberAngle(false))
            .OnComplete(() =>
            {
                // Settles on the orientation recorded one update before the last, then hands over
                // to the next state.
                Fish.SetLocalEuler(preSceAngle);
                _owner.RandomSwitchState();
            });
    }
}

/// <summary>The rest: the idle animation, or one of the special ones, then on to cruising.</summary>
public sealed class FishIdleState : StateBase
{
    private readonly FishPlayer _owner;
    public readonly int[] _aniArr;
    public Timer? _endTimeTimer, _firstTimer;

    public FishIdleState(FishPlayer owner, int[] specialAnimations)
    {
        _owner = owner;
        _aniArr = specialAnimations;
        name = "idle";
    }

    public override void OnStart(object[] args)
    {
        var r = GameRandom.Range(0, 100);
        // Half the draws (50 to 99) give a plain rest, as does an empty list. The other half pick
        // evenly among the special animations.
        if (r >= 50 || _aniArr.Length == 0)
        {
            _owner.Play(FishAnimatorData.Instance.IdleHash);
            _endTimeTimer = Timer.Register(GameRandom.Range(1, 5), EndTime, autoDestroyOwner: _owner);
            return;
        }
        var special = _aniArr[GameRandom.Range(0, _aniArr.Length)];
        _owner.Play(special);
        // Read from the cache that FishPlayer.Init fills under the same _fishType.
        var length = FishAnimatorData.Instance.GetFishClipLength(_owner._fishType, special);
        // Special clips do not loop, so this timer returns the fish to idle when the clip ends,
        // and the next one ends the rest 1 or 2 s later. A 1.2 s laugh gives idle at 1.2 s and
        // departure at 2.2 or 3.2 s.
        _firstTimer = Timer.Register(length, EndFirst, autoDestroyOwner: _owner);
        _endTimeTimer = Timer.Register(length + GameRandom.Range(1, 3), EndTime, autoDestroyOwner: _owner);
    }

    private void EndFirst()
    {
        if (!_owner.IsAlive) return;
        Timer.Cancel(_firstTimer);
        _owner.Play(FishAnimatorData.Instance.IdleHash);
    }

    private void EndTime()
    {
        if (!_owner.IsAlive) return;
        Cancel();
        _owner.RandomSwitchState();
    }

    private void Cancel()
    {
        Timer.Cancel(_firstTimer);
        Timer.Cancel(_endTimeTimer);
    }

    /// <summary>
    /// Needed when a tap interrupts the rest: a timer left running would call RandomSwitchState
    /// during "stop" and send the presented fish off to cruise.
    /// </summary>
    public override void OnEnd(object[] args) => Cancel();
}

/// <summary>The cruise: 30 to 49 seconds through two to four points of the tank, the tail beating with the speed.</summary>
public sealed class FishRunState : FishMoveState
{
    /// <summary>
    /// The positions at the last two updates, with zero meaning not yet recorded.
    /// </summary>
    public Vector3 preLocalPostion, preSecLocalPostion;

    public FishRunState(FishPlayer owner) : base(owner, "run") { }

    public override void OnStart(object[] args)
    {
        _owner.Play(FishAnimatorData.Instance.SwimHash);
        var duration = GameRandom.Range(30, 50);
        var count = GameRandom.Range(2, 5);
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
            points[i] = new Vector3(GameRandom.Range(MariVelRoot._minX, MariVelRoot._maxX), GameRandom.Range(MariVelRoot._minY, MariVelRoot._maxY),
                GameRandom.Range(MariVelRoot._minZ, MariVelRoot._maxZ));
        Path(points, duration)
            .OnUpdate(OnMove)
            .OnComplete(() =>
            {
                Fish.SetLocalEuler(preSceAngle);
                _owner.SetAnimatorSpeed(1);
                _owner.RandomSwitchState();
            });
    }

    private void OnMove()
    {
        RememberAngle(true);
        // Shifts the history before storing the new position, so the two fields span exactly one
        // update.
        preSecLocalPostion = preLocalPostion;
        preLocalPostion = Fish.LocalPosition;
        // The zero test skips the first update of a cruise, which has no earlier position to
        // measure from. A step of 0.1 gives speed 1, and steps under 0.03 give 0.3, so the tail
        // never quite stops.
        if (Fish.LocalPosition != Vector3.Zero && preSecLocalPostion != Vector3.Zero)
            _owner.SetAnimatorSpeed(10 * Math.Max(0.03f, Vector3.Distance(preLocalPostion, preSecLocalPostion)));
    }

    public override void OnEnd(object[] args)
    {
        // The animator is shared with the other states, so the cruise's speed must not carry over.
        _owner.SetAnimatorSpeed(1);
        Tweens.Kill(Fish);
        Fish.SetLocalEuler(preSceAngle);
        // Comes last, because the line above still needs preSceAngle. Cleared positions keep the
        // next cruise from measuring its first step from where this one ended.
        preAngle = preSceAngle = preLocalPostion = preSecLocalPostion = Vector3.Zero;
    }
}

/// <summary>The presentation of a selected fish: it swims to the front in 2 seconds and turns to show itself.</summary>
public sealed class FishStopState : FishMoveState
{
    public Vector3 endAngle = new(0, 215, 0);

    public FishStopState(FishPlayer owner) : base(owner, "stop") { }

    public override void OnStart(object[] args)
    {
        _owner.Play(FishAnimatorData.Instance.SwimHash);
        var from = Fish.LocalPosition;
        var to = new Vector3(0, 0.3f * MariVelRoot._minY, MariVelRoot._minZ - 10);
        // The final turn depends on the side the fish comes from: 215 and 135 are 35 degrees
        // either side of 180.
        endAngle = from.X > 0 ? new Vector3(0, 215, 0) : new Vector3(0, 135, 0);
        Log.Debug($"fish stop path: {from} -> {to}");
        Path([from, to], 2)
            .OnUpdate(() => RememberAngle(true))
            .OnComplete(() =>
            {
                // Set before TurnTo, which reads the current rotation as its starting point.
                Fish.SetLocalEuler(preSceAngle);
                TurnTo(endAngle, 1);
                _owner.Play(FishAnimatorData.Instance.IdleHash);
            });
    }

    /// <summary>A local rotation to the angles over the duration, the shortest way.</summary>
    private void TurnTo(Vector3 angles, float duration)
    {
        var fish = Fish;
        var from = fish.LocalRotation;
        var to = Euler.ToQuaternion(angles);
        // Tweens a progress value from 0 to 1 and blends between two fixed rotations. Having the
        // fish as target lets OnEnd stop the turn as well as the swim.
        Tween.To(() => 0f, t => fish.LocalRotation = Quaternion.Slerp(from, to, t), 1f, duration).SetTarget(fish);
    }

    public override void OnEnd(object[] args)
    {
        Tweens.Kill(Fish);
        // The turn records no angles, so this puts back the heading from the swim to the front.
        Fish.SetLocalEuler(preSceAngle);
    }
}
