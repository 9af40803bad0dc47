
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Framework.Views.Adaptation;

/// <summary>
/// Scales a UI background by the ratio of the screen to the design size: by the screen's height over 1280 on screens
/// longer than 16:9, else by its width over 720. The first background sizer of the process computes the screen-shape
/// flags when no one did.
/// </summary>
public class BgSizer : Component
{
    /// <summary>True once a background sizer computed the screen-shape flags.</summary>
    public static bool _isPrepare;

    public Camera? _mainCamera;
    public RectTransform? _rectTransform;

    protected override void Awake()
    {
        _mainCamera = Camera.Main ?? GameObject.Find("Main Camera")?.GetComponent<Camera>();
        _rectTransform = Transform as RectTransform;
    }

    protected override void Start()
    {
        if (!_mainCamera.Alive() || _rectTransform is null) return;
        if (!_isPrepare)
        {
            CameraHelper.ComputeFlags(_mainCamera!.Aspect);
            _isPrepare = true;
        }
        var k = CameraHelper.IsLongerThan16x9
            ? (float)Screen.Height / CameraHelper.BaseHeight
            : (float)Screen.Width / CameraHelper.BaseWidth;
        _rectTransform.SizeDelta *= k;
    }
}
