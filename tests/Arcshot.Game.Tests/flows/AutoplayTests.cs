using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.Hosting;
using Model;
using Script;
using Script.Content.Autoplay;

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
}
