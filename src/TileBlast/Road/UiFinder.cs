using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Rendering.ThreeD;
using TileBlast.Engine.UI;

namespace TileBlast.Road;

/// <summary>
/// Finds UI objects by name or path for a script: a name matches an object of that name, a path ("box/accept")
/// matches an object whose path from its root ends with it. A click target must be active, interactable and take
/// the click itself at its centre (nothing drawn over it catches the press). An object of a 3D view that a raw
/// image shows (a fish of the tank behind the home page) is a click target too when it has a collider: its centre
/// is projected through the view's camera and the raw image's rectangle, and a press there must reach it (no other
/// collider in front of it in the view, no control over the picture).
/// </summary>
public static class UiFinder
{
    /// <summary>The path of an object from its root ("Canvas/consent/box/accept").</summary>
    public static string PathOf(GameObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    public static bool Matches(GameObject o, string name)
    {
        if (o.Name == name) return true;
        if (!name.Contains('/', StringComparison.Ordinal)) return false;
        var path = PathOf(o);
        return path == name || path.EndsWith("/" + name, StringComparison.Ordinal);
    }

    /// <summary>Every live object of the loaded scenes, depth first.</summary>
    public static IEnumerable<GameObject> All()
    {
        foreach (var root in SceneManager.AllRoots().ToArray())
        {
            if (!root.IsAlive) continue;
            foreach (var t in root.Transform.DepthFirst()) yield return t.GameObject;
        }
    }

    /// <summary>The first active object that matches.</summary>
    public static GameObject? FindActive(string name) => All().FirstOrDefault(o => o.ActiveInHierarchy && Matches(o, name));

    /// <summary>An object that takes clicks: an interactable control, or anything else with a click or press handler.</summary>
    public static bool IsClickable(GameObject o)
    {
        if (!o.ActiveInHierarchy || o.Transform is not RectTransform) return false;
        var handled = false;
        foreach (var c in o.Components)
        {
            if (c is Selectable s) { if (!s.IsInteractable()) return false; handled = true; }
            else if (c is IPointerClickHandler or IPointerDownHandler && c is not Graphic) handled = true;
        }
        return handled;
    }

    /// <summary>The names of the clickable objects now on screen (for a message that says what could have been meant).</summary>
    public static IReadOnlyList<string> ClickableNames() =>
        All().Where(o => IsClickable(o) || (o.Transform is not RectTransform && Shown(o) is not null)).Select(o => o.Name)
            .Distinct(StringComparer.Ordinal).Take(40).ToArray();

    /// <summary>The centre of a UI object in window pixels (origin top-left).</summary>
    public static Vector2 CentrePixels(GameObject o)
    {
        var rt = (RectTransform)o.Transform;
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var world = (c[0] + c[2]) / 2;
        var cam = o.GetComponentInParent<Canvas>()?.EventCamera;
        var screen = RectTransformUtility.WorldToScreenPoint(cam, world);
        return new Vector2(screen.X, Screen.Height - screen.Y);
    }

    /// <summary>
    /// What an object covers on screen in window pixels (origin top-left): a UI object its rectangle, an object of a
    /// 3D view its box collider or its meshes as the view's picture shows them, a world object with a clip (the board) its clip, any
    /// other world object what its sprites and its children's draw; null for an object that draws nothing.
    /// </summary>
    public static Rect? ScreenRect(GameObject o)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        if (o.Transform is RectTransform rt)
        {
            rt.GetWorldCorners(c);
            return PixelRect(c, o.GetComponentInParent<Canvas>()?.EventCamera);
        }
        if (o.GetComponent<Collider3D>() is not null || o.GetComponentInChildren<MeshRenderer3D>() is not null) return ViewRect(o);
        if (Camera.Main is not { } main) return null;
        if (o.GetComponent<WorldClip>() is { } clip) return PixelRect(Corners(o.Transform, clip.LocalRect, c), main);
        Rect? drawn = null;
        foreach (var sprite in o.GetComponentsInChildren<SpriteRenderer>(false))
        {
            if (!sprite.Enabled || sprite.Sprite is null) continue;
            var r = PixelRect(Corners(sprite.Transform, sprite.LocalBounds, c), main);
            if (drawn is { } d)
            {
                float x0 = MathF.Min(d.XMin, r.XMin), y0 = MathF.Min(d.YMin, r.YMin);
                r = new Rect(x0, y0, MathF.Max(d.XMax, r.XMax) - x0, MathF.Max(d.YMax, r.YMax) - y0);
            }
            drawn = r;
        }
        return drawn;
    }

    private static Span<Vector3> Corners(Transform t, Rect r, Span<Vector3> c)
    {
        c[0] = t.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        c[1] = t.TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        c[2] = t.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        c[3] = t.TransformPoint(new Vector3(r.XMax, r.YMin, 0));
        return c;
    }

    private static Rect PixelRect(ReadOnlySpan<Vector3> corners, Camera? cam)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var corner in corners)
        {
            var s = RectTransformUtility.WorldToScreenPoint(cam, corner);
            var y = Screen.Height - s.Y;
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The faults of a layout: each named object must be found active, lie inside the window (to half a pixel) and
    /// overlap none of the others (a name ending in "?" only when it is shown). Empty when the layout holds.
    /// </summary>
    public static IReadOnlyList<string> LayoutFaults(IReadOnlyList<string> names)
    {
        var faults = new List<string>();
        // A part inside another (the goal bar in the top panel) is checked against the rest only.
        var found = new List<(string Name, GameObject Object, Rect Rect)>();
        foreach (var given in names)
        {
            // "NAME?" is checked when it is shown and passed over when it is not.
            var optional = given.EndsWith('?');
            var name = optional ? given[..^1] : given;
            var o = FindActive(name);
            if (o is null) { if (!optional) faults.Add($"{name}: not on screen"); continue; }
            if (ScreenRect(o) is not { } r) { faults.Add($"{name}: has no rectangle"); continue; }
            if (r.XMin < -0.5f || r.YMin < -0.5f || r.XMax > Screen.Width + 0.5f || r.YMax > Screen.Height + 0.5f)
                faults.Add($"{name}: {Show(r)} is not inside the {Screen.Width}x{Screen.Height} window");
            foreach (var (other, oo, or) in found)
                if (!Within(o, oo) && !Within(oo, o) && Inset(r).Overlaps(Inset(or))) faults.Add($"{name} {Show(r)} overlaps {other} {Show(or)}");
            found.Add((name, o, r));
        }
        return faults;
    }

    private static bool Within(GameObject inner, GameObject outer)
    {
        for (var t = inner.Transform.Parent; t is not null; t = t.Parent) if (t.GameObject == outer) return true;
        return false;
    }

    // Rectangles that only touch along an edge do not overlap.
    private static Rect Inset(Rect r) => new(r.X + 0.5f, r.Y + 0.5f, MathF.Max(0, r.Width - 1), MathF.Max(0, r.Height - 1));

    private static string Show(Rect r) => FormattableString.Invariant($"({r.X:F0},{r.Y:F0} {r.Width:F0}x{r.Height:F0})");

    /// <summary>
    /// Where a click on <paramref name="target"/> would land: null when a press at its centre reaches it, else the
    /// name of what catches the press instead (or "nothing" when no raycast target is there).
    /// </summary>
    public static string? Blocker(GameObject target, Vector2 pixels)
    {
        var events = EventSystem.Current;
        if (events is null) return "no event system";
        var screen = new Vector2(pixels.X, Screen.Height - pixels.Y);
        var hit = events.Raycast(screen);
        if (!hit.IsValid) return "nothing under its centre";
        for (var t = hit.GameObject!.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == target) return null;
            if (t.GameObject.Components.Any(c => c is IPointerClickHandler or IPointerDownHandler && c is not Graphic)) break;
        }
        return PathOf(hit.GameObject!);
    }

    /// <summary>The first clickable match whose centre takes the press, with where it is; or why none does.</summary>
    public static (GameObject? Target, Vector2 Pixels, string Why) FindClickTarget(string name)
    {
        var (targets, why) = FindClickTargets(name);
        return targets.Count > 0 ? (targets[0].Target, targets[0].Pixels, "") : (null, default, why);
    }

    /// <summary>Every clickable match whose centre takes the press, in scene order, with where it is; when none, why.</summary>
    public static (IReadOnlyList<(GameObject Target, Vector2 Pixels)> Targets, string Why) FindClickTargets(string name)
    {
        var why = "no active, interactable object of that name";
        var targets = new List<(GameObject, Vector2)>();
        foreach (var o in All())
        {
            if (!Matches(o, name)) continue;
            if (o.Transform is not RectTransform && o.ActiveInHierarchy && o.GetComponent<Collider3D>() is not null)
            {
                if (ViewTarget(o, out var seen) is { } w) why = w;
                else targets.Add((o, seen));
                continue;
            }
            if (!IsClickable(o))
            {
                why = o.ActiveInHierarchy ? "found but not interactable" : "found but not active";
                continue;
            }
            var at = CentrePixels(o);
            if (at.X < 0 || at.Y < 0 || at.X >= Screen.Width || at.Y >= Screen.Height)
            {
                why = $"found but its centre ({at.X:F0}, {at.Y:F0}) is off the window";
                continue;
            }
            if (Blocker(o, at) is { } blocker)
            {
                why = "found but covered by " + blocker;
                continue;
            }
            targets.Add((o, at));
        }
        return (targets, targets.Count > 0 ? "" : why);
    }

    // ----- objects of a 3D view shown by a raw image -----

    /// <summary>A 3D view that shows the object: its camera, the raw image showing the camera's picture, and where the object's centre lands in the window.</summary>
    private static (Camera3D Camera, RawImage Picture, Vector2 CameraPixel, Vector2 Pixels)? Shown(GameObject o)
    {
        if (!o.ActiveInHierarchy || o.GetComponent<Collider3D>() is not { } collider) return null;
        var centre = collider switch
        {
            BoxCollider3D box => box.Transform.TransformPoint(box.Center),
            SphereCollider3D ball => ball.Transform.TransformPoint(ball.Center),
            _ => collider.Transform.Position,
        };
        return ShownAt(o, centre);
    }

    /// <summary>The first 3D view that draws the object and shows the world point in a raw image, with where it lands.</summary>
    private static (Camera3D Camera, RawImage Picture, Vector2 CameraPixel, Vector2 Pixels)? ShownAt(GameObject o, Vector3 world)
    {
        foreach (var cam in GameObject.FindObjectsOfType<Camera3D>())
        {
            if (!cam.IsActiveAndEnabled || cam.TargetTexture is null) continue;
            if (cam.Root is { } root && !o.Transform.IsChildOf(root)) continue;
            foreach (var picture in GameObject.FindObjectsOfType<RawImage>())
                if (InPicture(cam, picture, world) is { } at)
                    return (cam, picture, at.CameraPixel, at.Pixels);
        }
        return null;
    }

    /// <summary>Where a world point of a camera's view shows in the window through a raw image of its picture; null when that image does not show it.</summary>
    private static (Vector2 CameraPixel, Vector2 Pixels)? InPicture(Camera3D cam, RawImage picture, Vector3 world)
    {
        if (!picture.IsActiveAndEnabled || picture.Texture != cam.TargetTexture?.Texture || picture.RectTransform is not { } rt) return null;
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= cam.Near) return null;
        // Texture coordinates of the camera's picture, y from the top as the raw image takes them.
        var uv = picture.UvRect;
        if (uv.Width == 0 || uv.Height == 0) return null;
        var fx = (s.X / cam.PixelWidth - uv.X) / uv.Width;
        var fy = (1 - s.Y / cam.PixelHeight - uv.Y) / uv.Height;
        if (fx is < 0 or > 1 || fy is < 0 or > 1) return null;
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // Corners from the bottom-left, clockwise: c[1] is the top-left.
        var on = c[1] + (c[2] - c[1]) * fx + (c[0] - c[1]) * fy;
        var screen = RectTransformUtility.WorldToScreenPoint(picture.GameObject.GetComponentInParent<Canvas>()?.EventCamera, on);
        return (new Vector2(s.X, s.Y), new Vector2(screen.X, Screen.Height - screen.Y));
    }

    /// <summary>
    /// What an object of a 3D view covers in the window: its box collider's corners when it has one, else the
    /// vertices of the meshes it and its children draw (those the picture shows); null when no view shows it.
    /// </summary>
    private static Rect? ViewRect(GameObject o)
    {
        var points = new List<Vector3>();
        if (o.GetComponent<BoxCollider3D>() is { } box)
        {
            for (var i = 0; i < 8; i++)
                points.Add(box.Transform.TransformPoint(box.Center + box.Size / 2 * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1)));
        }
        else
        {
            foreach (var mesh in o.GetComponentsInChildren<MeshRenderer3D>())
                if (mesh.IsActiveAndEnabled && mesh.Mesh is { } m)
                    foreach (var p in m.Positions) points.Add(Vector3.Transform(p, mesh.Transform.LocalToWorld));
        }
        if (!o.ActiveInHierarchy || points.Count == 0) return null;
        (Camera3D Camera, RawImage Picture)? view = null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            if (view is null && ShownAt(o, p) is { } first) view = (first.Camera, first.Picture);
            if (view is not { } v || InPicture(v.Camera, v.Picture, p) is not { } at) continue;
            x0 = MathF.Min(x0, at.Pixels.X); x1 = MathF.Max(x1, at.Pixels.X);
            y0 = MathF.Min(y0, at.Pixels.Y); y1 = MathF.Max(y1, at.Pixels.Y);
        }
        return x1 < x0 ? null : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Null with the window pixel when a press there reaches the object of a 3D view; else why not.</summary>
    private static string? ViewTarget(GameObject o, out Vector2 pixels)
    {
        pixels = default;
        if (Shown(o) is not { } shown) return "found but no 3D view on screen shows it";
        pixels = shown.Pixels;
        if (pixels.X < 0 || pixels.Y < 0 || pixels.X >= Screen.Width || pixels.Y >= Screen.Height)
            return $"found but its centre ({pixels.X:F0}, {pixels.Y:F0}) is off the window";
        if (!Physics3D.Raycast(shown.Camera.ScreenPointToRay(shown.CameraPixel), out var hit) || !hit.Transform.IsChildOf(o.Transform))
            return "found but behind " + (hit.Collider is null ? "nothing it could be hit by" : PathOf(hit.Transform.GameObject)) + " in its view";
        // The press lands on the UI first: it must reach a plain click surface (what passes taps on to the view), not a control or a panel.
        var events = EventSystem.Current;
        if (events is null) return "no event system";
        var ui = events.Raycast(new Vector2(pixels.X, Screen.Height - pixels.Y));
        if (!ui.IsValid) return "found but nothing takes a press over its picture";
        for (var t = ui.GameObject!.Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject.Components.Any(c => c is IPointerClickHandler or IPointerDownHandler && c is not Graphic)) continue;
            return t.GameObject.Components.Any(c => c is Selectable) ? "found but covered by " + PathOf(t.GameObject) : null;
        }
        return "found but covered by " + PathOf(ui.GameObject!);
    }
}
