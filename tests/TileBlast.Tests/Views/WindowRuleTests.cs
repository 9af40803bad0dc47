/*
 * Checks the rules that BaseWindow and ViewFactory keep for windows: which one is on top, what
 * opening one closes, how the dimming layer and touch blocker behave, and when a show finishes.
 * The tests open windows from the templates registered by ViewWorld and read the hook counters of
 * CountingWindow. Where a setting must differ from the template, LoadUI creates the window first,
 * the field is set, and the popup then shows that same instance. Time passes just through stepped
 * frames.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;

namespace TileBlast.Tests.Views;

[Collection("World")]
public sealed class WindowRuleTests : IDisposable
{
    private readonly ViewWorld _w = new();
    public void Dispose() => _w.Dispose();

    private static T Popup<T>(params object?[] args) where T : BaseWindow => ViewWorld.Popup<T>(args);

    public static TheoryData<string, bool> HideOtherCases => new()
    {
        // The window on top when a hide-others window opens, and whether it is closed.
        { "normal", true },
        { "docked", false },
        { "same class", false },
        { "not shown", false },
    };

    [Theory]
    [MemberData(nameof(HideOtherCases))]
    public void A_hide_others_window_closes_the_top_window_only_when_it_is_another_shown_undocked_normal_one(string top, bool closed)
    {
        // The last arm serves both "same class" and "not shown". There the second popup reuses the
        // open window, so under and shown are one object.
        CountingWindow under = top switch
        {
            "normal" => Popup<NormalA>(),
            "docked" => Popup<Docked>(),
            _ => Popup<HideOthers>(),
        };
        // Cleared by hand, so the window is still on top but no longer counts as shown.
        if (top == "not shown") under.isShown = false;
        var shown = Popup<HideOthers>();
        Assert.Equal(closed ? 1 : 0, under.Closes);
        Assert.Equal(closed, !under.Alive());
        Assert.Same(shown, BaseWindow.topWindow);
    }

    [Fact]
    public void Only_normal_windows_become_the_top_window_and_closing_it_leaves_none()
    {
        var a = Popup<NormalA>();
        Assert.Same(a, BaseWindow.topWindow);
        Popup<ModalW>();
        Popup<FloatW>();
        Assert.Same(a, BaseWindow.topWindow);
        var b = Popup<NormalB>();
        Assert.Same(b, BaseWindow.topWindow);
        // NormalB takes the top place without closing NormalA, because it is not a hide-others
        // window.
        Assert.True(a.IsShow);

        b.Close();
        // The window shown before does not become the top window again.
        Assert.Null(BaseWindow.topWindow);
        Assert.True(a.IsShow);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0f)]
    public void The_dimming_layer_fades_in_over_its_time_or_shows_at_once(float fade)
    {
        var w = ViewFactory.Instance.LoadUI(typeof(Dimmed));
        // Must be set before the popup, which starts the fade.
        w.maskAniTime = fade;
        var shown = Popup<Dimmed>();
        Assert.Same(w, shown);
        var layer = shown.windowMask!;
        Assert.Equal(fade > 0 ? 0f : 0.7f, layer.Color.A, 3);
        // About half of the 0.3 second fade. The range checked is wide, so it proves that the fade
        // is under way without fixing its curve.
        _w.StepSeconds(0.15f);
        if (fade > 0) Assert.InRange(layer.Color.A, 0.05f, 0.65f);
        // Together about 0.35 seconds, just past the end of the fade.
        _w.StepSeconds(0.2f);
        Assert.Equal(0.7f, layer.Color.A, 3);
        Assert.Equal(Color.Black.WithAlpha(0.7f), layer.Color);
        Assert.False(layer.RaycastTarget);
        Assert.Equal(new Vector2(2048, 2048), layer.RectTransform!.Rect.Size);

        // The layer is behind the blocker, both behind the content; a mask of 0 makes it transparent.
        Assert.Equal(new[] { "windowMask", "touchMask", "content" }, shown.Transform.Children.Select(c => c.GameObject.Name));
        shown.ChangeMask(0);
        Assert.Equal(0f, layer.Color.A);
    }

    /// <summary>
    /// Fade expects 0 both times: its show does not report a finish in the time stepped here,
    /// unlike the other animations.
    /// </summary>
    public static TheoryData<WindowAnimation, int, int> AnimationCases => new()
    {
        // Kind, finishes right after the show, finishes once it has played.
        { WindowAnimation.None, 1, 1 },
        { WindowAnimation.Scale, 0, 1 },
        { WindowAnimation.Fade, 0, 0 },
        { WindowAnimation.MoveToRight, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(AnimationCases))]
    public void The_show_animation_decides_when_the_show_finishes(WindowAnimation kind, int atOnce, int afterwards)
    {
        var w = ViewFactory.Instance.LoadUI(typeof(Animated));
        w.windowAnimation = kind;
        var a = Popup<Animated>();
        Assert.Equal(atOnce, a.Finishes);
        var content = a.Transform.Find("content")!;
        if (kind == WindowAnimation.Scale)
        {
            // The scale starts at 0.98 rather than 0, and already has that value before a frame
            // has run.
            Assert.Equal(new Vector3(0.98f, 0.98f, 1), a.Transform.LocalScale);
            Assert.NotNull(a.tweener);
            _w.StepSeconds(0.4f);
            Assert.Equal(0, a.Finishes);
            // The elastic ease with amplitude 2 overshoots the end scale on its way.
            Assert.NotEqual(Vector3.One, a.Transform.LocalScale);
        }
        if (kind == WindowAnimation.MoveToRight)
            Assert.Equal(a.Transform.LocalPosition.X - Math.Max(Screen.Width, Canvas.ReferenceWidth), content.LocalPosition.X, 2);
        // The Scale case has 0.4 seconds behind it by now, so it gets about 1.45 in all, the
        // others 1.05.
        _w.StepSeconds(1.05f);
        Assert.Equal(afterwards, a.Finishes);
        if (kind == WindowAnimation.Scale) Assert.Equal(Vector3.One, a.Transform.LocalScale);
        if (kind == WindowAnimation.MoveToRight) Assert.Equal(BaseWindow.MoveToRightX, content.LocalPosition.X, 3);
    }

    [Fact]
    public void A_window_shown_twice_fills_twice_and_finishes_once_from_its_animation_and_once_directly()
    {
        var a = Popup<NormalA>("first");
        Assert.Same(a, Popup<NormalA>("second"));
        Assert.Equal(2, a.Shows);
        // The first show's animation is still playing, so this one finish comes from the second
        // show, which reports it directly. The animation adds its own by 0.9 seconds.
        Assert.Equal(1, a.Finishes);
        _w.StepSeconds(0.9f);
        Assert.Equal(2, a.Finishes);
        Assert.Equal(1, a.Inits);
        Assert.Equal(new[] { "first", "second" }, a.ShowArgs.Select(p => (string)p[0]!));
    }

    [Fact]
    public void A_window_closed_during_its_scale_animation_never_finishes_and_closing_twice_closes_once()
    {
        var a = Popup<NormalA>();
        _w.StepSeconds(0.2f);
        a.Close();
        // The window is already destroyed; the second call must leave both counters at 1.
        a.Close();
        Assert.Equal(1, a.Closes);
        Assert.Equal(1, a.HideFinishes);
        Assert.False(a.Alive());
        Assert.Null(ViewFactory.Instance.GetWindow<NormalA>());
        _w.StepSeconds(1);
        // The animation would have ended within the second just stepped, so a finish left pending
        // by the close would show here.
        Assert.Equal(0, a.Finishes);
    }

    [Fact]
    public void A_window_kept_on_close_is_only_hidden_and_reused_without_a_second_init()
    {
        var k = Popup<Kept>(1);
        k.Close();
        Assert.True(k.Alive());
        Assert.False(k.GameObject.ActiveSelf);
        Assert.False(ViewFactory.Instance.IsWindowOpen<Kept>());
        // Hidden is not the same as gone: IsWindowOpen says no, yet the window stays registered,
        // and that is how the next popup finds it.
        Assert.Same(k, ViewFactory.Instance.GetWindow<Kept>());

        Assert.Same(k, Popup<Kept>(2));
        Assert.True(ViewFactory.Instance.IsWindowOpen<Kept>());
        Assert.Equal(1, k.Inits);
        Assert.Equal(2, k.Shows);
        Assert.True(k.IsShow);
    }

    [Fact]
    public void The_touch_blocker_covers_the_screen_or_the_window_and_stops_taps_reaching_what_is_behind()
    {
        var clicks = 0;
        // Fills the canvas and is added before the window, so it lies under it and gets the taps
        // that the window lets through.
        var behind = GameObject.CreateUI("behind");
        behind.Transform.SetParent(_w.Canvas, false);
        behind.RectTransform!.Stretch();
        behind.AddComponent<Image>();
        behind.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        _w.Step(2);
        TapCorner();
        Assert.Equal(1, clicks);

        var a = Popup<NormalA>();
        // Sizes are in canvas units, 720 x 1280, while taps are in pixels of the 540 x 960 screen.
        Assert.Equal(new Vector2(720, 1280), a.touchMask!.RectTransform!.Rect.Size);
        // As the first child the blocker lies behind the content, so the window's own buttons can
        // still be hit.
        Assert.Equal(0, a.touchMask.Transform.SiblingIndex);
        TapCorner();
        Assert.Equal(1, clicks);

        a.ChangeTouchMode(TouchMode.Window);
        Assert.Equal(new Vector2(400, 300), a.touchMask.RectTransform.Rect.Size);
        TapCorner();
        Assert.Equal(2, clicks);

        // Back to full size first, so that the tap below gets through because the blocker ignores
        // touches and not because it is small.
        a.ChangeTouchMode(TouchMode.Screen);
        a.ChangeTouchMode(TouchMode.None);
        Assert.False(a.touchMask.RaycastTarget);
        TapCorner();
        Assert.Equal(3, clicks);
    }

    /// <summary>
    /// A point near the screen's corner, well outside the 400 x 300 window in the middle, so just a
    /// full-screen blocker can stop the tap.
    /// </summary>
    private void TapCorner() => _w.Tap(20, 20);

    [Fact]
    public void Each_show_stamps_the_opening_time_in_local_seconds()
    {
        // A fixed clock and a zone of its own two hours ahead of UTC make the result independent
        // of the machine's settings.
        DeviceClock.Provider = new ManualTimeProvider(DateTimeOffset.Parse("2026-03-01T10:00:00+00:00", CultureInfo.InvariantCulture),
            TimeZoneInfo.CreateCustomTimeZone("plus2", TimeSpan.FromHours(2), "plus2", "plus2"));
        var a = Popup<NormalA>();
        // 10:00 UTC is 12:00 in that zone, so the stamp is 7200 seconds more than the UTC count
        // would be.
        var expected = (long)(new DateTime(2026, 3, 1, 12, 0, 0) - new DateTime(1970, 1, 1)).TotalSeconds;
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), a.openTime);
    }
}
