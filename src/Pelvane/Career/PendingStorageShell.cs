/*
 * Keeps values of mixed types in one in-memory dictionary, reached through the singleton's plist.
 * Setters store a value as it comes, and the typed getters convert it on reading with the
 * invariant culture, so an int 5 reads back as the string "5".
 */
using Pelvane.Engine;

namespace Pelvane;

// Stand-in for the store until the real one lands: same names and signatures, memory only.
public class GameEngineStorage : GameEngineSingleton<GameEngineStorage>
{
    public GameEnginePropertyList plist = new();

    public void Save() { }
}

public class GameEnginePropertyList
{
    /// <summary>
    /// Case is ignored: "Player0Name" and "player0name" share one entry.
    /// </summary>
    private readonly Dictionary<string, object> values = new(StringComparer.OrdinalIgnoreCase);

    public object? GetValue(string key) => values.TryGetValue(key, out var v) ? v : null;

    public string? getString(string key, string? def) => values.TryGetValue(key, out var v) ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) : def;

    public int getInt(string key, int def)
    {
        if (!values.TryGetValue(key, out var v)) return def;
        // Fractions round to the nearest even number at the midpoint, so 2.5 gives 2; unparsable
        // text or overflow throws and yields def.
        try { return Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception) { return def; }
    }

    public float getFloat(string key, float def)
    {
        if (!values.TryGetValue(key, out var v)) return def;
        try { return Convert.ToSingle(v, System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception) { return def; }
    }

    public string setString(string key, string value) { values[key] = value; return value; }
    public int setInt(string key, int value) { values[key] = value; return value; }
    public double setDouble(string key, double value) { values[key] = value; return value; }

    public void RemoveKeys(Func<GameEnginePropertyList, KeyValuePair<string, object>, bool> predicate)
    {
        // Matches are gathered before removal, so the predicate sees the full store for each
        // entry; it must not add keys, which would break the enumeration.
        var doomed = new List<string>();
        foreach (var entry in values) if (predicate(this, entry)) doomed.Add(entry.Key);
        foreach (var key in doomed) values.Remove(key);
    }
}
