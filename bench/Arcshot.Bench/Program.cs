public static class BenchMain
{
    public static void Main(string[] args)
    {
        // "goal-rates" prints the table of goal rates per training position and throw rating.
        if (args.Length > 0 && args[0] == "goal-rates")
        {
            Arcshot.Bench.GoalRates.Print(args.Length > 1 ? int.Parse(args[1]) : 200);
            return;
        }
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(BenchMain).Assembly).Run(args);
    }
}
