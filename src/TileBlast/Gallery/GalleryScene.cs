/*
 * Registers the two gallery scenes and builds the showcase one entirely in code. Build sets up the
 * camera and the cube board, then a canvas whose top bar, tabs, leaderboard, bottom row and popup
 * are each made by one method and placed by hand. The popup is built last and then wired to the
 * Info button and to OpenAfter, which plays it shortly after the start. The leaderboard asks
 * FillRow for its content, finding the parts of a row by child name. CoverCamera and Bob are small
 * components that keep the background and the cubes moving, and the bench scene shares them.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;

namespace TileBlast.Gallery;

/// <summary>
/// A showcase of the rendering and UI layer: a board of cubes in the world, a top bar, tabs, a leaderboard of
/// 1,000 recycled rows with a pinned own row, switches and buttons, and a welcome popup over a dimmed screen
/// with rich text in four languages. "gallery_bench" is the performance scene: a 9x9 board, 200 UI images and
/// two animating texts.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";
    public const string BenchName = "gallery_bench";

    /// <summary>
    /// Passes both build methods to SceneManager as callbacks; the names are the public constants,
    /// so callers need not repeat the strings.
    /// </summary>
    public static void Register()
    {
        SceneManager.Register(Name, 101, Build);
        SceneManager.Register(BenchName, 102, GalleryBench.Build);
    }

    /// <summary>
    /// FillRow cycles through this list by its length, so names can be added or removed freely as
    /// long as one remains; an empty list would divide by zero. The mix of Latin, Japanese and
    /// Chinese names makes the rows draw several scripts.
    /// </summary>
    internal static readonly string[] PlayerNames =
    {
        "Mia", "Lukas", "さくら", "Jonas", "Hana", "Sophie", "Kenji", "Lea", "Yuki", "Felix", "Emma", "たろう", "Noah", "Jürgen", "Anna",
        "小明", "Marie", "Ben", "Aiko", "Max", "Lina", "Paul", "Mei", "Tim",
    };

    /// <summary>
    /// Makes the camera together with its background. The background object has no parent, which
    /// CoverCamera relies on when it writes a world position into LocalPosition.
    /// </summary>
    internal static Camera MakeCamera(Color background)
    {
        var camObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = Camera.DefaultOrthographicSize;
        cam.BackgroundColor = background;
        camObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        var bg = new GameObject("background");
        var sr = bg.AddComponent<SpriteRenderer>();
        sr.Sprite = GalleryArt.Get("bg");
        // Keeps the background behind other sprites of its own sorting layer, which is left at the
        // default here.
        sr.SortingOrder = -1000;
        bg.AddComponent<CoverCamera>();
        return cam;
    }

    /// <summary>
    /// Makes one cube under the given parent, with the position taken relative to it. The colour
    /// wraps at 6, so callers may pass any non-negative number, but a negative one can give a
    /// negative index and throw.
    /// </summary>
    internal static GameObject Cube(Transform parent, int colour, Vector2 at, float size, int order)
    {
        var o = new GameObject("cube");
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(at, 0);
        // The scale is proportional to the wanted size: 0.86 gives about 0.768, and 1.12 gives
        // exactly 1.
        var k = size / 1.12f;
        o.Transform.LocalScale = new Vector3(k, k, 1);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = GalleryArt.Get("cube_" + GalleryArt.CubeColours[colour % 6].Name);
        sr.SortingLayerName = "render_item_group";
        sr.SortingOrder = order;
        return o;
    }

    private static void Build(Scene scene)
    {
        MakeCamera(Color.FromBytes(44, 46, 150));

        // The world: a board of cubes behind the UI.
        var board = new GameObject("board");
        board.Transform.LocalPosition = new Vector3(0, 2.62f, 0);
        var frame = board.AddComponent<SpriteRenderer>();
        frame.Sprite = GalleryArt.Get("board");
        frame.DrawMode = SpriteDrawMode.Sliced;
        frame.Size = new Vector2(6.72f, 4.62f);
        frame.SortingLayerName = "render_hinder_group";
        const int cols = 7, rows = 5;
        const float pitch = 0.9f;
        for (var y = 0; y < rows; y++)
            for (var x = 0; x < cols; x++)
            {
                // Centres the grid on the board: x runs from -2.7 to 2.7 and y from -1.8 to 1.8.
                // With cells of 0.84 that fills 6.24 by 4.44, leaving 0.24 at the sides and 0.09
                // above and below inside the frame.
                var pos = new Vector2((x - (cols - 1) / 2f) * pitch, (y - (rows - 1) / 2f) * pitch);
                var cell = new GameObject("cell");
                cell.Transform.SetParent(board.Transform, false);
                cell.Transform.LocalPosition = new Vector3(pos, 0);
                var csr = cell.AddComponent<SpriteRenderer>();
                csr.Sprite = GalleryArt.Get("cell");
                csr.DrawMode = SpriteDrawMode.Sliced;
                csr.Size = new Vector2(0.84f, 0.84f);
                csr.SortingLayerName = "render_hinder_group";
                // Lifts the cell above the board frame, which shares this sorting layer and keeps
                // the default order.
                csr.SortingOrder = 1;
                // Scrambles the coordinates into a colour from 0 to 5 without a random generator,
                // so the board looks the same on every run. For x = 2, y = 1 the sum is 120629,
                // which leaves 458 after 977 and 2 after 6.
                var colour = (int)((uint)(x * 7919 + y * 104729 + x * y * 31) % 977 % 6);
                // The lowest row, y = 0, gets order 50 and the top row 10, so each cube draws over
                // the one above it.
                var cube = Cube(board.Transform, colour, pos, 0.86f, 10 + (rows - 1 - y) * 10);
                // Cubes on the same diagonal share a phase, so the bobbing travels across the
                // board as a wave.
                cube.AddComponent<Bob>().Phase = (x + y) * 0.45f;
            }

        var canvasObject = GameObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.Transform;

        BuildTopBar(root);
        BuildTabs(root);
        BuildLeaderboard(root);
        BuildBottom(root, out var openPopup);
        // Comes after the other parts, so the popup is the last child of the root. The Info button
        // already exists by now, which is why BuildBottom hands it out instead of wiring it
        // itself.
        var popup = BuildPopup(root);
        openPopup.OnClick.AddListener(popup.Play);
        // Sits on the canvas object and not on the popup layer: that layer starts inactive, and a
        // component on it would get no Update to count the delay.
        canvasObject.AddComponent<OpenAfter>().Popup = popup;
    }

    private static void BuildTopBar(Transform root)
    {
        // The two pills are placed from the bar's left edge and the gear from its right edge, so a
        // change of the bar's width moves them apart.
        var bar = Ui.Node(root, "topbar", Ui.Top, new Vector2(0, -62), new Vector2(700, 84));
        var coins = Ui.Image(bar, "coins", "pill", new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(236, 64), ImageType.Sliced);
        Ui.Image(coins.Transform, "icon", "coin", new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(70, 70));
        Ui.Title(coins.Transform, "amount", "12,480", 30, Ui.Center, new Vector2(22, 2), new Vector2(160, 50));
        Ui.Button(coins.Transform, "plus", "btn_green", "+", new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(52, 52), fontSize: 32);

        var lives = Ui.Image(bar, "lives", "pill", new Vector2(0, 0.5f), new Vector2(400, 0), new Vector2(200, 64), ImageType.Sliced);
        Ui.Image(lives.Transform, "icon", "heart", new Vector2(0, 0.5f), new Vector2(14, 2), new Vector2(70, 70));
        Ui.Title(lives.Transform, "count", "5", 30, new Vector2(0, 0.5f), new Vector2(14, 4), new Vector2(40, 50), Color.FromBytes(150, 20, 50));
        Ui.Title(lives.Transform, "state", "Full", 28, Ui.Center, new Vector2(28, 2), new Vector2(120, 50));

        var gear = Ui.Button(bar, "settings", "btn_purple", "", new Vector2(1, 0.5f), new Vector2(-48, 0), new Vector2(76, 76));
        Ui.Image(gear.Transform, "icon", "gear", Ui.Center, new Vector2(0, 3), new Vector2(50, 50));
    }

    private static void BuildTabs(Transform root)
    {
        var tabs = Ui.Node(root, "tabs", Ui.Center, new Vector2(0, -32), new Vector2(660, 76));
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        var names = new[] { "Friends", "World", "Team" };
        for (var i = 0; i < names.Length; i++)
        {
            // The tabs sit at 112, 330 and 548 in a row 660 wide, so the middle one is centred; a
            // step of 218 with a width of 210 leaves gaps of 8.
            var t = Ui.Node(tabs, "tab_" + names[i], new Vector2(0, 0.5f), new Vector2(112 + i * 218, 0), new Vector2(210, 70));
            var off = Ui.Image(t, "off", "btn_blue", Ui.Center, Vector2.Zero, new Vector2(206, 66), ImageType.Sliced);
            off.Color = new Color(0.75f, 0.8f, 1f, 0.85f);
            var on = Ui.Image(t, "on", "btn_orange", Ui.Center, Vector2.Zero, new Vector2(210, 70), ImageType.Sliced);
            t.GameObject.AddComponent<Empty4Raycast>();
            Ui.Title(t, "label", names[i], 28, Ui.Center, new Vector2(0, 4), new Vector2(200, 60));
            var toggle = t.GameObject.AddComponent<Toggle>();
            toggle.Graphic = on;
            toggle.OffGraphic = off;
            toggle.TargetGraphic = on;
            toggle.PressedScale = 0.95f;
            toggle.Group = group;
            // Starts with the second tab, World, selected and the others off, without raising the
            // change event. The graphics and the group are assigned first, so the state is applied
            // to a complete toggle.
            toggle.SetIsOnWithoutNotify(i == 1);
        }
    }

    private static void BuildLeaderboard(Transform root)
    {
        var card = Ui.Image(root, "leaderboard", "card", Ui.Center, new Vector2(0, -302), new Vector2(680, 440), ImageType.Sliced);
        card.RaycastTarget = true;
        var viewport = Ui.Stretch(card.Transform, "viewport", 14);
        viewport.GameObject.AddComponent<RectMask2D>();
        viewport.GameObject.AddComponent<Empty4Raycast>();
        // The pivot is on the top edge, so the content hangs from the top of the viewport and
        // grows downwards when its height changes.
        var content = Ui.Node(viewport, "content", Ui.Top, Vector2.Zero, new Vector2(0, 100), new Vector2(0.5f, 1));
        var scroll = card.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;

        var template = Ui.Node(root, "row_template", Ui.Center, Vector2.Zero, new Vector2(640, 80));
        // The template is only a pattern for rows and stays hidden itself. FillRow looks up the
        // children badge, rank, name and score by these exact names, so renaming one here must be
        // matched there.
        template.GameObject.SetActive(false);
        var bg = template.GameObject.AddComponent<Image>();
        bg.Sprite = GalleryArt.Get("row");
        bg.Type = ImageType.Sliced;
        Ui.Image(template, "badge", "badge_plain", new Vector2(0, 0.5f), new Vector2(46, 2), new Vector2(58, 58));
        Ui.Title(template, "rank", "1", 24, new Vector2(0, 0.5f), new Vector2(46, 4), new Vector2(60, 50), Color.FromBytes(40, 50, 110));
        Ui.Label(template, "name", "Player", 28, Color.FromBytes(40, 52, 110), new Vector2(0, 0.5f), new Vector2(250, 2), new Vector2(280, 50), TextAnchor.MiddleLeft);
        Ui.Image(template, "star", "star", new Vector2(1, 0.5f), new Vector2(-190, 2), new Vector2(44, 44));
        Ui.Label(template, "score", "0", 28, Color.FromBytes(200, 100, 20), new Vector2(1, 0.5f), new Vector2(-92, 2), new Vector2(150, 50), TextAnchor.MiddleRight);
        var list = card.GameObject.AddComponent<InfiniteList>();
        list.Scroll = scroll;
        list.RowTemplate = template.GameObject;
        // Must equal the template's height of 80. With the spacing and padding below, 1,000 rows
        // add up to 86,002 units.
        list.RowSize = 80;
        list.Spacing = 6;
        list.PaddingStart = 4;
        list.PaddingEnd = 4;
        // Set before the count, together with the template and the sizes, so that any filling the
        // count sets off finds them in place.
        list.OnRefill = FillRow;
        list.SetCount(1000);
        // The same index is written into FillRow, where it selects the player's own look; change
        // both together.
        list.PinnedIndex = 427;
    }

    /// <summary>Fills a leaderboard row: rank badge, name and score (the player's own row stands out).</summary>
    private static void FillRow(GameObject row, int index)
    {
        // Rows are recycled, so the object may still show another index. Whatever depends on the
        // index is therefore written on every call, including the plain sprites. A missing child
        // or component throws here.
        var me = index == 427;
        row.GetComponent<Image>()!.Sprite = GalleryArt.Get(me ? "row_me" : "row");
        row.Transform.Find("badge")!.GameObject.GetComponent<Image>()!.Sprite = GalleryArt.Get(index < 3 ? "badge" : "badge_plain");
        row.Transform.Find("rank")!.GameObject.GetComponent<Text>()!.text = (index + 1).ToString(CultureInfo.InvariantCulture);
        // A number is added from the second round of the list on, which keeps the names distinct:
        // index 0 is "Mia", 24 is "Mia 1" and 428 is "Lina 17".
        var name = me ? "You" : PlayerNames[index % PlayerNames.Length] + (index >= PlayerNames.Length ? " " + (index / PlayerNames.Length) : "");
        row.Transform.Find("name")!.GameObject.GetComponent<Text>()!.text = name;
        // Falls strictly with the index, so the scores agree with the ranks: each step takes off
        // 94, or 17 where index % 7 returns to 0. Index 427 gets 62,559 and the last row, 999,
        // still has 15,028.
        var score = 98_000 - index * 83 - index % 7 * 11;
        row.Transform.Find("score")!.GameObject.GetComponent<Text>()!.text = score.ToString("N0", CultureInfo.InvariantCulture);
    }

    private static void BuildBottom(Transform root, out Button openPopup)
    {
        var bottom = Ui.Node(root, "bottom", Ui.Bottom, new Vector2(0, 70), new Vector2(700, 110));
        for (var i = 0; i < 2; i++)
        {
            // Makes a switch from two states laid over each other. The off background belongs to
            // the node itself; the on image covers it and carries its own knob at the right, so
            // both appear and vanish together, while the left knob is the separate off graphic.
            var s = Ui.Node(bottom, i == 0 ? "sound" : "music", new Vector2(0, 0.5f), new Vector2(76 + i * 150, 18), new Vector2(120, 64));
            var offBg = s.GameObject.AddComponent<Image>();
            offBg.Sprite = GalleryArt.Get("switch_off");
            offBg.Type = ImageType.Sliced;
            var on = Ui.Image(s, "on", "switch_on", Ui.Center, Vector2.Zero, new Vector2(120, 64), ImageType.Sliced);
            Ui.Image(on.Transform, "knob", "knob", new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(56, 56));
            var knobOff = Ui.Image(s, "knob_off", "knob", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(56, 56));
            var t = s.GameObject.AddComponent<Toggle>();
            t.Graphic = on;
            t.OffGraphic = knobOff;
            t.TargetGraphic = offBg;
            // Sound starts on and music off, so both looks of the switch are visible at once.
            t.SetIsOnWithoutNotify(i == 0);
            Ui.Title(s, "caption", i == 0 ? "Sound" : "Music", 22, Ui.Bottom, new Vector2(0, -22), new Vector2(140, 30));
        }
        Ui.Button(bottom, "play", "btn_green", "Play", new Vector2(1, 0.5f), new Vector2(-112, 8), new Vector2(220, 96), fontSize: 40)
            .GameObject.GetComponent<Image>()!.Material = FlowLight();
        openPopup = Ui.Button(bottom, "info", "btn_blue", "Info", new Vector2(0.5f, 0.5f), new Vector2(45, 8), new Vector2(150, 84), fontSize: 32);
    }

    /// <summary>
    /// Returns a new material on each call, so the Play and Claim buttons hold separate instances
    /// and changing one leaves the other alone. The property names are lookup keys for the shader
    /// and have to keep their exact spelling.
    /// </summary>
    internal static Material FlowLight()
    {
        var m = new Material(Material.FlowLightShader, "flow");
        m.SetColor("_FlowlightColor", new Color(1, 1, 0.9f, 0.75f));
        m.SetFloat("_Power", 0.8f);
        m.SetFloat("_MoveSpeed", 5);
        m.SetFloat("_LargeWidth", 0.004f);
        m.SetFloat("_LittleWidth", 0.0004f);
        m.SetFloat("_Lengthlitandlar", 0.1f);
        m.SetFloat("_SkewRadio", 0.3f);
        return m;
    }

    /// <summary>
    /// Builds the popup hidden and returns the PopIn through which callers open it. The layer fills
    /// the root and carries the dimming image, with the panel as its child, so switching the layer
    /// off hides everything together.
    /// </summary>
    private static PopIn BuildPopup(Transform root)
    {
        var layer = Ui.Stretch(root, "popup");
        var dim = layer.GameObject.AddComponent<Image>();
        dim.Sprite = GalleryArt.Get("white");
        dim.Color = Color.Black.WithAlpha(0.62f);
        var panel = Ui.Image(layer, "panel", "panel", Ui.Center, new Vector2(0, 10), new Vector2(640, 760), ImageType.Sliced);
        panel.RaycastTarget = true;
        var p = panel.Transform;
        Ui.Image(p, "glow", "glow", Ui.Top, new Vector2(0, -10), new Vector2(520, 200)).Color = new Color(1, 0.85f, 0.4f, 0.35f);
        var ribbon = Ui.Image(p, "ribbon", "ribbon", Ui.Top, new Vector2(0, 0), new Vector2(460, 100), ImageType.Sliced);
        Ui.Title(ribbon.Transform, "title", "Welcome!", 46, Ui.Center, new Vector2(0, 6), new Vector2(420, 80), Color.FromBytes(150, 40, 20));

        var lines = new[]
        {
            "<b>Welcome back!</b> Tap groups of <color=#E8404C>2 or more</color> cubes to <color=#2F80ED>blast</color> them.",
            "ようこそ！<color=#E8404C>同じ色</color>のキューブを<b>タップ</b>しよう。",
            "Täglich neue Level: <color=#27AE60>größere</color> Gruppen bringen mehr Punkte – viel Spaß!",
            "欢迎！<color=#9B51E0>消除</color>更多方块，赢取金币奖励。",
        };
        // Hangs from its top edge below the ribbon. The layout group stacks the lines and controls
        // their width and height, so the 560 by 60 given to each label is only a starting size and
        // longer translations can take more room.
        var body = Ui.Node(p, "body", Ui.Top, new Vector2(0, -96), new Vector2(560, 330), new Vector2(0.5f, 1));
        var vlg = body.GameObject.AddComponent<VerticalLayoutGroup>();
        vlg.Spacing = 14;
        vlg.ChildControlHeight = true;
        vlg.ChildControlWidth = true;
        vlg.ChildForceExpandWidth = true;
        vlg.ChildAlignment = TextAnchor.UpperCenter;
        foreach (var line in lines)
        {
            var t = Ui.Label(body, "line", line, 28, Color.FromBytes(52, 62, 120), Ui.Top, Vector2.Zero, new Vector2(560, 60));
            t.FontStyle = FontStyle.Normal;
            t.LineSpacing = 1.05f;
        }

        var rewards = Ui.Node(p, "rewards", Ui.Center, new Vector2(0, -110), new Vector2(560, 150));
        var items = new[] { ("coin", "×500"), ("heart", "×3"), ("star", "×10"), ("star", "VIP") };
        for (var i = 0; i < items.Length; i++)
        {
            var (icon, amount) = items[i];
            // Four tiles at 70, 210, 350 and 490 are centred in the 560 wide row, with gaps of 14
            // between them. A fifth would land at 630, outside the row.
            var tile = Ui.Image(rewards, "reward", "card", new Vector2(0, 0.5f), new Vector2(70 + i * 140, 0), new Vector2(126, 140), ImageType.Sliced);
            var img = Ui.Image(tile.Transform, "icon", icon, Ui.Center, new Vector2(0, 14), new Vector2(76, 76));
            var label = Ui.Title(tile.Transform, "amount", amount, 26, Ui.Bottom, new Vector2(0, 26), new Vector2(120, 40));
            // Tests the amount and not the icon, because two rewards use the star.
            if (amount == "VIP")
            {
                // A locked reward: drawn with the gray material.
                img.Material = Material.Gray;
                tile.Material = Material.Gray;
                label.Material = Material.Gray;
            }
        }

        var pop = layer.GameObject.AddComponent<PopIn>();
        pop.Dim = dim;
        pop.Panel = panel.RectTransform;
        // Shared by the Claim button and the corner cross. It deactivates the layer and does not
        // destroy it, so the Info button can play the same popup again.
        void Close() => layer.GameObject.SetActive(false);
        Ui.Button(p, "claim", "btn_green", "Claim", Ui.Bottom, new Vector2(0, 92), new Vector2(300, 100), Close, 42)
            .GameObject.GetComponent<Image>()!.Material = FlowLight();
        var closeButton = Ui.Node(p, "x", new Vector2(1, 1), new Vector2(-26, -26), new Vector2(80, 80));
        var ximg = closeButton.GameObject.AddComponent<Image>();
        ximg.Sprite = GalleryArt.Get("close");
        var xb = closeButton.GameObject.AddComponent<Button>();
        xb.PressedScale = 0.9f;
        xb.OnClick.AddListener(Close);
        // Done last, once the whole tree and its listeners are in place.
        layer.GameObject.SetActive(false);
        return pop;
    }

    /// <summary>Opens the welcome popup a moment after the scene starts.</summary>
    private sealed class OpenAfter : Component
    {
        /// <summary>
        /// Doubles as the pending flag: it is cleared after playing, which makes Update return
        /// early from then on.
        /// </summary>
        public PopIn? Popup;
        private float _t;

        protected override void Update()
        {
            if (Popup is null) return;
            // Unscaled time keeps the delay at 0.35 seconds of real time even when the game's time
            // scale is lowered or zero.
            _t += Time.UnscaledDeltaTime;
            if (_t < 0.35f) return;
            Popup.Play();
            Popup = null;
        }
    }
}

/// <summary>Keeps a background sprite covering the camera's view.</summary>
internal sealed class CoverCamera : Component
{
    /// <summary>
    /// Runs after the Update calls of the frame, so camera movement made there is followed without
    /// lagging a frame behind.
    /// </summary>
    protected override void LateUpdate()
    {
        // Without a main camera or a sprite the frame is skipped and the check repeats on the next
        // one.
        if (Camera.Main is not { } cam || GetComponent<SpriteRenderer>()?.Sprite is not { } s) return;
        var h = cam.OrthographicSize * 2;
        var w = h * cam.Aspect;
        var size = s.WorldSize;
        // Width and height are fitted separately, so the picture may be stretched, and 2 percent
        // extra hides the edges. With orthographic size 5, aspect 0.5 and a sprite of 4 by 5, the
        // view is 5 by 10 and the scale becomes (1.275, 2.04).
        var target = new Vector3(w / size.X * 1.02f, h / size.Y * 1.02f, 1);
        if (Transform.LocalScale != target) Transform.LocalScale = target;
        var p = cam.Transform.Position;
        // Takes only x and y from the camera; z stays 0, because the camera's own depth of -10
        // would put the sprite level with it.
        var pos = new Vector3(p.X, p.Y, 0);
        if (Transform.LocalPosition != pos) Transform.LocalPosition = pos;
    }
}

/// <summary>Moves a cube gently up and down.</summary>
internal sealed class Bob : Component
{
    public float Phase;
    /// <summary>
    /// Measured in the parent's units, so the cube's own scale does not change the travel.
    /// </summary>
    public float Amplitude = 0.03f;
    private Vector3 _home;
    private bool _started;

    protected override void Update()
    {
        // The resting place is read on the first Update, so whoever creates the object can still
        // position it until then. Later outside changes to LocalPosition are overwritten.
        if (!_started) { _home = Transform.LocalPosition; _started = true; }
        // Offsets from the stored home and not from the current position, so the motion cannot
        // drift. One full cycle takes about 2.6 seconds.
        Transform.LocalPosition = _home + new Vector3(0, Amplitude * MathF.Sin(Time.time * 2.4f + Phase), 0);
    }
}
