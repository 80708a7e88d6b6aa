/*
 * Checks that additions to money and experience stop at int.MaxValue, and that change events
 * inside Settings.WriteTogether wait for the commit. Handlers go on static events, so Dispose
 * takes them off before it ends the fixture's engine.
 */
using Arcshot.Engine.Storage;
using Model;

namespace Arcshot.Game.Tests.core;

/// <summary>Sums of progress that must not wrap round, and change events that must not announce values that roll back.</summary>
[Collection(StaticCallbacksCollection.Name)]
public sealed class ProgressArithmeticTests : IDisposable
{
    readonly ProgressStoreFixture progress = new();
    Action? unsubscribe;

    public void Dispose()
    {
        unsubscribe?.Invoke();
        progress.Dispose();
    }

    /// <summary>
    /// In the first row 2147483500 + 300 is 153 past int.MaxValue, so the sum is held at
    /// 2147483647. A negative amount still subtracts: 100 and -30 give 70.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_500, 300, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(0, 300, 300)]
    [InlineData(100, -30, 70)]
    public void Coins_and_experience_added_past_the_top_stay_at_the_top(int stored, int added, int expected)
    {
        PlayerData.Money = stored;
        PlayerData.Experience = stored;

        PlayerData.AddMoney(added);
        PlayerData.AddExperience(added);

        Assert.Equal(expected, PlayerData.Money);
        Assert.Equal(expected, PlayerData.Experience);
    }

    public static TheoryData<string> Setters => new() { "money", "energy" };

    [Theory]
    [MemberData(nameof(Setters))]
    public void Change_events_of_a_write_together_come_after_its_commit_and_never_for_one_that_throws(string setter)
    {
        // Pairs each announced value with what the store held at that moment; -1 would mean the
        // key was not there yet.
        var heard = new List<(int Value, int Stored)>();
        Action<int> handler = v => heard.Add((v, progress.Store.GetInt(setter == "money" ? PlayerData.MONEY : PlayerData.ENERGY, -1)));
        Action<int> set;
        if (setter == "money")
        {
            PlayerData.OnChangeMoney += handler;
            unsubscribe += () => PlayerData.OnChangeMoney -= handler;
            set = v => PlayerData.Money = v;
        }
        else
        {
            PlayerData.OnChangeEnergy += handler;
            unsubscribe += () => PlayerData.OnChangeEnergy -= handler;
            set = v => PlayerData.Energy = v;
        }

        Settings.WriteTogether(() =>
        {
            set(40);
            Assert.Empty(heard); // not yet: the write could still roll back
            TimerData.LastPayoutTimeForDailyReward = 7;
        });
        // One event, and the store already held 40 when it came.
        Assert.Equal([(40, 40)], heard);

        // The exception passes out through WriteTogether, and the 70 set before it is never
        // announced.
        Assert.Throws<IOException>(() => Settings.WriteTogether(() =>
        {
            set(70);
            throw new IOException("disk full");
        }));
        Assert.Equal([(40, 40)], heard);

        set(41); // on its own a write is committed at once
        Assert.Equal([(40, 40), (41, 41)], heard);
    }
}
