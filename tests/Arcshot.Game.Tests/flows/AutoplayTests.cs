using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Hosting;
using Model;
using Script;
using Script.Showcase;

namespace Arcshot.Game.Tests.flows;

/// <summary>The self-playing bot on the whole program, headless.</summary>
public class AutoplayTests
{
    [Fact]
    public void The_bot_greets_claims_and_plays_two_training_rounds_with_good_and_poor_throws()
    {
        using var host = new HeadlessHost(seed: 3);
        var log = new List<LogMessage>();
        host.Engine.Log.MessageReceived += log.Add;
        GameInstaller.Register(host.Engine);
        AutoplayBot.Arm(host.Engine, host.Input, seed: 3);
        host.Engine.Scenes.LoadScene(GameInstaller.BootScene);

        int Results() => host.Analytics.Events.Count(e => e.Name == "Training_Result");
        host.RunUntil(() => Results() == 2, 60 * 60 * 12);

        var results = host.Analytics.Events.Where(e => e.Name == "Training_Result").Select(e => e.Properties!).ToList();
        Assert.Equal(2, results.Count);
        Assert.All(results, r =>
        {
            Assert.Equal(24, r["shots"].AsInt);
            Assert.InRange(r["hits"].AsInt, 4, 23); // neither all in nor all out
        });
        // The second round through the result's next button, once it had grown in.
        Assert.Single(host.Analytics.Events, e => e.Name == "ClickTraining");
        Assert.Contains(host.Analytics.Events, e => e.Name == "Training_Next");
        Assert.Equal(300, PlayerData.Money);
        Assert.Equal(75, PlayerData.Energy);
        Assert.Contains(host.Analytics.Events, e => e.Name == "Use_Twist");
        Assert.DoesNotContain(log, m => m.Kind == LogKind.Exception);
    }

    [Fact]
    public void After_two_training_rounds_the_bot_enters_a_tournament_plays_it_out_and_comes_back_home()
    {
        using var host = new HeadlessHost(seed: 4);
        var log = new List<LogMessage>();
        host.Engine.Log.MessageReceived += log.Add;
        GameInstaller.Register(host.Engine);
        AutoplayBot.Arm(host.Engine, host.Input, seed: 4);
        host.Engine.Scenes.LoadScene(GameInstaller.BootScene);

        List<string> Names() => host.Analytics.Events.Select(e => e.Name).ToList();
        // Home again after the tournament: its list left by the back button, a training round begun.
        host.RunUntil(() => Names().SkipWhile(n => n != "TournamentResult").Contains("ClickTraining"), 60 * 60 * 30);

        var names = Names();
        Assert.DoesNotContain(log, m => m.Kind == LogKind.Exception);
        Assert.Equal(2, names.TakeWhile(n => n != "ClickTournament").Count(n => n == "Training_Result"));
        var tournament = names.SkipWhile(n => n != "ClickTournament").TakeWhile(n => n != "ClickTraining")
            .Where(n => n is "ClickTournament" or "StartTournament" or "RoundResultBattleTournament" or "TournamentBattleResult" or "TournamentResult" or "NoSelectTournament");
        // The first tournament is a final of one round win: draws replay the round, the first win ends it.
        Assert.Matches("^ClickTournament StartTournament (RoundResultBattleTournament )*TournamentBattleResult TournamentResult NoSelectTournament$", string.Join(" ", tournament));
        var start = Assert.Single(host.Analytics.Events, e => e.Name == "StartTournament");
        Assert.Equal("Rookie Cup", start.Properties!["name"].AsString);
        var result = Assert.Single(host.Analytics.Events, e => e.Name == "TournamentResult").Properties!;
        // The fee of two training rounds and the cup, the cup's reward, once.
        Assert.Equal(300 - 100 + result["coin"].AsInt, PlayerData.Money);
        Assert.Equal(result["experience"].AsInt, PlayerData.Experience);
        Assert.InRange(PlayerData.Energy, 105 - 30 - 10 - 15, 105 - 30 - 10);
        Assert.InRange(result["scorePoints"].AsInt, 1, 1000);
    }
}
