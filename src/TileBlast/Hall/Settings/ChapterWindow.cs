using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Player;
using TileBlast.Player.Jigsaw;
using TileBlast.Startup;

namespace TileBlast.Hall.Settings;

/// <summary>The photo album: one page per jigsaw picture of the player record, grey while the picture is unfinished.</summary>
public sealed class ChapterWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/hall_map_episode";
    public new const string resourceSkin = "ViewSkin";

    public RecyclingList? chapterListView;
    [NotCloned] public List<JObject> pages = [];

    /// <summary>
    /// A picture's title in the player's language: the word "Chapter_" with the record's title run together
    /// ("Chapter_SummerBeach"), or the record's own title where the word table has none.
    /// </summary>
    public static string TitleOf(string title)
    {
        var word = Framework.Localisation.Word.GetWord("Chapter_" + title.Replace(" ", "", StringComparison.Ordinal));
        return word.Length > 0 ? word : title;
    }

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        pages = (UserInfoModel.Current?.GetValue("server", "chapterData") as JObject)?.Properties()
            .Select(p => p.Value).OfType<JObject>().ToList() ?? [];
        if (chapterListView is null) return;
        chapterListView.OnRefill = (cell, i) =>
        {
            if (cell.GetComponent<ChapterActiveWindow>() is not { } page) return;
            page.chapterWindow = this;
            if (i < pages.Count) page.Reload(chapterListView, i, pages[i]);
        };
        chapterListView.SetCount(pages.Count, toStart: true);
    }

    public void OnClickCloseBtn()
    {
        HallFacade.Instance.DoNextTask(false);
        Close();
    }

    public override void OnClickReturnBtn() => OnClickCloseBtn();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<ChapterWindow>("hall_map_episode");
        var panel = UiBuild.WordFrame(window, new Vector2(660, 1060), "Album_title", "title_banner_blue");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        var viewport = UiBuild.Node(p, "pages", UiBuild.Top, new Vector2(0, -110), new Vector2(620, 900), new Vector2(0.5f, 1));
        var list = Team.TeamUi.VerticalList<RecyclingList>(viewport, 620, routeDrags: false);
        list.RowSize = ChapterActiveWindow.Height;
        list.Spacing = 20;
        list.PaddingStart = 10;
        list.RowTemplate = ChapterActiveWindow.BuildPage(viewport);
        window.chapterListView = list;
        return window.GameObject;
    }
}

/// <summary>A page of the album: the picture on a slightly tilted page, its title and the pieces collected.</summary>
public sealed class ChapterActiveWindow : Component
{
    public const float Height = 640;

    public Image? barProgress;
    public Text? slider_num;
    public Text? title_lable;
    public Image? top_image;
    public Image? center_image;
    public Transform? map_content;
    [NotCloned] public ChapterWindow? chapterWindow;
    public int barNum;
    public int maxNum;
    public string sn = "";
    public string type = "";
    public bool islock;

    /// <summary>Fills the page with one chapter; a chapter that is not "active" keeps the page as it is.</summary>
    public void Reload(RecyclingList? view, int index, JObject? data)
    {
        _ = view;
        _ = index;
        type = JsonEx.GetString(data, "type");
        if (type != "active") return;
        if (map_content is not null) map_content.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, GameRandom.Range(-3f, 3f) * MathF.PI / 180f);
        var image = JsonEx.GetString(data, "image");
        if (center_image is not null)
        {
            var sprite = image.Length > 0 ? Resources.Load<Sprite>(image) : null;
            if (sprite is null) Log.Warning("album: the picture of chapter " + JsonEx.GetString(data, "title") + " was not found; a placeholder shows");
            center_image.Sprite = sprite ?? UiBuild.Sprite("card_purple");
        }
        barNum = JsonEx.GetInt(data, "bar_count");
        maxNum = JsonEx.GetInt(data, "max_count");
        sn = JsonEx.GetString(data, "title");
        islock = IsLocked(data?["lock"]);
        // A picture of no pieces shows an empty bar.
        if (barProgress is not null) barProgress.FillAmount = maxNum > 0 ? (float)barNum / maxNum : 0;
        if (slider_num is not null) slider_num.text = barNum.ToString(CultureInfo.InvariantCulture) + "/" + maxNum.ToString(CultureInfo.InvariantCulture);
        if (title_lable is not null) title_lable.text = ChapterWindow.TitleOf(sn);
        if (top_image is not null) top_image.Material = islock ? Material.Gray : null;
        if (center_image is not null)
        {
            // An unfinished picture is shown in grey: without its colours, and dimmed.
            center_image.Material = islock ? Material.Gray : null;
            center_image.Color = islock ? new Color(0.5f, 0.5f, 0.5f, 1) : Color.White;
        }
    }

    // The lock flag as a bool or as the text "true".
    internal static bool IsLocked(JToken? value) => value switch
    {
        JValue { Type: JTokenType.Boolean } b => (bool)b,
        JValue { Type: JTokenType.String } s => string.Equals((string?)s, "true", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    /// <summary>A grey page leads to the running jigsaw of its picture or explains why it cannot be played.</summary>
    public void OnClickImageBtn()
    {
        if (type != "active" || !islock) return;
        if (TapJigsawPicture(sn)) chapterWindow?.Close();
    }

    /// <summary>
    /// A tap on an unfinished jigsaw picture: opens the jigsaw window when the running event is for this picture
    /// and the player reached its start level (true), else toasts why the picture cannot be played.
    /// </summary>
    public static bool TapJigsawPicture(string sn)
    {
        var key = "Unlocked_evnttip";
        var jigsaw = JigsawModel.Instance;
        if (jigsaw.IsOpen && (UserInfoModel.Current?.currentLevel ?? 0) >= jigsaw.StartLevel)
        {
            if (jigsaw.Sn == sn && !jigsaw.IsFinish)
            {
                Startup.HallFacade.Instance.PopupWindow<Monetisation.Jigsaw.JigsawPuzzleWindow>();
                return true;
            }
            key = "Jigsaw_tip3";
        }
        HallTipWindow.ShowWord(key);
        return false;
    }

    internal static GameObject BuildPage(Transform parent)
    {
        var row = UiBuild.Node(parent, "page", UiBuild.Top, Vector2.Zero, new Vector2(600, Height));
        var page = row.GameObject.AddComponent<ChapterActiveWindow>();
        var content = UiBuild.Node(row, "map_content", UiBuild.Middle, new Vector2(0, 40), new Vector2(560, 520));
        page.map_content = content;
        page.top_image = UiBuild.Image(content, "top_image", "frame_gold", UiBuild.Middle, Vector2.Zero, new Vector2(560, 520), ImageType.Sliced);
        page.center_image = UiBuild.Image(content, "center_image", "card_purple", UiBuild.Middle, Vector2.Zero, new Vector2(500, 460));
        page.center_image.RaycastTarget = true;
        var button = page.center_image.GameObject.AddComponent<Button>();
        button.TargetGraphic = page.center_image;
        button.PressedScale = 0.97f;
        button.OnClick.AddListener(page.OnClickImageBtn);
        page.title_lable = UiBuild.Title(row, "title_lable", "", 38, UiBuild.Bottom, new Vector2(0, 70), new Vector2(520, 56));
        var bar = UiBuild.Image(row, "bar", "bar_bg", UiBuild.Bottom, new Vector2(0, 22), new Vector2(420, 40), ImageType.Sliced);
        page.barProgress = UiBuild.Image(bar.Transform, "barProgress", "bar_fill_green", UiBuild.Middle, Vector2.Zero, new Vector2(412, 32), ImageType.Filled);
        page.slider_num = UiBuild.Title(bar.Transform, "slider_num", "", 26, UiBuild.Middle, new Vector2(0, 2), new Vector2(400, 36));

        // The decorations around the page, one of the fixed arrangements each.
        var decoration = UiBuild.Node(row, "decoration", UiBuild.Middle, new Vector2(0, 40), new Vector2(600, 520));
        foreach (var (name, sprite) in new[]
                 {
                     ("character1", "icon_heart"), ("character2", "icon_crown"), ("character3", "icon_star"), ("film1", "icon_video"),
                     ("film2", "icon_video"), ("sticker1", "icon_key"), ("sticker2", "icon_lightning"), ("sticker3", "icon_check"),
                 })
        {
            GameObject piece;
            if (name.StartsWith("film", StringComparison.Ordinal))
            {
                // A film is a sticker stuck across the photo's edge: the icon on its own tilted white paper, not loose.
                var paper = UiBuild.Image(decoration, name, "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(112, 90), ImageType.Sliced);
                paper.RaycastTarget = false;
                paper.Transform.LocalEulerZ = name == "film1" ? -12 : 10;
                UiBuild.Image(paper.Transform, "icon", sprite, UiBuild.Middle, Vector2.Zero, new Vector2(84, 84)).RaycastTarget = false;
                piece = paper.GameObject;
            }
            else piece = UiBuild.Image(decoration, name, sprite, UiBuild.Middle, Vector2.Zero, new Vector2(90, 90)).GameObject;
            piece.SetActive(false);
        }
        row.GameObject.AddComponent<DecorationRandom>();
        row.GameObject.SetActive(false);
        return row.GameObject;
    }
}

/// <summary>
/// An album entry point a view template can carry (the settings popup's photo button does): it reads the chapter
/// configuration and opens the album with it and the player record, which the album does not need.
/// </summary>
public sealed class ChapterView : ViewComponent
{
    public const string ConfigResource = "Configs/Chapter";

    [NotCloned] public JObject? dataJson;
    [NotCloned] public UserInfoModel? userModel;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        var text = Resources.Load<TextAsset>(ConfigResource)?.Text;
        dataJson = JsonEx.TryParseObject(text);
        if (dataJson is null) Log.Warning("album entry: " + ConfigResource + (text is null ? " is missing" : " does not parse (" + text.Length.ToString(CultureInfo.InvariantCulture) + " chars)") + "; none is passed on");
        userModel = UserInfoModel.Current;
    }

    public void OnClick() => HallFacade.Instance.PopupWindow<ChapterWindow>(dataJson, userModel);
}
