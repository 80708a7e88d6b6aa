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
                // Above 100 % the UI scale grows a card only as far as the window has room (its width
                // less the margins, a share of its height that leaves the grown bars above and below
                // free), and never shrinks it below SmallestKept of its size at 100 %.
                float uiScale = canvas.ScaleFactor / Canvas.ComputeScale(canvas.ReferenceResolution, screen, canvas.MatchWidthOrHeight, canvas.ScaleMode);
                if (uiScale > 1.001f)
                {
                    float room = MathF.Min((units.X - 2f * KeepInsideMargin) / size.X, units.Y * KeepInsideHeight / size.Y);
                    k = MathF.Min(k, MathF.Max(room, SmallestKept / uiScale));
                }
            }
        }
        var s = target.LocalScale;
        if (s.X != k || s.Y != k) target.LocalScale = new Vector3(k, k, s.Z == 0f ? 1f : s.Z);
    }
}
