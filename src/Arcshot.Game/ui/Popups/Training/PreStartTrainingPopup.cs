using Arcshot.Engine.UI;
using Script.SObject;
using Script.UI;

/// <summary>
/// Before a training round: the ball carousel, the play button and the way back. The arrows (and the
/// gamepad's left and right) move the carousel a card at a time; back, Esc and the gamepad's B leave
/// without paying anything.
/// </summary>
public sealed class PreStartTrainingPopup : Popup, IMoveHandler
{
    public BallCardCarouselView? carousel;
    public Button? playButton;
    public Button? backButton;
    public event Action? OnPlay;
    public event Action? OnBack;

    public void Init(BallConfig[] ballConfigs, int currentIndexBall, int allPoints) =>
        carousel?.Init(ballConfigs, currentIndexBall, allPoints);

    public void OnPlayClick()
    {
        SoundManager.Instance?.PlayButton();
        OnPlay?.Invoke();
        Close();
    }

    public void OnBackClick()
    {
        SoundManager.Instance?.PlayButton();
        OnBack?.Invoke();
        Close();
    }

    /// <summary>Left and right step the carousel (the cards stand right to left: left is the later ball).</summary>
    public bool OnMove(int x, int y)
    {
        if (x == 0 || carousel is null) return false;
        carousel.Step(x < 0 ? 1 : -1);
        return true;
    }

    // Its handlers, made with the popup (in the frame that builds it): opening and closing it make no garbage.
    [NonSerialized] Action? onPlayClickHandler, onBackClickHandler;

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
    }
}
