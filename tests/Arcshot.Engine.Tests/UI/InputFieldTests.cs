/*
 * Drives a text field through simulated clicks, typing and keys, and checks its text, events,
 * caret and focus. The constructor builds a field with a text and a hint, and collects its change
 * and submit events in lists that the tests compare. Edit must come before typing, since the field
 * ignores keys until a click or Tab has started editing. Single editing rules live in the Cases
 * table and run through one theory; behaviour over several frames or widgets has tests of its own.
 */
using System.Numerics;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;

namespace Arcshot.Engine.Tests.UI;

public class InputFieldTests : IDisposable
{
    readonly UiFixture ui = new();
    readonly InputField field;
    readonly List<string> changes = new();
    readonly List<string> submits = new();

    public InputFieldTests()
    {
        var rect = UiFixture.Rect("field", ui.Canvas.Transform, Vector2.Zero, new Vector2(400, 60));
        rect.GameObject.AddComponent<Image>();
        var text = UiFixture.Rect("text", rect, Vector2.Zero, new Vector2(380, 40)).GameObject.AddComponent<UIText>();
        var hint = UiFixture.Rect("hint", rect, Vector2.Zero, new Vector2(380, 40)).GameObject.AddComponent<UIText>();
        hint.Text = "Your name";
        field = rect.GameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = hint;
        // The lists are filled by the events themselves, so they keep the order and number of
        // calls.
        field.OnValueChanged += changes.Add;
        field.OnSubmit += submits.Add;
        ui.Host.Tick();
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Loads the text silently, so the starting value does not show up in the recorded changes,
    /// then starts editing. Replacing this with the Text setter would add an entry for a non-empty
    /// start.
    /// </summary>
    void Edit(string initial)
    {
        field.SetTextWithoutNotify(initial);
        ui.Click(UiFixture.At(new Vector2(190, 0))); // the far right: the caret goes to the end
        Assert.True(field.IsEditing);
    }

    /// <summary>The nickname rule: a character is refused once the trimmed text has more than six characters.</summary>
    static char Nickname(string _, int __, char c) => field6.Text.Trim().Length > 6 ? '\0' : c;
    /// <summary>
    /// The check receives no field, so a case that uses Nickname has to set this first. It is kept
    /// per thread so that tests running in parallel cannot see each other's field.
    /// </summary>
    [ThreadStatic] static InputField field6 = null!;

    /// <summary>
    /// Each row holds a label for the failure message, the starting text, the actions and the
    /// expected text. In the Nickname rows the check runs before the character goes in: at "abcdef"
    /// the length 6 is not above 6, so "g" passes, and at 7 "h" is refused. In the cut row "hello"
    /// loses "lo" and gets it back twice, giving "hellolo".
    /// </summary>
    public static TheoryData<string, string, Action<UiFixture, InputField>, string> Cases => new()
    {
        { "typing goes in at the caret", "", (u, f) => u.Type("abc"), "abc" },
        { "backspace and delete work around the caret", "", (u, f) => { u.Type("abcd"); u.Key(Key.Left); u.Key(Key.Left); u.Key(Key.Backspace); u.Key(Key.Delete); }, "ad" },
        { "home and end move the caret", "mid", (u, f) => { u.Key(Key.Home); u.Type("<"); u.Key(Key.End); u.Type(">"); }, "<mid>" },
        { "shift extends a selection that typing replaces", "hello", (u, f) => { u.Key(Key.Left, Key.LeftShift); u.Key(Key.Left, Key.LeftShift); u.Type("p!"); }, "help!" },
        { "ctrl+A selects everything", "old text", (u, f) => { u.Key(Key.A, Key.LeftControl); u.Type("new"); }, "new" },
        { "backspace removes a selection whole", "abcdef", (u, f) => { u.Key(Key.Home, Key.LeftShift); u.Key(Key.Backspace); }, "" },
        { "the length limit stops typing", "", (u, f) => { f.CharacterLimit = 5; u.Type("abcdefgh"); }, "abcde" },
        { "at the limit a selection can still be replaced", "abc", (u, f) => { f.CharacterLimit = 3; u.Key(Key.Left, Key.LeftShift); u.Type("Z"); u.Type("Y"); }, "abZ" },
        { "the per-character check can refuse and change characters", "", (u, f) => { f.OnValidateInput = (_, _, c) => char.IsDigit(c) ? '\0' : char.ToUpperInvariant(c); u.Type("a1b2c"); }, "ABC" },
        { "the check sees the text as it is before the character", "", (u, f) => { field6 = f; f.OnValidateInput = Nickname; u.Type("abcdefgh"); }, "abcdefg" },
        { "inner spaces count only when not at an end", "", (u, f) => { field6 = f; f.OnValidateInput = Nickname; u.Type("abcdef gh"); }, "abcdef g" },
        { "paste drops line breaks and goes through the check and the limit", "", (u, f) =>
            {
                // The line break and tab are dropped and the check refuses "1", leaving
                // "abcdefgh", which the limit cuts to "abcde". Dropped characters must not use up
                // the limit: counting them would end the paste before "e".
                u.Host.Platform.ClipboardText = "ab\ncd1\tefgh";
                f.OnValidateInput = (_, _, c) => char.IsDigit(c) ? '\0' : c;
                f.CharacterLimit = 5;
                u.Key(Key.V, Key.LeftControl);
            }, "abcde" },
        { "cut takes the selection to the clipboard", "hello", (u, f) => { u.Key(Key.Left, Key.LeftShift); u.Key(Key.Left, Key.LeftShift); u.Key(Key.X, Key.LeftControl); u.Key(Key.End); u.Key(Key.V, Key.LeftControl); u.Key(Key.V, Key.LeftControl); }, "hellolo" },
        { "control characters typed are ignored", "", (u, f) => u.Type("a\u0001\tb"), "ab" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Editing(string because, string initial, Action<UiFixture, InputField> act, string expected)
    {
        Edit(initial);
        act(ui, field);
        // Uses Assert.True with a message so that a failing row is named by its label.
        Assert.True(expected == field.Text, $"{because}: got '{field.Text}'");
        // The component that is drawn has to show the same text as the field's value.
        Assert.Equal(field.Text, field.textComponent!.Text);
    }

    [Fact]
    public void Changes_are_reported_once_per_frame_that_changed_the_text_and_the_hint_shows_only_while_empty()
    {
        Edit("");
        Assert.True(field.placeholder!.Enabled);
        ui.Type("ab");
        ui.Key(Key.Left); // moves, changes nothing
        ui.Key(Key.Backspace);
        // Two characters typed together count as one change. Left puts the caret between "a" and
        // "b", so Backspace removes "a" and reports "b"; the move itself reports nothing.
        Assert.Equal(new[] { "ab", "b" }, changes);
        Assert.False(field.placeholder.Enabled);
        // Setting Text from code does raise the change event, unlike SetTextWithoutNotify, and
        // brings the hint back.
        field.Text = "";
        Assert.True(field.placeholder.Enabled);
        Assert.Equal("", changes[^1]);
    }

    [Fact]
    public void Holding_backspace_repeats_after_a_delay()
    {
        // Starts with 26 letters, so the first press leaves 25 and there is plenty left for the
        // repeats to remove.
        Edit("abcdefghijklmnopqrstuvwxyz");
        ui.Host.Input.PressKey(Key.Backspace);
        ui.Host.Frames(12); // 0.2 s: only the first press
        Assert.Equal(25, field.Text.Length);
        ui.Host.Frames(30); // 0.7 s in: repeating
        ui.Host.Input.ReleaseKey(Key.Backspace);
        ui.Host.Tick();
        int left = field.Text.Length;
        // The range is wide on purpose: it shows that repeating happened without fixing its exact
        // delay or rate.
        Assert.InRange(left, 5, 20);
        // With the key released, further frames must not remove anything.
        ui.Host.Frames(10);
        Assert.Equal(left, field.Text.Length);
    }

    [Fact]
    public void Enter_submits_and_Esc_puts_the_old_text_back_without_pressing_the_close_button_until_the_next_Esc()
    {
        var close = ui.Button(ui.Canvas.Transform, "close", new Vector2(500, 300));
        // Makes this the button that Esc presses when no field is being edited.
        close.IsCancel = true;
        int closed = 0;
        close.OnClick += () => closed++;

        Edit("keep");
        ui.Type("!!");
        ui.Key(Key.Enter);
        Assert.False(field.IsEditing);
        Assert.Equal(new[] { "keep!!" }, submits);
        Assert.Equal("keep!!", field.Text);

        ui.Key(Key.Enter); // still focused: Enter edits again
        Assert.True(field.IsEditing);
        ui.Type("xyz");
        // Goes back to the text at the start of this edit, "keep!!", not to the first "keep",
        // because Enter had already accepted that change.
        ui.Key(Key.Escape);
        Assert.Equal("keep!!", field.Text);
        Assert.False(field.IsEditing);
        // The Esc that ends editing is used up by the field; only the second one reaches the
        // cancel button.
        Assert.Equal(0, closed);
        ui.Key(Key.Escape);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Keys_reach_the_field_only_while_it_is_edited_and_a_click_elsewhere_ends_the_editing()
    {
        // Nothing has started editing yet, so these characters must be lost.
        ui.Type("ignored");
        Assert.Equal("", field.Text);
        Edit("");
        ui.Type("in");
        // A screen point far outside the field, which covers x 440 to 840 and y 330 to 390.
        ui.Click(new Vector2(50, 50));
        Assert.False(field.IsEditing);
        ui.Type("out");
        Assert.Equal("in", field.Text);
        // A field that is not interactable must not start editing even when it is clicked.
        field.Interactable = false;
        ui.Click(UiFixture.At(Vector2.Zero));
        Assert.False(field.IsEditing);
    }

    [Fact]
    public void Tab_into_the_field_starts_editing_and_Tab_out_ends_it()
    {
        var ends = new List<string>();
        field.OnEndEdit += ends.Add;
        ui.Button(ui.Canvas.Transform, "next", new Vector2(0, -200));
        // With nothing focused, Tab goes to the field because it is drawn before the button.
        ui.Key(Key.Tab);
        Assert.True(field.IsEditing);
        ui.Type("hi");
        ui.Key(Key.Tab);
        Assert.False(field.IsEditing);
        Assert.Equal("next", ui.Ui.Focused!.Name);
        // Leaving by Tab ends the edit exactly once, and the Tab itself adds no character to the
        // text.
        Assert.Equal(new[] { "hi" }, ends);
    }

    [Fact]
    public void A_click_puts_the_caret_at_the_nearest_gap()
    {
        Edit("abcdef");
        // The fixed measure: 0.55 × the font size (24) per character, from the text's left edge (640 − 190).
        float advance = 0.55f * 24f;
        // One character is 13.2 wide, so the click lands 29.04 from the text's left edge. Gap 2 at
        // 26.4 is nearer than gap 3 at 39.6, and the dash goes in after "ab".
        ui.Click(new Vector2(640 - 190 + advance * 2.2f, 360));
        Assert.Equal(2, field.CaretPosition);
        ui.Type("-");
        Assert.Equal("ab-cdef", field.Text);
    }
}
