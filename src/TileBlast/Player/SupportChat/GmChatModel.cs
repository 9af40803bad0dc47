using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Fonts;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using Event = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Player.SupportChat;

/// <summary>
/// The conversation with customer support: the messages for the support chat window (in memory, rebuilt from each
/// fetch), sending the player's messages, and the unread flag behind the red dots of the settings buttons (stored as
/// the integer preference "gm_chat"). Message texts come from the server and the player: views show them as plain
/// text through <see cref="DisplayText"/>.
/// </summary>
public sealed class GmChatModel : BaseModel
{
    public const string ModelKey = "gm_chat";

    /// <summary>The messages in display order (oldest first).</summary>
    public readonly List<JObject> list_chatview = new();

    private bool _isNewMessage;
    private bool _isFirstStatus = true;

    public GmChatModel(string? key = null, object? initData = null) : base(ModelKey)
    {
        _ = key;
        _ = initData;
        _isNewMessage = PlayerPrefs.GetInt(ModelKey, 0) == 1;
        var bus = EventManager.Instance;
        bus.RegisterListener(PlayerLinks.ReplyNotice("gmcs_new_message_notice"), NewMessageNotice, this);
        bus.RegisterListener(PlayerLinks.ReplyNotice("gmcs_get_message"), GetMessageCalBack, this);
        bus.RegisterListener(PlayerLinks.ReplyNotice("profile_status"), ProfileStatus, this);
    }

    /// <summary>A support message is unread. A change is announced and stored at once; setting the same value does nothing.</summary>
    public bool IsNewMessage
    {
        get => _isNewMessage;
        set
        {
            if (value == _isNewMessage) return;
            _isNewMessage = value;
            SendNotification(Event.NOTICE_GMMSG_GET_RED_CHANGE);
            PlayerPrefs.SetInt(ModelKey, value ? 1 : 0);
            PlayerPrefs.Save();
        }
    }

    /// <summary>The text of a message as the chat window shows it: the content with rich-text markup escaped.</summary>
    public static string DisplayText(JToken? message) => RichText.Escape(JsonEx.GetString(message, "content"));

    /// <summary>Whether a message is the player's own (type 1) rather than support's.</summary>
    public static bool IsOwnMessage(JToken? message) => JsonEx.GetString(message, "type") == "1";

    public void SendNotification(string notificationName) => EventManager.Instance.DispatchNotice(notificationName);

    /// <summary>
    /// The status reply: the flag follows "have_new_cs_message"; the first successful reply of the run, and later
    /// ones that report a new message, fetch the messages.
    /// </summary>
    public void ProfileStatus(object? obj)
    {
        if (obj is not JObject result || JsonEx.GetInt(result, "code") != 0) return;
        IsNewMessage = JsonEx.GetBool(result, "have_new_cs_message");
        if (_isFirstStatus) _isFirstStatus = false;
        else if (!IsNewMessage) return;
        PlayerLinks.Send("gmcs_get_message", null);
        SendNotification(Event.NOTICE_GMMSG_GET_RED_CHANGE);
    }

    /// <summary>Support wrote: the flag is set and the messages are fetched.</summary>
    public void NewMessageNotice(object? obj)
    {
        IsNewMessage = true;
        PlayerLinks.Send("gmcs_get_message", null);
        SendNotification(Event.NOTICE_GMMSG_NEW);
    }

    /// <summary>The message list reply: the list is rebuilt, newest last. A failed reply keeps the list shown.</summary>
    public void GetMessageCalBack(object? obj)
    {
        if (obj is not JObject result) return;
        if (StoredTree.Failed(result, "gmcs_get_message")) return;
        list_chatview.Clear();
        if (result["message_list"] is JArray messages)
        {
            for (var i = messages.Count - 1; i >= 0; i--)
                if (messages[i] is JObject m) list_chatview.Add(m);
        }
        SendNotification(Event.NOTICE_GMMSG_GET);
    }

    /// <summary>Sends the player's message and shows a local copy at once; the server's copy comes with the next fetch.</summary>
    public void SendMsg(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        PlayerLinks.Send("gmcs_add_message", new JObject { ["content"] = content });
        var record = ModelManager.Instance.GetModelByKey(ModelKeys.UserInfo);
        list_chatview.Add(new JObject
        {
            ["message_id"] = 0,
            ["content"] = content,
            ["add_time"] = (long)(GlobalFunc.CurrentTimeMillis() / 1000),
            ["type"] = 1,
            ["user_info"] = new JObject
            {
                ["user_id"] = record?.GetValue("userId")?.DeepClone() ?? JValue.CreateNull(),
                ["name"] = record?.GetValue("name")?.DeepClone() ?? JValue.CreateNull(),
            },
        });
        SendNotification(Event.NOTICE_GMMSG_GET);
    }
}
