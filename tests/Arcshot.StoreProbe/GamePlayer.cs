using System.Globalization;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Platform;
using Arcshot.Engine.Storage;
using Model;
using Script;
using Script.Showcase;
using Script.GameManager;

/// <summary>
/// The whole game on the headless host over a settings database, played by the self-playing bot, its
/// clock starting where the parent says and moving with the frames. After every frame on which the
/// game scene is up it prints the state that frame left in the store, every write of which has
/// returned: the clock's ticks, then energy, money, training points, training games, best score,
/// launches, experience and where the tournament game stands (see <see cref="State"/>). It plays until it is killed, or for ten minutes of game time.
/// </summary>
public static class GamePlayer
{
    /// <summary>Game time of a frame: a frame every 1/30 s keeps the bot a player while halving the frames.</summary>
    public const float FrameSeconds = 1f / 30f;

    public static int Run(string path, long startTicks, int seed)
    {
        using var store = SqliteSettingsStore.Open(path);
        if (store.RecoveryMessage is not null)
        {
            Console.Error.WriteLine(store.RecoveryMessage);
            return 3;
        }
        var clock = new ManualClock(new DateTime(startTicks, DateTimeKind.Local));
        using var host = new HeadlessHost(seed, store, clock);
        GameInstaller.Register(host.Engine);
        AutoplayBot.Arm(host.Engine, host.Input, seed);
        host.Engine.Scenes.LoadScene(GameInstaller.BootScene);

        var stdout = Console.Out;
        for (int frame = 0; frame < 600 * 30 && !host.Engine.HasQuit; frame++)
        {
            host.Tick(FrameSeconds);
            if (host.Engine.FindObjectOfType<MainGameManager>() is null) continue;
            stdout.WriteLine(State.Read(clock.Now.Ticks, host.Engine.FindObjectOfType<MainGameManager>()!.GameManager).ToString());
            stdout.Flush();
        }
        return 0;
    }

    /// <summary>Where the tournament game stands: none held or at its list, paying the fee, in a tournament until its reward has been animated.</summary>
    public enum TournamentPhase { None, Paying, Playing }

    /// <summary>One printed line.</summary>
    public readonly record struct State(long Ticks, int Energy, int Money, int Points, int Sessions, int BestScore, int Launches,
        int Experience = 0, TournamentPhase Tournament = TournamentPhase.None)
    {
        public static State Read(long ticks, IGameManager? mode) => new(ticks, PlayerData.Energy, PlayerData.Money, PlayerData.CurrentPoints,
            PlayerData.NumberTrainingSessions, PlayerData.BestScore, Settings.GetInt(Script.Manager.AnalyticsManager.GAME_COUNT),
            PlayerData.Experience, mode is Script.Tournament.MultiGameManager m
                ? m.IsPaying ? TournamentPhase.Paying : m.InTournament ? TournamentPhase.Playing : TournamentPhase.None
                : TournamentPhase.None);

        public override string ToString() => string.Join(' ', new long[] { Ticks, Energy, Money, Points, Sessions, BestScore, Launches, Experience, (long)Tournament }
            .Select(v => v.ToString(CultureInfo.InvariantCulture)));

        public static State Parse(string line)
        {
            var v = line.Split(' ').Select(t => long.Parse(t, CultureInfo.InvariantCulture)).ToArray();
            return new(v[0], (int)v[1], (int)v[2], (int)v[3], (int)v[4], (int)v[5], (int)v[6], (int)v[7], (TournamentPhase)v[8]);
        }
    }
}
