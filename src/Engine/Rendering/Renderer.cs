using TileBlast.Engine.Core;

namespace TileBlast.Engine.Rendering;

/// <summary>Screen size in pixels.</summary>
public static class Screen
{
    public static int Width => Graphics.Device.ScreenWidth;
    public static int Height => Graphics.Device.ScreenHeight;
    public static int width => Width;
    public static int height => Height;
}

/// <summary>
/// A component that draws. World renderers are ordered by sorting layer, then sorting order, then hierarchy,
/// and drawn through the camera; renderers under a canvas draw in the canvas's hierarchy order (first child at
/// the back) and space. <see cref="Render"/> sends pixel-space quads to the device it is given (the pipeline
/// hands it a batcher that reorders by texture where nothing overlaps); project world points with
/// <see cref="RenderContext.ToPixels"/>.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Named layer of the world's draw order (see <see cref="SortingLayers"/>).</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value; SceneManager.DrawOrderVersion++; }
    }
    private string _sortingLayerName = SortingLayers.Default;
    public string sortingLayerName { get => SortingLayerName; set => SortingLayerName = value; }
    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder == value) return; _sortingOrder = value; SceneManager.DrawOrderVersion++; }
    }
    private int _sortingOrder;
    public int sortingOrder { get => SortingOrder; set => SortingOrder = value; }
    public bool enabled { get => Enabled; set => Enabled = value; }

    public abstract void Render(IRenderDevice device);
}

/// <summary>The named sorting layers of the world, back to front.</summary>
public static class SortingLayers
{
    public const string Default = "Default";
    public static readonly string[] Names =
    {
        "Default", "render_hinder_group", "render_item_group", "render_chip_group", "render_ui_group", "render_top_group", "render_max_group",
    };

    /// <summary>The position of a layer in the draw order; unknown names draw with the default layer.</summary>
    public static int IndexOf(string name)
    {
        for (var i = 0; i < Names.Length; i++) if (ReferenceEquals(Names[i], name) || Names[i] == name) return i;
        return 0;
    }
}
