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
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Team;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Avatars;
using TileBlast.Player.Tasks;
using TileBlast.Startup;

namespace TileBlast.Hall.Chat;

/// <summary>The kind of cell a chat row shows.</summary>
public enum ChatCellType { none = 0, ownHeart = 1, otherHeart = 2, ownChat = 3, otherChat = 4, memberJoin = 5 }

/// <summary>A chat cell: filled from one message record; its preferred height is the row's height.</summary>
public abstract class ChatCellBase : Component
{
    public LayoutElement? layout;

    /// <summary>Fills the cell from a message record; with <paramref name="isRunAction"/> it grows in over 0.3 s.</summary>
    public abstract void SetInformation(JObject data, bool isRunAction);

    protected void Appear(bool isRunAction)
    {
        if (isRunAction)
        {
            Transform.LocalScale = new Vector3(0, 0, 1);
            Transform.ScaleTo(1f, 0.3f).SetTarget(Transform);
        }
        else Transform.LocalScale = Vector3.One;
    }

    public float Height => layout?.PreferredHeight ?? 150;

    /// <summary>The author's name as the cells show it (the default name in the player's language), as plain text.</summary>
    protected static string AuthorName(JObject data) => TeamRecord.Plain(LanguageManager.ChangeName(JsonEx.GetString(data, "user_info", "name")));

    protected static RectTransform Root<T>(string name, float height, out T cell) where T : ChatCellBase, new()
    {
        var o = GameObject.CreateUI(name);
        var rt = o.RectTransform!.Place(UiBuild.Top, Vector2.Zero, new Vector2(660, height), new Vector2(0.5f, 1));
        cell = o.AddComponent<T>();
        cell.layout = o.AddComponent<LayoutElement>();
        cell.layout.PreferredHeight = height;
        return rt;
    }
}

/// <summary>
/// A member's text message: avatar, name, the text in a bubble and how long ago it was sent. The name and the text
/// are another player's and are shown as typed. A tap on the bubble opens the member popup; a tap on the avatar
/// opens the settings.
/// </summary>
public sealed class ChatMessageCell : ChatCellBase
{
    public const float BubbleWidth = 420;
    public const float TextWidth = BubbleWidth - 44;
    public const int ContentSize = 28;
    /// <summary>The bubble's top below the cell's top (the name line above it).</summary>
    public const float BubbleTop = 44;
    /// <summary>The bubble's margins around the text, the time line included.</summary>
    public const float BubblePadding = 56;

    public Text? nameLabel;
    public Text? contentLabel;
    public Text? sendTime;
    public VerticalLayoutGroup? bgVerticalLayoutGroup;
    public Image? head;
    public Image? frame;
    public Transform? headPar;
    public RectTransform? bubble;
    public int messageId;
    public double loadTime;

    public override void SetInformation(JObject data, bool isRunAction)
    {
        messageId = JsonEx.GetInt(data, "message_id");
        var author = JsonEx.GetString(data, "user_info", "user_id");
        mayDelete = (author.Length > 0 && author == TeamRecord.UserId) || TeamRecord.IsLeader(TeamRecord.Team);
        if (nameLabel is not null) nameLabel.text = AuthorName(data);
        var content = JsonEx.GetString(data, "content");
        if (contentLabel is not null) contentLabel.text = TeamRecord.Plain(content);
        if (data.ContainsKey("add_time")) loadTime = JsonEx.GetDouble(data, "add_time");
        Appear(isRunAction);
        var text = TextHeight(content);
        var height = HeightOf(content);
        if (layout is not null) layout.PreferredHeight = height;
        if (Transform is RectTransform rt) rt.SizeDelta = new Vector2(rt.SizeDelta.X, height);
        if (bubble is not null) bubble.SizeDelta = new Vector2(bubble.SizeDelta.X, text + BubblePadding);
        if (contentLabel?.Transform is RectTransform ct) ct.SizeDelta = new Vector2(ct.SizeDelta.X, text);
        var avatars = PersonalInfoModel.Instance;
        if (frame is not null) frame.Sprite = avatars?.SetSprites(JsonEx.GetInt(data, "user_info", "avatar_frame_index"), true);
        if (head is not null) head.Sprite = avatars?.SetSprites(JsonEx.GetInt(data, "user_info", "avatar_index"), false);
        // The avatar sits by the bubble's foot.
        if (headPar is RectTransform hp)
            hp.AnchoredPosition = new Vector2(hp.AnchoredPosition.X, (headPar.GameObject.Name == "headPar" ? 80 : 30) - height);
        UpdateUI();
    }

    /// <summary>The time label: the message's age in days and hours, hours and minutes, or minutes and seconds.</summary>
    public void UpdateUI()
    {
        if (sendTime is not null) sendTime.text = ConvertTime((long)(DeviceClock.UnixSeconds - loadTime));
    }

    public static string ConvertTime(long t)
    {
        var inDay = t % 86400;
        var (key, a, b) = t > 86399 ? ("TCC_chat_time", t / 86400, inDay / 3600)
            : inDay > 3599 ? ("TCC_chat_time2", inDay / 3600, inDay / 60 % 60)
            : ("TCC_chat_time3", inDay / 60 % 60, t % 60);
        return string.Format(CultureInfo.InvariantCulture, Word.GetWord(key), a, b);
    }

    private static float TextHeight(string content)
    {
        var font = Engine.Fonts.Font.Default;
        return MathF.Max(34, font is null ? 34 : TextLayout.Measure(TeamRecord.Plain(content), font, ContentSize, TextWidth).Height);
    }

    /// <summary>The cell's height for a text: the name line, the bubble around the wrapped text and its time line, a margin.</summary>
    public static float HeightOf(string content) => MathF.Max(150, BubbleTop + TextHeight(content) + BubblePadding + 14);

    /// <summary>The member popup offers to delete the message, to its author and to the team's leader only (the server checks it again).</summary>
    public void OnClickChatContentBtn()
    {
        if (!mayDelete) return;
        HallOneUserBtn.Open(Transform.Position, HallOneUserBtn.Report, messageId);
    }

    [NotCloned] private bool mayDelete;

    public void OnClickHeadBtn() => Settings.HallSettingsWindow.Open();

    internal static GameObject Build(string name, bool own)
    {
        var rt = Root<ChatMessageCell>(name, 150, out var cell);
        var side = own ? 1 : -1;
        var headHolder = UiBuild.Node(rt, "headPar", UiBuild.Top, new Vector2(side * 285, 80 - 150), new Vector2(100, 100));
        cell.headPar = headHolder;
        cell.head = UiBuild.Image(headHolder, "head", "images/ui/PersonalInfo/head/personalinfo_head_1", UiBuild.Middle, Vector2.Zero, new Vector2(84, 84));
        cell.head.RaycastTarget = true;
        var headBtn = cell.head.GameObject.AddComponent<Button>();
        headBtn.TargetGraphic = cell.head;
        headBtn.OnClick.AddListener(cell.OnClickHeadBtn);
        cell.frame = UiBuild.Image(headHolder, "frame", "images/ui/PersonalInfo/frame/personalinfo_frame_1", UiBuild.Middle, Vector2.Zero, new Vector2(100, 100));

        var bubble = UiBuild.Image(rt, "bubble", own ? "card" : "rounded_white", UiBuild.Top, new Vector2(side * 15, -BubbleTop), new Vector2(BubbleWidth, 90),
            ImageType.Sliced);
        var brt = (RectTransform)bubble.Transform;
        brt.Pivot = new Vector2(0.5f, 1);
        brt.AnchoredPosition = new Vector2(side * 15, -BubbleTop);
        bubble.RaycastTarget = true;
        if (!own) bubble.Color = Color.FromBytes(232, 244, 255);
        var tap = bubble.GameObject.AddComponent<Button>();
        tap.TargetGraphic = bubble;
        tap.PressedScale = 0.98f;
        tap.OnClick.AddListener(cell.OnClickChatContentBtn);
        cell.bubble = brt;

        cell.nameLabel = UiBuild.Label(rt, "nameLabel", "", 26, own ? Color.FromBytes(30, 110, 20) : Color.FromBytes(20, 70, 160), UiBuild.Top,
            new Vector2(side * 15, -22), new Vector2(BubbleWidth - 20, 36), own ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft);
        var content = UiBuild.Label(bubble.Transform, "contentLabel", "", ContentSize, UiBuild.Ink, UiBuild.Top, new Vector2(0, -14), new Vector2(TextWidth, 34),
            TextAnchor.UpperLeft, bold: false);
        ((RectTransform)content.Transform).Pivot = new Vector2(0.5f, 1);
        ((RectTransform)content.Transform).AnchoredPosition = new Vector2(0, -14);
        content.ResizeTextForBestFit = false;
        content.HorizontalOverflow = HorizontalWrapMode.Wrap;
        cell.contentLabel = content;
        cell.sendTime = UiBuild.Label(bubble.Transform, "sendTime", "", 20, Color.FromBytes(140, 130, 170), UiBuild.Bottom, new Vector2(0, 18), new Vector2(TextWidth, 26),
            TextAnchor.MiddleRight, bold: false);
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }
}

/// <summary>
/// A lives request in the chat: who asks, and five hearts lit for the lives it has received (a request is complete
/// at five). The player's own request and a team mate's share this look.
/// </summary>
public abstract class HeartRequestCell : ChatCellBase
{
    public const int LivesAsked = 5;
    public const float CellHeight = 175;
    public Text? nameLabel;
    public Text? line;
    /// <summary>The heart marks, lit from the first.</summary>
    public GameObject?[] heart = new GameObject?[LivesAsked];

    /// <summary>Lights marks 0 to <paramref name="lit"/> − 1 (at most the five) and hides the others.</summary>
    protected void Light(int lit)
    {
        for (var i = 0; i < heart.Length; i++)
            if (heart[i].Alive()) heart[i]!.SetActive(i < lit);
    }

    protected void ShowHeader(JObject data)
    {
        if (nameLabel is not null) nameLabel.text = AuthorName(data);
        if (line is not null) line.text = Word.GetWord("Team_chat_help");
    }

    internal static RectTransform Build<T>(string name, out T cell) where T : HeartRequestCell, new()
    {
        var rt = Root<T>(name, CellHeight, out cell);
        var card = UiBuild.Image(rt, "card", "panel_orange", UiBuild.Top, new Vector2(0, -87), new Vector2(620, 160), ImageType.Sliced);
        UiBuild.Image(card.Transform, "icon", "icon_heart", UiBuild.Left, new Vector2(70, 10), new Vector2(90, 90));
        cell.nameLabel = UiBuild.Label(card.Transform, "nameLabel", "", 28, Color.FromBytes(170, 80, 10), UiBuild.Left, new Vector2(285, 48), new Vector2(300, 38),
            TextAnchor.MiddleLeft);
        cell.line = UiBuild.Label(card.Transform, "line", "", 24, UiBuild.Ink, UiBuild.Left, new Vector2(285, 14), new Vector2(300, 30), TextAnchor.MiddleLeft, bold: false);
        var marks = UiBuild.Node(card.Transform, "hearts", UiBuild.Left, new Vector2(285, -38), new Vector2(300, 56));
        for (var i = 0; i < LivesAsked; i++)
        {
            var slot = UiBuild.Image(marks, "slot" + i, "icon_heart", UiBuild.Left, new Vector2(28 + i * 58, 0), new Vector2(50, 50));
            slot.Color = new Color(0.3f, 0.25f, 0.35f, 0.25f);
            cell.heart[i] = UiBuild.Image(slot.Transform, "heart", "icon_heart", UiBuild.Middle, Vector2.Zero, new Vector2(50, 50)).GameObject;
        }
        rt.GameObject.SetActive(false);
        return rt;
    }
}

/// <summary>The player's own lives request: the hearts received so far, no button.</summary>
public sealed class OwnHeartCell : HeartRequestCell
{
    public override void SetInformation(JObject data, bool isRunAction)
    {
        ShowHeader(data);
        Light(JsonEx.GetInt(data, "help_info", "help_num"));
        Appear(isRunAction);
    }

    internal static GameObject Build(string name) => Build<OwnHeartCell>(name, out _).GameObject;
}

/// <summary>
/// A team mate's lives request: the player may send it one life, which earns one coin. The reply lights the next
/// heart; the request that reaches five lives folds away and leaves the chat.
/// </summary>
public sealed class OtherHeartCell : HeartRequestCell
{
    public const float CompleteDelay = 0.2f;
    public const float CollapseSeconds = 0.4f;
    public const int SendHeartEvent = 204361063;

    public GameObject? helpBtn;
    public GameObject? helpBtnGray;
    [NotCloned] public ChatCellControl? parent;
    public int helpId;
    public int nowProgress;
    [NotCloned] public JObject? data;

    public override void SetInformation(JObject data, bool isRunAction)
    {
        Light(0);
        if (layout is not null) layout.PreferredHeight = CellHeight;
        this.data = data;
        ShowHeader(data);
        nowProgress = JsonEx.GetInt(data, "help_info", "help_num");
        Light(nowProgress);
        helpId = JsonEx.GetInt(data, "help_info", "id");
        Appear(isRunAction);
        ShowSent(JsonEx.GetBool(data, "help_info", "have_help"));
    }

    private void ShowSent(bool sent)
    {
        if (helpBtnGray.Alive()) helpBtnGray!.SetActive(sent);
        if (helpBtn.Alive()) helpBtn!.SetActive(!sent);
    }

    /// <summary>Sends one life to the request. The button greys until the reply, so a second tap sends nothing.</summary>
    public void OnClickHelpBtn()
    {
        if (data is null || helpBtn is not { ActiveSelf: true }) return;
        var record = data;
        var teamId = TeamRecord.Team?["id"]?.DeepClone();
        ShowSent(true);
        HallFacade.Instance.Request("team_send_lives", new JObject { ["team_id"] = teamId, ["help_id"] = helpId }, reply => HandleHelp(reply, record), this);
        BIClientLog.SEND_LIVES(JsonEx.GetString(teamId), JsonEx.GetString(record, "user_info", "name"));
    }

    /// <summary>The reply to a life sent to <paramref name="record"/> (the cell may show another record by now).</summary>
    public void HandleHelp(object? payload, JObject record)
    {
        var reply = payload as JObject;
        var shown = ReferenceEquals(data, record) && !isReleasedCell;
        if (JsonEx.GetInt(reply, "code") != 0)
        {
            var minutes = JsonEx.GetInt(reply, "countdown") / 60 + 1;
            HallFacade.Instance.PopupWindow<HallTipWindow>(string.Format(CultureInfo.InvariantCulture, Word.GetWord("Tips_life_send"), minutes.ToString(CultureInfo.InvariantCulture)));
            if (shown) ShowSent(JsonEx.GetBool(record, "help_info", "have_help"));
            return;
        }
        var progress = JsonEx.GetInt(record, "help_info", "help_num") + 1;
        if (record["help_info"] is JObject info)
        {
            info["help_num"] = progress;
            info["have_help"] = true;
        }
        if (shown)
        {
            nowProgress = progress;
            if (progress - 1 < heart.Length && heart[progress - 1].Alive()) heart[progress - 1]!.SetActive(true);
        }
        var from = shown && helpBtn.Alive() ? helpBtn!.Transform.Position : Transform.Position;
        HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_GET_GOLD_POS_CALLBACK, new GainCoinData { pos = from });
        PropHelper.ChangePropCount(1, 1);
        HallTaskModel.Instance.AddTaskCount("SendHeart", 1);
        BIClientLog.LIVE_COIN_DETAIL("pro_coins", "team_send", 1);
        if (shown) Timer.RegisterOnComplete(CompleteDelay, () => Complete(record), this);
        if (shown) ShowSent(true);
        if (TeamRecord.Game is { } game) game["canHelpNum"] = JsonEx.GetInt(game, "canHelpNum") - 1;
        HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_TEAM_RED_CHANGE);
    }

    private bool isReleasedCell => !GameObject.IsAlive;

    /// <summary>A request that has its five lives folds its row away, then leaves the chat's list.</summary>
    private void Complete(JObject record)
    {
        if (nowProgress < LivesAsked || !ReferenceEquals(data, record) || parent is not { } row) return;
        Light(0);
        var from = Height;
        var seq = Tween.Sequence().SetTarget(row.Transform);
        seq.Append(row.Transform.ScaleTo(0f, CollapseSeconds));
        seq.Join(Tween.To(() => from, h =>
        {
            if (layout is not null) layout.PreferredHeight = h;
            if (row.sizeControl is not null) row.sizeControl.PreferredHeight = h;
        }, 0f, CollapseSeconds));
        seq.AppendCallback(() => HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_TEAM_DEL_CHAT_MESSAGE, record));
        row.tween = seq;
    }

    public void OnClickHelpGray() => OnClickHelpGrayBtn(null);

    public void OnClickHelpGrayBtn(Transform? target)
    {
        _ = target;
        HallTipWindow.ShowWord("Tips_help_gray");
    }

    internal static GameObject Build(string name)
    {
        var rt = Build<OtherHeartCell>(name, out var cell);
        var card = rt.Find("card")!;
        var send = UiBuild.Button(card, "helpBtn", "btn_green", "", UiBuild.Right, new Vector2(-85, 0), new Vector2(140, 84), cell.OnClickHelpBtn);
        WordLabel.Bind(UiBuild.Title(send.Transform, "label", "", 28, UiBuild.Middle, new Vector2(0, 4), new Vector2(124, 64), UiBuild.ButtonInk("btn_green")), "Team_chat_send_life");
        cell.helpBtn = send.GameObject;
        var gray = UiBuild.Button(card, "helpBtnGray", "btn_gray", "", UiBuild.Right, new Vector2(-85, 0), new Vector2(140, 84), cell.OnClickHelpGray);
        WordLabel.Bind(UiBuild.Title(gray.Transform, "label", "", 28, UiBuild.Middle, new Vector2(0, 4), new Vector2(124, 64), UiBuild.ButtonInk("btn_gray")), "Team_chat_sent_life");
        cell.helpBtnGray = gray.GameObject;
        gray.GameObject.SetActive(false);
        return rt.GameObject;
    }
}

/// <summary>
/// A player's request to join the team: who asks, and for the team's leader the two answers. The answered cell
/// shrinks out of its row; an accepted answer fetches the chat again.
/// </summary>
public sealed class RequireJoinTeamCell : ChatCellBase
{
    public const string Accept = "agree";
    public const string Refuse = "refuse";

    public Text? nickName;
    public Text? line;
    public GameObject? answers;
    public int requestId;
    [NotCloned] public ChatCellControl? parent;
    [NotCloned] private bool _answering;

    public override void SetInformation(JObject data, bool isRunAction)
    {
        _answering = false;
        if (nickName is not null) nickName.text = TeamRecord.Plain(JsonEx.GetString(data, "user_info", "name"));
        requestId = JsonEx.GetInt(data, "request_id");
        if (line is not null) line.text = Word.GetWord("Team_chat_join");
        // Only the leader answers join requests (the server checks it again).
        if (answers.Alive()) answers!.SetActive(TeamRecord.IsLeader(TeamRecord.Team));
        Appear(isRunAction);
    }

    public void OnClickAgree() => OnClickRequestJoinBtn(Accept);
    public void OnClickRefuse() => OnClickRequestJoinBtn(Refuse);

    public void OnClickRequestJoinBtn(string type)
    {
        if (_answering) return;
        _answering = true;
        var asked = requestId;
        HallFacade.Instance.Request("notify_review_join_team", new JObject { ["type"] = type, ["request_id"] = asked }, reply =>
        {
            var ok = JsonEx.GetInt(reply as JToken, "code") == 0;
            if (!GameObject.IsAlive) return;
            var t = Transform;
            t.ScaleTo(0.1f, 0.3f).SetTarget(t).OnComplete(() =>
            {
                if (parent is { } row && ReferenceEquals(row.curChatCellBase, this)) row.Release();
                else GameObject.SetActive(false);
                if (ok && TeamRecord.HasTeam)
                    HallFacade.Instance.Request("chat_get_team_message", new JObject { ["team_id"] = TeamRecord.TeamId });
            });
        }, this);
    }

    internal static GameObject Build(string name)
    {
        var rt = Root<RequireJoinTeamCell>(name, 150, out var cell);
        var card = UiBuild.Image(rt, "card", "panel_blue", UiBuild.Top, new Vector2(0, -75), new Vector2(620, 136), ImageType.Sliced);
        UiBuild.Image(card.Transform, "icon", "icon_plus", UiBuild.Left, new Vector2(64, 0), new Vector2(72, 72));
        cell.nickName = UiBuild.Label(card.Transform, "nickName", "", 28, Color.FromBytes(20, 60, 150), UiBuild.Left, new Vector2(250, 20), new Vector2(240, 38),
            TextAnchor.MiddleLeft);
        cell.line = UiBuild.Label(card.Transform, "line", "", 22, UiBuild.Ink, UiBuild.Left, new Vector2(250, -18), new Vector2(240, 30), TextAnchor.MiddleLeft, bold: false);
        var answers = UiBuild.Node(card.Transform, "answers", UiBuild.Right, new Vector2(-125, 0), new Vector2(240, 90));
        var yes = UiBuild.Button(answers, "btnAgree", "btn_green", "", UiBuild.Left, new Vector2(58, 0), new Vector2(110, 76), cell.OnClickAgree);
        UiBuild.Image(yes.Transform, "icon", "icon_check", UiBuild.Middle, new Vector2(0, 3), new Vector2(50, 50));
        var no = UiBuild.Button(answers, "btnRefuse", "btn_red", "", UiBuild.Right, new Vector2(-58, 0), new Vector2(110, 76), cell.OnClickRefuse);
        UiBuild.Image(no.Transform, "icon", "icon_close", UiBuild.Middle, new Vector2(0, 3), new Vector2(46, 46));
        cell.answers = answers.GameObject;
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }
}

/// <summary>
/// A row of the chat list: it shows one cell, of the kind its message needs, taken from that kind's pool; the
/// bottom spacer row shows none.
/// </summary>
public sealed class ChatCellControl : Component
{
    public const float SpacerHeight = 150;

    [NotCloned] public ChatCellBase? curChatCellBase;
    public ChatCellType curChatCellType = ChatCellType.none;
    [NotCloned] public HallTeamChatView? chatView;
    public LayoutElement? sizeControl;
    [NotCloned] public Tween? tween;

    /// <summary>Binds the row to an entry of the chat list.</summary>
    public void ScrollCell(int index)
    {
        tween?.Kill();
        tween = null;
        Transform.LocalScale = Vector3.One;
        if (chatView is null)
        {
            var scene = HallFacade.Instance.instanceScene;
            if (scene is null) { Log.Error("instanceScene is null"); return; }
            if (scene.HallTeamView is not HallTeamView page) { Log.Error("HallTeamView is null"); return; }
            if (page.chatView is null) { Log.Error("chatView is NUll index : " + index.ToString(CultureInfo.InvariantCulture)); return; }
            chatView = page.chatView;
        }
        var list = chatView.list_chatview;
        if (index >= list.Count || list[index] is not { } record)
        {
            SetHeight(SpacerHeight);
            RecycleCur();
            return;
        }
        var kind = HallTeamChatView.KindOf(record);
        if (kind != curChatCellType || curChatCellBase is null)
        {
            RecycleCur();
            var cell = chatView.TakeCell(kind);
            if (cell is null)
            {
                Log.Error("comp is NUll type : " + kind);
                return;
            }
            if (cell is OtherHeartCell other) other.parent = this;
            if (cell is RequireJoinTeamCell join) join.parent = this;
            curChatCellBase = cell;
            curChatCellType = kind;
            cell.Transform.SetParent(Transform, false);
            var p = cell.Transform.LocalPosition;
            cell.Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
            if (cell.Transform is RectTransform crt) crt.AnchoredPosition = Vector2.Zero;
        }
        curChatCellBase.SetInformation(record, false);
        SetHeight(curChatCellBase.Height);
        curChatCellBase.GameObject.SetActive(true);
        if (chatView.isAddNewChat && index == list.Count - 2)
        {
            var t = curChatCellBase.Transform;
            t.LocalScale = new Vector3(0, 0, 1);
            t.ScaleTo(1f, 0.3f).SetTarget(t);
        }
        else curChatCellBase.Transform.LocalScale = Vector3.One;
    }

    private void SetHeight(float height)
    {
        if (sizeControl is not null) sizeControl.PreferredHeight = height;
    }

    /// <summary>Gives the current cell back to its pool.</summary>
    public void RecycleCur()
    {
        if (curChatCellBase is not null) chatView?.ReturnCell(curChatCellType, curChatCellBase);
        curChatCellBase = null;
        curChatCellType = ChatCellType.none;
    }

    /// <summary>Takes the cell out of the row (hidden, back to its pool); the row takes a fresh one when next bound.</summary>
    public void Release() => RecycleCur();
}
