/*
 * Builds and runs a small settings panel that hangs from a gear button. BuildTemplate makes the
 * gear, the panel as its child and three round buttons, and stores them in the fields that the
 * instance methods use. Init matches the "off" icons to the saved flags, OnShow places the gear,
 * and Start plays the opening motion. The two switch handlers flip a flag in GameSetting, refresh
 * the icon through a Set method and then save. The gear handler shrinks the panel before closing.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Loss;

/// <summary>
/// The level screen's settings: music and sound effects on and off (saved at once), and the way out of the level.
/// It opens from the gear of the level screen and pops its buttons out one by one; the gear closes it again.
/// </summary>
public sealed class GameSetWindow : BaseWindow
{
    public const string resourceFile = "prefabs/game_prefabs/gk_setting";
    public static new readonly string resourceSkin = "ViewSkin";
    public const string NOTICE_SOUND_EFFECT_SWITCH_CHANGE = "NOTICE_SOUND_EFFECT_SWITCH_CHANGE";

    public GameObject? setBtn, content;
    /// <summary>
    /// Array order is the pop-out order: Start delays each button by its index.
    /// </summary>
    public GameObject[] btns = [];
    public GameObject? musicNode, effectNode, exitNode;
    public GameObject? noMusic, noEffect;
    /// <summary>
    /// Seconds for the panel to grow in Start and to shrink again in onClickSetBtn.
    /// </summary>
    public float actionTime = 0.2f;

    public override void Init(params object?[] arguments)
    {
        base.Init();
        noMusic?.SetActive(!GameSetting.isMusic);
        noEffect?.SetActive(!GameSetting.isEffect);
    }

    public override void OnShow(params object?[] param)
    {
        // Moving the gear carries the panel and its buttons along, since they are its descendants.
        // Without a Vector3 as first argument the gear keeps its present position.
        if (param.Length > 0 && param[0] is Vector3 at && setBtn is not null) setBtn.Transform.Position = at;
    }

    protected override void Start()
    {
        base.Start();
        if (content is not null) content.Transform.LocalScale *= 0.2f;
        for (var i = 0; i < btns.Length; i++)
        {
            // Declared inside the loop so that each closing callback resets its own button.
            var t = btns[i].Transform;
            t.LocalScale = Vector3.Zero;
            // With three buttons the pops start at 0, 0.1 and 0.2 s and last 0.3 s each, so the
            // last ends at 0.5 s.
            Tween.Sequence()
                .AppendInterval(i * 0.1f)
                .Append(t.ScaleTo(new Vector3(1, 0.7f, 1), 0.1f))
                .Append(t.ScaleTo(new Vector3(0.7f, 1, 1), 0.1f))
                .Append(t.ScaleTo(new Vector3(1, 0.9f, 1), 0.1f))
                .AppendCallback(() => t.LocalScale = Vector3.One);
        }
        content?.Transform.ScaleTo(Vector3.One, actionTime);
    }

    public void OnClickMusicbtn()
    {
        // The flag must flip before SetMusicState, which draws the icon from the flag and not from
        // its argument.
        GameSetting.isMusic = !GameSetting.isMusic;
        SetMusicState(GameSetting.isMusic);
        GameSetting.save();
    }

    public void OnClickSoundBtn()
    {
        GameSetting.isEffect = !GameSetting.isEffect;
        SetEffectState(GameSetting.isEffect);
        GameSetting.save();
    }

    /// <summary>The way out of the level; the settings stay open behind the quit window.</summary>
    public void OnClickExitBtn() => GameFacade.Instance.PopupWindow<GameQuitWindow>();

    public void onClickSetBtn()
    {
        // With no panel there is no tween whose completion could call Close.
        if (content is null)
        {
            Close();
            return;
        }
        content.Transform.ScaleTo(new Vector3(0.2f, 0.2f, 0.2f), actionTime).OnComplete(Close);
    }

    public void SetMusicState(bool state)
    {
        GameSetting.SetMusicState(state);
        noMusic?.SetActive(!GameSetting.isMusic);
    }

    public void SetEffectState(bool state)
    {
        // The icon follows the stored flag while listeners receive the argument, so callers set
        // the flag to the same value first.
        noEffect?.SetActive(!GameSetting.isEffect);
        HallFacade.Instance.SendNotification(NOTICE_SOUND_EFFECT_SWITCH_CHANGE, state);
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var w = UiBuild.WindowRoot<GameSetWindow>("gk_setting");
        w.windowAnimation = WindowAnimation.None;
        w.mask = 0.35f;
        var root = w.Transform;
        // The popup's own gear, laid over the level screen's gear.
        var gear = UiBuild.Button(root, "setBtn", "btn_round_purple", "", UiBuild.Bottom, new Vector2(-290, 90), new Vector2(104, 104), w.onClickSetBtn);
        UiBuild.Image(gear.Transform, "icon", "icon_gear", UiBuild.Middle, new Vector2(0, 3), new Vector2(64, 64));
        w.setBtn = gear.GameObject;
        // The panel rises from just above the gear with the three buttons.
        var panel = UiBuild.Image(gear.Transform, "content", "card_purple", UiBuild.Top, new Vector2(0, 380 / 2f + 8), new Vector2(130, 380), ImageType.Sliced);
        panel.RaycastTarget = true;
        w.content = panel.GameObject;
        // Button positions step by 120 (-66, -186, -306), leaving 16 between buttons 104 high.
        GameObject Round(string name, string sprite, string icon, float y, Action click)
        {
            var b = UiBuild.Button(panel.Transform, name, sprite, "", UiBuild.Top, new Vector2(0, y), new Vector2(104, 104), click);
            UiBuild.Image(b.Transform, "icon", icon, UiBuild.Middle, new Vector2(0, 3), new Vector2(64, 64));
            return b.GameObject;
        }
        w.musicNode = Round("musicNode", "btn_round_blue", "icon_music_on", -66, w.OnClickMusicbtn);
        w.noMusic = UiBuild.Image(w.musicNode.Transform, "noMusic", "icon_music_off", UiBuild.Middle, new Vector2(0, 3), new Vector2(64, 64)).GameObject;
        w.effectNode = Round("effectNode", "btn_round_blue", "icon_sound_on", -186, w.OnClickSoundBtn);
        w.noEffect = UiBuild.Image(w.effectNode.Transform, "noEffect", "icon_sound_off", UiBuild.Middle, new Vector2(0, 3), new Vector2(64, 64)).GameObject;
        w.exitNode = Round("exitNode", "btn_round_red", "images/ui/loss/exit_door", -306, w.OnClickExitBtn);
        w.btns = [w.musicNode, w.effectNode, w.exitNode];
        return w.GameObject;
    }
}
