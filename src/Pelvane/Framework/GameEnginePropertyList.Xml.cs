/*
 * Reads and writes the dictionary as property-list XML, plain or encrypted. The load methods lead
 * to Parse, which walks one forward-only XmlReader through LoadDict, LoadArray and LoadValue; on
 * success each leaves the reader just past the element it consumed, because the next step starts
 * from wherever the reader stands. Saving has two stages: TakeSnapshot flattens the live
 * dictionary into a run of open, value and close items, then Serialise turns those items into
 * UTF-8 without touching the dictionary. SaveToFile encrypts that buffer and hands it to storage.
 * Loaded entries are merged through AddKeyValueToDict, so old contents are replaced as a whole
 * only where Clear is called first.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Xml;
using Pelvane.Engine;

namespace Pelvane;

public sealed partial class GameEnginePropertyList
{
    /// <summary>Files above this size are not read: a real store is a few hundred kilobytes.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The plist element opened here is closed by the last write in Serialise, so the two must
    /// change together. Parse insists on the same root name.
    /// </summary>
    private const string Header =
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>"
        + "<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">"
        + "<plist version=\"1.0\">";

    /// <summary>
    /// The separators and the Z are quoted, so they are written as they stand in any culture. The Z
    /// converts nothing, so WriteValue has to pass times that are already UTC. Seven fraction
    /// digits reach down to a single tick, so no part of a DateTime is rounded off.
    /// </summary>
    private const string DateFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fffffff'Z'";

    /// <summary>
    /// Must stay above HeaderUtf8: static fields are initialised from top to bottom, and that one
    /// calls this encoder. When decoding, it turns malformed bytes into U+FFFD instead of throwing.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // The DOCTYPE of every file we write is skipped, never fetched; entity expansion stays tiny.
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        MaxCharactersFromEntities = 1024,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = false, // a name of spaces must read back as spaces
        CheckCharacters = false,
        CloseInput = true,
    };

    // ---- loading ----

    /// <summary>Clears the dictionary and loads a file, decrypting it when a key is given.</summary>
    public bool LoadFromFile(string file, string? decryptKey)
    {
        // Clearing comes before any check, so a missing, oversized or undecryptable file leaves an
        // empty dictionary, not the previous contents.
        Clear();
        string text;
        try
        {
            if (!File.Exists(file))
            {
                Log.Warn("GameEnginePropertyList: File not found: '" + file + "'");
                return false;
            }
            // The size is taken from the file system before any content is read into memory. The
            // test is strictly greater, so a file of exactly 67,108,864 bytes still loads.
            if (new FileInfo(file).Length > MaxFileBytes)
            {
                Log.Error("GameEnginePropertyList: File too large: '" + file + "'");
                return false;
            }
            if (decryptKey != null)
            {
                byte[] bytes;
                try
                {
                    bytes = File.ReadAllBytes(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error("GameEnginePropertyList: Empty file: '" + file + "'");
                    return false;
                }
                // The encrypted route ends here and does not reach the Parse call below. A null
                // key is what selects the plain route, where the file is read as XML text.
                return LoadFromCipher(bytes, decryptKey, file);
            }
            else
            {
                text = File.ReadAllText(file);
            }
        }
        catch (Exception e)
        {
            Log.Error("GameEnginePropertyList: exception while parsing " + file + " (" + e.GetType().Name + ")");
            return false;
        }
        return Parse(text, file);
    }

    /// <summary>
    /// Clears the dictionary and loads the bytes of an encrypted file read by the caller; <paramref name="file"/>
    /// names it in the log.
    /// </summary>
    internal bool LoadFromCipher(byte[] bytes, string decryptKey, string file)
    {
        Clear();
        // With no bytes there is nothing to decrypt: the load fails without a log line and the
        // dictionary stays empty.
        if (bytes.Length == 0) return false;
        var decrypted = GameEngineCrypt.Decrypt(bytes, decryptKey);
        if (decrypted == null)
        {
            Log.Error("GameEnginePropertyList: Can't decrypt file");
            return false;
        }
        return Parse(decrypted, file);
    }

    /// <summary>Parses property-list text and merges it into the current contents.</summary>
    public bool LoadFromString(string text) => Parse(text, null);

    /// <summary>UTF-8 bytes of property-list text, merged like <see cref="LoadFromString"/>.</summary>
    public bool LoadFromBytes(byte[] bytes)
    {
        try
        {
            // GetString keeps a leading byte order mark as U+FEFF, and Parse strips it. A null
            // array throws here and ends as false through the catch below.
            return Parse(Utf8.GetString(bytes), null);
        }
        catch (Exception)
        {
            Log.Error("GameEnginePropertyList: could not read the plist bytes");
            return false;
        }
    }

    /// <summary>
    /// Finds the root dict and loads it into this instance. It neither clears first nor rolls back,
    /// so entries added before an error stay even though the result is false. A null file means
    /// text from memory and affects only the log wording.
    /// </summary>
    private bool Parse(string text, string? file)
    {
        if (text == null) return false;
        // The mark is not XML white space: left in place, it would count as text before the root
        // element and fail the parse.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
            // Stops at the first element, passing over the declaration and white space. If there
            // is no element, the node type after the loop is None and the next test fails.
            while (reader.Read() && reader.NodeType != XmlNodeType.Element) { }
            if (reader.NodeType != XmlNodeType.Element || reader.Name != "plist")
            {
                Log.Error(file != null
                    ? "GameEnginePropertyList: plist file missing <plist> nodes." + file
                    : "GameEnginePropertyList: plist file missing <plist> nodes. (text)");
                return false;
            }
            bool hasDict = false;
            // An empty plist element has no children, so it counts as a missing dict. Otherwise
            // the dict must be the first node inside that is not white space.
            if (!reader.IsEmptyElement)
            {
                reader.Read();
                SkipWhitespace(reader);
                hasDict = reader.NodeType == XmlNodeType.Element && reader.Name == "dict";
            }
            if (!hasDict)
            {
                Log.Error(file != null
                    ? "GameEnginePropertyList: missing root dict from plist file: " + file
                    : "GameEnginePropertyList: missing root dict from plist from text");
                return false;
            }
            // The root counts as level 1. Anything that follows it is not loaded, only read
            // through by the loop below, where malformed XML throws into the catch.
            if (!LoadDict(reader, this, 1)) return false;
            // the rest must still be well-formed: a cut-off file is not a good file
            while (reader.Read()) { }
            return true;
        }
        catch (Exception e)
        {
            string where = e is XmlException x ? " at " + x.LineNumber + ":" + x.LinePosition : "";
            Log.Error("GameEnginePropertyList: exception while parsing " + (file ?? "(text)") + " (" + e.GetType().Name + where + ")");
            return false;
        }
    }

    /// <summary>
    /// IgnoreWhitespace is off, so the indents between elements arrive as nodes of their own and
    /// must be passed before testing for an element or an end tag. The loop also stops at the end
    /// of input, when Read returns false.
    /// </summary>
    private static void SkipWhitespace(XmlReader reader)
    {
        while (reader.NodeType is XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace && reader.Read()) { }
    }

    /// <summary>Moves past the node under the reader, subtree and all.</summary>
    private static void SkipNode(XmlReader reader)
    {
        // Read on an element would only step inside it, and its children would then be taken for
        // siblings of the skipped node.
        if (reader.NodeType == XmlNodeType.Element) reader.Skip();
        else reader.Read();
    }

    private static string NodeText(XmlReader reader) =>
        reader.NodeType == XmlNodeType.Element ? "<" + Excerpt(reader.Name) + ">" : Excerpt(reader.Value);

    private static string NodeName(XmlReader reader) =>
        reader.NodeType == XmlNodeType.Element ? Excerpt(reader.Name) : "#" + reader.NodeType.ToString().ToLowerInvariant();

    /// <summary>Checks a container element and steps into it; an empty one is stepped over.</summary>
    private static bool Open(XmlReader reader, string element, string what, int level, out bool empty)
    {
        empty = false;
        if (reader.NodeType != XmlNodeType.Element || reader.Name != element)
        {
            Log.Error("GameEnginePropertyList: attempted to load " + what + " from a non-array node type: " + NodeText(reader) + ", " + NodeName(reader));
            return false;
        }
        // Each dict or array adds one level, so level 64 loads and level 65 fails. SnapDict and
        // SnapValue count in the same way, so nesting that was accepted for saving is accepted
        // again here.
        if (level > MaxDepth)
        {
            Log.Error("GameEnginePropertyList: plist nested deeper than " + MaxDepth + " levels");
            return false;
        }
        // This must be asked before Read moves the reader. For a self-closed element, Read lands
        // past the whole of it and there is no end tag to consume, so the caller returns at once.
        // A dict with separate open and close tags and nothing between them is not empty in this
        // sense: the caller's loop meets its end tag.
        empty = reader.IsEmptyElement;
        reader.Read();
        return true;
    }

    /// <summary>Loads the dict element under the reader into <paramref name="target"/>; leaves the reader after it.</summary>
    private static bool LoadDict(XmlReader reader, GameEnginePropertyList target, int level)
    {
        if (!Open(reader, "dict", "an dict", level, out bool empty)) return false;
        if (empty) return true;
        while (true)
        {
            // Each round starts on a key or on the end tag. Reading the key's text leaves the
            // reader after the key element, white space is skipped again, and LoadValue takes the
            // element that follows.
            SkipWhitespace(reader);
            if (reader.NodeType == XmlNodeType.EndElement)
            {
                reader.Read();
                return true;
            }
            if (reader.EOF) return false;
            string? key = null;
            // A child that is not a key is stepped over and key stays null. That is forgiven only
            // when the end tag comes next; with another sibling after it, keys and values can no
            // longer be paired and the load fails.
            if (reader.NodeType == XmlNodeType.Element && reader.Name == "key") key = reader.ReadElementContentAsString();
            else SkipNode(reader);
            SkipWhitespace(reader);
            if (reader.NodeType == XmlNodeType.EndElement)
            {
                // a lone last child is ignored
                reader.Read();
                return true;
            }
            if (key == null)
            {
                Log.Error("GameEnginePropertyList: the plist being loaded may be corrupt.");
                return false;
            }
            // Taken before LoadValue moves the reader, so the message can still name the offending
            // node. For an element this is the tag name, not its content.
            string valueText = NodeText(reader);
            var holder = new ValueObject();
            if (!LoadValue(reader, holder, level))
            {
                Log.Error("GameEnginePropertyList: did not load plist value correctly for key in node: " + Excerpt(key) + ", " + valueText);
                return false;
            }
            // A key repeated in one dict, or repeated in another casing, is no error: the values
            // are merged or replaced there. An empty key is refused and fails the whole load.
            if (!target.AddKeyValueToDict(key, holder))
            {
                Log.Error("GameEnginePropertyList: failed to add key value to dict when loading plist from dict");
                return false;
            }
        }
    }

    /// <summary>
    /// Adds the items in document order. After an error the target may be partly filled, but
    /// LoadValue puts the list in its holder only on success, so the partial list is dropped.
    /// </summary>
    private static bool LoadArray(XmlReader reader, List<object> target, int level)
    {
        if (!Open(reader, "array", "an array", level, out bool empty)) return false;
        if (empty) return true;
        while (true)
        {
            SkipWhitespace(reader);
            if (reader.NodeType == XmlNodeType.EndElement)
            {
                reader.Read();
                return true;
            }
            if (reader.EOF) return false;
            var holder = new ValueObject();
            if (!LoadValue(reader, holder, level)) return false;
            // LoadValue sets a non-null val whenever it returns true, so no null gets into the
            // list here.
            target.Add(holder.val!);
        }
    }

    /// <summary>Loads the value element under the reader (level = nesting of its container).</summary>
    private static bool LoadValue(XmlReader reader, ValueObject holder, int level)
    {
        if (reader.EOF || reader.NodeType == XmlNodeType.None)
        {
            Log.Error("GameEnginePropertyList: attempted to load a null plist value node.");
            return false;
        }
        if (reader.NodeType == XmlNodeType.Element)
        {
            switch (reader.Name)
            {
                case "string":
                case "data":
                    // This call ends past the closing tag, and it throws on a child element, which
                    // Parse catches as a failed load. The content of a data element is kept as
                    // text without decoding, so it comes back as a string.
                    holder.val = reader.ReadElementContentAsString();
                    return true;
                case "integer":
                    holder.val = ParseInteger(reader.ReadElementContentAsString());
                    return true;
                case "real":
                    // Reals are held as float after loading, whatever type was stored. Text that
                    // is not a number throws and fails the load in Parse.
                    holder.val = float.Parse(reader.ReadElementContentAsString(), NumberStyles.Float, CultureInfo.InvariantCulture);
                    return true;
                case "date":
                    // Text without an offset is taken as UTC, text with one is converted to UTC,
                    // and the result is handed out as local time. WriteValue goes the other way,
                    // so the moment in time survives a save and a load.
                    holder.val = DateTime.Parse(reader.ReadElementContentAsString(), CultureInfo.InvariantCulture,
                        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal).ToLocalTime();
                    return true;
                case "true":
                case "false":
                    // The name has to be read first, because Skip moves on to the next node.
                    // Anything inside the element is ignored.
                    holder.val = reader.Name == "true";
                    reader.Skip();
                    return true;
                case "dict":
                {
                    var nested = new GameEnginePropertyList();
                    if (!LoadDict(reader, nested, level + 1)) return false;
                    holder.val = nested;
                    return true;
                }
                case "array":
                {
                    var list = new List<object>();
                    if (!LoadArray(reader, list, level + 1)) return false;
                    holder.val = list;
                    return true;
                }
            }
        }
        Log.Error("GameEnginePropertyList: attempted to load a value from a non value type node: " + NodeText(reader) + ", " + NodeName(reader));
        return false;
    }

    /// <summary>32-bit when it fits; wider values are kept rather than failing the whole file.</summary>
    private static object ParseInteger(string text)
    {
        // Tried from narrow to wide: 2147483647 stays an int, 2147483648 becomes a long, and
        // 9223372036854775808 is past long and becomes a double, which cannot hold every digit of
        // such numbers. Text that is not a whole number throws from the last call and fails the
        // load.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
        return double.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    // ---- writing ----

    /// <summary>Saves the dictionary encrypted, replacing the file in one step.</summary>
    public bool SaveToFile(string file, string? encryptKey)
    {
        var snapshot = new GameEngineStoreSnapshot();
        var bytes = new GameEngineStoreBytes();
        // The order matters: flatten, write the XML, then encrypt that same buffer. The first
        // failure stops the chain before storage is called, so the target file is not touched. A
        // null key is refused rather than taken as a wish for plain text.
        if (encryptKey == null || !TakeSnapshot(snapshot) || !Serialise(snapshot, bytes) || !GameEngineCrypt.SealInPlace(bytes, encryptKey))
        {
            Log.Error("GameEnginePropertyList: couldn't encode data for " + file);
            return false;
        }
        return GameEngineStorage.WriteToFileAtomically(file, bytes);
    }

    /// <summary>The property-list XML as UTF-8 and, with a key, its encryption.</summary>
    public bool GetBytes(out byte[]? data, out byte[]? encrypted, string? key)
    {
        // Both outputs stay null on failure. Without a key, encrypted is null although the method
        // returns true, so the result alone does not tell a caller that it has encrypted bytes.
        data = null;
        encrypted = null;
        var snapshot = new GameEngineStoreSnapshot();
        var bytes = new GameEngineStoreBytes();
        if (!TakeSnapshot(snapshot) || !Serialise(snapshot, bytes)) return false;
        data = bytes.ToArray();
        if (key != null) encrypted = GameEngineCrypt.Encrypt(data, key);
        return true;
    }

    /// <summary>
    /// Flattens the dictionary into <paramref name="into"/> (cleared first); false, logged, when it is nested too
    /// deep (or contains itself). Keys that could not be read back are left out here.
    /// </summary>
    internal bool TakeSnapshot(GameEngineStoreSnapshot into)
    {
        into.Clear();
        try
        {
            // Success gives at least two items, the open and close of the root, even for an empty
            // dictionary. A failed walk is cleared to zero items below, which Serialise refuses,
            // so a half-walked dictionary is not written.
            if (SnapDict(into, null, this, 1)) return true;
            Log.Error("GameEnginePropertyList: failed to get plist data bytes from: " + this);
        }
        catch (Exception e)
        {
            Log.Error("GameEnginePropertyList: failed to get plist data bytes from: " + this + " (" + e.GetType().Name + ")");
        }
        into.Clear();
        return false;
    }

    /// <summary>
    /// Adds an open item, then the entries depth first, then a close item, so the item order is the
    /// element order of the XML. The first false ends the walk at all levels. A dictionary that
    /// holds itself is refused on reaching level 65.
    /// </summary>
    private static bool SnapDict(GameEngineStoreSnapshot into, string? key, GameEnginePropertyList dict, int level)
    {
        // also stops a dictionary that contains itself
        if (level > MaxDepth) return false;
        into.Add(GameEngineStoreSnapshot.Kind.DictOpen, key, null);
        foreach (var entry in dict)
        {
            if (entry.Value == null) continue;
            if (!HasWritableText(entry.Key))
            {
                // nothing left of the key after cleaning: it could not be loaded again
                Log.Warn("GameEnginePropertyList: skipped a value whose key has no writable characters");
                continue;
            }
            if (!SnapValue(into, entry.Key, entry.Value, level))
            {
                Log.Error("GameEnginePropertyList: failed to save value to plist node: " + Excerpt(entry.Key));
                return false;
            }
        }
        into.Add(GameEngineStoreSnapshot.Kind.DictClose, null, null);
        return true;
    }

    private static bool SnapValue(GameEngineStoreSnapshot into, string? key, object value, int level)
    {
        switch (value)
        {
            // Strings and these value types cannot change once stored, so they are kept as they
            // are and formatted later by WriteValue, possibly on another thread.
            case string or bool or int or float or double or decimal or long or short or sbyte or byte or ushort or uint or ulong
                or DateTime or DateTimeOffset:
                into.Add(GameEngineStoreSnapshot.Kind.Value, key, value);
                return true;
            case GameEnginePropertyList nested:
                return SnapDict(into, key, nested, level + 1);
            // Arrays are lists too: a byte array holding 1 and 2 is saved as an array of two
            // integers, not as data. Null items are dropped, so later ones move up: a, null, b
            // reads back as a, b.
            case IList list:
                if (level + 1 > MaxDepth) return false;
                into.Add(GameEngineStoreSnapshot.Kind.ArrayOpen, key, null);
                foreach (var item in list)
                    if (item != null && !SnapValue(into, null, item, level + 1)) return false;
                into.Add(GameEngineStoreSnapshot.Kind.ArrayClose, null, null);
                return true;
            // The original type is lost: the text is written as a data element, which LoadValue
            // hands back as a string.
            default:
                // any other object is turned into text here, on the thread that owns it
                into.Add(GameEngineStoreSnapshot.Kind.Data, key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                return true;
        }
    }

    /// <summary>
    /// Writes a snapshot as property-list XML in UTF-8 into <paramref name="sink"/> (cleared first). Any thread:
    /// it reads only the snapshot.
    /// </summary>
    internal static bool Serialise(GameEngineStoreSnapshot snapshot, GameEngineStoreBytes sink)
    {
        sink.Clear();
        if (snapshot.Count == 0) return false;
        sink.Write(HeaderUtf8);
        for (int i = 0; i < snapshot.Count; i++)
        {
            ref readonly var item = ref snapshot[i];
            // The key is null for the root, for list items and for close items, so no key element
            // is written before those.
            if (item.Key != null)
            {
                sink.Write("<key>"u8);
                WriteText(sink, item.Key);
                sink.Write("</key>"u8);
            }
            switch (item.Kind)
            {
                case GameEngineStoreSnapshot.Kind.Value: WriteValue(sink, item.Value!); break;
                case GameEngineStoreSnapshot.Kind.Data:
                    sink.Write("<data>"u8);
                    WriteText(sink, (string)item.Value!);
                    sink.Write("</data>"u8);
                    break;
                case GameEngineStoreSnapshot.Kind.DictOpen: sink.Write("<dict>"u8); break;
                case GameEngineStoreSnapshot.Kind.DictClose: sink.Write("</dict>"u8); break;
                case GameEngineStoreSnapshot.Kind.ArrayOpen: sink.Write("<array>"u8); break;
                case GameEngineStoreSnapshot.Kind.ArrayClose: sink.Write("</array>"u8); break;
            }
        }
        sink.Write("</plist>"u8);
        return true;
    }

    private static readonly byte[] HeaderUtf8 = Utf8.GetBytes(Header);

    /// <summary>
    /// Takes the types that SnapValue files under Kind.Value. A type added there needs its own case
    /// here unless it is an integer, because the default branch writes whatever is left as one.
    /// </summary>
    private static void WriteValue(GameEngineStoreBytes sink, object value)
    {
        switch (value)
        {
            case string s:
                sink.Write("<string>"u8);
                WriteText(sink, s);
                sink.Write("</string>"u8);
                return;
            case bool b:
                sink.Write(b ? "<true/>"u8 : "<false/>"u8);
                return;
            case int i:
                sink.Write("<integer>"u8);
                sink.WriteFormatted(i, default);
                sink.Write("</integer>"u8);
                return;
            case float f:
                sink.Write("<real>"u8);
                // The R format gives digits that parse back to the same value, so 0.1f is written
                // as 0.1.
                sink.WriteFormatted(f, "R");
                sink.Write("</real>"u8);
                return;
            case double d:
                sink.Write("<real>"u8);
                sink.WriteFormatted(d, "R");
                sink.Write("</real>"u8);
                return;
            case decimal m:
                sink.Write("<real>"u8);
                sink.WriteFormatted(m, default);
                sink.Write("</real>"u8);
                return;
            case DateTime dt:
                sink.Write("<date>"u8);
                // A DateTime of unspecified kind is treated as local by this conversion, and one
                // already in UTC is unchanged.
                sink.WriteFormatted(dt.ToUniversalTime(), DateFormat);
                sink.Write("</date>"u8);
                return;
            case DateTimeOffset dto:
                sink.Write("<date>"u8);
                sink.WriteFormatted(dto.UtcDateTime, DateFormat);
                sink.Write("</date>"u8);
                return;
            default: // the other integer types
                sink.Write("<integer>"u8);
                sink.WriteUtf8(Convert.ToString(value, CultureInfo.InvariantCulture));
                sink.Write("</integer>"u8);
                return;
        }
    }

    /// <summary>True when <see cref="WriteText"/> leaves at least one character of <paramref name="s"/>.</summary>
    private static bool HasWritableText(string s)
    {
        // Must agree with WriteText: markup is escaped there and a lone surrogate is written as
        // U+FFFD, so both count as writable. A key made only of U+0001 would leave an empty key
        // element, and AddKeyValueToDict would then fail the load of the whole file.
        foreach (char c in s)
            if (IsPlain(c) || c is '&' or '<' or '>' or '\r' or '\t' or '\n' || char.IsSurrogate(c)) return true;
        return false;
    }

    /// <summary>
    /// Escapes markup and leaves out what XML 1.0 cannot hold (control characters, lone surrogates),
    /// so one pasted character cannot make every later save unreadable.
    /// </summary>
    private static void WriteText(GameEngineStoreBytes sink, string s)
    {
        int i = 0;
        while (i < s.Length)
        {
            // Copies the longest plain stretch in one call, then deals with the one character that
            // ended it. For a&b the first run is a, the ampersand is escaped with i already at 2,
            // and the next run is b.
            int run = i;
            while (run < s.Length && IsPlain(s[run])) run++;
            if (run > i) sink.WriteUtf8(s.AsSpan(i, run - i));
            if (run == s.Length) return;
            char c = s[run];
            i = run + 1;
            // The greater-than sign is escaped too, because XML text may not contain the sequence
            // that closes a CDATA section.
            if (c == '&') sink.Write("&amp;"u8);
            else if (c == '<') sink.Write("&lt;"u8);
            else if (c == '>') sink.Write("&gt;"u8);
            else if (c == '\r') sink.Write("&#xD;"u8); // a raw CR would come back as LF
            else if (c == '\t') sink.Write("\t"u8);
            else if (c == '\n') sink.Write("\n"u8);
            else if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i]))
            {
                // Both halves go out together, since neither can be encoded alone. The extra step
                // then puts i past the low half.
                sink.WriteUtf8(s.AsSpan(run, 2));
                i++;
            }
            else if (char.IsSurrogate(c)) sink.Write("\uFFFD"u8);
            // other control characters, U+FFFE and U+FFFF are dropped
        }
    }

    /// <summary>
    /// Characters that can be copied unchanged. Leaving out U+D800 to U+DFFF sends surrogates to
    /// the pair check in WriteText.
    /// </summary>
    private static bool IsPlain(char c) =>
        (c >= ' ' && c < '\uD800' && c != '&' && c != '<' && c != '>') || (c >= '\uE000' && c <= '\uFFFD');
}
