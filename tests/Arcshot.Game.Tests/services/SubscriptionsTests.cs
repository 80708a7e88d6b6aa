/*
 * Checks that event handlers are let go once their owner is done with them. The first test drives
 * a Subscriptions set against two events of the test class, and a log of the add and remove steps
 * shows their order. The second runs the real game and uses reflection to look through the UI
 * objects' delegate fields for handlers whose target is the game manager.
 */
using System.Reflection;
using Arcshot.Engine;
using Arcshot.Game.Tests.flows;
using Script.Utils;

namespace Arcshot.Game.Tests.services;

public sealed class SubscriptionsTests
{
    event Action? Ping;
    event Action<int>? Count;

    [Fact]
    public void Clear_gives_up_every_handler_the_last_made_first_and_only_once()
    {
        var order = new List<string>();
        int pings = 0, counted = 0;
        var set = new Subscriptions();
        Action ping = () => pings++;
        Action<int> count = n => counted += n;
        set.Add(ping, h => { Ping += h; order.Add("+ping"); }, h => { Ping -= h; order.Add("-ping"); });
        set.Add(count, h => { Count += h; order.Add("+count"); }, h => { Count -= h; order.Add("-count"); });
        Ping?.Invoke();
        Count?.Invoke(3);
        Assert.Equal((1, 3, 2), (pings, counted, set.Count));

        // The second call must find an empty set: removing again would put more "-" entries into
        // the order list.
        set.Clear();
        set.Clear();
        Ping?.Invoke();
        Count?.Invoke(3);
        Assert.Equal((1, 3, 0), (pings, counted, set.Count));
        Assert.Equal(["+ping", "+count", "-count", "-ping"], order);
    }

    /// <summary>The events and delegate fields of an object that hold a handler of the game manager.</summary>
    static IEnumerable<string> Subscribed(object source) =>
        source.GetType().GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType))
            .Where(f => f.GetValue(source) is Delegate d && d.GetInvocationList().Any(h => h.Target is Script.GameManager.MainGameManager))
            .Select(f => source.GetType().Name + "." + f.Name);

    [Fact]
    public void The_game_manager_leaves_no_handler_on_the_game_ui_when_it_ends()
    {
        using var flow = new GameFlow();
        var ui = flow.Ui;
        var sources = new object[] { ui, ui.HomeActions, ui.TrainingGameActions, ui.UserGreetingActions };
        // Without this check a probe that finds nothing at all would let the final assertion pass.
        Assert.Contains("HomeActions.OnStartTrainingGame", sources.SelectMany(Subscribed)); // the probe sees them

        EngineObject.Destroy(flow.Manager!.GameObject);
        // A frame runs before the probe, so whatever the destruction leaves to the next tick is
        // done too.
        flow.Host.Tick();

        Assert.Empty(sources.SelectMany(Subscribed));
    }
}
