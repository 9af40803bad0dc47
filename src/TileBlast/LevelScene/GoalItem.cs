using System.Globalization;
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Pooling;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Sound;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

/// <summary>
/// One cell of the goal bar: the goal's icon and its remaining count. When the count reaches 0 the cell plays its
/// goal-reached effect (a tick pops in over the icon) and from then on its count no longer changes.
/// </summary>
public sealed class GoalItem : Component
{
    public const string ReachedState = "UIeffect_In_ReachGoalFirst";

    public int _itemType;
    public string key = "";
    public int count = 100;
    public bool _isOk;
    public int goalIndex;
    public Text? numLabel;
    public Image? goalSpr;
    /// <summary>The tick shown once the goal is reached.</summary>
    public Image? okMark;
    /// <summary>The effect state last played on the cell (none before the first).</summary>
    public string? playedState;
    public GameObject? goalEffect;

    public int ItemType => _itemType;

    public void SetItemType(string itemName)
    {
        if (!Const.GOAL_TYPE.TryGetValue(itemName, out var type))
        {
            Log.Error(" =============error==========GoalItem GOAL_TYPE can not find key : " + itemName);
            return;
        }
        _itemType = type;
        key = itemName;
        if (Const.GOAL_RES.TryGetValue(itemName, out var path) && path.Length > 0)
        {
            var sprite = Resources.Load<Sprite>(ShellFacade.GetSkinLocation("") + path);
            if (goalSpr is not null)
            {
                goalSpr.Sprite = sprite;
                goalSpr.SetNativeSize();
                var rt = (RectTransform)goalSpr.Transform;
                // The painted icons are drawn large; the cell shows them at its own icon size.
                if (rt.SizeDelta.X > 0) rt.SizeDelta = new Vector2(IconSize, IconSize);
            }
        }
        else Log.Error(" =============error==========GoalItem itemtype : " + type.ToString(CultureInfo.InvariantCulture));
        _isOk = false;
    }

    public const float IconSize = 92;
    /// <summary>The layout width of a goal cell.</summary>
    public const float CellWidth = 100;

    public void SetCount(int value, bool canPlay)
    {
        count = value;
        UpdateUI(canPlay);
    }

    public void AddCount(int num)
    {
        if (!_isOk) count -= num;
    }

    public void UpdateUI(bool canPlay)
    {
        if (_isOk) return;
        if (count >= 1)
        {
            if (numLabel is not null) numLabel.text = count.ToString(CultureInfo.InvariantCulture);
            return;
        }
        var registry = CollectionManager.Instance;
        var bubbleOk = key != "Bubble" || registry is null || registry.CheckCreateBubbleItemFinish();
        var banner = GameStartAnimationWindow.Instance;
        if (GameFacade.InstanceScene is not null && bubbleOk && (banner is null || !banner.isStartAniWindow))
        {
            if (canPlay) GameSetting.PlayEffect("ui_goal_complete");
            numLabel?.GameObject.SetActive(false);
            PlayReached();
            _isOk = true;
            return;
        }
        if (numLabel is not null) numLabel.text = "0";
    }

    private void PlayReached()
    {
        playedState = ReachedState;
        if (okMark is null) return;
        okMark.GameObject.SetActive(true);
        okMark.Transform.LocalScale = Vector3.Zero;
        okMark.Transform.ScaleTo(1f, 0.35f).Ease(Ease.OutBack);
    }

    public void PlayGoalCollectHit(bool isLast)
    {
        _ = isLast;
        if (goalEffect.Alive() && !ObjectPool.Return(goalEffect!)) GameObject.Destroy(goalEffect!);
        goalEffect = null;
        if (goalSpr is not null)
        {
            goalSpr.Transform.KillTweens();
            goalSpr.Transform.LocalScale = Vector3.One;
            goalSpr.Transform.ShakeScale(0.22f, 0.2f, 10, 90, true);
        }
        var effect = ResourceManager.CreateEffect("effect_goal_collect", 1);
        if (effect is not null)
        {
            effect.Transform.SetParent(Transform, false);
            effect.Transform.Position = Transform.Position;
            // The hit plays behind the count, which stays readable through it.
            if (numLabel is not null && numLabel.Transform.Parent == Transform) effect.Transform.SiblingIndex = numLabel.Transform.SiblingIndex;
            goalEffect = effect;
        }
    }

    public void Reset()
    {
        GameObject.SetActive(false);
        _isOk = false;
        playedState = null;
        if (numLabel is not null)
        {
            numLabel.text = "";
            numLabel.GameObject.SetActive(true);
        }
        okMark?.GameObject.SetActive(false);
    }
}
