using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Player.Events;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

/// <summary>
/// The daily collect challenge inside a level: counts what the player makes of the challenge's kind (a rocket, a
/// bomb or a disco ball made on the board or placed as a chosen booster; the moves left at a win for the moves
/// challenge) and pops a small icon of the kind above the board for each piece. The count leaves the level in the
/// level result; the loss windows show it as what a give-up loses.
/// </summary>
public sealed class DailyCollectManager : Component
{
    /// <summary>The challenge's kinds: 1 to 3 a special, 4 to 6 a combination of two, 7 the moves left at a win.</summary>
    public const int Rocket = 1, Bomb = 2, Disco = 3, RocketBomb = 4, BombBomb = 5, DiscoDisco = 6, MoveCount = 7;

    /// <summary>The icon of each kind but the moves, in the skin folder "Skin1/".</summary>
    public static readonly IReadOnlyDictionary<int, string> imageRes = new Dictionary<int, string>
    {
        [Rocket] = "DC_levelrocket", [Bomb] = "DC_levelbomb", [Disco] = "DC_leveldisco",
        [RocketBomb] = "DC_levelrocketbomb", [BombBomb] = "DC_levelbombbomb", [DiscoDisco] = "DC_leveldiscodisco",
    };

    public static DailyCollectManager? Instance { get; private set; }

    // The running level's challenge, read by the level result and the loss windows: the kind (0 without one), the
    // pieces counted in this level and the challenge's end (Unix ms).
    public static int collectType;
    public static int collectNum;
    public static long endTime;

    /// <summary>The challenge had not ended when the level started.</summary>
    public bool isOpen;
    /// <summary>The activity record "daily_challenge", or none.</summary>
    public JObject? actiInfo;
    public bool isInSideLevel;

    /// <summary>The icon template, made on first use under the manager.</summary>
    public DailyCollectCell? cellPre;
    public readonly List<DailyCollectCell> cellPool = new();

    protected override void Awake()
    {
        Instance = this;
        Init();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Kind, pieces and end back to no challenge.</summary>
    public static void Reset() => (collectType, collectNum, endTime) = (0, 0, 0);

    /// <summary>Reads the player's challenge; without one, or with a kind the game does not know, nothing is counted.</summary>
    public void Init()
    {
        Reset();
        isOpen = false;
        actiInfo = null;
        if (UserInfoModel.Current?.data?["server"]?["dailyCollectData"] is not JObject data) return;
        var kind = JsonEx.GetInt(data, "collectType");
        if (kind is < 0 or > MoveCount)
        {
            Log.Refused("dailyCollectData", "collectType " + kind.ToString(CultureInfo.InvariantCulture) + " is no kind of the challenge; nothing is collected in this level");
            return;
        }
        collectType = kind;
        endTime = JsonEx.Getlong(data["endTime"]);
        isOpen = GlobalFunc.CurrentTimeMillis() <= endTime;
        actiInfo = ActivityInfoModel.Current?.GetData(VmConst.ActivityKey.dailyCollect);
        isInSideLevel = MonthActivityHelper.IsInSideLevel;
    }

    /// <summary>Counting runs outside side levels, for a running challenge whose activity record is on.</summary>
    public bool CanCollect() => !isInSideLevel && actiInfo is not null && JsonEx.GetInt(actiInfo, "status") == 1 && isOpen;

    /// <summary>
    /// Counts one piece of a kind at a world position, with its icon when <paramref name="needAni"/> is set; the
    /// moves challenge takes the moves left instead.
    /// </summary>
    public void Collect(int type, Vector3 pos, bool needAni)
    {
        if (!CanCollect()) return;
        if (type == MoveCount)
        {
            collectNum = LevelManager.currentLevel?.currentMoves ?? 0;
            return;
        }
        collectNum++;
        if (!needAni || !imageRes.TryGetValue(type, out var icon)) return;
        var cell = CreateOneCell();
        cell.Transform.SetParent(Transform, false);
        if (cell.image is { } image) image.Sprite = ResourceManager.GetFrame(icon, ShellFacade.DefaultSkinFolder);
        cell.PlayCollectAni(pos);
    }

    /// <summary>The moves left at a win, for the moves challenge.</summary>
    public void CollectMoveCount() => Collect(MoveCount, Vector3.Zero, false);

    /// <summary>A pooled icon, or a new one from the template when the pool is empty.</summary>
    public DailyCollectCell CreateOneCell()
    {
        DailyCollectCell cell;
        if (cellPool.Count > 0)
        {
            cell = cellPool[0];
            cellPool.RemoveAt(0);
        }
        else
        {
            cellPre ??= DailyCollectCell.Build(Transform);
            cell = GameObject.Instantiate(cellPre, Transform);
            cell.manager = this;
        }
        cell.GameObject.SetActive(true);
        return cell;
    }

    public void RemoveOneCell(DailyCollectCell cell)
    {
        cell.GameObject.SetActive(false);
        cellPool.Add(cell);
    }

    /// <summary>A piece announced as (type, x, y, z).</summary>
    public void TryCollect(object? obj)
    {
        if (obj is not Vector4 v) return;
        Log.Debug("收到通知");
        Collect((int)v.X, new Vector3(v.Y, v.Z, v.W), true);
    }
}

/// <summary>The icon of one counted piece: it pops up above the special, squeezes, pops again, rises and fades out.</summary>
public sealed class DailyCollectCell : Component
{
    public SpriteRenderer? image;
    public float startY = 0.5f;
    public float scaleMaxY_1 = 0.5f, scaleMinY = 0.25f, scaleMaxY_2 = 0.25f, endY = 2.5f;
    public float startScale = 0.2f, maxScale_1 = 0.5f, minScale = 0.25f, maxScale_2 = 0.5f;
    public float maxScale_Time_1 = 0.2f, minScale_Time = 0.1f, maxScale_Time_2 = 0.1f, goEnd_time = 0.4f;
    /// <summary>The share of the exit during which the icon fades.</summary>
    public float disappear = 0.5f;

    internal DailyCollectManager? manager;
    private Sequence? _play;

    /// <summary>The painted icon's size on the cell: at the largest pop (scale 0.5) it covers about one board cell.</summary>
    public const float ImageScale = 3f;

    /// <summary>The template: an inactive icon above the board's pieces and effects.</summary>
    public static DailyCollectCell Build(Transform parent)
    {
        var o = new GameObject("DailyCollectCell");
        o.SetActive(false);
        o.Transform.SetParent(parent, false);
        var cell = o.AddComponent<DailyCollectCell>();
        var child = new GameObject("image");
        child.Transform.SetParent(o.Transform, false);
        child.Transform.LocalScale = new Vector3(ImageScale, ImageScale, 1);
        var image = child.AddComponent<SpriteRenderer>();
        image.SortingLayerName = Const.GROUPS.RENDER_TOP_GROUP;
        image.SortingOrder = 200;
        cell.image = image;
        return cell;
    }

    public void PlayCollectAni(Vector3 slotPos)
    {
        _play?.Kill();
        var t = Transform;
        if (image is { } img) img.Color = img.Color with { A = 1f };
        var y = slotPos.Y + startY;
        t.Position = new Vector3(slotPos.X, y, slotPos.Z);
        t.LocalScale = new Vector3(startScale, startScale, startScale);
        var s = Tween.Sequence().SetTarget(t);
        y += scaleMaxY_1;
        s.Append(t.MoveYTo(y, maxScale_Time_1)).Join(t.ScaleTo(maxScale_1, maxScale_Time_1));
        y += scaleMinY;
        s.Append(t.MoveYTo(y, minScale_Time)).Join(t.ScaleTo(minScale, minScale_Time));
        y += scaleMaxY_2;
        s.Append(t.MoveYTo(y, maxScale_Time_2)).Join(t.ScaleTo(maxScale_2, maxScale_Time_2));
        y += endY * (1 - disappear);
        s.Append(t.MoveYTo(y, goEnd_time * (1 - disappear)));
        s.Append(t.MoveYTo(y + endY * disappear, goEnd_time * disappear));
        if (image is not null) s.Join(image.FadeTo(0f, goEnd_time * disappear));
        s.AppendInterval(0.5f);
        s.OnComplete(Remove);
        _play = s;
    }

    /// <summary>Back to the manager's pool.</summary>
    public void Remove()
    {
        _play = null;
        if (manager is not null && manager.IsAlive) manager.RemoveOneCell(this);
        else GameObject.SetActive(false);
    }
}
