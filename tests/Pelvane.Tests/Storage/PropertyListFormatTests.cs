/*
 * Checks the plist text and files that GameEnginePropertyList writes and reads. Bytes and
 * RoundTrip carry most writing tests: a dictionary becomes plain bytes and is loaded into a fresh
 * one. LoadFromString adds to what the dictionary already holds and keeps what it read before an
 * error, while LoadFromFile empties it first. Failures come back as false with a log message, so
 * the failure tests open a LogCapture before they load or save. CultureScope and LogCapture are
 * shared with the other storage tests.
 */
using System.Text;
using Pelvane.Engine;

namespace Pelvane.Tests.Storage;

public class PropertyListFormatTests
{
    /// <summary>
    /// The writer must produce this head exactly, without line breaks; the loading tests reuse it
    /// in front of their own dictionaries.
    /// </summary>
    private const string Prolog =
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?><!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" "
        + "\"http://www.apple.com/DTDs/PropertyList-1.0.dtd\"><plist version=\"1.0\">";

    /// <summary>
    /// A null last argument asks for plain bytes, and the encrypted result must then stay null.
    /// </summary>
    private static byte[] Bytes(GameEnginePropertyList p)
    {
        Assert.True(p.GetBytes(out var data, out var encrypted, null));
        Assert.Null(encrypted);
        return data!;
    }

    /// <summary>
    /// Loading goes into a new dictionary, as loading into the source would merge and hide entries
    /// that were lost.
    /// </summary>
    private static GameEnginePropertyList RoundTrip(GameEnginePropertyList p)
    {
        var back = new GameEnginePropertyList();
        Assert.True(back.LoadFromBytes(Bytes(p)));
        return back;
    }

    [Fact]
    public void WriterProducesTheExactDocumentInAnyCulture()
    {
        // The expected text follows the order in which the entries are added here, so a new entry
        // must go to the same place in both.
        var p = new GameEnginePropertyList();
        p.setString("Name", "A&B <x>");
        p.setInt("Count", -3);
        p.setDouble("Ratio", 0.25);
        p["Scale"] = 1.5f;
        p.setBool("On", true);
        p.setBool("Off", false);
        p.setDate("When", new DateTime(2024, 3, 1, 9, 30, 0, DateTimeKind.Utc));
        var nested = p.setPropertyList("Nested", new GameEnginePropertyList());
        nested["L"] = new List<object> { 1, 2 };
        // A Guid has no plist kind of its own and is written as its text inside a data element.
        p["Other"] = Guid.Empty;

        byte[] bytes;
        // Writing alone runs under the comma culture; a real written as 0,25 would show in the
        // comparison below.
        using (new CultureScope(",")) bytes = Bytes(p);

        // 0xEF is the first byte of the UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]); // no byte order mark
        Assert.Equal(Prolog
            + "<dict><key>Name</key><string>A&amp;B &lt;x&gt;</string><key>Count</key><integer>-3</integer>"
            + "<key>Ratio</key><real>0.25</real><key>Scale</key><real>1.5</real><key>On</key><true/><key>Off</key><false/>"
            + "<key>When</key><date>2024-03-01T09:30:00.0000000Z</date>"
            + "<key>Nested</key><dict><key>L</key><array><integer>1</integer><integer>2</integer></array></dict>"
            + "<key>Other</key><data>00000000-0000-0000-0000-000000000000</data>"
            + "</dict></plist>", Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void EveryKindRoundTrips()
    {
        // A local time checks the way through UTC: the instant and the Local kind must both
        // survive.
        var when = new DateTime(2024, 3, 1, 10, 30, 0, DateTimeKind.Local);
        var p = new GameEnginePropertyList();
        p.setString("text", "Harbor Herons");
        p.setInt("int", int.MinValue);
        p.setDouble("double", 0.25);
        p.setBool("yes", true);
        p.setBool("no", false);
        p.setDate("date", when);
        // The smallest and largest float and 0.1 need enough digits in the text to come back as
        // exactly the same value.
        p["float"] = 0.1f;
        p["tiny"] = float.Epsilon;
        p["huge"] = float.MaxValue;
        p["short"] = (short)-5;
        var nested = p.setPropertyList("nested", new GameEnginePropertyList());
        nested["list"] = new List<object> { 1, 2 };
        nested.setPropertyList("empty", new GameEnginePropertyList());
        nested["emptyList"] = new List<object>();

        GameEnginePropertyList back;
        using (new CultureScope(",")) back = RoundTrip(p);

        Assert.Equal("Harbor Herons", back.GetValue("text"));
        Assert.Equal(int.MinValue, back.GetValue("int"));
        // A real is read back as float even when a double was stored; 0.25 is exact in both. In
        // the same way the short further down comes back as an int.
        Assert.Equal(0.25f, back.GetValue("double"));
        Assert.Equal(true, back.GetValue("yes"));
        Assert.Equal(false, back.GetValue("no"));
        var date = Assert.IsType<DateTime>(back.GetValue("date"));
        Assert.Equal(DateTimeKind.Local, date.Kind);
        Assert.Equal(when.ToUniversalTime(), date.ToUniversalTime());
        Assert.Equal(0.1f, back.GetValue("float"));
        Assert.Equal(float.Epsilon, back.GetValue("tiny"));
        Assert.Equal(float.MaxValue, back.GetValue("huge"));
        Assert.Equal(-5, back.GetValue("short"));
        var list = Assert.IsType<List<object>>(back.GetValue("nested/list"));
        Assert.Equal(new object[] { 1, 2 }, list);
        Assert.Empty(back.getPropertyList("nested/empty")!);
        Assert.Empty(Assert.IsType<List<object>>(back.GetValue("nested/emptyList")));
    }

    /// <summary>
    /// XML readers turn a carriage return with line feed into a single line feed unless it is
    /// written as a character reference, and text made of spaces is easily dropped, so both have a
    /// row.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("line\r\nbreak\ttab")]
    [InlineData("<&>\"' ]]> &amp;")]
    [InlineData("Ünïcödé \u00e9\u4e2d \uD83C\uDFC0 \uE000\uFFFD")]
    public void TextsRoundTripExactly(string text)
    {
        var p = new GameEnginePropertyList();
        // The text also serves as the key, so keys get the same escaping test. An empty key would
        // not be stored, hence the k.
        p.setString(text.Length > 0 ? text : "k", text);
        var back = RoundTrip(p);
        Assert.Equal(text, back.getString(text.Length > 0 ? text : "k", null));
    }

    [Fact]
    public void CharactersXmlCannotHoldAreDroppedSoSavesKeepWorking()
    {
        using var log = new LogCapture();
        var p = new GameEnginePropertyList();
        p.setString("TeamName_3", "Ow\u0001ls\u0000\uFFFE\uD800!");
        // Nothing is left of this key once its characters are dropped. An empty key would make the
        // whole load fail, so the entry must be left out on saving; the count of 2 below shows
        // that it is.
        p.setString("\u0002\u0003", "key of nothing but control characters");
        p.setInt("Kept", 1);
        var back = RoundTrip(p);
        // U+0001 and U+0000 vanish without a trace, while U+FFFE and the lone surrogate together
        // leave a single replacement character.
        Assert.Equal("Owls\uFFFD!", back.getString("TeamName_3", null));
        Assert.Equal(1, back.getInt("Kept", 0));
        Assert.Equal(2, back.Count);
    }

    [Fact]
    public void WideIntegersDoNotMakeTheFileUnreadable()
    {
        var p = new GameEnginePropertyList();
        Assert.True(p.LoadFromString(Prolog + "<dict><key>big</key><integer>9223372036854775807</integer>"
            + "<key>bigger</key><integer>123456789012345678901234</integer><key>after</key><integer>7</integer></dict></plist>"));
        // The first number is the largest long and does not fit an int, so getInt gives its
        // default while getDouble still reads it.
        Assert.Equal(-1, p.getInt("big", -1));
        Assert.Equal(9223372036854775807d, p.getDouble("big", 0));
        // A float's steps are about 9e15 wide at this size, far above the tolerance of 1e10, so
        // the number must have been kept with the precision of a double.
        Assert.Equal(1.2345678901234568e23, p.getDouble("bigger", 0), 1e10);
        Assert.Equal(7, p.getInt("after", 0));
        // and they are written back as integers
        Assert.Contains("<integer>9223372036854775807</integer>", Encoding.UTF8.GetString(Bytes(p)));
    }

    [Fact]
    public void DictWithALoneLastKeyLoadsThePairs()
    {
        var p = new GameEnginePropertyList();
        // The key b has no value after it; it is ignored and the load still succeeds.
        Assert.True(p.LoadFromString(Prolog + "<dict><key>a</key><integer>1</integer><key>b</key></dict></plist>"));
        Assert.Single(p);
        Assert.Equal(1, p.getInt("a", 0));
    }

    [Fact]
    public void MergeRulesForRepeatedKeys()
    {
        using var log = new LogCapture();
        var p = new GameEnginePropertyList();
        p.setInt("existing", 5);
        // The keys come in pairs to show what a repeat does: arrays are joined, dictionaries are
        // merged entry by entry, and a plain value is replaced by the later one.
        Assert.True(p.LoadFromString(Prolog + "<dict>"
            + "<key>list</key><array><integer>1</integer></array><key>list</key><array><integer>2</integer></array>"
            + "<key>kind</key><integer>1</integer><key>KIND</key><string>one</string>"
            + "<key>d</key><dict><key>x</key><integer>1</integer><key>keep</key><integer>1</integer></dict>"
            + "<key>d</key><dict><key>y</key><integer>2</integer><key>keep</key><integer>3</integer></dict>"
            + "<key>n</key><integer>1</integer><key>n</key><integer>2</integer>"
            + "</dict></plist>"));

        Assert.Equal(new object[] { 1, 2 }, Assert.IsType<List<object>>(p.GetValue("list")));
        Assert.Equal("one", p.GetValue("kind"));
        // The message names the new value, then the old one, then the key as spelled the second
        // time. KIND meets kind because keys ignore case.
        Assert.True(log.Has("GameEnginePropertyList: value type mismatch for overlapping key (will replace old value with new one): one, 1, KIND",
            LogLevel.Warning));
        Assert.Equal(1, p.getInt("d/x", 0));
        Assert.Equal(2, p.getInt("d/y", 0));
        Assert.Equal(3, p.getInt("d/keep", 0));
        Assert.Equal(2, p.getInt("n", 0));
        Assert.Equal(5, p.getInt("existing", 0)); // merged, not cleared
    }

    /// <summary>
    /// A row holds a text and the log fragments it must cause. A wrong structure has messages of
    /// its own, and a bad entry may log two, one for the node and one for the key it belonged to.
    /// Malformed XML and numbers or dates that cannot be parsed end in the common exception
    /// message.
    /// </summary>
    public static TheoryData<string, string[]> BrokenTexts => new()
    {
        { "<?xml version=\"1.0\"?><root><dict/></root>", new[] { "GameEnginePropertyList: plist file missing <plist> nodes. (text)" } },
        { "<plist version=\"1.0\"><array/></plist>", new[] { "GameEnginePropertyList: missing root dict from plist from text" } },
        { "<plist version=\"1.0\"/>", new[] { "GameEnginePropertyList: missing root dict from plist from text" } },
        { "<plist><dict><string>a</string><integer>1</integer></dict></plist>", new[] { "GameEnginePropertyList: the plist being loaded may be corrupt." } },
        { "<plist><dict><key>a</key><foo/></dict></plist>", new[]
            {
                "GameEnginePropertyList: attempted to load a value from a non value type node: <foo>, foo",
                "GameEnginePropertyList: did not load plist value correctly for key in node: a, <foo>",
            } },
        { "<plist><dict><key>a</key>loose text<key>b</key></dict></plist>", new[] { "non value type node: loose text, #text" } },
        { "<plist><dict><key>a</key><array><integer>1</integer><bogus/></array></dict></plist>", new[] { "non value type node: <bogus>, bogus" } },
        { "<plist><dict><key></key><integer>1</integer></dict></plist>", new[]
            {
                "GameEnginePropertyList: attempted to AddKeyValueToDict() with null objects.",
                "GameEnginePropertyList: failed to add key value to dict when loading plist from dict",
            } },
        { "<plist><dict><key>a</key><integer>x1</integer></dict></plist>", new[] { "GameEnginePropertyList: exception while parsing (text)" } },
        { "<plist><dict><key>a</key><real>1,5</real></dict></plist>", new[] { "GameEnginePropertyList: exception while parsing (text)" } },
        { "<plist><dict><key>a</key><date>yesterday</date></dict></plist>", new[] { "GameEnginePropertyList: exception while parsing (text)" } },
        { "<plist><dict><key>a</key><integer>1</integer>", new[] { "GameEnginePropertyList: exception while parsing (text)" } },
        { "<plist><dict></dict></plist><plist/>", new[] { "GameEnginePropertyList: exception while parsing (text)" } },
        { "", new[] { "GameEnginePropertyList: exception while parsing (text)" } },
    };

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void BrokenTextsFailWithTheirMessage(string text, string[] messages)
    {
        using var log = new LogCapture();
        var p = new GameEnginePropertyList();
        Assert.False(p.LoadFromString(text));
        // On failure the lines that were logged are shown, since a changed wording is otherwise
        // hard to find.
        foreach (var m in messages) Assert.True(log.Has(m), "missing log: " + m + "\nhad: " + string.Join("\n", log.Lines));
    }

    [Fact]
    public void EntriesBeforeAFailureStayInTheDictionary()
    {
        using var log = new LogCapture();
        var p = new GameEnginePropertyList();
        // The integer of b cannot be parsed and stops the load. What was read before it is not
        // rolled back, so a caller that gets false may hold part of the data.
        Assert.False(p.LoadFromString("<plist><dict><key>first</key><integer>1</integer><key>b</key><integer>no</integer></dict></plist>"));
        Assert.Equal(1, p.getInt("first", 0));
    }

    [Fact]
    public void NestingIsLimitedOnLoadAndOnSave()
    {
        using var log = new LogCapture();
        // Opens the given element as often as asked and then closes it as often. A root text adds
        // one dict around this, whose closing tag is supplied here.
        static string Nest(int levels, string open, string close, string root = "")
        {
            var sb = new StringBuilder("<plist>").Append(root);
            for (int i = 0; i < levels; i++) sb.Append(open);
            for (int i = 0; i < levels; i++) sb.Append(close);
            return sb.Append(root.Length > 0 ? "</dict>" : "").Append("</plist>").ToString();
        }
        // the root dict is level 1, so 63 arrays inside it are the deepest accepted
        Assert.True(new GameEnginePropertyList().LoadFromString(Nest(63, "<array>", "</array>", "<dict><key>a</key>")));
        // One array more makes 1 + 64 = 65 levels, which is over the limit.
        Assert.False(new GameEnginePropertyList().LoadFromString(Nest(64, "<array>", "</array>", "<dict><key>a</key>")));
        Assert.True(log.Has("GameEnginePropertyList: plist nested deeper than 64 levels"));
        // The depth must be refused while reading. Unlimited recursion over 100,000 levels could
        // overflow the stack, which .NET cannot catch and which would end the process.
        Assert.False(new GameEnginePropertyList().LoadFromString(Nest(100_000, "<dict><key>a</key>", "</dict>")));

        // what was written can always be read: 64 levels save, 65 do not
        var root = new GameEnginePropertyList();
        var deepest = root;
        // The setter returns the dictionary it added, so each turn goes one level down. Counting
        // starts at 1 because the root is already the first level, which makes 63 additions for 64
        // levels.
        for (int i = 1; i < GameEnginePropertyList.MaxDepth; i++) deepest = deepest.setPropertyList("n", new GameEnginePropertyList());
        Assert.True(RoundTrip(root).ContainsKey("n"));
        deepest.setPropertyList("n", new GameEnginePropertyList());
        // The added dictionary is level 65; the save fails as a whole and gives no data, not a
        // file cut off at the limit.
        Assert.False(root.GetBytes(out var data, out _, null));
        Assert.Null(data);
        Assert.True(log.Has("GameEnginePropertyList: failed to save value to plist node: n"));
        Assert.True(log.Has("GameEnginePropertyList: failed to get plist data bytes from: "));

        // A dictionary that contains itself has no end, so the depth limit is also what stops the
        // writer here.
        var loop = new GameEnginePropertyList();
        loop["self"] = loop;
        Assert.False(loop.GetBytes(out _, out _, null));
    }

    [Fact]
    public void DoctypesAreIgnoredNeverResolved()
    {
        using var log = new LogCapture();
        // a DOCTYPE pointing anywhere is skipped, not fetched and not rejected
        var p = new GameEnginePropertyList();
        Assert.True(p.LoadFromString("<?xml version=\"1.0\"?><!DOCTYPE plist SYSTEM \"file:///no/such/place.dtd\">"
            + "<plist version=\"1.0\"><dict><key>a</key><integer>1</integer></dict></plist>"));
        Assert.Equal(1, p.getInt("a", 0));

        // Here the DOCTYPE defines an entity and the text uses it. The load must fail before the
        // entry is added, so the dictionary stays empty.
        var external = new GameEnginePropertyList();
        Assert.False(external.LoadFromString("<?xml version=\"1.0\"?><!DOCTYPE plist [<!ENTITY x SYSTEM \"file:///etc/hostname\">]>"
            + "<plist><dict><key>a</key><string>&x;</string></dict></plist>"));
        Assert.Empty(external);

        // The time limit tells a refusal from an expansion that fails late, since filling in the
        // entities would take far longer.
        var started = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(new GameEnginePropertyList().LoadFromString(BillionLaughs()));
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(2));
    }

    /// <summary>
    /// Builds a small document whose entities multiply. lol2 stands for 10 copies of lol, lol3 for
    /// 100 and lol9 for 10^8, which would be 300 million characters if it were expanded.
    /// </summary>
    internal static string BillionLaughs()
    {
        var sb = new StringBuilder("<?xml version=\"1.0\"?><!DOCTYPE plist [<!ENTITY lol \"lol\">");
        for (int i = 2; i <= 9; i++)
        {
            sb.Append("<!ENTITY lol").Append(i).Append(" \"");
            // The first entity is called lol and not lol1, so the second one needs a case of its
            // own.
            for (int j = 0; j < 10; j++) sb.Append(i == 2 ? "&lol;" : "&lol" + (i - 1) + ";");
            sb.Append("\">");
        }
        return sb.Append("]><plist version=\"1.0\"><dict><key>a</key><string>&lol9;</string></dict></plist>").ToString();
    }

    [Fact]
    public void LoadFromFileClearsAndReportsEachFailure()
    {
        using var log = new LogCapture();
        string dir = Directory.CreateTempSubdirectory("pelvane-plist-").FullName;
        try
        {
            const string key = "0123456789abcdef0123456789ABCDEF";
            var p = new GameEnginePropertyList();
            // An old entry is put in before the failing load, to show that the dictionary is
            // emptied even when the file does not exist.
            p.setInt("stale", 1);

            string missing = Path.Combine(dir, "missing.plist");
            Assert.False(p.LoadFromFile(missing, key));
            Assert.True(log.Has("GameEnginePropertyList: File not found: '" + missing + "'"));
            Assert.Empty(p);

            string plain = Path.Combine(dir, "plain.plist");
            File.WriteAllText(plain, "<root/>");
            p.setInt("stale", 1);
            Assert.False(p.LoadFromFile(plain, null));
            Assert.True(log.Has("GameEnginePropertyList: plist file missing <plist> nodes." + plain));
            Assert.Empty(p);

            File.WriteAllText(plain, "<plist><string/></plist>");
            Assert.False(p.LoadFromFile(plain, null));
            Assert.True(log.Has("GameEnginePropertyList: missing root dict from plist file: " + plain));

            string empty = Path.Combine(dir, "empty.plist");
            File.WriteAllBytes(empty, []);
            // An empty file is a quiet failure: the load gives false, but the number of log lines
            // must not change.
            int before = log.Lines.Count;
            Assert.False(p.LoadFromFile(empty, key));
            Assert.Equal(before, log.Lines.Count);

            string sealedFile = Path.Combine(dir, "sealed.plist");
            var source = new GameEnginePropertyList();
            source.setString("Team", "Owls");
            Assert.True(source.SaveToFile(sealedFile, key));
            // After a successful save no .tmp file may remain beside the target.
            Assert.False(File.Exists(sealedFile + ".tmp"));
            Assert.True(p.LoadFromFile(sealedFile, key));
            Assert.Equal("Owls", p.getString("team", ""));
            // This key has the valid length of 32 characters, so the failure comes from decrypting
            // with the wrong key. The Owls entry loaded just before must be gone afterwards.
            Assert.False(p.LoadFromFile(sealedFile, "another key of 32 characters!!!!"));
            Assert.True(log.Has("GameEnginePropertyList: Can't decrypt file"));
            Assert.Empty(p);

            // Saving to a file needs a key; with null it fails and does not fall back to writing
            // plain text.
            Assert.False(source.SaveToFile(sealedFile, null));
            Assert.True(log.Has("GameEnginePropertyList: couldn't encode data for " + sealedFile));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
