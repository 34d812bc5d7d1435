/*
 * Tests StoreChange without a database: a change is built, applied to a dictionary of stored
 * values, and the dictionary is checked. Many tests do this twice, once with the change as built
 * and once after RoundTrip has written it as JSON and read it back, since a change replayed from
 * the journal must act the same. The last test compares the two ways of joining changes, Join and
 * JoinInPlace, over seeded random sequences.
 */
using System.Text.Json;

namespace Baralla.Engine.Tests.Storage;

/// <summary>A change's conditions and edits on the values it finds, and the same change read back from the
/// journal line it is kept in.</summary>
public sealed class StoreChangeTests
{
    /// <summary>
    /// Text is given the text kind and everything else the integer kind, so callers pass whole
    /// numbers as long. Keys compare by ordinal.
    /// </summary>
    private static Dictionary<string, StoredValue> Values(params (string Key, object Raw)[] entries) =>
        entries.ToDictionary(e => e.Key, e => new StoredValue(e.Raw is string ? StoredValue.KindText : StoredValue.KindInt, e.Raw), StringComparer.Ordinal);

    private static StoreChange RoundTrip(StoreChange change)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it must be disposed before the stream is read, or the
        // JSON would be cut short.
        using (var json = new Utf8JsonWriter(stream))
            change.Write(json);
        using var doc = JsonDocument.Parse(stream.ToArray());
        // The document is disposed on return, so the change read from it must not keep any of its
        // elements.
        return StoreChange.Read(doc.RootElement);
    }

    /// <summary>
    /// Columns are the condition, the stored value and whether it holds. The limits, 100 for atmost
    /// and 50 for atleast, are set in the test below, so 50 itself passes and "49" and "101" just
    /// miss.
    /// </summary>
    public static TheoryData<string, object?, bool> Conditions => new()
    {
        { "zero", null, true },         // a flag never stored
        { "zero", 0L, true },
        { "zero", "0", true },          // as text
        { "zero", 1L, false },
        { "zero", "yes", false },       // unreadable: counts as done
        { "atmost", null, true },       // absent counts as 0
        { "atmost", 99L, true },
        { "atmost", "101", false },
        { "atmost", "soon", false },
        { "atleast", 50L, true },
        { "atleast", "49", false },
        { "notext", null, true },
        { "notext", "Marta", false },
        { "notext", 7L, false },        // a number reads as its digits
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void AChangeIsMadeOnlyWhenItsConditionHolds_OnTheValuesItFinds_AlsoReadBackFromItsJournalLine(string condition, object? stored, bool holds)
    {
        var change = condition switch
        {
            "zero" => new StoreChange().WhenZero("k"),
            "atmost" => new StoreChange().WhenAtMost("k", 100),
            "atleast" => new StoreChange().WhenAtLeast("k", 50),
            _ => new StoreChange().WhenNoText("k"),
        };
        change.Add("coins", 10).Set("seen", 1.5f).Set("name", "Ana");
        foreach (var made in new[] { change, RoundTrip(change) })
        {
            // A null stands for a key that is absent, not for one stored as null.
            var values = stored == null ? Values(("coins", 5L)) : Values(("k", stored), ("coins", 5L));
            Assert.Equal(holds, made.ApplyTo(values));
            // When the condition fails, coins stay at 5 and neither seen nor name appears: the
            // change is made whole or not at all. The -1 marks an unreadable balance and matches
            // neither expected value.
            Assert.Equal(holds ? 15 : 5, values["coins"].TryInt(out var coins) ? coins : -1);
            Assert.Equal(holds, values.TryGetValue("seen", out var seen) && seen.TryFloat(out var f) && f == 1.5f);
            Assert.Equal(holds, values.ContainsKey("name"));
        }
    }

    /// <summary>
    /// The first row would reach 2,147,483,652 and stops at 2,147,483,647 instead of wrapping to a
    /// negative number. The last shows that zero is no limit: 40 - 50 gives -10.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MinValue + 5, -10, int.MinValue)]
    [InlineData(40, -50, -10)]
    public void AnAdditionStopsAtTheIntegersLimits(int stored, int delta, int expected)
    {
        var values = Values(("coins", (long)stored));
        RoundTrip(new StoreChange().Add("coins", delta)).ApplyTo(values);
        Assert.True(values["coins"].TryInt(out var coins));
        Assert.Equal(expected, coins);
    }

    [Theory]
    [InlineData(7, 5, 7)]
    [InlineData(7, 8, 8)]
    public void ARaiseNeverLowersAStatistic(int stored, int raised, int expected)
    {
        var values = Values(("win_matches1", (long)stored));
        new StoreChange().RaiseTo("win_matches1", raised).ApplyTo(values);
        Assert.True(values["win_matches1"].TryInt(out var wins));
        Assert.Equal(expected, wins);
    }

    /// <summary>
    /// The limit is five characters: "WLDWL" plus "W" makes six, so the first is dropped and
    /// "LDWLW" stays. A stored number is taken as its digits.
    /// </summary>
    [Theory]
    [InlineData(null, "W", "W")]
    [InlineData("WWL", "D", "WWLD")]
    [InlineData("WLDWL", "W", "LDWLW")]
    [InlineData(12L, "W", "12W")]
    public void AnAppendKeepsTheLastCharacters_AlsoReadBackFromItsJournalLine(object? stored, string added, string expected)
    {
        foreach (var change in new[] { new StoreChange().AppendKeepLast("last", added, 5), RoundTrip(new StoreChange().AppendKeepLast("last", added, 5)) })
        {
            var values = stored == null ? Values() : Values(("last", stored));
            Assert.True(change.ApplyTo(values));
            Assert.True(values["last"].TryText(out var text));
            Assert.Equal(expected, text);
        }
    }

    [Theory]
    [InlineData(null, "a\n")]
    [InlineData("", "a\n")]
    [InlineData("x\ny\n", "x\ny\na\n")]
    [InlineData("x\ny", "x\ny\na\n")]                   // a list whose last line break was lost
    [InlineData("w\nx\ny\n", "x\ny\na\n")]              // the oldest line goes past three
    [InlineData("v\nw\nx\ny\nz\n", "y\nz\na\n")]        // a longer list (another game kept more) is cut too
    public void AnAppendedLineKeepsTheLastLines_AlsoReadBackFromItsJournalLine(string? stored, string expected)
    {
        foreach (var change in new[] { new StoreChange().AppendLineKeepLast("list", "a", 3), RoundTrip(new StoreChange().AppendLineKeepLast("list", "a", 3)) })
        {
            var values = stored == null ? Values() : Values(("list", stored));
            Assert.True(change.ApplyTo(values));
            Assert.True(values["list"].TryText(out var text));
            Assert.Equal(expected, text);
        }
        // Text with a line break would count as two lines and upset the limit, so it is refused as
        // the change is built.
        Assert.Throws<ArgumentException>(() => new StoreChange().AppendLineKeepLast("list", "two\nlines", 3));
    }

    // A change of one or two random steps over three keys; now and then one with a condition.
    private static StoreChange RandomChange(Random random)
    {
        var change = new StoreChange();
        if (random.Next(12) == 0)
            change.WhenZero("flag");
        // The upper bound of Next is exclusive, so this makes one or two steps.
        for (var n = random.Next(1, 3); n > 0; n--)
        {
            var key = "k" + random.Next(3);
            switch (random.Next(5))
            {
                case 0: change.Set(key, random.Next(100)); break;
                case 1: change.Add(key, random.Next(-5, 20)); break;
                case 2: change.RaiseTo(key, random.Next(100)); break;
                case 3: change.Remove(key); break;
                default: change.AppendKeepLast(key, "x", 4); break;
            }
        }
        return change;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ChangesJoinedInPlaceDoWhatTheJoinedCopyDoes_AndOneThatDoesNotJoinLeavesThemWhole(int seed)
    {
        // The fixed seed makes a failing sequence repeat exactly.
        var random = new Random(seed);
        // Both hold the same joined change, reached by the two routes. Null in both means that the
        // next change starts a new join.
        StoreChange? copy = null, inPlace = null;
        var joins = 0;
        for (var i = 0; i < 400; i++)
        {
            var next = RandomChange(random);
            // The text under k2 makes number steps meet a value that is no number. No step touches
            // flag, so it stays 0 and the condition holds whenever a change has it.
            var start = Values(("k0", 3L), ("k1", 40L), ("k2", "ab"), ("flag", 0L));
            if (copy == null)
            {
                // Joining to an empty change gives one that Join itself made, which JoinInPlace
                // accepts; it refuses one built by the caller, as the last check shows.
                copy = StoreChange.Join(new StoreChange(), next);
                inPlace = StoreChange.Join(new StoreChange(), next);
                continue;
            }
            var joined = StoreChange.Join(copy, next);
            Assert.Equal(joined != null, inPlace!.JoinInPlace(next));
            if (joined != null)
            {
                joins++;
                copy = joined;
            }
            var a = new Dictionary<string, StoredValue>(start);
            var b = new Dictionary<string, StoredValue>(start);
            // This runs after a refused join too, which proves that the refusal left the change as
            // it was. Each route gets its own dictionary because ApplyTo edits the one it is
            // given.
            Assert.Equal(copy.ApplyTo(a), inPlace.ApplyTo(b));
            Assert.Equal(a.OrderBy(e => e.Key).Select(e => (e.Key, e.Value.Describe())), b.OrderBy(e => e.Key).Select(e => (e.Key, e.Value.Describe())));
            // After a refusal the join is kept about three times in four, so later changes are
            // also tried against one that has already refused.
            if (joined == null && random.Next(4) == 0)
                copy = inPlace = null; // a new step in the queue starts a new join
        }
        // Without a minimum number of joins, the test could pass while comparing almost nothing.
        Assert.InRange(joins, 50, 400);
        // A change the caller made is never joined into: the caller may still hold it.
        Assert.False(new StoreChange().Set("k0", 1).JoinInPlace(new StoreChange().Set("k0", 2)));
    }
}
