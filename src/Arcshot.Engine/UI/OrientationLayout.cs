using System.Numerics;

namespace Arcshot.Engine.UI;

/// <summary>
/// Two arrangements of one screen or popup: the wide one it was built with, and one for a window
/// taller than it is wide, where elements take other places and sizes (and texts other sizes). In a
/// tall window the <see cref="fitRect"/> (a popup's card) is also scaled up until it fills the
/// window's width, so a layout made for a narrow column reads at full width instead of shrunk.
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
        if (fitRect is null) return;
        float k = 1f;
        if (IsTall(screen) && arrangement == 1 && GameObject.GetComponentInParent<Canvas>() is { } found && found.ScaleFactor > 0f)
        {
            // The root canvas may not have followed the window yet this frame.
            var canvas = found;
            while (!canvas.IsRoot && canvas.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is { } outer) canvas = outer;
            canvas.Refresh();
            var units = new Vector2(screen.W, screen.H) / canvas.ScaleFactor;
            var size = fitRect.SizeDelta;
            if (size.X > 0f && size.Y > 0f)
                k = MathF.Max(1f, MathF.Min((units.X - 2f * fitMargin) / size.X, units.Y * fitHeight / size.Y));
        }
        var s = fitRect.LocalScale;
        if (s.X != k || s.Y != k) fitRect.LocalScale = new Vector3(k, k, s.Z == 0f ? 1f : s.Z);
    }
}
