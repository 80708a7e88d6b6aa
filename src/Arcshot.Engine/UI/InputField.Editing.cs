/*
 * Turns one frame of keyboard state into edits of the field's text, caret and selection.
 * HandleKeys deals first with the keys that end editing, then Ctrl shortcuts or typed characters,
 * then the repeating and caret keys. The selection is the span between caret and anchor, so an
 * edit that leaves none must set both to the same index. The edit methods change the text and call
 * Refresh but raise no event; HandleKeys raises OnValueChanged.
 */
using System.Text;
using Arcshot.Engine.Input;

namespace Arcshot.Engine.UI;

public sealed partial class InputField
{
    const double RepeatDelay = 0.45, RepeatInterval = 0.04;
    static readonly Key[] Repeating = { Key.Backspace, Key.Delete, Key.Left, Key.Right };

    /// <summary>One frame of keys while editing. True when Enter or Esc ended the editing (the keys are used up).</summary>
    internal bool HandleKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Escape))
        {
            EndEdit(revert: true);
            return true;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            // EndEdit comes first, so OnEndEdit handlers run before OnSubmit ones.
            EndEdit();
            OnSubmit?.Invoke(text);
            return true;
        }

        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        // Kept to compare at the end, so several edits in one frame raise OnValueChanged once, and
        // edits that cancel out raise nothing.
        string before = text;

        // Typed characters are read only without Ctrl, so a shortcut's letter is not inserted as
        // well.
        if (ctrl)
        {
            if (input.GetKeyDown(Key.A)) { anchor = 0; caret = text.Length; }
            if (input.GetKeyDown(Key.C) || input.GetKeyDown(Key.X))
            {
                var (s, e) = Selection;
                if (e > s) Engine.Current.Platform.ClipboardText = text[s..e];
                if (input.GetKeyDown(Key.X)) DeleteSelection();
            }
            if (input.GetKeyDown(Key.V)) Paste(Engine.Current.Platform.ClipboardText);
        }
        else
        {
            var typed = input.TypedCharacters;
            for (int i = 0; i < typed.Count; i++) Insert(typed[i]);
        }

        foreach (var key in Repeating)
            if (Pressed(input, key)) Apply(key, shift, ctrl);
        if (input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(Key.End)) MoveCaret(text.Length, shift);

        if (!ReferenceEquals(before, text) && before != text)
        {
            ResetBlink();
            OnValueChanged?.Invoke(text);
        }
        return false;
    }

    /// <summary>A key's press, and its repeats while it is held.</summary>
    bool Pressed(InputState input, Key key)
    {
        // One key repeats at a time, the last one pressed. Held from 10.00 s, it acts at once,
        // from 10.45 s, then at least 0.04 s apart; a slow frame gives one repeat, with no
        // catching up.
        double now = Engine.Current.Time.UnscaledTime;
        if (input.GetKeyDown(key))
        {
            repeatKey = key;
            repeatAt = now + RepeatDelay;
            return true;
        }
        if (repeatKey != key) return false;
        if (!input.GetKey(key)) { repeatKey = Key.None; return false; }
        if (now < repeatAt) return false;
        repeatAt = now + RepeatInterval;
        return true;
    }

    void Apply(Key key, bool shift, bool ctrl)
    {
        switch (key)
        {
            case Key.Backspace:
                if (HasSelection) DeleteSelection();
                else if (caret > 0) { text = text.Remove(caret - 1, 1); caret = anchor = caret - 1; Refresh(); }
                break;
            case Key.Delete:
                if (HasSelection) DeleteSelection();
                else if (caret < text.Length) { text = text.Remove(caret, 1); Refresh(); }
                break;
            case Key.Left:
                // Without Shift, an arrow collapses a selection to its edge: with 2..5 selected,
                // Left goes to 2 and Right to 5.
                MoveCaret(!shift && HasSelection ? Selection.Start : Math.Max(0, caret - 1), shift);
                break;
            case Key.Right:
                MoveCaret(!shift && HasSelection ? Selection.End : Math.Min(text.Length, caret + 1), shift);
                break;
        }
    }

    /// <summary>
    /// Does not clamp: callers must pass an index within 0..text.Length.
    /// </summary>
    void MoveCaret(int to, bool extend)
    {
        caret = to;
        if (!extend) anchor = to;
        ResetBlink();
    }

    void DeleteSelection()
    {
        var (s, e) = Selection;
        if (e <= s) return;
        text = text.Remove(s, e - s);
        caret = anchor = s;
        Refresh();
    }

    /// <summary>
    /// Puts one character in at the caret (over the selection): it must be printable, pass the
    /// per-character check and fit within the limit; otherwise nothing changes.
    /// </summary>
    internal bool Insert(char c)
    {
        if (char.IsControl(c) || char.IsSurrogate(c)) return false;
        if (OnValidateInput is { } validate)
        {
            c = validate(text, caret, c);
            if (c == '\0' || char.IsControl(c)) return false;
        }
        var (s, e) = Selection;
        // The selected characters are about to be replaced, so they do not count: at limit 5, a
        // full text with 2 selected counts as 3 and accepts the character.
        if (CharacterLimit > 0 && text.Length - (e - s) >= CharacterLimit) return false;
        text = text.Remove(s, e - s).Insert(s, c.ToString());
        caret = anchor = s + 1;
        Refresh();
        return true;
    }

    /// <summary>Pastes text as if typed: line breaks and other control characters are dropped, each character is checked, the limit holds.</summary>
    internal void Paste(string? pasted)
    {
        if (string.IsNullOrEmpty(pasted)) return;
        var sb = new StringBuilder(pasted.Length);
        foreach (var c in pasted)
            if (!char.IsControl(c)) sb.Append(c);
        // The first accepted character replaces the selection. A rejected one is skipped, and the
        // loop stops early only once the text is full.
        foreach (var c in sb.ToString())
            if (!Insert(c) && CharacterLimit > 0 && text.Length >= CharacterLimit) break;
    }
}
