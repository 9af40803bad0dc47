/*
 * Ties one fish's animator, selection flag and state machine together. Init builds the four states
 * once and Born starts the entry swim. From then on the states call RandomSwitchState as they
 * finish, so the fish keeps itself going until it is tapped. A tap leads through OnClickFish to
 * the "stop" state, and OnSelectCancel sends it cruising again.
 */
using System.Globalization;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.Minigames.Aquarium;

/// <summary>A fish of the tank: its kind, its animator and the machine of its four states.</summary>
public sealed class FishPlayer : Component
{
    /// <summary>The fish kind's key in the clip-length cache (set on the template).</summary>
    public string _fishType = "";
    /// <summary>Set on the template.</summary>
    public Animator? _animator;
    public Transform? _selfTrans;
    public GameObject? _selfObj;
    public FSM? _fsm;
    public int _id;
    public bool isInit;
    public bool isSelect;

    public void Init()
    {
        // Init is called by the spawner and again by Born; the guard keeps the second call from
        // building a new machine.
        if (isInit) return;
        isInit = true;
        _selfTrans = Transform;
        _selfObj = GameObject;
        var data = FishAnimatorData.Instance;
        int[] special = [data.LaughHash, data.TeZhengHash, data.XuanZhuanHash];
        var idle = new FishIdleState(this, special);
        var run = new FishRunState(this);
        var born = new FishBornState(this);
        var stop = new FishStopState(this);
        _fsm = new FSM();
        _fsm.AddState(idle);
        _fsm.AddState(run);
        _fsm.AddState(born);
        _fsm.AddState(stop);
        // Clip lengths are stored once per kind and shared by its fish. The idle state reads them
        // to time its special animations.
        if (!data.FishClipLengthDict.ContainsKey(_fishType) && _animator?.Controller is { } controller)
        {
            var lengths = new Dictionary<string, float>(StringComparer.Ordinal);
            foreach (var clip in controller.AnimationClips) lengths[clip.Name] = clip.Length;
            data.SetFishClipLength(_fishType, lengths);
        }
    }

    public void Born(int fishID)
    {
        Init();
        _id = fishID;
        _fsm!.TransitState("born", []);
    }

    /// <summary>
    /// Null before Init and after OnDestroy.
    /// </summary>
    public string? CurrentState => _fsm?.GetCurrentState()?.GetState();

    public void OnClickFish()
    {
        BIClientLog.BI_COMMON(204361184, "hall", "fish", _id.ToString(CultureInfo.InvariantCulture));
        // Must be set before Stop, which ignores a fish that is not selected.
        isSelect = true;
        HallFacade.Instance.PopupWindow<MarivelSaleWindow>(_id);
        Stop();
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_FISH_SELECT_SUCCESS);
    }

    public void Stop()
    {
        // The state check keeps a second call from restarting the presentation.
        if (isSelect && CurrentState != "stop") _fsm?.TransitState("stop", []);
    }

    public void OnSelectCancel()
    {
        isSelect = false;
        RandomSwitchState();
    }

    /// <summary>The next state when one finishes: idle and run take turns, the entry swim goes to either, the presentation to run.</summary>
    public void RandomSwitchState()
    {
        // With no current state no case matches, so the machine is not touched after it is gone.
        switch (CurrentState)
        {
            case "idle": _fsm!.TransitState("run", []); break;
            case "run": _fsm!.TransitState("idle", []); break;
            // The upper bound is exclusive: the draw is 0 or 1, an even chance.
            case "born": _fsm!.TransitState(GameRandom.Range(0, 2) == 1 ? "run" : "idle", []); break;
            case "stop": _fsm!.TransitState("run", []); break;
        }
    }

    public void Play(int animationHash) => _animator?.Play(animationHash);

    public void SetAnimatorSpeed(float speed)
    {
        if (_animator is not null) _animator.Speed = speed;
    }

    protected override void OnDestroy()
    {
        // Clearing the field after stopping turns later Stop and CurrentState calls into no-ops.
        _fsm?.Stop();
        _fsm = null;
    }
}
