using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;

namespace Script.UI;

/// <summary>
/// A result popup's replay button: shown while its offer can play, pressed by a click, by R or by the
/// gamepad's Y (the keys the round's replay control uses). It lies after the popup's main action, so
/// that Enter and the first focus stay on next or close.
/// </summary>
public sealed class PopupReplayButton : Behaviour
{
    /// <summary>The button itself, a child shown and hidden with the offer.</summary>
    public Button? button;

    /// <summary>Whether the offer can play now; none hides the button.</summary>
    [NonSerialized] public Func<bool>? Available;

    public event Action? OnReplay;

    // The frame up to which the offer could not play: the key that ended a replay is still down in
    // the frame the popups come back, and must not start it again.
    [NonSerialized] int unavailableFrame = int.MinValue;

    // A copy of the popup brings its template's subscription along (remapped to the copy): taken off first, so it counts once.
    protected override void OnEnable()
    {
        if (button is null) return;
        press ??= Press;
        button.OnClick -= press;
        button.OnClick += press;
    }

    protected override void OnDisable()
    {
        if (button is not null) button.OnClick -= press;
    }

    // Made when the button is first enabled (with its popup): its disabling and destruction make no garbage.
    [NonSerialized] Action? press;

    void Press()
    {
        SoundManager.Instance?.PlayButton();
        OnReplay?.Invoke();
    }

    protected override void Update()
    {
        bool available = Available?.Invoke() ?? false;
        if (button is not null && button.GameObject.ActiveSelf != available) button.GameObject.SetActive(available);
        if (!available) { unavailableFrame = Time.FrameCount; return; }
        if (unavailableFrame >= Time.FrameCount - 1) return;
        if (Controls.GetKeyDown(ReplayControl.ReplayKey) || Controls.GetButtonDown(ReplayControl.ReplayButton)) Press();
    }
}
