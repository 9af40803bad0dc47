using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.Hall.LivesInbox;

/// <summary>
/// One waiting life of the lives inbox: who gave it and a line about it, with the heart the collected life flies
/// from. A teammate's name is shown as plain text.
/// </summary>
public sealed class HallLivesCell : Component
{
    public Text? helpName;
    public Text? message;
    public Transform? _heartTrans;
    public Button? collectBtn;

    /// <summary>The row shown and its entry (collecting checks that the entry is still in the inbox).</summary>
    public int index = -1;
    [NotCloned] public JToken? entry;
    [NotCloned] private HallLivesWindow? _view;

    /// <summary>The title and line of an inbox entry, by its type (types compare exactly).</summary>
    public static (string Title, string Message) Texts(JToken? entry)
    {
        var type = JsonEx.GetString(entry, "type");
        return type switch
        {
            "help" => (RichText.Escape(JsonEx.GetString(entry, "from_user_info", "name")), Word.GetWord("Lives_bar_stn")),
            "DAILY_REWARD" => (Word.GetWord("Lives_bar_title2"), Word.GetWord("Lives_bar_stn2")),
            "STAR_CHEST" => (Word.GetWord("Lives_bar_title"), Word.GetWord("Lives_bar_stn2")),
            "Month_chest1" or "Month_chest2" or "Month_chest3" => (Word.GetWord("SQ30day_title"), Word.GetWord("Lives_bar_stn2")),
            _ => (Word.GetWord("Hb_lives"), Word.GetWord("Lives_bar_stn2")),
        };
    }

    /// <summary>Binds the cell to a row of the inbox.</summary>
    public void Reload(HallLivesWindow view, int row, JToken? data)
    {
        _view = view;
        index = row;
        entry = data;
        var (title, line) = Texts(data);
        if (helpName is not null) helpName.text = title;
        if (message is not null) message.text = line;
        if (collectBtn is not null)
        {
            collectBtn.OnClick.RemoveAllListeners();
            collectBtn.OnClick.AddListener(OnClickCollect);
        }
    }

    public void OnClickCollect()
    {
        GameSetting.PlayEffect(ViewComponent.ClickSound);
        _view?.OnClickGetLiveBtn(this);
    }
}

/// <summary>
/// The lives inbox: lives sent by teammates and lives granted by rewards, one row each. Collecting a row adds one
/// life (never above the cap) and removes that entry; an empty inbox shows a mailbox and the way to the team page to
/// ask for lives. Opened with the name of its caller ("AddLiveWindow" from the out-of-lives window, "TeamView"
/// from the team chat).
/// </summary>
public sealed class HallLivesWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_lives";
    public const string TitleKey = "Lives_inbox_title";
    public const string CountKey = "lives_count";
    public const string EmptyKey = "Lives_inbox_empty";
    public const string AskKey = "Lives_ask";
    public const string CollectKey = "Lives_collect";
    public const int BiShow = 204361131;
    public const int BiAsk = 204361132;
    public const int TeamPage = 1;

    public GameObject? livesLayer;
    public GameObject? noLivesLayer;
    public RecyclingList? scroll;
    public Text? totalLivesText;
    public string _from = "";

    private static JArray? Inbox => UserInfoModel.Current?.LiveList;

    /// <summary>Opens the inbox for a caller (a <see cref="VmConst.LiveWindowFrom"/> name).</summary>
    public static HallLivesWindow? Open(string from) => HallFacade.Instance.PopupWindow<HallLivesWindow>(from);

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        _from = param.Length > 0 ? param[0] as string ?? "" : "";
        SetState();
    }

    /// <summary>Shows the list or the empty layer and reports which one.</summary>
    public void SetState()
    {
        var c = Inbox?.Count ?? 0;
        string state;
        if (c < 1)
        {
            ShowLayers(false);
            state = "no_live";
        }
        else
        {
            SetUpList(toStart: true);
            if (totalLivesText is not null) totalLivesText.text = CountText(c);
            ShowLayers(true);
            state = "have_live";
        }
        BIClientLog.BI_COMMON(BiShow, _from, state, Text(c), JsonEx.GetString(UserInfoModel.Current?.data, "server", "heart"));
    }

    private void SetUpList(bool toStart)
    {
        if (scroll is null) return;
        scroll.OnRefill = Refill;
        scroll.SetCount(Inbox?.Count ?? 0, toStart);
        scroll.RefreshVisible();
    }

    private void Refill(GameObject cell, int row)
    {
        var inbox = Inbox;
        cell.GetComponent<HallLivesCell>()?.Reload(this, row, inbox is not null && row < inbox.Count ? inbox[row] : null);
    }

    private void ShowLayers(bool haveLives)
    {
        if (livesLayer.Alive()) livesLayer!.SetActive(haveLives);
        if (noLivesLayer.Alive()) noLivesLayer!.SetActive(!haveLives);
    }

    private static string CountText(int c) => string.Format(CultureInfo.InvariantCulture, Word.GetWord(CountKey), c);

    /// <summary>
    /// Collects the life of a row: the row's entry must still be in the inbox (a list refreshed meanwhile is shown
    /// anew and gives nothing), and a life is added only below the cap; then the entry goes and a heart flies.
    /// </summary>
    public void OnClickGetLiveBtn(HallLivesCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        var inbox = Inbox;
        var at = inbox is null || cell.entry is null ? -1 : IndexOf(inbox, cell.entry);
        if (inbox is null || at < 0)
        {
            Log.Warning("lives inbox: the row's entry is no longer in the inbox; the list is shown anew");
            SetState();
            return;
        }
        if (!HeartHelper.AddOneHeart())
        {
            HallFacade.Instance.PopupWindow<HallTipWindow>(Word.GetWord("Tips_lives_full"), Vector3.Zero);
            return;
        }
        var e = inbox[at];
        var type = JsonEx.GetString(e, "type");
        var sender = type switch
        {
            "help" => JsonEx.GetString(e, "from_user_info", "name"),
            "DAILY_REWARD" => Word.GetWord("Lives_bar_title2"),
            "STAR_CHEST" => Word.GetWord("Lives_bar_title"),
            _ => "",
        };
        BIClientLog.GET_LIVES(type, sender);
        inbox.RemoveAt(at);
        GameSetting.PlayEffect("ui_life_collect");
        SetUpList(toStart: false);
        if (inbox.Count == 0) ShowLayers(false);
        else PulseTotal(inbox.Count);
        UserInfoModel.Current?.Save();

        var from = cell._heartTrans is { } heart ? heart.Position : cell.Transform.Position;
        SendNotification(VmConst.Event.NOTICE_GET_HEART_POS, from);
        SendNotification(PropHelper.NOTICE_PROPS_CHANGE,
            new Dictionary<int, List<PropInfo>> { [VmConst.PROP_ID.HEART] = [new PropInfo { propId = VmConst.PROP_ID.HEART, count = -1 }] });
        SendNotification(VmConst.Event.NOTICE_GIFT_LIFE_CHANGE);
    }

    /// <summary>The index of the very entry a row shows (not an equal one), or -1.</summary>
    private static int IndexOf(JArray inbox, JToken entry)
    {
        for (var i = 0; i < inbox.Count; i++)
            if (ReferenceEquals(inbox[i], entry)) return i;
        return -1;
    }

    private void PulseTotal(int count)
    {
        if (totalLivesText is null) return;
        var t = totalLivesText.Transform;
        t.ScaleTo(0.8f, 0.1f).Ease(Ease.InOutBack).OnComplete(() =>
        {
            totalLivesText.text = CountText(count);
            t.ScaleTo(1f, 0.1f).Ease(Ease.OutBack);
        });
    }

    /// <summary>From the out-of-lives window the player goes to the team page to ask for lives; the inbox closes.</summary>
    public void OnClickAskLivesBtn()
    {
        if (_from == VmConst.LiveWindowFrom.AddLiveWindow && HallFacade.Instance.instanceScene?.PagetView is { } pages) pages.PageTo(TeamPage);
        BIClientLog.BI_COMMON(BiAsk);
        Close();
    }

    public override void OnClose()
    {
        base.OnClose();
        HallFacade.Instance.RemoveListener(this);
    }

    public override void OnClickReturnBtn() => Close();

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ----- template -----

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallLivesWindow>("pupop_lives");
        var panel = UiBuild.WordFrame(window, new Vector2(640, 980), TitleKey, "title_banner");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.Close);

        var lives = UiBuild.Stretch(p, "livesLayer");
        var total = UiBuild.Image(lives, "total", "bar_bg", UiBuild.Top, new Vector2(0, -130), new Vector2(320, 70), ImageType.Sliced);
        UiBuild.Image(total.Transform, "heart", "icon_heart", UiBuild.Left, new Vector2(16, 4), new Vector2(76, 76));
        window.totalLivesText = UiBuild.Title(total.Transform, "totalLivesText", "", 32, UiBuild.Middle, new Vector2(24, 2), new Vector2(230, 56));
        var viewport = UiBuild.Node(lives, "scroll", UiBuild.Middle, new Vector2(0, -40), new Vector2(580, 640));
        var list = UiBuild.VerticalList(viewport, 580, 128, 10, 6);
        list.RowTemplate = BuildCell(viewport);
        window.scroll = list;
        window.livesLayer = lives.GameObject;

        var empty = UiBuild.Stretch(p, "noLivesLayer");
        UiBuild.Image(empty, "mailbox", "images/ui/lives/lives_mailbox", UiBuild.Middle, new Vector2(0, 140), new Vector2(300, 300));
        WordLabel.Bind(UiBuild.Label(empty, "emptyText", "", 32, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -90), new Vector2(540, 130), bold: false), EmptyKey);
        empty.GameObject.SetActive(false);
        window.noLivesLayer = empty.GameObject;

        var ask = UiBuild.Button(p, "btnAsk", "btn_blue", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(340, 104), window.OnClickAskLivesBtn, 36);
        WordLabel.Bind(UiBuild.Title(ask.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(310, 84), UiBuild.ButtonInk("btn_blue")), AskKey);
        return window.GameObject;
    }

    private static GameObject BuildCell(Transform parent)
    {
        var row = UiBuild.Image(parent, "HallLivesCell", "images/ui/lives/lives_row", UiBuild.Top, Vector2.Zero, new Vector2(560, 128), ImageType.Sliced);
        var cell = row.GameObject.AddComponent<HallLivesCell>();
        cell._heartTrans = UiBuild.Image(row.Transform, "heart", "icon_heart", UiBuild.Left, new Vector2(70, 2), new Vector2(90, 90)).Transform;
        cell.helpName = UiBuild.Label(row.Transform, "helpName", "", 30, UiBuild.Ink, UiBuild.Left, new Vector2(255, 22), new Vector2(240, 44), TextAnchor.MiddleLeft);
        cell.message = UiBuild.Label(row.Transform, "message", "", 24, Color.FromBytes(110, 96, 150), UiBuild.Left, new Vector2(255, -22), new Vector2(240, 40),
            TextAnchor.MiddleLeft, bold: false);
        var collect = UiBuild.Button(row.Transform, "btnCollect", "btn_green", "", UiBuild.Right, new Vector2(-85, 0), new Vector2(150, 84), null, 30);
        WordLabel.Bind(UiBuild.Title(collect.Transform, "label", "", 30, UiBuild.Middle, new Vector2(0, 4), new Vector2(130, 70), UiBuild.ButtonInk("btn_green")), CollectKey);
        cell.collectBtn = collect;
        row.GameObject.SetActive(false);
        return row.GameObject;
    }
}
