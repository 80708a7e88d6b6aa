using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;
using Script;
using Script.AI;
using Script.Assets.Court;
using Script.Templates.Rounds;
using Script.Templates.Scenes;
using Script.Round;
using Script.SObject;
using Script.UI;
using Script.UI.CustomButton;

namespace Arcshot.Game.Tests.rounds;

/// <summary>
/// An opponent that follows a script: it waits <see cref="Wait"/> seconds before each throw and
/// throws the plan's decisions in turn, over and over.
/// </summary>
public sealed class ScriptedAI : IAI
{
    public readonly record struct Decision(float Accuracy, float Power, Vector2? Twist = null);

    public static readonly Decision Hit = new(0f, 0.1f);
    public static readonly Decision Miss = new(0.9f, 0.6f);

    readonly Decision[] plan;
    Decision current;
    public float Wait;
    public int Decisions;

    public ScriptedAI(float wait, params Decision[] plan)
    {
        Wait = wait;
        this.plan = plan.Length > 0 ? plan : [Hit];
    }

    public float GetWaitTime() => Wait;
    public float GetAccuracyValue() => current.Accuracy;
    public float GetPowerValue() => current.Power;
    public bool IsUseTwist() => current.Twist is not null;
    public Vector2 GetTwistVector() => current.Twist ?? Vector2.Zero;

    public void GenerateBehavior()
    {
        current = plan[Decisions % plan.Length];
        Decisions++;
    }
}

/// <summary>
/// The court as a duel round sees it: the same scenery, arena, preview and round screen as the
/// training harness, and a duel round over the given points between the player and an opponent
/// scripted by <see cref="Opponent"/> (a new one each round start, as the round asks for). The
/// scripted player throws through Space and the twist control through the pointer, reading the
/// meters on the screen.
/// </summary>
public sealed class DuelCourt : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Arena Arena;
    public readonly RoundUIController Ui;
    public readonly PredictionManager Preview;
    public readonly MultiRoundManager Round;
    public readonly List<string> Lines = new();
    public readonly List<StatisticRound[]> Ends = new();
    /// <summary>Each launch: the shooter and the point it was thrown at (1 the first).</summary>
    public readonly List<(Player Shooter, int Point, Ball Ball)> Launches = new();
    public Func<ScriptedAI> Opponent;
    public readonly List<ScriptedAI> Opponents = new();

    public static BallConfig[] Balls() => Resources.LoadAll<BallConfig>(global::Config.Path.CONFIG_BALLS);

    /// <summary>A point at the court's training position <paramref name="Position"/> with <paramref name="Balls"/> balls of type 0.</summary>
    public readonly record struct Spot(int Position, int Balls, float KScore = 1f);

    static PointConfig Point(Spot spot) => new()
    {
        position = CourtLayout.TrainingPositions()[spot.Position],
        balls = Enumerable.Repeat(Balls()[0], spot.Balls).ToList(),
        kScore = spot.KScore,
    };

    /// <param name="names">The two shooters' names, made as a battle makes them (the arena's player and opponent); none for the round's own.</param>
    public DuelCourt(Spot[] spots, Func<ScriptedAI> opponent, int seed = 1, (string Player, string Enemy)? names = null)
    {
        Opponent = opponent;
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
        var points = spots.Select(Point).ToList();
        Round = (names is { } n
            ? new MultiRoundManager(Arena, Arena.CreatePlayer(n.Player, 0), Arena.CreateEnemy(n.Enemy, 5), Ui, points)
            : new MultiRoundManager(Arena, Ui, points));
        Round.CreateBehaviour = _ =>
        {
            var ai = Opponent();
            Opponents.Add(ai);
            return ai;
        };
        Round.OnEndRound += Ends.Add;
        Round.PlayerGameRound.OnPlayerShoot += b => Launches.Add((Round.Player, Round.CurrentPoint, b));
        Round.EnemyGameRound.OnPlayerShoot += b => Launches.Add((Round.Enemy, Round.CurrentPoint, b));
        new GameObject("Driver").AddComponent<GameModeDriver>().game = Round;
    }

    public SoloGameRound Sequence => Round.PlayerGameRound;
    public SoloGameRound EnemySequence => Round.EnemyGameRound;
    public Player Player => Round.Player;
    public Player Enemy => Round.Enemy;
    public TwistButton Twist => Ui.TwistButton!;
    public ScaleView Meters => Ui.ScaleView!;
    public ScaleRadiusAccuracy Accuracy => (ScaleRadiusAccuracy)Meters.Accuracy!;
    public ScaleRadiusPower Power => (ScaleRadiusPower)Meters.Power!;
    public BasketballNetController Basket => Arena.BasketballNetController!;
    public PlayersScoreView Scores => Ui.TournamentGroup!.ScoreView!;

    public float AccuracyReading => (Accuracy.center - Accuracy.arrow!.EulerAngles.Z) / Accuracy.sizeLeg;
    public float PowerReading => 0.5f - Power.arrow!.FillAmount;

    bool PlayerCanAim => Player.Aiming && Accuracy.IsActive;

    /// <summary>One throw by the main button, as in training; returns the ball thrown.</summary>
    public Ball Throw(float accuracy, float power, float tolerance = 0.04f)
    {
        Host.RunUntil(() => PlayerCanAim, 1200);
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

    /// <summary>The player throws <paramref name="plan"/>'s values (by throw number) whenever it can aim, until the round ends.</summary>
    public StatisticRound[] PlayRound(Func<int, (float Accuracy, float Power)> plan, int maxFrames = 20000)
    {
        int ends = Ends.Count, thrown = 0, frames = 0;
        while (Ends.Count == ends)
        {
            frames += Host.RunUntil(() => Ends.Count > ends || PlayerCanAim, maxFrames - frames);
            if (Ends.Count > ends) break;
            var (a, p) = plan(thrown++);
            Throw(a, p);
        }
        return Ends[^1];
    }

    public Vector2 TwistCentre => TrainingCourt.CentreOf(Twist);

    public void PressTwist() => TrainingCourt.PressTwist(Host, Twist);

    public void ReleaseTwist(Vector2 twist) => TrainingCourt.ReleaseTwist(Host, Twist, twist);

    public int CountLines(string text) => Lines.Count(l => l == text);

    public void Dispose() => Host.Dispose();
}
