using Arcshot.Engine;

namespace Script.Round;

/// <summary>
/// One shooter's place in a round: the character, its ball-by-ball sequence, the source of its
/// throws, the floating score text its goals show on, and the flights it has in the air. The round
/// routes every basket event to the lane of the ball's owner.
/// <para>
/// A flight that never reaches the floor zone — a ball caught on the ring, left on top of the board
/// or the stand — would hold its point for ever: the lane reports it as landed
/// <see cref="MaxFlightSeconds"/> of game time after its launch, or once it has lain still for
/// <see cref="MaxRestSeconds"/>.
/// </para>
/// </summary>
public sealed class ShooterLane
{
    /// <summary>Game seconds after its launch at which a flight counts as landed, wherever the ball is.</summary>
    public const float DefaultMaxFlightSeconds = 8f;
    /// <summary>Game seconds a ball in flight may lie still before its flight counts as landed.</summary>
    public const float DefaultMaxRestSeconds = 1f;
    /// <summary>Below this speed (court units a second) a ball counts as lying still.</summary>
    public const float RestSpeed = 0.15f;

    struct Flight
    {
        public Ball Ball;
        public float LaunchedAt;
        // When the ball was last seen moving; it lies still from then on.
        public float MovingAt;
    }

    readonly List<Flight> flights = new(8);

    public ShooterLane(Player player, IShotSource source, int scoreIndex)
    {
        Player = player;
        Sequence = new SoloGameRound(player);
        Source = source;
        ScoreIndex = scoreIndex;
    }

    public Player Player { get; }
    public SoloGameRound Sequence { get; }
    public IShotSource Source { get; }
    /// <summary>The floating score text of this shooter's goals: 0 the player, 1 the opponent.</summary>
    public int ScoreIndex { get; }
    /// <summary>This shooter's last ball of the current point has ended its flight.</summary>
    public bool CompletedLastShot { get; set; }

    public float MaxFlightSeconds { get; set; } = DefaultMaxFlightSeconds;
    public float MaxRestSeconds { get; set; } = DefaultMaxRestSeconds;

    /// <summary>Whether the ball is this shooter's: the last to take it.</summary>
    public bool Owns(Ball ball) => ReferenceEquals(ball.Player, Player);

    /// <summary>Flights being watched (launched, not yet landed).</summary>
    public int FlightCount => flights.Count;

    /// <summary>A ball was launched: its flight clock starts now.</summary>
    public void WatchFlight(Ball ball)
    {
        for (int i = 0; i < flights.Count; i++)
            if (ReferenceEquals(flights[i].Ball, ball)) flights.RemoveAt(i);
        float now = Time.TimeSinceStart;
        flights.Add(new Flight { Ball = ball, LaunchedAt = now, MovingAt = now });
    }

    /// <summary>The ball's flight ended (or the ball is gone): it is no longer watched.</summary>
    public void ForgetFlight(Ball ball)
    {
        for (int i = flights.Count - 1; i >= 0; i--)
            if (ReferenceEquals(flights[i].Ball, ball)) flights.RemoveAt(i);
    }

    public void ClearFlights() => flights.Clear();

    /// <summary>
    /// The first watched flight that has lasted too long or lies still too long, taken off the watch;
    /// none when every flight is still going. Balls destroyed meanwhile are dropped.
    /// </summary>
    public Ball? TakeExpiredFlight()
    {
        float now = Time.TimeSinceStart;
        for (int i = 0; i < flights.Count; i++)
        {
            var f = flights[i];
            if (!f.Ball.Alive() || !f.Ball.activeState)
            {
                flights.RemoveAt(i--);
                continue;
            }
            var body = f.Ball.Rigidbody;
            bool still = body is null || body.Velocity.LengthSquared() < RestSpeed * RestSpeed;
            if (!still)
            {
                f.MovingAt = now;
                flights[i] = f;
            }
            if (now - f.LaunchedAt >= MaxFlightSeconds || (still && now - f.MovingAt >= MaxRestSeconds))
            {
                flights.RemoveAt(i);
                return f.Ball;
            }
        }
        return null;
    }
}
