using Model;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;
using Script.Replay;

namespace Script.UI;

/// <summary>
/// The round screen's replay control: a button, shown while the round's offer can play, that plays
/// the last flight again; the replay's bound key and gamepad button (R and Y unless rebound) do the same (the button says so).
/// A request made while the offer cannot play (a popup open or opening, the pause, a ball in the air)
/// does nothing.
/// </summary>
public sealed class ReplayControl : Behaviour
{
    /// <summary>The replay's key and gamepad button as bound now.</summary>
    public static Key ReplayKey => ControlBindings.KeyOf(GameAction.Replay);
    public static GamepadButton ReplayButton => ControlBindings.ButtonOf(GameAction.Replay);

    /// <summary>The button itself, a child shown and hidden with the offer.</summary>
    public Button? button;

    /// <summary>What the control plays: the round's last flight, or none (the control stays hidden).</summary>
    public ReplayOffer? Offer { get; set; }

    // A copy of the screen brings its template's subscription along (remapped to the copy): taken off first, so it counts once.
    protected override void OnEnable()
    {
        if (button is null) return;
        requestFromClick ??= RequestFromClick;
        button.OnClick -= requestFromClick;
        button.OnClick += requestFromClick;
    }

    protected override void OnDisable()
    {
        if (button is not null) button.OnClick -= requestFromClick;
    }

    // Made at the first enabling, with the round's screen: showing and hiding it again make no garbage.
    [NonSerialized] Action? requestFromClick;

    /// <summary>Plays the offer if it can play now; false when refused.</summary>
    public bool Request() => Offer?.Play() ?? false;

    void RequestFromClick() => Request();

    protected override void Update()
    {
        bool available = Offer?.IsAvailable ?? false;
        if (button is not null && button.GameObject.ActiveSelf != available) button.GameObject.SetActive(available);
        if (available && ControlBindings.Pressed(GameAction.Replay)) Request();
    }
}
