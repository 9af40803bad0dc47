using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Tasks;
using TileBlast.Framework.Views;
using TileBlast.Hall;
using TileBlast.Hall.Return;
using TileBlast.LevelScene.Loss;
using TileBlast.Player;
using TileBlast.Player.Events;
using TileBlast.Startup;
using TileBlast.Tests.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Hall.Return;

/// <summary>
/// A hall entered as the game enters it (shell initialised, every model made, the hall loaded with its pages), with
/// a recorder of the return sequence's step notices: which were sent, in order, and whether the input mask was up
/// at each. The loading screen's end is announced by <see cref="FinishLoading"/>.
/// </summary>
internal sealed class HallReturnWorld : IDisposable
{
    /// <summary>Every notice a return step sends.</summary>
    public static readonly string[] StepNotices =
    [
        Ev.NOTICE_SHOW_RED_PAPER_HW_WINDOW, Ev.NOTICE_AUTO_SHOW_NEW_PACKAGE_WINDOW, Ev.NOTICE_ADD_FISH_GAME_REWARD, Ev.NOTICE_SURPRISED_BOX_REWARD_ANI,
        Ev.NOTICE_TRY_SHOW_MONTH_ACTIVITY_WINDOW, Ev.NOTICE_PLAY_STAR, Ev.NOTICE_PLAY_DAILY_COLLECT, Ev.NOTICE_SHOW_MEDAL_MATCH_COLLECT_ANI,
        Ev.NOTICE_TRY_COLLECT_JIGSAW, Ev.NOTICE_PLAY_HUNT_ACTIVITY, Ev.NOTICE_PLAY_LEVEL, Ev.NOTICE_PLAY_DAILY_COLLECT_GUIDE,
        Ev.NOTICE_PLAY_HUNT_ACTIVITY_GUIDE, Ev.NOTICE_MONTH_ACTIVITY_BTN_GUIDE, Ev.NOTICE_JIGSAW_BTN_GUIDE, Ev.NOTICE_PLAY_TEAMCHEST_ACTIVITY_GUIDE,
        Ev.NOTICE_PLAY_MATCH, Ev.NOTICE_PLAY_LEVEL_CHEST, Ev.NOTICE_TEAM_INVITE_GUIDE, Ev.NOTICE_PLAY_LOOP,
        Ev.NOTICE_SHOW_DAILY_REWARD_WINDOW, Ev.NOTICE_SHOW_AD_DAILY_REWARD_WINDOW, Ev.NOTICE_SHOW_UPDATE_REWARD_WINDOW, Ev.NOTICE_SHOW_RETURN_GIFT_WINDOW,
        Ev.NOTICE_SHOW_CUSTOM_SERVICE_GIFT_WINDOW, Ev.NOTICE_TRY_SHOW_JIGSAW_WINDOW, Ev.NOTICE_SHOW_WINDOW_MEDAL_MATCH, Ev.NOTICE_SHOW_WINDOW_TEAM_MATCH,
        Ev.NOTICE_SHOW_WINDOW_MASTER_START, Ev.NOTICE_SHOW_WINDOW_QUIZ_AVTIVITY, Ev.NOTICE_SHOW_WINDOW_CROWN_AVTIVITY, Ev.NOTICE_CHECK_NOTIFICATION_AUTH,
        Ev.NOTICE_PLAY_SALE_ACTIVITY, Ev.NOTICE_SHOW_PIGGYCOLLECT_WINDOW, Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY, Ev.NOTICE_TICKET_MATCH_RANK_SHOW,
        Ev.NOTICE_TICKET_MATCH_COMPLETE_SHOW, Ev.NOTICE_TICKET_MATCH_REWARD_SHOW, Ev.NOTICE_TICKET_MATCH_FAIL_SHOW, Ev.NOTICE_SHOW_GUIDE,
        Ev.NOTICE_AUTO_SHOW_START_WINDOW,
    ];

    private readonly StartupWorld _w = new();
    public void ExpectHookFailures() => _w.ExpectHookFailures();

    /// <summary>The step notices sent, in order, with their payload and whether the input mask was up.</summary>
    public List<(string Name, object? Payload, bool MaskUp)> Steps { get; } = new();

    public HallReturnWorld()
    {
        TileBlast.Player.FeatureModels.Provide(ModelManager.Instance);
        TileBlast.Player.FeatureModels2.Provide(ModelManager.Instance);
        _w.InitShell();
        // The steps of the aquarium are its own tests'; these worlds run with it switched off.
        TileBlast.Minigames.Aquarium.MarivelConfigModel.Instance.config.isOpen = false;
        foreach (var n in StepNotices)
            EventManager.Instance.RegisterListener(n, p => Steps.Add((n, p, Mask?.ActiveSelf == true)), this);
    }

    public List<(LogLevel Level, string Text)> LogLines => _w.LogLines;
    public IReadOnlyList<(int Id, string? Json)> BiLogs => _w.Sdk.BiLogs;
    public UserInfoModel Record => UserInfoModel.Current!;
    public JObject Server => (JObject)Record.Tree!["server"]!;
    public GameRunningData Running => ModelManager.Instance.GetModel<GameRunningData>()!;
    public LayerConfigModel Rules => LayerConfigModel.Instance!;
    public ActivityInfoModel Events => ActivityInfoModel.Current!;
    public HallMainScene? Scene => HallFacade.Instance.instanceScene;
    public GameObject? Mask => Scene?.MaskNodeObj;
    public TaskQueue Queue => HallFacade.Instance.taskQueue;
    public HallHomeBtnController? Controller => Scene?.HallHomeView?.GetComponent<HallHomeBtnController>();

    public void Step(int frames = 1) => _w.Net.Engine.Step(frames);
    public void Seconds(float s) => Step((int)MathF.Ceiling(s * 60));

    /// <summary>The last level's result before the hall is entered.</summary>
    public void LastGame(int currentLevel, bool won, int gainStar = 0, bool side = false, bool newKey = false)
    {
        Server["currentLevel"] = currentLevel;
        VmConst.isInSideLevel = side;
        Running.lastGameData = new LastGameData(currentLevel - 1, gainStar, won) { needPlayKeyAni = newKey };
    }

    /// <summary>Loads the hall with its bars and pages (the controller announces the return).</summary>
    public HallMainScene EnterHall()
    {
        HallFacade.Instance.Start(null);
        Assert.True(_w.Net.StepUntil(() => HallFacade.Instance.LoadedTemplates.Count == 8 && Controller is not null), "the hall did not load");
        Step(20);
        return Scene!;
    }

    /// <summary>The loading screen has closed: the sequence is built and runs.</summary>
    public void FinishLoading()
    {
        EventManager.Instance.DispatchNotice(Ev.NOTICE_LOADING_FINISH);
        Step();
    }

    /// <summary>
    /// Lets the real owners on the home page finish their steps: time passes for the timed ones (the level button
    /// effect) and the booster introduction is closed as the player closes it.
    /// </summary>
    public void Settle(float seconds = 3f)
    {
        for (var frame = 0; frame < seconds * 60; frame++)
        {
            if (ViewFactory.Instance.GetWindow<GamePropWindow>() is { isShown: true } intro) intro.Close();
            Step();
        }
    }

    public List<string> Sent => Steps.Select(s => s.Name).ToList();

    /// <summary>The steps the sequence answers itself; every other step it sends waits for its owner in the hall.</summary>
    public static readonly string[] SelfAnswered = [Ev.NOTICE_ADD_FISH_GAME_REWARD, Ev.NOTICE_PLAY_MATCH, Ev.NOTICE_PLAY_LOOP];

    /// <summary>
    /// Makes the step's owner fail: a listener that throws runs ahead of the booted owner, which keeps its claim
    /// (the hall must be entered after this, so the throw comes first).
    /// </summary>
    public void Break(string notice, string message) =>
        EventManager.Instance.RegisterListener(notice, _ => throw new InvalidOperationException(message), new object());

    /// <summary>A team tournament entry of the event list, whose status decides what its return step opens.</summary>
    public void TeamTournament(int status) =>
        Events.Tree!["team_star"] = new JObject { ["type"] = "team_star", ["sn"] = 5, ["status"] = status, ["end_time"] = 4_000_000_000_000L };

    public void Dispose()
    {
        _w.Dispose();
    }
}
