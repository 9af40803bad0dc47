/*
 * Builds a small decorative scene in code, with no templates or loaded assets. Register hands
 * Build to the scene manager as a callback, and Build lays out one canvas with a backdrop, a
 * framed 7 by 7 grid of cubes and a banner. Build only sets starting positions; after that each
 * cube's own Bob component moves it every frame.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;

namespace TileBlast.Startup;

/// <summary>
/// A first scene drawn with the engine core alone: a sky backdrop, a board frame and a few cubes that bob,
/// until the game's own first scene takes its place.
/// </summary>
public static class PreviewScene
{
    public const string Name = "preview";

    /// <summary>
    /// The cube colour index is taken modulo this array's length, so adding or removing entries
    /// reshuffles the whole board, and an empty array would make Build divide by zero.
    /// </summary>
    public static readonly Color[] CubeColours =
    {
        Color.FromBytes(236, 64, 74), Color.FromBytes(255, 196, 41), Color.FromBytes(66, 133, 244),
        Color.FromBytes(76, 199, 82), Color.FromBytes(171, 84, 232), Color.FromBytes(255, 128, 36),
    };

    public static void Register() => SceneManager.Register(Name, 100, Build);

    private static void Build(Scene scene)
    {
        RenderPipeline.ClearColor = Color.FromBytes(30, 40, 80);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();

        var sky = Child(canvas, "sky");
        sky.RectTransform!.Stretch();
        sky.AddComponent<Panel>().Color = Color.FromBytes(92, 170, 255);
        sky.GetComponent<Panel>()!.BottomColor = Color.FromBytes(38, 86, 196);

        var frame = Child(canvas, "board");
        frame.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(620, 620));
        var fp = frame.AddComponent<Panel>();
        fp.Color = Color.FromBytes(40, 60, 130, 220);
        fp.BottomColor = Color.FromBytes(24, 36, 92, 230);
        fp.CornerRadius = 36;

        const int n = 7;
        const float cell = 80;
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var cube = Child(frame, $"cube_{x}_{y}");
                // Subtracting (n - 1) / 2 centres the grid on the frame: x = 0 gives -240, x = 3
                // gives 0, x = 6 gives 240.
                var pos = new Vector2((x - (n - 1) / 2f) * cell, (y - (n - 1) / 2f) * cell);
                cube.RectTransform!.Place(new Vector2(0.5f, 0.5f), pos, new Vector2(cell - 8, cell - 8));
                // Mixes the cell's coordinates into a fixed pattern, the same on each run: x = 1,
                // y = 0 gives 7919 % 977 = 103, then 103 % 6 = 1, the second colour.
                var colour = CubeColours[(int)((uint)(x * 7919 + y * 104729 + x * y * 31) % 977 % CubeColours.Length)];
                var p = cube.AddComponent<Panel>();
                p.Color = Color.Lerp(colour, Color.White, 0.25f);
                p.BottomColor = Color.Lerp(colour, Color.Black, 0.2f);
                p.CornerRadius = 14;
                // Cubes on the same x + y diagonal share a phase, so the bobbing crosses the board
                // as a wave.
                cube.AddComponent<Bob>().Phase = (x + y) * 0.35f;
            }

        var banner = Child(canvas, "banner");
        banner.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(560, 120));
        var bp = banner.AddComponent<Panel>();
        bp.Color = Color.FromBytes(255, 214, 90);
        bp.BottomColor = Color.FromBytes(240, 150, 30);
        bp.CornerRadius = 40;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var o = GameObject.CreateUI(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>Moves a cube gently up and down.</summary>
    private sealed class Bob : Component
    {
        public float Phase;
        private Vector2 _home;

        /// <summary>
        /// Needs the cube already placed, since this position is the centre of its motion.
        /// </summary>
        protected override void Start() => _home = ((RectTransform)Transform).AnchoredPosition;

        protected override void Update()
        {
            var rt = (RectTransform)Transform;
            // Offsets from the fixed home rather than the current position, so the motion cannot
            // drift; it spans 4 units either way, about 2.9 seconds a cycle.
            rt.AnchoredPosition = _home + new Vector2(0, 4 * MathF.Sin(Time.time * 2.2f + Phase));
        }
    }
}
