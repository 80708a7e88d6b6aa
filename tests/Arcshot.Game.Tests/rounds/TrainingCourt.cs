using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;
using Script;
using Script.Assets.Court;
using Script.Templates.Rounds;
using Script.Templates.Scenes;
using Script.GameManager;
using Script.Round;
using Script.SObject;
using Script.UI;
using Script.UI.CustomButton;

namespace Arcshot.Game.Tests.rounds;

/// <summary>Calls a game mode's per-frame update from the frame callbacks, as the main game manager does.</summary>
public sealed class GameModeDriver : Behaviour
{
    public IGameManager? game;

    protected override void Update() => game?.Update();
}

/// <summary>
/// The game scene's court as a training round sees it: scenery with the camera, the arena, the
/// trajectory preview (which steps the court), the round screen made hidden while time runs
/// normally, and a training round over the given points, driven once per frame. A scripted player
/// throws through Space (the main button) and the twist control through the pointer, reading the
/// meters on the screen as a player would.
/// </summary>
public sealed class TrainingCourt : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Arena Arena;
    public readonly RoundUIController Ui;
    public readonly PredictionManager Preview;
    public readonly SoloRoundManager Round;
    public readonly List<string> Lines = new();
    public readonly List<StatisticRound[]> Ends = new();

    public TrainingCourt(IReadOnlyList<Vector3>? spots = null, int seed = 1, Action<TrainingCourt>? beforeRound = null)
    {
        Host = new HeadlessHost(seed);
        GameInstaller.Register(Host.Engine);
        Host.Engine.Log.MessageReceived += m => Lines.Add(m.Text);
        EngineObject.Instantiate(Resources.Load(GameSceneContent.Scenery)!);
        Arena = EngineObject.Instantiate(Resources.Load(CourtContent.Arena)!).GetComponent<Arena>()!;
        Preview = EngineObject.Instantiate(Resources.Load(Script.Templates.Prediction.PredictionContent.Preview)!).GetComponent<PredictionManager>()!;
        Ui = EngineObject.Instantiate(Resources.Load(RoundScreenContent.Template)!).GetComponent<RoundUIController>()!;
        Ui.Visibility = false;
        EngineObject.Instantiate(Resources.Load(ManagersContent.AnalyticsTemplate)!);
        Host.Tick();
        Preview.copyAllObstacles();
        beforeRound?.Invoke(this);
        var all = CourtLayout.TrainingPositions();
        var points = spots is null ? all.Take(4).ToList() : spots.Select(p => new PointPositionConfig { position = p }).ToList();
        Round = new SoloRoundManager(Arena, Ui, points);
        Round.OnEndRound += Ends.Add;
        new GameObject("Driver").AddComponent<GameModeDriver>().game = Round;
    }

    public SoloGameRound Sequence => Round.GameRound;
    public Player Player => Round.Player;
    public TwistButton Twist => Ui.TwistButton!;
    public ScaleView Meters => Ui.ScaleView!;
    public ScaleRadiusAccuracy Accuracy => (ScaleRadiusAccuracy)Meters.Accuracy!;
    public ScaleRadiusPower Power => (ScaleRadiusPower)Meters.Power!;
    public BasketballNetController Basket => Arena.BasketballNetController!;

    /// <summary>What the accuracy needle reads now.</summary>
    public float AccuracyReading => (Accuracy.center - Accuracy.arrow!.EulerAngles.Z) / Accuracy.sizeLeg;

    /// <summary>What the power ring reads now.</summary>
    public float PowerReading => 0.5f - Power.arrow!.FillAmount;

    /// <summary>Runs until aiming starts: the accuracy meter is on and the shooter aims.</summary>
    public void UntilAiming() => Host.RunUntil(() => Player.Aiming && Accuracy.IsActive, 900);

    /// <summary>
    /// One throw by the main button: waits for aiming, presses when the needle is near
    /// <paramref name="accuracy"/>, releases when the ring is near <paramref name="power"/>.
    /// Returns the ball thrown.
    /// </summary>
    public Ball Throw(float accuracy, float power, float tolerance = 0.04f)
    {
        UntilAiming();
        var ball = Sequence.CurrentBall!;
        int shots = Sequence.StatisticRound.Shots;
        Host.RunUntil(() => MathF.Abs(AccuracyReading - accuracy) < tolerance, 900);
        Host.Input.PressKey(Key.Space);
        Host.RunUntil(() => Power.IsActive, 5);
        Host.RunUntil(() => MathF.Abs(PowerReading - power) < tolerance, 900);
        Host.Input.ReleaseKey(Key.Space);
        Host.RunUntil(() => Sequence.StatisticRound.Shots == shots + 1, 5);
        return ball;
    }

    /// <summary>The twist control's centre on the screen.</summary>
    public Vector2 TwistCentre => CentreOf(Twist);

    /// <summary>Presses the twist control with the pointer at its centre.</summary>
    public void PressTwist() => PressTwist(Host, Twist);

    /// <summary>Drags to the point that gives the vector <paramref name="twist"/> and lets go.</summary>
    public void ReleaseTwist(Vector2 twist) => ReleaseTwist(Host, Twist, twist);

    /// <summary>A twist control's centre on the screen (the duel's court drives it the same way).</summary>
    internal static Vector2 CentreOf(TwistButton control)
    {
        var (min, max) = ((RectTransform)control.Transform).ScreenRect;
        return (min + max) / 2;
    }

    internal static void PressTwist(HeadlessHost host, TwistButton control)
    {
        host.Input.PointerPosition = CentreOf(control);
        host.Input.PressPointer();
        host.Tick();
    }

    internal static void ReleaseTwist(HeadlessHost host, TwistButton control, Vector2 twist)
    {
        var (w, h) = host.Platform.ScreenSize;
        host.Input.PointerPosition = CentreOf(control) + twist * new Vector2(w / 2, h / 2);
        host.Tick();
        host.Input.ReleasePointer();
        host.Tick();
    }

    /// <summary>Runs until the ball's landing has been handled.</summary>
    public void UntilLanded(Ball ball) => Host.RunUntil(() => Sequence.BallsForDead.Contains(ball), 1200);

    public int CountLines(string text) => Lines.Count(l => l == text);

    public void Dispose() => Host.Dispose();
}
