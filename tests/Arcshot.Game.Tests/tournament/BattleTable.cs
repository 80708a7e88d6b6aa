using System.Globalization;
using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Input;
using Arcshot.Engine.UI;
using Arcshot.Game.Tests.rounds;
using Script;
using Script.AI;
using Script.Assets.Court;
using Script.Templates.Popups;
using Script.Templates.Rounds;
using Script.Templates.Scenes;
using Script.GameManager;
using Script.Round;
using Script.SObject;
using Script.Tournament;
using Script.UI;

namespace Arcshot.Game.Tests.tournament;

/// <summary>
/// The game scene's court with the real game UI scene, its header and round screen: battles and
/// tournaments of duel rounds on the real physics, the popups worked as a player would (the next
/// and continue buttons clicked, the main button pressed by reading the meters). Each round's
/// opponent is the next of <see cref="Opponents"/>, the player's throws come from <see cref="Plan"/>.
/// </summary>
public sealed class BattleTable : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Arena Arena;
    public readonly GameUIScene Ui;
    public readonly List<LogMessage> Log = new();
    /// <summary>Makes the opponent of the given round (counted over the table's whole life, from 0).</summary>
    public Func<int, IAI> Opponents = _ => new ScriptedAI(0.5f, ScriptedAI.Miss);
    /// <summary>When set, makes each round's opponent from the share of hits the round drew instead.</summary>
    public Func<float, IAI>? OpponentByShare;
    /// <summary>The player's throw by round (from 0, over the table's life) and throw number within it.</summary>
    public Func<int, int, (float Accuracy, float Power)> Plan = (_, _) => (0f, 0.1f);
    public readonly List<BattleManager> Battles = new();
    public readonly List<BattleResult> Ended = new();
    /// <summary>What the round results showed: the popup's title and both scores.</summary>
    public readonly List<(string Title, string Player, string Enemy)> RoundPopups = new();
    public readonly List<string> BattlePopups = new();
    /// <summary>The wins on the duel HUD as each round was played: the player's, the opponent's.</summary>
    public readonly List<(string, string)> HudWins = new();
    int roundsMade;

    public BattleTable(int seed = 1)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Host = new HeadlessHost(seed);
        Host.Engine.Log.MessageReceived += Log.Add;
        GameInstaller.Register(Host.Engine);
        EngineObject.Instantiate(Resources.Load(GameSceneContent.Scenery)!);
        Arena = EngineObject.Instantiate(Resources.Load(CourtContent.Arena)!).GetComponent<Arena>()!;
        var preview = EngineObject.Instantiate(Resources.Load(Script.Templates.Prediction.PredictionContent.Preview)!).GetComponent<PredictionManager>()!;
        var round = EngineObject.Instantiate(Resources.Load(RoundScreenContent.Template)!).GetComponent<RoundUIController>()!;
        round.Visibility = false;
        EngineObject.Instantiate(Resources.Load(ManagersContent.AnalyticsTemplate)!);
        var header = EngineObject.Instantiate(Resources.Load(GameSceneContent.Header)!);
        Ui = EngineObject.Instantiate(Resources.Load(GameUiContent.Template)!).GetComponent<GameUIScene>()!;
        Ui.PlayerInfoView = header.GetComponentInChildren<PlayerInfoView>();
        Ui.RoundUi = round;
        Host.Tick();
        preview.copyAllObstacles();
        Driver = new GameObject("Driver").AddComponent<GameModeDriver>();
    }

    public readonly GameModeDriver Driver;

    /// <summary>A point at training position <paramref name="position"/> with <paramref name="balls"/> balls of the first kind.</summary>
    public static PointConfig Point(int position, int balls, float kScore = 1f) => new()
    {
        position = CourtLayout.TrainingPositions()[position],
        balls = Enumerable.Repeat(Resources.LoadAll<BallConfig>(global::Config.Path.CONFIG_BALLS)[0], balls).ToList(),
        kScore = kScore,
    };

    /// <summary>A battle as the tournament makes it, with the table's opponents; records its end.</summary>
    public BattleManager MakeBattle(int battleID, Player player1, Player player2, int countRound, List<PointConfig> points, string name)
    {
        var battle = new BattleManager(battleID, Arena, player1, player2, countRound, Ui, points, name);
        battle.RoundManager.CreateBehaviour = share =>
        {
            int round = roundsMade++;
            return OpponentByShare is { } byShare ? byShare(share) : Opponents(round);
        };
        battle.OnEndBattle += Ended.Add;
        Battles.Add(battle);
        Driver.game = battle;
        return battle;
    }

    public BattleManager StartBattle(int countRound, List<PointConfig> points, string player = "Ada", string enemy = "Bo")
    {
        var p1 = Arena.CreatePlayer(player, 0).GetComponent<Player>()!;
        var p2 = Arena.CreateEnemy(enemy, 1).GetComponent<Player>()!;
        var battle = MakeBattle(3, p1, p2, countRound, points, "Cup");
        battle.StartGame();
        return battle;
    }

    public List<Popup> Open() => Ui.contextForPopup!.Children
        .Where(c => c.GameObject.IsAlive && !c.GameObject.IsBeingDestroyed)
        .Select(c => c.GameObject.GetComponent<Popup>()).OfType<Popup>().ToList();

    public void Click(Component widget)
    {
        var (min, max) = ((RectTransform)widget.Transform).ScreenRect;
        Host.Input.PointerPosition = (min + max) / 2;
        Host.Input.PressPointer();
        Host.Tick();
        Host.Input.ReleasePointer();
        Host.Tick();
    }

    MultiRoundManager? Round => Battles.Count > 0 ? Battles[^1].RoundManager : null;

    bool PlayerCanAim => Round is { } r && !r.IsClosedRound && r.Player.Alive() && r.Player.Aiming
        && Ui.RoundUi!.ScaleView!.Accuracy!.IsActive && Open().Count == 0;

    float AccuracyReading
    {
        get
        {
            var a = (ScaleRadiusAccuracy)Ui.RoundUi!.ScaleView!.Accuracy!;
            return (a.center - a.arrow!.EulerAngles.Z) / a.sizeLeg;
        }
    }

    float PowerReading => 0.5f - ((ScaleRadiusPower)Ui.RoundUi!.ScaleView!.Power!).arrow!.FillAmount;

    void Throw(float accuracy, float power)
    {
        var round = Round!;
        int shots = round.PlayerGameRound.StatisticRound.Shots;
        var meters = Ui.RoundUi!.ScaleView!;
        try { Host.RunUntil(() => MathF.Abs(AccuracyReading - accuracy) < 0.04f, 900); }
        catch (TimeoutException) { throw new Exception($"reading {AccuracyReading} aim {round.Player.Aiming} active {meters.Accuracy!.IsActive} popups {Open().Count} round {roundsMade} log: " + string.Join(" | ", Log.TakeLast(15).Select(m => m.Text))); }
        Host.Input.PressKey(Key.Space);
        Host.RunUntil(() => meters.Power!.IsActive, 5);
        Host.RunUntil(() => MathF.Abs(PowerReading - power) < 0.04f, 900);
        Host.Input.ReleaseKey(Key.Space);
        Host.RunUntil(() => round.PlayerGameRound.StatisticRound.Shots == shots + 1, 5);
    }

    /// <summary>
    /// Plays on as the player until <paramref name="done"/>: throws by the plan whenever the player
    /// can aim, and presses the round result's next button and the battle result's continue button.
    /// The bracket and the tournament's result are left to the caller.
    /// </summary>
    public void PlayUntil(Func<bool> done, int maxFrames = 60000)
    {
        int frames = 0, throwIndex = 0, lastRound = -1;
        while (!done())
        {
            if (frames >= maxFrames) throw new TimeoutException("the battle did not get there");
            frames += Host.RunUntil(() => done() || PlayerCanAim || Open().LastOrDefault() is ResultMultiPlayerPopup or BattleResultTournamentMultiGamePopup, maxFrames - frames);
            if (done()) break;
            switch (Open().LastOrDefault())
            {
                case ResultMultiPlayerPopup round:
                    Host.RunFor(0.9f); // its next button grows in
                    RoundPopups.Add((round.Title, round.playerScore!.Text, round.enemyScore!.Text));
                    Click(round.nextButton!);
                    continue;
                case BattleResultTournamentMultiGamePopup battle:
                    Host.RunFor(0.45f);
                    BattlePopups.Add(battle.winText!.Text);
                    Click(battle.closeButton!);
                    continue;
            }
            if (roundsMade != lastRound)
            {
                var wins = Ui.RoundUi!.TournamentGroup!.WinsView!;
                HudWins.Add((wins.playerWins!.Text, wins.enemyWins!.Text));
                throwIndex = 0;
                lastRound = roundsMade;
            }
            var (a, p) = Plan(roundsMade - 1, throwIndex++);
            Throw(a, p);
        }
    }

    public IEnumerable<string> Exceptions => Log.Where(m => m.Kind == LogKind.Exception || m.Kind == LogKind.Error).Select(m => m.Text);

    public void Dispose() => Host.Dispose();
}
