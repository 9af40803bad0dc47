/*
 * Shows a team's chat as a scrolling list of records and lets the player write, ask for lives and
 * open the lives inbox. Build creates the widgets and cell templates, then Init must run once to
 * hook the list callbacks and the notices. Sending a text changes nothing locally: the server's
 * push leads to GetTeamMessage, whose reply reaches HandleMessage, which rebuilds list_chatview,
 * and AnalyticMessage draws it. Rows look their record up by index in list_chatview, so the list's
 * count has to follow a change to it. Spare cells are kept in pools by kind and shared by the rows
 * through TakeCell and ReturnCell.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Filters;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.LivesInbox;
using TileBlast.Hall.Team;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.Hall.Chat;

/// <summary>
/// The team chat on the team page: the members' messages, lives requests and join requests in one list, oldest
/// first, fetched whole from the server on its push and on demand (never polled). It sends the player's messages,
/// shows how many members are online, and carries the lives-inbox button. While the chat is switched off in the
/// settings, text messages are left out and the input is covered.
/// </summary>
public sealed class HallTeamChatView : ViewComponent
{
    public const string RowTemplatePath = "prefabs/hall_prefabs/team/chatCells";
    public const int LivesInboxEvent = 204361130;
    public const float ScrollSpeed = 5000;
    public const int MaxMessageLength = 200;

    public const int AskLivesEvent = 204361048;

    public Text? onLine;
    public Text? nextAskLiveTimeLabel;
    public CountDownTimer? nextAskLiveControl;
    public GameObject? askLives;
    public GameObject? askLivesGray;
    /// <summary>
    /// Unix seconds, as compared with DeviceClock.UnixSeconds; the countdown takes milliseconds,
    /// hence the factor of 1000 in UpdateHelpBtn.
    /// </summary>
    public double nextRequestHelpTime;
    public InfiniteList? chatScrollView;
    public GameObject? disableChat;
    public GameObject? chatInput;
    public InputField? inputField;
    /// <summary>
    /// The add_time of the last record in the latest fetch that had records. Zero means nothing is
    /// loaded yet, and the next fetch with records then counts as a first load.
    /// </summary>
    public int lastChatTime;
    /// <summary>The records the rows show, oldest first, always ending with one null entry (the bottom spacer).</summary>
    [NotCloned] public List<JObject?> list_chatview = [null];
    /// <summary>
    /// Set by HandleMessage when the earlier lastChatTime was 0; it makes AnalyticMessage jump to
    /// the end instead of refreshing in place.
    /// </summary>
    public bool isFirstLoad = true;
    /// <summary>
    /// Set by HandleMessage when the newest record is later than the one known before;
    /// AnalyticMessage clears it after scrolling.
    /// </summary>
    public bool isAddNewChat = true;
    /// <summary>
    /// A fetched list is waiting to be drawn. It stays true while the page is hidden, and OnEnable
    /// then draws the list.
    /// </summary>
    public bool isNeedRefresh;
    public GameObject? ownHeartTemplate;
    public GameObject? ownChatTemplate;
    public GameObject? otherHeartTemplate;
    public GameObject? otherChatTemplate;
    public GameObject? ownJoinTemplate;
    public Image? livesImage;
    public Text? livesText;
    /// <summary>
    /// Index 0 is the icon for lives waiting, index 1 the one for an empty inbox; SetLivesState
    /// relies on this order.
    /// </summary>
    public Sprite?[] livesSprites = new Sprite?[2];
    /// <summary>
    /// Hidden cells ready for reuse, one stack for each kind: ReturnCell pushes and TakeCell pops.
    /// </summary>
    [NotCloned] private readonly Dictionary<ChatCellType, Stack<ChatCellBase>> _pools = new();
    [NotCloned] private bool _isInit;

    public void Init()
    {
        // A second call would register the listeners again, and one notice would then run its
        // handler twice.
        if (_isInit) return;
        _isInit = true;
        if (chatScrollView is not null)
        {
            // The list knows rows only by index: HeightOf and ScrollCell turn the index into a
            // record, so list_chatview must already hold the new records when SetCount is called.
            chatScrollView.RowSizeOf = HeightOf;
            chatScrollView.OnRefill = (row, i) => row.GetComponent<ChatCellControl>()?.ScrollCell(i);
        }
        // The push only triggers a fetch; the messages themselves come with the reply, which the
        // next listener passes to HandleMessage.
        RegisterListener(TeamRecord.Notice("chat_new_message_notice"), GetTeamMessage);
        RegisterListener(TeamRecord.Notice("chat_get_team_message"), HandleMessage);
        RegisterListener(TeamRecord.Notice("chat_del_team_message"), DeleteMessage);
        RegisterListener(VmConst.Event.NOTICE_TEAM_RELOAD_MESSAGE, ReloadTeamMessage);
        // Switching the chat on or off needs a new fetch, because texts left out while it was off
        // are not kept in list_chatview.
        RegisterListener(VmConst.Event.NOTICE_CHANGE_CHAT_SHOW_STATUS, GetTeamMessage);
        RegisterListener(VmConst.Event.NOTICE_TEAM_DEL_CHAT_MESSAGE, LocalDeleteMessage);
        RegisterListener(VmConst.Event.NOTICE_TEAM_SWITCH, _ => chatScrollView?.RecycleAll());
        RegisterListener(VmConst.Event.NOTICE_TEAM_LEAVE, _ =>
        {
            // Back to the lone spacer entry, so the old team's messages do not stay on show.
            list_chatview = [null];
            ShowRows(0);
        });
        RegisterListener(VmConst.Event.NOTICE_TEAM_INFO_CHANGED, OnChangeTeamInfo);
        RegisterListener(VmConst.Event.NOTICE_GIFT_LIFE_CHANGE, SetLivesState);
        RegisterListener(VmConst.Event.NOTICE_TEAM_RED_CHANGE, UpdateHelpBtn);
        // The notices report changes only, so the first state of both buttons is drawn here.
        SetLivesState(null);
        UpdateHelpBtn(null);
    }

    // ----- asking for lives -----

    /// <summary>The ask button: live once the next request time has passed, else greyed with the wait counting down.</summary>
    public void UpdateHelpBtn(object? payload)
    {
        nextRequestHelpTime = JsonEx.GetDouble(TeamRecord.Game, "nextRequestHelpTime");
        // The comparison is strict: at the very second of the request time the button is still
        // grey.
        var open = nextRequestHelpTime < DeviceClock.UnixSeconds;
        if (askLives.Alive()) askLives!.SetActive(open);
        if (askLivesGray.Alive()) askLivesGray!.SetActive(!open);
        if (nextAskLiveTimeLabel is not null) nextAskLiveTimeLabel.text = "";
        // Past this point the grey button is already active, which matters because the countdown
        // is its child in the hierarchy.
        if (open || nextAskLiveControl is null) return;
        // The cast comes before the multiplication, so a fraction of a second is dropped and the
        // product is computed as a long.
        nextAskLiveControl.SetEndTime((long)nextRequestHelpTime * 1000);
        // Fills the label at once instead of leaving it blank until the countdown's next second
        // callback.
        ParseTime();
    }

    /// <summary>The wait label: hours and minutes, or minutes and seconds below an hour.</summary>
    public void ParseTime()
    {
        if (nextAskLiveTimeLabel is not null && nextAskLiveControl is not null) nextAskLiveTimeLabel.text = WaitText(Math.Max(0, nextAskLiveControl.remainTime));
    }

    /// <summary>
    /// Takes milliseconds and splits them by integer division. 125000 gives 2 minutes and 125 - 120
    /// = 5 seconds; 5430000 gives 1 hour and 90 - 60 = 30 minutes. Exactly 3600000 already uses the
    /// hour form, with 1 and 0.
    /// </summary>
    public static string WaitText(long r)
    {
        var h = r / 3600000;
        return h < 1
            ? string.Format(CultureInfo.InvariantCulture, Word.GetWord("Team_chat_btn_graytime2"), r / 60000, r / 1000 - r / 60000 * 60)
            : string.Format(CultureInfo.InvariantCulture, Word.GetWord("Team_chat_btn_graytime"), h, r / 60000 - h * 60);
    }

    /// <summary>
    /// Judges the record again rather than simply enabling the button, so a later request time
    /// stored meanwhile starts a new wait.
    /// </summary>
    public void OnTimeEnd() => UpdateHelpBtn(null);

    /// <summary>Asks the team for lives while the lives inbox has room; the request shows in the chat once accepted.</summary>
    public void OnClickAskLivesBtn()
    {
        // Stops a running wait first, since its finish callback would call UpdateHelpBtn and set
        // the two buttons again.
        nextAskLiveControl?.Stop();
        var max = MaxLifeBox;
        // A missing player record counts as an empty inbox. With a maximum of 10, a tenth life
        // waiting already refuses the request.
        if ((UserInfoModel.Current?.LiveList.Count ?? 0) >= max)
        {
            HallFacade.Instance.PopupWindow<HallTipWindow>(string.Format(CultureInfo.InvariantCulture, Word.GetWord("Tips_livesbox_full"), max));
            return;
        }
        // The buttons swap before the request goes out, so a second tap cannot send another while
        // the reply is pending. UpdateHelpBtn sets them from the record again when it next runs.
        if (askLives.Alive()) askLives!.SetActive(false);
        if (askLivesGray.Alive()) askLivesGray!.SetActive(true);
        HallFacade.Instance.Request("team_request_lives", new JObject { ["team_id"] = TeamRecord.TeamId, ["type"] = "help" }, reply =>
        {
            // A non-zero code only shows a tip. On success the chat is fetched to bring in the new
            // request, provided the player still has a team when the reply arrives.
            if (JsonEx.GetInt(reply as JToken, "code") != 0) HallTipWindow.ShowWord("Tips_wrongcnt");
            else if (TeamRecord.HasTeam) HallFacade.Instance.Request("chat_get_team_message", new JObject { ["team_id"] = TeamRecord.TeamId });
        }, this);
        // Logged as soon as the request is sent, whatever the reply turns out to be.
        BIClientLog.ASK_LIVES();
    }

    public void OnClickAskLivesGrayBtn() => HallTipWindow.ShowWord("Tips_asklives_gray");

    /// <summary>The most lives the inbox may hold for the player to ask (the rules' "Maxlifebox", 10 when missing or not positive).</summary>
    public static int MaxLifeBox
    {
        get
        {
            var value = Framework.Models.ModelManager.Instance.GetModel<LayerConfigModel>()?.GetValue("Maxlifebox");
            // Only a JSON number counts: 25 is used as it is, while a text such as "25" becomes 0
            // here and so falls back to 10.
            var n = value is JValue { Type: JTokenType.Integer or JTokenType.Float } ? JsonEx.GetInt(value) : 0;
            return n > 0 ? n : 10;
        }
    }

    protected override void OnEnable()
    {
        // Catches up with a list that arrived while the page was inactive, when HandleMessage
        // stored it without drawing.
        if (isNeedRefresh) AnalyticMessage();
    }

    /// <summary>Asks the server for the team's messages (nothing without a team).</summary>
    public void GetTeamMessage(object? payload)
    {
        if (!TeamRecord.HasTeam) return;
        // The cover and the input share one place on the bar, so they are switched as opposites on
        // each fetch, which also runs when the chat setting changes.
        if (disableChat.Alive()) disableChat!.SetActive(!GameSetting.isChat);
        if (chatInput.Alive()) chatInput!.SetActive(GameSetting.isChat);
        // No callback is given: the reply comes back as a notice and is handled in HandleMessage.
        HallFacade.Instance.Request("chat_get_team_message", new JObject { ["team_id"] = TeamRecord.TeamId });
    }

    /// <summary>
    /// The message list: the rows are rebuilt from it (text messages left out while the chat is off). A failed
    /// fetch, or a list of the wrong shape, keeps the messages shown.
    /// </summary>
    public void HandleMessage(object? payload)
    {
        var reply = payload as JObject;
        var messages = reply?["message_list"];
        // A missing or null message_list with code 0 is a valid empty chat; a text or an object in
        // its place counts as a failed fetch.
        if (JsonEx.GetInt(reply, "code") != 0 || (messages is not null && messages.Type != JTokenType.Null && messages is not JArray))
        {
            Log.Warning("team chat: the message list was not delivered (code " + JsonEx.GetInt(reply, "code").ToString(CultureInfo.InvariantCulture) + "); the chat keeps its messages");
            HallFacade.Instance.Request("profile_status");
            return;
        }
        // A new list replaces the old one, so records held from an earlier fetch are no longer
        // found by LocalDeleteMessage.
        list_chatview = [];
        // Entries that are not objects are dropped, which keeps null free to mean the spacer.
        var records = (messages as JArray)?.OfType<JObject>().ToList() ?? [];
        if (records.Count > 0)
        {
            // Read before the filter below, so the time also advances on a text that is hidden
            // while the chat is off. It relies on the server sending the newest record last.
            var a = JsonEx.GetInt(records[^1], "add_time");
            var previous = lastChatTime;
            lastChatTime = a;
            isFirstLoad = previous == 0;
            // If the last time was 100, a newest record of 130 is a new message, while 100 again
            // is only a refresh. An empty reply leaves the time and both flags as they were.
            isAddNewChat = previous != 0 && previous < a;
            foreach (var r in records)
                if (GameSetting.isChat || JsonEx.GetString(r, "type") != "text") list_chatview.Add(r);
        }
        HallFacade.Instance.Request("profile_status");
        // Keeps the closing null entry that HeightOf treats as the spacer: three records make four
        // rows, and scrolling to index 3 brings the end into view.
        list_chatview.Add(null);
        isNeedRefresh = true;
        if (GameObject.ActiveInHierarchy) AnalyticMessage();
    }

    /// <summary>Shows the list: a first load fills from the end; a new message pops in and the list scrolls to it.</summary>
    public void AnalyticMessage()
    {
        isNeedRefresh = false;
        if (chatScrollView is null) return;
        var last = list_chatview.Count - 1;
        if (isFirstLoad)
        {
            ShowRows(last);
            chatScrollView.ScrollToIndex(last, ScrollSpeed);
            return;
        }
        // Both calls are needed: the count may have changed, and visible rows must also pick up
        // the newly fetched record objects at their indices.
        chatScrollView.SetCount(list_chatview.Count);
        chatScrollView.RefreshVisible();
        if (isAddNewChat)
        {
            // Scrolls only for a newer message, so a plain refresh does not pull the player away
            // from older messages being read.
            chatScrollView.ScrollToIndex(last, ScrollSpeed);
            isAddNewChat = false;
        }
    }

    private void ShowRows(int from)
    {
        if (chatScrollView is null) return;
        chatScrollView.SetCount(list_chatview.Count);
        chatScrollView.ScrollToIndex(from);
    }

    /// <summary>The kind of cell a record needs (types compared exactly).</summary>
    public static ChatCellType KindOf(JObject record)
    {
        // The id must be non-empty before it is compared; otherwise a record without a sender
        // could match a player whose id is not set. Such a record counts as another member's.
        var own = JsonEx.GetString(record, "user_info", "user_id") is { Length: > 0 } id && id == TeamRecord.UserId;
        return JsonEx.GetString(record, "type") switch
        {
            "text" => own ? ChatCellType.ownChat : ChatCellType.otherChat,
            "help" => own ? ChatCellType.ownHeart : ChatCellType.otherHeart,
            "request_join_team" => ChatCellType.memberJoin,
            _ => ChatCellType.ownHeart,
        };
    }

    /// <summary>The height of a row of the list (the spacer's is fixed).</summary>
    public float HeightOf(int index)
    {
        // An index outside the list gets the spacer's height as well, so a request made after the
        // list has shrunk does not throw.
        if (index < 0 || index >= list_chatview.Count || list_chatview[index] is not { } record) return ChatCellControl.SpacerHeight;
        return KindOf(record) switch
        {
            ChatCellType.ownChat or ChatCellType.otherChat => ChatMessageCell.HeightOf(JsonEx.GetString(record, "content")),
            ChatCellType.memberJoin => 150,
            _ => HeartRequestCell.CellHeight,
        };
    }

    /// <summary>A cell of a kind from its pool (made from its template when the pool is empty).</summary>
    public ChatCellBase? TakeCell(ChatCellType kind)
    {
        // Cells destroyed while pooled are popped and dropped until a live one turns up. A reused
        // cell comes back still inactive and under this view, so placing and showing it is up to
        // the caller.
        if (_pools.TryGetValue(kind, out var pool))
            while (pool.Count > 0)
                if (pool.Pop() is { } c && c.GameObject.IsAlive) return c;
        var template = kind switch
        {
            ChatCellType.ownChat => ownChatTemplate,
            ChatCellType.otherChat => otherChatTemplate,
            ChatCellType.ownHeart => ownHeartTemplate,
            ChatCellType.otherHeart => otherHeartTemplate,
            ChatCellType.memberJoin => ownJoinTemplate,
            _ => null,
        };
        // Null when the kind has no template or the clone carries no ChatCellBase, so callers must
        // allow for getting no cell.
        return template is null ? null : GameObject.Instantiate(template).GetComponent<ChatCellBase>();
    }

    /// <summary>
    /// The kind must be the one the cell was taken with: it is not checked here, and a wrong one
    /// would hand this cell out for another sort of record.
    /// </summary>
    public void ReturnCell(ChatCellType kind, ChatCellBase cell)
    {
        if (!cell.GameObject.IsAlive) return;
        cell.GameObject.SetActive(false);
        // Moved out of its row and under this view, so the row can be refilled or destroyed
        // without affecting the spare cell.
        cell.Transform.SetParent(Transform, false);
        if (!_pools.TryGetValue(kind, out var pool)) _pools[kind] = pool = new Stack<ChatCellBase>();
        pool.Push(cell);
    }

    /// <summary>A delete reply: a confirmed delete reloads the whole list.</summary>
    public void DeleteMessage(object? payload)
    {
        // The notice comes back to this view as ReloadTeamMessage; with another code nothing
        // happens and the list stays.
        if (JsonEx.GetInt(payload as JToken, "code") == 0) SendNotification(VmConst.Event.NOTICE_TEAM_RELOAD_MESSAGE);
    }

    public void ReloadTeamMessage(object? payload)
    {
        // Zero makes HandleMessage treat the reply as a first load, so the rebuilt list opens at
        // its end.
        lastChatTime = 0;
        chatScrollView?.RecycleAll();
        GetTeamMessage(null);
    }

    /// <summary>Removes one record (that very object) from the list.</summary>
    public void LocalDeleteMessage(object? payload)
    {
        if (payload is not JObject record) return;
        // Matches by identity, not by content. A record from before the latest fetch is not found
        // and the call does nothing; the spacer cannot match, because the payload has to be an
        // object.
        var at = list_chatview.FindIndex(r => ReferenceEquals(r, record));
        if (at < 0) return;
        list_chatview.RemoveAt(at);
        chatScrollView?.SetCount(list_chatview.Count);
        chatScrollView?.RefreshVisible();
    }

    /// <summary>The team record changed: the online count follows it and the messages are fetched again.</summary>
    public void OnChangeTeamInfo(object? payload)
    {
        // Without a team record neither the label nor the messages are touched.
        if (TeamRecord.Team is not { } team) return;
        if (onLine is not null)
            onLine.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("Team_chat_online"),
                JsonEx.GetInt(team, "online").ToString(CultureInfo.InvariantCulture), JsonEx.GetInt(team, "member_number").ToString(CultureInfo.InvariantCulture));
        GetTeamMessage(null);
    }

    /// <summary>The lives-inbox button: the full or the empty icon, and the number of lives waiting.</summary>
    public void SetLivesState(object? payload)
    {
        var n = UserInfoModel.Current?.LiveList.Count ?? 0;
        if (livesImage is not null) livesImage.Sprite = n < 1 ? livesSprites[1] : livesSprites[0];
        if (livesText is not null) livesText.text = n < 1 ? "" : n.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickLivesBtn()
    {
        var n = UserInfoModel.Current?.LiveList.Count ?? 0;
        BIClientLog.BI_COMMON(LivesInboxEvent, VmConst.LiveWindowFrom.TeamView, n.ToString(CultureInfo.InvariantCulture),
            JsonEx.GetString(UserInfoModel.Current?.GetValue("server", "heart")));
        HallLivesWindow.Open(VmConst.LiveWindowFrom.TeamView);
    }

    public void OnClickChatBtn() => HallTipWindow.ShowWord("Tips_chat_disable");

    /// <summary>
    /// The player finished a text: one with a sensitive word stays in the field with a tip; an empty one is not a
    /// message; any other is sent as typed and the field empties. The message shows once the server's push has
    /// brought the new list.
    /// </summary>
    public void ChatContentFinishEvent(InputField? field)
    {
        // A missing field reads as empty text, so the method returns before the field is used
        // further down.
        var text = field?.text ?? "";
        if (FilterSensitiveWords.IsContainSensitiveWords(text))
        {
            HallTipWindow.ShowWord("Enter_mes_invild");
            return;
        }
        // Only the length is tested: a text made of spaces alone is still sent.
        if (!TeamRecord.HasTeam || text.Length == 0) return;
        HallFacade.Instance.Request("chat_add_team_message", new JObject { ["team_id"] = TeamRecord.TeamId, ["content"] = text }, _ => { }, this);
        // Cleared without raising the field's change event. End of editing and the send button
        // both lead here, so when one tap causes both, the second call finds an empty field and
        // sends nothing.
        field!.SetTextWithoutNotify("");
    }

    /// <summary>Bound to the input's end of editing.</summary>
    public void OnEndEdit(string text)
    {
        // The argument is ignored, because ChatContentFinishEvent needs the field itself to read
        // and then empty it.
        _ = text;
        ChatContentFinishEvent(inputField);
    }

    public void OnClickSendBtn() => ChatContentFinishEvent(inputField);

    // ----- template -----

    internal static HallTeamChatView Build(RectTransform holder, Transform header)
    {
        // The component is added first so that the buttons below can bind to its methods. Its
        // OnEnable has nothing to draw yet, as isNeedRefresh is still false. No listeners are
        // registered here; that is left to Init, which needs chatScrollView set.
        var view = holder.GameObject.AddComponent<HallTeamChatView>();
        view.onLine = UiBuild.Label(header, "onLine", "", 24, Color.FromBytes(30, 140, 60), UiBuild.Right, new Vector2(-120, -30), new Vector2(220, 36),
            TextAnchor.MiddleRight, bold: false);

        var panel = UiBuild.Stretch(holder, "board");
        HallUi.Panel(panel, Color.FromBytes(255, 255, 255, 60), Color.FromBytes(255, 255, 255, 30), 36);
        // The 130 at the bottom leaves room for the button bar, which is 116 high.
        panel.OffsetMin = new Vector2(14, 130);
        panel.OffsetMax = new Vector2(-14, 0);
        var viewport = UiBuild.Stretch(panel, "chatScrollView", 6);
        var list = TeamUi.VerticalList<InfiniteList>(viewport, 680, routeDrags: true);
        list.RowSize = ChatCellControl.SpacerHeight;
        list.Spacing = 6;
        list.PaddingStart = 8;
        var row = UiBuild.Node(viewport, "chatCells", UiBuild.Top, Vector2.Zero, new Vector2(680, 150), new Vector2(0.5f, 1));
        var control = row.GameObject.AddComponent<ChatCellControl>();
        control.sizeControl = row.GameObject.AddComponent<LayoutElement>();
        // The row serves only as the list's template, so it is hidden itself.
        row.GameObject.SetActive(false);
        list.RowTemplate = row.GameObject;
        view.chatScrollView = list;

        // Parent for the cell templates that TakeCell clones; they have to stay alive as long as
        // the view may need new cells.
        var templates = UiBuild.Node(holder, "templates", UiBuild.Top, Vector2.Zero, new Vector2(10, 10));
        view.ownChatTemplate = Keep(templates, ChatMessageCell.Build("ownChat", true));
        view.otherChatTemplate = Keep(templates, ChatMessageCell.Build("otherChat", false));
        view.ownHeartTemplate = Keep(templates, OwnHeartCell.Build("ownHeart"));
        view.otherHeartTemplate = Keep(templates, OtherHeartCell.Build("otherHeart"));
        view.ownJoinTemplate = Keep(templates, RequireJoinTeamCell.Build("ownJoin"));

        var bar = UiBuild.Node(holder, "bottom", UiBuild.Bottom, new Vector2(0, 62), new Vector2(700, 116));
        var lives = UiBuild.Button(bar, "btnLives", "btn_round_pink", "", UiBuild.Left, new Vector2(64, 0), new Vector2(104, 104), view.OnClickLivesBtn);
        view.livesImage = UiBuild.Image(lives.Transform, "icon", "icon_heart", UiBuild.Middle, new Vector2(0, 2), new Vector2(66, 66));
        view.livesSprites = [UiBuild.Sprite("icon_heart"), UiBuild.Sprite("images/ui/lives/lives_mailbox")];
        view.livesText = UiBuild.Title(lives.Transform, "count", "", 28, UiBuild.TopRight, new Vector2(-8, -10), new Vector2(50, 40), Color.FromBytes(150, 30, 30));

        var ask = UiBuild.Button(bar, "askLives", "btn_orange", "", UiBuild.Left, new Vector2(178, 0), new Vector2(112, 104), view.OnClickAskLivesBtn);
        UiBuild.Image(ask.Transform, "icon", "icon_heart", UiBuild.Middle, new Vector2(0, 12), new Vector2(56, 56));
        WordLabel.Bind(UiBuild.Title(ask.Transform, "label", "", 20, UiBuild.Bottom, new Vector2(0, 18), new Vector2(104, 30), UiBuild.ButtonInk("btn_orange")), "Team_chat_ask");
        view.askLives = ask.GameObject;
        // Same place and size as the ask button, since UpdateHelpBtn shows one or the other.
        var askGray = UiBuild.Button(bar, "askLivesGray", "btn_gray", "", UiBuild.Left, new Vector2(178, 0), new Vector2(112, 104), view.OnClickAskLivesGrayBtn);
        UiBuild.Image(askGray.Transform, "icon", "icon_heart", UiBuild.Middle, new Vector2(0, 14), new Vector2(50, 50)).Color = new Color(1, 1, 1, 0.6f);
        view.nextAskLiveTimeLabel = UiBuild.Title(askGray.Transform, "nextAskLiveTimeLabel", "", 20, UiBuild.Bottom, new Vector2(0, 18), new Vector2(104, 30),
            UiBuild.ButtonInk("btn_gray"));
        var countdown = UiBuild.Node(askGray.Transform, "nextAskLiveControl", UiBuild.Middle, Vector2.Zero, new Vector2(2, 2)).GameObject.AddComponent<CountDownTimer>();
        // The second callback rewrites the wait label, and the finish callback has UpdateHelpBtn
        // decide which button to show.
        countdown.secondCallback.AddListener(view.ParseTime);
        countdown.finishCallback.AddListener(view.OnTimeEnd);
        view.nextAskLiveControl = countdown;
        view.askLivesGray = askGray.GameObject;
        askGray.GameObject.SetActive(false);

        var input = UiBuild.Node(bar, "chatInput", UiBuild.Middle, new Vector2(115, 0), new Vector2(460, 110));
        var box = UiBuild.Image(input, "field", "rounded_white", UiBuild.Left, new Vector2(160, 0), new Vector2(310, 90), ImageType.Sliced);
        box.RaycastTarget = true;
        var field = box.GameObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        // The length limit is enforced here by the field; ChatContentFinishEvent does not check it
        // again.
        field.CharacterLimit = MaxMessageLength;
        var text = UiBuild.Label(box.Transform, "text", "", 28, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(285, 70), TextAnchor.MiddleLeft, bold: false);
        // Markup typed by the player appears as plain characters instead of styling the text.
        text.SupportRichText = false;
        text.ResizeTextForBestFit = false;
        field.TextComponent = text;
        var hint = UiBuild.Label(box.Transform, "placeholder", "", 26, Color.FromBytes(150, 140, 180), UiBuild.Middle, Vector2.Zero, new Vector2(285, 70), TextAnchor.MiddleLeft, bold: false);
        WordLabel.Bind(hint, "Team_chat_hint");
        field.Placeholder = hint;
        field.OnEndEdit.AddListener(view.OnEndEdit);
        view.inputField = field;
        var send = UiBuild.Button(input, "btnSend", "btn_green", "", UiBuild.Right, new Vector2(-70, 0), new Vector2(130, 90), view.OnClickSendBtn);
        WordLabel.Bind(UiBuild.Title(send.Transform, "label", "", 28, UiBuild.Middle, new Vector2(0, 4), new Vector2(114, 70), UiBuild.ButtonInk("btn_green")), "Team_chat_send");
        view.chatInput = input.GameObject;

        var off = UiBuild.Button(bar, "disableChat", "btn_gray", "", UiBuild.Middle, new Vector2(115, 0), new Vector2(450, 96), view.OnClickChatBtn);
        WordLabel.Bind(UiBuild.Title(off.Transform, "label", "", 28, UiBuild.Middle, new Vector2(0, 4), new Vector2(420, 80), UiBuild.ButtonInk("btn_gray")), "Team_chat_off");
        // Starts hidden with the input showing, until GetTeamMessage applies the chat setting.
        off.GameObject.SetActive(false);
        view.disableChat = off.GameObject;
        return view;
    }

    private static GameObject Keep(Transform parent, GameObject template)
    {
        // Passing false keeps the template's local position and scale instead of adjusting them to
        // hold its world placement.
        template.Transform.SetParent(parent, false);
        return template;
    }
}
