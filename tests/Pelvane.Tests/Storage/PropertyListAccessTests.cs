/*
 * Checks how GameEnginePropertyList stores, converts and finds values in memory, without reading
 * or writing plist text. Typed getters convert what is stored and fall back to the caller's
 * default when they cannot. Keys ignore case, and a key with slashes is tried as it stands before
 * it is walked as a path through nested dictionaries. Tests that may cause log lines hold a
 * LogCapture, and CultureScope at the end runs a block under another decimal separator.
 */
namespace Pelvane.Tests.Storage;

public class PropertyListAccessTests
{
    /// <summary>
    /// Stores through the indexer, which takes kinds that have no typed setter, such as long,
    /// decimal or ulong.
    /// </summary>
    private static GameEnginePropertyList With(object value)
    {
        var p = new GameEnginePropertyList();
        p["v"] = value;
        return p;
    }

    /// <summary>
    /// Here -1 is the default that marks a failed conversion. Halves round to the even neighbour,
    /// so 2.5 gives 2 and 3.5 gives 4. Text must be a whole number, with spaces around it allowed,
    /// and values outside the int range are refused, not cut.
    /// </summary>
    public static TheoryData<object, int> IntCases => new()
    {
        { 2.5, 2 }, { 3.5, 4 }, { -2.5f, -2 }, { 7.6m, 8 },
        { true, 1 }, { false, 0 },
        { "42", 42 }, { " -7 ", -7 }, { "4.2", -1 }, { "abc", -1 }, { "99999999999", -1 },
        { 5L, 5 }, { long.MaxValue, -1 }, { (short)3, 3 }, { ulong.MaxValue, -1 },
        { double.NaN, -1 }, { 1e20, -1 }, { float.PositiveInfinity, -1 },
        { new DateTime(2024, 1, 1), -1 }, { new GameEnginePropertyList(), -1 },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void GetIntConvertsOrFallsBackToDefault(object stored, int expected)
    {
        Assert.Equal(expected, With(stored).getInt("v", -1));
    }

    /// <summary>
    /// Of the texts here yes counts as true in either case, and the word true does not. Numbers are
    /// true when they are not zero, so 0.1 is true and is not rounded first.
    /// </summary>
    public static TheoryData<object, bool> BoolCases => new()
    {
        { "YES", true }, { "yes", true }, { "no", false }, { "true", false }, { "", false },
        { 2, true }, { 0, false }, { 0.0, false }, { 0.1f, true }, { true, true }, { false, false },
    };

    [Theory]
    [MemberData(nameof(BoolCases))]
    public void GetBoolRules(object stored, bool expected)
    {
        // The default is the opposite of the expected value, so falling back to it fails the test.
        Assert.Equal(expected, With(stored).getBool("v", !expected));
    }

    [Fact]
    public void GettersOfAbsentOrWrongKindGiveTheDefault()
    {
        // A date and a text that is no number stand for entries of the wrong kind; they must act
        // like a missing key and not throw.
        var p = new GameEnginePropertyList();
        p.setDate("when", new DateTime(2024, 3, 1));
        p.setString("text", "x");
        Assert.Equal(9, p.getInt("missing", 9));
        Assert.Equal("d", p.getString("missing", "d"));
        Assert.Null(p.getString("missing", null));
        Assert.True(p.getBool("missing", true));
        Assert.Equal(1.5f, p.getFloat("missing", 1.5f));
        Assert.Equal(1.5f, p.getFloat("text", 1.5f));
        Assert.Equal(2.5, p.getDouble("when", 2.5));
        Assert.True(p.getBool("when", true));
        Assert.Equal(new DateTime(2000, 1, 1), p.getDate("text", new DateTime(2000, 1, 1)));
        Assert.Null(p.getPropertyList("text"));
        Assert.Null(p.GetValue("missing"));
    }

    [Fact]
    public void GetStringAndRealsUseTheInvariantForms()
    {
        var p = new GameEnginePropertyList();
        p.setInt("i", -12);
        p.setDouble("d", 0.25);
        p.setBool("b", true);
        p.setString("s", "2.75");
        // In this culture the point separates groups, so reading 2.75 by its rules would give 275.
        using (new CultureScope(","))
        {
            Assert.Equal("-12", p.getString("i", ""));
            Assert.Equal("0.25", p.getString("d", ""));
            Assert.Equal("True", p.getString("b", ""));
            Assert.Equal(2.75, p.getDouble("s", 0));
            Assert.Equal(2.75f, p.getFloat("s", 0));
        }
    }

    [Fact]
    public void KeysIgnoreLetterCase()
    {
        var p = new GameEnginePropertyList();
        p.setInt("Count", 1);
        Assert.Equal(1, p.getInt("COUNT", 0));
        p.setString("TEAMNAME_3", "Herons");
        // The key differs in case alone, so this replaces the value above and the count stays at
        // two.
        p.setString("TeamName_3", "Owls");
        Assert.Equal(2, p.Count);
        Assert.Equal("Owls", p.getString("teamname_3", ""));
    }

    [Fact]
    public void SettersReplaceAnyKindAndReturnTheValue()
    {
        var p = new GameEnginePropertyList();
        var nested = new GameEnginePropertyList();
        // Five setters write to the same key with five kinds of value; one entry must be left at
        // the end.
        Assert.Equal(3, p.setInt("k", 3));
        Assert.Equal("x", p.setString("k", "x"));
        Assert.True(p.setBool("k", true));
        Assert.Equal(0.5, p.setDouble("k", 0.5));
        Assert.Same(nested, p.setPropertyList("k", nested));
        Assert.Same(nested, p.getPropertyList("k"));
        Assert.Single(p);
    }

    [Fact]
    public void EmptyKeysAreNotStored()
    {
        using var log = new LogCapture();
        var p = new GameEnginePropertyList();
        p.setInt("", 1);
        Assert.Empty(p);
    }

    [Fact]
    public void AddIntSumsStoresAndRecoversFromOtherKinds()
    {
        using var log = new LogCapture();
        var p = new GameEnginePropertyList();
        // A missing key counts as 0, so 3 is stored and then 5 is added to it under the other
        // spelling.
        Assert.Equal(3, p.addInt("a", 3));
        Assert.Equal(8, p.addInt("A", 5));
        // The stored long is far outside the int range; the sum stops at int.MaxValue and does not
        // wrap to a negative number.
        p["big"] = long.MaxValue - 1;
        Assert.Equal(int.MaxValue, p.addInt("big", 1));
        p.setInt("max", int.MaxValue);
        Assert.Equal(int.MaxValue, p.addInt("max", 10));

        // Text that is no number counts as 0 with a warning, and the sum then replaces it.
        p.setString("s", "five");
        Assert.Equal(4, p.addInt("s", 4));
        Assert.Equal(4, p.getInt("s", 0));
        Assert.True(log.Has("GameEnginePropertyList: addInt", Engine.LogLevel.Warning));
    }

    [Fact]
    public void PathsWalkNestedDictionaries()
    {
        var p = new GameEnginePropertyList();
        // The setter returns the very dictionary it stored, so what is added to feed afterwards is
        // found through p.
        var feed = p.setPropertyList("Newsfeed", new GameEnginePropertyList());
        feed.setDouble("CloseButtonDelay", 1.5);
        feed.setInt("Count", 2);
        p.setInt("a", 1);

        Assert.Equal(1.5, p.getDouble("Newsfeed/CloseButtonDelay", 0));
        Assert.Equal(1.5, p.GetValueForPath("newsfeed/closebuttondelay", null));
        Assert.Same(feed, p.GetValueForPath("Newsfeed", null));
        Assert.Same(feed, p.getPropertyList("Newsfeed"));
        Assert.Equal("def", p.GetValueForPath("a/b", "def"));      // middle part is no dictionary
        // A trailing slash leaves an empty last part, which matches no entry, whether the part
        // before it is a dictionary or a number.
        Assert.Equal("def", p.GetValueForPath("Newsfeed/", "def"));
        Assert.Equal("def", p.GetValueForPath("a/", "def"));
        Assert.Equal("def", p.GetValueForPath("Newsfeed/Nope", "def"));
        Assert.Equal(7, p.getInt("Newsfeed/Count/x", 7));
    }

    [Fact]
    public void AKeyWithASlashIsReadBackExactlyBeforeThePathRule()
    {
        var p = new GameEnginePropertyList();
        p.setString("Logo/Path", "exact");
        var logo = p.setPropertyList("Logo", new GameEnginePropertyList());
        logo.setString("Path", "nested");
        logo.setString("Other", "nested other");
        // Both readings exist for this key and the exact one wins; Logo/Other has no entry of its
        // own, so it is found by walking into Logo.
        Assert.Equal("exact", p.getString("Logo/Path", ""));
        Assert.Equal("nested other", p.getString("Logo/Other", ""));
    }

    [Fact]
    public void RemoveKeysRemovesEverySelectedEntry()
    {
        var p = new GameEnginePropertyList();
        for (int i = 0; i < 10; i++) p.setInt("Season_" + i, i);
        p.setInt("StartCount", 3);
        // The key test comes first, so the cast sees just the Season values, which are boxed ints.
        // The five even seasons go, leaving five odd ones and StartCount.
        p.RemoveKeys((d, e) => e.Key.StartsWith("season_", StringComparison.OrdinalIgnoreCase) && (int)e.Value % 2 == 0);
        Assert.Equal(6, p.Count);
        Assert.False(p.ContainsKey("Season_4"));
        Assert.True(p.ContainsKey("Season_5"));
    }

    [Fact]
    public void DumpLogsEntriesAndNestedOnesIndented()
    {
        using var log = new LogCapture();
        var p = new GameEnginePropertyList();
        p.setInt("a", 1);
        p.setPropertyList("n", new GameEnginePropertyList()).setString("b", "x");
        p.Dump(1);
        // Has looks for a fragment, so the spaces state the least indentation: one for the outer
        // entry and three for the nested one.
        Assert.True(log.Has(" 'a' => '1'"));
        Assert.True(log.Has("   'b' => 'x'"));
    }
}

/// <summary>Runs a test under a culture with another decimal separator.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly System.Globalization.CultureInfo saved;

    public CultureScope(string decimalSeparator)
    {
        saved = System.Globalization.CultureInfo.CurrentCulture;
        // The invariant culture itself is read-only, so a clone is changed.
        var c = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = decimalSeparator;
        // The two separators must differ, or a number could not be read without doubt; a comma for
        // decimals moves the groups to a point.
        c.NumberFormat.NumberGroupSeparator = decimalSeparator == "," ? "." : ",";
        System.Globalization.CultureInfo.CurrentCulture = c;
    }

    /// <summary>
    /// The current culture belongs to the running thread, so the scope must end on the thread that
    /// opened it.
    /// </summary>
    public void Dispose() => System.Globalization.CultureInfo.CurrentCulture = saved;
}
