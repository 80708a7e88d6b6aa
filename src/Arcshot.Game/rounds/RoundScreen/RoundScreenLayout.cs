using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.UI;

namespace Script.UI;

/// <summary>
/// Places the rating picture for the window's shape. The shot's path runs from the shooter at the
/// bottom up to the basket in the middle: a wide window keeps the stands on the left free, a tall one
/// the band under the top bar, so the picture goes there and never covers the basket or the ball.
/// </summary>
public sealed class RoundScreenLayout : Behaviour
{
    public RectTransform? rating;
    public Placement landscape;
    public Placement portrait;
    /// <summary>The picture's size at a placement's scale of 1.</summary>
    public Vector2 RatingSize = new(512, 256);
    [NonSerialized] int laidOut = -1;

    /// <summary>Where an element sits: its anchor, its pivot, its offset and its scale.</summary>
    public struct Placement
    {
        public Vector2 Anchor, Pivot, Position;
        public float Size;
    }

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Lays the picture out when the window turned from wide to tall or back.</summary>
    public void Apply()
    {
        if (rating is null) return;
        var (w, h) = Engine.Current.Platform.ScreenSize;
        int tall = h > w ? 1 : 0;
        if (tall == laidOut) return;
        laidOut = tall;
        var p = tall == 1 ? portrait : landscape;
        // The holder's own scale pops the picture; the size carries the placement's scale.
        rating.Set(p.Anchor, p.Anchor, p.Pivot, p.Position, RatingSize * p.Size);
    }
}
