/*
 * Builds a modal consent panel in code and runs a callback once the player accepts. Show clears an
 * earlier panel, finds or makes a canvas, then stacks a dimming layer, a box, texts and buttons
 * through the small builder methods below it. One static field holds the root of the current
 * panel, so at most one is tracked at a time. Accept presses the same button a player would, so
 * both routes end in the same click handler.
 */
using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;

namespace TileBlast.Platform;

/// <summary>
/// The desktop's privacy consent: a panel over the first scene that explains what the game keeps, links to the
/// privacy policy and the terms of service (opened in the system browser through the checked opener), and asks the
/// player to accept. Accepting closes the panel and answers the privacy dialog.
/// </summary>
public static class ConsentPanel
{
    public const string PrivacyPolicyUrl = "https://privacy.tileblast.game/agreement_en.html";
    public const string TermsUrl = "https://terms.tileblast.game/agreement_en.html";

    /// <summary>
    /// The full-screen dim object, parent of the whole panel. It is set only when Show has finished
    /// building, and Hide sets it back to null.
    /// </summary>
    private static GameObject? _panel;

    public static bool IsShowing => _panel.Alive() && _panel!.ActiveInHierarchy;

    /// <summary>Makes the desktop SDK show this panel for its privacy dialog (unless something else already answers it).</summary>
    public static void Install(DesktopSdk sdk) => sdk.PolicyAlert ??= Show;

    /// <summary>Shows the panel; <paramref name="accept"/> runs once when the player accepts.</summary>
    public static void Show(Action accept)
    {
        // A second Show replaces the first panel, whose accept callback is then dropped without
        // being run.
        Hide();
        var canvas = GameObject.Find("Canvas");
        if (canvas is null)
        {
            // A canvas made here is not tracked: Hide destroys only the panel below it, so a later
            // Show can find this canvas by name.
            var c = GameObject.CreateUI("Canvas");
            c.AddComponent<Canvas>();
            canvas = c;
        }
        var dim = Stretch(canvas.Transform, "consent");
        // The dim layer is a raycast target across the whole canvas, so it takes the clicks meant
        // for the scene beneath.
        Fill(dim, Color.FromBytes(12, 14, 48, 190), Color.FromBytes(12, 14, 48, 220), 0, true);
        var box = Node(dim, "box", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(620, 760));
        Fill(box, Color.FromBytes(255, 251, 240), Color.FromBytes(238, 226, 204), 40, true);
        Label(box, "title", Word.GetWord("Consent_title"), 50, Color.FromBytes(60, 50, 130), new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(560, 80));
        Label(box, "text", Word.GetWord("Consent_text"),
            30, Color.FromBytes(80, 74, 120), new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(540, 260));
        LinkButton(box, "privacy", Word.GetWord("Consent_privacy"), new Vector2(-146, -90), PrivacyPolicyUrl);
        LinkButton(box, "terms", Word.GetWord("Consent_terms"), new Vector2(146, -90), TermsUrl);
        // Belongs to this one Show call, so each new panel can be answered afresh while repeated
        // clicks on one panel count once.
        var answered = false;
        Button(box, "accept", Word.GetWord("Consent_accept"), Color.FromBytes(132, 226, 86), Color.FromBytes(40, 156, 36), new Vector2(0.5f, 0), new Vector2(0, 100),
            new Vector2(360, 110), () =>
            {
                if (answered) return;
                answered = true;
                // Hiding comes before the callback, so a panel that the callback itself opens is
                // not destroyed here.
                Hide();
                accept();
            });
        _panel = dim.GameObject;
    }

    public static void Hide()
    {
        if (_panel.Alive()) GameObject.Destroy(_panel!);
        _panel = null;
    }

    /// <summary>Presses the accept button (tests and the robot).</summary>
    public static bool Accept()
    {
        if (!IsShowing) return false;
        // The path must match the names "box" and "accept" given in Show.
        _panel!.Transform.Find("box/accept")?.GetComponent<Button>()?.OnClick.Invoke();
        return true;
    }

    private static void LinkButton(Transform parent, string name, string label, Vector2 position, string url)
    {
        var b = Button(parent, name, label, Color.FromBytes(120, 170, 255), Color.FromBytes(60, 110, 220), new Vector2(0.5f, 0.5f), position,
            new Vector2(264, 76), () => Hall.Settings.SettingsPages.Open(url), 26);
        _ = b;
    }

    private static RectTransform Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = GameObject.CreateUI(name);
        o.Transform.SetParent(parent, false);
        // Anchors are fractions of the parent, so the object is parented before it is placed:
        // (0.5, 1) is the middle of the parent's top edge.
        return o.RectTransform!.Place(anchor, position, size);
    }

    private static RectTransform Stretch(Transform parent, string name)
    {
        var o = GameObject.CreateUI(name);
        o.Transform.SetParent(parent, false);
        return o.RectTransform!.Stretch();
    }

    private static Panel Fill(RectTransform rt, Color top, Color bottom, float radius, bool raycast)
    {
        var p = rt.GameObject.AddComponent<Panel>();
        p.Color = top;
        p.BottomColor = bottom;
        p.CornerRadius = radius;
        p.RaycastTarget = raycast;
        return p;
    }

    private static Text Label(Transform parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var rt = Node(parent, name, anchor, position, box);
        var t = rt.GameObject.AddComponent<Text>();
        t.text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.FontStyle = FontStyle.Bold;
        t.RaycastTarget = false;
        // A longer translation shrinks to its box instead of running over the panel.
        t.ResizeTextForBestFit = true;
        t.ResizeTextMaxSize = size;
        // The minimum never exceeds the maximum: size 50 may shrink to 16, while size 12 would
        // stay at 12.
        t.ResizeTextMinSize = Math.Min(size, 16);
        return t;
    }

    private static Button Button(Transform parent, string name, string label, Color top, Color bottom, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, int fontSize = 44)
    {
        var rt = Node(parent, name, anchor, position, size);
        // The radius follows the shorter side: a 360 by 110 button gets 110 * 0.32 = 35.2.
        var face = Fill(rt, top, bottom, Math.Min(size.X, size.Y) * 0.32f, true);
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = face;
        b.PressedScale = 0.93f;
        var t = Label(rt, "label", label, fontSize, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(size.X - 16, size.Y - 8));
        t.OutlineWidth = 3;
        // The outline is the bottom colour taken 45% towards black, so (40, 156, 36) becomes about
        // (22, 86, 20).
        t.OutlineColor = Color.Lerp(bottom, Color.Black, 0.45f);
        b.OnClick.AddListener(onClick);
        return b;
    }
}
