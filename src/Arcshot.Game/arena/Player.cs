using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Animation;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Tweening;
using Script.Round;
using Script.SObject;

namespace Script;

/// <summary>
/// The animated shooter, the player's own and the computer opponent alike. It takes a ball into its
/// hands with a one-second move and holds it with hand IK, throws it through its launch solver at the
/// release moment of its throwing animation, and dances with a pair of bursts or hangs its head at
/// the end of a round. <see cref="OnTookBall"/> and <see cref="OnShoot"/> report the two moments the
/// shooting sequence waits for. Its display name is its object's <see cref="Component.Name"/>.
/// </summary>
public sealed class Player : Behaviour, ICharacterIdentity
{
    public static readonly int SHOOT_INDEX_ANIMATION = Animator.StringToHash("Shoot");
    public static readonly int DEFEATED_INDEX_ANIMATION = Animator.StringToHash("Defeated");
    public static readonly int DANCE_INDEX_ANIMATION = Animator.StringToHash("Dance");

    /// <summary>The hand bone that carries the ball.</summary>
    public Transform? throwingHand;
    /// <summary>The held ball's pose in the hand and the hands' IK goals with their weights.</summary>
    public PointBallForIK? pointBallForIk;
    /// <summary>The release point handed to the launch solver, under a parent that turns with the character.</summary>
    public Transform? spawnBullPoint;
    /// <summary>The burst shown when the character dances.</summary>
    public GameObject? winParticleSystem;
    /// <summary>Player identifier: 0 for the training shooter, the bracket ids in a tournament.</summary>
    public int ID;
    /// <summary>The character's base speeds of the accuracy and power meters.</summary>
    public ShootParam shootParamSpeed;

    [NonSerialized] Transform? targetGoal;
    [NonSerialized] Ball? ball;
    [NonSerialized] Animator? animator;
    [NonSerialized] ShootParam shootParamError;
    [NonSerialized] Ballistics? ballistics;

    /// <summary>Raised when a taken ball has arrived in the hands.</summary>
    public event Action<Ball>? OnTookBall;
    /// <summary>Raised right after a ball has been launched.</summary>
    public event Action<Ball>? OnShoot;

    /// <summary>True while the shooter is ready to aim or aiming; the round logic sets it, the character never reads it.</summary>
    public bool Aiming { get; set; }

    /// <summary>The ball in hand, or none.</summary>
    public Ball? Ball
    {
        get => ball;
        set => ball = value;
    }

    /// <summary>The errors of the throw in progress.</summary>
    public ShootParam ShootParamError => shootParamError;

    /// <summary>The character's launch solver.</summary>
    public Ballistics? Ballistics => ballistics;

    /// <summary>
    /// The basket target. Setting it turns the whole character to face it across the floor (height
    /// left out, world up as up), so that the line of the release point runs through the target: the
    /// ball leaves the right hand, off the body's centre line, so the body turns that much further
    /// (a degree or so at the court's distances) for an error-free throw to pass through the target.
    /// </summary>
    public Transform? TargetGoal
    {
        get => targetGoal;
        set
        {
            targetGoal = value;
            if (value is null) return;
            var bearing = value.Position - Transform.Position;
            bearing.Y = 0f;
            float distance = bearing.Length();
            // Straight above or below, a target gives no bearing: keep facing as before.
            if (distance <= 1e-6f) return;
            var along = bearing / distance;
            var side = new Vector3(along.Z, 0f, -along.X); // the right hand of a body facing along the bearing
            // Turning by φ shifts the target across the body by −distance·sin φ: it lands on the release line at sin φ = −offset / distance.
            float sin = Math.Clamp(-ReleaseOffset() / distance, -1f, 1f);
            var facing = MathF.Sqrt(1f - sin * sin) * along + sin * side;
            Transform.Rotation = Rotation.LookRotation(facing, Vector3.UnitY);
        }
    }

    /// <summary>How far the release point stands to the right of the body's centre line, in world units (its facing does not change it).</summary>
    float ReleaseOffset() => spawnBullPoint is null ? 0f : Vector3.Dot(spawnBullPoint.Position - Transform.Position, Transform.Right);

    protected override void Awake()
    {
        ballistics = new Ballistics(spawnBullPoint!, 45f);
        animator = GetComponent<Animator>();
        if (animator is not null)
        {
            animator.LogWarnings = false;
            var ik = pointBallForIk;
            if (ik is not null)
            {
                animator.SetIKPosition(AvatarIKGoal.RightHand, ik.RightHandPosition);
                animator.SetIKRotation(AvatarIKGoal.RightHand, Rotation.Euler(ik.RightHandRotation));
                animator.SetIKPosition(AvatarIKGoal.LeftHand, ik.LeftHandPosition);
                animator.SetIKRotation(AvatarIKGoal.LeftHand, Rotation.Euler(ik.LeftHandRotation));
            }
        }
        SetActiveIK(false);
    }

    /// <summary>The arena names the character (its object's name) and gives it its player id.</summary>
    public void SetIdentity(string playerName, int id)
    {
        Name = playerName;
        ID = id;
    }

    /// <summary>Sets the character's world position; it does not turn.</summary>
    public void MoveTo(Vector3 position) => Transform.Position = position;

    /// <summary>
    /// Takes a ball into the hand: it moves there over one second, then rests in the held pose with
    /// both hands on it and <see cref="OnTookBall"/> reports it. None stores none and does nothing else.
    /// </summary>
    public void TakeBall(Ball? ball)
    {
        this.ball = ball;
        if (ball is null) return;
        ball.Player = this;
        ball.Transform.SetParent(throwingHand, true);
        ball.Transform.TweenLocalMove((pointBallForIk ?? DefaultHold).MainPosition, 1f).OnComplete(ball.ArrivedInHand);
    }

    static readonly PointBallForIK DefaultHold = new();

    /// <summary>The end of a hand-over: the ball rests in the held pose with both hands on it.</summary>
    internal void HoldTakenBall(Ball taken)
    {
        taken.Transform.LocalRotation = Rotation.Euler((pointBallForIk ?? DefaultHold).MainRotation);
        SetActiveIK(true);
        OnTookBall?.Invoke(taken);
    }

    /// <summary>Starts a throw; the ball leaves the hand at the release moment of the animation.</summary>
    public void Shoot(float accuracyError, float powerError)
    {
        SetActiveIK(false);
        shootParamError.accuracy = accuracyError;
        shootParamError.power = powerError;
        animator?.SetTrigger(SHOOT_INDEX_ANIMATION);
    }

    /// <summary>The release moment, called by the throwing animation's event: the ball flies.</summary>
    public void AnimationEventShoot()
    {
        ballistics!.Shot(ball!, targetGoal!, shootParamError.accuracy, shootParamError.power);
        ball!.activeState = true;
        OnShoot?.Invoke(ball);
    }

    /// <summary>Dances while true; starting to dance also lets off the win bursts.</summary>
    public void Dance(bool flag)
    {
        animator?.SetBool(DANCE_INDEX_ANIMATION, flag);
        if (flag) StartWinParticle();
    }

    /// <summary>Holds the defeated pose while true.</summary>
    public void Defeated(bool flag) => animator?.SetBool(DEFEATED_INDEX_ANIMATION, flag);

    /// <summary>Hand IK on (the held pose's weights) or off (all weights 0).</summary>
    public void SetActiveIK(bool active)
    {
        if (animator is null) return;
        var ik = pointBallForIk;
        bool on = active && ik is not null;
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, on ? ik!.RightHandPositionWeight : 0f);
        animator.SetIKRotationWeight(AvatarIKGoal.RightHand, on ? ik!.RightHandRotationWeight : 0f);
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, on ? ik!.LightHandPositionWeight : 0f);
        animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, on ? ik!.LightHandRotationWeight : 0f);
    }

    /// <summary>Two bursts, 4 units to either side, tilted 50° up and turned 80° inwards; their own content ends them.</summary>
    public void StartWinParticle()
    {
        if (winParticleSystem is null) return;
        var first = Instantiate(winParticleSystem, Transform);
        first.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
        first.Transform.LocalEulerAngles = new Vector3(-50f, -80f, 0f);
        var second = Instantiate(winParticleSystem, Transform);
        second.Transform.LocalPosition = new Vector3(-4f, 0f, 0f);
        second.Transform.LocalEulerAngles = new Vector3(-50f, 80f, 0f);
    }

    /// <summary>Destroys the ball in hand, if any.</summary>
    public void DestroyBall()
    {
        if (!ball.Alive()) return;
        ball.SelfDestroy();
        ball = null;
    }
}
