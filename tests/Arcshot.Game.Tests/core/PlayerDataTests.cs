/*
 * Checks the static PlayerData properties against an in-memory store: their defaults, the key and
 * type of each stored value, and the change callbacks of energy and money. The fixture starts a
 * fresh engine for each test, and through it PlayerData reads and writes the store that the
 * assertions inspect. The callback theories run one body for both properties, with Read, Write and
 * Listen picking the property by name. Listen adds a removal to unsubscribe for each handler, and
 * Dispose runs them.
 */
using System.Reflection;
using Model;

namespace Arcshot.Game.Tests.core;

[Collection(StaticCallbacksCollection.Name)]
public sealed class PlayerDataTests : IDisposable
{
    readonly ProgressStoreFixture progress = new();
    Action? unsubscribe;

    public void Dispose()
    {
        // The events are static and outlive the test, so a handler left on them would still be
        // called by later tests. It is null when the test never listened.
        unsubscribe?.Invoke();
        progress.Dispose();
    }

    [Fact]
    public void An_empty_store_reads_a_new_players_progress()
    {
        Assert.Equal(105, PlayerData.EnergyMax);
        Assert.Equal(105, PlayerData.Energy);
        Assert.Equal(1, PlayerData.CurrentOpenBall);
        Assert.Equal(1, PlayerData.CurrentLevel);
        Assert.Equal("Player", PlayerData.UserName);
        Assert.Equal(0, PlayerData.CurrentPoints);
        Assert.Equal(0, PlayerData.BestScore);
        Assert.Equal(0, PlayerData.Money);
        Assert.Equal(0, PlayerData.Experience);
        Assert.Equal(0f, PlayerData.AvgTrainingAccuracy);
        Assert.Equal(0, PlayerData.NumberTrainingSessions);
        // Reading a default must not store it, or a default would be frozen in as if the player
        // had it.
        Assert.Equal(0, progress.Store.WriteCount);
    }

    [Fact]
    public void Every_property_writes_its_own_key_with_its_own_type()
    {
        // No two numbers here are equal, so two properties that shared or swapped a key would show
        // up as a wrong value below.
        PlayerData.CurrentOpenBall = 3;
        PlayerData.CurrentPoints = 1200;
        PlayerData.CurrentLevel = 4;
        PlayerData.BestScore = 77;
        PlayerData.Money = 500;
        PlayerData.Experience = 90;
        PlayerData.UserName = "Ann";
        PlayerData.Energy = 60;
        PlayerData.EnergyMax = 120;
        PlayerData.AvgTrainingAccuracy = 0.75f;
        PlayerData.NumberTrainingSessions = 8;

        var store = progress.Store;
        // The keys are spelled out instead of taken from the constants, so a renamed key fails
        // here; progress saved under the old name would no longer be found.
        Assert.Equal(3, store.GetInt("CURRENT_OPEN_BALL"));
        Assert.Equal(1200, store.GetInt("CURRENT_POINTS"));
        Assert.Equal(4, store.GetInt("CURRENT_LEVEL"));
        Assert.Equal(77, store.GetInt("BEST_SCORE"));
        Assert.Equal(500, store.GetInt("MONEY"));
        Assert.Equal(90, store.GetInt("EXPERIENCE"));
        Assert.Equal("Ann", store.GetString("USER_NAME"));
        Assert.Equal(60, store.GetInt("ENERGY"));
        Assert.Equal(120, store.GetInt("ENERGY_MAX"));
        Assert.Equal(0.75f, store.GetFloat("AVG_TRAINING_ACCURACY"));
        Assert.Equal(8, store.GetInt("NUMBER_TRAINING_SESSIONS"));
    }

    [Theory]
    [InlineData(typeof(PlayerData))]
    [InlineData(typeof(TimerData))]
    public void Key_constants_read_as_their_own_names(Type owner)
    {
        // IsLiteral keeps const fields only; static readonly strings are passed over.
        var keys = owner.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .ToArray();

        // Assert.All passes on an empty list, so without this the test could succeed having
        // checked nothing.
        Assert.NotEmpty(keys);
        Assert.All(keys, f => Assert.Equal(f.Name, f.GetValue(null)));
    }

    [Fact]
    public void Energy_defaults_to_the_current_cap_until_it_is_written()
    {
        PlayerData.EnergyMax = 50;
        Assert.Equal(50, PlayerData.Energy);

        // Once 20 is written, raising the cap from 50 to 70 no longer moves the energy.
        PlayerData.Energy = 20;
        PlayerData.EnergyMax = 70;
        Assert.Equal(20, PlayerData.Energy);
    }

    [Theory]
    [InlineData(nameof(PlayerData.Energy))]
    [InlineData(nameof(PlayerData.Money))]
    public void Writing_the_value_already_read_neither_writes_nor_calls_back(string property)
    {
        var changes = Listen(property);
        var current = Read(property);

        Write(property, current);

        Assert.Empty(changes);
        Assert.Equal(0, progress.Store.WriteCount);
        // Upper-casing gives the key only for one-word names such as Energy and ENERGY. The key
        // stays absent, so unwritten energy goes on following the cap.
        Assert.False(progress.Store.HasKey(property.ToUpperInvariant()));
    }

    [Theory]
    [InlineData(nameof(PlayerData.Energy))]
    [InlineData(nameof(PlayerData.Money))]
    public void A_changed_value_is_written_then_called_back_once_with_it(string property)
    {
        var seenInStore = new List<int>();
        // Reads the property from inside the callback: a callback made before the write would
        // record the old value.
        var changes = Listen(property, _ => seenInStore.Add(Read(property)));

        Write(property, 42);
        // The repeated 42 is no change, so three writes give two callbacks, 42 and 7.
        Write(property, 42);
        Write(property, 7);

        Assert.Equal([42, 7], changes);
        Assert.Equal([42, 7], seenInStore);
        Assert.Equal(7, Read(property));
    }

    static int Read(string property) => property == nameof(PlayerData.Energy) ? PlayerData.Energy : PlayerData.Money;

    static void Write(string property, int value)
    {
        if (property == nameof(PlayerData.Energy)) PlayerData.Energy = value;
        else PlayerData.Money = value;
    }

    /// <summary>
    /// The returned list keeps filling as callbacks arrive, and alsoDo runs after the value is
    /// added to it.
    /// </summary>
    List<int> Listen(string property, Action<int>? alsoDo = null)
    {
        var changes = new List<int>();
        Action<int> handler = value =>
        {
            changes.Add(value);
            alsoDo?.Invoke(value);
        };
        if (property == nameof(PlayerData.Energy))
        {
            PlayerData.OnChangeEnergy += handler;
            unsubscribe += () => PlayerData.OnChangeEnergy -= handler;
        }
        else
        {
            PlayerData.OnChangeMoney += handler;
            unsubscribe += () => PlayerData.OnChangeMoney -= handler;
        }
        return changes;
    }
}
