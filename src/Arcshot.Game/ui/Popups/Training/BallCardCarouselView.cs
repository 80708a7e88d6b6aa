using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.Tweening;
using Arcshot.Engine.UI;
using Script.SObject;

namespace Script.UI;

/// <summary>
/// The ball carousel: one card per ball, card i at scroll position 1 − i / (n − 1). While the pointer
/// is held the carousel follows the scrollbar; otherwise it slides to the card whose half-gap holds
/// the position. A notch of the mouse wheel steps to the neighbouring card the way the scroll view
/// moves (up or left towards the later balls, down or right towards the first). The centre card is
/// drawn full size on top, its neighbours smaller and further back. Needs at least two balls.
/// </summary>
public sealed class BallCardCarouselView : Behaviour
{
    public Scrollbar? scrollbar;
    public GameObject? cardBallTemplate;
    public RectTransform? contentParent;
    public float lerpTime = 0.1f;
    public BallCardView[]? cards;
    public float scrollPos;
    public float[]? pos;
    public float distanceHalf;
    public int currentIndexBall = -1;
    /// <summary>Raised with the new centre index whenever it changes.</summary>
    public event Action<int>? OnBallCardChange;

    /// <summary>Width of a card's slot in the content, and the gap between slots (canvas units).</summary>
    public float cardSlot = 300f, cardGap = 24f;

    /// <summary>The scroll view whose wheel turns step the carousel; the one on this object when not set.</summary>
    public ScrollRect? scrollView;
    [NonSerialized] ScrollRect? wheelSource;
    // Wheel notches not yet turned into a step (a touchpad sends fractions of one).
    [NonSerialized] float wheelNotches;

    // Made once, with the carousel: its disabling and destruction make no garbage.
    [NonSerialized] Action<System.Numerics.Vector2>? wheelHandler;
    [NonSerialized] Action<BallCardView>? cardClickedHandler;

    protected override void OnEnable()
    {
        scrollView ??= GetComponent<ScrollRect>();
        wheelSource = scrollView;
        if (wheelSource is not null) wheelSource.OnWheel += wheelHandler ??= HandlerWheel;
    }

    protected override void OnDestroy()
    {
        if (cards is null) return;
        foreach (var card in cards)
            if (card is not null) card.OnClicked -= cardClickedHandler;
    }

    protected override void OnDisable()
    {
        if (wheelSource is not null) wheelSource.OnWheel -= wheelHandler;
        wheelSource = null;
        wheelNotches = 0f;
    }

    /// <summary>
    /// A wheel turn: the snap would pull a small move back to the centre card, so each whole notch
    /// moves the carousel on by one card instead, towards the end the view moved to.
    /// </summary>
    void HandlerWheel(Vector2 notches)
    {
        if (pos is null || pos.Length == 0) return;
        wheelNotches += notches.X; // towards scroll position 1, where the first ball stands
        int steps = (int)MathF.Truncate(wheelNotches);
        if (steps == 0) return;
        wheelNotches -= steps;
        int from = Math.Clamp(currentIndexBall, 0, pos.Length - 1);
        scrollPos = pos[Math.Clamp(from - steps, 0, pos.Length - 1)];
        UpdateView();
    }

    /// <summary>Moves the carousel <paramref name="cards"/> cards on (positive: towards the later balls), held at the ends.</summary>
    public void Step(int cards)
    {
        if (pos is null || pos.Length == 0) return;
        int from = Math.Clamp(currentIndexBall, 0, pos.Length - 1);
        Select(from + cards);
    }

    /// <summary>Brings card <paramref name="index"/> (held within the set) to the centre.</summary>
    public void Select(int index)
    {
        if (pos is null || pos.Length == 0) return;
        scrollPos = pos[Math.Clamp(index, 0, pos.Length - 1)];
        UpdateView();
    }

    void CardClicked(BallCardView card)
    {
        if (cards is not null) Select(Array.IndexOf(cards, card));
    }

    public void Init(BallConfig[] ballConfigs, int currentIndexBall, int allPoints)
    {
        int n = ballConfigs.Length;
        pos = new float[n];
        cards = new BallCardView[n];
        float step = 1f / (n - 1);
        distanceHalf = step * 0.5f;
        int sum = 0;
        for (int i = 0; i < n; i++)
        {
            pos[i] = 1f - step * i;
            if (i > 0) sum += ballConfigs[i - 1].PointsForOpen;
            int progress = Math.Clamp(allPoints - sum, 0, Math.Max(0, ballConfigs[i].PointsForOpen));
            var card = Instantiate(cardBallTemplate!, contentParent);
            card.Transform.SetAsLastSibling();
            var view = card.GetComponent<BallCardView>()!;
            var status = i == currentIndexBall ? BallCardView.StatusBall.IN_PROCCESS
                : i < currentIndexBall ? BallCardView.StatusBall.OPEN
                : BallCardView.StatusBall.UNKNOWN;
            view.Init(ballConfigs[i], status, progress);
            view.OnClicked += cardClickedHandler ??= CardClicked;
            cards[i] = view;
        }
        PlaceCards();
        scrollPos = pos[currentIndexBall];
        UpdateView();
    }

    /// <summary>
    /// Lays the cards out right to left (the first ball at the right end, where the scroll position is
    /// 1), with room at both ends so the first and the last card can stand in the viewport's centre.
    /// </summary>
    void PlaceCards()
    {
        if (contentParent is null || cards is null) return;
        float viewport = (contentParent.Parent as RectTransform)?.Size.X ?? cardSlot;
        float pad = MathF.Max(0, (viewport - cardSlot) / 2);
        int n = cards.Length;
        contentParent.SizeDelta = new Vector2(pad * 2 + n * cardSlot + (n - 1) * cardGap, contentParent.SizeDelta.Y);
        for (int i = 0; i < n; i++)
        {
            var r = (RectTransform)cards[i].Transform;
            r.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f),
                new Vector2(pad + cardSlot / 2 + (n - 1 - i) * (cardSlot + cardGap), 0), r.SizeDelta);
        }
    }

    protected override void Update()
    {
        if (pos is null || scrollbar is null) return;
        if (Controls.GetPointer()) scrollPos = scrollbar.Value;
        else
            for (int i = 0; i < pos.Length; i++)
                if (pos[i] - distanceHalf < scrollPos && scrollPos < pos[i] + distanceHalf)
                    scrollbar.Value = scrollbar.Value + (pos[i] - scrollbar.Value) * lerpTime;
        UpdateView();
    }

    /// <summary>Selects the card whose range holds the scroll position (halfway between two holds neither).</summary>
    public void UpdateView()
    {
        if (pos is null || cards is null) return;
        int i = 0;
        for (; i < pos.Length; i++)
            if (pos[i] - distanceHalf < scrollPos && scrollPos < pos[i] + distanceHalf) break;
        if (i == pos.Length || i == currentIndexBall) return;
        currentIndexBall = i;
        for (int j = 0; j < cards.Length; j++)
        {
            int d = Math.Abs(j - i);
            float s = 1f - 0.1f * d;
            cards[j].Transform.TweenScale(new Vector3(s, s, 1f), lerpTime);
            var canvas = cards[j].GetComponent<Canvas>();
            if (canvas is not null) canvas.SortingOrder = -d;
        }
        OnBallCardChange?.Invoke(i);
    }
}
