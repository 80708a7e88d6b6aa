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

    /// <summary>
    /// Hides the score groups a round has not chosen. A screen hidden while its scene loads is created
    /// only when a round first shows it, after the round chose and showed its group: that one stays.
    /// </summary>
    protected override void Awake()
    {
        if (SoloGroup is not null && !ReferenceEquals(currentUI, SoloGroup)) SoloGroup.Visibility = false;
        if (TournamentGroup is not null && !ReferenceEquals(currentUI, TournamentGroup)) TournamentGroup.Visibility = false;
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
