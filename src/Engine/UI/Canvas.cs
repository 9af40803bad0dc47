using System.Numerics;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn after the world, by sorting order.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn among the world's renderers by its sorting layer and order.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// A canvas of reference units, 720 wide, scaled to match the screen's width (the height follows the screen's
/// shape). A root canvas fills the view of its camera (<see cref="WorldCamera"/>, else the main camera): its
/// world coordinates are the camera's, so UI and world positions can be compared and moved between. Without a
/// camera its origin is the screen's centre and one unit is one reference pixel. UI renderers under it draw in
/// hierarchy order; a nested canvas with <see cref="OverrideSorting"/> draws as a canvas of its own.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;

    // The draw list is walked again when any of these change.
    public int SortingOrder { get => _sortingOrder; set { _sortingOrder = value; SceneManager.DrawOrderVersion++; } }
    private int _sortingOrder;
    public int sortingOrder { get => SortingOrder; set => SortingOrder = value; }
    public bool OverrideSorting { get => _overrideSorting; set { _overrideSorting = value; SceneManager.DrawOrderVersion++; } }
    private bool _overrideSorting;
    public bool overrideSorting { get => OverrideSorting; set => OverrideSorting = value; }
    public CanvasRenderMode RenderMode { get => _renderMode; set { _renderMode = value; SceneManager.DrawOrderVersion++; } }
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    public string SortingLayerName { get => _sortingLayerName; set { _sortingLayerName = value; SceneManager.DrawOrderVersion++; } }
    private string _sortingLayerName = SortingLayers.Default;
    public Camera? WorldCamera { get => _worldCamera; set { _worldCamera = value; SceneManager.DrawOrderVersion++; } }
    private Camera? _worldCamera;
    public Camera? worldCamera { get => WorldCamera; set => WorldCamera = value; }

    /// <summary>
    /// Hidden in full by an opaque screen drawn over it: its graphics (and those of the canvases nested in it) are not
    /// drawn, and what drawing them first would do (texture uploads, glyphs) waits until it is uncovered. Whoever
    /// covers the canvas clears it before uncovering, so nothing changes on screen.
    /// </summary>
    public bool Covered { get; set; }

    /// <summary>The camera whose view this canvas fills (its own, the root's, or the main camera); null when there is none.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            var cam = root.WorldCamera;
            return cam.Alive() && cam!.IsActiveAndEnabled ? cam : Camera.Main;
        }
    }

    /// <summary>The outermost canvas above (or this one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var result = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) result = c;
            return result;
        }
    }

    public bool IsRootCanvas => RootCanvas == this;

    /// <summary>Pixels per canvas unit.</summary>
    public static float ScaleFactor => Screen.Width / ReferenceWidth;

    /// <summary>The screen's height in canvas units (the canvas is <see cref="ReferenceWidth"/> wide at every shape).</summary>
    public static float VisibleHeight => ReferenceWidth * (float)Screen.Height / Math.Max(1, Screen.Width);
    public float scaleFactor => ScaleFactor;

    protected override void Awake()
    {
        PlaceForFrame();
        EventSystem.Ensure();
    }

    protected override void Update()
    {
        // Only a root canvas is fitted; a nested one's projection is asked for when it is drawn.
        if (Transform.Parent is null) PlaceForFrame();
        EventSystem.Ensure();
    }

    /// <summary>Fits a root canvas to the screen and its camera; gives the projection its graphics are drawn with.</summary>
    internal Projection PlaceForFrame() => PlaceForFrame(out _);

    /// <inheritdoc cref="PlaceForFrame()"/>
    /// <param name="cam">The canvas's event camera, which the projection was made for.</param>
    internal Projection PlaceForFrame(out Camera? cam)
    {
        cam = EventCamera;
        int w = Screen.Width, h = Screen.Height;
        if (Transform is RectTransform rt && Transform.Parent is null)
        {
            var size = new Vector2(ReferenceWidth, ReferenceWidth * h / Math.Max(1, w));
            if (rt.SizeDelta != size) rt.SizeDelta = size;
            var scale = cam is null ? 1f : 2 * cam.OrthographicSize / size.Y;
            var s3 = new Vector3(scale, scale, 1);
            if (rt.LocalScale != s3) rt.LocalScale = s3;
            var pos = cam is null ? Vector3.Zero : new Vector3(cam.Transform.Position.X, cam.Transform.Position.Y, 0);
            if (rt.LocalPosition != pos) rt.LocalPosition = pos;
        }
        return ProjectionOf(cam, w, h);
    }

    internal static Projection ProjectionOf(Camera? cam, int w, int h)
    {
        if (cam is null) { var k = w / ReferenceWidth; return new Projection(Vector2.Zero, k, k, w, h); }
        var p = cam.Transform.Position;
        var size = Math.Max(1e-4f, cam.OrthographicSize);
        return new Projection(new Vector2(p.X, p.Y), w / (2 * size * Math.Max(1e-4f, cam.Aspect)), h / (2 * size), w, h);
    }

    /// <summary>A world point of the UI to screen pixels (origin top-left, y down), through the main camera's view.</summary>
    public static Vector2 ToScreenPixels(Vector3 worldPoint) => ProjectionOf(Camera.Main, Screen.Width, Screen.Height).ToPixels(worldPoint);

    /// <summary>Screen position (origin bottom-left, y up, as <see cref="Input"/> gives it) to canvas units from the centre.</summary>
    public static Vector2 FromScreen(Vector2 screen)
    {
        var s = ScaleFactor;
        return new Vector2((screen.X - Screen.Width / 2f) / s, (screen.Y - Screen.Height / 2f) / s);
    }
}

/// <summary>Conversions between screen points (pixels, origin bottom-left) and rect transforms.</summary>
public static class RectTransformUtility
{
    /// <summary>A screen point to the world plane of the UI seen by <paramref name="camera"/> (null: a canvas without camera).</summary>
    public static Vector3 ScreenToWorld(Vector2 screen, Camera? camera)
    {
        var proj = Canvas.ProjectionOf(camera, Screen.Width, Screen.Height);
        var w = proj.FromPixels(new Vector2(screen.X, Screen.Height - screen.Y));
        return new Vector3(w, 0);
    }

    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        var px = Canvas.ProjectionOf(camera, Screen.Width, Screen.Height).ToPixels(world);
        return new Vector2(px.X, Screen.Height - px.Y);
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        var world = ScreenToWorld(screen, camera);
        var l = rect.InverseTransformPoint(world);
        local = new Vector2(l.X, l.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector3 world)
    {
        world = ScreenToWorld(screen, camera);
        world.Z = rect.Position.Z;
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screen, camera, out var local) && rect.Rect.Contains(local);
}
