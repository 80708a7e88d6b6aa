using Arcshot.Engine.UI;
using Script.SObject;

/// <summary>
/// The tournament list: a carousel of tournament cards, the play button (usable only while the card
/// in the middle can be entered) and the way back home. The arrows (and the gamepad's left and
/// right) move the carousel a card at a time; back, Esc and the gamepad's B go home without paying.
/// </summary>
public sealed class AllTournamentsPopup : Popup, IMoveHandler
{
    /// <summary>Why the play button is off when the list has no card at all.</summary>
    public const string NoTournamentReason = "No tournament to enter";

    public TournamentCardCarouselView? carousel;
    public Button? playButton;
    public Button? backButton;
    /// <summary>Shown instead of the carousel when there is no tournament to list.</summary>
    public UIText? emptyText;

    public event Action<TournamentConfig>? OnPlay;
    public event Action? OnBack;

    [NonSerialized] bool listening;

    public void Init(TournamentConfig[] tournamentConfigs, int money, int currentOpenBall, int energy, BallConfig[] ballConfigs)
    {
        if (carousel is null) return;
        if (!listening)
        {
            carousel.OnTournamentCardChange += cardChangeHandler ??= HandlerTournamentCardChange;
            listening = true;
        }
        emptyText?.GameObject.SetActive(tournamentConfigs.Length == 0);
        if (tournamentConfigs.Length == 0 && playButton is not null)
        {
            playButton.DisabledReason = NoTournamentReason;
            playButton.Interactable = false;
        }
        carousel.Init(tournamentConfigs, money, currentOpenBall, energy, ballConfigs);
    }

    /// <summary>The play button follows the card in the middle: on only when it can be entered, and otherwise says why.</summary>
    void HandlerTournamentCardChange(TournamentCardView card)
    {
        if (playButton is null) return;
        // The reason first: a button that goes off with a reason keeps the focus.
        playButton.DisabledReason = card.AvailableTournament ? null : card.UnavailableReason;
        playButton.Interactable = card.AvailableTournament;
    }

    public void OnPlayClick()
    {
        var config = carousel?.GetCurrent();
        if (config is null || playButton is { IsInteractable: false }) return;
        SoundManager.Instance?.PlayButton();
        OnPlay?.Invoke(config);
        Close();
    }

    public void OnBackClick()
    {
        SoundManager.Instance?.PlayButton();
        OnBack?.Invoke();
        Close();
    }

    /// <summary>Left and right step the carousel (the cards stand right to left: left is the later tournament).</summary>
    public bool OnMove(int x, int y)
    {
        if (x == 0 || carousel is null) return false;
        carousel.Step(x < 0 ? 1 : -1);
        return true;
    }

    // Its handlers, made with the popup (in the frame that builds it): opening and closing it make no garbage.
    [NonSerialized] Action? onPlayClickHandler, onBackClickHandler;
    [NonSerialized] Action<TournamentCardView>? cardChangeHandler;

    protected override void Awake()
    {
        onPlayClickHandler = OnPlayClick;
        onBackClickHandler = OnBackClick;
    }

    protected override void Start()
    {
        if (playButton is not null) playButton.OnClick += onPlayClickHandler;
        if (backButton is not null) backButton.OnClick += onBackClickHandler;
    }

    protected override void OnDestroy()
    {
        if (playButton is not null) playButton.OnClick -= onPlayClickHandler;
        if (backButton is not null) backButton.OnClick -= onBackClickHandler;
        if (listening && carousel is not null) carousel.OnTournamentCardChange -= cardChangeHandler;
        listening = false;
    }
}
