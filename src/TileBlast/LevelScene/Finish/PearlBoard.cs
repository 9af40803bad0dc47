using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Minigames.Aquarium;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Finish;

/// <summary>
/// The small board that shows how many pearls the current level is worth. Its variant sits on the template:
/// <see cref="BoardType.Top"/> fades in and tilts, <see cref="BoardType.Fail"/> fades in and tilts left or right,
/// <see cref="BoardType.Bottom"/> fades in and adds the star pearls as each star of the success window lands.
/// </summary>
public class PearlBoard : ViewComponent
{
    public enum BoardType { Top = 0, Bottom = 1, Fail = 2 }

    public const string NOTICE_ONE_STAR_ANI_FINISH = "NOTICE_ONE_STAR_ANI_FINISH";
    public const string TopTemplate = "Skin1/prefabs/marivel/marivel_view/pearl_board_top";
    public const string BottomTemplate = "Skin1/prefabs/marivel/marivel_view/pearl_board_bottom";
    public const string FailTemplate = "Skin1/prefabs/marivel/marivel_view/pearl_board_fail";

    /// <summary>The variant, set on the view template.</summary>
    public BoardType _boardType;
    private float _alpha = 1;
    public Text? pearlCount;
    /// <summary>One flying pearl per star, left to right.</summary>
    public GameObject[] effects = [];
    /// <summary>Where the flying pearls end.</summary>
    public Transform? effectEnd;

    /// <summary>The level's pearls without the star part.</summary>
    public int _count;
    public int starCount;
    public int starReward;
    /// <summary>The next star's pearl.</summary>
    public int index;

    [NotCloned] private Sequence? _show;

    /// <summary>The board's opacity: every picture and text of the board fades together (the flying pearls excepted).</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = Math.Clamp(value, 0, 1);
            foreach (var g in GameObject.GetComponentsInChildren<Graphic>(true))
                if (!effects.Any(e => e.Alive() && g.Transform.IsChildOf(e.Transform))) g.Color = g.Color.WithAlpha(_alpha);
        }
    }

    /// <summary>
    /// The pearl node of a window whose level is still to be won (the level start popup, the out-of-moves and quit
    /// windows): shown with its board when the level pays pearls (with the show record named <paramref name="biName"/>),
    /// hidden otherwise.
    /// </summary>
    public static void ShowForLevelToPlay(GameObject? node, string template, string biName)
    {
        if (node is null) return;
        var aquarium = MarivelConfigModel.Instance;
        if (!aquarium.CheckCanGetLevelReward(false))
        {
            node.SetActive(false);
            return;
        }
        node.SetActive(true);
        var board = node.GetComponentInChildren<PearlBoard>(true);
        if (board is null && Engine.Content.Resources.Load<GameObject>(template) is { } t)
            board = GameObject.Instantiate(t, node.Transform).GetComponent<PearlBoard>();
        board?.Show();
        Player.Analytics.BIClientLog.BI_COMMON(204361189, biName, aquarium.GetLevelReward(false).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Shows the board as the callers without a passed level do (the start popup, the out-of-moves and quit windows).</summary>
    public virtual void Show() => Show(false, _boardType != BoardType.Fail);

    /// <summary>
    /// Shows the board: the pearls of the current level (of the level just passed with <paramref name="hasPass"/>),
    /// then the variant's animation.
    /// </summary>
    public virtual void Show(bool hasPass, bool isRight)
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        index = 0;
        _count = MarivelConfigModel.Instance.GetLevelReward(hasPass);
        if (pearlCount is not null) pearlCount.text = _count.ToString(CultureInfo.InvariantCulture);
        switch (_boardType)
        {
            case BoardType.Top: PlayTopShowAni(); break;
            case BoardType.Bottom: PlayBottomShowAni(); break;
            case BoardType.Fail: PlayFailShowAni(isRight); break;
        }
    }

    private void FadeAndTilt(float angle)
    {
        _show?.Kill();
        Transform.LocalEulerZ = 0;
        Alpha = 0;
        _show = Tween.Sequence()
            .Append(Tween.To(() => Alpha, a => Alpha = a, 1f, 0.5f))
            .Join(Tween.To(() => Transform.LocalEulerZ, z => Transform.LocalEulerZ = z, angle, 0.3f));
    }

    public void PlayTopShowAni() => FadeAndTilt(-15);

    public void PlayFailShowAni(bool isRight) => FadeAndTilt(isRight ? -15 : 15);

    public void PlayBottomShowAni()
    {
        EventManager.Instance.RemoveListener(NOTICE_ONE_STAR_ANI_FINISH, onStarFinish, this);
        EventManager.Instance.RegisterListener(NOTICE_ONE_STAR_ANI_FINISH, onStarFinish, this);
        _show?.Kill();
        Alpha = 0;
        _show = Tween.Sequence().Append(Tween.To(() => Alpha, a => Alpha = a, 1f, 0.5f));
        starCount = GameFacade.InstanceScene?.starCount ?? 0;
        var table = MarivelConfigModel.Instance.config.starReward;
        if (table.Length >= 3) starReward = starCount <= 0 ? 0 : table[Math.Min(starCount, table.Length) - 1];
    }

    /// <summary>A star of the success window has landed: its pearl flies to the board; the last one counts up.</summary>
    public void onStarFinish(object? obj)
    {
        if (_boardType != BoardType.Bottom || starReward <= 0 || !IsAlive) return;
        var effect = index < effects.Length ? effects[index] : null;
        var last = (GameFacade.InstanceScene?.starCount ?? starCount) == index + 1;
        index++;
        var start = obj is Vector3 p ? p : Transform.Position;
        var end = effectEnd?.Position ?? Transform.Position;
        if (effect is null)
        {
            if (last) CountUp();
            return;
        }
        effect.SetActive(true);
        effect.Transform.Position = start;
        var fly = Tween.Sequence()
            .Append(Tween.To(() => effect.Transform.Position.Y, y => effect.Transform.Position = effect.Transform.Position with { Y = y }, end.Y, 0.5f).Ease(Ease.OutCubic))
            .Join(Tween.To(() => effect.Transform.Position.X, x => effect.Transform.Position = effect.Transform.Position with { X = x }, end.X, 0.5f).Ease(Ease.InCubic));
        fly.AppendCallback(() =>
        {
            if (last) CountUp();
            if (effect.Alive()) effect.SetActive(false);
        });
    }

    private void CountUp()
    {
        var from = _count;
        var to = _count + starReward;
        float value = from;
        Tween.To(() => value, v =>
        {
            value = v;
            if (pearlCount.Alive()) pearlCount!.text = ((int)MathF.Floor(v)).ToString(CultureInfo.InvariantCulture);
        }, to, 0.5f).Ease(Ease.Linear);
    }

    protected override void OnDestroy()
    {
        EventManager.Instance.RemoveListener(this);
        base.OnDestroy();
    }

    // ----- templates -----

    [Template(TopTemplate)] internal static GameObject BuildTop() => Build("pearl_board_top", BoardType.Top);
    [Template(BottomTemplate)] internal static GameObject BuildBottom() => Build("pearl_board_bottom", BoardType.Bottom);
    [Template(FailTemplate)] internal static GameObject BuildFail() => Build("pearl_board_fail", BoardType.Fail);

    /// <summary>A gold-framed card with the pearl, the count and (bottom variant) three flying pearls.</summary>
    private static GameObject Build(string name, BoardType type)
    {
        var root = GameObject.CreateUI(name);
        root.RectTransform!.Place(UiBuild.Middle, Vector2.Zero, new Vector2(220, 96));
        var board = root.AddComponent<PearlBoard>();
        board._boardType = type;
        var face = root.AddComponent<Image>();
        face.Sprite = UiBuild.Sprite("frame_gold");
        face.Type = ImageType.Sliced;
        face.RaycastTarget = false;
        UiBuild.Image(root.Transform, "pearl", "icon_pearl", UiBuild.Left, new Vector2(52, 0), new Vector2(78, 78));
        board.pearlCount = UiBuild.Title(root.Transform, "pearlCount", "0", 44, UiBuild.Middle, new Vector2(34, 2), new Vector2(120, 64), Color.FromBytes(30, 90, 150));
        var end = UiBuild.Node(root.Transform, "effectEnd", UiBuild.Left, new Vector2(52, 0), new Vector2(10, 10));
        board.effectEnd = end;
        if (type == BoardType.Bottom)
        {
            var list = new List<GameObject>();
            for (var i = 0; i < 3; i++)
            {
                var e = UiBuild.Image(root.Transform, "effect" + i.ToString(CultureInfo.InvariantCulture), "icon_pearl", UiBuild.Middle, Vector2.Zero, new Vector2(56, 56));
                e.GameObject.SetActive(false);
                list.Add(e.GameObject);
            }
            board.effects = list.ToArray();
        }
        return root;
    }
}
