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
using TileBlast.Hall.Team;
using TileBlast.Player.Avatars;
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

    public void OnClickChatContentBtn()
    {
        // The member popup (deleting, reporting) comes with the team members' popups; until then the tap shows nothing.
        Log.Info("chat message " + messageId.ToString(CultureInfo.InvariantCulture) + " tapped");
    }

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
/// A lives request in the chat: who asks and how many lives came so far. The own request and a team mate's share
/// the look; answering a request (sending a life) comes with the lives requests.
/// </summary>
public class HeartRequestCell : ChatCellBase
{
    public const int LivesAsked = 5;
    public Text? nameLabel;
    public Text? line;
    public Text? count;
    public Image? bar;
    /// <summary>The row that shows the cell (a team mate's request collapses its row once answered).</summary>
    public Component? parent;

    public override void SetInformation(JObject data, bool isRunAction)
    {
        var got = JsonEx.GetInt(data, "help_info", "help_num");
        if (nameLabel is not null) nameLabel.text = AuthorName(data);
        if (line is not null) line.text = Word.GetWord("Team_chat_help");
        if (count is not null) count.text = got.ToString(CultureInfo.InvariantCulture) + "/" + LivesAsked.ToString(CultureInfo.InvariantCulture);
        if (bar is not null && bar.Transform is RectTransform rt) rt.SizeDelta = new Vector2(300 * Math.Clamp(got, 0, LivesAsked) / (float)LivesAsked, rt.SizeDelta.Y);
        Appear(isRunAction);
    }

    internal static GameObject Build<T>(string name) where T : HeartRequestCell, new()
    {
        var rt = Root<T>(name, 170, out var cell);
        var card = UiBuild.Image(rt, "card", "panel_orange", UiBuild.Top, new Vector2(0, -85), new Vector2(600, 146), ImageType.Sliced);
        UiBuild.Image(card.Transform, "heart", "icon_heart", UiBuild.Left, new Vector2(78, 0), new Vector2(92, 92));
        cell.nameLabel = UiBuild.Label(card.Transform, "nameLabel", "", 28, Color.FromBytes(170, 80, 10), UiBuild.Left, new Vector2(300, 34), new Vector2(300, 38),
            TextAnchor.MiddleLeft);
        cell.line = UiBuild.Label(card.Transform, "line", "", 24, UiBuild.Ink, UiBuild.Left, new Vector2(300, 2), new Vector2(300, 30), TextAnchor.MiddleLeft, bold: false);
        var back = UiBuild.Image(card.Transform, "barBg", "bar_bg", UiBuild.Left, new Vector2(300, -36), new Vector2(300, 30), ImageType.Sliced);
        cell.bar = UiBuild.Image(back.Transform, "bar", "bar_fill_pink", UiBuild.Left, Vector2.Zero, new Vector2(0, 30), ImageType.Sliced);
        ((RectTransform)cell.bar.Transform).Pivot = new Vector2(0, 0.5f);
        cell.count = UiBuild.Title(card.Transform, "count", "", 30, UiBuild.Right, new Vector2(-70, -34), new Vector2(100, 40), Color.FromBytes(170, 80, 10));
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }
}

/// <summary>The player's own lives request.</summary>
public sealed class OwnHeartCell : HeartRequestCell;

/// <summary>A team mate's lives request.</summary>
public sealed class OtherHeartCell : HeartRequestCell;

/// <summary>A player's request to join the team: who asks. Answering it comes with the join requests.</summary>
public sealed class RequireJoinTeamCell : ChatCellBase
{
    public Text? nameLabel;
    public Text? line;
    public int requestId;

    public override void SetInformation(JObject data, bool isRunAction)
    {
        requestId = JsonEx.GetInt(data, "request_id");
        if (nameLabel is not null) nameLabel.text = AuthorName(data);
        if (line is not null) line.text = Word.GetWord("Team_chat_join");
        Appear(isRunAction);
    }

    internal static GameObject Build(string name)
    {
        var rt = Root<RequireJoinTeamCell>(name, 150, out var cell);
        var card = UiBuild.Image(rt, "card", "panel_blue", UiBuild.Top, new Vector2(0, -75), new Vector2(600, 126), ImageType.Sliced);
        UiBuild.Image(card.Transform, "icon", "icon_plus", UiBuild.Left, new Vector2(74, 0), new Vector2(76, 76));
        cell.nameLabel = UiBuild.Label(card.Transform, "nameLabel", "", 28, Color.FromBytes(20, 60, 150), UiBuild.Left, new Vector2(310, 18), new Vector2(320, 38),
            TextAnchor.MiddleLeft);
        cell.line = UiBuild.Label(card.Transform, "line", "", 24, UiBuild.Ink, UiBuild.Left, new Vector2(310, -18), new Vector2(320, 30), TextAnchor.MiddleLeft, bold: false);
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

    public void RecycleSlef() { }
}
