using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.UI;

// A button that is off says why while the pointer is over it or it holds the focus: a small card
// just above it, over the popups. The text is set only when another button asks, so an unchanged
// tip costs nothing a frame.
public sealed partial class GameUIScene
{
    /// <summary>The tip's card (hidden until needed) and its text.</summary>
    public RectTransform? tooltip;
    public UIText? tooltipText;

    [NonSerialized] Selectable? tipFor;
    // The reason shown: a widget may change its reason while it keeps the focus (the list's play button).
    [NonSerialized] string? tipReason;

    /// <summary>The widget whose reason the tip shows now, if any.</summary>
    public Selectable? TooltipFor => tipFor;

    void FollowDisabledReason()
    {
        if (tooltip is null) return;
        var ui = UISystem.For(Engine.Current);
        var target = ui.Hovered is { ShowsDisabledReason: true } h ? h
            : ui.Focused is { ShowsDisabledReason: true } f ? f : null;
        if (target is null)
        {
            if (tipFor is null) return;
            tipFor = null;
            tipReason = null;
            tooltip.GameObject.SetActive(false);
            return;
        }
        if (!ReferenceEquals(target, tipFor) || !ReferenceEquals(target.DisabledReason, tipReason))
        {
            tipFor = target;
            tipReason = target.DisabledReason;
            if (tooltipText is not null) tooltipText.Text = target.DisabledReason!;
            tooltip.GameObject.SetActive(true);
        }
        // Just above the widget (below it when there is no room above), kept on the screen.
        var (min, max) = ((RectTransform)target.Transform).ScreenRect;
        float scale = MathF.Max(0.01f, tooltip.Parent is RectTransform p ? p.LossyScale.Y : 1f);
        var (w, hgt) = Engine.Current.Platform.ScreenSize;
        var size = tooltip.SizeDelta * scale;
        float x = Math.Clamp((min.X + max.X) / 2, size.X / 2, MathF.Max(size.X / 2, w - size.X / 2));
        float y = max.Y + 10 * scale;
        if (y + size.Y > hgt) y = min.Y - 10 * scale - size.Y;
        tooltip.AnchoredPosition = new Vector2(x, y) / scale;
    }
}
