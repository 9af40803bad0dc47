/*
 * Plays a timed reveal of one unlocked chapter picture, then leads on to the chapter window.
 * OnShow fills in the title and image from the player's chapter data, shrinks the animated parts
 * to nothing and builds one sequence that grows them back. That sequence is kept in seq so that
 * OnClose can stop it. The close button and the return key share one path, which opens
 * ChapterWindow and then closes this window.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Startup;

namespace TileBlast.Hall.Settings;

/// <summary>
/// A finished jigsaw picture presented with its title, a ribbon and tape, then the way into the photo album.
/// Opened with [chapter key].
/// </summary>
public sealed class UnlockAniWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/episode_unclock";
    public new const string resourceSkin = "ViewSkin";

    public Text? textTitle;
    public Image? finish_image;
    public GameObject? titleAni, mapAni, mapTapeAni, RibbonShowAni;
    public Transform? big_title, content, title_lable, ButtonShowAni;
    [NotCloned] public Sequence? seq;
    public float timer = 0.4f;

    public override void OnShow(params object?[] param)
    {
        var key = param.Length > 0 ? param[0] as string : null;
        // With no string key, or no object stored under it, the prefab's own title and picture
        // stay and the reveal still plays.
        if (key is not null && UserInfoModel.Current?.GetValue("server", "chapterData", key) is JObject chapter)
        {
            if (textTitle is not null) textTitle.text = ChapterWindow.TitleOf(JsonEx.GetString(chapter, "title"));
            if (finish_image is not null && Resources.Load<Sprite>(JsonEx.GetString(chapter, "image")) is { } sprite) finish_image.Sprite = sprite;
        }
        // The tweens below only set an end scale of 1, so the parts must start from zero here for
        // any growth to show.
        foreach (var t in new[] { big_title, content, ButtonShowAni, title_lable })
            if (t is not null) t.LocalScale = Vector3.Zero;
        var s = Tween.Sequence().SetTarget(this);
        if (big_title is not null)
        {
            s.Insert(0, big_title.ScaleTo(1f, timer).Ease(Ease.OutBack).OnComplete(() => titleAni?.SetActive(true)));
            s.Insert(0, big_title.MoveLocalYTo(480, timer).Ease(Ease.OutBack));
        }
        if (content is not null) s.Insert(0.2f, content.ScaleTo(1f, 0.2f).Ease(Ease.OutBack).OnComplete(() => mapAni?.SetActive(true)));
        if (ButtonShowAni is not null) s.Insert(0.4f, ButtonShowAni.ScaleTo(1f, timer));
        if (title_lable is not null) s.Insert(0.6f, title_lable.ScaleTo(1f, 0.3f));
        // With timer at 0.4 the button ends at 0.4 + 0.4 = 0.8 s and the label at 0.6 + 0.3 = 0.9
        // s; this pause then holds back the tape and ribbon.
        s.AppendInterval(0.2f);
        s.OnComplete(() =>
        {
            mapTapeAni?.SetActive(true);
            RibbonShowAni?.SetActive(true);
        });
        seq = s;
        GameSetting.PlayEffect("stg_photo_unlocked");
    }

    public void OnClickCloseBtn()
    {
        HallFacade.Instance.PopupWindow<ChapterWindow>();
        Close();
    }

    public override void OnClickReturnBtn() => OnClickCloseBtn();

    /// <summary>
    /// Closing may come mid-reveal, and seq is still null if OnShow never ran.
    /// </summary>
    public override void OnClose() => seq?.Kill();
}
