using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Framework.Views.Adaptation;

/// <summary>
/// The game camera's geometry and the screen-shape flags, for the level scene, windows and the hall. The design
/// resolution is a portrait 720 x 1280. The flags <see cref="IsIphone4"/>, <see cref="IsShorterThan16x9"/> and
/// <see cref="IsLongerThan16x9"/> are only ever raised; they stay for the whole process.
/// </summary>
public static class CameraHelper
{
    public const int BaseWidth = 720;
    public const int BaseHeight = 1280;

    /// <summary>
    /// The shapes the layout is made for, from the longest phone (9:19.5) to the squarest tablet (3:4); a window of
    /// another shape shows the nearest of them, framed.
    /// </summary>
    public const float MinAspect = 9f / 19.5f;
    public const float MaxAspect = 3f / 4f;

    /// <summary>Above this width over height a portrait screen is tablet-shaped.</summary>
    public const float IpadAspect = 0.6676666666666666f;

    private static Camera? _currentCamera;

    /// <summary>Width over height of the camera the flags were last computed from.</summary>
    public static float Aspect;
    public static bool IsPortrait;
    public static bool IsIpad;
    public static bool IsIphone4;
    public static bool IsShorterThan16x9;
    public static bool IsLongerThan16x9;
    /// <summary>Never set: no screen of the desktop has a notch.</summary>
    public static bool IsIphoneX;

    /// <summary>Half the view's height in world units.</summary>
    public static float OrtographicSize;
    /// <summary>The view's height in world units.</summary>
    public static float Height;
    /// <summary>The view's width in world units.</summary>
    public static float Width;
    public static Vector3 Right, Left, Top, Bottom, Center;
    /// <summary>A world y below the view.</summary>
    public static float DialogDownY;
    /// <summary>The world height left between the top and bottom panels.</summary>
    public static float HeightOfCenterPanel;

    /// <summary>
    /// The game camera: set by the camera sizer and by the scene facades; forgotten at every scene switch, and
    /// absent once destroyed.
    /// </summary>
    public static Camera? CurrentCamera
    {
        get => _currentCamera.Alive() ? _currentCamera : null;
        set => _currentCamera = value;
    }

    /// <summary>Forgets the current camera.</summary>
    public static void ForgetCamera() => _currentCamera = null;

    /// <summary>The screen-shape flags from a width over height.</summary>
    public static void ComputeFlags(float aspect)
    {
        Aspect = aspect;
        IsPortrait = true;
        IsIpad = aspect > IpadAspect;
        if (aspect > 0.665f) IsIphone4 = true;
        if (aspect > 0.5635f) IsShorterThan16x9 = true;
        if (aspect < 0.5622f) IsLongerThan16x9 = true;
    }

    /// <summary>
    /// The camera's geometry: the camera becomes current; its size, view and the world points of the edge midpoints
    /// and centre of its viewport are kept.
    /// </summary>
    public static void SetGeometry(Camera camera, float heightOfPanels, float currentScale)
    {
        CurrentCamera = camera;
        OrtographicSize = camera.OrthographicSize;
        Height = OrtographicSize * 2;
        Width = Aspect * Height;
        Right = camera.ViewportToWorldPoint(new Vector3(1, 0.5f, 0));
        Left = camera.ViewportToWorldPoint(new Vector3(0, 0.5f, 0));
        Top = camera.ViewportToWorldPoint(new Vector3(0.5f, 1, 0));
        Bottom = camera.ViewportToWorldPoint(new Vector3(0.5f, 0, 0));
        Center = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0));
        DialogDownY = Bottom.Y - Height;
        HeightOfCenterPanel = Height - heightOfPanels * currentScale;
    }

    /// <summary>Back to the start of a process (tests).</summary>
    public static void Reset()
    {
        _currentCamera = null;
        Aspect = 0;
        IsPortrait = IsIpad = IsIphone4 = IsShorterThan16x9 = IsLongerThan16x9 = IsIphoneX = false;
        OrtographicSize = Height = Width = DialogDownY = HeightOfCenterPanel = 0;
        Right = Left = Top = Bottom = Center = Vector3.Zero;
        BgSizer._isPrepare = false;
    }
}
