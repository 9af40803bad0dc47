/*
 * Holds a string that changes only at its end and mirrors it into a text component, a placeholder
 * and a caret image. Typing, collected in Update while focused, and assignment from code both end
 * in SetText, which clips, refreshes the display and then notifies. Focus starts in
 * ActivateInputField and ends in DeactivateInputField, reached by click, selection change, Enter
 * or disabling. The focus flag ties these together: Update ignores input without it, and clearing
 * it first lets an edit end only once.
 */
using System.Numerics;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.UI;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password }

/// <summary>
/// A single-line text entry: clicking it focuses it; typed characters (from <see cref="Input.InputString"/>) are
/// inserted at the end, Backspace deletes, Enter or a click elsewhere ends the edit. <see cref="OnValueChanged"/>
/// fires on every change, <see cref="OnEndEdit"/> when the edit ends. The text shown is plain (rich-text markup
/// typed by the user is not interpreted).
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string _text = "";
    [NotCloned] private bool _focused;
    /// <summary>
    /// Unscaled seconds since the field was last activated, so the caret also blinks while game
    /// time is paused.
    /// </summary>
    [NotCloned] private float _blink;
    /// <summary>
    /// Made by UpdateCaret the first time it is needed, as a child of the text component.
    /// </summary>
    [NotCloned] private Image? _caret;

    public Text? TextComponent { get; set; }
    public Text? textComponent { get => TextComponent; set => TextComponent = value; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>The most characters the field takes (0: no limit).</summary>
    public int CharacterLimit { get; set; }
    public int characterLimit { get => CharacterLimit; set => CharacterLimit = value; }
    public InputContentType ContentType { get; set; }
    public bool ReadOnly { get; set; }
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.25f);

    public UIEvent<string> OnValueChanged { get; private set; } = new();
    public UIEvent<string> OnEndEdit { get; private set; } = new();
    public UIEvent<string> onValueChanged => OnValueChanged;
    public UIEvent<string> onEndEdit => OnEndEdit;

    public bool IsFocused => _focused;
    public bool isFocused => _focused;

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", true);
    }
    public string text { get => Text; set => Text = value; }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    /// <summary>
    /// Clips to the limit first (limit 5 turns "abcdefg" into "abcde"), so the comparison and the
    /// event both see the stored value. ContentType is not checked here; it filters typed
    /// characters only.
    /// </summary>
    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // An unchanged value raises no event, but the display is still brought up to date.
        if (value == _text) { Refresh(); return; }
        _text = value;
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    protected override void Awake()
    {
        base.Awake();
        Refresh();
    }

    public void ActivateInputField()
    {
        if (ReadOnly || !IsInteractable()) return;
        _focused = true;
        // Restarting the blink shows the caret at once.
        _blink = 0;
        EventSystem.Current?.SetSelectedGameObject(GameObject);
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the event, so a listener or a deselect that calls back in finds nothing
        // left to end.
        _focused = false;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    public void OnSelect() => ActivateInputField();
    public void OnDeselect() => DeactivateInputField();
    public virtual void OnPointerClick(PointerEventData e) => ActivateInputField();

    protected override void OnDisable()
    {
        base.OnDisable();
        // A field hidden in the middle of an edit still reports its text through OnEndEdit.
        if (_focused) DeactivateInputField();
    }

    protected override void Update()
    {
        base.Update();
        if (!_focused) return;
        _blink += Time.UnscaledDeltaTime;
        var changed = false;
        // The frame's keys are applied to a local copy, so several characters lead to one SetText
        // and at most one OnValueChanged.
        var s = _text;
        if (Input.GetKeyDown(KeyCode.Backspace) && s.Length > 0)
        {
            // A character outside the basic plane, such as an emoji, takes two chars; both go
            // together so that no half is left.
            s = char.IsLowSurrogate(s[^1]) && s.Length > 1 ? s[..^2] : s[..^1];
            changed = true;
        }
        foreach (var c in Input.InputString)
        {
            // Enter is handled as a key below, never as text.
            if (c == '\n' || c == '\r') continue;
            if (c == '\b') { if (s.Length > 0) { s = s[..^1]; changed = true; } continue; }
            if (char.IsControl(c) || !Accepts(c, s)) continue;
            // At the limit the rest of this frame's input is dropped; what was added before it
            // stays.
            if (CharacterLimit > 0 && s.Length >= CharacterLimit) break;
            s += c;
            changed = true;
        }
        // SetText already refreshes the caret; without a change only its blinking needs an update.
        if (changed) SetText(s, true);
        else UpdateCaret();
        if (Input.GetKeyDown(KeyCode.Enter)) EventSystem.Current?.SetSelectedGameObject(null);
        // Clearing the selection may already have ended the edit through OnDeselect. This covers
        // the case where it did not, for example without a current event system.
        if (_focused && Input.GetKeyDown(KeyCode.Enter)) DeactivateInputField();
    }

    /// <summary>
    /// Judges a character against the text so far, including what was typed earlier in the same
    /// frame. A decimal field takes "-1.5" but drops a second '.' and any '-' after the first
    /// position.
    /// </summary>
    private bool Accepts(char c, string current) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        InputContentType.EmailAddress => !char.IsWhiteSpace(c),
        _ => true,
    };

    private void Refresh()
    {
        if (TextComponent is { } t)
        {
            t.SupportRichText = false;
            t.text = ContentType == InputContentType.Password ? new string('*', _text.Length) : _text;
        }
        // Focus hides the placeholder too, even while the text is still empty.
        if (Placeholder is { } p) p.Enabled = _text.Length == 0 && !_focused;
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (TextComponent is not { } t) return;
        if (_caret is null || !_caret.IsAlive)
        {
            // An unfocused field needs no caret, so none is built until the first edit.
            if (!_focused) return;
            var o = GameObject.CreateUI("Caret");
            o.Transform.SetParent(t.Transform, false);
            _caret = o.AddComponent<Image>();
            _caret.RaycastTarget = false;
        }
        // Visible for the first 0.55 of each second: at 2.3 s the remainder 0.3 shows it, at 2.7 s
        // it is hidden.
        var visible = _focused && (_blink % 1.0f) < 0.55f;
        _caret.Enabled = visible;
        if (!visible) return;
        _caret.Color = CaretColor;
        var layout = t.Layout;
        var r = t.LocalRect;
        var size = t.UsedFontSize;
        float x, baseline;
        if (layout.Glyphs.Count > 0)
        {
            // Editing happens only at the end, so the caret stands just after the last glyph.
            var g = layout.Glyphs[^1];
            x = g.X + g.Advance;
            baseline = g.Baseline;
        }
        else
        {
            // With no glyphs to follow, the alignment's column decides: remainder 0 is left, 1
            // centre, 2 right.
            var anchor = (int)t.Alignment % 3;
            x = anchor == 0 ? r.XMin : anchor == 1 ? r.Center.X : r.XMax;
            baseline = r.Center.Y - size * 0.3f;
        }
        // The caret runs from 0.15 of the font size below the baseline up to the ascent. At size
        // 40 and ratio 0.8 it is 32 + 6 = 38 high and starts 6 below.
        var asc = (t.EffectiveFont?.AscentRatio ?? 0.8f) * size;
        var rt = (RectTransform)_caret.Transform;
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Math.Max(2, size * 0.08f), asc + size * 0.15f), new Vector2(0, 0));
        rt.LocalPosition = new Vector3(x + 1, baseline - size * 0.15f, 0);
    }
}
