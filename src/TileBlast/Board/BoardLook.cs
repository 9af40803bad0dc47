using System.Numerics;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Framework.Pools;
using TileBlast.Startup;

namespace TileBlast.Board;

/// <summary>
/// Connects the board to what it is drawn and heard with: board sprites from the loaded atlases, pooled particle
/// effects, the board's sounds through the sound settings, the cell border pieces and the world-space particles
/// projected through the camera being drawn.
/// </summary>
public static class BoardLook
{
    /// <summary>Draw order of the board's background tiles and of its frame, below every board object.</summary>
    public const int FillOrder = -20;
    public const int FrameOrder = -10;

    /// <summary>The tint of the board's background tiles (the frame pieces keep their painted colour).</summary>
    public static readonly Color FillTint = new(0.38f, 0.3f, 0.62f, 0.88f);

    /// <summary>Loads the board atlases and the border pieces; safe to call again.</summary>
    public static void Install()
    {
        ResourceManager.PreloadAtlasResByType("game");
        ResourceManager.Pools ??= PathPoolSeam.Instance;
        ResourceManager.borderSprites ??= LevelPreloadTables.BorderSprites.Select(p => ResourceManager.Load<Sprite>(ShellFacade.DefaultSkinFolder + p)).ToArray();
        ClearFrameCache();
        ParticleSystem.WorldToScreen = static p => RenderContext.ToPixels(p);
        SkipDrawingWhenHeadless();
    }

    /// <summary>
    /// A run without a window shows nothing, so the frame is not drawn into the null device: headless play (tests,
    /// the robot) keeps its speed however many board pieces and effects there are. A window draws as always.
    /// </summary>
    public static void SkipDrawingWhenHeadless()
    {
        if (Graphics.Device is not NullRenderDevice) return;
        RenderPipeline.Override ??= SkipDrawing;
        FrameDrawing.Skipped = RenderPipeline.Override == SkipDrawing;
    }

    private static readonly Action<IRenderDevice> SkipDrawing = static _ => { };

    /// <summary>Puts back what <see cref="Install"/> set.</summary>
    public static void Uninstall()
    {
        if (RenderPipeline.Override == SkipDrawing) RenderPipeline.Override = null;
        FrameDrawing.Skipped = false;
        ParticleSystem.WorldToScreen = ParticleSystem.DefaultWorldToScreen;
        ClearFrameCache();
    }

    // ----- board sprites -----

    private static readonly Dictionary<string, Sprite?> FrameCache = new(StringComparer.Ordinal);

    /// <summary>
    /// A board sprite by name and skin folder: the loaded atlases (and the preloaded loose sprites) of the resource
    /// service, else "images/game_show/" of the skin folder; none when neither has it. Answers are cached by name.
    /// </summary>
    public static Sprite? Frame(string name, string folder)
    {
        if (name.Length == 0) return null;
        if (FrameCache.TryGetValue(name, out var s)) return s;
        s = ResourceManager.GetFrame(name, folder) ?? Resources.Load<Sprite>(folder + "images/game_show/" + name);
        FrameCache[name] = s;
        return s;
    }

    /// <summary>The board sprite names asked for since the cache was last cleared, and whether each was found.</summary>
    public static IReadOnlyDictionary<string, Sprite?> FramesAskedFor => FrameCache;

    /// <summary>Forgets the cached board sprites (a new skin or a release of the sprites).</summary>
    public static void ClearFrameCache() => FrameCache.Clear();

    /// <summary>A border piece by index (the preloaded pieces of the asset layer); none outside the set.</summary>
    public static Sprite? BorderSprite(int index) =>
        ResourceManager.borderSprites is { } b && index >= 0 && index < b.Length ? b[index] : null;

    // ----- cell borders -----

    // Each of a cell's nine border slots stands on a point of a half-cell lattice: the cell's centre, the middles of
    // its sides and its corners. A slot's border index says what the board's outline does there: background (4),
    // an edge outside one side (1 bottom, 3 left, 5 right, 7 top), an outer corner (2 bottom-right, 6 top-left,
    // 8 top-right, 9 bottom-left), or a crossing or inner corner (10 to 15), which the edges around it already draw.
    private static readonly Vector2[] SlotPoint =
    [
        new(-0.5f, 0.5f), new(0, 0.5f), new(0.5f, 0.5f),
        new(-0.5f, 0), new(0, 0), new(0.5f, 0),
        new(-0.5f, -0.5f), new(0, -0.5f), new(0.5f, -0.5f),
    ];

    /// <summary>
    /// What a border index is drawn with: the painted piece's index in the border set and where the one-unit piece
    /// sits from its lattice point so that its painted part lies just outside the cell; -1 draws nothing.
    /// The painted set holds bars along one side (0 top, 1 right, 2 bottom, 3 left), rounded outer corners (4
    /// top-left, 5 top-right, 6 bottom-right, 7 bottom-left: two arms round a notch whose corner is put on the cell's
    /// corner), a full tile (8), a round joint (9), crossings (10, 11) and corner squares (12 to 15).
    /// </summary>
    public static (int Piece, Vector2 Offset) PieceOf(int borderIndex) => borderIndex switch
    {
        4 => (8, Vector2.Zero),
        7 => (2, new Vector2(0, 0.5f)),
        1 => (0, new Vector2(0, -0.5f)),
        5 => (3, new Vector2(0.5f, 0)),
        3 => (1, new Vector2(-0.5f, 0)),
        8 => (5, new Vector2(-0.2f, -0.2f)),
        6 => (4, new Vector2(0.2f, -0.2f)),
        2 => (6, new Vector2(-0.2f, 0.2f)),
        9 => (7, new Vector2(0.2f, 0.2f)),
        _ => (-1, Vector2.Zero),
    };

    /// <summary>One border object per cell, at the cell's place under the board root, showing the cell's border data.</summary>
    public static void AddBorders(Transform boardRoot, IReadOnlyList<Slot> cells, IReadOnlyList<BorderStruct> flags)
    {
        var template = Resources.Load<GameObject>("Skin1/Prefabs/Items/SlotBorder");
        if (template is null) return;
        for (var i = 0; i < cells.Count && i < flags.Count; i++)
        {
            var border = GameObject.Instantiate(template, boardRoot);
            border.Transform.LocalPosition = cells[i].Transform.LocalPosition;
            border.GetComponent<SlotBorder>()!.SetBorder(flags[i]);
        }
    }

    /// <summary>Places and colours one border piece of a cell; a background index shows only at the cell's centre.</summary>
    public static void ArrangeBorderPiece(ShapeSprite piece, int slot, int borderIndex)
    {
        var (index, offset) = PieceOf(borderIndex);
        var centre = slot == Const.BorderFlag.Center;
        if (index < 0 || (index == 8 && !centre) || slot < 0 || slot >= SlotPoint.Length)
        {
            piece.GameObject.SetActive(false);
            return;
        }
        piece.Sprite = BorderSprite(index);
        var p = SlotPoint[slot] + offset;
        piece.Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        piece.SortingLayerName = SortingLayers.Default;
        // Corners lie under the edges they join, so only their rounded part beyond the cell's corner shows.
        piece.SortingOrder = index switch { 8 => FillOrder, >= 4 and <= 7 => FrameOrder - 1, _ => FrameOrder };
        piece.Color = index == 8 ? FillTint : Color.White;
    }
}
