using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;
using TileBlast.Engine.Physics;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.Items.Obstacles;
using TileBlast.Player.Analytics;

namespace TileBlast.LevelScene;

public sealed partial class GameLevelScene : ITurnHost
{
    /// <summary>The notice of the last-five-moves banner's 1.5 s hide.</summary>
    private Timer? _lastFiveTimer;

    // ----- input -----

    protected override void Update()
    {
        if (Input.TouchCount != 1) return;
        var touch = Input.GetTouch(0);
        var pointer = touch.Position;
        if (touch.Phase == TouchPhase.Began)
        {
            _canStartRayCast = !IsPointerOverInterface(pointer);
            return;
        }
        if (touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return;
        _canEndRayCast = !IsPointerOverInterface(pointer);
        if (!_canEndRayCast) _canStartRayCast = false;
        if (_canStartRayCast && _canEndRayCast)
        {
            BoardRayCast(pointer);
            return;
        }
        var hits = EventSystem.Current?.RaycastAll(pointer);
        if (hits is null || hits.Count == 0) return;
        if (RoutedToGuide(hits[0].GameObject, pointer)) return;
        // While a booster is aimed a tap over a passive panel still aims at the board; a button keeps its own tap.
        if (level is not null && level.GetPropState() && hits[0].GameObject?.GetComponentInParent<Button>() is null) BoardRayCast(pointer);
    }

    /// <summary>True when an interface element under the screen point takes touches.</summary>
    public static bool IsPointerOverInterface(Vector2 screenPosition) =>
        EventSystem.Current is { } es && es.RaycastAll(screenPosition).Count > 0;

    /// <summary>The cell under the screen point, through the current camera; a touch that hits none does nothing.</summary>
    private void BoardRayCast(Vector2 pointer)
    {
        var cam = CameraHelper.CurrentCamera ?? Camera.Main;
        if (cam is null) return;
        var world = cam.ScreenToWorldPoint(new Vector3(pointer, 0));
        var hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y));
        if (hit?.GameObject.GetComponent<Slot>() is { } cell) OnTouchEnd(cell);
    }

    // ----- taps -----

    /// <summary>Resolves a tap on a cell: a blast, the use of a special, a merge, a combination, or an invalid tap.</summary>
    public void OnTouchEnd(Slot slot)
    {
        // While a tutorial step shows, only the tap it passes on reaches the board.
        if (GuideBlocksTaps) return;
        var registry = CollectionManager.Instance;
        if (moveCount < 1 || (registry?.CheckSuccess() ?? false))
        {
            SetSwallow(true);
            return;
        }
        if (!slot.IsAlive || slot.shape is not { } shape) return;
        if (FallManager.IsBusy() && GroupShapeIsFalling(LevelManager.GetGroupBySlot(slot)))
        {
            isBusy = false;
            return;
        }
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_TOUCH_START, null);
        Jelly.CanSpawn = true;
        if (level is not null && level.GetLevelState() == Const.LEVEL_STATE.PROP)
        {
            // An aimed booster tap: the tools decide through the turn resolver and cost no move.
            propView?.TouchEnd(slot);
            return;
        }
        if (!IsDemo) ClickRecord(slot, shape);
        TurnResolver.Tap(slot, this);
    }

    void ITurnHost.SpendMove(Slot tapped, TapKind kind)
    {
        SetTouchSuccessful(tapped);
        UpdateMoves(1, false);
        currentTouchSlot = tapped;
        CollectionManager.HasCollect = false;
        // A blast leaves the taps to gravity; the other moves block them until the board settles.
        isBusy = kind != TapKind.Blast;
        if (isBusy) SetSwallow(true);
    }

    void ITurnHost.Resolved(Slot tapped, TapKind kind, int made, List<Slot> group)
    {
        switch (kind)
        {
            case TapKind.Invalid when group.Count == 0: isBusy = false; break;
            case TapKind.Invalid: return;
            case TapKind.Merge or TapKind.Fire or TapKind.Blast when !IsDemo:
                TriggerRecord(tapped, kind == TapKind.Blast ? -1 : made, kind switch { TapKind.Merge => "mix", TapKind.Fire => "use", _ => "none" });
                break;
            case TapKind.Combine when quillo is not null && group.Count > 1 && group.Any(c => c.shape is Items.Specials.Bomb or Items.Specials.Disco):
                // A combination with a bomb or a disco ball: the mascot reacts once.
                quillo.MixItem = true;
                break;
        }
        lastTouchGroup = group;
    }

    /// <summary>True when the tapped group lies in the columns of the last tapped group and above its lowest row.</summary>
    public bool GroupShapeIsFalling(List<Slot> group)
    {
        if (lastTouchGroup.Count == 0) return false;
        int minX = 20, maxX = 0, minY = 20;
        foreach (var c in lastTouchGroup)
        {
            minX = Math.Min(minX, (int)c.pos.X);
            maxX = Math.Max(maxX, (int)c.pos.X);
            minY = Math.Min(minY, (int)c.pos.Y);
        }
        foreach (var c in group)
            if ((int)c.pos.X >= minX && (int)c.pos.X <= maxX && (int)c.pos.Y > minY) return true;
        return false;
    }

    // ----- moves -----

    /// <summary>Spends or adds moves, with the last-moves warnings, and shows the count.</summary>
    public void UpdateMoves(int sub, bool add)
    {
        if (add)
        {
            moveCount += sub;
            allMove += sub;
            if (infoView?.moveText is { } normal) normal.text = moveCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            moveCount -= sub;
            if (moveCount == 5 && lastFiveTip.Alive())
            {
                lastFiveTip!.SetActive(true);
                GameSetting.PlayEffect("UI_last_5_moves");
                _lastFiveTimer?.Cancel();
                var tip = lastFiveTip;
                _lastFiveTimer = Timer.RegisterOnComplete(1.5f, () =>
                {
                    if (!tip.Alive()) return;
                    var y = tip.Transform.LocalPosition.Y;
                    tip.Transform.MoveLocalYTo(y + 140, 0.2f).Ease(Ease.InBack).OnComplete(() =>
                    {
                        if (!tip.Alive()) return;
                        tip.SetActive(false);
                        tip.Transform.LocalPosition = tip.Transform.LocalPosition with { Y = y };
                    });
                });
            }
            ChangeMovesAni(null);
            if (!IsDemo && allMove - moveCount == SurpriseBoxAfterMoves) InitSurpriseBox();
            if (!IsDemo && allMove - moveCount == AdPlaneAfterMoves) InitAdPlane();
        }
        moveCount = Math.Max(0, moveCount);
        level?.SetCurrentMoves(moveCount);
        if (moveCount == 0 || LevelManager.IsGameFinsh())
        {
            SetSwallow(true);
            FallManager.SetCanSwallow(false);
        }
        if (moveText is not null) moveText.text = moveCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_CHANGE_MOVE, moveCount);
        level?.SetPropState(false);
    }

    /// <summary>Below 6 moves the pulsing last-moves label takes over; from 6 on the normal label returns.</summary>
    public void ChangeMovesAni(object? _)
    {
        if (infoView is null) return;
        if (moveCount < 6)
        {
            if (infoView.lastFiveNum is { } last)
            {
                moveText = last;
                last.GameObject.SetActive(true);
                infoView.moveText?.GameObject.SetActive(false);
                sequence?.Kill();
                last.Transform.LocalScale = Vector3.One;
                sequence = Tween.Sequence()
                    .Append(last.Transform.ScaleTo(1.4f, 0.3f))
                    .Append(last.Transform.ScaleTo(1f, 0.3f))
                    .AppendInterval(0.6f)
                    .Loops(-1);
            }
        }
        else if (infoView.moveText is { } normal && !normal.GameObject.ActiveSelf)
        {
            infoView.lastFiveNum?.GameObject.SetActive(false);
            normal.GameObject.SetActive(true);
            moveText = normal;
        }
    }

    // ----- after each frame: tap groups and the automatic shuffle -----

    protected override void LateUpdate()
    {
        if (CollectionManager.Instance?.GetCollectComplete() ?? false) return;
        _deltaCount++;
        if (_deltaCount < 1 || !_enableForGroup) return;
        _deltaCount = 0;
        var dead = LevelManager.UpdateGroups(true);
        if (dead && shuffleEnabled && !FallManager.IsBusy() && FallManager.TouchedCount(Const.TOAWAKE_TYPE.ITEM) == 0 && moveCount > 0 && _enableForShuffle)
        {
            _enableForGroup = false;
            LevelManager.ShuffleAllCubes(_canShuffle);
            Timer.RegisterOnComplete(0.9f, () => _enableForGroup = true);
            if (!IsDemo) BIClientLog.NO_PARAM_LOG(204362024);
        }
    }

    // ----- end of a cascade -----

    /// <summary>A cascade has settled: the level is won, lost, waits for flights or play goes on.</summary>
    public void OnFallFinish(object? _)
    {
        EndBonusOnFallFinish();
        if (!IsAlive || isFinish) return;
        var registry = CollectionManager.Instance;
        var quillo = QuilloSkillCollect.Instance;
        if (CollectItemManager.Instance.IsCollecting() || !quillo.CheckQuilloCollectFinish() || quillo.isThrow || (quillo.isReady && quillo.canRelease)) return;
        OnCheckLastFiveMovesShow();
        if (registry is not null && registry.CheckSuccess())
        {
            _enableForGroup = false;
            if (registry.CheckAniIsFinish()) OnGameWin();
            return;
        }
        if (moveCount == 0)
        {
            if ((registry?.CheckAniIsFinish() ?? true) && quillo.CheckQuilloCollectFinish()) OnGameFail();
            return;
        }
        PlayGoesOn();
    }

    /// <summary>The turn is over and the attempt goes on: groups refreshed, the board free again.</summary>
    private void PlayGoesOn()
    {
        LevelManager.UpdateGroups(true);
        _enableForGroup = _enableForShuffle = true;
        LevelManager.ShuffleCubes();
        isBusy = false;
        if (FallManager.GetCanSwallow() && !QuilloSkillCollect.Instance.isThrow) SetSwallow(false);
    }

    /// <summary>The level is won: the end-of-level bonus and the success window follow.</summary>
    public void OnGameWin()
    {
        if (isFinish) return;
        WinGame();
    }

    /// <summary>Out of moves with goals open: the board stops and the result shows.</summary>
    public void OnGameFail()
    {
        if (isFinish) return;
        StartOutOfMoves();
    }
}
