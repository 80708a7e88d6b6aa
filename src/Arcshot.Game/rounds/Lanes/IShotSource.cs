namespace Script.Round;

/// <summary>
/// What makes a lane's shooter throw: the player's main button, meters and twist, or a computer
/// opponent's plan. The round tells it about the moments of each ball (taken, launched, landed) and
/// calls <see cref="Update"/> once a frame; the source decides when and how the shooter throws.
/// </summary>
public interface IShotSource
{
    /// <summary>A ball arrived in the shooter's hands: start the wait before the next throw.</summary>
    void BallTaken(ShooterLane lane, Ball ball);
    /// <summary>Once a frame: read the input or throw as planned.</summary>
    void Update(ShooterLane lane);
    /// <summary>The shooter launched a ball.</summary>
    void Launched(ShooterLane lane, Ball ball);
    /// <summary>A ball of this shooter ended its flight.</summary>
    void Landed(ShooterLane lane, Ball ball);
    /// <summary>The round starts, clears or closes: no wait still running, no throw half made.</summary>
    void Stop();
}
