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
    /// <summary>Which ball of the point and which point of the round; shown for a round that tells them.</summary>
    public RoundCounterView? Counter;
    /// <summary>The control that plays the last flight again (the round chooses what it offers).</summary>
    public ReplayControl? Replay;
    /// <summary>The panel behind the aiming meters, shown while either meter is.</summary>
    public GameObject? MeterBack;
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

    /// <summary>
    /// Chooses the score group shown and hidden with the screen, and the round whose ball and point
    /// the counters follow (none hides them).
    /// </summary>
    public void SetCurrentUi(IVisibility ui, IRoundProgress? progress = null)
    {
        currentUI = ui;
        if (Counter is not null) Counter.Source = progress;
        // A duel has a second shooter on the court: the pieces placed off the shot move for it too.
        if (GameObject.GetComponent<RoundScreenLayout>() is { } layout) layout.Duel = ReferenceEquals(ui, TournamentGroup);
    }

    /// <summary>
    /// The main button steps aside while the twist is held (the hand is on the twist then), and the
    /// meters' panel shows only under a running meter.
    /// </summary>
    protected override void LateUpdate()
    {
        if (MainButton is { face: { } face } && TwistButton is not null)
        {
            bool hide = TwistButton.IsHeld;
            if (face.GameObject.ActiveSelf == hide) face.GameObject.SetActive(!hide);
        }
        if (MeterBack is not null && ScaleView is not null)
        {
            bool show = (ScaleView.scaleAccuracyObject?.ActiveSelf ?? false) || (ScaleView.scalePowerObject?.ActiveSelf ?? false);
            if (MeterBack.ActiveSelf != show) MeterBack.SetActive(show);
        }
    }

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
