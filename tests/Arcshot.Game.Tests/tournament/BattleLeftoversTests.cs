using Arcshot.Engine;
using Arcshot.Engine.Physics;
using Arcshot.Game.Tests.core;
using Arcshot.Game.Tests.rounds;
using Script.Tournament;

namespace Arcshot.Game.Tests.tournament;

/// <summary>
/// What whole battles leave on the court once closed: every ball thrown in them, both shooters'
/// and their floating scores gone with their bodies, colliders, tweens and routines, so that a
/// tournament's battles after the first hold the court at one level.
/// </summary>
[Collection(StaticCallbacksCollection.Name)]
public class BattleLeftoversTests
{
    /// <summary>The court's live objects and the engine's registries of them.</summary>
    readonly record struct Level(int Objects, int Bodies, int Colliders, int Tweens, int TweenObjects, int Routines)
    {
        public static Level Of(BattleTable table)
        {
            var engine = table.Host.Engine;
            int objects = 0, bodies = 0, colliders = 0;
            foreach (var scene in engine.Scenes.LoadedScenes)
            {
                foreach (var root in scene.RootObjects) objects += root.GetComponentsInChildren<Transform>(true).Count;
                if (scene.GetPhysicsWorld<PhysicsWorld>() is { } world) (bodies, colliders) = (bodies + world.RigidbodyCount, colliders + world.ColliderCount);
            }
            return new(objects, bodies, colliders, engine.Tweens.Count, engine.Tweens.Allocated, engine.Routines.Count);
        }
    }

    static void PlayBattle(BattleTable table, int index)
    {
        var battle = table.StartBattle(1, [BattleTable.Point(0, 3), BattleTable.Point(2, 2)], enemy: "Bo" + index);
        table.PlayUntil(() => table.Ended.Count == index + 1);
        battle.CloseGame();
        table.Host.RunFor(2f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Battles_after_the_first_leave_the_court_and_the_registries_at_one_level(int battles)
    {
        using var table = new BattleTable(seed: 5);
        // Rounds alternate between the player's clean throws and wide ones; the opponent hits every other ball.
        table.Plan = (r, _) => r % 2 == 0 ? (0f, 0.1f) : (0.8f, 0.45f);
        table.Opponents = _ => new ScriptedAI(0.5f, ScriptedAI.Hit, ScriptedAI.Miss);
        // The first battle builds what is made once and kept (the stand's slots, pools, caches).
        PlayBattle(table, 0);
        var level = Level.Of(table);
        int thrown = table.Ended[0].results.Sum(r => r.PlayerStatistics.Sum(s => s.Shots));
        for (int b = 1; b <= battles; b++) PlayBattle(table, b);

        Assert.Empty(table.Exceptions);
        Assert.True(thrown > 0);
        Assert.True(table.Ended.Skip(1).Sum(e => e.results.Sum(r => r.PlayerStatistics.Sum(s => s.Shots))) >= thrown * battles / 2);
        Assert.Equal(level, Level.Of(table));
    }
}
