using Arcshot.Engine;
using Arcshot.Engine.Storage;
using Script.Round;

namespace Script.History;

/// <summary>
/// The player's history as the game writes it: one line per finished training round and duel round,
/// and one per tournament entered or ended and per ball unlocked, each in one durable write of the
/// settings store (or in the write it joins inside <see cref="Settings.WriteTogether"/>).
/// </summary>
public static class GameHistory
{
    static DateTime Now => Engine.Current.Clock.Now;

    public static IReadOnlyList<HistoryEntry> Entries => Settings.Store.History;

    public static void RecordTraining(StatisticRound s, int ball, int twists) =>
        Settings.Store.AppendHistory(Round(HistoryKinds.Training, "", s, ball, twists));

    public static void RecordDuel(StatisticRound s, string tournament, int ball, int twists) =>
        Settings.Store.AppendHistory(Round(HistoryKinds.Duel, tournament, s, ball, twists));

    public static void RecordTournamentEntered(string tournament, int fee) =>
        Settings.Store.AppendHistory(new HistoryEntry { Time = Now, Kind = HistoryKinds.TournamentEntered, Tournament = tournament, Fee = fee });

    public static void RecordTournamentEnded(string tournament, bool won, int prize) =>
        Settings.Store.AppendHistory(new HistoryEntry { Time = Now, Kind = HistoryKinds.TournamentEnded, Tournament = tournament, Won = won, Prize = prize });

    public static void RecordBallUnlocked(int ball) =>
        Settings.Store.AppendHistory(new HistoryEntry { Time = Now, Kind = HistoryKinds.BallUnlocked, Ball = ball });

    static HistoryEntry Round(string kind, string tournament, StatisticRound s, int ball, int twists) => new()
    {
        Time = Now,
        Kind = kind,
        Tournament = tournament,
        Ball = ball,
        Score = s.ScorePoints,
        Shots = s.Shots,
        Goals = s.Hits,
        Twists = twists,
        Accuracy = s.Shots > 0 ? (float)s.Hits / s.Shots : 0f,
    };
}
