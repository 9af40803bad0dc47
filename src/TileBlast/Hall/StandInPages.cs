using System.Numerics;
using TileBlast.Engine;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Startup;

namespace TileBlast.Hall;

/// <summary>The hall's bottom bar as the back key reads it.</summary>
public interface IHallBottomBar
{
    /// <summary>The bar's mask node is shown (a guide or an animation holds the hall).</summary>
    bool MaskShown { get; }
    /// <summary>The page toggle of the page is on (that page is current).</summary>
    bool IsPageOn(int page);
}

/// <summary>
/// Templates that stand in for the hall's pages and aquarium until their own features provide them. Each is
/// registered under every skin folder, and only where no template of that path exists yet.
/// </summary>
public static class StandInPages
{
    public static readonly (string Path, string Title, Color Top, Color Bottom)[] Pages =
    [
        ("prefabs/hall_prefabs/page_leaderboard", "Leaderboard", Color.FromBytes(255, 196, 92), Color.FromBytes(232, 120, 48)),
        ("prefabs/hall_prefabs/team/page_team", "Team", Color.FromBytes(120, 210, 150), Color.FromBytes(36, 140, 110)),
        ("prefabs/hall_prefabs/page_shop", "Shop", Color.FromBytes(246, 140, 196), Color.FromBytes(180, 70, 160)),
        ("prefabs/hall_prefabs/page_task", "Tasks", Color.FromBytes(150, 170, 255), Color.FromBytes(84, 84, 200)),
    ];

    public static void Register()
    {
        foreach (var (path, title, top, bottom) in Pages) Add(path, () => BuildPage(title, top, bottom));
        Add("prefabs/hall_prefabs/hall_home", BuildHome);
        Add("prefabs/marivel/mariVelbg/mariVelAll", () =>
        {
            var o = new GameObject("mariVelAll");
            new GameObject("root").Transform.SetParent(o.Transform, false);
            o.Transform.Find("root")!.GameObject.AddComponent<AquariumStandIn>();
            return o;
        });
    }

    private static void Add(string path, Func<GameObject> build)
    {
        foreach (var folder in VmConst.Skin)
            if (!Templates.Has(folder + path)) Templates.Register(folder + path, build);
    }

    private static RectTransform PageRoot(string name, Color top, Color bottom)
    {
        var o = GameObject.CreateUI(name);
        var rt = o.RectTransform!.Place(HallUi.Center, Vector2.Zero, new Vector2(HallMainScene.PageWidth, 1280));
        HallUi.Panel(rt, top, bottom);
        return rt;
    }

    private static GameObject BuildPage(string title, Color top, Color bottom)
    {
        var rt = PageRoot("page_" + title.ToLowerInvariant(), top, bottom);
        rt.GameObject.AddComponent<PageStandIn>();
        var card = HallUi.Node(rt, "card", HallUi.Center, new Vector2(0, 40), new Vector2(560, 520));
        HallUi.Panel(card, Color.FromBytes(255, 255, 255, 70), Color.FromBytes(255, 255, 255, 30), 48);
        HallUi.Label(rt, "title", title, 64, Color.White, HallUi.Center, new Vector2(0, 200), new Vector2(600, 100), outline: 5,
            outlineColor: Color.Lerp(bottom, Color.Black, 0.4f));
        HallUi.Label(rt, "soon", "Coming soon", 38, Color.FromBytes(255, 255, 255, 230), HallUi.Center, new Vector2(0, 40), new Vector2(560, 80));
        return rt.GameObject;
    }

    private static GameObject BuildHome()
    {
        var rt = PageRoot("hall_home", Color.FromBytes(120, 200, 255), Color.FromBytes(44, 92, 210));
        rt.GameObject.AddComponent<HomeStandIn>();
        // A few cubes in the sky, then the play button over the level number.
        Color[] colours =
        [
            Color.FromBytes(238, 62, 76), Color.FromBytes(255, 200, 36), Color.FromBytes(52, 132, 246),
            Color.FromBytes(70, 196, 78), Color.FromBytes(164, 82, 230), Color.FromBytes(255, 130, 34),
        ];
        for (var i = 0; i < 6; i++)
        {
            var cube = HallUi.Node(rt, "cube" + i, HallUi.Center, new Vector2(-250 + i * 100, 330 + (i % 2) * 50), new Vector2(84, 84));
            HallUi.Panel(cube, Color.Lerp(colours[i], Color.White, 0.3f), Color.Lerp(colours[i], Color.Black, 0.15f), 18);
        }
        HallUi.Label(rt, "logo", "TileBlast", 88, Color.FromBytes(255, 222, 90), HallUi.Center, new Vector2(0, 180), new Vector2(640, 130), outline: 7,
            outlineColor: Color.FromBytes(120, 50, 20));
        var play = HallUi.Button(rt, "play", "Level 1", Color.FromBytes(132, 226, 86), Color.FromBytes(40, 156, 36), HallUi.Center, new Vector2(0, -140),
            new Vector2(400, 150), null, 56);
        play.GameObject.AddComponent<PlayButtonPulse>();
        return rt.GameObject;
    }

    /// <summary>A page with nothing of its own yet.</summary>
    public sealed class PageStandIn : ViewComponent
    {
        public bool IsInit { get; private set; }

        public override void Init(params object?[] objects)
        {
            base.Init(objects);
            IsInit = true;
        }
    }

    /// <summary>The home page: the current level on the play button.</summary>
    public sealed class HomeStandIn : ViewComponent
    {
        public override void Init(params object?[] objects)
        {
            base.Init(objects);
            var level = UserInfoModel.Current?.currentLevel ?? 1;
            if (Transform.Find("play/label")?.GetComponent<Text>() is { } label) label.text = "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Transform.Find("play")?.GetComponent<Button>() is { } play)
                play.OnClick.AddListener(() => HallFacade.Instance.EnterGame(new SwitchSceneData(true, LoadingType.defaultType)));
        }
    }

    /// <summary>The aquarium behind the home page: nothing swims yet.</summary>
    public sealed class AquariumStandIn : Component, IHallAquarium
    {
        public bool IsInit { get; private set; }
        public void Init() => IsInit = true;
    }

    /// <summary>Makes the play button breathe gently.</summary>
    public sealed class PlayButtonPulse : Component
    {
        protected override void Update()
        {
            var s = 1 + 0.04f * MathF.Sin(Time.time * 3f);
            Transform.LocalScale = new Vector3(s, s, 1);
        }
    }
}
