using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Framework.Views.Adaptation;

/// <summary>
/// Fits the orthographic game camera to a board of <see cref="DesiredWidth"/> plus the top and bottom panels (and
/// more room on tablets), publishes the camera's geometry and the screen-shape flags in <see cref="CameraHelper"/>,
/// and scales the scene's background sprite to the view. Runs when created, and again whenever the window changes
/// shape (the player resizes it).
/// </summary>
public class CameraSizer : Component
{
    /// <summary>World height added on tablets.</summary>
    public const float IpadExtraHeight = 4.5f;

    public float DesiredWidth = 9.625f;
    public float HeightOfBottomPanel = 1.5f;
    public float HeightOfTopPanel = 1.5f;
    /// <summary>The camera to size (set in the scene).</summary>
    public Camera? CurrentMainCamera;
    /// <summary>An optional background scaled to the view.</summary>
    public SpriteRenderer? CurrentBackgroundSpriteRenderer;
    /// <summary>Scale the background to the view's width (else to its height).</summary>
    public bool BackgroundScaleToFitWidth;
    /// <summary>The visible width over <see cref="DesiredWidth"/> at the first fit (before a narrow screen is widened).</summary>
    public float CurrentScale;

    /// <summary>Raised after every fit (the scene places its camera from the new size).</summary>
    public event Action<Camera>? Fitted;

    private (int W, int H) _fittedFor;

    protected override void Awake()
    {
        if (!CurrentMainCamera.Alive())
        {
            Log.Warning($"CameraSizer on {Name}: no camera to size");
            return;
        }
        Refit();
    }

    protected override void Update()
    {
        var camera = CurrentMainCamera;
        if (camera.Alive() && (camera!.PixelWidth, camera.PixelHeight) != _fittedFor) Refit();
    }

    private void Refit()
    {
        var camera = CurrentMainCamera!;
        _fittedFor = (camera.PixelWidth, camera.PixelHeight);
        CameraHelper.ComputeFlags(camera.Aspect);
        Fit(camera);
        CameraHelper.SetGeometry(camera, HeightOfBottomPanel + HeightOfTopPanel, CurrentScale);
        ScalebackgroundSprite();
        Fitted?.Invoke(camera);
    }

    private void Fit(Camera camera)
    {
        var a = CameraHelper.Aspect;
        var half = (DesiredWidth + HeightOfTopPanel + HeightOfBottomPanel + (CameraHelper.IsIpad ? IpadExtraHeight : 0)) / 2;
        CurrentScale = 2 * half * a / DesiredWidth;
        // Too narrow to show the board's width: widen the view until exactly the desired width is visible.
        if (CurrentScale < 1) half = DesiredWidth / (2 * a);
        camera.OrthographicSize = half;
    }

    /// <summary>
    /// Scales the background sprite to the view: to its width (p x aspect / 720, lowered to y = -0.2 on screens
    /// longer than 16:9) or to its height (p / 720), where p is the view's height in pixels at 100 per unit.
    /// </summary>
    public virtual void ScalebackgroundSprite()
    {
        var bg = CurrentBackgroundSpriteRenderer;
        if (!bg.Alive() || !CurrentMainCamera.Alive()) return;
        var p = CurrentMainCamera!.OrthographicSize * 2 * 100;
        var t = bg!.Transform;
        if (BackgroundScaleToFitWidth)
        {
            var s = p * CameraHelper.Aspect / CameraHelper.BaseWidth;
            t.LocalScale = new Vector3(s, s, s);
            if (CameraHelper.IsLongerThan16x9) t.LocalPosition = t.LocalPosition with { Y = -0.2f };
        }
        else
        {
            var s = p / CameraHelper.BaseWidth;
            t.LocalScale = new Vector3(s, s, s);
        }
    }
}
