using Arcshot.Engine;
using Arcshot.Engine.Physics;

namespace Script;

/// <summary>
/// The basket: turns its trigger volumes into game events (goal, end of flight, ring and board
/// touches, the camera stop) and plays the ring, board and net sounds. It decides nothing: every entry
/// raises its reaction again. Only balls are handed on: a body without a <see cref="Ball"/> raises no
/// goal, dead-zone or camera-exit event (its sounds still play), so listeners never meet an empty ball.
/// </summary>
public sealed class BasketballNetController : Behaviour
{
    public TriggerZone? goalZone;
    public TriggerZone? deadZone;
    public TriggerZone? boardZone;
    public TriggerZone? netZone;
    public List<TriggerZone> ringZones = new();
    public TriggerZone? stopCameraTrigger;
    /// <summary>The aim point of every shot.</summary>
    public Transform? targetForBall;
    public ScoreTextController? ScoreTextController;

    public event Action<Ball>? OnGoal;
    public event Action<Ball>? OnEnterDeadZone;
    public event Action? OnBoardZoneTrigger;
    public event Action? OnRingZoneTrigger;
    public event Action? OnStopCameraTrigger;
    public event Action<Ball>? OnStopCameraTriggerExit;

    [NonSerialized] bool subscribed;

    public Transform? Target => targetForBall;

    protected override void Start()
    {
        if (goalZone is not null) goalZone.OnIn += HandlerGoal;
        if (deadZone is not null) deadZone.OnIn += HandlerDeadZone;
        if (boardZone is not null) boardZone.OnIn += HandlerBoard;
        if (netZone is not null) netZone.OnIn += HandlerNet;
        foreach (var ring in ringZones) ring.OnIn += HandlerRing;
        if (stopCameraTrigger is not null)
        {
            stopCameraTrigger.OnIn += HandlerStopCamera;
            stopCameraTrigger.OnOut += HandlerStopCameraExit;
        }
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        if (goalZone is not null) goalZone.OnIn -= HandlerGoal;
        if (deadZone is not null) deadZone.OnIn -= HandlerDeadZone;
        if (boardZone is not null) boardZone.OnIn -= HandlerBoard;
        if (netZone is not null) netZone.OnIn -= HandlerNet;
        foreach (var ring in ringZones) ring.OnIn -= HandlerRing;
        if (stopCameraTrigger is not null)
        {
            stopCameraTrigger.OnIn -= HandlerStopCamera;
            stopCameraTrigger.OnOut -= HandlerStopCameraExit;
        }
    }

    static Ball? BallOf(Collider collider) => collider.GetComponent<Ball>();

    void HandlerGoal(Collider collider)
    {
        if (BallOf(collider) is { } ball) OnGoal?.Invoke(ball);
    }

    void HandlerDeadZone(Collider collider)
    {
        if (BallOf(collider) is { } ball) OnEnterDeadZone?.Invoke(ball);
    }

    void HandlerBoard(Collider collider)
    {
        SoundManager.Instance?.PlayBoard();
        OnBoardZoneTrigger?.Invoke();
    }

    void HandlerNet(Collider collider) => SoundManager.Instance?.PlayNet();

    void HandlerRing(Collider collider)
    {
        SoundManager.Instance?.PlayRing();
        OnRingZoneTrigger?.Invoke();
    }

    void HandlerStopCamera(Collider collider) => OnStopCameraTrigger?.Invoke();

    void HandlerStopCameraExit(Collider collider)
    {
        if (BallOf(collider) is { } ball) OnStopCameraTriggerExit?.Invoke(ball);
    }
}
