using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Framework.Views;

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
/// Templates that stand in for the hall's pages until their own features provide them. Each is
/// registered under every skin folder, and only where no template of that path exists yet.
/// </summary>
public static class StandInPages
{
    public static readonly (string Path, string Name, string TitleKey, Color Top, Color Bottom)[] Pages =
    [
    ];

    public static void Register()
    {
        foreach (var (path, name, title, top, bottom) in Pages) Add(path, () => BuildPage(name, title, top, bottom));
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

    private static GameObject BuildPage(string name, string titleKey, Color top, Color bottom)
    {
        var rt = PageRoot(name, top, bottom);
        rt.GameObject.AddComponent<PageStandIn>();
        var card = HallUi.Node(rt, "card", HallUi.Center, new Vector2(0, 40), new Vector2(560, 520));
        HallUi.Panel(card, Color.FromBytes(255, 255, 255, 70), Color.FromBytes(255, 255, 255, 30), 48);
        WordLabel.Bind(HallUi.Label(rt, "title", "", 64, Color.White, HallUi.Center, new Vector2(0, 200), new Vector2(600, 100), outline: 5,
            outlineColor: Color.Lerp(bottom, Color.Black, 0.4f)), titleKey);
        WordLabel.Bind(HallUi.Label(rt, "soon", "", 38, Color.FromBytes(255, 255, 255, 230), HallUi.Center, new Vector2(0, 40), new Vector2(560, 80)), "Page_soon");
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
