/*
 * Edits the player's name, picture and frame as pending choices and sends them to the server on
 * saving. OnShow copies the record into the window and builds the picture grid; SetStyel makes the
 * HeadItem cells, whose taps arrive in Choose, and the frame grid is built when its panel is first
 * opened in a showing. OnClickSaveBtn compares the pending values with those loaded and sends a
 * name request, an avatar request or both. Their replies arrive as notifications, update
 * UserInfoModel and close the window through Done when the requests sent have been accepted.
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
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Avatars;
using TileBlast.Player.Catalogue;
using TileBlast.Player.Jigsaw;
using TileBlast.Protocol;
using TileBlast.Startup;

namespace TileBlast.Hall.Settings;

/// <summary>
/// The profile editor: the player's name, avatar picture and avatar frame. Choices are kept in the window until the
/// player saves; the record changes only when the server accepts the new name or avatar.
/// </summary>
public sealed class PersonalInfoWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_personal_Info";
    public new const string resourceSkin = "ViewSkin";
    public const string NameNotice = "Notice_profile_change_name";
    public const string AvatarNotice = "Notice_profile_change_avatar";
    /// <summary>
    /// The vertical offsets handed to SetStyel for the picture grid and the frame grid;
    /// CellPosition adds them to each row's height.
    /// </summary>
    public const float PhotoOffset = -55;
    public const float FrameOffset = -100;
    /// <summary>
    /// Both limits are inclusive and are checked against the text's Length, so they count UTF-16
    /// units: an emoji outside the basic plane counts as two.
    /// </summary>
    public const int MinNameLength = 3;
    public const int MaxNameLength = 10;

    [NotCloned] public UserInfoModel? userModel;
    [NotCloned] public PersonalInfoModel? personalData;
    /// <summary>
    /// References into the catalogue tree and not copies, so clearing a "new" flag through them
    /// changes the catalogue itself.
    /// </summary>
    [NotCloned] public JObject? photoData;
    [NotCloned] public JObject? frameData;
    /// <summary>
    /// The stored name in its raw form. The label shows it passed through
    /// LanguageManager.ChangeName, so comparisons with the label must convert it the same way.
    /// </summary>
    public string myName = "";
    /// <summary>
    /// The indexes loaded from the record in OnShow, kept as the baseline that saving compares
    /// against.
    /// </summary>
    public int frameIndex;
    public int headIndex;
    /// <summary>
    /// The pending choices, moved by taps in Choose; they differ from the baseline only while there
    /// is something to send.
    /// </summary>
    public int nowFrameIndex;
    public int nowHeadIndex;
    /// <summary>
    /// The frame the panel returns to: set when the grid is built, moved by Continue, and restored
    /// as the pending choice when the panel is closed without it.
    /// </summary>
    public int frameMarkIndex;
    /// <summary>
    /// Set by Continue; from then on, closing the panel goes back to the last continued frame and
    /// not to the record's.
    /// </summary>
    public bool isFirstChangeFrame;
    /// <summary>
    /// True once the frame grid has at least one cell, so reopening the panel only resets the ticks
    /// and doesn't build the cells twice.
    /// </summary>
    public bool isOpenChangeFrameObj;
    /// <summary>
    /// A cell's place in its list equals its catalogue key, because SetStyel adds them in order
    /// from 0. Choose relies on this to find cells by index.
    /// </summary>
    [NotCloned] public List<HeadItem> heads = [];
    [NotCloned] public List<HeadItem> frames = [];
    public Transform? headContent;
    public Transform? frameContent;

    public Image? frame;
    public Image? head;
    public Text? myNameLabel;
    public GameObject? changeFrameObj;
    public Image? frameObj_frame;
    public Image? frameObj_head;
    public GameObject? changeNameObj;
    public InputField? changeName_input;
    /// <summary>The confirmation of a new name, with the renames left.</summary>
    public ChangeNameWindow? changeNameWindow;

    public float timer0;
    public float timer1;
    /// <summary>
    /// Set when saving sends the name request. It also tells this window's reply from one that
    /// belongs to the rename confirmation, which uses the same notification.
    /// </summary>
    public bool isChangeName;
    public bool isChangehead;
    // Whether the reply of this showing's request was a success: a failed reply keeps the window open.
    private bool _nameAccepted;
    /// <summary>
    /// Read by the other reply's handler to decide whether the window may close.
    /// </summary>
    private bool _headAccepted;

    /// <summary>
    /// Reloads everything from the models, so choices left unsaved in an earlier showing are
    /// dropped. Works with a missing record or catalogue: the name becomes empty, the indexes 0 and
    /// the grid stays empty.
    /// </summary>
    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        userModel = UserInfoModel.Current;
        personalData = PersonalInfoModel.Instance;
        photoData = personalData?.Tree?["photo"] as JObject;
        frameData = personalData?.Tree?["frame"] as JObject;
        myName = userModel?.GetString("name") ?? "";
        frameIndex = userModel?.GetInt("avatar_frame_index") ?? 0;
        headIndex = userModel?.GetInt("avatar_index") ?? 0;
        if (frame is not null) frame.Sprite = personalData?.SetSprites(frameIndex, true);
        if (head is not null) head.Sprite = personalData?.SetSprites(headIndex, false);
        if (myNameLabel is not null) myNameLabel.text = LanguageManager.ChangeName(myName);
        nowFrameIndex = frameIndex;
        nowHeadIndex = headIndex;
        // The cells of an earlier showing are destroyed before the lists are cleared, since the
        // lists are how they are found; otherwise old cells would remain under the new grid.
        foreach (var cell in heads.Concat(frames)) GameObject.Destroy(cell.GameObject);
        heads.Clear();
        frames.Clear();
        // Reset together with the frame list, so the next opening of the frame panel builds its
        // grid again.
        isOpenChangeFrameObj = false;
        SetStyel(PhotoOffset, false, headIndex);
        changeFrameObj?.SetActive(false);
        changeNameObj?.SetActive(false);
        changeNameWindow?.GameObject.SetActive(false);
        // Assigned and not added, so showing the window again doesn't make one rename report
        // twice.
        if (changeNameWindow is not null) changeNameWindow.OnRenamed = Renamed;
        RegisterListener(AvatarNotice, ChangeHeadAndFrameSuccess);
        RegisterListener(NameNotice, ChangeNameSuccess);
        BIClientLog.BI_COMMON((int)BiEventHall.BI_PERSONALINFO_SHOW);
    }

    /// <summary>The position of grid cell <paramref name="n"/>: four columns, rows downwards from the offset.</summary>
    public static Vector2 CellPosition(int n, bool isFrame, float num)
    {
        // Integer division splits the index into column and row. Picture 5 with offset -55 is
        // column 1, row 1: x = 139 - 204 = -65 and y = 594 * 1.5 * 0.125 - 60 - 55 = -3.625. Rows
        // are h / 8 + 60 apart, which is 134.25 for pictures and 147.5 for frames.
        var c = n % 4;
        var r = n / 4;
        float h = isFrame ? 700 : 594;
        return new Vector2(139 * c - 204, h * (2.5f - r) * 0.125f - 60 * r + num);
    }

    /// <summary>Builds the picture or frame grid from the catalogue; a gap in the keys ends the grid there.</summary>
    public void SetStyel(float num, bool isFrame, int nowIndex)
    {
        var d = isFrame ? frameData : photoData;
        var parent = isFrame ? frameContent : headContent;
        // Without catalogue data or a parent no cell is made, and for frames isOpenChangeFrameObj
        // stays false, so the next opening tries again.
        if (d is null || parent is null) return;
        // The keys are decimal numbers as strings. With the keys 0, 1 and 3 the count is 3, but
        // key 2 is missing, so only two cells are built.
        for (var n = 0; n < d.Count && d.ContainsKey(n.ToString(CultureInfo.InvariantCulture)); n++)
        {
            var cell = HeadItem.Make(parent, "item" + n.ToString(CultureInfo.InvariantCulture));
            var sprite = personalData?.SetSprites(n, isFrame);
            if (cell.image is not null) cell.image.Sprite = sprite;
            // The lock image gets the same sprite, so a locked cell shows a darkened copy of its
            // own picture.
            if (cell.lockImage is not null) cell.lockImage.Sprite = sprite;
            (isFrame ? frames : heads).Add(cell);
            // The handlers need a copy per pass: the loop variable is shared by all the lambdas,
            // and without the copy every cell would report the value it had when the loop ended.
            var index = n;
            cell.btn?.OnClick.AddListener(isFrame ? () => CheckFrame(index) : () => CheckHead(index));
            // Must run before a tap can reach the cell, because it also stores the sn and origin
            // that OnClickLockState reads.
            var locked = SetPhotoState(cell, n, isFrame);
            cell.canLock = locked;
            cell.SetLock(locked);
            if (isFrame) isOpenChangeFrameObj = true;
            cell.Transform.LocalScale = Vector3.One;
            cell.GameObject.SetActive(true);
            cell.GameObject.RectTransform!.AnchoredPosition = CellPosition(n, isFrame, num);
            // Ticks the cell matching the given index; an index outside the grid leaves every cell
            // unticked.
            cell.SetTick(n == nowIndex);
        }
    }

    /// <summary>Shows an entry's download and new state on its cell; true when the entry is locked.</summary>
    public bool SetPhotoState(HeadItem pre, int index, bool isFrame)
    {
        ArgumentNullException.ThrowIfNull(pre);
        var key = index.ToString(CultureInfo.InvariantCulture);
        var entry = (isFrame ? frameData : photoData)?[key];
        pre.sn = JsonEx.GetString(entry, "sn");
        pre.isFrame = isFrame;
        pre.index = index;
        // An entry with neither a path nor the download flag shows the loading label over a
        // half-transparent picture. Either one alone is enough to show it normally.
        if (JsonEx.GetString(entry, "path").Length == 0 && !JsonEx.GetBool(entry, "download"))
        {
            pre.loadingText?.GameObject.SetActive(true);
            if (pre.image is not null) pre.image.Color = new Color(1, 1, 1, 0.5f);
        }
        // Only ever turns the mark on, relying on HeadItem.Make to create it hidden.
        if (JsonEx.GetBool(entry, "isNew")) pre.isnewImg?.SetActive(true);
        pre.comeFrom = JsonEx.GetString(entry, "from");
        // The lock of a "puzzle" entry comes from the player's chapter data under the entry's sn.
        // Other entries are looked up in newCanLockData by a letter and their index, so frame 3 is
        // read from "f3" and picture 3 from "p3".
        if (pre.comeFrom == "puzzle") return ChapterActiveWindow.IsLocked(userModel?.GetValue("server", "chapterData", pre.sn, "lock"));
        return ChapterActiveWindow.IsLocked(personalData?.Tree?["newCanLockData"]?[(isFrame ? "f" : "p") + key]);
    }

    public void CheckHead(int index) => Choose(index, false);

    public void CheckFrame(int index) => Choose(index, true);

    /// <summary>
    /// The tap handler for both grids. It changes only the window's pending state and the
    /// catalogue's "new" flag; the player's record isn't touched until a reply to saving arrives.
    /// </summary>
    private void Choose(int n, bool isFrame)
    {
        var cells = isFrame ? frames : heads;
        if (n < 0 || n >= cells.Count) return;
        var cell = cells[n];
        // A locked cell ends here, before any tick or pending index changes, so it can't be
        // chosen.
        if (cell.isLock)
        {
            cell.OnClickLockState(n, isFrame);
            return;
        }
        // Clears the flag in the catalogue entry as well as the badge; otherwise the badge would
        // come back when the grid is next built.
        if ((isFrame ? frameData : photoData)?[n.ToString(CultureInfo.InvariantCulture)] is JObject entry && JsonEx.GetBool(entry, "isNew"))
        {
            cell.isnewImg?.SetActive(false);
            entry["isNew"] = false;
        }
        var now = isFrame ? nowFrameIndex : nowHeadIndex;
        // The old tick goes off before the new one goes on, so tapping the chosen cell again
        // leaves it ticked. The range check covers a stored index that has no cell.
        if (now >= 0 && now < cells.Count) cells[now].SetTick(false);
        cell.SetTick(true);
        if (isFrame)
        {
            personalData?.Save(false);
            // A frame changes only the panel's preview here; the frame on the profile card waits
            // for Continue.
            if (frameObj_frame is not null) frameObj_frame.Sprite = cell.image?.Sprite;
            nowFrameIndex = n;
            BIClientLog.BI_COMMON((int)BiEventHall.BI_PERSONALINFO_CLICk_FRAME, n.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            // A picture has no step in between, so the profile card changes with the tap.
            if (head is not null) head.Sprite = cell.image?.Sprite;
            nowHeadIndex = n;
            BIClientLog.BI_COMMON((int)BiEventHall.BI_PERSONALINFO_CLICk_PHOTO, n.ToString(CultureInfo.InvariantCulture));
        }
    }

    // ----- the frame panel -----

    public void OnClickChangeFrameBtn()
    {
        changeFrameObj?.SetActive(true);
        // The previews start from what the profile card shows, which may already include a choice
        // not yet saved.
        if (frameObj_frame is not null) frameObj_frame.Sprite = frame?.Sprite;
        if (frameObj_head is not null) frameObj_head.Sprite = head?.Sprite;
        // A tap abandoned by closing the panel has left its tick in the grid, so the ticks are set
        // back to the marked frame.
        if (isOpenChangeFrameObj)
            for (var i = 0; i < frames.Count; i++) frames[i].SetTick(i == frameMarkIndex);
        else
        {
            // Set along with the first build, so that closing or reopening the panel has a frame
            // to return to.
            frameMarkIndex = frameIndex;
            SetStyel(FrameOffset, true, frameIndex);
        }
        Bi("ChangeFrameBtn");
    }

    public void OnClickChangeFrameObjBtn(bool isClose)
    {
        if (isClose)
        {
            // Undoes the taps made since the panel opened. Say the record holds frame 2: after
            // Continue on 5, reopening, tapping 7 and closing returns to 5; without that Continue
            // it returns to 2.
            if (isFirstChangeFrame) nowFrameIndex = frameMarkIndex;
            else nowFrameIndex = frameMarkIndex = userModel?.GetInt("avatar_frame_index") ?? frameIndex;
            Bi("ChangeFrame_Close_Btn");
        }
        else
        {
            // Accepts the frame for the profile card and makes it the new return point. Nothing is
            // sent here; the save button does that.
            if (frame is not null) frame.Sprite = personalData?.SetSprites(nowFrameIndex, true);
            isFirstChangeFrame = true;
            frameMarkIndex = nowFrameIndex;
            Bi("ChangeFrame_Continue_Btn");
        }
        changeFrameObj?.SetActive(false);
    }

    public void OnClickChangeFrameCloseBtn() => OnClickChangeFrameObjBtn(true);

    public void OnClickChangeFrameContinueBtn() => OnClickChangeFrameObjBtn(false);

    // ----- the rename panel -----

    public void OnClickChangeNameCloseBtn() => changeNameObj?.SetActive(false);

    public void OnClickChangeNameBtn()
    {
        // Starts the field from the displayed form of the stored name, not from a name typed
        // earlier and left unconfirmed.
        changeName_input?.SetTextWithoutNotify(LanguageManager.ChangeName(myName));
        changeNameObj?.SetActive(true);
        Bi("ChangeNameBtn");
    }

    public void OnClickChangeNameYesBtn()
    {
        var text = changeName_input?.text ?? "";
        // Length is checked first, so a text that is too short or too long gets that tip even when
        // it also contains a forbidden word. With limits of 3 and 10, "ab" is refused and "abc"
        // passes. A refusal leaves the panel open.
        if (text.Length < MinNameLength || text.Length > MaxNameLength) HallTipWindow.ShowWord("Enter_name_invild");
        else if (FilterSensitiveWords.IsContainSensitiveWords(text)) HallTipWindow.ShowWord("Enter_mes_invild");
        else
        {
            changeNameObj?.SetActive(false);
            // The label serves as the pending name: saving reads the new name from it, so it
            // changes even before the confirmation is answered.
            if (myNameLabel is not null) myNameLabel.text = text;
            // A new name goes to the confirmation with the renames left.
            if (text != LanguageManager.ChangeName(myName)) changeNameWindow?.Show(text);
        }
        Bi("ChangeName_Yes_Btn");
    }

    /// <summary>The server took the confirmed name: it is the stored name now, and saving sends it no more.</summary>
    private void Renamed(string name)
    {
        myName = name;
        if (myNameLabel is not null) myNameLabel.text = name;
        HallTipWindow.ShowWord("Pr_tip1");
    }

    // ----- saving -----

    public void OnClickSaveBtn()
    {
        // Checked before anything is sent or marked, so a save without a connection leaves the
        // pending choices as they are.
        if (!TCP.IsConnected())
        {
            HallTipWindow.ShowWord("In_badinter");
            return;
        }
        var shown = myNameLabel?.text ?? "";
        // Both sides are in displayed form; comparing with the raw stored name could report a
        // change the player never made. After a confirmed rename myName matches the label, so no
        // second request goes out.
        if (shown != LanguageManager.ChangeName(myName))
        {
            HallFacade.Instance.Request("profile_change_name", new JObject { ["nickname"] = shown });
            isChangeName = true;
            // Cleared with each new request, so an acceptance from an earlier save can't close the
            // window for this one.
            _nameAccepted = false;
        }
        var avatarSent = false;
        // A change of either index sends both, so the request carries the complete avatar state.
        if (nowFrameIndex != frameIndex || nowHeadIndex != headIndex)
        {
            HallFacade.Instance.Request("profile_change_avatar", new JObject { ["avatar_frame_index"] = nowFrameIndex, ["avatar_index"] = nowHeadIndex });
            isChangehead = true;
            _headAccepted = false;
            avatarSent = true;
        }
        // Reached with nothing to send in this press and no request marked from before: the player
        // still sees the success tip, and the window closes without waiting for a reply.
        if (!avatarSent && !isChangeName && !isChangehead)
        {
            HallTipWindow.ShowWord("Pr_tip1");
            BIClientLog.BI_COMMON((int)BiEventHall.BI_PERSONALINFO_CHANGE_SUCCESS_BTN, "NoChange");
            Close();
            return;
        }
        // Read from the stored record, which the reply handlers update, and not from the pending
        // choices.
        var name = userModel?.GetString("name") ?? "";
        var f = (userModel?.GetInt("avatar_frame_index") ?? 0).ToString(CultureInfo.InvariantCulture);
        var a = (userModel?.GetInt("avatar_index") ?? 0).ToString(CultureInfo.InvariantCulture);
        // The last arm covers only an avatar change without a name change, because the case with
        // neither has returned above.
        string[] values = (isChangeName, isChangehead) switch
        {
            (true, true) => ["NameHeadFrame", name, f, a],
            (true, false) => ["Name", name],
            _ => ["HeadFrame", f, a],
        };
        BIClientLog.BI_COMMON((int)BiEventHall.BI_PERSONALINFO_CHANGE_SUCCESS_BTN, values);
    }

    public void ChangeNameSuccess(object? result)
    {
        // A reply to the rename confirmation is that panel's own.
        if (!isChangeName) return;
        timer0 = Time.time;
        // Success needs a JSON object whose code is 0; a null or non-object reply counts as
        // failure. On failure the tip is shown, the record stays as it was and the window remains
        // open.
        if (JsonEx.GetInt(result as JToken, "code") != 0 || result is not JObject)
        {
            HallTipWindow.ShowWord("In_badinter");
            return;
        }
        _nameAccepted = true;
        if (userModel is not null)
        {
            // The accepted name is taken from the label, as the reply isn't read for it.
            userModel.SetDataValue("name", myNameLabel?.text ?? "");
            userModel.Save(true);
        }
        // Myself done; the window closes once the avatar request (when sent) was accepted too.
        if (!isChangehead || _headAccepted) Done();
    }

    public void ChangeHeadAndFrameSuccess(object? result)
    {
        timer1 = Time.time;
        if (JsonEx.GetInt(result as JToken, "code") != 0 || result is not JObject reply)
        {
            HallTipWindow.ShowWord("In_badinter");
            return;
        }
        // Set before the closing test in either handler can depend on it. With both requests sent
        // and the avatar reply first, this handler leaves the window open and the name reply
        // closes it; in the other order this one does.
        _headAccepted = true;
        if (userModel is not null)
        {
            // The stored indexes come from the reply and not from the pending choices, so the
            // record follows what the server answered.
            userModel.SetDataValue("avatar_frame_index", JsonEx.GetInt(reply, "avatar_frame_index"));
            userModel.SetDataValue("avatar_index", JsonEx.GetInt(reply, "avatar_index"));
            userModel.Save(true);
        }
        if (!isChangeName || _nameAccepted) Done();
    }

    /// <summary>
    /// Reached from whichever accepted reply completes the save.
    /// </summary>
    private void Done()
    {
        Close();
        HallTipWindow.ShowWord("Pr_tip1");
    }

    /// <summary>
    /// Closes without sending anything; the pending choices are lost because the next OnShow reads
    /// the record again.
    /// </summary>
    public void OnClickCloseBtn()
    {
        Bi("CloseBtn");
        Close();
    }

    public override void OnClickReturnBtn() => OnClickCloseBtn();

    private static void Bi(string button) => BIClientLog.BI_COMMON((int)BiEventHall.BI_PERSONALINFO_BTNS, button);

    // ----- template -----

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<PersonalInfoWindow>("pupop_personal_Info");
        var panel = UiBuild.WordFrame(window, new Vector2(660, 1060), "Pr_title", "title_banner_blue");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.OnClickCloseBtn);

        // The player: the large avatar in its frame, the name with its pencil, the frame button.
        var card = UiBuild.Image(p, "profile", "card", UiBuild.Top, new Vector2(0, -200), new Vector2(600, 190), ImageType.Sliced);
        (window.head, window.frame) = Avatar(card.Transform, "avatar", UiBuild.Left, new Vector2(100, 0), 140);
        window.myNameLabel = UiBuild.Label(card.Transform, "myNameLabel", "", 34, UiBuild.Ink, UiBuild.Left, new Vector2(340, 35), new Vector2(260, 56), TextAnchor.MiddleLeft);
        // Rich text is off so that markup typed into a name is shown as plain characters.
        window.myNameLabel.SupportRichText = false;
        var rename = UiBuild.Button(card.Transform, "ChangeNameBtn", "btn_round_blue", "", UiBuild.Right, new Vector2(-50, 35), new Vector2(70, 70), window.OnClickChangeNameBtn);
        UiBuild.Image(rename.Transform, "icon", "icon_gear", UiBuild.Middle, new Vector2(0, 2), new Vector2(44, 44));
        var frameBtn = UiBuild.Button(card.Transform, "ChangeFrameBtn", "btn_purple", "", UiBuild.Left, new Vector2(340, -40), new Vector2(250, 70), window.OnClickChangeFrameBtn);
        WordLabel.Bind(UiBuild.Title(frameBtn.Transform, "label", "", 28, UiBuild.Middle, new Vector2(0, 3), new Vector2(230, 56), UiBuild.ButtonInk("btn_purple")), "Pr_frame");

        // The picture grid.
        var grid = UiBuild.Image(p, "photos", "card", UiBuild.Middle, new Vector2(0, -60), new Vector2(600, 460), ImageType.Sliced);
        window.headContent = UiBuild.Node(grid.Transform, "headContent", UiBuild.Middle, Vector2.Zero, new Vector2(600, 460));

        var save = UiBuild.Button(p, "SaveBtn", "btn_green", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(320, 104), window.OnClickSaveBtn);
        WordLabel.Bind(UiBuild.Title(save.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(290, 84), UiBuild.ButtonInk("btn_green")), "Pr_save");

        // The frame panel over the window: previews, the frame grid, close and continue.
        var framePanel = UiBuild.Image(p, "changeFrameObj", "panel", UiBuild.Middle, Vector2.Zero, new Vector2(660, 1060), ImageType.Sliced);
        // The panel takes taps itself, so they don't fall through to the picture grid and buttons
        // beneath it.
        framePanel.RaycastTarget = true;
        window.changeFrameObj = framePanel.GameObject;
        WordLabel.Bind(UiBuild.Title(framePanel.Transform, "title", "", 40, UiBuild.Top, new Vector2(0, -60), new Vector2(560, 70)), "Pr_frame");
        var closeFrame = UiBuild.CloseButton(framePanel.Transform, window.OnClickChangeFrameCloseBtn);
        // Renamed so that this close button can be told by name from the window's own.
        closeFrame.GameObject.Name = "ChangeFrameCloseBtn";
        (window.frameObj_head, window.frameObj_frame) = Avatar(framePanel.Transform, "preview", UiBuild.Top, new Vector2(0, -200), 150);
        var frameGrid = UiBuild.Image(framePanel.Transform, "frames", "card", UiBuild.Middle, new Vector2(0, -80), new Vector2(600, 500), ImageType.Sliced);
        window.frameContent = UiBuild.Node(frameGrid.Transform, "frameContent", UiBuild.Middle, Vector2.Zero, new Vector2(600, 500));
        var cont = UiBuild.Button(framePanel.Transform, "ChangeFrameContinueBtn", "btn_green", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(320, 104), window.OnClickChangeFrameContinueBtn);
        WordLabel.Bind(UiBuild.Title(cont.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(290, 84), UiBuild.ButtonInk("btn_green")), "Pr_continue");
        // The panels start hidden; OnShow hides them again for a window closed while one was open.
        framePanel.GameObject.SetActive(false);

        // The rename panel: the name field and its confirm button.
        var namePanel = UiBuild.Image(p, "changeNameObj", "panel", UiBuild.Middle, new Vector2(0, -40), new Vector2(600, 420), ImageType.Sliced);
        namePanel.RaycastTarget = true;
        window.changeNameObj = namePanel.GameObject;
        var closeName = UiBuild.CloseButton(namePanel.Transform, window.OnClickChangeNameCloseBtn);
        closeName.GameObject.Name = "ChangeNameCloseBtn";
        // Reuses the labelled field of the real-name form with a limit of 0; the name's length is
        // checked when the player confirms.
        window.changeName_input = HallCertificationWindow.Field(namePanel.Transform, "changeName_input", -110, "Pr_name", InputContentType.Standard, 0);
        var yes = UiBuild.Button(namePanel.Transform, "ChangeNameYesBtn", "btn_green", "", UiBuild.Bottom, new Vector2(0, 70), new Vector2(280, 96), window.OnClickChangeNameYesBtn);
        WordLabel.Bind(UiBuild.Title(yes.Transform, "label", "", 34, UiBuild.Middle, new Vector2(0, 4), new Vector2(250, 80), UiBuild.ButtonInk("btn_green")), "Pr_confirm");
        namePanel.GameObject.SetActive(false);
        window.changeNameWindow = ChangeNameWindow.Build(p);
        return window.GameObject;
    }

    /// <summary>A picture with its frame over it.</summary>
    internal static (Image Head, Image Frame) Avatar(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        // The ring is a child of the picture, so it moves with it and is drawn over it, at 1.2
        // times the size: a picture of 140 gets a ring of 168.
        var head = UiBuild.Image(parent, name, PersonalInfoModel.DefaultPhotoSprite, anchor, position, new Vector2(size, size));
        var ring = UiBuild.Image(head.Transform, "frame", PersonalInfoModel.DefaultFrameSprite, UiBuild.Middle, Vector2.Zero, new Vector2(size * 1.2f, size * 1.2f));
        return (head, ring);
    }
}

/// <summary>A cell of the picture or frame grid: the picture, its lock, chosen, new and loading marks.</summary>
public sealed class HeadItem : Component
{
    public const float Size = 118;

    public Image? image;
    public Image? lockImage;
    public GameObject? lockObj;
    public GameObject? tickObj;
    public GameObject? isnewImg;
    public Text? loadingText;
    public Button? btn;
    /// <summary>
    /// Identifies the entry in the chapter data; used for the lock state and for opening the jigsaw
    /// of a "puzzle" picture.
    /// </summary>
    public string sn = "";
    public string comeFrom = "";
    /// <summary>
    /// The lock result from SetPhotoState; isLock takes the same value through SetLock and is the
    /// one that tap handling reads.
    /// </summary>
    public bool canLock;
    public bool isLock;
    public bool isFrame;
    public int index;

    /// <summary>Shows the chosen mark (changed only when it differs).</summary>
    public void SetTick(bool state)
    {
        if (tickObj is not null && tickObj.ActiveSelf != state) tickObj.SetActive(state);
    }

    /// <summary>
    /// Swaps the normal picture for the darkened lock view, so the two are never shown together,
    /// and sets the flag that makes Choose refuse the cell.
    /// </summary>
    public void SetLock(bool state)
    {
        isLock = state;
        lockObj?.SetActive(state);
        if (image is not null) image.GameObject.SetActive(!state);
    }

    /// <summary>A tap on a locked cell: a jigsaw picture may open the jigsaw, any other explains why it is locked.</summary>
    public void OnClickLockState(int index, bool isFrame)
    {
        // Decided by the origin that SetPhotoState stored; such a cell never reaches the tips
        // below.
        if (comeFrom == "puzzle")
        {
            ChapterActiveWindow.TapJigsawPicture(sn);
            return;
        }
        var entry = PersonalInfoModel.Instance?.GetValue(isFrame ? "frame" : "photo", index.ToString(CultureInfo.InvariantCulture));
        // A picture that isn't there yet is reported first, even when the entry is locked too; the
        // lock tip follows only for entries with a path or the download flag.
        if (!JsonEx.GetBool(entry, "download") && JsonEx.GetString(entry, "path").Length == 0) HallTipWindow.ShowWord("Pr_tip2");
        else if (isLock) HallTipWindow.ShowWord("Pr_tip3");
    }

    /// <summary>A new cell under <paramref name="parent"/>.</summary>
    public static HeadItem Make(Transform parent, string name)
    {
        // The background is both the cell's root and its tap area, so a tap works whichever of the
        // normal and locked views is showing.
        var bg = UiBuild.Image(parent, name, "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(Size, Size), ImageType.Sliced);
        bg.RaycastTarget = true;
        bg.Color = new Color(0.93f, 0.91f, 1f, 1f);
        var cell = bg.GameObject.AddComponent<HeadItem>();
        cell.btn = bg.GameObject.AddComponent<Button>();
        cell.btn.TargetGraphic = bg;
        cell.btn.PressedScale = 0.93f;
        cell.image = UiBuild.Image(bg.Transform, "image", PersonalInfoModel.DefaultPhotoSprite, UiBuild.Middle, Vector2.Zero, new Vector2(100, 100));
        var locked = UiBuild.Node(bg.Transform, "lockObj", UiBuild.Middle, Vector2.Zero, new Vector2(Size, Size));
        cell.lockImage = UiBuild.Image(locked, "lockImage", PersonalInfoModel.DefaultPhotoSprite, UiBuild.Middle, Vector2.Zero, new Vector2(100, 100));
        // The dark tint applies only to this second copy of the picture, so unlocking needs no
        // color reset.
        cell.lockImage.Color = new Color(0.45f, 0.45f, 0.5f, 0.8f);
        UiBuild.Image(locked, "lock", "icon_lock", UiBuild.Middle, new Vector2(0, -4), new Vector2(56, 56));
        cell.lockObj = locked.GameObject;
        locked.GameObject.SetActive(false);
        cell.tickObj = UiBuild.Image(bg.Transform, "tick", "icon_check", UiBuild.TopRight, new Vector2(-14, -14), new Vector2(44, 44)).GameObject;
        // The tick, badge, loading label and lock view all start hidden, since SetStyel and
        // SetPhotoState turn on just those that apply.
        cell.tickObj.SetActive(false);
        var badge = UiBuild.Image(bg.Transform, "isnew", "btn_round_red", UiBuild.TopRight, new Vector2(-12, -12), new Vector2(30, 30));
        cell.isnewImg = badge.GameObject;
        badge.GameObject.SetActive(false);
        cell.loadingText = UiBuild.Label(bg.Transform, "loading", "...", 28, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(100, 40));
        cell.loadingText.GameObject.SetActive(false);
        return cell;
    }
}
