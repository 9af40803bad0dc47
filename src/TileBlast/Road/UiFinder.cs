using System.Numerics;
using TileBlast.Engine;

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
