using Arcshot.Engine;
using Arcshot.Engine.Platform;
using Arcshot.Game.Tests.tournament;
using Script.AI;
using Script.SObject;
using Script.Tournament;
using Model;

namespace Arcshot.Bench;

/// <summary>
/// Whole 8-player tournaments on the headless court as fast as the machine goes, both sides played
/// by bots (the player throws the opponent's mix through the main button, the opponent is the duel's
/// planned-share behaviour), every popup worked through the game UI. Reports exceptions and the heap
/// after a full collection against the start.
/// </summary>
public static class TournamentSoak
{
    /// <param name="warm">Builds the tournament's popup templates (kept once built, as every template) before the start is measured.</param>
    public static void Run(int tournaments, bool warm)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var table = new BattleTable(seed: 17);
        var config = Resources.LoadAll<TournamentConfig>(global::Config.Path.CONFIG_TOURNAMENTS).First(t => t.CountPlayer == 8);
        var random = new SeededRandom(23);
        table.OpponentByShare = share => new AIFixedPercentage(share, random);
        BattleFairness.ScriptPlayer(table, cool: false, random);
        PlayerData.Money = 100000;
        PlayerData.Energy = 100;
        long cold = Heap(table);
        if (warm)
            foreach (var type in new[] { PopupType.LoadingRoundPopup, PopupType.ResultMultiPlayer, PopupType.BattleResultTournamentMultiGamePopup,
                PopupType.TournamentTreePopup, PopupType.TournamentResultPopup })
                Resources.Load(BaseScene.PopupFolder + type);
        long start = Heap(table);
        if (warm) Console.WriteLine($"the tournament's popup templates built up front: {(start - cold) / 1024.0:N0} KiB");
        long afterFirst = 0;
        int exceptions = 0, won = 0, battles = 0;
        for (int n = 0; n < tournaments; n++)
        {
            int ended = 0;
            var tournament = new TournamentManager(config, "Bot", table.Arena, table.Ui,
                (id, arena, p1, p2, count, ui, points, name) => table.MakeBattle(id, p1, p2, count, points, name));
            tournament.OnEnd += () => ended++;
            tournament.StartGame();
            while (ended == 0)
            {
                table.PlayUntil(() => table.Open().LastOrDefault() is TournamentTreePopup or TournamentResultPopup, 1000000);
                table.Host.RunFor(0.45f);
                switch (table.Open().Last())
                {
                    case TournamentTreePopup tree:
                        table.Click(tree.closeButton!);
                        break;
                    case TournamentResultPopup result:
                        if (result.coin!.Text != "0") won++;
                        table.Click(result.okButton!);
                        table.Host.RunFor(1.2f);
                        break;
                }
                table.Host.Tick();
            }
            tournament.CloseGame();
            table.Host.RunFor(0.5f);
            exceptions += table.Exceptions.Count();
            Release(table);
            battles += table.Battles.Count;
            table.Battles.Clear();
            table.Ended.Clear();
            table.RoundPopups.Clear();
            table.BattlePopups.Clear();
            table.HudWins.Clear();
            if (n == 0) afterFirst = Heap(table);
        }
        long end = Heap(table);
        Console.WriteLine($"{tournaments} tournament(s) of 8 played by bots: in {watch.Elapsed.TotalSeconds:0.0} s wall; {battles} battles of the player, rewards paid in {won}");
        Console.WriteLine($"exceptions and errors logged: {exceptions}");
        Console.WriteLine($"heap after a full collection: start {start / 1024.0:N0} KiB, after the first tournament {afterFirst / 1024.0:N0} KiB, end {end / 1024.0:N0} KiB");
        Console.WriteLine($"growth over the run {(end - start) / 1024.0:N0} KiB, over the tournaments after the first {(end - afterFirst) / 1024.0:N0} KiB (want under 1,024 KiB)");
    }

    /// <summary>
    /// Lets go of the harness's records of log lines and analytics events (a file and the network in
    /// the game), showing the first exceptions among them; kept over a run they grow by a line per ball.
    /// </summary>
    static void Release(BattleTable table)
    {
        foreach (var line in table.Exceptions.Take(5)) Console.WriteLine("  " + line);
        table.Log.Clear();
        table.Host.Analytics.Events.Clear();
    }

    /// <summary>The heap after a full collection; the harness's own records are let go first, with the room their lists had grown to.</summary>
    static long Heap(BattleTable table)
    {
        Release(table);
        table.Log.TrimExcess();
        table.Host.Analytics.Events.TrimExcess();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(true);
    }
}
