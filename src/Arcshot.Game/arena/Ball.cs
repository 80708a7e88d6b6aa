using Arcshot.Engine;
using Arcshot.Engine.Physics;
using Script.SObject;

namespace Script;

/// <summary>
/// One basketball: a body with a sphere collider, the scoring data and aiming-speed factors of its
/// type, the shooter who last took it, and the flags the round logic reads.
/// </summary>
public sealed class Ball : Behaviour
{
    /// <summary>Template of the flight trail, made on demand by <see cref="TrailCreate"/>.</summary>
    public GameObject? trail;
    /// <summary>True from the throw until the round logic handled the ball's arrival in the dead zone.</summary>
    public bool activeState;
    /// <summary>The shooter who last took the ball (its Player component).</summary>
    public Behaviour? Player;
    [NonSerialized] Rigidbody? rigidbody;
    [NonSerialized] ClothSphereColliderPair clothSphereColliderPair;
    // Made with the ball, so that handing it over makes no garbage.
    [NonSerialized] Action? arrivedInHand;
    public GameObject? trailTemp;
    public int ballPoints;
    public float kAccuracyError;
    public float kPowerError;
    public float coefficientPoint;

    /// <summary>Set by the round logic at the throw: the stand was empty then (the point's last ball).</summary>
    public bool IsLastBall { get; set; }

    /// <summary>The ball's rigid body (looked up at creation, or on first use by a ball not created yet).</summary>
    public Rigidbody? Rigidbody => rigidbody ??= GetComponent<Rigidbody>();
    public ClothSphereColliderPair ClothSphereColliderPair => clothSphereColliderPair;
    public float KPowerError => kPowerError;
    public float KAccuracyError => kAccuracyError;

    /// <summary>The points of a goal: the type's points times the stand's multiplier, halves to even.</summary>
    public int BallPoints => BallScore.For(ballPoints, coefficientPoint);

    protected override void Awake()
    {
        rigidbody = GetComponent<Rigidbody>();
        arrivedInHand = () => (Player as Player)?.HoldTakenBall(this);
    }

    protected override void Start() => clothSphereColliderPair = new ClothSphereColliderPair(GetComponent<SphereCollider>(), null);

    /// <summary>What the hand-over tween calls on landing: the shooter who took the ball last holds it.</summary>
    internal Action ArrivedInHand => arrivedInHand ??= () => (Player as Player)?.HoldTakenBall(this);

    public void InitBall(BallConfig config, float coefficientPoint)
    {
        ballPoints = config.Points;
        kAccuracyError = config.KAccuracyError;
        kPowerError = config.KPowerError;
        this.coefficientPoint = coefficientPoint;
    }

    public void SelfDestroy() => Destroy(GameObject);

    public void TrailCreate()
    {
        if (trail is null) return;
        trailTemp = Instantiate(trail, Transform);
    }

    public void TrailDestroy()
    {
        if (trailTemp.Alive()) Destroy(trailTemp);
    }
}
