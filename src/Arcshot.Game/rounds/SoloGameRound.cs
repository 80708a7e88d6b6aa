using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Mathematics;

namespace Script.Round;

/// <summary>
/// One shooter's ball-by-ball sequence inside a round: follows each ball from the hands through the
/// throw, an optional twist and an optional goal to the floor, keeps the shooter's statistics, and
/// tells its round manager when a ball was taken, when it was thrown and when the sequence ended.
/// The round manager decides when a shot may be taken and when the round moves on, through
/// <see cref="IsGameOn"/> and the pause operations.
/// </summary>
public sealed class SoloGameRound
{
    /// <summary>Degrees of sideways error per unit of the accuracy meter.</summary>
    public const float AccuracyToDegrees = 5f;
    /// <summary>Relative speed error per unit of the power meter.</summary>
    public const float PowerToSpeedError = 0.2f;
    /// <summary>What a goal is worth after the twist was used.</summary>
    public const float TwistScoreFactor = 0.8f;
    /// <summary>Degrees the flight turns per unit of the twist's x.</summary>
    public const float TwistTurnDegrees = 10f;
    /// <summary>Upward force per unit of the twist's y.</summary>
    public const float TwistLift = 100f;
    /// <summary>Torque per unit of the twist vector.</summary>
    public const float TwistSpin = 180f;

    readonly Player player;
    readonly List<Ball> ballForDead = new();
    // Balls launched whose flight has not ended yet: clearing removes them too, so that none thrown
    // just before the round closed stays on the court.
    readonly List<Ball> inFlight = new(8);
    // Balls that scored in their current flight: a second entry into the goal zone is no second goal.
    readonly List<Ball> scoredInFlight = new(8);
    bool gameOn;
    bool endGame;
    Ball? currentBall;
    // The ball of the last throw command: the one the twist bends while it flies.
    Ball? thrownBall;
    bool ringShot;
    bool bounceShot;
    bool twistShot;
    StatisticRound statisticRound;

    /// <summary>Raised when a ball of this shooter has arrived in its hands.</summary>
    public event Action<Ball>? OnPlayerTookBall;
    /// <summary>Raised when this shooter's ball has been launched.</summary>
    public event Action<Ball>? OnPlayerShoot;
    /// <summary>Raised at the end of the sequence, with the shooter.</summary>
    public event Action<Player>? OnEndGame;
    /// <summary>Raised when the twist has bent the ball in flight (the instant replay marks the moment).</summary>
    public event Action<Ball>? OnTwist;

    public SoloGameRound(Player player)
    {
        this.player = player;
        player.OnTookBall += HandlerTookBall;
        player.OnShoot += HandlerShoot;
    }

    public Player Player => player;
    /// <summary>The shooter may act: aim (the player) or shoot (the computer).</summary>
    public bool IsGameOn => gameOn;
    public bool IsEndGame => endGame;
    /// <summary>The last ball that arrived in the shooter's hands.</summary>
    public Ball? CurrentBall => currentBall;
    /// <summary>The ball of the last throw command, thrown or about to be.</summary>
    public Ball? ThrownBall => thrownBall;
    /// <summary>The ball of the last throw command while it flies (launched, and its landing not yet handled); otherwise none.</summary>
    public Ball? BallInFlight => thrownBall.Alive() && thrownBall.activeState ? thrownBall : null;
    /// <summary>Balls whose flight has ended, in the order they ended.</summary>
    public IReadOnlyList<Ball> BallsForDead => ballForDead;
    public bool IsRingShot { get => ringShot; set => ringShot = value; }
    public bool IsBounceShot { get => bounceShot; set => bounceShot = value; }
    /// <summary>The twist was applied since the last throw command.</summary>
    public bool IsTwistShot => twistShot;
    /// <summary>A copy of the shooter's statistics.</summary>
    public StatisticRound StatisticRound => statisticRound;

    /// <summary>Removes the subscriptions to the shooter.</summary>
    public void Destroy()
    {
        player.OnTookBall -= HandlerTookBall;
        player.OnShoot -= HandlerShoot;
    }

    public void Start()
    {
        statisticRound.Reset();
        gameOn = true;
        endGame = false;
    }

    /// <summary>Speed of the accuracy meter for this shooter and the ball in its hands.</summary>
    public float GetAccuracyForPlayer() => player.shootParamSpeed.accuracy * currentBall!.KAccuracyError;

    /// <summary>Speed of the power meter for this shooter and the ball in its hands.</summary>
    public float GetPowerForPlayer() => player.shootParamSpeed.power * currentBall!.KPowerError;

    /// <summary>Commands a throw with the two meter values; the shot counts now, the ball leaves the hand later.</summary>
    public void PlayerShoot(float accuracyValue, float powerValue)
    {
        twistShot = false;
        ringShot = false;
        bounceShot = false;
        thrownBall = player.Ball;
        player.Shoot(accuracyValue * AccuracyToDegrees, powerValue * PowerToSpeedError);
        statisticRound.Shots += 1;
    }

    /// <summary>
    /// Applies the twist to the ball of the last throw while it flies. The ball the shooter has taken
    /// since is never touched; with no ball in flight (not yet launched, or landed) nothing happens.
    /// </summary>
    public void TwistAction(Vector2 vectorTwist)
    {
        var ball = BallInFlight;
        if (ball is null) return;
        twistShot = true;
        TwistForceAction(ball, vectorTwist);
        OnTwist?.Invoke(ball);
    }

    /// <summary>
    /// The twist on a ball in flight: the flight turns sideways by x × 10° at the same speed, and the
    /// body gets a lift of y × 100 and a spin, both through the next physics step. Uses only its
    /// arguments, so the trajectory preview runs it on a copy of the ball.
    /// </summary>
    public void TwistForceAction(Ball ball, Vector2 vectorTwist)
    {
        var body = ball.Rigidbody!;
        var v = body.Velocity;
        float s = v.Length();
        var t = ball.Transform;
        t.Rotation = Rotation.LookRotation(v, Vector3.UnitY);
        t.Rotation *= Rotation.Euler(0f, vectorTwist.X * TwistTurnDegrees, 0f);
        body.Velocity = t.Forward * s;
        body.AddForce(Vector3.UnitY * (vectorTwist.Y * TwistLift));
        body.AddTorque(new Vector3(-TwistSpin * vectorTwist.X, 0f, -TwistSpin * vectorTwist.Y));
    }

    public void PlayerPause() => gameOn = false;

    public void PlayerPauseOff() => gameOn = true;

    /// <summary>The ball's flight has ended: it lies on the court until the sequence is cleared.</summary>
    /// <summary>
    /// Makes room for <paramref name="balls"/> more balls landed and scored, so that the landings and
    /// goals of a filled stand make no garbage (called as the stand is filled, in a frame that makes its balls).
    /// </summary>
    public void ReserveForBalls(int balls)
    {
        ballForDead.EnsureCapacity(ballForDead.Count + Math.Max(0, balls));
        scoredInFlight.EnsureCapacity(scoredInFlight.Count + Math.Max(0, balls));
    }

    public void CompletedBall(Ball ball)
    {
        inFlight.Remove(ball);
        ballForDead.Add(ball);
    }

    /// <summary>Whether the ball has already scored in its current flight.</summary>
    public bool ScoredInFlight(Ball ball) => scoredInFlight.Contains(ball);

    /// <summary>
    /// Scores a goal of this shooter and returns its points: the ball's points, × 0.8 (halves to even)
    /// when the twist was used since the last throw command. A ball scores once per flight: a second
    /// entry returns 0 and counts nothing.
    /// </summary>
    public int Goal(Ball ball)
    {
        if (ScoredInFlight(ball)) return 0;
        scoredInFlight.Add(ball);
        int points = ball.BallPoints;
        if (twistShot) points = (int)MathF.Round(points * TwistScoreFactor);
        statisticRound.Hits += 1;
        statisticRound.ScorePoints += points;
        return points;
    }

    public void EndGame()
    {
        Log.Info($"End Game {player.Name}");
        gameOn = false;
        endGame = true;
        OnEndGame?.Invoke(player);
    }

    /// <summary>Destroys the balls lying on the court, those still in flight, and the ball the shooter still holds.</summary>
    public void ClearGameRound()
    {
        foreach (var ball in ballForDead)
            if (ball.Alive()) ball.SelfDestroy();
        ballForDead.Clear();
        foreach (var ball in inFlight)
            if (ball.Alive()) ball.SelfDestroy();
        inFlight.Clear();
        scoredInFlight.Clear();
        thrownBall = null;
        player.DestroyBall();
    }

    public void CloseGame() => ClearGameRound();

    /// <summary>A ball arrived in the hands: only this shooter's balls count.</summary>
    public void HandlerTookBall(Ball ball)
    {
        if (!ReferenceEquals(ball.Player, player)) return;
        currentBall = ball;
        OnPlayerTookBall?.Invoke(ball);
    }

    /// <summary>The shooter launched a ball: it holds nothing now, and a new flight begins.</summary>
    public void HandlerShoot(Ball ball)
    {
        player.Ball = null;
        if (!inFlight.Contains(ball)) inFlight.Add(ball);
        scoredInFlight.Remove(ball);
        gameOn = false;
        OnPlayerShoot?.Invoke(ball);
    }
}
