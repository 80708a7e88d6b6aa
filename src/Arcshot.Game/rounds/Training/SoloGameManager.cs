using Arcshot.Engine.Diagnostics;
using Script.GameManager;
using Script.SObject;
using Script.Utils;

namespace Script.Round;

/// <summary>
/// The training game: one training round over four positions drawn once from the offered ones, replayed
/// on the same positions in the same order for every further round of this game. At the end of each
/// round the result goes to the game UI scene, which shows it and updates the player's progress.
/// </summary>
public sealed class SoloGameManager : IGameManager
{
    /// <summary>Positions in one training game.</summary>
    public const int PointsPerGame = 4;

    readonly GameUIScene gameUI;
    readonly List<PointPositionConfig> points;
    readonly Arena arena;
    RoundManager? roundManager;

    public SoloGameManager(Arena arena, GameUIScene gameUI, List<PointPositionConfig> points)
    {
        this.arena = arena;
        this.gameUI = gameUI;
        this.points = points;
    }

    /// <summary>The training round, made at the first start.</summary>
    public RoundManager? RoundManager => roundManager;

    public void StartGame()
    {
        Log.Info("SoloGameManager >> StartGame [roundManager.isNull = " + (roundManager is null ? "True" : "False") + "]");
        if (gameUI.PlayerInfoView is { } info) info.Visibility = false;
        if (roundManager is null)
        {
            var round = new SoloRoundManager(arena, gameUI.RoundUi!, GeneratePoints(PointsPerGame));
            round.OnEndRound += HandlerEndRound;
            // The game's screen shows its first-time hints at these moments.
            round.HoldAiming = gameUI.HoldAimingForHint;
            round.OnTwistThrowLanded += gameUI.ShowTwistHintOnce;
            round.ReplayAllowed = () => !gameUI.IsPopupOpenOrOpening;
            roundManager = round;
        }
        roundManager.StartGame();
    }

    public void PauseOn() => roundManager?.PauseOn();

    public void PauseOff() => roundManager?.PauseOff();

    public void Update() => roundManager?.Update();

    public void CloseGame()
    {
        Log.Info("SoloGameManager >> CloseGame");
        // The main game manager always starts a training game right after making it.
        roundManager!.OnEndRound -= HandlerEndRound;
        if (roundManager is SoloRoundManager round) round.OnTwistThrowLanded -= gameUI.ShowTwistHintOnce;
        roundManager.CloseGame();
    }

    /// <summary>Up to <paramref name="count"/> distinct positions of the offered ones, in random order.</summary>
    public List<PointPositionConfig> GeneratePoints(int count)
    {
        var copy = new List<PointPositionConfig>(points);
        count = Math.Min(count, points.Count);
        ListUtils.Shuffle(copy);
        return copy.GetRange(0, count);
    }

    public void HandlerEndRound(StatisticRound[] statistics)
    {
        Log.Info("SoloGameManager >> HandlerEndRound [statistics.score = " + statistics[0].ScorePoints.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]");
        if (gameUI.PlayerInfoView is { } info) info.Visibility = true;
        var balls = new RoundBalls();
        gameUI.TrainingBestShot = (roundManager as SoloRoundManager)?.Replay.BestShot;
        gameUI.ShowSoloResultPopup(statistics[0], balls.GetNextBallConfig(), balls.GetStartPointForCurrentBall());
    }
}
