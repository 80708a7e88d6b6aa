using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;
using Model;

/// <summary>
/// The controls page, opened from the settings: for each action its key and its gamepad button, each
/// a button that waits for the next press ("press a key…") and binds it. Esc or the gamepad's B
/// cancels the wait (and otherwise closes the page); a reserved key or one another action holds is
/// refused, and the message line says which action holds it. RESTORE DEFAULTS puts every binding back.
/// The bindings live in <see cref="ControlBindings"/>, so the round uses them from the next frame.
/// </summary>
public sealed class ControlsPopup : Popup
{
    public const string PressKeyText = "press a key…";
    public const string PressButtonText = "press a button…";
    public const string CancelledText = "Nothing changed.";
    public const string DefaultsText = "Every control is back to its default.";

    /// <summary>One per action, in the order of <see cref="GameAction"/>.</summary>
    public Button?[] keyButtons = new Button?[ControlBindings.ActionCount];
    public Button?[] padButtons = new Button?[ControlBindings.ActionCount];
    public UIText?[] keyTexts = new UIText?[ControlBindings.ActionCount];
    public UIText?[] padTexts = new UIText?[ControlBindings.ActionCount];
    /// <summary>The last binding taken or refused.</summary>
    public UIText? message;
    public Button? restore;
    public Button? back;

    [NonSerialized] Action[]? handlers;
    [NonSerialized] int shownVersion;
    [NonSerialized] bool waiting;
    [NonSerialized] GameAction waitAction;
    [NonSerialized] bool waitPad;
    [NonSerialized] int waitFrame;

    /// <summary>True while a press is awaited.</summary>
    public bool IsWaiting => waiting;

    /// <summary>The message line's text.</summary>
    public string Message => message?.Text ?? "";

    /// <summary>Waits for the next key (or, with <paramref name="pad"/>, gamepad button) for <paramref name="action"/>.</summary>
    public void BeginWait(GameAction action, bool pad)
    {
        if (!pad && !ControlBindings.KeyRebindable(action)) return;
        waiting = true;
        waitAction = action;
        waitPad = pad;
        // The press that opened the wait (Enter, the pad's A) is still down this frame.
        waitFrame = Time.FrameCount;
        Say(pad ? "Press the gamepad button for " + ControlBindings.ActionName(action) + " (B cancels)."
                : "Press the key for " + ControlBindings.ActionName(action) + " (Esc cancels).");
        ShowBindings();
    }

    void Say(string text)
    {
        if (message is not null) message.Text = text;
    }

    void EndWait(string text)
    {
        waiting = false;
        Say(text);
        ShowBindings();
    }

    void CellClicked(GameAction action, bool pad)
    {
        // While waiting, Enter or the pad's A on a cell is the press being bound (taken in Update);
        // a click of the pointer moves the wait to the clicked cell.
        if (waiting && !Controls.GetPointerUp()) return;
        SoundManager.Instance?.PlayButton();
        BeginWait(action, pad);
    }

    void RestoreClicked()
    {
        if (waiting && !Controls.GetPointerUp()) return;
        SoundManager.Instance?.PlayButton();
        ControlBindings.RestoreDefaults();
        EndWait(DefaultsText);
    }

    void BackClicked()
    {
        if (waiting)
        {
            // The pad's pause button also works as back; while a button is awaited it is a press to bind.
            if (waitPad && !Controls.GetButtonDown(GamepadButton.B) && Controls.GetButtonDown(ControlBindings.ButtonOf(GameAction.Pause))) return;
            EndWait(CancelledText);
            return;
        }
        SoundManager.Instance?.PlayButton();
        Close();
    }

    protected override void Start()
    {
        handlers = new Action[ControlBindings.ActionCount * 2];
        for (int i = 0; i < ControlBindings.ActionCount; i++)
        {
            var action = (GameAction)i;
            handlers[i * 2] = () => CellClicked(action, false);
            handlers[i * 2 + 1] = () => CellClicked(action, true);
            if (keyButtons[i] is { } k)
            {
                k.OnClick += handlers[i * 2];
                k.Interactable = ControlBindings.KeyRebindable(action);
            }
            if (padButtons[i] is { } p) p.OnClick += handlers[i * 2 + 1];
        }
        if (restore is not null) restore.OnClick += RestoreClicked;
        if (back is not null) back.OnClick += BackClicked;
        ShowBindings();
    }

    protected override void OnDestroy()
    {
        if (handlers is not null)
            for (int i = 0; i < ControlBindings.ActionCount; i++)
            {
                if (keyButtons[i] is { } k) k.OnClick -= handlers[i * 2];
                if (padButtons[i] is { } p) p.OnClick -= handlers[i * 2 + 1];
            }
        if (restore is not null) restore.OnClick -= RestoreClicked;
        if (back is not null) back.OnClick -= BackClicked;
    }

    protected override void Update()
    {
        if (waiting && Time.FrameCount != waitFrame)
        {
            if (waitPad) TakeButton();
            else TakeKey();
        }
        if (shownVersion != ControlBindings.Version) ShowBindings();
    }

    void TakeKey()
    {
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            if (!Controls.GetKeyDown(key)) continue;
            // Esc cancels through the back button; seen here only if the page has none.
            if (key == Key.Escape && back is null) { EndWait(CancelledText); return; }
            ControlBindings.TryBind(waitAction, key, out var said);
            EndWait(said);
            return;
        }
    }

    void TakeButton()
    {
        for (int b = 0; b < (int)GamepadButton.Count; b++)
        {
            var button = (GamepadButton)b;
            if (!Controls.GetButtonDown(button)) continue;
            ControlBindings.TryBind(waitAction, button, out var said);
            EndWait(said);
            return;
        }
    }

    void ShowBindings()
    {
        shownVersion = ControlBindings.Version;
        for (int i = 0; i < ControlBindings.ActionCount; i++)
        {
            var action = (GameAction)i;
            bool waitHere = waiting && waitAction == action;
            if (keyTexts[i] is { } kt)
                kt.Text = waitHere && !waitPad ? PressKeyText
                    : ControlBindings.KeyName(ControlBindings.KeyOf(action)) + (ControlBindings.KeyRebindable(action) ? "" : " (fixed)");
            if (padTexts[i] is { } pt)
                pt.Text = waitHere && waitPad ? PressButtonText : ControlBindings.ButtonName(ControlBindings.ButtonOf(action));
        }
    }
}
