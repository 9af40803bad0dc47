using TileBlast.Engine.Core;
using TileBlast.Engine.UI;

namespace TileBlast.Framework.Views;

/// <summary>
/// What draws above what, back to front, in a level and in the hall. Every layer below is decided here and only
/// here; a view takes its place from this table and never lifts itself over a popup with a sorting canvas of its own.
/// <list type="number">
/// <item>the board: backdrop, slots, cubes, obstacles and the frame (the world's lower layers);</item>
/// <item>the level bar: the info panel, goal bar with its counts, and boosters (a camera canvas on <see cref="LevelBarLayer"/>:
/// nothing in it has a sorting canvas of its own);</item>
/// <item>board effects: blasts, rocket flames and the pieces flying into the goal bar (<see cref="BoardEffectsLayer"/>,
/// <see cref="OverLevelLayer"/> below <see cref="Popups"/>), so a piece lands on its goal cell;</item>
/// <item>popups: every window the game opens over a level or the hall (<see cref="Popups"/>);</item>
/// <item>flying rewards: coins, lives and pearls flying into the top bar's counters (<see cref="FlyingRewards"/>);</item>
/// <item>toasts (<see cref="Toasts"/>), then the wait overlay while the network or the store answers
/// (<see cref="WaitOverlay"/>), then the loading curtain (<see cref="Loading"/>) and the platform's ad screens.</item>
/// </list>
/// In the hall the pages and the top bar are the back of the hall canvas and its windows the front; the orders from
/// <see cref="Popups"/> up are the same in both.
/// </summary>
public static class DrawOrder
{
    /// <summary>The world layer of the level bar's canvas.</summary>
    public const string LevelBarLayer = "render_ui_group";
    /// <summary>The world layer of the board's effects that may pass over the level bar.</summary>
    public const string BoardEffectsLayer = "render_top_group";
    /// <summary>The top world layer: effects over the board at small orders, the popups and everything above at the orders below.</summary>
    public const string OverLevelLayer = "render_max_group";

    /// <summary>The canvas of a level's windows.</summary>
    public const int Popups = 20000;
    /// <summary>Rewards flying into the counters of the top bar, over the window that gave them.</summary>
    public const int FlyingRewards = 21000;
    /// <summary>Short notes that come and go over everything the player looks at.</summary>
    public const int Toasts = 22000;
    /// <summary>The wait overlay (the network or the store has not answered yet).</summary>
    public const int WaitOverlay = 23000;
    /// <summary>The loading curtain between scenes.</summary>
    public const int Loading = 24000;
    /// <summary>The platform's full-screen ad and payment screens and their banner just below.</summary>
    public const int PlatformOverlay = 30000;

    /// <summary>The name of a level's popup canvas.</summary>
    public const string PopupCanvasName = "Popups";

    /// <summary>
    /// A root canvas of one of the rows above (popups, flying rewards, toasts, the wait overlay), seen through
    /// <paramref name="camera"/> as the level is (overlay when there is none).
    /// </summary>
    public static Canvas RootCanvas(string name, int order, Engine.Rendering.Camera? camera)
    {
        var o = GameObject.CreateUI(name);
        o.RectTransform!.Stretch();
        var canvas = o.AddComponent<Canvas>();
        if (camera is not null)
        {
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = camera;
            canvas.SortingLayerName = OverLevelLayer;
        }
        canvas.SortingOrder = order;
        return canvas;
    }
}
