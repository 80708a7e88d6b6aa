using Arcshot.Engine;
using Model;
using Script.SObject;

namespace Script.Round;

/// <summary>
/// The ball types of a training round, from the player's unlocked balls: the set of every ball type
/// in unlocking order, and o = <see cref="PlayerData.CurrentOpenBall"/>, the newest unlocked type.
/// <see cref="BallConfig.PointsForOpen"/> counts the training points a ball needs after the balls before it.
/// </summary>
public sealed class RoundBalls
{
    readonly BallConfig[] _ballConfigs;

    /// <summary>Loads the ball set from "Config/Balls/".</summary>
    public RoundBalls() : this(Resources.LoadAll<BallConfig>(global::Config.Path.CONFIG_BALLS)) { }

    /// <summary>A given ball set, index 0 first.</summary>
    public RoundBalls(BallConfig[] ballConfigs) => _ballConfigs = ballConfigs;

    public IReadOnlyList<BallConfig> BallConfigs => _ballConfigs;

    static int OpenBall => PlayerData.CurrentOpenBall;

    /// <summary>countBalls − 1 balls of the type before the newest, then one of the newest.</summary>
    public List<BallConfig> BallsConfigs(int countBalls)
    {
        int o = OpenBall;
        var list = new List<BallConfig>(countBalls);
        for (int i = 0; i < countBalls - 1; i++) list.Add(_ballConfigs[o - 1]);
        list.Add(_ballConfigs[o]);
        return list;
    }

    /// <summary>The next ball to unlock, or the last ball when all are unlocked.</summary>
    public BallConfig GetNextBallConfig()
    {
        int o = OpenBall;
        return o < _ballConfigs.Length - 1 ? _ballConfigs[o + 1] : _ballConfigs[o];
    }

    /// <summary>The training points at which the progress towards the next ball starts (where the newest ball was unlocked).</summary>
    public int GetStartPointForCurrentBall()
    {
        int o = OpenBall;
        int k = o < _ballConfigs.Length - 1 ? o + 1 : o;
        int sum = 0;
        for (int i = 0; i < k; i++) sum += _ballConfigs[i].PointsForOpen;
        return sum;
    }

    /// <summary>The training points at which the next ball unlocks: where its progress bar is full.</summary>
    public int GetPointsToOpenNextBall() => GetStartPointForCurrentBall() + GetNextBallConfig().PointsForOpen;
}
