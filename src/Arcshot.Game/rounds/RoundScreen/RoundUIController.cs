using Arcshot.Engine;
using Script.UI.CustomButton;
using Script.Round;

namespace Script.UI;

/// <summary>
/// The round's screen: the score group of the current round (training or duel), the aiming
/// meters, the rating picture, the twist control and the main button. Shows and hides itself
/// together with the current score group.
/// </summary>
public sealed class RoundUIController : Behaviour, IVisibility
{
    public SoloGroupView? SoloGroup;
    public TournamentGroupViews? TournamentGroup;
    public ScaleView? ScaleView;
    public ImageHolder? ImageHolder;
    public TwistButton? TwistButton;
    public MainButton? MainButton;
    IVisibility? currentUI;

    protected override void Awake()
    {
        if (SoloGroup is not null) SoloGroup.Visibility = false;
        if (TournamentGroup is not null) TournamentGroup.Visibility = false;
    }

    /// <summary>Chooses the score group shown and hidden with the screen.</summary>
    public void SetCurrentUi(IVisibility ui) => currentUI = ui;

    public bool Visibility
    {
        get => GameObject.ActiveSelf;
        set
        {
            if (currentUI is not null) currentUI.Visibility = value;
            GameObject.SetActive(value);
        }
    }
}
