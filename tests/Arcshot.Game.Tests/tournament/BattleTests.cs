/*
 * Plays battles through, or closes them early, and checks the result records, popups, dances,
 * camera and scoreboard. Each test makes its own BattleTable and sets Plan and Opponents, which
 * the table asks as the rounds and throws come up. PlayUntil then throws, clicks through the
 * popups and collects what they showed, and the test reads those lists afterwards. The pairing
 * decides a round: Clean against Off is won by the player, Wide against ScriptedAI.Hit by the
 * opponent, and Wide against Off is a 0:0 draw.
 */
using Arcshot.Engine;
using Arcshot.Game.Tests.core;
using Arcshot.Game.Tests.rounds;
using Script;
using Script.SObject;
using Script.Tournament;

namespace Arcshot.Game.Tests.tournament;

/// <summary>Whole battles of duel rounds on the real court and the real game UI, the player scripted through the main button.</summary>
[Collection(StaticCallbacksCollection.Name)]
public class BattleTests
{
    /// <summary>
    /// Accuracy and power as the table's Plan returns them; the table presses and releases the main
    /// button when the meters read within 0.04 of these values.
    /// </summary>
    static readonly (float, float) Clean = (0f, 0.1f);
    static readonly (float, float) Wide = (0.8f, 0.45f);
    /// <summary>The opponent's throw far off the line and far too strong: it never scores.</summary>
    static readonly ScriptedAI.Decision Off = new(1f, 0.8f);

    /// <summary>
    /// Reads the animator's flag, not the pose, and searches inactive children too.
    /// </summary>
    static bool Dancing(Player p) => p.GetComponentInChildren<Arcshot.Engine.Animation.Animator>(true)!.GetBool(Player.DANCE_INDEX_ANIMATION);
    static bool Defeated(Player p) => p.GetComponentInChildren<Arcshot.Engine.Animation.Animator>(true)!.GetBool(Player.DEFEATED_INDEX_ANIMATION);

    [Fact]
    public void A_battle_to_two_wins_plays_a_won_a_lost_and_a_drawn_round_and_ends_two_to_one()
    {
        using var table = new BattleTable();
        // Round by round: who scores. The player throws clean or wide; the opponent hits or misses.
        bool[] playerScores = [true, false, false, true];
        // Both arrays are indexed by round from 0. The wins run 1:0, 1:1, 1:1 after the draw, then
        // 2:1, so the battle must stop after four rounds; a fifth would index past the end.
        bool[] enemyScores = [false, true, false, false];
        table.Plan = (round, _) => playerScores[round] ? Clean : Wide;
        table.Opponents = round => new ScriptedAI(0.5f, enemyScores[round] ? ScriptedAI.Hit : Off);
        var battle = table.StartBattle(2, [BattleTable.Point(0, 2)]);
        var player = battle.RoundManager.Player;
        var enemy = battle.RoundManager.Enemy;

        // The countdown first: no round before it has closed.
        table.Host.RunFor(2.5f);
        // The round number stays 0 until the first round starts.
        Assert.Equal(0, battle.NumberRound);
        Assert.IsType<LoadingRoundPopup>(Assert.Single(table.Open()));

        table.PlayUntil(() => table.Ended.Count == 1);

        Assert.Empty(table.Exceptions);
        var result = table.Ended[0];
        Assert.Equal([1, 2, 3, 4], result.results.Select(r => r.RoundID));
        Assert.All(result.results, r => Assert.Equal(("Cup", 3), (r.TournamentName, r.BattleID)));
        // Rounds one and four went to the player and round two to the opponent; the draw counts
        // for neither.
        Assert.Equal([2, 1], result.TotalScore());
        Assert.Equal(["Ada", "Bo"], result.PlayerNames);
        Assert.Equal([0, 1], result.PlayerIds);
        // Each round's scores as the duel reported them: the draw is 0:0.
        var scores = result.results.Select(r => (r.PlayerStatistics[0].ScorePoints, r.PlayerStatistics[1].ScorePoints)).ToArray();
        Assert.True(scores[0].Item1 > 0 && scores[0].Item2 == 0, $"{scores[0]}");
        Assert.True(scores[1].Item1 == 0 && scores[1].Item2 > 0, $"{scores[1]}");
        Assert.Equal((0, 0), scores[2]);
        // The HUD shows the wins from before each round; the round result between rounds only.
        Assert.Equal([("0", "0"), ("1", "0"), ("1", "1"), ("1", "1")], table.HudWins);
        // Four rounds give only three round results, because the deciding round leads straight to
        // the battle result.
        Assert.Equal(["WIN", "LOSE", "DRAW"], table.RoundPopups.Select(p => p.Title));
        Assert.Equal(["Ada won 2:1"], table.BattlePopups);
        // The winner dances, the loser hangs his head, the camera on the result view.
        Assert.True(Dancing(player) && !Defeated(player));
        Assert.True(Defeated(enemy) && !Dancing(enemy));
        // The camera is parented to the winner, so it would go with him if he moved.
        Assert.Same(player.Transform, table.Arena.CameraController!.Transform.Parent);

        battle.CloseGame();
        // The tick gives the destruction of both players a frame to finish before they are asked
        // whether they live.
        table.Host.Tick();
        Assert.False(player.Alive() || enemy.Alive());
        // The UI outlives the battle, so a handler left here would let a later battle's popup call
        // into this closed one.
        Assert.Null(table.Ui.TournamentGameActions.OnNextRoundBattleTournament);
        Assert.Null(table.Ui.TournamentGameActions.OnCloseBattleResultTournament);
        // Closing twice must do no harm.
        battle.CloseGame();
    }

    [Theory]
    [InlineData(true, "Ada won 1:0")]
    [InlineData(false, "Bo won 0:1")]
    public void With_one_win_needed_the_first_decided_round_ends_the_battle_without_a_round_result(bool playerWins, string text)
    {
        using var table = new BattleTable();
        table.Plan = (_, _) => playerWins ? Clean : Wide;
        table.Opponents = _ => new ScriptedAI(0.5f, playerWins ? Off : ScriptedAI.Hit);
        var battle = table.StartBattle(1, [BattleTable.Point(1, 3)]);
        table.PlayUntil(() => table.Ended.Count == 1);

        Assert.Empty(table.Exceptions);
        Assert.Single(table.Ended[0].results);
        // The only round also decides the battle, so no round result comes before the battle
        // result.
        Assert.Empty(table.RoundPopups);
        var s = table.Ended[0].results[0].PlayerStatistics;
        // The text is compared inside Assert.True so that a failure prints shots, hits and points
        // of both sides, which tell a wrong winner from a throw that went astray.
        Assert.True(text == table.BattlePopups[0], $"{s[0].Shots} {s[0].Hits} {s[0].ScorePoints} / {s[1].Shots} {s[1].Hits} {s[1].ScorePoints}");
        var (winner, loser) = playerWins ? (battle.RoundManager.Player, battle.RoundManager.Enemy) : (battle.RoundManager.Enemy, battle.RoundManager.Player);
        Assert.True(Dancing(winner) && Defeated(loser));
        Assert.False(Dancing(loser) || Defeated(winner));
        // The result view frames the winner, the opponent after a loss.
        Assert.Same(winner.Transform, table.Arena.CameraController!.Transform.Parent);
    }

    [Theory]
    [InlineData(true, 1280, 720)]
    [InlineData(false, 1280, 720)]
    [InlineData(true, 720, 1280)]
    [InlineData(false, 720, 1280)]
    public void The_result_view_shows_the_whole_winner_beside_the_battle_result_not_behind_it(bool playerWins, int width, int height)
    {
        using var table = new BattleTable();
        // The size is set and a frame run before the battle starts, so the UI and camera work with
        // this window from the beginning.
        table.Host.Platform.ScreenSize = (width, height);
        table.Host.Tick();
        table.Plan = (_, _) => playerWins ? Clean : Wide;
        table.Opponents = _ => new ScriptedAI(0.5f, playerWins ? Off : ScriptedAI.Hit);
        var battle = table.StartBattle(1, [BattleTable.Point(1, 3)]);
        // PlayUntil checks its condition again before it handles a popup, so it returns with the
        // battle result still open and its continue button not clicked.
        table.PlayUntil(() => table.Open().LastOrDefault() is BattleResultTournamentMultiGamePopup);
        table.Host.RunFor(0.6f); // grown in, the camera arrived
        var popup = (BattleResultTournamentMultiGamePopup)table.Open().Last();
        var card = ((Arcshot.Engine.UI.RectTransform)popup.Transform.Find("Card")!).ScreenRect;
        var camera = Arcshot.Engine.Rendering.Camera.Main!;
        var winner = playerWins ? battle.RoundManager.Player : battle.RoundManager.Enemy;
        // The dancer through his dance: his arms go up over his head, so his box is taken over a stretch of frames.
        var dancer = (Min: new System.Numerics.Vector2(float.MaxValue), Max: new System.Numerics.Vector2(float.MinValue));
        // The box starts inverted, with the largest minimum and smallest maximum, so the first
        // frame's box replaces it and later ones only widen it.
        for (int frame = 0; frame < 90; frame++)
        {
            table.Host.Tick();
            var box = RoundScreenPlacementTests.ScreenBox(camera, winner.GameObject.GetComponentsInChildren<Arcshot.Engine.Rendering.Renderer>()
                .Where(r => r is Arcshot.Engine.Rendering.MeshRenderer or Arcshot.Engine.Rendering.SkinnedMeshRenderer).Select(r => r.Bounds));
            dancer = (System.Numerics.Vector2.Min(dancer.Min, box.Min), System.Numerics.Vector2.Max(dancer.Max, box.Max));
        }
        // A point behind the camera can still project to coordinates inside the window, so the
        // depth is checked apart from the box.
        Assert.True(camera.WorldToScreenPoint(winner.Transform.Position).Z > 0, "the winner is behind the camera");
        // A margin for the frames between those sampled and the fingers past the boxes' corners.
        const float margin = 16f;
        Assert.True(dancer.Min.X >= margin && dancer.Max.X <= width - margin && dancer.Min.Y >= margin && dancer.Max.Y <= height - margin,
            $"the dancing winner {dancer} is cut off by the {width}x{height} window");
        Assert.False(RoundScreenPlacementTests.Overlap(dancer, card), $"the dancing winner {dancer} stands behind the result card {card}");
    }

    [Fact]
    public void A_drawn_first_round_with_one_win_needed_shows_the_round_result_and_plays_on()
    {
        using var table = new BattleTable();
        table.Plan = (round, _) => round == 0 ? Wide : Clean;
        table.Opponents = _ => new ScriptedAI(0.5f, Off);
        table.StartBattle(1, [BattleTable.Point(0, 2)]);
        table.PlayUntil(() => table.Ended.Count == 1);

        var result = table.Ended[0];
        Assert.Equal(2, result.results.Count);
        // Winner gives -1 for a draw, not a player's index.
        Assert.Equal(-1, result.results[0].Winner());
        Assert.Equal([("DRAW", "0", "0")], table.RoundPopups);
        // The draw adds no win, so the second round starts at 0:0 like the first.
        Assert.Equal([("0", "0"), ("0", "0")], table.HudWins);
        Assert.Equal(["Ada won 1:0"], table.BattlePopups);
    }

    [Fact]
    public void A_battle_closed_during_its_countdown_starts_no_round_and_answers_no_action()
    {
        using var table = new BattleTable();
        var battle = table.StartBattle(2, [BattleTable.Point(0, 2)]);
        // The first test shows that no round has begun after 2.5 seconds, so 1 second falls inside
        // the countdown. The 3 seconds run after the close would show a round that started all the
        // same.
        table.Host.RunFor(1f);
        battle.CloseGame();
        table.Host.RunFor(3f);

        Assert.Empty(table.Exceptions);
        Assert.Equal(0, battle.NumberRound);
        Assert.True(battle.RoundManager.IsClosedRound);
        Assert.False(battle.RoundManager.Player.Alive());
        Assert.False(table.Ui.RoundUi!.Visibility);
        // A stray result closing of another battle is not this battle's end.
        table.Ui.TournamentGameActions.OnCloseBattleResultTournament?.Invoke(new BattleResult());
        // The table fills Ended from the battle's own end event, so an empty list means the stray
        // result did not raise it.
        Assert.Empty(table.Ended);
    }

    [Fact]
    public void The_courts_scoreboard_follows_the_duel_while_the_battle_runs()
    {
        using var table = new BattleTable();
        table.Plan = (_, _) => Clean;
        table.Opponents = _ => new ScriptedAI(0.5f, Off);
        var battle = table.StartBattle(1, [BattleTable.Point(0, 2)]);
        var board = table.Host.Engine.FindObjectOfType<Scoreboard>()!;

        // The board can name the duel only once the countdown is over and round one has begun; the
        // extra tick lets it catch up.
        table.Host.RunUntil(() => battle.NumberRound == 1, 600);
        table.Host.Tick();
        Assert.Same(battle.RoundManager, board.CurrentRound);
        Assert.Equal(("ADA", "BO"), (board.homeName!.Text, board.awayName!.Text));

        battle.CloseGame();
        // No frame runs in between, so Round must already be null when CloseGame returns.
        Assert.Null(board.Round);
    }
}
