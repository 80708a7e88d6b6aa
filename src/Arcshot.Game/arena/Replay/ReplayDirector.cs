using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Mathematics;
using Arcshot.Engine.Rendering;
using LensCamera = Arcshot.Engine.Rendering.Camera;

namespace Script.Replay;

/// <summary>
/// Plays a recorded flight again: a ball of the same look set at the recorded poses in slow motion,
/// the recorded path drawn as a line up to the ball, the twist's moment marked with a ring, seen by
/// a camera of its own that chases the ball from beside and behind. The live camera is only switched
/// off and on again, so the round's view comes back exactly as it was. Training holds the live game
/// (<see cref="TimeState.IsHeld"/>) for the replay's length; the replay itself runs on real time.
/// Everything it draws is made once, when it is created; a replay frame allocates nothing.
/// </summary>
public sealed class ReplayDirector : Behaviour
{
    /// <summary>Flight seconds per real second.</summary>
    public const float SlowMotion = 0.35f;
    /// <summary>Real seconds the picture stays on the last pose before the live round comes back.</summary>
    public const float EndPause = 0.6f;
    /// <summary>The chase camera's place: behind the ball along the flight, beside it, above it.</summary>
    public const float Behind = 5.5f, Beside = 2.6f, Above = 1.4f;
    const int RingSegments = 24;

    readonly FlightRecording playing = new();
    GameObject? ballObject, pathObject, ringObject, cameraObject;
    MeshFilter? ballMesh;
    MeshRenderer? ballRenderer;
    LineRenderer? path, ring;
    LensCamera? replayCamera, liveCamera;
    Action? done;
    float flightTime, endWait;
    bool holding, ringShown;
    Vector3 along, side;

    /// <summary>True from <see cref="Play"/> until the replay has ended or been stopped.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>The flight being played (a copy: the recorder goes on with its own buffers).</summary>
    public FlightRecording Playing => playing;
    /// <summary>The index of the last recorded sample at or before the replay's time.</summary>
    public int SampleIndex { get; private set; } = -1;
    /// <summary>The twist's ring shows (the replay has passed the twist's moment).</summary>
    public bool TwistMarked => ringShown;
    public Transform? BallTransform => ballObject?.Transform;
    public LensCamera? ReplayCamera => replayCamera;
    public LineRenderer? Path => path;

    /// <summary>Raised every frame of a replay after the ball is placed (its overlay follows it).</summary>
    public event Action? OnFrame;
    /// <summary>Raised when a replay starts and when it ends.</summary>
    public event Action<bool>? OnPlayingChanged;

    /// <summary>Makes the director and its hidden ball, lines and camera in the active scene.</summary>
    public static ReplayDirector Create()
    {
        var go = new GameObject("InstantReplay");
        var director = go.AddComponent<ReplayDirector>();
        director.Build();
        return director;
    }

    void Build()
    {
        ballObject = new GameObject("ReplayBall");
        ballObject.Transform.SetParent(Transform, false);
        ballMesh = ballObject.AddComponent<MeshFilter>();
        ballRenderer = ballObject.AddComponent<MeshRenderer>();

        pathObject = new GameObject("ReplayPath");
        pathObject.Transform.SetParent(Transform, false);
        path = pathObject.AddComponent<LineRenderer>();
        path.StartWidth = 0.07f;
        path.EndWidth = 0.11f;
        path.StartColor = new Color(1f, 1f, 1f, 0.35f);
        path.EndColor = new Color(1f, 0.86f, 0.3f, 0.95f);
        path.CastShadows = false;
        // The storage for a full recording, made now.
        path.PositionCount = FlightRecording.Capacity;
        path.PositionCount = 0;

        ringObject = new GameObject("ReplayTwistMark");
        ringObject.Transform.SetParent(Transform, false);
        ring = ringObject.AddComponent<LineRenderer>();
        ring.Segments = true;
        ring.Width = 0.06f;
        ring.StartColor = ring.EndColor = new Color(1f, 0.88f, 0.3f, 1f);
        ring.CastShadows = false;
        ring.DepthTest = false;
        ring.PositionCount = RingSegments * 4;

        cameraObject = new GameObject("ReplayCamera");
        cameraObject.Transform.SetParent(Transform, false);
        replayCamera = cameraObject.AddComponent<LensCamera>();
        replayCamera.IsMain = true;
        replayCamera.Enabled = false;

        ballObject.SetActive(false);
        pathObject.SetActive(false);
        ringObject.SetActive(false);
    }

    /// <summary>
    /// Plays <paramref name="flight"/>; <paramref name="holdGame"/> holds the live game meanwhile, and
    /// <paramref name="finished"/> is called once the live picture is back. False (and nothing
    /// happens) for an empty recording or while a replay plays.
    /// </summary>
    public bool Play(FlightRecording flight, bool holdGame, Action? finished = null)
    {
        if (IsPlaying || flight.Count < 2 || replayCamera is null) return false;
        playing.CopyFrom(flight);
        done = finished;
        IsPlaying = true;
        flightTime = 0f;
        endWait = 0f;
        ringShown = false;
        SampleIndex = 0;
        holding = holdGame;
        if (holdGame) Engine.Current.Time.IsHeld = true;

        var start = playing.Positions[0];
        var end = playing.Positions[playing.Count - 1];
        var flat = new Vector3(end.X - start.X, 0f, end.Z - start.Z);
        along = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        side = Vector3.Cross(Vector3.UnitY, along);

        ballMesh!.SharedMesh = playing.Mesh;
        ballRenderer!.SharedMaterial = playing.Material;
        ballObject!.Transform.LocalScale = playing.Scale;
        ballObject.SetActive(true);
        path!.PositionCount = 0;
        pathObject!.SetActive(true);
        PlaceRing();
        ringObject!.SetActive(false);

        liveCamera = LensCamera.Main;
        if (liveCamera is not null && !ReferenceEquals(liveCamera, replayCamera))
        {
            replayCamera.FieldOfView = liveCamera.FieldOfView;
            replayCamera.NearClipPlane = liveCamera.NearClipPlane;
            replayCamera.FarClipPlane = liveCamera.FarClipPlane;
            replayCamera.ClearFlags = liveCamera.ClearFlags;
            replayCamera.BackgroundColor = liveCamera.BackgroundColor;
            liveCamera.Enabled = false;
        }
        replayCamera.Enabled = true;
        Show(0f, snapCamera: true);
        OnPlayingChanged?.Invoke(true);
        return true;
    }

    /// <summary>Shows the flight at <paramref name="time"/> flight seconds at once (the replay goes on from there).</summary>
    public void Seek(float time)
    {
        if (!IsPlaying) return;
        flightTime = Math.Clamp(time, 0f, playing.Duration);
        Show(0f, snapCamera: true);
    }

    /// <summary>Ends the replay now: the live camera and the live game come back.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        ballObject?.SetActive(false);
        pathObject?.SetActive(false);
        ringObject?.SetActive(false);
        if (replayCamera is not null) replayCamera.Enabled = false;
        if (liveCamera.Alive()) liveCamera!.Enabled = true;
        liveCamera = null;
        if (holding) Engine.Current.Time.IsHeld = false;
        holding = false;
        var finished = done;
        done = null;
        OnPlayingChanged?.Invoke(false);
        finished?.Invoke();
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        float real = Time.UnscaledDeltaTime;
        if (flightTime >= playing.Duration)
        {
            endWait += real;
            if (endWait >= EndPause) { Stop(); return; }
        }
        flightTime = MathF.Min(playing.Duration, flightTime + real * SlowMotion);
        Show(real, snapCamera: false);
    }

    protected override void OnDestroy() => Stop();

    /// <summary>Puts the ball at the flight's pose at the current time, grows the path up to it, moves the camera.</summary>
    void Show(float realSeconds, bool snapCamera)
    {
        var (position, rotation, index) = playing.Sample(flightTime);
        SampleIndex = index;
        var bt = ballObject!.Transform;
        bt.Position = position;
        bt.Rotation = rotation;

        var line = path!;
        line.PositionCount = index + 2;
        var points = playing.Positions;
        for (int i = 0; i <= index; i++) line.SetPosition(i, points[i]);
        line.SetPosition(index + 1, position);

        bool ringDue = playing.TwistIndex >= 0 && index >= playing.TwistIndex;
        if (ringDue != ringShown)
        {
            ringShown = ringDue;
            ringObject!.SetActive(ringDue);
        }

        var goal = position - along * Behind + side * Beside + Vector3.UnitY * Above;
        var ct = cameraObject!.Transform;
        ct.Position = snapCamera ? goal : Vector3.Lerp(ct.Position, goal, 1f - MathF.Exp(-5f * realSeconds));
        var look = position + along * 1.5f - ct.Position;
        if (look.LengthSquared() > 1e-6f) ct.Rotation = Rotation.LookRotation(look, Vector3.UnitY);
        OnFrame?.Invoke();
    }

    /// <summary>Two circles round the twist's place, one flat and one upright across the flight.</summary>
    void PlaceRing()
    {
        var r = ring!;
        if (playing.TwistIndex < 0) return;
        var centre = playing.Positions[playing.TwistIndex];
        const float radius = 0.55f;
        int k = 0;
        for (int i = 0; i < RingSegments; i++)
        {
            float a0 = MathF.Tau * i / RingSegments, a1 = MathF.Tau * (i + 1) / RingSegments;
            r.SetPosition(k++, centre + (along * MathF.Cos(a0) + side * MathF.Sin(a0)) * radius);
            r.SetPosition(k++, centre + (along * MathF.Cos(a1) + side * MathF.Sin(a1)) * radius);
            r.SetPosition(k++, centre + (side * MathF.Cos(a0) + Vector3.UnitY * MathF.Sin(a0)) * radius);
            r.SetPosition(k++, centre + (side * MathF.Cos(a1) + Vector3.UnitY * MathF.Sin(a1)) * radius);
        }
    }
}
