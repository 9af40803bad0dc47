using System.Numerics;
using System.Text;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Player;
using TileBlast.Startup;

namespace TileBlast.Framework;

/// <summary>The helpers over scene objects: animators, the hall button bounce, opacity and gray looks, canvas points, camera captures and prop icons.</summary>
public static partial class GlobalFunc
{
    // ----- animators -----

    /// <summary>
    /// Plays the animator state <paramref name="name"/> on layer 0 from its start. With a finish callback or a
    /// <paramref name="time"/> the clip of that name must exist (else nothing plays and null is returned): a time
    /// above 0 sets the speed so that the clip lasts that many seconds, and a finish callback is called by a timer
    /// after the clip's length at that speed, owned by <paramref name="scope"/>. Returns that timer, or null.
    /// </summary>
    public static Timer? PlayAnimtorClip(Animator? animator, string name, Action? finishCallback = null, Component? scope = null, int time = 0)
    {
        if (!animator.Alive()) return null;
        Timer? timer = null;
        if (finishCallback is not null || time > 0)
        {
            var clip = GetAnimtorClip(animator, name);
            if (clip is null) return null;
            if (time > 0) animator!.Speed = clip.Length / time;
            if (finishCallback is not null) timer = Timer.Register(clip.Length / animator!.Speed, finishCallback, autoDestroyOwner: scope);
        }
        animator!.Enabled = true;
        animator.Play(name, 0, 0);
        return timer;
    }

    /// <summary>The first clip of the animator's controller with that name, or null.</summary>
    public static AnimationClip? GetAnimtorClip(Animator? animator, string name)
    {
        if (animator?.Controller is not { } controller) return null;
        foreach (var clip in controller.AnimationClips)
            if (string.Equals(clip.Name, name, StringComparison.Ordinal)) return clip;
        return null;
    }

    /// <summary>Seconds of the first clip of that name; 0 without animator, name, controller, clips or such a clip.</summary>
    public static float GetClipLength(Animator? animator, string? clipName)
    {
        if (string.IsNullOrEmpty(clipName)) return 0;
        return GetAnimtorClip(animator, clipName)?.Length ?? 0;
    }

    /// <summary>The lengths of every clip in controller order; null without animator, controller or clips.</summary>
    public static float[]? GetAllClipLength(Animator? animator)
    {
        if (animator?.Controller is not { AnimationClips.Count: > 0 } controller) return null;
        var clips = controller.AnimationClips;
        var lengths = new float[clips.Count];
        for (var i = 0; i < clips.Count; i++) lengths[i] = clips[i]?.Length ?? 0;
        return lengths;
    }

    /// <summary>Clip name to length (a later clip of a name wins); null without animator, controller or clips.</summary>
    public static Dictionary<string, float>? GetAllClipLengthDict(Animator? animator)
    {
        if (animator?.Controller is not { AnimationClips.Count: > 0 } controller) return null;
        var lengths = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var clip in controller.AnimationClips) lengths[clip.Name] = clip.Length;
        return lengths;
    }

    // ----- the hall button bounce -----

    /// <summary>
    /// The bounce of a hall button as one sequence: normal, to 0.85 and back to 1 in 0.2 s each; otherwise to 1.1, 1
    /// and 0.9 in 0.1 s each. With <paramref name="isParticle"/> the button's particle system plays when it ends.
    /// </summary>
    public static Sequence PlayHallBtnAni(Transform trans, bool isNomal, bool isParticle)
    {
        var seq = Tween.Sequence().SetTarget(trans);
        if (isNomal)
        {
            seq.Append(trans.ScaleTo(0.85f, 0.2f));
            seq.Append(trans.ScaleTo(1f, 0.2f));
        }
        else
        {
            seq.Append(trans.ScaleTo(1.1f, 0.1f));
            seq.Append(trans.ScaleTo(1f, 0.1f));
            seq.Append(trans.ScaleTo(0.9f, 0.1f));
        }
        if (isParticle)
            seq.OnComplete(() =>
            {
                if (trans.IsAlive) trans.GameObject.GetComponentInChildren<ParticleSystem>()?.Play();
            });
        return seq;
    }

    // ----- opacity and gray -----

    /// <summary>Sets the alpha of every sprite renderer under the object, itself and inactive ones included, keeping the colour.</summary>
    public static void SetOpacity(GameObject obj, float opacity)
    {
        foreach (var r in obj.GetComponentsInChildren<SpriteRenderer>(true)) SetOpacity(r, opacity);
    }

    /// <summary>Gives an image that has a sprite the shared gray UI material.</summary>
    public static void SetGray(Image image)
    {
        if (image.Sprite is not null) image.Material = ResourceManager.GetUIGrayMaterial();
    }

    /// <summary>Clears the image's material.</summary>
    public static void SetNormal(Image image) => image.Material = null;

    // ----- canvas points -----

    /// <summary>The screen point (pixels, origin bottom-left) of a world point seen by the canvas's camera.</summary>
    public static Vector2 WorldToScreenPos_Canvas(Canvas canvas, Vector3 worldPos) =>
        RectTransformUtility.WorldToScreenPoint(canvas.EventCamera, worldPos);

    /// <summary>The local point inside <paramref name="rect"/> of a screen point, seen by the canvas's camera.</summary>
    public static Vector2 ScreenToWorldPos_Canvas(Canvas canvas, RectTransform rect, Vector2 screenPos)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPos, canvas.EventCamera, out var local);
        return local;
    }

    // ----- camera capture -----

    /// <summary>
    /// Renders the camera into a texture of the rect's size, reads the rect's pixels as opaque colour and writes them
    /// as the PNG file <paramref name="pngName"/> in the persistent data folder (the path is logged). The name is a
    /// file name only: letters, digits, "_" and "-" are kept (an optional ".png" ending too), anything else is
    /// dropped; a name with nothing left writes no file. A device that keeps no image writes no file either.
    /// Returns the texture read, or null for a rect without pixels.
    /// </summary>
    public static Texture2D? CaptureCamera(Camera camera, Rect rect, string pngName)
    {
        int w = (int)rect.Width, h = (int)rect.Height;
        if (w <= 0 || h <= 0)
        {
            Log.Warning($"CaptureCamera: the rect {rect} has no pixels");
            return null;
        }
        var target = new RenderTexture(w, h, "capture");
        var previous = camera.TargetTexture;
        bool read;
        try
        {
            camera.TargetTexture = target;
            camera.Render();
            read = target.ReadPixels();
        }
        finally
        {
            camera.TargetTexture = previous;
        }
        var shot = ReadRect(target.Texture, rect);
        target.Release();
        if (!read)
        {
            Log.Warning("CaptureCamera: the graphics device keeps no image; nothing written");
            return shot;
        }
        WriteCapture(shot, pngName);
        return shot;
    }

    /// <summary>The rect of a texture (x, y from its bottom-left corner) as opaque colour; pixels outside the texture are black.</summary>
    internal static Texture2D ReadRect(Texture2D source, Rect rect)
    {
        int w = (int)rect.Width, h = (int)rect.Height, x0 = (int)rect.X, y0 = (int)rect.Y;
        var px = new byte[w * h * 4];
        for (var row = 0; row < h; row++)
        {
            // Row 0 is the top of the rect; the source's rows count from its top too.
            var sy = source.Height - 1 - (y0 + h - 1 - row);
            for (var col = 0; col < w; col++)
            {
                var sx = x0 + col;
                var o = (row * w + col) * 4;
                px[o + 3] = 255;
                if (sx < 0 || sx >= source.Width || sy < 0 || sy >= source.Height) continue;
                var i = (sy * source.Width + sx) * 4;
                px[o] = source.Pixels[i];
                px[o + 1] = source.Pixels[i + 1];
                px[o + 2] = source.Pixels[i + 2];
            }
        }
        return new Texture2D("capture", w, h, px);
    }

    /// <summary>Writes the texture as "&lt;name&gt;.png" in the persistent data folder; the path written, or null when the name is refused.</summary>
    internal static string? WriteCapture(Texture2D shot, string? pngName)
    {
        var name = CaptureFileName(pngName);
        var path = name is null ? null : ResourcePath.SafeJoin(Application.PersistentDataPath, name);
        if (path is null)
        {
            Log.Warning($"CaptureCamera: \"{pngName}\" is not a file name; nothing written");
            return null;
        }
        Directory.CreateDirectory(Application.PersistentDataPath);
        Png.Write(path, shot.Width, shot.Height, shot.Pixels);
        Log.Info("CaptureCamera: " + path);
        return path;
    }

    private static string? CaptureFileName(string? pngName)
    {
        var name = pngName ?? "";
        if (name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) name = name[..^4];
        var clean = new StringBuilder(name.Length);
        foreach (var c in name)
            if (char.IsAsciiLetterOrDigit(c) || c is '_' or '-') clean.Append(c);
        return clean.Length == 0 ? null : clean + ".png";
    }

    // ----- prop icons -----

    /// <summary>
    /// A new prop icon: the hammer strip with "x" and the count (prop 3), the coin strip of that count (prop 1), the
    /// free-booster node (props 10 to 16), the general icon with picture (props 18 and 19); null for any other prop
    /// or a template that does not load. Templates come from the player's skin folder.
    /// </summary>
    public static GameObject? GetProp(int propId, int count, int seconds = 0, int imgId = 0)
    {
        switch (propId)
        {
            case VmConst.PROP_ID.HAMMER:
            {
                var strip = Make(PropIcons.StripHammerTemplate);
                strip?.GetComponent<StripPropBase>()?.SetProp(PropIcons.HammerStripText(count));
                return strip;
            }
            case VmConst.PROP_ID.COIN:
                return Make(PropIcons.CoinStripTemplate(count));
            case >= 10 and <= 16:
                return GetFreeItemNode(propId, count, seconds);
            case 18 or 19:
            {
                var icon = Make(PropIcons.GeneralTemplate);
                icon?.GetComponent<PropControl>()?.SetProp(propId, count, seconds: seconds, imgId: imgId);
                return icon;
            }
            default:
                return null;
        }
    }

    /// <summary>The general prop icon of a free booster, its time label showing the largest unit of the seconds.</summary>
    public static GameObject? GetFreeItemNode(int propId, int propCount, int seconds)
    {
        var icon = Make(PropIcons.GeneralTemplate);
        if (icon?.GetComponent<PropControl>() is { } control)
        {
            control.SetProp(propId, propCount, seconds: seconds);
            if (control.timeText is { } label) label.text = _ParseTime(ShowFormat.d_h_m, 2, seconds * 1000L, false) ?? "";
        }
        return icon;
    }

    private static GameObject? Make(string relativePath)
    {
        var template = ResourceManager.Load<GameObject>(ShellFacade.GetSkinLocation("") + relativePath);
        return template is null ? null : GameObject.Instantiate(template);
    }
}
