using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.Tweening;
using Arcshot.Engine.UI;
using Script.SObject;

/// <summary>
/// The tournament carousel: one card per tournament, card i at scroll position 1 − i / (n − 1), laid
/// out right to left. While the pointer is held the carousel follows the scrollbar; otherwise the
/// scrollbar glides to the card whose half-gap window holds the position. The current card is drawn
/// full size in front, each card k places away at 1 − 0.1·k and k layers behind. It starts on the
/// last tournament the player can enter (the first when there is none). A click on a card, a notch of
/// the wheel and <see cref="Step"/> move it a card at a time.
/// </summary>
public sealed class TournamentCardCarouselView : Behaviour
{
    public Scrollbar? scrollbar;
    public GameObject? tournamentCardPrefab;
    public RectTransform? contentParent;
    /// <summary>Share of the remaining gap the snap closes each frame, and seconds of the cards' scale animation.</summary>
    public float lerpTime = 0.1f;
    public TournamentCardView[]? tournaments;
    public float scrollPos;
    public float[]? pos;
    public float distanceHalf;
    public int currentIndex = -1;

    /// <summary>Width of a card's slot in the content, and the gap between slots (canvas units).</summary>
    public float cardSlot = 270f, cardGap = 24f;
    /// <summary>The smallest scale a far card shrinks to.</summary>
    public const float MinScale = 0.4f;

    /// <summary>Raised with the new current card whenever it changes, the start card included.</summary>
    public event Action<TournamentCardView>? OnTournamentCardChange;

    /// <summary>The scroll view whose wheel turns step the carousel; the one on this object when not set.</summary>
    public ScrollRect? scrollView;
    [NonSerialized] ScrollRect? wheelSource;
    [NonSerialized] float wheelNotches;
    // The viewport's width the cards were placed for: a window turned from wide to tall re-places them.
    [NonSerialized] float placedFor = -1f;

    // Made once, with the carousel: its disabling and destruction make no garbage.
    [NonSerialized] Action<System.Numerics.Vector2>? wheelHandler;
    [NonSerialized] Action<TournamentCardView>? cardClickedHandler;

    protected override void OnEnable()
    {
        scrollView ??= GetComponent<ScrollRect>();
        wheelSource = scrollView;
        if (wheelSource is not null) wheelSource.OnWheel += wheelHandler ??= HandlerWheel;
    }

    protected override void OnDisable()
    {
        if (wheelSource is not null) wheelSource.OnWheel -= wheelHandler;
        wheelSource = null;
        wheelNotches = 0f;
    }

    protected override void OnDestroy()
    {
        if (tournaments is null) return;
        foreach (var card in tournaments)
            if (card is not null) card.OnClicked -= cardClickedHandler;
    }

    public void Init(TournamentConfig[] tournamentConfigs, int money, int currentOpenBall, int energy, BallConfig[] ballConfigs)
    {
        int n = tournamentConfigs.Length;
        pos = new float[n];
        tournaments = new TournamentCardView[n];
        // One card alone stands at 1 with the whole range for its window.
        float step = n > 1 ? 1f / (n - 1) : 1f;
        distanceHalf = step * 0.5f;
        int start = 0;
        for (int i = 0; i < n; i++)
        {
            pos[i] = 1f - step * i;
            var card = Instantiate(tournamentCardPrefab!, contentParent);
            card.SetActive(true);
            card.Transform.SetAsLastSibling();
            var view = card.GetComponent<TournamentCardView>()!;
            view.Init(tournamentConfigs[i], money, currentOpenBall, energy, ballConfigs);
            view.OnClicked += cardClickedHandler ??= CardClicked;
            tournaments[i] = view;
            if (view.AvailableTournament) start = i;
        }
        PlaceCards();
        if (n == 0) return;
        scrollPos = pos[start];
        UpdateView();
    }

    /// <summary>The tournament of the current card; none before the first selection.</summary>
    public TournamentConfig? GetCurrent() =>
        tournaments is not null && currentIndex >= 0 && currentIndex < tournaments.Length ? tournaments[currentIndex].TournamentConfig : null;

    /// <summary>The current card; none before the first selection.</summary>
    public TournamentCardView? CurrentCard =>
        tournaments is not null && currentIndex >= 0 && currentIndex < tournaments.Length ? tournaments[currentIndex] : null;

    /// <summary>Moves the carousel <paramref name="cards"/> cards on (positive: towards the later tournaments), held at the ends.</summary>
    public void Step(int cards)
    {
        if (pos is null || pos.Length == 0) return;
        Select(Math.Clamp(currentIndex, 0, pos.Length - 1) + cards);
    }

    /// <summary>Brings card <paramref name="index"/> (held within the set) to the middle.</summary>
    public void Select(int index)
    {
        if (pos is null || pos.Length == 0) return;
        scrollPos = pos[Math.Clamp(index, 0, pos.Length - 1)];
        UpdateView();
    }

    void CardClicked(TournamentCardView card)
    {
        if (tournaments is not null) Select(Array.IndexOf(tournaments, card));
    }

    /// <summary>Each whole notch of the wheel moves the carousel one card towards the end the view moved to (the snap would undo a small move).</summary>
    void HandlerWheel(Vector2 notches)
    {
        if (pos is null || pos.Length == 0) return;
        wheelNotches += notches.X;
        int steps = (int)MathF.Truncate(wheelNotches);
        if (steps == 0) return;
        wheelNotches -= steps;
        Step(-steps);
    }

    /// <summary>Right to left, with room at both ends so that the first and the last card can stand in the middle.</summary>
    void PlaceCards()
    {
        if (contentParent is null || tournaments is null) return;
        float viewport = (contentParent.Parent as RectTransform)?.Size.X ?? cardSlot;
        placedFor = viewport;
        float pad = MathF.Max(0, (viewport - cardSlot) / 2);
        int n = tournaments.Length;
        contentParent.SizeDelta = new Vector2(pad * 2 + n * cardSlot + Math.Max(0, n - 1) * cardGap, contentParent.SizeDelta.Y);
        for (int i = 0; i < n; i++)
        {
            var r = (RectTransform)tournaments[i].Transform;
            r.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f),
                new Vector2(pad + cardSlot / 2 + (n - 1 - i) * (cardSlot + cardGap), 0), r.SizeDelta);
        }
    }

    protected override void Update()
    {
        if (pos is null || scrollbar is null) return;
        if (contentParent?.Parent is RectTransform view && view.Size.X != placedFor) PlaceCards();
        if (Controls.GetPointer()) scrollPos = scrollbar.Value;
        else
            for (int i = 0; i < pos.Length; i++)
                if (pos[i] - distanceHalf < scrollPos && scrollPos < pos[i] + distanceHalf)
                    scrollbar.Value += (pos[i] - scrollbar.Value) * lerpTime;
        UpdateView();
    }

    /// <summary>Makes the card whose window holds the scroll position current (a position halfway between two holds neither).</summary>
    public void UpdateView()
    {
        if (pos is null || tournaments is null) return;
        int i = 0;
        for (; i < pos.Length; i++)
            if (pos[i] - distanceHalf < scrollPos && scrollPos < pos[i] + distanceHalf) break;
        if (i == pos.Length || i == currentIndex) return;
        currentIndex = i;
        // The order value runs −i … 0 up to the current card and back down after it.
        int order = -i, step = 1;
        for (int j = 0; j < tournaments.Length; j++)
        {
            float s = 1f;
            if (j == i) step = -1;
            else s = MathF.Max(MinScale, 1f + order * 0.1f);
            tournaments[j].Transform.TweenScale(new Vector3(s, s, 1f), lerpTime);
            var canvas = tournaments[j].GetComponent<Canvas>();
            if (canvas is not null) canvas.SortingOrder = order;
            order += step;
        }
        OnTournamentCardChange?.Invoke(tournaments[i]);
    }
}
