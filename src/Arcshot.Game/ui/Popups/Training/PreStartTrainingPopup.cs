using Arcshot.Engine.UI;
using Script.SObject;
using Script.UI;

/// <summary>Before a training round: the ball carousel and the play button.</summary>
public sealed class PreStartTrainingPopup : Popup
{
    public BallCardCarouselView? carousel;
    public Button? playButton;
    public event Action? OnPlay;

    public void Init(BallConfig[] ballConfigs, int currentIndexBall, int allPoints) =>
        carousel?.Init(ballConfigs, currentIndexBall, allPoints);

    public void OnPlayClick()
    {
        SoundManager.Instance?.PlayButton();
        OnPlay?.Invoke();
        Close();
    }

    protected override void Start()
    {
        if (playButton is not null) playButton.OnClick += OnPlayClick;
    }

    protected override void OnDestroy()
    {
        if (playButton is not null) playButton.OnClick -= OnPlayClick;
    }
}
