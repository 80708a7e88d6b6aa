/*
 * Checks that the player's and the opponent's character each score exactly once from every
 * training position when they throw without error. Unlike CourtTrials, the test lets the headless
 * host's frames drive the animation and the flight together. For each spot the character moves,
 * aims, takes a ball, throws it and returns to idle before the next round.
 */
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Script;
using Script.Assets.Characters;
using Script.Assets.Court;

namespace Arcshot.Game.Tests.arena;

public class PlayerCourtTests
{
    [Theory]
    [InlineData(CharacterContent.PlayerTemplate)]
    [InlineData(CharacterContent.EnemyTemplate)]
    public void An_error_free_throw_by_the_character_scores_from_every_training_position(string character)
    {
        using var host = new HeadlessHost();
        CourtContent.Register(host.Engine);
        var arena = EngineObject.Instantiate(Resources.Load(CourtContent.Arena)!).GetComponent<Arena>()!;
        var basket = arena.BasketballNetController!;
        var player = EngineObject.Instantiate(Resources.Load(character)!).GetComponent<Player>()!;
        var ballTemplate = Resources.Load(CourtContent.Ball)!;
        host.Tick();
        foreach (var spot in CourtLayout.TrainingPositions())
        {
            player.MoveTo(spot.position);
            // Set after MoveTo, because assigning the target is what turns the character, and
            // moving alone keeps the old facing.
            player.TargetGoal = basket.Target;
            var ball = EngineObject.Instantiate(ballTemplate, spot.position + player.Transform.Right * 8f, System.Numerics.Quaternion.Identity).GetComponent<Ball>()!;
            ball.Rigidbody!.IsKinematic = true;
            bool took = false;
            void Took(Ball _) => took = true;
            player.OnTookBall += Took;
            player.TakeBall(ball);
            host.RunUntil(() => took, 200);
            player.OnTookBall -= Took;
            host.Frames(20);

            int goals = 0;
            bool dead = false;
            // Both handlers ignore other balls, and they are removed after each throw so that
            // earlier rounds' closures do not pile up on the basket.
            void Goal(Ball b) { if (b == ball) goals++; }
            void Dead(Ball b) { if (b == ball) dead = true; }
            basket.OnGoal += Goal;
            basket.OnEnterDeadZone += Dead;
            player.Shoot(0f, 0f);
            host.RunUntil(() => dead, 600);
            basket.OnGoal -= Goal;
            basket.OnEnterDeadZone -= Dead;
            Assert.True(goals == 1, $"from {spot.position} the ball scored {goals} times");
            ball.SelfDestroy();
            host.Frames(40); // back to idle
        }
    }
}
