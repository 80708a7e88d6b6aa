/*
 * Holds the behaviour that a settings store must show, as tests that run once against the memory
 * store and once against the SQLite store. The abstract class has the tests and works only through
 * the Store field; a derived class passes in its store and, where there is a file, overrides
 * Reopen to put a freshly opened store into that field. Most tests follow one path: write, Reopen,
 * read back. The tests of grouped writes also read inside or right after the group, before any
 * reopen, so the state in memory is checked as well as the stored one.
 */
using Arcshot.Engine.Storage;

namespace Arcshot.Engine.Tests.Storage;

/// <summary>
/// What every settings store does, run against each implementation. Values are read back after
/// <see cref="Reopen"/>, which for a store on disk means from a fresh open of the file.
/// </summary>
public abstract class SettingsStoreContractTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Reopen may replace it. Tests must go through this field after a reopen
    /// and not keep the old store in a local.
    /// </summary>
    protected ISettingsStore Store;

    protected SettingsStoreContractTests(ISettingsStore store) => Store = store;

    /// <summary>Closes and opens the store again where it has something to reopen.</summary>
    protected virtual void Reopen() { }

    /// <summary>
    /// Closes whichever store is current, which after a Reopen is not the one the constructor was
    /// given.
    /// </summary>
    public virtual void Dispose() => Store.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Int_round_trips(int value)
    {
        Store.SetInt("KEY", value);
        Reopen();

        Assert.True(Store.HasKey("KEY"));
        // The default is none of the tested values, so a lost entry cannot pass for a stored one;
        // this matters most for 0.
        Assert.Equal(value, Store.GetInt("KEY", 12345));
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void Float_round_trips_bit_for_bit(float value)
    {
        Store.SetFloat("KEY", value);
        Reopen();

        // An ordinary comparison takes -0f and 0f as equal, so only the bits show whether the sign
        // was kept.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Store.GetFloat("KEY", 9f)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Player")]
    [InlineData("Ärger 🏀 '; DROP TABLE settings; --")]
    [InlineData("line\nbreak\0nul")]
    public void String_round_trips(string value)
    {
        Store.SetString("KEY", value);
        Reopen();

        // The empty string must come back as itself and not as the default, which keeps an empty
        // value apart from an absent key.
        Assert.Equal(value, Store.GetString("KEY", "default"));
    }

    [Theory]
    [InlineData(0L, false)]
    [InlineData(-1L, false)]
    [InlineData(638712345678901234L, false)]
    [InlineData(638712345678901234L, true)]
    [InlineData(long.MinValue, true)]
    [InlineData(long.MaxValue, false)]
    public void A_number_stored_as_its_decimal_text_is_that_string_before_and_after_a_reopen(long value, bool together)
    {
        string text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Gives this key a plain text first, so the decimal write is tested on an existing entry
        // as well as on a new one.
        Store.SetString("OVERWRITTEN", "text before");
        void Write()
        {
            Store.SetDecimalString("KEY", value);
            Store.SetDecimalString("OVERWRITTEN", value);
        }
        if (together) Store.WriteTogether(Write);
        else Write();

        // The first pass reads the store that did the writing, the second one reads it after the
        // Reopen at the end of the first.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var key in new[] { "KEY", "OVERWRITTEN" })
            {
                Assert.Equal(StoredType.String, Store.TypeOf(key));
                Assert.Equal(text, Store.GetString(key, "default"));
                // The value counts as text even though it was handed over as a number, so reading
                // it as an int gives the default.
                Assert.Equal(0, Store.GetInt(key, 0));
            }
            Reopen();
        }
    }

    [Fact]
    public void Writes_together_are_read_inside_and_kept_after()
    {
        Store.SetInt("MONEY", 10);
        Store.WriteTogether(() =>
        {
            // The read sees 10 from before the group and the write makes it 310, which the read
            // further down must see before anything is committed.
            Store.SetInt("MONEY", Store.GetInt("MONEY") + 300);
            Store.WriteTogether(() => Store.SetString("PAID_AT", "638000000000000000")); // joins the outer one
            Assert.Equal(310, Store.GetInt("MONEY"));
        });
        Reopen();

        Assert.Equal(310, Store.GetInt("MONEY"));
        Assert.Equal("638000000000000000", Store.GetString("PAID_AT"));
    }

    [Fact]
    public void Writes_together_that_throw_leave_nothing_behind()
    {
        Store.SetInt("MONEY", 10);
        var error = Assert.Throws<InvalidOperationException>(() => Store.WriteTogether(() =>
        {
            Store.SetInt("MONEY", 310);
            Store.SetString("PAID_AT", "638000000000000000");
            throw new InvalidOperationException("stop");
        }));
        // The exception thrown inside reaches the caller as it was, with its own type and message,
        // after the writes were undone.
        Assert.Equal("stop", error.Message);
        // Read before the reopen, so the store's values in memory must have gone back to 10 too,
        // not just those in the file.
        Assert.Equal(10, Store.GetInt("MONEY"));
        Reopen();

        Assert.Equal(10, Store.GetInt("MONEY"));
        Assert.False(Store.HasKey("PAID_AT"));
        Store.SetInt("MONEY", 11); // the store writes on as before
        Reopen();
        Assert.Equal(11, Store.GetInt("MONEY"));
    }

    [Fact]
    public void After_commit_actions_wait_for_the_outermost_commit_and_are_dropped_with_a_throw()
    {
        var seen = new List<string>();
        // With no group open there is nothing to wait for, so the action runs during the call.
        Store.AfterCommit(() => seen.Add("at once"));
        Store.WriteTogether(() =>
        {
            Store.SetInt("MONEY", 310);
            // The text is put together when the action runs, so "money 310" shows that it sees the
            // committed value.
            Store.AfterCommit(() => seen.Add("money " + Store.GetInt("MONEY")));
            // The inner group's end is not a commit of its own: its action joins the queue and
            // runs after the outer one's earlier action, in the order they were added.
            Store.WriteTogether(() => Store.AfterCommit(() => seen.Add("inner")));
            Assert.Equal(["at once"], seen);
        });
        Assert.Equal(["at once", "money 310", "inner"], seen);

        Assert.Throws<InvalidOperationException>(() => Store.WriteTogether(() =>
        {
            Store.SetInt("MONEY", 610);
            Store.AfterCommit(() => seen.Add("rolled back"));
            throw new InvalidOperationException("stop");
        }));
        // A later successful commit must not run the action left from the failed group, so the
        // list stays as it was.
        Store.WriteTogether(() => Store.SetInt("MONEY", 311));
        Assert.Equal(["at once", "money 310", "inner"], seen);
    }

    [Fact]
    public void The_type_of_a_stored_value_is_told()
    {
        // Zero and the empty string are stored on purpose: a type must be told for them too, and
        // only the absent key gives None.
        Store.SetInt("INT", 0);
        Store.SetFloat("FLOAT", 1f);
        Store.SetString("STRING", "");
        Reopen();

        Assert.Equal(StoredType.Int, Store.TypeOf("INT"));
        Assert.Equal(StoredType.Float, Store.TypeOf("FLOAT"));
        Assert.Equal(StoredType.String, Store.TypeOf("STRING"));
        Assert.Equal(StoredType.None, Store.TypeOf("ABSENT"));
        Store.WriteTogether(() =>
        {
            // The overwritten type must show inside the group already, before the commit.
            Store.SetString("INT", "now a text");
            Assert.Equal(StoredType.String, Store.TypeOf("INT"));
        });
        Assert.Empty(Store.UnreadableKeys);
        Assert.Null(Store.SaveProblem);
    }

    [Fact]
    public void Absent_key_reads_the_callers_default()
    {
        Assert.False(Store.HasKey("ENERGY"));
        Assert.Equal(105, Store.GetInt("ENERGY", 105));
        Assert.Equal(0.5f, Store.GetFloat("ENERGY", 0.5f));
        Assert.Equal("0", Store.GetString("ENERGY", "0"));
    }

    [Fact]
    public void Key_read_as_another_type_reads_the_callers_default()
    {
        Store.SetInt("INT", 7);
        Store.SetFloat("FLOAT", 7f);
        Store.SetString("STRING", "7");
        Reopen();

        // Nothing is converted between types: 7f and "7" could both be read as 7, yet the int read
        // gives the caller's -1.
        Assert.Equal(-1, Store.GetInt("FLOAT", -1));
        Assert.Equal(-1, Store.GetInt("STRING", -1));
        Assert.Equal(-1f, Store.GetFloat("INT", -1f));
        Assert.Equal(-1f, Store.GetFloat("STRING", -1f));
        Assert.Equal("d", Store.GetString("INT", "d"));
        Assert.Equal("d", Store.GetString("FLOAT", "d"));
    }

    [Fact]
    public void A_write_replaces_the_value_and_its_type()
    {
        Store.SetInt("KEY", 3);
        Store.SetString("KEY", "three");
        Reopen();

        Assert.Equal("three", Store.GetString("KEY"));
        // A key holds one value of one type, so after the string write the earlier 3 can no longer
        // be read as an int.
        Assert.Equal(-1, Store.GetInt("KEY", -1));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        Store.SetInt("MONEY", 1);
        Store.SetInt("money", 2);
        Reopen();

        Assert.Equal(1, Store.GetInt("MONEY"));
        Assert.Equal(2, Store.GetInt("money"));
    }

    [Fact]
    public void Null_keys_and_values_are_refused()
    {
        Assert.Throws<ArgumentNullException>(() => Store.SetString("KEY", null!));
        Assert.Throws<ArgumentNullException>(() => Store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => Store.GetInt(null!));
        // The refused null value must not leave an entry behind under its key.
        Assert.False(Store.HasKey("KEY"));
    }

    /// <summary>
    /// Derives the fields from n so that a line can be told from its neighbours and swapped columns
    /// show up. For n = 3 it is a won duel at 10:03 with score 300, fee 30, prize 15 and accuracy
    /// 0.125; even numbers give lost trainings.
    /// </summary>
    static HistoryEntry Line(int n, string tournament = "") => new()
    {
        Time = new DateTime(2026, 3, 1, 10, 0, 0).AddMinutes(n), Kind = n % 2 == 0 ? HistoryKinds.Training : HistoryKinds.Duel,
        Tournament = tournament, Ball = n % 6, Score = 100 * n, Shots = 24, Goals = n, Twists = n % 3, Accuracy = n / 24f,
        Fee = 10 * n, Prize = 5 * n, Won = n % 2 == 1,
    };

    [Fact]
    public void History_lines_come_back_in_order_with_every_field()
    {
        // Quotes, a comma and, further down, Cyrillic letters test that the text is kept exactly;
        // the setting written between the lines must not disturb their order.
        Store.AppendHistory(Line(1, "Spring \"Cup\", final"));
        Store.AppendHistory(Line(2));
        Store.SetInt("MONEY", 5);
        Store.AppendHistory(Line(3, "Пекин"));
        Reopen();

        Assert.Equal(new[] { Line(1, "Spring \"Cup\", final"), Line(2), Line(3, "Пекин") }, Store.History);
        Assert.Equal(5, Store.GetInt("MONEY"));
    }

    [Fact]
    public void A_history_line_written_together_is_kept_with_its_values_or_not_at_all()
    {
        Store.WriteTogether(() =>
        {
            Store.SetInt("BEST", 300);
            Store.AppendHistory(Line(1));
        });
        // The second group changes the same key and adds a line before it throws, so both must
        // fall back to what the first group committed: 300 and one line.
        Assert.Throws<InvalidOperationException>(() => Store.WriteTogether(() =>
        {
            Store.SetInt("BEST", 400);
            Store.AppendHistory(Line(2));
            throw new InvalidOperationException("cut short");
        }));
        Reopen();

        Assert.Equal(300, Store.GetInt("BEST"));
        Assert.Equal(new[] { Line(1) }, Store.History);
    }
}

/// <summary>
/// Leaves Reopen as the empty base method, so the values are read back from the same instance that
/// took them.
/// </summary>
public sealed class MemorySettingsStoreContractTests() : SettingsStoreContractTests(new MemorySettingsStore());

public sealed class SqliteSettingsStoreContractTests : SettingsStoreContractTests
{
    readonly TempFolder folder;

    public SqliteSettingsStoreContractTests() : this(new TempFolder()) { }

    /// <summary>
    /// The base constructor needs the database path before this class can set its field, so the
    /// folder comes in as a parameter from the public constructor and is stored afterwards.
    /// </summary>
    SqliteSettingsStoreContractTests(TempFolder folder) : base(SqliteSettingsStore.Open(folder.File("settings.db"))) =>
        this.folder = folder;

    protected override void Reopen()
    {
        // The old store is closed before the same file is opened again, so what is read next comes
        // from the file and not from the old instance.
        Store.Dispose();
        Store = SqliteSettingsStore.Open(folder.File("settings.db"));
    }

    public override void Dispose()
    {
        // The store goes first, because its database file lies in the folder.
        base.Dispose();
        folder.Dispose();
    }
}
