using Arcshot.Engine;
using Arcshot.Game.Tests.Core;
using Model;
using Script.Assets.Look;
using Script.SObject;
using Script.UI;

namespace Arcshot.Game.Tests.flows;

/// <summary>
/// What a content author changes in the JSON alone reaches the game: a seventh ball has its own look
/// on the court and its card in the carousel, and a dearer training shows its price and costs it.
/// </summary>
public sealed class ContentAsDataFlowTests : IDisposable
{
    readonly ContentCopy copy = new("arcshot-data-");

    public void Dispose() => copy.Dispose();

    const string Comet = """
        { "Num": 6, "Name": "Comet", "Points": 60, "PointsForOpen": 2000, "KAccuracyError": 2, "KPowerError": 2,
          "Look": "Fire", "Sprite": "Sprite/Balls/ball_6", "Material": "Material/Ball/ball_6" }
        """;
    const string CometMaterial = """{ "Color": "#2A7FE0", "Glossiness": 0.4, "Texture": "Texture/Balls/ball_6" }""";

    [Fact]
    public void A_seventh_ball_and_a_dearer_training_written_as_json_show_up_and_are_charged()
    {
        ContentCopy.Write("Config/Balls/ball_6.json", Comet)(copy.Root);
        ContentCopy.Write("Material/Ball/ball_6.json", CometMaterial)(copy.Root);
        ContentCopy.Edit("Config/Economy/economy.json", @"""EnergyCostTraining"": \d+", @"""EnergyCostTraining"": 25")(copy.Root);

        using var flow = new GameFlow(contentRoot: copy.Root);
        flow.GreetAndClaim();
        Assert.Empty(flow.Exceptions);

        // On the court: the Fire pattern's surface, in the Comet's own colour; on its card, a picture of its own.
        var balls = Resources.LoadAll<BallConfig>(global::Config.Path.CONFIG_BALLS);
        Assert.Equal(7, balls.Length);
        var comet = balls[6];
        Assert.Equal(BallLook.Style.Fire, comet.Style);
        Assert.Same(balls[4].Material!.Texture, comet.Material!.Texture);
        Assert.NotNull(comet.Material.Texture);
        Assert.Equal(Arcshot.Engine.Rendering.Color.FromHex("#2A7FE0"), comet.Material.Color);
        var card = comet.Sprite!.Texture;
        Assert.NotNull(card);
        Assert.DoesNotContain(card, balls.Take(6).Select(b => b.Sprite!.Texture));

        // The price on the home button, then in the carousel the seventh card, and the charge.
        var home = flow.Top<StartScreenPopup>();
        Assert.Equal("25", home.trainingButton!.energyCostText!.Text);
        int before = PlayerData.Energy;
        flow.Click(home.trainingButton.button!);
        var carousel = flow.Top<PreStartTrainingPopup>().carousel!;
        Assert.Equal(7, carousel.cards!.Length);
        Assert.Equal("Comet", carousel.cards[6].nameBall!.Text);
        flow.Click(flow.Top<PreStartTrainingPopup>().playButton!);
        Assert.Equal(before - 25, PlayerData.Energy);

        // The result popup's price for the next round is the record's too.
        var result = flow.PlayRound();
        Assert.Equal("25", result.energyCostTraining!.Text);
    }

    [Fact]
    public void A_training_round_shoots_from_the_positions_of_the_training_record()
    {
        ContentCopy.Write("Config/Training/training.json",
            """{ "Positions": ["Config/Positions/far_right_50", "Config/Positions/near_left_30"] }""")(copy.Root);

        using var flow = new GameFlow(contentRoot: copy.Root);
        flow.GreetAndClaim();
        flow.StartTraining();

        // The round draws its points from the record, in an order of its own.
        var positions = flow.Round!.Points.Select(p => p.position).OrderBy(p => p.X).ToArray();
        var expected = new[] { "far_right_50", "near_left_30" }
            .Select(name => Resources.LoadRecord<PointPositionConfig>("Config/Positions/" + name).position).OrderBy(p => p.X).ToArray();
        Assert.Equal(expected, positions);
    }

    [Fact]
    public void The_shipped_training_record_holds_the_positions_the_court_was_tuned_for()
    {
        // The court's physics tests play the tuned positions; the game plays the record's.
        using var flow = new GameFlow();
        var shipped = flow.Manager!.points.Select(p => p.position).ToArray();
        var tuned = Script.Assets.Court.CourtLayout.TrainingPositions().Select(p => p.position).ToArray();
        Assert.Equal(tuned.Length, shipped.Length);
        for (int i = 0; i < tuned.Length; i++)
            Assert.True(System.Numerics.Vector3.Distance(tuned[i], shipped[i]) < 1e-3f, $"position {i}: {shipped[i]} against the tuned {tuned[i]}");
    }

    [Fact]
    public void The_energy_record_sets_a_new_players_energy_the_recovery_and_the_daily_reward()
    {
        ContentCopy.Edit("Config/Economy/economy.json", @"""EnergyMax"": \d+", @"""EnergyMax"": 60")(copy.Root);
        ContentCopy.Edit("Config/Economy/economy.json", @"""DailyRewardCoins"": \d+", @"""DailyRewardCoins"": 45")(copy.Root);
        ContentCopy.Edit("Config/Economy/economy.json", @"""EnergyRecoverySeconds"": \d+", @"""EnergyRecoverySeconds"": 30")(copy.Root);
        ContentCopy.Edit("Config/Economy/economy.json", @"""DailyRewardWaitSeconds"": \d+", @"""DailyRewardWaitSeconds"": 600")(copy.Root);

        using var flow = new GameFlow(contentRoot: copy.Root);
        Assert.Equal((60, 60), (PlayerData.EnergyMax, PlayerData.Energy));
        int coins = PlayerData.Money;
        flow.GreetAndClaim();
        flow.Host.RunFor(3); // the coin counter runs up
        Assert.Equal(coins + 45, PlayerData.Money);
        Assert.Equal(600f, TimerData.WAIT_TIME_SECOND);
        flow.StartTraining();
        Assert.Equal(45, PlayerData.Energy);
        TimerData.EndOfTheLastGameSession = Arcshot.Engine.Platform.Clock.NowTicks - 10L * 60 * 10_000_000; // ten minutes away
        Assert.Equal(20, TimerData.GetRecoveredEnergy()); // a point every 30 s
    }
}
