/*
 * Exercises the static helpers of GlobalFunc on small scenes built by hand: clip lookup and timed
 * playback, the hall button's bounce, opacity and gray, canvas points, camera capture and prop
 * icons. Tests that depend on time move the world on frame by frame with _w.Step and check the
 * state on both sides of the expected moment. The asset cache and the data path are static, so
 * each test resets the assets before and after itself and writes into a folder of its own, and the
 * class runs in the "World" collection.
 */
using System.Numerics;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Tests.Framework;

namespace TileBlast.Tests.Views;

/// <summary>The helpers of <see cref="GlobalFunc"/> over animators, tweens, renderers, canvases, cameras and prop icons.</summary>
[Collection("World")]
public sealed class GlobalFuncViewsTests : IDisposable
{
    private readonly FrameworkWorld _w = new();
    /// <summary>
    /// The random part keeps test runs from seeing each other's files. The folder is not created
    /// here, so Dispose checks for it before deleting.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tb-capture-" + Guid.NewGuid().ToString("N"));

    public GlobalFuncViewsTests()
    {
        Application.PersistentDataPath = _data;
        ResourceManager.ResetAssets();
    }

    public void Dispose()
    {
        ResourceManager.ResetAssets();
        _w.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }

    // ----- animators -----

    private static Animator Animator(bool withController = true, bool withClips = true)
    {
        var o = new GameObject("anim");
        var animator = o.AddComponent<Animator>();
        // Without a controller the animator stays bare, which is one of the cases that the lookups
        // must survive.
        if (!withController) return animator;
        var controller = new AnimatorController();
        if (withClips)
        {
            // The states win and win_again hold clips of the same name with lengths 2 and 3, so a
            // lookup reveals whether it took the first or the last.
            controller.AddState("idle", new AnimationClip("idle", 1))
                .AddState("win", new AnimationClip("win", 2))
                .AddState("win_again", new AnimationClip("win", 3))
                .AddState("jump", new AnimationClip("jump", 0.5f));
        }
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void Clip_lookups_take_the_first_clip_of_a_name_and_the_map_the_last()
    {
        var animator = Animator();
        Assert.Equal(2, GlobalFunc.GetAnimtorClip(animator, "win")!.Length);
        Assert.Equal(2, GlobalFunc.GetClipLength(animator, "win"));
        Assert.Equal([1f, 2f, 3f, 0.5f], GlobalFunc.GetAllClipLength(animator)!);
        // Four clips give three entries: the later "win" overwrites the earlier one, so the map
        // says 3 where GetClipLength says 2.
        Assert.Equal(new Dictionary<string, float> { ["idle"] = 1, ["win"] = 3, ["jump"] = 0.5f }, GlobalFunc.GetAllClipLengthDict(animator));
        // Clip names are matched by case.
        Assert.Null(GlobalFunc.GetAnimtorClip(animator, "WIN"));
    }

    [Fact]
    public void Clip_lookups_without_animator_controller_clips_or_name_give_nothing()
    {
        // A missing animator, one without a controller and a controller without states must all
        // behave alike: length 0, and null for the clip, the list and the map.
        foreach (var animator in new[] { null, Animator(withController: false), Animator(withClips: false) })
        {
            Assert.Equal(0, GlobalFunc.GetClipLength(animator, "win"));
            Assert.Null(GlobalFunc.GetAllClipLength(animator));
            Assert.Null(GlobalFunc.GetAllClipLengthDict(animator));
            Assert.Null(GlobalFunc.GetAnimtorClip(animator, "win"));
        }
        Assert.Equal(0, GlobalFunc.GetClipLength(Animator(), ""));
        Assert.Equal(0, GlobalFunc.GetClipLength(Animator(), "missing"));
    }

    [Fact]
    public void Playing_a_clip_in_a_given_time_calls_back_when_it_ends()
    {
        var animator = Animator();
        // Switched off first, to show that playing a clip enables the animator again.
        animator.Enabled = false;
        var done = 0;
        var timer = GlobalFunc.PlayAnimtorClip(animator, "win", () => done++, animator, 4);

        Assert.NotNull(timer);
        Assert.True(animator.Enabled);
        Assert.Equal("win", animator.CurrentState);
        // The 2 s clip is stretched to the requested 4 s, hence half speed.
        Assert.Equal(0.5f, animator.Speed);
        // 230 frames are about 3.83 s, just short of the 4 s; the next 20 bring it to about 4.17
        // s.
        _w.Step(230, 1f / 60);
        Assert.Equal(0, done);
        _w.Step(20, 1f / 60);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Playing_an_unknown_clip_with_a_callback_plays_nothing_and_a_plain_play_returns_no_timer()
    {
        var animator = Animator();
        animator.Play("jump");
        // The unknown clip is noticed before anything plays, so the animator stays in "jump" and
        // there is no timer to return.
        Assert.Null(GlobalFunc.PlayAnimtorClip(animator, "missing", () => { }, null, 0));
        Assert.Equal("jump", animator.CurrentState);

        Assert.Null(GlobalFunc.PlayAnimtorClip(animator, "idle"));
        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal(1, animator.Speed);
    }

    [Fact]
    public void The_finish_callback_is_dropped_with_its_owner()
    {
        var animator = Animator();
        var owner = new GameObject("owner").AddComponent<Text>();
        var done = 0;
        // The owner is a separate object from the animator, so it is the owner's destruction alone
        // that cancels the callback while the animator lives on.
        GlobalFunc.PlayAnimtorClip(animator, "jump", () => done++, owner, 0);
        GameObject.Destroy(owner.GameObject);
        _w.Step(60);
        Assert.Equal(0, done);
    }

    // ----- hall button -----

    [Theory]
    [InlineData(true, new[] { 0.85f, 1f }, 0.2f)]
    [InlineData(false, new[] { 1.1f, 1f, 0.9f }, 0.1f)]
    public void The_hall_button_bounces_through_its_scales_and_plays_its_particles_at_the_end(bool normal, float[] scales, float step)
    {
        var button = new GameObject("btn");
        var sparkle = new GameObject("sparkle");
        sparkle.Transform.SetParent(button.Transform, false);
        var particles = Quiet(sparkle);
        GlobalFunc.PlayHallBtnAni(button.Transform, normal, isParticle: true);

        // Frames for each scale: 0.2 s gives 12 and 0.1 s gives 6. Rounding guards against a float
        // product just under the whole number, which the cast would cut down by one.
        var frames = (int)Math.Round(step * 60);
        foreach (var s in scales)
        {
            // Checked before each stage, so particles that start before the last scale is reached
            // fail the test.
            Assert.False(particles.IsPlaying);
            _w.Step(frames, 1f / 60);
            Assert.Equal(s, button.Transform.LocalScale.X, 2);
        }
        // The particles start after the last scale has been reached, so one more frame is allowed
        // for them.
        _w.Step();
        Assert.True(particles.IsPlaying);
    }

    private static ParticleSystem Quiet(GameObject o)
    {
        // Inactive until PlayOnAwake is off; otherwise the system could start by itself and hide
        // what the helper does.
        o.SetActive(false);
        var particles = o.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        o.SetActive(true);
        return particles;
    }

    [Fact]
    public void Without_particles_the_bounce_plays_none()
    {
        var button = new GameObject("btn");
        // The particle system sits on the button itself, so it stays still because of the false
        // flag and not because there is nothing to play.
        var particles = Quiet(button);
        GlobalFunc.PlayHallBtnAni(button.Transform, true, false);
        _w.Step(40);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        Assert.False(particles.IsPlaying);
    }

    // ----- opacity and gray -----

    [Fact]
    public void Opacity_reaches_every_sprite_renderer_under_the_object_and_keeps_the_colour()
    {
        var root = new GameObject("root");
        var own = root.AddComponent<SpriteRenderer>();
        own.Color = new Color(1, 0, 0, 1);
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(root.Transform, false);
        // An inactive child shows that the search does not stop at hidden objects.
        hidden.SetActive(false);
        var child = hidden.AddComponent<SpriteRenderer>();
        child.Color = new Color(0, 0.5f, 1, 0.2f);

        GlobalFunc.SetOpacity(root, 0.4f);

        Assert.Equal(new Color(1, 0, 0, 0.4f), own.Color);
        // The alpha is replaced, not multiplied: 0.2 becomes 0.4, not 0.08.
        Assert.Equal(new Color(0, 0.5f, 1, 0.4f), child.Color);
    }

    [Fact]
    public void Gray_applies_to_an_image_with_a_sprite_and_normal_clears_it()
    {
        var image = GameObject.CreateUI("img").AddComponent<Image>();
        // An image without a sprite is left without a material.
        GlobalFunc.SetGray(image);
        Assert.Null(image.Material);

        image.Sprite = Sprite.FromTexture(Texture2D.WhiteTexture);
        GlobalFunc.SetGray(image);
        // The gray material is shared through ResourceManager rather than made for each image.
        Assert.Same(ResourceManager.GetUIGrayMaterial(), image.Material);
        Assert.True(image.Material!.IsGray);
        GlobalFunc.SetNormal(image);
        Assert.Null(image.Material);
    }

    // ----- canvas points -----

    [Fact]
    public void A_world_point_and_its_screen_point_meet_again_inside_a_rect()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().OrthographicSize = 6.4f;
        var canvasObject = GameObject.CreateUI("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var rect = GameObject.CreateUI("rect").RectTransform!;
        rect.SetParent(canvasObject.Transform, false);
        // Moves the rect off its anchor, so a conversion that ignored the rect and answered in
        // canvas units would miss by this offset.
        rect.AnchoredPosition = new Vector2(120, -200);
        _w.Step();

        var world = rect.TransformPoint(new Vector3(10, 20, 0));
        var screen = GlobalFunc.WorldToScreenPos_Canvas(canvas, world);
        // The point has to land on the 540 x 960 test screen, and converting it back must return
        // the local (10, 20) that it came from.
        Assert.InRange(screen.X, 0, 540);
        Assert.InRange(screen.Y, 0, 960);
        var local = GlobalFunc.ScreenToWorldPos_Canvas(canvas, rect, screen);
        Assert.Equal(10, local.X, 2);
        Assert.Equal(20, local.Y, 2);
    }

    // ----- camera capture -----

    [Fact]
    public void A_capture_without_a_device_image_writes_nothing_and_leaves_the_camera_as_it_was()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        var shot = GlobalFunc.CaptureCamera(camera, new Rect(0, 0, 32, 16), "shot");
        // The caller still gets a texture of the rect's size; the missing image shows only as a
        // warning and an absent file.
        Assert.NotNull(shot);
        Assert.Equal((32, 16), (shot.Width, shot.Height));
        // The capture must not leave its own render target on the camera.
        Assert.Null(camera.TargetTexture);
        Assert.False(File.Exists(Path.Combine(_data, "shot.png")));
        Assert.Contains(_w.Logged(LogLevel.Warning), l => l.Contains("keeps no image"));
        // A rect without width gives null instead of an empty texture.
        Assert.Null(GlobalFunc.CaptureCamera(camera, new Rect(0, 0, 0, 10), "shot"));
    }

    [Fact]
    public void The_capture_reads_its_rect_as_opaque_colour()
    {
        var source = new Texture2D("src", 4, 4);
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
            {
                var i = (y * 4 + x) * 4;
                // Each pixel names its place: red is ten times the column and green ten times the
                // row from the top. Alpha is 0, so an opaque result can only come from ReadRect.
                source.Pixels[i] = (byte)(x * 10);
                source.Pixels[i + 1] = (byte)(y * 10);
                source.Pixels[i + 2] = 7;
                source.Pixels[i + 3] = 0;
            }
        // The rect counts from the bottom-left: (1, 0) 2 x 2 covers columns 1-2 of the two bottom rows (3 and 2 from the top).
        var shot = GlobalFunc.ReadRect(source, new Rect(1, 0, 2, 2));
        // Pixel (0, 0) of the shot is column 1, row 2 of the source, so red 10 and green 20; (1,
        // 1) is column 2, row 3. The shot keeps the top row first, like its source.
        Assert.Equal(new Color(10 / 255f, 20 / 255f, 7 / 255f, 1), shot.GetPixel(0, 0));
        Assert.Equal(new Color(20 / 255f, 30 / 255f, 7 / 255f, 1), shot.GetPixel(1, 1));
    }

    /// <summary>
    /// Slashes, dots, spaces and colons are removed from the name, not read as a path, and a
    /// trailing .png in either case is replaced by one in lower case. "/etc/passwd" therefore
    /// becomes one file name, and a name with nothing left is refused with null.
    /// </summary>
    [Theory]
    [InlineData("shot", "shot.png")]
    [InlineData("shot.PNG", "shot.png")]
    [InlineData("../../evil", "evil.png")]
    [InlineData("/etc/passwd", "etcpasswd.png")]
    [InlineData("a b:c", "abc.png")]
    [InlineData("../..", null)]
    [InlineData("", null)]
    public void Capture_names_are_file_names_inside_the_data_folder(string name, string? file)
    {
        var shot = new Texture2D("shot", 2, 2);
        var path = GlobalFunc.WriteCapture(shot, name);
        if (file is null)
        {
            Assert.Null(path);
            // The folder may not exist at all, as a refused name writes nothing.
            Assert.False(Directory.Exists(_data) && Directory.EnumerateFiles(_data).Any());
            return;
        }
        Assert.Equal(Path.Combine(Path.GetFullPath(_data), file), path);
        // Decoding the file proves that it is a real PNG of the right size, not just a file with
        // that name.
        var (w, h, _) = Png.Decode(File.ReadAllBytes(path!));
        Assert.Equal((2, 2), (w, h));
        Assert.Contains(_w.LogLines, l => l.Text == "CaptureCamera: " + path);
    }

    // ----- prop icons -----

    private static void PropTemplates()
    {
        // The player's skin is 0, so the icons come from "Skin0/".
        Stubs.Player("{'skin': 0}");
        Templates.Register("Skin0/prefabs/hall_prefabs/prop/stripPropHammer", () =>
        {
            var o = GameObject.CreateUI("stripPropHammer");
            var strip = o.AddComponent<StripPropBase>();
            // The helper writes the amount into this field, so the template has to connect it.
            strip.textCount = o.AddComponent<Text>();
            return o;
        });
        // The coin amount is part of the template's name. Only 50 is registered, so a request for
        // 7 coins finds nothing and gives null.
        Templates.Register("Skin0/prefabs/hall_prefabs/prop/stripPropCoin50", () => GameObject.CreateUI("stripPropCoin50"));
        // One shared template serves the timed props, with separate nodes for the time left and
        // for the count.
        Templates.Register("Skin0/prefabs/hall_prefabs/prop/prop", () =>
        {
            var o = GameObject.CreateUI("prop");
            var control = o.AddComponent<PropControl>();
            var time = GameObject.CreateUI("time");
            time.Transform.SetParent(o.Transform, false);
            control.timeNode = time;
            control.timeText = time.AddComponent<Text>();
            var count = GameObject.CreateUI("count");
            count.Transform.SetParent(o.Transform, false);
            control.labelCount = count.AddComponent<Text>();
            return o;
        });
    }

    [Fact]
    public void Prop_icons_are_built_from_the_templates_of_the_players_skin()
    {
        PropTemplates();

        var hammer = GlobalFunc.GetProp(3, 5, 0, 0);
        Assert.Equal("stripPropHammer", hammer!.Name);
        Assert.Equal("x5", hammer.GetComponent<StripPropBase>()!.textCount!.text);
        Assert.Equal("stripPropCoin50", GlobalFunc.GetProp(1, 50, 0, 0)!.Name);
        Assert.Null(GlobalFunc.GetProp(1, 7, 0, 0));

        // The third argument is a time in seconds: 5,400 s is an hour and a half.
        var free = GlobalFunc.GetProp(12, 2, 5400, 0)!;
        var control = free.GetComponent<PropControl>()!;
        Assert.True(control.timeNode!.ActiveSelf);
        // Only the largest unit is shown, so the half hour is dropped here, while 1,800 s has no
        // full hour and reads "30m".
        Assert.Equal("01h", control.timeText!.text);
        Assert.Equal("30m", GlobalFunc.GetFreeItemNode(10, 1, 1800)!.GetComponent<PropControl>()!.timeText!.text);

        Assert.NotNull(GlobalFunc.GetProp(18, 1, 0, 4)?.GetComponent<PropControl>());
        Assert.Null(GlobalFunc.GetProp(2, 1, 0, 0));
        Assert.Null(GlobalFunc.GetProp(17, 1, 0, 0));
    }
}
