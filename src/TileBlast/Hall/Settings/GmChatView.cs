/*
 * Shows the customer support conversation as a scrolling list of speech bubbles and sends what the
 * player types. The window reads the messages from the chat model and redraws on the model's
 * event; it measures row heights from the message itself, so a row needs no bubble before it is
 * laid out. As a row scrolls in, it looks up its message by index, borrows a bubble of the
 * matching side from the window's pool, or a template copy, and fills it. Height measuring and
 * bubble filling share the same text and constants and must stay in step.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Effects;
using TileBlast.Hall.Frame;
using TileBlast.Player.Analytics;
using TileBlast.Player.SupportChat;
using TileBlast.Startup;

namespace TileBlast.Hall.Settings;

/// <summary>The kinds of message cell a row of the support chat holds.</summary>
public enum GmChatCellType
{
    /// <summary>
    /// Marks a row that holds no cell; RecycleCur sets it. The other two values also serve as the
    /// keys of the window's pool.
    /// </summary>
    none = 0,
    ownChat = 1,
    otherChat = 2,
}

/// <summary>A chat message cell: filled from a message record; its layout element's preferred height is its height.</summary>
public abstract class ChatCellBase : Component
{
    public LayoutElement? layout;

    /// <summary>Fills the cell; with <paramref name="isRunAction"/> it grows in over 0.3 s, else it shows at full size.</summary>
    public virtual void SetInformation(JObject data, bool isRunAction)
    {
        // The scale is set in both branches because a pooled cell comes back with whatever scale
        // it last had. For the growth it must be zero before the tween starts, or there is nothing
        // to grow from.
        if (isRunAction)
        {
            Transform.LocalScale = Vector3.Zero;
            Transform.ScaleTo(1f, 0.3f);
        }
        else Transform.LocalScale = Vector3.One;
    }
}

/// <summary>
/// A speech bubble of the support chat: the player's own (right, green) or support's (left, white, with the
/// sender's name). Message texts are shown as plain text: markup in them is escaped.
/// </summary>
public sealed class GmChatMessageCell : ChatCellBase
{
    public const float Width = 600;
    public const float BubbleWidth = 440;
    /// <summary>
    /// The wrap width used for measuring: 440 - 2 * 22 = 396. BuildCell insets the text by the same
    /// Padding, so the drawn text wraps where HeightOf expects it to.
    /// </summary>
    public const float TextWidth = BubbleWidth - 2 * Padding;
    public const int FontSize = 28;
    public const float NameHeight = 34;
    public const float Padding = 22;
    public const float Gap = 14;
    public const string SupportNameKey = "Service_name";

    /// <summary>
    /// Set by BuildCell on the template. SetInformation relies on it while HeightOf asks the model
    /// about the message; the two agree because ScrollCell picks the cell's kind with the same
    /// IsOwnMessage test.
    /// </summary>
    public bool own;
    public Text? nameLabel;
    public Text? contentLabel;
    public RectTransform? bubble;

    /// <summary>The text a message shows.</summary>
    public static string ContentOf(JToken? message) => GmChatModel.DisplayText(message);

    /// <summary>The height a message's row takes: its wrapped text, the bubble's padding and, for support, the name line.</summary>
    public static float HeightOf(JToken? message)
    {
        var own = GmChatModel.IsOwnMessage(message);
        var text = ContentOf(message);
        // An empty text is measured as one space, so the bubble still gets a line's height.
        // Without a default font one line is assumed: 28 * 1.3 = 36.4. That makes an own row
        // ceil(36.4 + 44 + 14) = 95 high and a support row, with its 34 for the name, 129.
        var lines = Font.Default is { } f ? TextLayout.Measure(text.Length == 0 ? " " : text, f, FontSize, TextWidth).Height : FontSize * 1.3f;
        return MathF.Ceiling(lines + Padding * 2 + (own ? 0 : NameHeight) + Gap);
    }

    public override void SetInformation(JObject data, bool isRunAction)
    {
        base.SetInformation(data, isRunAction);
        var height = HeightOf(data);
        if (contentLabel is not null) contentLabel.text = ContentOf(data);
        if (nameLabel is not null)
        {
            // The name comes from outside, so its markup is escaped before it reaches the label. A
            // missing or empty name falls back to the localised support name. Own cells have no
            // name label and skip this.
            var name = RichText.Escape(JsonEx.GetString(data, "user_info", "name"));
            nameLabel.text = name.Length > 0 ? name : Word.GetWord(SupportNameKey);
        }
        // Takes off what HeightOf added around the bubble. For one line of 36.4, both the own row
        // (95 - 14) and the support row (129 - 14 - 34) leave a bubble of 81. The text is
        // stretched inside the bubble and follows its size.
        if (bubble is not null) bubble.SizeDelta = new Vector2(BubbleWidth, height - Gap - (own ? 0 : NameHeight));
        if (Transform is RectTransform rt) rt.SizeDelta = new Vector2(Width, height);
        if (layout is not null) layout.PreferredHeight = height;
    }
}

/// <summary>
/// A row of the support chat's list: it holds one message cell of the kind its message needs, taken from the
/// window's pool, and takes that cell's height.
/// </summary>
public sealed class GmChatCellControl : RecyclingCell
{
    [NotCloned] public GmChatView? _chatView;
    [NotCloned] public GmChatModel? chatModel;
    public LayoutElement? sizeControl;
    /// <summary>
    /// The borrowed cell and the kind it was taken as. They change together, since RecycleCur hands
    /// the kind to the pool as the stack to return the cell to; a mismatch would later put a bubble
    /// on the wrong side.
    /// </summary>
    [NotCloned] public ChatCellBase? _curChatCellBase;
    [NotCloned] public GmChatCellType _curChatCellType;

    public override void Init()
    {
        base.Init();
        // Both lookups are repeated in ScrollCell, so a model or window that is not found at this
        // moment can still be picked up when the row is filled.
        chatModel ??= Model;
        if (!_chatView.Alive()) _chatView = ViewFactory.Instance.GetWindow<GmChatView>();
    }

    private static GmChatModel? Model => ModelManager.HasInstance ? ModelManager.Instance.GetModel<GmChatModel>() : null;

    /// <summary>
    /// Fills the row for the message at this index: find the message, make sure a cell of the right
    /// kind is held, fill it, then copy its height. An index outside the list returns early and
    /// leaves the row's content as it was.
    /// </summary>
    public override void ScrollCell(int index)
    {
        Transform.LocalScale = Vector3.One;
        chatModel ??= Model;
        var list = chatModel?.list_chatview;
        if (list is null || index < 0 || index >= list.Count) return;
        var message = list[index];
        if (!_chatView.Alive()) _chatView = ViewFactory.Instance.GetWindow<GmChatView>();
        if (_chatView is not { } view || !view.IsAlive)
        {
            Log.Error("GmChatView is Can not find!");
            return;
        }
        var kind = GmChatModel.IsOwnMessage(message) ? GmChatCellType.ownChat : GmChatCellType.otherChat;
        // The held cell is kept while the kind matches, so a row going from one support message to
        // another just gets new text. A change of side, or a destroyed cell, gives the old one up
        // first and then takes another.
        if (_curChatCellType != kind || !_curChatCellBase.Alive())
        {
            RecycleCur();
            if (view.TakeCell(kind, Transform) is { } cell)
            {
                _curChatCellBase = cell;
                _curChatCellType = kind;
            }
        }
        if (_curChatCellBase is not { } held)
        {
            Log.Error("comp is NUll type : " + kind);
            return;
        }
        // Filled before it is activated, so a cell fresh from the pool does not appear with its
        // previous message. The false keeps the growth animation from running whenever a row
        // scrolls into view.
        held.SetInformation(message, false);
        if (!held.GameObject.ActiveSelf) held.GameObject.SetActive(true);
        // The height copied here comes from HeightOf for this message, the same figure RowHeight
        // gives the list, so the row's layout and the list's positions agree.
        if (sizeControl is not null && held.layout is not null) sizeControl.PreferredHeight = held.layout.PreferredHeight;
    }

    /// <summary>Gives the held cell back to the pool.</summary>
    public void RecycleCur()
    {
        // A destroyed cell is not pooled, just forgotten. The fields are cleared afterwards, so a
        // second call finds nothing to return and cannot push the same cell twice.
        if (_curChatCellBase.Alive()) _chatView?.ReturnCell(_curChatCellBase!, _curChatCellType);
        _curChatCellBase = null;
        _curChatCellType = GmChatCellType.none;
    }

    /// <summary>A row keeps its cell while the list recycles it.</summary>
    public override void RecycleSlef() { }
}

/// <summary>
/// The support chat popup: the conversation with customer support (the chat model's messages, newest at the
/// bottom) and a text input to write to support. The model owns the server traffic; this window shows and sends.
/// </summary>
public sealed class GmChatView : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/team/gmchatPopView";
    public const string TitleKey = "Service_title";
    public const float ScrollSpeed = 5000;

    public InfiniteList? chatScrollView;
    public Button? m_sendButton;
    public Button? m_closeButton;
    public Button? m_clearButton;
    public InputField? m_inputField;
    [NotCloned] public GmChatModel? m_chatModel;
    public bool m_isInit;
    /// <summary>
    /// The inactive cells TakeCell copies when the pool has none of that kind. They sit on the
    /// panel and are not themselves handed to rows.
    /// </summary>
    public ChatCellBase? m_ownChatTemplate;
    public ChatCellBase? m_otherChatTemplate;
    /// <summary>Support's greeting, shown in place of the conversation while it has no message.</summary>
    public GameObject? greeting;

    /// <summary>
    /// Idle cells by kind, filled by ReturnCell and emptied by TakeCell. A cell held by a row is
    /// not in here.
    /// </summary>
    [NotCloned] private readonly Dictionary<GmChatCellType, Stack<ChatCellBase>> _pool = new();

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        // A repeated Init stops here; otherwise the buttons would gain second listeners and one
        // tap would send twice.
        if (m_isInit) return;
        m_sendButton?.OnClick.AddListener(SendMessage);
        m_closeButton?.OnClick.AddListener(Close);
        m_clearButton?.OnClick.AddListener(ClearInputText);
        m_chatModel = ModelManager.HasInstance ? ModelManager.Instance.GetModel<GmChatModel>() : null;
        if (chatScrollView is not null) chatScrollView.RowSizeOf = RowHeight;
        m_isInit = true;
    }

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        // Registered at every show and dropped in OnClose, so the two must stay paired. The first
        // fill does not wait for this event: OnShowFinish calls AnalyticMessage itself.
        RegisterListener(VmConst.Event.NOTICE_GMMSG_GET, AnalyticMessage);
    }

    public override void OnShowFinish()
    {
        base.OnShowFinish();
        AnalyticMessage(null);
    }

    private float RowHeight(int index)
    {
        var list = m_chatModel?.list_chatview;
        // Measured from the message alone, so the list can place rows that have no cell yet. An
        // index outside the list counts as height 0.
        return list is not null && index >= 0 && index < list.Count ? GmChatMessageCell.HeightOf(list[index]) : 0;
    }

    /// <summary>Shows the model's messages anew, the last one at the bottom.</summary>
    public void AnalyticMessage(object? _)
    {
        if (chatScrollView is null) return;
        var count = m_chatModel?.list_chatview.Count ?? 0;
        if (greeting.Alive()) greeting!.SetActive(count == 0);
        chatScrollView.SetCount(count);
        // Refills the rows on screen, so they show the model's present messages even when the
        // count is the same as before.
        chatScrollView.RefreshVisible();
        chatScrollView.ScrollToIndex(count - 1, ScrollSpeed);
    }

    /// <summary>
    /// Sends the typed text through the model and empties the field. The list is not touched here;
    /// it changes with the next AnalyticMessage. An empty text sends nothing and shows a tip,
    /// provided the word table has one.
    /// </summary>
    public void SendMessage()
    {
        var text = m_inputField?.text ?? "";
        if (text.Length == 0)
        {
            if (Word.GetWord("Service_Pop_stn").Length > 0) HallTipWindow.ShowWord("Service_Pop_stn");
            return;
        }
        BIClientLog.BI_SEND_MSG_TO_GM_BTN_CLICK();
        m_chatModel?.SendMsg(text);
        m_inputField?.SetTextWithoutNotify("");
    }

    public void ClearInputText() => m_inputField?.SetTextWithoutNotify("");

    /// <summary>A message cell of a kind for a row: from the pool, else a copy of the kind's template.</summary>
    public ChatCellBase? TakeCell(GmChatCellType kind, Transform row)
    {
        ChatCellBase? cell = null;
        if (_pool.TryGetValue(kind, out var stack))
            while (stack.Count > 0 && cell is null)
            {
                var c = stack.Pop();
                if (c.Alive()) cell = c;
            }
        if (cell is null)
        {
            var template = kind == GmChatCellType.ownChat ? m_ownChatTemplate : m_otherChatTemplate;
            if (!template.Alive()) return null;
            cell = GameObject.Instantiate(template!.GameObject, row).GetComponent<ChatCellBase>();
            if (cell is null) return null;
        }
        // The cell's own x and y are put back after the move to the new row, with z set to 0. The
        // cell is returned still inactive if it came from the pool or the template; ScrollCell
        // activates it after filling.
        var keep = cell.Transform.LocalPosition;
        cell.Transform.SetParent(row, false);
        cell.Transform.LocalPosition = new Vector3(keep.X, keep.Y, 0);
        return cell;
    }

    /// <summary>Takes a message cell back into the pool.</summary>
    public void ReturnCell(ChatCellBase cell, GmChatCellType kind)
    {
        cell.GameObject.SetActive(false);
        // Parked under the window rather than left in the row, so the cell no longer depends on
        // what happens to that row.
        cell.Transform.SetParent(Transform, false);
        if (!_pool.TryGetValue(kind, out var stack)) _pool[kind] = stack = new Stack<ChatCellBase>();
        stack.Push(cell);
    }

    public override void OnClose()
    {
        HallFacade.Instance.RemoveListener(this);
        base.OnClose();
    }

    protected override void OnDestroy()
    {
        _pool.Clear();
        base.OnDestroy();
    }

    public override void OnClickReturnBtn() => Close();

    // ----- template -----

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<GmChatView>("gmchatPopView");
        var panel = UiBuild.WordFrame(window, new Vector2(660, 1080), TitleKey, "title_banner_blue");
        var p = panel.Transform;
        window.m_closeButton = UiBuild.CloseButton(p);

        var well = UiBuild.Image(p, "well", "card", UiBuild.Top, new Vector2(0, -110), new Vector2(620, 770), ImageType.Sliced);
        // With the pivot on the top edge, -110 places the well's top and its 770 height runs down
        // to 880 of the panel's 1080, leaving the rest for the input line.
        well.RectTransform!.Pivot = new Vector2(0.5f, 1f);
        var list = UiBuild.VerticalList<InfiniteList>(well.Transform, "scroll", UiBuild.Middle, Vector2.Zero, new Vector2(604, 750));
        list.PaddingStart = 10;
        list.PaddingEnd = 10;
        list.RowTemplate = BuildRow(list.Transform);
        window.chatScrollView = list;
        window.m_ownChatTemplate = BuildCell(p, own: true);
        window.m_otherChatTemplate = BuildCell(p, own: false);
        window.greeting = Greeting(well.Transform);

        // The input line: the text field with its clear button, and the send button.
        var box = UiBuild.Image(p, "m_inputField", "rounded_white", UiBuild.Bottom, new Vector2(-80, 110), new Vector2(440, 84), ImageType.Sliced);
        box.RaycastTarget = true;
        var input = box.GameObject.AddComponent<InputField>();
        var shown = UiBuild.Label(box.Transform, "Text", "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(-26, 0), new Vector2(360, 66), TextAnchor.MiddleLeft, bold: false);
        // Tags the player types stay visible as plain characters while editing.
        shown.SupportRichText = false;
        input.TextComponent = shown;
        input.CharacterLimit = 200;
        input.TargetGraphic = box;
        var hint = WordLabel.Bind(UiBuild.Label(box.Transform, "Placeholder", "", 26, Color.FromBytes(160, 150, 190), UiBuild.Middle, new Vector2(-26, 0), new Vector2(360, 66),
            TextAnchor.MiddleLeft, bold: false), "Service_hint");
        input.Placeholder = hint;
        window.m_inputField = input;
        var clear = UiBuild.Button(box.Transform, "m_clearButton", "btn_round_gray", "", UiBuild.Right, new Vector2(-34, 0), new Vector2(52, 52));
        UiBuild.Image(clear.Transform, "icon", "icon_close", UiBuild.Middle, Vector2.Zero, new Vector2(34, 34));
        window.m_clearButton = clear;
        var send = UiBuild.Button(p, "m_sendButton", "btn_green", "", UiBuild.Bottom, new Vector2(230, 110), new Vector2(150, 90));
        WordLabel.Bind(UiBuild.Title(send.Transform, "label", "", 30, UiBuild.Middle, new Vector2(0, 4), new Vector2(130, 70), UiBuild.ButtonInk("btn_green")), "Service_send");
        window.m_sendButton = send;
        return window.GameObject;
    }

    private static GameObject BuildRow(Transform parent)
    {
        // The height of 100 is a starting value; ScrollCell sets the real one through sizeControl.
        // The row stays inactive because it serves as the list's template.
        var row = UiBuild.Node(parent, "GmChatCell", UiBuild.Top, Vector2.Zero, new Vector2(GmChatMessageCell.Width, 100));
        var control = row.GameObject.AddComponent<GmChatCellControl>();
        control.sizeControl = row.GameObject.AddComponent<LayoutElement>();
        row.GameObject.SetActive(false);
        return row.GameObject;
    }

    /// <summary>Support's first words, in the look of one of its messages at the top of the conversation.</summary>
    private static GameObject Greeting(Transform well)
    {
        var cell = (GmChatMessageCell)BuildCell(well, own: false);
        var root = (RectTransform)cell.Transform;
        root.GameObject.Name = "greeting";
        root.AnchoredPosition = new Vector2(0, -14);
        WordLabel.Bind(cell.nameLabel!, GmChatMessageCell.SupportNameKey);
        WordLabel.Bind(cell.contentLabel!, "Service_greeting");
        // The greeting does not pass through SetInformation, so its bubble has a fixed height of
        // 170 instead of a measured one. A longer greeting text needs this number changed by hand.
        cell.bubble!.SizeDelta = new Vector2(GmChatMessageCell.BubbleWidth, 170);
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    private static ChatCellBase BuildCell(Transform parent, bool own)
    {
        var root = UiBuild.Node(parent, own ? "ownChat" : "otherChat", UiBuild.Top, Vector2.Zero, new Vector2(GmChatMessageCell.Width, 100), new Vector2(0.5f, 1f));
        var cell = root.GameObject.AddComponent<GmChatMessageCell>();
        cell.own = own;
        cell.layout = root.GameObject.AddComponent<LayoutElement>();
        // Anchor and pivot share the same top corner, so the bubble grows inwards and downwards.
        // In the 600 wide row an own bubble spans 144 to 584 and a support bubble 16 to 456,
        // starting 34 lower to clear the name.
        var side = own ? new Vector2(1, 1) : new Vector2(0, 1);
        var x = own ? -16 : 16;
        float top = 0;
        if (!own)
        {
            var name = UiBuild.Label(root, "nameLabel", "", 22, Color.FromBytes(110, 96, 150), side, new Vector2(x + 8, 0), new Vector2(300, GmChatMessageCell.NameHeight),
                TextAnchor.MiddleLeft);
            name.RectTransform!.Pivot = new Vector2(0, 1);
            cell.nameLabel = name;
            top = -GmChatMessageCell.NameHeight;
        }
        var bubble = UiBuild.Image(root, "bubble", own ? "card_purple" : "rounded_white", side, new Vector2(x, top), new Vector2(GmChatMessageCell.BubbleWidth, 80), ImageType.Sliced);
        bubble.RectTransform!.Pivot = own ? new Vector2(1, 1) : new Vector2(0, 1);
        if (!own) bubble.Color = new Color(1, 1, 1, 0.96f);
        cell.bubble = bubble.RectTransform;
        var text = UiBuild.Label(bubble.Transform, "contentLabel", "", GmChatMessageCell.FontSize, own ? Color.White : UiBuild.Ink, UiBuild.Middle, Vector2.Zero,
            new Vector2(GmChatMessageCell.TextWidth, 60), TextAnchor.MiddleLeft, bold: false);
        text.RectTransform!.Stretch(GmChatMessageCell.Padding, GmChatMessageCell.Padding, GmChatMessageCell.Padding, GmChatMessageCell.Padding);
        // HeightOf measures at FontSize, so the text must not shrink to fit; the bubble adapts to
        // the text instead.
        text.ResizeTextForBestFit = false;
        cell.contentLabel = text;
        root.GameObject.SetActive(false);
        return cell;
    }
}
