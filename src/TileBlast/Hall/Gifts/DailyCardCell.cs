using System.Numerics;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Framework.Sound;
using TileBlast.Hall.Rewards;

namespace TileBlast.Hall.Gifts;

/// <summary>
/// A face-down reward card of a pick-a-card presentation: it slides into place with an overshoot, idles with a shake
/// now and then, and turns over when picked (the picked card with its own turn, sounds and a burst), showing its prop.
/// </summary>
public sealed class DailyCardCell : Component
{
    public Animator? aniCard;
    public GameObject? nodeBgFront;
    public Transform? nodeProp;
    public GameObject? particle;
    /// <summary>The shakes down-left, down-right, up-left and up-right, then the back idle clip.</summary>
    public string[] aniShakeName = ["shake_dl", "shake_dr", "shake_ul", "shake_ur", "idle_back"];
    public string turnSelectName = "turn_select";
    public string turnName = "turn";
    public string frontIdleName = "idle_front";
    [NotCloned] public Timer? timer;
    /// <summary>The clips played, in order (what the card did, for its owner and for tests).</summary>
    [NotCloned] public readonly List<string> played = new();

    public const int ShakeOneIn = 40;
    public const float StartY = -800;

    public void SetProp(int propId, int propCount, int seconds)
    {
        if (nodeProp is not null) RewardIcon.Make(nodeProp, propId, propCount, seconds);
    }

    /// <summary>The entry slide to <paramref name="pos"/>: past it by the rate, back before it, then into place.</summary>
    public Sequence MoveToPos(Vector2 pos, float time, Ease ease, float rate)
    {
        var start = new Vector2(0, StartY);
        Transform.LocalPosition = new Vector3(start, 0);
        var d = (pos - start) * rate;
        var before = ease > Ease.Linear ? ease - 1 : Ease.Linear;
        return Tween.Sequence().SetTarget(Transform)
            .Append(Transform.MoveLocalTo(new Vector3(pos + d, 0), time * 0.5f).Ease(before))
            .Append(Transform.MoveLocalTo(new Vector3(pos - 0.7f * d, 0), time * 0.25f).Ease(ease))
            .Append(Transform.MoveLocalTo(new Vector3(pos, 0), time * 0.25f).Ease(ease))
            .OnComplete(StartToShake);
    }

    public void StartToShake() => Play(aniShakeName[4], NextIdle);

    /// <summary>One idle cycle ended: a shake one time in ten, else the back idle again.</summary>
    private void NextIdle()
    {
        var r = GameRandom.Range(0, ShakeOneIn);
        if (r <= 3) Play(aniShakeName[r], NextIdle);
        else
        {
            nodeBgFront?.SetActive(true);
            Play(aniShakeName[4], NextIdle);
        }
    }

    private void Play(string clip, Action? then)
    {
        Timer.Cancel(timer);
        timer = null;
        if (aniCard is not null) aniCard.Enabled = false;
        played.Add(clip);
        timer = GlobalFunc.PlayAnimtorClip(aniCard, clip, then, this);
    }

    /// <summary>Turns the card over (ending the idle loop); returns the turn's length in seconds.</summary>
    public float TurnCard(bool isSelect)
    {
        var clip = isSelect ? turnSelectName : turnName;
        Play(clip, () => Play(frontIdleName, null));
        return GlobalFunc.GetClipLength(aniCard, clip);
    }

    /// <summary>The picked card: its turn with the turn and landing sounds, and the burst just before it lands.</summary>
    public void Select()
    {
        GameSetting.PlayEffect("daily_bonus_card_turn");
        var d = TurnCard(true);
        Timer.Register(d, () => GameSetting.PlayEffect("daily_bonus_card_land"), autoDestroyOwner: this);
        Timer.Register(Math.Max(0, d - 0.5f), () => particle?.SetActive(true), autoDestroyOwner: this);
    }

    public void test() => TurnCard(false);
}
