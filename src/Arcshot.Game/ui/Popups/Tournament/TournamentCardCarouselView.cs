using Arcshot.Engine;
using Script.SObject;
using Script.UI;

/// <summary>
/// The tournament carousel: one card per tournament, card i at scroll position 1 − i / (n − 1), laid
/// out right to left (see <see cref="CardCarouselView{TCard}"/> for the sliding, the snap, the wheel
/// and the cards' scale and order). It starts on the last tournament the player can enter (the first
/// when there is none), and places its cards again when the window turns from wide to tall.
/// </summary>
public sealed class TournamentCardCarouselView : CardCarouselView<TournamentCardView>
{
    public GameObject? tournamentCardPrefab;
    public TournamentCardView[]? tournaments;

    /// <summary>The smallest scale a far card shrinks to.</summary>
    public const float MinScale = 0.4f;

    /// <summary>Raised with the new current card whenever it changes, the start card included.</summary>
    public event Action<TournamentCardView>? OnTournamentCardChange;

    public TournamentCardCarouselView() => cardSlot = 270f;

    protected override TournamentCardView[]? Cards => tournaments;

    protected override float SmallestScale => MinScale;

    protected override bool PlacesAgainOnResize => true;

    protected override void CurrentChanged(int index) => OnTournamentCardChange?.Invoke(tournaments![index]);

    protected override void OnDestroy()
    {
        if (tournaments is null) return;
        foreach (var card in tournaments)
            if (card is not null) card.OnClicked -= CardClickedHandler;
    }

    public void Init(TournamentConfig[] tournamentConfigs, int money, int currentOpenBall, int energy, BallConfig[] ballConfigs)
    {
        int n = tournamentConfigs.Length;
        SetPositions(n);
        tournaments = new TournamentCardView[n];
        int start = 0;
        for (int i = 0; i < n; i++)
        {
            var card = Instantiate(tournamentCardPrefab!, contentParent);
            card.SetActive(true);
            card.Transform.SetAsLastSibling();
            var view = card.GetComponent<TournamentCardView>()!;
            view.Init(tournamentConfigs[i], money, currentOpenBall, energy, ballConfigs);
            view.OnClicked += CardClickedHandler;
            tournaments[i] = view;
            if (view.AvailableTournament) start = i;
        }
        PlaceCards();
        if (n == 0) return;
        scrollPos = pos![start];
        UpdateView();
    }

    /// <summary>The tournament of the current card; none before the first selection.</summary>
    public TournamentConfig? GetCurrent() =>
        tournaments is not null && currentIndex >= 0 && currentIndex < tournaments.Length ? tournaments[currentIndex].TournamentConfig : null;

    /// <summary>The current card; none before the first selection.</summary>
    public TournamentCardView? CurrentCard =>
        tournaments is not null && currentIndex >= 0 && currentIndex < tournaments.Length ? tournaments[currentIndex] : null;
}
