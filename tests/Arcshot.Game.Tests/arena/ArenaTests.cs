/*
 * Checks the arena built from its registered court template: the colliders it hands to the net's
 * cloth, the score texts over the basket, and the characters and ball stand it makes. MakeArena is
 * the common start, and every test then works through the arena's public members. Destruction and
 * animation take effect over frames, so the tests advance the host before looking at those
 * results.
 */
using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Physics;
using Arcshot.Engine.Rendering;
using Script;
using Script.Assets.Court;

namespace Arcshot.Game.Tests.arena;

public class ArenaTests
{
    /// <summary>
    /// Registering comes first, since it is what gives Resources.Load a template to return. The
    /// tick gives the new arena a frame before a test touches it.
    /// </summary>
    static Arena MakeArena(HeadlessHost host)
    {
        CourtContent.Register(host.Engine);
        var arena = EngineObject.Instantiate(Resources.Load(CourtContent.Arena)!).GetComponent<Arena>()!;
        host.Tick();
        return arena;
    }

    /// <summary>
    /// Only the first collider of the pair is set. Its object's name is what Held later reports.
    /// </summary>
    static ClothSphereColliderPair Pair(string name) =>
        new(new GameObject(name).AddComponent<SphereCollider>());

    /// <summary>
    /// Reads what the cloth holds, not the arena's own list; after a removal the two differ.
    /// </summary>
    static string[] Held(Arena arena) => arena.netCloth!.SphereColliders.Select(p => p.first!.Name).ToArray();

    [Fact]
    public void The_cloth_gets_the_whole_list_on_every_add_and_keeps_its_array_on_remove_and_clear()
    {
        using var host = new HeadlessHost();
        var arena = MakeArena(host);
        var (a, b, c) = (Pair("A"), Pair("B"), Pair("C"));
        arena.AddClothSphereColliderPair(a);
        arena.AddClothSphereColliderPair(b);
        // The arena's list is now [B] while the cloth keeps [A, B]. Removing an unlisted pair
        // changes neither, and the next add hands over the whole list, [B, C], which is when A
        // leaves the cloth.
        arena.RemoveClothSphereColliderPair(a);
        arena.RemoveClothSphereColliderPair(Pair("not listed"));
        Assert.Equal(new[] { "A", "B" }, Held(arena));
        arena.AddClothSphereColliderPair(c);
        Assert.Equal(new[] { "B", "C" }, Held(arena));

        // A scored ball (removed) survives the clear; the listed ones are destroyed, twice is harmless.
        arena.RemoveClothSphereColliderPair(b);
        arena.AddClothSphereColliderPair(a);
        // a is destroyed while still listed, so the clear also has to cope with a collider that is
        // already gone.
        EngineObject.Destroy(a.first!.GameObject);
        arena.ClearClothSphereColliderPairs();
        arena.ClearClothSphereColliderPairs();
        host.Tick();
        Assert.Empty(arena.clothSphereColliderPairs);
        Assert.True(b.first!.IsAlive);
        Assert.False(a.first.IsAlive);
        Assert.False(c.first!.IsAlive);
        // The clear empties the list but not the cloth's array, which still names the two
        // destroyed colliders.
        Assert.Equal(new[] { "C", "A" }, Held(arena));
    }

    [Fact]
    public void Scores_fly_up_from_the_basket_turned_to_the_player_and_fade()
    {
        using var host = new HeadlessHost();
        var arena = MakeArena(host);
        var texts = arena.BasketballNetController!.ScoreTextController!;
        Assert.All(texts.textsMeshPro, t => Assert.Equal(0f, t.Alpha));
        var viewer = new GameObject("viewer").Transform;
        viewer.Position = new Vector3(-6, 0, -6);
        texts.TargetPlayer = viewer;

        arena.ShowScore(5, 1);
        Assert.Equal("+5", texts.GetText(1));
        Assert.Equal(1f, texts.textsMeshPro[1].Alpha);
        Assert.Equal(0f, texts.textsMeshPro[0].Alpha);
        // The readable face (−Z) looks at the viewer from where the climb starts.
        var face = -texts.Transform.Forward;
        // Checked before time runs, because the climb changes the direction from the texts to the
        // viewer.
        Assert.InRange(Vector3.Distance(Vector3.Normalize(viewer.Position - texts.Transform.Position), face), 0, 1e-4f);
        // The exact position shows the climb has ended by 0.55 s, with the text still more than
        // half visible; by 1.35 s it has faded out.
        host.RunFor(0.55f);
        Assert.Equal(new Vector3(0, 2.5f, 0), texts.Transform.LocalPosition);
        Assert.True(texts.textsMeshPro[1].Alpha > 0.5f);
        host.RunFor(0.8f);
        Assert.Equal(0f, texts.textsMeshPro[1].Alpha);

        // A new score starts from the bottom again, and zero points still get a plus sign.
        arena.ShowScore(0, 0);
        Assert.Equal("+0", texts.GetText(0));
        Assert.Equal(Vector3.Zero, texts.Transform.LocalPosition);
    }

    [Fact]
    public void Characters_and_the_stand_come_from_their_templates()
    {
        using var host = new HeadlessHost();
        var arena = MakeArena(host);
        var only = new Material("only");
        arena.enemyMaterials.Clear();
        // With a single material in the list, whichever one is picked has to be this one.
        arena.enemyMaterials.Add(only);
        for (int i = 0; i < 3; i++)
        {
            var enemy = arena.CreateEnemy("rival", 7);
            Assert.Equal("rival", enemy.Name);
            Assert.Same(only, enemy.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial);
        }
        Assert.Equal("player", arena.CreatePlayer("player", 0).Name);
        var stand = arena.CreateBallStand();
        Assert.True(stand.pointBalls.Count >= 6);
        Assert.NotNull(stand.ballPrefab);
    }

    [Fact]
    public void An_opponents_kit_starts_painting_when_the_opponent_is_made()
    {
        using var host = new HeadlessHost();
        var arena = MakeArena(host);
        // Set by the paint callback, so the wait ends only if making the enemy started the
        // painting; nothing here reads the texture.
        using var painted = new ManualResetEventSlim();
        var kit = Texture.Deferred("kit", 8, 8, t => painted.Set()).Finish();
        arena.enemyMaterials.Clear();
        arena.enemyMaterials.Add(new Material("kit") { Texture = kit });
        arena.CreateEnemy("rival", 7);
        Assert.True(painted.Wait(TimeSpan.FromSeconds(10)), "the kit was not painted without a reader");
        // The callback signals before it has returned, so IsPainted may turn true a moment later
        // and is polled.
        Assert.True(SpinWait.SpinUntil(() => kit.IsPainted, TimeSpan.FromSeconds(10)));
    }
}
