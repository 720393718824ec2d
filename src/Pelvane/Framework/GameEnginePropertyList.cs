using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Carries one parsed value into the dictionary while loading.</summary>
public sealed class ValueObject
{
    /// <summary>
    /// Null means nothing was loaded, and AddKeyValueToDict refuses a holder in that state.
    /// </summary>
    public object? val;

    public ValueObject() { }
    public ValueObject(object? val) { this.val = val; }
}

/// <summary>
/// Typed dictionary of stored values with case-insensitive keys, read from and written to the
/// XML property-list format. Typed getters never throw: anything unusable gives the caller's default.
/// </summary>
public sealed partial class GameEnginePropertyList : Dictionary<string, object>
{
    /// <summary>Deepest nesting of dictionaries and lists accepted on load and written on save.</summary>
    public const int MaxDepth = 64;

    private const int ExcerptLength = 48;

    /// <summary>
    /// After Coins is stored, setting coins changes the same entry, and the first spelling is the
    /// one kept and saved. Nested instances use the same comparer, so paths ignore case at each
    /// level.
    /// </summary>
    public GameEnginePropertyList() : base(StringComparer.OrdinalIgnoreCase) { }

    // ---- lookup ----

    /// <summary>The value or null. An exact key wins; a key with "/" is otherwise read as a path.</summary>
    public object? GetValue(string key)
    {
        if (key == null) return null;
        // The literal lookup comes first so that a key containing a slash, which the setters store
        // unsplit, can still be read.
        if (TryGetValue(key, out var v)) return v;
        return key.Contains('/') ? GetValueForPath(key, null) : null;
    }

    /// <summary>The value at a "/"-separated path through nested dictionaries, or <paramref name="def"/>.</summary>
    public object? GetValueForPath(string path, object? def)
    {
        if (path == null) return def;
        GameEnginePropertyList current = this;
        int start = 0;
        while (true)
        {
            // For a/b, slash is 1, part is a and start becomes 2; the next round finds no slash,
            // takes b and returns its value. A missing part gives def, as does an earlier part
            // that is not a dictionary. A path ending in a slash looks up an empty last part.
            int slash = path.IndexOf('/', start);
            string part = slash < 0 ? path[start..] : path[start..slash];
            if (!current.TryGetValue(part, out var v)) return def;
            if (slash < 0) return v;
            if (v is not GameEnginePropertyList nested) return def;
            current = nested;
            start = slash + 1;
        }
    }

    // ---- typed getters ----

    [return: NotNullIfNotNull(nameof(def))]
    public string? getString(string key, string? def = "")
    {
        var v = GetValue(key);
        if (v == null) return def;
        if (v is string s) return s;
        try
        {
            // The invariant culture makes 5.5 read the same in any locale; a stored true gives
            // True.
            return Convert.ToString(v, CultureInfo.InvariantCulture) ?? def;
        }
        catch (Exception)
        {
            return def;
        }
    }

    public int getInt(string key, int def = 0) => ToInt(GetValue(key), def);

    public float getFloat(string key, float def = 0f) => ToDouble(GetValue(key), out var d) ? (float)d : def;

    public double getDouble(string key, double def = 0.0) => ToDouble(GetValue(key), out var d) ? d : def;

    public bool getBool(string key, bool def = false)
    {
        switch (GetValue(key))
        {
            case null: return def;
            case bool b: return b;
            // Text is true only when it is yes in any casing. Other text gives false, not def.
            case string s: return string.Equals(s, "yes", StringComparison.OrdinalIgnoreCase);
            case var v when ToDouble(v, out var d): return d != 0.0;
            default: return def;
        }
    }

    /// <summary>
    /// No conversion is tried: a date held as text or as a DateTimeOffset gives def.
    /// </summary>
    public DateTime getDate(string key, DateTime def = default) => GetValue(key) is DateTime d ? d : def;

    /// <summary>
    /// This is the stored instance, not a copy, so changes made to it change what this dictionary
    /// holds.
    /// </summary>
    public GameEnginePropertyList? getPropertyList(string key) => GetValue(key) as GameEnginePropertyList;

    // ---- setters (keys are always literal) ----

    public string setString(string key, string value)
    {
        // A null value removes the key. The value is returned even when Store refused an empty
        // key, so the result does not confirm a write.
        Store(key, value);
        return value;
    }

    public int setInt(string key, int value)
    {
        Store(key, value);
        return value;
    }

    public bool setBool(string key, bool value)
    {
        Store(key, value);
        return value;
    }

    public double setDouble(string key, double value)
    {
        Store(key, value);
        return value;
    }

    public DateTime setDate(string key, DateTime value)
    {
        Store(key, value);
        return value;
    }

    public GameEnginePropertyList setPropertyList(string key, GameEnginePropertyList value)
    {
        Store(key, value);
        return value;
    }

    /// <summary>Adds to a stored integer (clamped to the 32-bit range), or stores the amount when there is none.</summary>
    public int addInt(string key, int v)
    {
        if (string.IsNullOrEmpty(key)) return v;
        if (TryGetValue(key, out var old))
        {
            if (IsInteger(old))
            {
                // Adding in 64 bits keeps an int sum from wrapping: 2147483647 plus 1 is
                // 2147483648, which is clamped to 2147483647. The result is stored as an int even
                // if the old value was a long.
                long sum = Convert.ToInt64(old, CultureInfo.InvariantCulture) + v;
                int result = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
                this[key] = result;
                return result;
            }
            Log.Warn("GameEnginePropertyList: addInt on a value that is not an integer, replaced: " + Excerpt(key));
        }
        // Reached when there is no entry or the old value is not an integer. Stored text such as 5
        // is replaced, not parsed and added to.
        this[key] = v;
        return v;
    }

    private void Store(string key, object? value)
    {
        // An empty key could be written but never read back, and would fail the whole file on load.
        if (string.IsNullOrEmpty(key))
        {
            Log.Warn("GameEnginePropertyList: ignored a value stored under an empty key");
            return;
        }
        if (value == null) Remove(key);
        else this[key] = value;
    }

    /// <summary>Removes every entry the predicate selects.</summary>
    public void RemoveKeys(Func<GameEnginePropertyList, KeyValuePair<string, object>, bool> predicate)
    {
        // Keys are collected first and removed afterwards, so the predicate is not run against a
        // dictionary that this method has already thinned out.
        var doomed = new List<string>();
        foreach (var entry in this)
            if (predicate(this, entry)) doomed.Add(entry.Key);
        foreach (var key in doomed) Remove(key);
    }

    /// <summary>Logs every entry, nested dictionaries indented by two more spaces.</summary>
    public void Dump(int indent = 0) => Dump(indent, 1);

    private void Dump(int indent, int level)
    {
        string pad = new(' ', Math.Max(0, indent));
        foreach (var entry in this)
        {
            Log.Info(pad + "'" + entry.Key + "' => '" + entry.Value + "'");
            // The level test ends the recursion for a dictionary that contains itself. It is
            // counted apart from indent, which starts at whatever the caller passed.
            if (entry.Value is GameEnginePropertyList nested && level < MaxDepth) nested.Dump(indent + 2, level + 1);
        }
    }

    /// <summary>
    /// Gives a count and does not walk the entries, so even a dictionary that contains itself can
    /// be put in a log line.
    /// </summary>
    public override string ToString() => "GameEnginePropertyList(" + Count + " entries)";

    // ---- merge ----

    /// <summary>Adds a loaded value: new keys are added, dictionaries merge, lists append, anything else replaces.</summary>
    public bool AddKeyValueToDict(string key, ValueObject? holder)
    {
        if (string.IsNullOrEmpty(key) || holder?.val == null)
        {
            Log.Error("GameEnginePropertyList: attempted to AddKeyValueToDict() with null objects.");
            return false;
        }
        var value = holder.val;
        if (!TryGetValue(key, out var old))
        {
            Add(key, value);
            return true;
        }
        // Kinds are compared, not exact types: an int over a long is replaced silently, an integer
        // over a real with a warning.
        if (KindOf(old) != KindOf(value))
        {
            Log.Warn("GameEnginePropertyList: value type mismatch for overlapping key (will replace old value with new one): "
                + Excerpt(value) + ", " + Excerpt(old) + ", " + Excerpt(key));
            this[key] = value;
            return true;
        }
        if (old is GameEnginePropertyList oldDict && value is GameEnginePropertyList newDict)
        {
            // Going on with the same instance could write to it while it is being enumerated.
            // Below, new entries are added by reference, and an error midway leaves those already
            // merged in place.
            if (ReferenceEquals(oldDict, newDict)) return true;
            foreach (var entry in newDict)
            {
                if (!oldDict.AddKeyValueToDict(entry.Key, new ValueObject(entry.Value)))
                {
                    Log.Error("GameEnginePropertyList: failed to add key value to dict: "
                        + Excerpt(entry.Key) + ", " + Excerpt(entry.Value) + ", " + oldDict);
                    return false;
                }
            }
            return true;
        }
        if (old is IList oldList && value is IList newList)
        {
            // An array cannot grow, and a list cannot be appended to itself while being
            // enumerated, so these cases store a new list. Otherwise the old list grows in place.
            // Merging 3 into 1, 2 gives 1, 2, 3, so loading the same text twice without clearing
            // doubles its lists.
            if (oldList.IsFixedSize || oldList.IsReadOnly || ReferenceEquals(oldList, newList))
            {
                var joined = new List<object>(oldList.Count + newList.Count);
                foreach (var item in oldList) if (item != null) joined.Add(item);
                foreach (var item in newList) if (item != null) joined.Add(item);
                this[key] = joined;
            }
            else
            {
                foreach (var item in newList) oldList.Add(item);
            }
            return true;
        }
        this[key] = value;
        return true;
    }

    // ---- conversions ----

    private enum Kind { Text, Integer, Real, Boolean, Date, Dict, List, Other }

    private static Kind KindOf(object v) => v switch
    {
        string => Kind.Text,
        bool => Kind.Boolean,
        DateTime or DateTimeOffset => Kind.Date,
        GameEnginePropertyList => Kind.Dict,
        float or double or decimal => Kind.Real,
        _ when IsInteger(v) => Kind.Integer,
        IList => Kind.List,
        _ => Kind.Other,
    };

    private static bool IsInteger(object v) =>
        v is int or long or short or sbyte or byte or ushort or uint or ulong;

    private static int ToInt(object? v, int def)
    {
        switch (v)
        {
            case null: return def;
            case int i: return i;
            case bool b: return b ? 1 : 0;
            case string s:
                return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : def;
            // Out of range gives def, not the nearest int as in addInt.
            case long l: return l is >= int.MinValue and <= int.MaxValue ? (int)l : def;
            case ulong ul: return ul <= int.MaxValue ? (int)ul : def;
            case uint ui: return ui <= int.MaxValue ? (int)ui : def;
            case short or sbyte or byte or ushort: return Convert.ToInt32(v, CultureInfo.InvariantCulture);
            case decimal m:
                // Rounding comes before the range test, and halves go to the even neighbour: 2.5
                // gives 2 and 3.5 gives 4, while 2147483647.5 rounds to 2147483648 and gives def.
                // The float case below does the same.
                m = Math.Round(m, MidpointRounding.ToEven);
                return m is >= int.MinValue and <= int.MaxValue ? (int)m : def;
            case float or double:
                double d = Math.Round(Convert.ToDouble(v, CultureInfo.InvariantCulture), MidpointRounding.ToEven);
                return d is >= int.MinValue and <= int.MaxValue ? (int)d : def; // NaN fails both tests
            default: return def;
        }
    }

    private static bool ToDouble(object? v, out double d)
    {
        switch (v)
        {
            case double x: d = x; return true;
            case float f: d = f; return true;
            case int i: d = i; return true;
            case bool b: d = b ? 1 : 0; return true;
            // Accepts a decimal point and an exponent but no comma, so 1,5 returns false and the
            // numeric getters use their default.
            case string s: return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d);
            case long or short or sbyte or byte or ushort or uint or ulong or decimal:
                d = Convert.ToDouble(v, CultureInfo.InvariantCulture);
                return true;
            default: d = 0; return false;
        }
    }

    /// <summary>A short, single-line form of a value for log lines: stores are never dumped into logs.</summary>
    internal static string Excerpt(object? v)
    {
        string s;
        try
        {
            s = v switch
            {
                null => "null",
                string text => text,
                GameEnginePropertyList d => d.ToString(),
                IList list => "list(" + list.Count + ")",
                _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
            };
        }
        catch (Exception)
        {
            // The switch has already dealt with null and cannot throw for it, so v has a type to
            // name here.
            s = v!.GetType().Name;
        }
        // Noted before the string is shortened, since its length cannot tell afterwards. The cut
        // also keeps the stack buffer to 48 characters; with the dots a result has at most 51.
        bool cut = s.Length > ExcerptLength;
        if (cut) s = s[..ExcerptLength];
        Span<char> buffer = stackalloc char[s.Length];
        for (int i = 0; i < s.Length; i++) buffer[i] = char.IsControl(s[i]) ? ' ' : s[i];
        return cut ? new string(buffer) + "..." : new string(buffer);
    }
}
