using System.Numerics;
using Arcshot.Engine;
using Script.Camera;
using Script.UI;
using Script.Utils;

namespace Script.Round;

/// <summary>
/// The player's throws, the same in training and in a duel: two seconds after a ball arrives the
/// accuracy meter runs; pressing the main button stops it and starts the power meter; releasing it
/// throws, rates the throw and, after a throw rated "twist", offers the twist control. A twist
/// held over the ball in flight shows its predicted path; its release bends that ball, a hold cut
/// short bends nothing, and the offer ends when that ball lands.
/// </summary>
public sealed class HumanShotSource : IShotSource
{
    /// <summary>Seconds of game time between a ball's arrival in the hands and the start of aiming.</summary>
    public const float AimingDelay = 2f;

    readonly RoundUIController roundUi;
    readonly CameraController? camera;
    readonly Func<bool>? holdWhile;
    readonly Action? twistPressed;
    readonly Action? twistThrowLanded;
    BallForceAction? twistForce;
    readonly ThrowWait aimingWait;
    ShooterLane? lane;
    bool aimingPower;
    bool isTwistDown;
    bool twistRated;

    /// <param name="holdWhile">Holds the start of aiming after the wait while it is true (the duel's pause, a hint on screen).</param>
    /// <param name="twistPressed">Told when the player presses the twist control (training counts it).</param>
    /// <param name="twistThrowLanded">Told when the ball of a throw rated "twist" has landed, its offer over.</param>
    public HumanShotSource(RoundUIController roundUi, Behaviour routineHost, CameraController? camera,
        Func<bool>? holdWhile = null, Action? twistPressed = null, Action? twistThrowLanded = null)
    {
        this.twistThrowLanded = twistThrowLanded;
        this.roundUi = roundUi;
        this.camera = camera;
        this.holdWhile = holdWhile;
        this.twistPressed = twistPressed;
        aimingWait = new ThrowWait(routineHost, static () => AimingDelay, holdWhile, AimingStarts);
    }

    public bool IsAimingPower => aimingPower;
    public bool IsTwistDown => isTwistDown;

    /// <summary>Listens to the twist control for <paramref name="lane"/>'s ball.</summary>
    public void Attach(ShooterLane lane)
    {
        this.lane = lane;
        // Made once, so that the preview's call every frame of a held twist makes no delegate.
        twistForce = lane.Sequence.TwistForceAction;
        if (roundUi.TwistButton is { } twist)
        {
            twist.OnTwistDown += HandlerTwistDown;
            twist.OnTwistUp += HandlerTwistUp;
            twist.OnTwistCut += HandlerTwistCut;
        }
    }

    public void Detach()
    {
        if (roundUi.TwistButton is { } twist)
        {
            twist.OnTwistDown -= HandlerTwistDown;
            twist.OnTwistUp -= HandlerTwistUp;
            twist.OnTwistCut -= HandlerTwistCut;
        }
        lane = null;
    }

    /// <summary>The aiming delay, held while the game is paused, then the accuracy meter starts.</summary>
    public void BallTaken(ShooterLane lane, Ball ball) => aimingWait.Begin(lane);

    void AimingStarts(ShooterLane lane)
    {
        lane.Player.Aiming = true;
        roundUi.ScaleView?.StartAccuracy(lane.Sequence.GetAccuracyForPlayer());
        lane.Sequence.PlayerPauseOff();
    }

    public void Update(ShooterLane lane)
    {
        var sequence = lane.Sequence;
        if (isTwistDown && sequence.BallInFlight is { } flying && roundUi.TwistButton is { } twist)
            PredictionManager.instance.predict(flying.GameObject, twistForce!, twist.TwistVector);

        if (!sequence.IsGameOn || !lane.Player.Aiming) return;
        var view = roundUi.ScaleView;
        if (view is null) return;
        // Held (a hint came up while the accuracy meter ran): the button is not read until it lets go.
        if (!aimingPower && holdWhile is not null && holdWhile()) return;
        bool down = roundUi.MainButton is { } button && button.pointerDown;
        if (!aimingPower)
        {
            if (down)
            {
                aimingPower = true;
                view.StopAccuracy();
                view.StartPower(sequence.GetPowerForPlayer());
            }
            if (!aimingPower) return;
        }
        // The power meter runs as long as the button is held.
        if (down) return;
        aimingPower = false;
        view.StopPower();
        lane.Player.Aiming = false;
        float a = view.AccuracyValue, p = view.PowerValue;
        sequence.PlayerShoot(a, p);
        ChangeImage(a, p);
    }

    /// <summary>Shows the throw's rating picture; a throw rated "twist" offers the twist control.</summary>
    public void ChangeImage(float accuracyValue, float powerValue)
    {
        string name = ScaleInterpreter.Interpretation(accuracyValue, powerValue);
        twistRated = name == ScaleInterpreter.Twist;
        if (name == ScaleInterpreter.Twist && roundUi.TwistButton is { } twist) twist.Enabled = true;
        if (roundUi.ImageHolder is { } holder)
        {
            holder.SetImage(name);
            holder.Show();
        }
    }

    public void Launched(ShooterLane lane, Ball ball)
    {
        // The twist was pressed while the ball was still in the hands: it follows the ball from now on.
        if (isTwistDown && ReferenceEquals(ball, lane.Sequence.ThrownBall)) FollowTwistedBall(ball);
    }

    public void Landed(ShooterLane lane, Ball ball)
    {
        // The twist offered for this ball's throw ends with its flight.
        if (!ReferenceEquals(ball, lane.Sequence.ThrownBall)) return;
        if (roundUi.TwistButton is { } twist && twist.GameObject.ActiveSelf) twist.Disable();
        if (!twistRated) return;
        twistRated = false;
        twistThrowLanded?.Invoke();
    }

    public void Stop()
    {
        // A wait still running would start the meters on a round that is gone.
        aimingWait.Stop();
        aimingPower = false;
        isTwistDown = false;
        twistRated = false;
    }

    /// <summary>The twist control was pressed (time is already slowed).</summary>
    void HandlerTwistDown()
    {
        twistPressed?.Invoke();
        // Still in the hands, the ball is followed from its launch on.
        if (lane?.Sequence.BallInFlight is { } flying) FollowTwistedBall(flying);
        isTwistDown = true;
    }

    void FollowTwistedBall(Ball ball)
    {
        ball.TrailCreate();
        camera?.SetOnBall(ball);
        PredictionManager.instance.LineRender = true;
    }

    /// <summary>The twist control was released (time is back to normal): the thrown ball bends and spins.</summary>
    void HandlerTwistUp(float x, float y)
    {
        isTwistDown = false;
        PredictionManager.instance.LineRender = false;
        lane?.Sequence.TwistAction(new Vector2(x, y));
    }

    /// <summary>The hold was cut short (a pause, a focus loss): time is back, and the ball flies on untouched.</summary>
    void HandlerTwistCut()
    {
        isTwistDown = false;
        PredictionManager.instance.LineRender = false;
    }
}
