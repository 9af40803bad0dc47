using System.Numerics;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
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

    public const float ShakeSeconds = 0.5f, IdleSeconds = 1.2f, TurnSeconds = 0.6f;

    /// <summary>
    /// A card laid out for a pick-a-card screen: the back with its glow, the front (hidden until turned) holding the
    /// prop, the burst, and the clips of the shakes, the idles and the two turns.
    /// </summary>
    public static DailyCardCell Build(Transform parent, string name = "DailyCardCell")
    {
        var root = UiBuild.Node(parent, name, UiBuild.Middle, Vector2.Zero, new Vector2(180, 240));
        var cell = root.GameObject.AddComponent<DailyCardCell>();
        var face = UiBuild.Node(root, "face", UiBuild.Middle, Vector2.Zero, new Vector2(180, 240));
        UiBuild.Image(face, "back", "card_purple", UiBuild.Middle, Vector2.Zero, new Vector2(180, 240), ImageType.Sliced);
        var glow = UiBuild.Image(face, "glow", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(170, 170));
        glow.Color = new Color(1, 0.9f, 0.6f, 0.5f);
        UiBuild.Image(face, "mark", "icon_star", UiBuild.Middle, Vector2.Zero, new Vector2(80, 80));
        cell.nodeBgFront = glow.GameObject;
        var front = UiBuild.Image(face, "front", "card", UiBuild.Middle, Vector2.Zero, new Vector2(180, 240), ImageType.Sliced);
        cell.nodeProp = UiBuild.Node(front.Transform, "prop", UiBuild.Middle, Vector2.Zero, new Vector2(120, 120));
        front.Color = new Color(1, 1, 1, 0);
        var burst = UiBuild.Image(root, "particle", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(320, 320));
        burst.Color = new Color(1, 0.95f, 0.5f, 0.8f);
        burst.GameObject.SetActive(false);
        cell.particle = burst.GameObject;

        var controller = new AnimatorController("daily_card");
        float[] tilt = [8, -8, 6, -6];
        float[] lift = [-10, -10, 10, 10];
        for (var i = 0; i < 4; i++)
        {
            var k = ShakeSeconds;
            controller.AddState(cell.aniShakeName[i], new AnimationClip(cell.aniShakeName[i], k)
                .AddCurve("face", AnimatedProperty.RotationZ, new AnimationCurve(new Keyframe(0, 0), new Keyframe(k * 0.25f, tilt[i]), new Keyframe(k * 0.5f, -tilt[i]), new Keyframe(k * 0.75f, tilt[i] / 2), new Keyframe(k, 0)))
                .AddCurve("face", AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0, 0), new Keyframe(k * 0.5f, lift[i]), new Keyframe(k, 0))));
        }
        controller.AddState(cell.aniShakeName[4], new AnimationClip(cell.aniShakeName[4], IdleSeconds)
            .AddCurve("face", AnimatedProperty.ScaleY, new AnimationCurve(new Keyframe(0, 1), new Keyframe(IdleSeconds / 2, 1.03f), new Keyframe(IdleSeconds, 1))));
        foreach (var (turn, pop) in new[] { (cell.turnSelectName, 1.15f), (cell.turnName, 1f) })
            controller.AddState(turn, new AnimationClip(turn, TurnSeconds)
                .AddCurve("face", AnimatedProperty.ScaleX, new AnimationCurve(new Keyframe(0, 1), new Keyframe(TurnSeconds / 2, 0), new Keyframe(TurnSeconds, pop)))
                .AddCurve("face", AnimatedProperty.ScaleY, new AnimationCurve(new Keyframe(0, 1), new Keyframe(TurnSeconds, pop)))
                .AddCurve("face/front", AnimatedProperty.Alpha, new AnimationCurve(new Keyframe(0, 0), new Keyframe(TurnSeconds / 2 - 0.01f, 0), new Keyframe(TurnSeconds / 2, 1), new Keyframe(TurnSeconds, 1))));
        controller.AddState(cell.frontIdleName, new AnimationClip(cell.frontIdleName, IdleSeconds, loop: true)
            .AddCurve("face", AnimatedProperty.ScaleX, AnimationCurve.Constant(0, IdleSeconds, 1))
            .AddCurve("face", AnimatedProperty.ScaleY, AnimationCurve.Constant(0, IdleSeconds, 1))
            .AddCurve("face/front", AnimatedProperty.Alpha, AnimationCurve.Constant(0, IdleSeconds, 1)));
        var animator = root.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Enabled = false;
        cell.aniCard = animator;
        return cell;
    }
}
