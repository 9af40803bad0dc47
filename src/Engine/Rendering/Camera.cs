using System.Numerics;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Rendering;

public enum CameraClearFlags { SolidColor, Nothing }

/// <summary>
/// An orthographic camera looking down the z axis at its object's position. <see cref="OrthographicSize"/> is half
/// the visible height in world units; screen points are pixels with the origin at the bottom-left (as
/// <see cref="Input"/> gives them); viewport points run from 0 to 1. With a <see cref="TargetTexture"/> it draws
/// into that texture instead of the screen.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Size of the view used when a scene has no camera: 100 reference units per world unit on a 9:16 screen.</summary>
    public const float DefaultOrthographicSize = 6.4f;
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> EnabledCameras = new();
    private float? _aspect;

    public bool Orthographic { get; set; } = true;
    public bool orthographic { get => Orthographic; set => Orthographic = value; }
    public float OrthographicSize { get; set; } = DefaultOrthographicSize;
    public float orthographicSize { get => OrthographicSize; set => OrthographicSize = value; }
    public Color BackgroundColor { get; set; } = new(0.1f, 0.12f, 0.2f);
    public Color backgroundColor { get => BackgroundColor; set => BackgroundColor = value; }
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get; set; }
    /// <summary>Object layers this camera draws (bit per <see cref="GameObject.Layer"/>).</summary>
    public int CullingMask { get; set; } = -1;
    public RenderTexture? TargetTexture { get; set; }
    public RenderTexture? targetTexture { get => TargetTexture; set => TargetTexture = value; }

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;
    public int pixelWidth => PixelWidth;
    public int pixelHeight => PixelHeight;

    /// <summary>Width over height; follows the target unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? (float)PixelWidth / Math.Max(1, PixelHeight);
        set => _aspect = value;
    }
    public float aspect { get => Aspect; set => Aspect = value; }
    public void ResetAspect() => _aspect = null;

    /// <summary>The enabled camera tagged "MainCamera" (the first one enabled), or null.</summary>
    public static Camera? Main
    {
        get
        {
            for (var i = 0; i < EnabledCameras.Count; i++)
                if (EnabledCameras[i].GameObject.Tag == MainCameraTag && EnabledCameras[i].IsActiveAndEnabled) return EnabledCameras[i];
            return null;
        }
    }
    public static Camera? main => Main;

    /// <summary>The camera being drawn (during rendering), else null.</summary>
    public static Camera? Current => RenderContext.Camera;

    public static IReadOnlyList<Camera> AllCameras => EnabledCameras;

    protected override void OnEnable() { if (!EnabledCameras.Contains(this)) EnabledCameras.Add(this); }
    protected override void OnDisable() => EnabledCameras.Remove(this);

    public Projection Projection => ProjectionFor(PixelWidth, PixelHeight);

    private Projection ProjectionFor(int w, int h)
    {
        var p = Transform.Position;
        var size = Math.Max(1e-4f, OrthographicSize);
        var ppuY = h / (2 * size);
        var ppuX = w / (2 * size * Math.Max(1e-4f, Aspect));
        return new Projection(new Vector2(p.X, p.Y), ppuX, ppuY, w, h);
    }

    /// <summary>The view a scene without a camera is drawn with (centred on the origin).</summary>
    public static Projection DefaultProjection(int w, int h)
    {
        var ppu = h / (2 * DefaultOrthographicSize);
        return new Projection(Vector2.Zero, ppu, ppu, w, h);
    }

    /// <summary>World to screen pixels (origin bottom-left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var px = Projection.ToPixels(world);
        return new Vector3(px.X, PixelHeight - px.Y, world.Z - Transform.Position.Z);
    }

    /// <summary>Screen pixels (origin bottom-left) to the world; z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = Projection.FromPixels(new Vector2(screen.X, PixelHeight - screen.Y));
        return new Vector3(w.X, w.Y, Transform.Position.Z + screen.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / PixelWidth, s.Y / PixelHeight, s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z));

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);
    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    /// <summary>Draws the world through this camera into its target texture now (a capture).</summary>
    public void Render()
    {
        if (TargetTexture is null) { Log.Warning($"camera {Name}: Render needs a target texture"); return; }
        RenderPipeline.RenderCamera(Graphics.Device, this);
    }
}
