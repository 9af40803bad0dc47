/*
 * Builds a fixed, heavy load for the renderer. Build makes the camera and cube board first, then
 * the canvas with its two bands of tiles and the texts. From then on the work comes from
 * components: Bob moves the cubes, Spin rocks the icons and Counter rewrites both texts. The
 * camera and cubes come from GalleryScene's helpers, so a change there reaches this scene too.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;

namespace TileBlast.Gallery;

/// <summary>
/// The performance scene: a 9x9 board of bobbing cubes from one atlas, 200 UI images (rounded tiles and icons
/// from two textures, alternating) and two texts that change every frame.
/// </summary>
internal static class GalleryBench
{
    public const int UiImages = 200;

    public static void Build(Scene scene)
    {
        GalleryScene.MakeCamera(Color.FromBytes(44, 46, 150));
        var board = new GameObject("board");
        board.Transform.LocalPosition = new Vector3(0, -0.1f, 0);
        var frame = board.AddComponent<SpriteRenderer>();
        frame.Sprite = GalleryArt.Get("board");
        frame.DrawMode = SpriteDrawMode.Sliced;
        frame.Size = new Vector2(6.3f, 6.3f);
        frame.SortingLayerName = "render_hinder_group";
        const int n = 9;
        const float pitch = 0.66f;
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // Centres the grid on the board: x from 0 to 8 gives -2.64 to 2.64, so cubes of
                // 0.64 span 5.92 inside the 6.3 frame.
                var pos = new Vector2((x - (n - 1) / 2f) * pitch, (y - (n - 1) / 2f) * pitch);
                // Row 0 is the lowest and gets order 90, the top row gets 10, so a cube draws over
                // the one above it.
                var cube = GalleryScene.Cube(board.Transform, (x * 5 + y * 3 + x * y) % 6, pos, 0.64f, 10 + (n - 1 - y) * 10);
                cube.AddComponent<Bob>().Phase = x * 0.7f + y * 0.3f;
            }

        var canvasObject = GameObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.Transform;
        // 100 tiles of two images each along the top and the bottom of the screen.
        for (var i = 0; i < UiImages / 2; i++)
        {
            // Fifty tiles go to the top band and the rest to the bottom, ten to a row. For i = 73,
            // k is 23, so column 3 and row 2 put the tile at (-108, -502).
            var top = i < 50;
            var k = top ? i : i - 50;
            var col = k % 10; var row = k / 10;
            var at = new Vector2(-324 + col * 72, top ? 614 - row * 56 : -390 - row * 56);
            var tileRt = Ui.Node(root, "tile", Ui.Center, at, new Vector2(64, 52));
            var tile = tileRt.GameObject.AddComponent<Panel>();
            tile.Color = Color.FromBytes(255, 255, 255, 70);
            tile.BottomColor = Color.FromBytes(160, 190, 255, 50);
            tile.CornerRadius = 14;
            var icon = Ui.Image(tileRt, "icon", i % 3 == 0 ? "coin" : i % 3 == 1 ? "star" : "heart", Ui.Center, Vector2.Zero, new Vector2(42, 42));
            icon.GameObject.AddComponent<Spin>().Phase = i * 0.3f;
        }
        var score = Ui.Title(root, "score", "0", 40, Ui.Center, new Vector2(0, 334), new Vector2(600, 50));
        var caption = Ui.Label(root, "caption", "", 26, Color.White, Ui.Center, new Vector2(0, -352), new Vector2(680, 34));
        caption.OutlineWidth = 2;
        canvasObject.AddComponent<Counter>().Init(score, caption);
    }

    /// <summary>Counts a score up every frame and cycles a caption's colour and words.</summary>
    private sealed class Counter : Component
    {
        private Text? _score, _caption;
        private long _value;

        public void Init(Text score, Text caption) { _score = score; _caption = caption; }

        protected override void Update()
        {
            // Does nothing until Init has handed over both texts.
            if (_score is null || _caption is null) return;
            _value += 37 + Time.FrameCount % 11;
            _score.text = _value.ToString("N0", CultureInfo.InvariantCulture);
            var t = Time.time;
            // Runs through the hues once every 4 seconds and wraps below 1: t = 5 gives 0.25.
            var hue = (t * 0.25f) % 1f;
            _caption.text = $"Frame <color={HueHex(hue)}>{Time.FrameCount}</color> · 九九 board · Größe 9×9";
            var s = 1 + 0.06f * MathF.Sin(t * 4);
            _score.Transform.LocalScale = new Vector3(s, s, 1);
        }

        private static string HueHex(float h)
        {
            var c = HsvToRgb(h, 0.6f, 1);
            return c.ToHtml();
        }

        /// <summary>
        /// Expects h from 0 to 1. Sector i picks the channel order and f is the place inside that
        /// sector: h 0.25, s 0.6, v 1 gives i = 1, f = 0.5 and the colour (0.7, 1, 0.4).
        /// </summary>
        private static Color HsvToRgb(float h, float s, float v)
        {
            var i = (int)(h * 6) % 6; var f = h * 6 - MathF.Floor(h * 6);
            float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
            return i switch { 0 => new Color(v, t, p), 1 => new Color(q, v, p), 2 => new Color(p, v, t), 3 => new Color(p, q, v), 4 => new Color(t, p, v), _ => new Color(v, p, q) };
        }
    }

    /// <summary>Rocks an icon a little.</summary>
    private sealed class Spin : Component
    {
        public float Phase;
        /// <summary>
        /// Swings 12 degrees to either side. The angle is computed from absolute time, so nothing
        /// accumulates between frames.
        /// </summary>
        protected override void Update() => Transform.LocalEulerZ = 12 * MathF.Sin(Time.time * 3 + Phase);
    }
}
