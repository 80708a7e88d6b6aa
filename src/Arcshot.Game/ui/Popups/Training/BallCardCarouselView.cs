using Arcshot.Engine;
using Script.SObject;

namespace Script.UI;

/// <summary>
/// The ball carousel: one card per ball, card i at scroll position 1 − i / (n − 1) (see
/// <see cref="CardCarouselView{TCard}"/> for the sliding, the snap and the wheel: up or left towards
/// the later balls, down or right towards the first). The centre card is drawn full size on top, its
/// neighbours smaller and further back. Needs at least two balls.
/// </summary>
public sealed class BallCardCarouselView : CardCarouselView<BallCardView>
{
    public GameObject? cardBallTemplate;
    public BallCardView[]? cards;
    /// <summary>Raised with the new centre index whenever it changes.</summary>
    public event Action<int>? OnBallCardChange;

    /// <summary>The index of the centre card (-1 before the first selection).</summary>
    public int currentIndexBall
    {
        get => currentIndex;
        set => currentIndex = value;
    }

    protected override BallCardView[]? Cards => cards;

    // 1 − 0.1·k stays above zero for any number of balls the content holds.
    protected override float SmallestScale => 0f;

    protected override bool PlacesAgainOnResize => false;

    protected override void CurrentChanged(int index) => OnBallCardChange?.Invoke(index);

    protected override void OnDestroy()
    {
        if (cards is null) return;
        foreach (var card in cards)
            if (card is not null) card.OnClicked -= CardClickedHandler;
    }

    public void Init(BallConfig[] ballConfigs, int currentIndexBall, int allPoints)
    {
        int n = ballConfigs.Length;
        SetPositions(n);
        cards = new BallCardView[n];
        int sum = 0;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) sum += ballConfigs[i - 1].PointsForOpen;
            int progress = Math.Clamp(allPoints - sum, 0, Math.Max(0, ballConfigs[i].PointsForOpen));
            var card = Instantiate(cardBallTemplate!, contentParent);
            card.Transform.SetAsLastSibling();
            var view = card.GetComponent<BallCardView>()!;
            var status = i == currentIndexBall ? BallCardView.StatusBall.IN_PROCCESS
                : i < currentIndexBall ? BallCardView.StatusBall.OPEN
                : BallCardView.StatusBall.UNKNOWN;
            view.Init(ballConfigs[i], status, progress);
            view.OnClicked += CardClickedHandler;
            cards[i] = view;
        }
        PlaceCards();
        scrollPos = pos![currentIndexBall];
        UpdateView();
    }
}
