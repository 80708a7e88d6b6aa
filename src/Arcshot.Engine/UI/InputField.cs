using System.Numerics;
using Arcshot.Engine.Input;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.UI;

/// <summary>
/// A one-line text entry. Getting the focus (a press, Tab) or Enter on it starts editing: typed characters go
/// in at the caret, each through <see cref="OnValidateInput"/> and the <see cref="CharacterLimit"/>;
/// Backspace and Delete remove, arrows, Home and End move (with Shift they select), Ctrl+A selects
/// all, Ctrl+C/X/V copy, cut and paste through the platform's clipboard. Enter ends editing and
/// submits; Esc ends it and puts back the text it started with. The text is shown by
/// <see cref="textComponent"/>, the hint by <see cref="placeholder"/> while the text is empty.
/// </summary>
public sealed partial class InputField : Selectable, IPointerDownHandler, IDragHandler
{
    /// <summary>Checks a character about to be inserted: (current text, insert index, character) → the character to insert, or '\0' to reject it.</summary>
    public delegate char ValidateInput(string text, int charIndex, char addedChar);

    string text = "";
    [NonSerialized] string textAtEditStart = "";
    [NonSerialized] bool editing;
    [NonSerialized] int caret;
    [NonSerialized] int anchor;
    [NonSerialized] double blinkStart;
    [NonSerialized] Key repeatKey;
    [NonSerialized] double repeatAt;

    /// <summary>Shows the text; its rectangle is where the caret and selection go (left-aligned).</summary>
    public UIText? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public UIText? placeholder;
    /// <summary>The most characters the text may have (0: no limit). Typing and pasting stop there.</summary>
    public int CharacterLimit;
    /// <summary>The per-character check; none accepts every printable character.</summary>
    public ValidateInput? OnValidateInput;
    public Color CaretColor = Color.White;
    public Color SelectionColor = new(0.35f, 0.6f, 1f, 0.45f);
    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth = 2f;
    /// <summary>Caret blinks per second (0: steady).</summary>
    public float CaretBlinkRate = 1.1f;

    /// <summary>Raised with the new text whenever it changes (typing, deleting, pasting, or set from code).</summary>
    public event Action<string>? OnValueChanged;
    /// <summary>Raised with the text when editing ends (Enter, Esc, or the focus moving away).</summary>
    public event Action<string>? OnEndEdit;
    /// <summary>Raised with the text when Enter ends editing.</summary>
    public event Action<string>? OnSubmit;

    public InputField() => PressedTint = 1f;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public bool IsEditing => editing;
    public int CaretPosition => caret;
    public (int Start, int End) Selection => (Math.Min(caret, anchor), Math.Max(caret, anchor));
    public bool HasSelection => caret != anchor;

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        Refresh();
        if (notify) OnValueChanged?.Invoke(text);
    }

    protected internal override void Awake() => Refresh();

    void Refresh()
    {
        if (textComponent is not null) textComponent.Text = text;
        if (placeholder is not null) placeholder.Enabled = text.Length == 0;
    }

    /// <summary>Starts editing with the caret at the end (what a press or Enter does).</summary>
    public void BeginEdit()
    {
        if (!IsInteractable) return;
        var ui = UISystem.For(Engine.Current);
        if (ui.Focused != this) ui.SetFocus(this, visible: false);
        if (editing) return;
        editing = true;
        textAtEditStart = text;
        caret = anchor = text.Length;
        ResetBlink();
    }

    /// <summary>Ends editing; with <paramref name="revert"/> the text goes back to what it was when editing began.</summary>
    public void EndEdit(bool revert = false)
    {
        if (!editing) return;
        editing = false;
        repeatKey = Key.None;
        if (revert) SetText(textAtEditStart, notify: true);
        anchor = caret;
        OnEndEdit?.Invoke(text);
    }

    /// <summary>Getting the focus (a press, or Tab) starts editing; losing it ends editing.</summary>
    protected internal override void OnFocusChanged(bool focused)
    {
        if (focused) BeginEdit();
        else EndEdit();
    }

    protected internal override void OnSubmitKey() => BeginEdit();

    protected internal override void OnDisable()
    {
        if (editing) EndEdit();
        base.OnDisable();
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable) return;
        BeginEdit();
        caret = anchor = IndexAt(data.Position.X);
        ResetBlink();
    }

    public void OnDrag(PointerEventData data)
    {
        if (!editing) return;
        caret = IndexAt(data.Position.X);
        ResetBlink();
    }

    void ResetBlink() => blinkStart = Engine.Current.Time.UnscaledTime;

    /// <summary>Caret, selection and blinking, for the draw list: is the caret drawn now?</summary>
    internal bool CaretVisible
    {
        get
        {
            if (!editing || HasSelection) return false;
            if (CaretBlinkRate <= 0) return true;
            double t = (Engine.Current.Time.UnscaledTime - blinkStart) * CaretBlinkRate;
            return t - Math.Floor(t) < 0.5;
        }
    }

    float PixelSize(out RectTransform? rect)
    {
        rect = textComponent?.Transform as RectTransform;
        if (rect is null || textComponent is null) return 0f;
        return textComponent.FontSize * rect.LossyScale.Y;
    }

    /// <summary>The screen x of the gap before character <paramref name="index"/>.</summary>
    public float XOf(int index)
    {
        float size = PixelSize(out var rect);
        if (rect is null) return 0f;
        var measurer = UISystem.For(Engine.Current).TextMeasurer;
        return rect.ScreenRect.Min.X + measurer.Width(text.AsSpan(0, Math.Clamp(index, 0, text.Length)), size, textComponent!.Bold);
    }

    /// <summary>The character gap nearest a screen x.</summary>
    public int IndexAt(float x)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i <= text.Length; i++)
        {
            float d = MathF.Abs(XOf(i) - x);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    /// <summary>The caret's and the selection's screen rectangles (for drawing).</summary>
    internal (Vector2 Min, Vector2 Max) CaretRect(int index)
    {
        float size = PixelSize(out var rect);
        if (rect is null) return default;
        var (min, max) = rect.ScreenRect;
        float mid = (min.Y + max.Y) * 0.5f, half = size * 0.62f;
        float x = XOf(index);
        float w = MathF.Max(1f, CaretWidth * rect.LossyScale.X);
        return (new Vector2(x - w * 0.5f, mid - half), new Vector2(x + w * 0.5f, mid + half));
    }
}
