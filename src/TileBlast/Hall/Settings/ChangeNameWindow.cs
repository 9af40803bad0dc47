using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Timers;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Player;
using TileBlast.Protocol;
using TileBlast.Startup;

namespace TileBlast.Hall.Settings;

/// <summary>
/// The rename confirmation panel of the profile editor: the new name, how many renames are left, and the confirm
/// that sends it. The server counts the renames: its reply gives the chances left, which the record keeps. A reply
/// that comes 1.5 s or more after the request, or none, counts as a failed connection.
/// </summary>
public sealed class ChangeNameWindow : Component
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_changename";
    public const string resourceSkin = "ViewSkin";
    public const string ChanceKey = "changeNameChance";
    public const float ReplySeconds = 1.5f;

    [NotCloned] public UserInfoModel? userModel;
    /// <summary>The name to confirm, filled by the panel's host.</summary>
    public Text? labelConfirmName;
    /// <summary>The renames left.</summary>
    public Text? times;
    /// <summary>The host hears the confirmed name once the server took it.</summary>
    [NotCloned] public Action<string>? OnRenamed;

    [NotCloned] private bool _waiting;
    [NotCloned] private float _sentAt;
    [NotCloned] private Timer? _timer;

    /// <summary>The host's way in: the name to confirm, then the panel shows.</summary>
    public void Show(string name)
    {
        if (labelConfirmName is not null) labelConfirmName.text = name;
        GameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        userModel = UserInfoModel.Current;
        var chances = userModel?.GetInt(ChanceKey) ?? 0;
        if (times is not null) times.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Word.GetWord("CgeNm_edit_stn"), chances == 2 ? "TWO" : "ONE");
    }

    public void OnClickConfirm()
    {
        if (_waiting) return;
        if (!TCP.IsConnected())
        {
            Hide();
            HallTipWindow.ShowWord("In_badinter");
            return;
        }
        var name = labelConfirmName?.text ?? "";
        _waiting = true;
        _sentAt = Time.time;
        HallFacade.Instance.Request("profile_change_name", new JObject { ["nickname"] = name }, reply => OnReply(name, reply), this);
        _timer?.Cancel();
        _timer = Timer.Register(ReplySeconds, () =>
        {
            if (!_waiting) return;
            _waiting = false;
            Hide();
            HallTipWindow.ShowWord("In_badinter");
        }, autoDestroyOwner: this);
    }

    private void OnReply(string name, object? reply)
    {
        if (!IsAlive) return;
        var late = !_waiting || Time.time - _sentAt >= ReplySeconds;
        _waiting = false;
        _timer?.Cancel();
        if (late)
        {
            Hide();
            HallTipWindow.ShowWord("In_badinter");
            return;
        }
        var result = reply as JObject;
        if (JsonEx.GetInt(result, "code") != 0 || result is null) return;
        if (userModel is not null)
        {
            userModel.SetDataValue("name", name);
            userModel.SetDataValue(ChanceKey, JsonEx.GetInt(result, "re_name_chance"));
            userModel.Save(true);
        }
        Hide();
        OnRenamed?.Invoke(name);
    }

    public void OnClickCloseBtn() => Hide();

    private void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>The panel inside its host: the name, the chances, confirm and close.</summary>
    internal static ChangeNameWindow Build(Transform host)
    {
        var panel = UiBuild.Image(host, "pupop_changename", "panel", UiBuild.Middle, new Vector2(0, -40), new Vector2(600, 420), ImageType.Sliced);
        panel.RaycastTarget = true;
        var window = panel.GameObject.AddComponent<ChangeNameWindow>();
        var close = UiBuild.CloseButton(panel.Transform, window.OnClickCloseBtn);
        close.GameObject.Name = "ChangeNameWindowCloseBtn";
        window.times = UiBuild.Label(panel.Transform, "times", "", 28, UiBuild.Ink, UiBuild.Top, new Vector2(0, -90), new Vector2(520, 80), bold: false);
        var card = UiBuild.Image(panel.Transform, "nameCard", "card", UiBuild.Middle, new Vector2(0, 10), new Vector2(480, 90), ImageType.Sliced);
        window.labelConfirmName = UiBuild.Label(card.Transform, "labelConfirmName", "", 36, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(450, 70));
        window.labelConfirmName.SupportRichText = false;
        var confirm = UiBuild.Button(panel.Transform, "ChangeNameConfirmBtn", "btn_green", "", UiBuild.Bottom, new Vector2(0, 70), new Vector2(280, 96), window.OnClickConfirm);
        WordLabel.Bind(UiBuild.Title(confirm.Transform, "label", "", 34, UiBuild.Middle, new Vector2(0, 4), new Vector2(250, 80), UiBuild.ButtonInk("btn_green")), "Pr_confirm");
        panel.GameObject.SetActive(false);
        return window;
    }
}
