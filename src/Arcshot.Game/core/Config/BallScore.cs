namespace Script.SObject;

/// <summary>What a goal with a ball is worth.</summary>
public static class BallScore
{
    /// <summary>
    /// The ball's <paramref name="points"/> times the point's multiplier, rounded to the nearest
    /// integer with halves to the even neighbour (3 × 1.5 → 4, 3 × 2.5 → 8).
    /// </summary>
    public static int For(int points, float kScore) => (int)MathF.Round(points * kScore);
}
