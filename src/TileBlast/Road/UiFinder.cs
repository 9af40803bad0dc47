using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;

namespace TileBlast.Road;

/// <summary>
/// Finds UI objects by name or path for a script: a name matches an object of that name, a path ("box/accept")
/// matches an object whose path from its root ends with it. A click target must be active, interactable and take
/// the click itself at its centre (nothing drawn over it catches the press).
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
        All().Where(IsClickable).Select(o => o.Name).Distinct(StringComparer.Ordinal).Take(40).ToArray();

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
    /// What an object covers on screen in window pixels (origin top-left): a UI object its rectangle, a world object
    /// with a clip (the board) its clip; null for anything else.
    /// </summary>
    public static Rect? ScreenRect(GameObject o)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        Camera? cam;
        if (o.Transform is RectTransform rt)
        {
            rt.GetWorldCorners(c);
            cam = o.GetComponentInParent<Canvas>()?.EventCamera;
        }
        else if (o.GetComponent<WorldClip>() is { } clip && Camera.Main is { } main)
        {
            var r = clip.LocalRect;
            c[0] = o.Transform.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
            c[1] = o.Transform.TransformPoint(new Vector3(r.XMin, r.YMax, 0));
            c[2] = o.Transform.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
            c[3] = o.Transform.TransformPoint(new Vector3(r.XMax, r.YMin, 0));
            cam = main;
        }
        else return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var corner in c)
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
    /// overlap none of the others. Empty when the layout holds.
    /// </summary>
    public static IReadOnlyList<string> LayoutFaults(IReadOnlyList<string> names)
    {
        var faults = new List<string>();
        // A part inside another (the goal bar in the top panel) is checked against the rest only.
        var found = new List<(string Name, GameObject Object, Rect Rect)>();
        foreach (var name in names)
        {
            var o = FindActive(name);
            if (o is null) { faults.Add($"{name}: not on screen"); continue; }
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
        var why = "no active, interactable object of that name";
        foreach (var o in All())
        {
            if (!Matches(o, name)) continue;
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
            return (o, at, "");
        }
        return (null, default, why);
    }
}
