using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Input;
using Arcshot.Engine.Tweening;
using Arcshot.Engine.UI;

namespace Script.UI;

/// <summary>
/// What the popups' card carousels share: card i at scroll position 1 − i / (n − 1), laid out right to
/// left with room at both ends so the first and the last card can stand in the viewport's middle.
/// While the pointer is held the carousel follows the scrollbar; otherwise the scrollbar glides to the
/// card whose half-gap window holds the position. The current card is drawn full size in front, each
/// card k places away at 1 − 0.1·k (no smaller than <see cref="SmallestScale"/>) and k layers behind.
/// A notch of the mouse wheel, a click on a card and <see cref="Step"/> move it a card at a time.
/// </summary>
public abstract class CardCarouselView<TCard> : Behaviour where TCard : Component
{
    public Scrollbar? scrollbar;
    public RectTransform? contentParent;
    /// <summary>Share of the remaining gap the snap closes in a sixtieth of a second (so at any frame rate), and seconds of the cards' scale animation.</summary>
    public float lerpTime = 0.1f;
    public float scrollPos;
    public float[]? pos;
    public float distanceHalf;
    public int currentIndex = -1;

    /// <summary>Width of a card's slot in the content, and the gap between slots (canvas units).</summary>
    public float cardSlot = 300f, cardGap = 24f;

    /// <summary>The scroll view whose wheel turns step the carousel; the one on this object when not set.</summary>
    public ScrollRect? scrollView;
    [NonSerialized] ScrollRect? wheelSource;
    // Wheel notches not yet turned into a step (a touchpad sends fractions of one).
    [NonSerialized] float wheelNotches;
    // The viewport's width the cards were placed for.
    [NonSerialized] float placedFor = -1f;

    /// <summary>The cards, in the order of their items.</summary>
    protected abstract TCard[]? Cards { get; }

    /// <summary>The smallest scale a far card shrinks to.</summary>
    protected abstract float SmallestScale { get; }

    /// <summary>Whether the cards are placed again when the viewport's width changes (a window turned from wide to tall).</summary>
    protected abstract bool PlacesAgainOnResize { get; }

    /// <summary>Called with the new current card's index whenever it changes.</summary>
    protected abstract void CurrentChanged(int index);

    // Made once, with the carousel: enabling, disabling and destroying it make no garbage.
    [NonSerialized] Action<Vector2>? wheelHandler;
    [NonSerialized] Action<TCard>? cardClickedHandler;

    /// <summary>The handler that brings a clicked card to the middle, made once.</summary>
    protected Action<TCard> CardClickedHandler => cardClickedHandler ??= CardClicked;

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

    /// <summary>
    /// A wheel turn: the snap would pull a small move back to the current card, so each whole notch
    /// moves the carousel on by one card instead, towards the end the view moved to (scroll position
    /// 1, where the first card stands, for a notch up or left).
    /// </summary>
    void HandlerWheel(Vector2 notches)
    {
        if (pos is null || pos.Length == 0) return;
        wheelNotches += notches.X;
        int steps = (int)MathF.Truncate(wheelNotches);
        if (steps == 0) return;
        wheelNotches -= steps;
        Step(-steps);
    }

    /// <summary>Moves the carousel <paramref name="cards"/> cards on (positive: towards the later items), held at the ends.</summary>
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

    /// <summary>A click on a card brings it to the middle.</summary>
    protected void CardClicked(TCard card)
    {
        if (Cards is { } cards) Select(Array.IndexOf(cards, card));
    }

    /// <summary>The cards' scroll positions for <paramref name="n"/> of them (one card alone stands at 1 with the whole range for its window).</summary>
    protected void SetPositions(int n)
    {
        pos = new float[n];
        float step = n > 1 ? 1f / (n - 1) : 1f;
        distanceHalf = step * 0.5f;
        for (int i = 0; i < n; i++) pos[i] = 1f - step * i;
    }

    /// <summary>Right to left, with room at both ends so that the first and the last card can stand in the middle.</summary>
    protected void PlaceCards()
    {
        if (contentParent is null || Cards is not { } cards) return;
        float viewport = (contentParent.Parent as RectTransform)?.Size.X ?? cardSlot;
        placedFor = viewport;
        float pad = MathF.Max(0, (viewport - cardSlot) / 2);
        int n = cards.Length;
        contentParent.SizeDelta = new Vector2(pad * 2 + n * cardSlot + Math.Max(0, n - 1) * cardGap, contentParent.SizeDelta.Y);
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
        if (PlacesAgainOnResize && contentParent?.Parent is RectTransform view && view.Size.X != placedFor) PlaceCards();
        if (Controls.GetPointer()) scrollPos = scrollbar.Value;
        else
        {
            // The glide runs on the clock, not the frame count: at 15 frames a second it would
            // otherwise take four times as long to reach the card (paused games included).
            float share = 1f - MathF.Pow(1f - Math.Clamp(lerpTime, 0f, 1f), Time.UnscaledDeltaTime * 60f);
            for (int i = 0; i < pos.Length; i++)
                if (pos[i] - distanceHalf < scrollPos && scrollPos < pos[i] + distanceHalf)
                    scrollbar.Value += (pos[i] - scrollbar.Value) * share;
        }
        UpdateView();
    }

    /// <summary>Makes the card whose window holds the scroll position current (a position halfway between two holds neither).</summary>
    public void UpdateView()
    {
        if (pos is null || Cards is not { } cards) return;
        int i = 0;
        for (; i < pos.Length; i++)
            if (pos[i] - distanceHalf < scrollPos && scrollPos < pos[i] + distanceHalf) break;
        if (i == pos.Length || i == currentIndex) return;
        currentIndex = i;
        for (int j = 0; j < cards.Length; j++)
        {
            int d = Math.Abs(j - i);
            float s = j == i ? 1f : MathF.Max(SmallestScale, 1f - 0.1f * d);
            cards[j].Transform.TweenScale(new Vector3(s, s, 1f), lerpTime);
            var canvas = cards[j].GetComponent<Canvas>();
            if (canvas is not null) canvas.SortingOrder = -d;
        }
        CurrentChanged(i);
    }
}
