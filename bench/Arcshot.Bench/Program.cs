public static class BenchMain
{
    public static void Main(string[] args)
    {
        // "goal-rates" prints the table of goal rates per training position and throw rating.
        if (args.Length > 0 && args[0] == "goal-rates")
        {
            Arcshot.Bench.GoalRates.Print(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200);
            return;
        }
        // "opponent-rates" prints the computer opponent's goal rates from every tournament point.
        if (args.Length > 0 && args[0] == "opponent-rates")
        {
            Arcshot.Bench.OpponentRates.Print(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000);
            return;
        }
        // "battle-fairness [N]" plays N whole battles of every tournament for a cool player and for one throwing the opponent's mix.
        if (args.Length > 0 && args[0] == "battle-fairness")
        {
            Arcshot.Bench.BattleFairness.Print(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20);
            return;
        }
        // "tournament-soak [N] [warm]" plays N whole 8-player tournaments with bots on both sides and reports exceptions and heap growth.
        if (args.Length > 0 && args[0] == "tournament-soak")
        {
            Arcshot.Bench.TournamentSoak.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1, args.Length > 2 && args[2] == "warm");
            return;
        }
        // "soak" plays training rounds with the self-playing bot and reports exceptions and heap growth.
        if (args.Length > 0 && args[0] == "soak")
        {
            Arcshot.Bench.Soak.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 50);
            return;
        }
        // "history-open [ROUNDS] [N]" times the frames that open the history popup, with ROUNDS stored rounds and with none.
        if (args.Length > 0 && args[0] == "history-open")
        {
            Arcshot.Bench.HistoryOpen.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20);
            return;
        }
        // "frames FILE [SKIP]" sums up a file written by the game's --frame-times.
        if (args.Length > 1 && args[0] == "frames")
        {
            Environment.ExitCode = Arcshot.Bench.FrameFile.Print(args[1], args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 300);
            return;
        }
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(BenchMain).Assembly).Run(args);
    }
}
