using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

/// <summary>
/// The mascot on the goal panel: it idles with random variations, reacts once after specials are combined, turns
/// worried at three moves left, cheers at the win, slumps at the loss and acts out the mascot skill (ready, throw).
/// </summary>
public sealed class GameQuilloView : ViewComponent
{
    public bool MixItem;
    public bool isFinish;
    public bool isSucced;
    public int moveCount = 45;
    public SkeletonPlayer? ske;
    public bool isQuilloSkill;

    // One completion callback per animation name, replaced on each call: callbacks never pile up.
    private readonly Dictionary<string, Action> _callbacks = new(StringComparer.Ordinal);
    private bool _started;

    // The mascot's choices of pose draw from a stream of their own: how long it idles never moves the board's draws,
    // and a seeded game still replays its poses.
    private const int PoseStream = 1;
    private Random? _poses;
    private Random Poses => _poses ??= GameRandom.Stream(PoseStream);

    /// <summary>Callbacks kept for an animation name (one at most).</summary>
    public int CallbackCount(string name) => _callbacks.ContainsKey(name) ? 1 : 0;

    /// <summary>The animation on the mascot's track 0.</summary>
    public string? Current => ske?.CurrentAnimation(0);

    protected override void Start()
    {
        if (RobotHelper.IsInRobotState) return;
        ske ??= GameObject.GetComponent<SkeletonPlayer>();
        moveCount = 45;
        var bus = GameFacade.Instance;
        bus.RegisterListener(Const.Event.NOTICE_CHANGE_MOVE, OnChangeMove, this);
        bus.RegisterListener(Const.Event.NOTICE_FALL_FINISH, OnFallFinish, this);
        bus.RegisterListener(Const.Event.NOTICE_COLLECTION_ANI_FINISH, OnGoalAniFinish, this);
        bus.RegisterListener(Const.Event.NOTICE_TRY_AGAIN, OnTryAgain, this);
        bus.RegisterListener(Const.Event.NOTICE_PLAY_QUILLO_SKILL_READY_ANI, OnSkillReady, this);
        bus.RegisterListener(Const.Event.NOTICE_PLAY_QUILLO_SKILL_THROW_ANI, OnSkillThrow, this);
        if (ske is not null && !_started) ske.Complete += OnComplete;
        _started = true;
    }

    protected override void OnDestroy()
    {
        GameFacade.Instance.RemoveListener(this);
        if (ske is not null) ske.Complete -= OnComplete;
        base.OnDestroy();
    }

    private void OnComplete(TrackEntry e)
    {
        if (!isQuilloSkill)
        {
            if (MixItem && moveCount > 3)
            {
                MixItem = false;
                ske?.SetAnimation(0, "jing", false);
            }
            if (!isSucced && !isFinish) RandomIdleAni();
        }
        if (_callbacks.TryGetValue(e.AnimationName, out var cb)) cb();
    }

    /// <summary>
    /// Queues one idle after the current animation: "idle" 4 in 10, "idle2" 5 in 10, "cheer_up_tian" 1 in 10. The end
    /// of an "idle" asks twice (its own callback and the end of every clip): a clip already waiting is enough, so the
    /// queue never grows.
    /// </summary>
    public void RandomIdleAni()
    {
        if (ske is null || ske.Queued(0) > 0) return;
        ske.AddAnimation(0, IdleFor(Poses.Next(0, 10)), false);
    }

    public static string IdleFor(int r) => r switch { <= 3 => "idle", <= 8 => "idle2", _ => "cheer_up_tian" };

    /// <summary>The idle when a level starts.</summary>
    public void QuilloAni()
    {
        if (isQuilloSkill) return;
        PlaySkeletonAni("idle", true, () =>
        {
            if (isFinish) return;
            if (MixItem)
            {
                MixItem = false;
                PlaySkeletonAni("jing", false, null);
            }
            RandomIdleAni();
        });
    }

    /// <summary>Plays an animation (queued after a failed pose), with the callback run whenever it completes.</summary>
    public void PlaySkeletonAni(string name, bool loop, Action? callback)
    {
        if (ske is null) return;
        if (Current == "fail_idle2" || name == "fail_idle2") ske.AddAnimation(0, name, loop);
        else ske.SetAnimation(0, name, loop);
        if (callback is null) _callbacks.Remove(name);
        else _callbacks[name] = callback;
    }

    public void OnChangeMove(object? payload)
    {
        if (isQuilloSkill || payload is not int moves) return;
        moveCount = moves;
        if (moves != 3 || ske is null) return;
        isFinish = true;
        ske.SetAnimation(0, "worried_start", false);
        ske.AddAnimation(0, "worried_idle", true);
    }

    public void OnTryAgain(object? _)
    {
        if (Current != "fail_idle2") return;
        Timer.RegisterOnComplete(0.5f, () =>
        {
            isFinish = false;
            ske?.SetAnimation(0, "worried_finish", false);
            RandomIdleAni();
        }, this);
    }

    public void OnGameWin(object? _)
    {
        if (isSucced || ske is null) return;
        isSucced = true;
        if (Current == "worried_idle")
        {
            ske.SetAnimation(0, "worried_finish", false);
            ske.AddAnimation(0, "chui_start", false);
        }
        else ske.SetAnimation(0, "chui_start", false);
        ske.AddAnimation(0, "chui_idle", true);
    }

    public void OnGoalAniFinish(object? _)
    {
        if (isQuilloSkill || CollectionManager.Instance is not { } goals || !goals.CheckAniIsFinish()) return;
        if (goals.IsComplete()) OnGameWin(null);
        else if (moveCount == 0 && Current != "fail_idle2") OnGameFail();
    }

    public void OnFallFinish(object? _)
    {
        if (CollectionManager.Instance is not { } goals) return;
        var flying = !goals.CheckAniIsFinish();
        if (goals.CheckSuccess() && !flying) OnGameWin(null);
        else if (moveCount == 0 && !flying)
        {
            isFinish = true;
            OnGameFail();
        }
    }

    public void OnGameFail()
    {
        if (ske is null) return;
        isFinish = true;
        ske.SetAnimation(0, "fail_start", false);
        ske.AddAnimation(0, "fail_idle1", false);
        ske.AddAnimation(0, "fail_idle2", true);
    }

    public void OnSkillReady(object? _)
    {
        if (ske is null) return;
        isQuilloSkill = true;
        ske.ClearTracks();
        ske.SetAnimation(0, "skill_prepare", false);
        ske.AddAnimation(0, Poses.Next(0, 2) == 0 ? "skill_idle2" : "skill_idle", true);
    }

    public void OnSkillThrow(object? _)
    {
        if (Current is not ("skill_idle" or "skill_prepare" or "skill_idle2")) return;
        PlaySkeletonAni("skill_throw", false, () =>
        {
            isQuilloSkill = false;
            QuilloAni();
        });
    }
}
