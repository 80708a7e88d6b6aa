using System.Numerics;

namespace Arcshot.Engine.UI;

/// <summary>
/// Two arrangements of one screen or popup: the wide one it was built with, and one for a window
/// taller than it is wide, where elements take other places and sizes (and texts other sizes). In a
/// tall window the <see cref="fitRect"/> (a popup's card) is also scaled up until it fills the
/// window's width, so a layout made for a narrow column reads at full width instead of shrunk.
/// Whatever the arrangement, a card the UI scale would make larger than the window is scaled down
/// until it fits (to no less than <see cref="SmallestKept"/> of its size at 100 %).
/// The arrangement follows the window: it is chosen when the object is created and again whenever
/// the window's size changes.
/// </summary>
public sealed class OrientationLayout : Behaviour
{
    /// <summary>Where an element sits: anchors, pivot, offset, size, and its text's size (0: its own).</summary>
    public struct Placement
    {
        public Vector2 AnchorMin, AnchorMax, Pivot, Position, Size;
        public float FontSize;
    }

    public RectTransform?[] rects = [];
    /// <summary>The tall window's placements, one per element of <see cref="rects"/>.</summary>
    public Placement[] tall = [];
    /// <summary>The built (wide) placements, taken from the elements the first time they are arranged.</summary>
    public Placement[] wide = [];

    /// <summary>Scaled in a tall window to fill its width (less <see cref="fitMargin"/> on each side) and at most <see cref="fitHeight"/> of its height.</summary>
    public RectTransform? fitRect;
    public float fitMargin = 20f;
    /// <summary>
    /// Kept inside the window in any arrangement (a popup's card) when the UI scale is above 100 %:
    /// scaled down (to <see cref="SmallestKept"/> of its size at 100 % at most) until it fits the canvas
    /// less <see cref="KeepInsideMargin"/> on each side and <see cref="KeepInsideHeight"/> of its height. <see cref="fitRect"/>, when set, is kept inside too.
    /// </summary>
    public RectTransform? keepInside;
    public const float KeepInsideMargin = 20f;
    /// <summary>The share of the window's height a card grown by the UI scale may take.</summary>
    public const float KeepInsideHeight = 0.78f;
    /// <summary>How small, against its size at 100 %, a card kept inside may become.</summary>
    public const float SmallestKept = 1f;
    /// <summary>The share of the window's height the scaled <see cref="fitRect"/> may take at most.</summary>
    public float fitHeight = 0.86f;
    /// <summary>
    /// A bar drawn over the popups at the top of the window (the player's header) that
    /// <see cref="keepInside"/> keeps clear of while the bar is shown. The card keeps its place in the
    /// middle while its top is below the bar; otherwise it moves down as far as the bottom margin
    /// allows, and a card that even so would reach up to the bar is made smaller (below its size at
    /// 100 % if it has to).
    /// </summary>
    public RectTransform? keepClearOf;

    [NonSerialized] float clearShift;
    [NonSerialized] Vector2 placedAt = new(float.NaN);

    [NonSerialized] (int W, int H) laidOutFor = (-1, -1);
    [NonSerialized] int arrangement = -1;

    /// <summary>Whether a window of this size takes the tall arrangement.</summary>
    public static bool IsTall((int W, int H) screen) => screen.H > screen.W;

    /// <summary>True while the tall arrangement is applied.</summary>
    public bool Tall => arrangement == 1;

    /// <summary>Adds an element with its tall placement.</summary>
    public void Add(RectTransform rect, Placement tallPlacement)
    {
        int i = Array.IndexOf(rects, rect);
        if (i >= 0) { tall[i] = tallPlacement; return; }
        rects = [.. rects, rect];
        tall = [.. tall, tallPlacement];
    }

    /// <summary>The placement an element has now.</summary>
    public static Placement Of(RectTransform rect) => new()
    {
        AnchorMin = rect.AnchorMin,
        AnchorMax = rect.AnchorMax,
        Pivot = rect.Pivot,
        Position = rect.AnchoredPosition,
        Size = rect.SizeDelta,
        FontSize = rect.GameObject.GetComponent<UIText>()?.FontSize ?? 0f,
    };

    protected internal override void Awake() => Apply();

    protected internal override void OnEnable() => Apply();

    protected internal override void LateUpdate() => Apply();

    /// <summary>Arranges for the window's size now, if it changed since the last time.</summary>
    public void Apply()
    {
        var screen = Engine.HasCurrent ? Engine.Current.Platform.ScreenSize : (1280, 720);
        // The fit follows the canvas too: a popup is placed under it only after it was made.
        Fit(screen);
        if (screen == laidOutFor) return;
        laidOutFor = screen;
        if (wide.Length < rects.Length)
        {
            var taken = new Placement[rects.Length];
            Array.Copy(wide, taken, wide.Length);
            for (int i = wide.Length; i < rects.Length; i++) if (rects[i] is { } r) taken[i] = Of(r);
            wide = taken;
        }
        int now = IsTall(screen) ? 1 : 0;
        if (now != arrangement)
        {
            arrangement = now;
            var placements = now == 1 ? tall : wide;
            for (int i = 0; i < rects.Length && i < placements.Length; i++)
            {
                if (rects[i] is not { } rect) continue;
                var p = placements[i];
                rect.Set(p.AnchorMin, p.AnchorMax, p.Pivot, p.Position, p.Size);
                if (p.FontSize > 0f && rect.GameObject.GetComponent<UIText>() is { } text) text.FontSize = p.FontSize;
            }
            Fit(screen);
        }
    }

    void Fit((int W, int H) screen)
    {
        var target = fitRect ?? keepInside;
        if (target is null) return;
        float k = 1f;
        float band = 0f;
        if (GameObject.GetComponentInParent<Canvas>() is { } found && found.ScaleFactor > 0f)
        {
            // The root canvas may not have followed the window (or the UI scale) yet this frame.
            var canvas = found;
            while (!canvas.IsRoot && canvas.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is { } outer) canvas = outer;
            canvas.Refresh();
            var units = new Vector2(screen.W, screen.H) / canvas.ScaleFactor;
            var size = target.SizeDelta;
            if (size.X > 0f && size.Y > 0f)
            {
                if (fitRect is not null && IsTall(screen) && arrangement == 1)
                    k = MathF.Max(1f, MathF.Min((units.X - 2f * fitMargin) / size.X, units.Y * fitHeight / size.Y));
                if (target == keepInside) band = BarBand(screen, canvas.ScaleFactor);
                // Above 100 % the UI scale grows a card only as far as the window has room (its width
                // less the margins, a share of its height that leaves the grown bars above and below
                // free, and no more than leaves the shown top bar clear with the card in the middle),
                // and never shrinks it below SmallestKept of its size at 100 %.
                float uiScale = canvas.ScaleFactor / Canvas.ComputeScale(canvas.ReferenceResolution, screen, canvas.MatchWidthOrHeight, canvas.ScaleMode);
                if (uiScale > 1.001f)
                {
                    float height = units.Y * KeepInsideHeight;
                    if (band > 0f) height = MathF.Min(height, units.Y - 2f * band);
                    float room = MathF.Min((units.X - 2f * KeepInsideMargin) / size.X, height / size.Y);
                    k = MathF.Min(k, MathF.Max(room, SmallestKept / uiScale));
                }
                // A card taller than the room under the bar and over the bottom margin is made smaller.
                float under = units.Y - band - KeepInsideMargin;
                if (band > 0f && under > 0f && size.Y * k > under) k = under / size.Y;
            }
        }
        var s = target.LocalScale;
        if (s.X != k || s.Y != k) target.LocalScale = new Vector3(k, k, s.Z == 0f ? 1f : s.Z);
        if (target == keepInside) KeepClearOfTop(target, k, band);
    }

    /// <summary>The canvas units from the window's top down to the bottom of <see cref="keepClearOf"/>; 0 while it is not shown.</summary>
    float BarBand((int W, int H) screen, float scaleFactor)
    {
        if (keepClearOf is not { } bar || !bar.GameObject.IsAlive || !bar.GameObject.ActiveInHierarchy || scaleFactor <= 0f) return 0f;
        // The bar's canvas, too, may not have followed the window yet this frame.
        if (bar.GameObject.GetComponentInParent<Canvas>() is { } canvas)
        {
            while (!canvas.IsRoot && canvas.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is { } outer) canvas = outer;
            canvas.Refresh();
        }
        return MathF.Max(0f, (screen.H - bar.ScreenRect.Min.Y) / scaleFactor);
    }

    /// <summary>Moves the card (scaled by <paramref name="k"/>) down below the top <paramref name="band"/>, as far as the bottom margin allows.</summary>
    void KeepClearOfTop(RectTransform card, float k, float band)
    {
        // The place the card's builder (or its arrangement) gave it: what this left it at, less the move.
        var position = card.AnchoredPosition;
        var given = position == placedAt ? position + new Vector2(0f, clearShift) : position;
        float shift = 0f;
        if (band > 0f && card.Parent is RectTransform parent && card.Size.Y > 0f)
        {
            var area = parent.Size;
            float clearLine = (1f - parent.Pivot.Y) * area.Y - band;
            float floor = -parent.Pivot.Y * area.Y + KeepInsideMargin;
            float height = card.Size.Y * k;
            // The card's centre of scaling is its pivot, which sits at its laid-out local position.
            float pivotY = card.LocalPosition.Y - (position.Y - given.Y);
            float top = pivotY + (1f - card.Pivot.Y) * height;
            float bottom = pivotY - card.Pivot.Y * height;
            if (top > clearLine) shift = MathF.Min(top - clearLine, MathF.Max(0f, bottom - floor));
        }
        var wanted = given - new Vector2(0f, shift);
        clearShift = shift;
        placedAt = wanted;
        if (position != wanted) card.AnchoredPosition = wanted;
    }
}
