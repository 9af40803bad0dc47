using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.CashOut;
using TileBlast.Player.Sync;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Monetisation.CashOut;

/// <summary>
/// The cash-out button of the home page: shown while the server has the feature on, it wobbles every 10 s while
/// nothing covers the hall, marks unopened prop red bags, opens the balance window on a tap and, as a step of the
/// hall's return sequence, opens the envelope window after a won envelope level.
/// </summary>
public sealed class RedPaperHwBtn : ViewComponent
{
    public const float AttentionSeconds = 10f;
    public const int BiBagGained = 204360071;

    public static RedPaperHwBtn? Instance { get; private set; }

    [NotCloned] public RedPaperConfigModel? model;
    [NotCloned] public GameRunningData? _runningData;
    [NotCloned] public bool hasShow;
    public float delta;
    public GameObject? parts, receive_obj;
    [NotCloned] private bool _init;

    private static JArray? Bags => UserInfoModel.Current?.GetValue("server", "propRedbagFrom") as JArray;

    public override void Init(params object?[] objects)
    {
        if (_init) return;
        _init = true;
        base.Init(objects);
        Instance = this;
        RegisterListener(Ev.NOTICE_USERLAYER_CHANGE, _ => Setup());
        RegisterListener(Ev.NOTICE_ALL_PROP_REACH_END, GetRedbagAni);
        RegisterListener(Ev.NOTICE_PROP_EDBAG_UPDATE_UI, _ => UpdatePropRedbagUI());
        Setup();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (_init) HallReturnSteps.Release(Ev.NOTICE_SHOW_RED_PAPER_HW_WINDOW, this);
        base.OnDestroy();
    }

    /// <summary>Shows the button (and its holder) exactly while the feature is on, and takes the hall step then.</summary>
    public void Setup()
    {
        model = ShellLinks.RedPaper();
        var visible = model is not null && model.RedPaperSwitch;
        GameObject.SetActive(visible);
        Transform.Parent?.GameObject.SetActive(visible);
        if (!visible)
        {
            // A hidden button does not answer the step: the fallback goes on for it.
            Framework.Notices.EventManager.Instance.RemoveListener(Ev.NOTICE_SHOW_RED_PAPER_HW_WINDOW, null, this);
            HallReturnSteps.Release(Ev.NOTICE_SHOW_RED_PAPER_HW_WINDOW, this);
            return;
        }
        _runningData = ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey);
        receive_obj?.SetActive(false);
        parts?.SetActive(false);
        RegisterListener(Ev.NOTICE_SHOW_RED_PAPER_HW_WINDOW, AutoShowAniAndWindow);
        HallReturnSteps.Claim(Ev.NOTICE_SHOW_RED_PAPER_HW_WINDOW, this);
        UpdatePropRedbagUI();
    }

    /// <summary>The prop-bag mark shows while the player holds an unopened bag (left alone during a level).</summary>
    public void UpdatePropRedbagUI()
    {
        if (_runningData is { isGaming: true }) return;
        receive_obj?.SetActive(Bags is { Count: > 0 });
    }

    /// <summary>Prop red bags that flew in: each is remembered by the name of the source that granted it.</summary>
    public void GetRedbagAni(object? payload)
    {
        if (payload is not IList<object?> { Count: > 1 } list || list[0] is not IEnumerable<int> ids) return;
        var from = list[1] is VmConst.PROP_FROM source ? source : VmConst.PROP_FROM.NULL;
        foreach (var id in ids.ToList())
        {
            if (id != VmConst.PROP_ID.PROP_REDBAG) continue;
            if (GameObject.ActiveInHierarchy) receive_obj?.SetActive(true);
            if (UserInfoModel.Current is not { } record || record.GetValue("server") is not JObject server) continue;
            if (server["propRedbagFrom"] is not JArray bags) server["propRedbagFrom"] = bags = new JArray();
            bags.Add(from.ToString());
            record.Save();
            record.SyncLocalDataToServer();
            BIClientLog.BI_COMMON(BiBagGained, from.ToString(), bags.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    protected override void Update()
    {
        if (delta < AttentionSeconds)
        {
            delta += Time.DeltaTime;
            return;
        }
        if (BaseWindow.topWindow is null && _runningData is not { isGaming: true }) PlayBtnAnimate();
        else delta = 0;
    }

    /// <summary>The attention wobble with its sparkle.</summary>
    public void PlayBtnAnimate()
    {
        delta = 0;
        if (parts is { } sparkle)
        {
            sparkle.SetActive(true);
            sparkle.Transform.KillTweens();
            sparkle.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
            Tween.Sequence().SetTarget(sparkle.Transform)
                .Append(sparkle.Transform.ScaleTo(1.2f, 0.35f).Ease(Ease.OutBack))
                .Append(sparkle.Transform.ScaleTo(0.6f, 0.45f))
                .AppendCallback(() => sparkle.SetActive(false));
        }
        var t = Transform;
        t.KillTweens();
        t.LocalScale = Vector3.One;
        Tween.Sequence().SetTarget(t)
            .Append(t.ScaleTo(new Vector3(1.15f, 0.88f, 1), 0.12f))
            .Append(t.ScaleTo(new Vector3(0.92f, 1.1f, 1), 0.12f))
            .Append(t.ScaleTo(new Vector3(1.05f, 0.96f, 1), 0.1f))
            .Append(t.ScaleTo(Vector3.One, 0.1f));
    }

    public void OnClickBtn()
    {
        BIClientLog.REDBAG_CLICK_BTN(GameFacade.InstanceScene.Alive() ? "1" : "0", "0");
        HallFacade.Instance.PopupWindow<RedPaperHwOpen2Window>();
    }

    /// <summary>The hall step: the envelope of a won envelope level, at most once per hall visit.</summary>
    public void AutoShowAniAndWindow(object? _)
    {
        try
        {
            if (MonthActivityHelper.IsInSideLevel)
            {
                HallFacade.Instance.DoNextTask(true);
                return;
            }
            PlayBtnAnimate();
            if (hasShow)
            {
                HallFacade.Instance.DoNextTask(true);
                return;
            }
            hasShow = true;
            var level = UserInfoModel.Current?.currentLevel ?? 1;
            if (model?.CheckLevelHallCanShowRedPaper(level) != true || ViewFactory.Instance.IsWindowOpen<HallGuideWindow>())
                HallFacade.Instance.DoNextTask(true);
            else if (HallFacade.Instance.PopupWindow<RedPaperHwOpenWindow>() is null) HallFacade.Instance.DoNextTask(true);
        }
        catch (Exception e)
        {
            HallFacade.Instance.DoNextTask(true);
            Log.Error("Auto show HW redpaper Error :  " + e.Message);
        }
    }
}
