namespace Pelvane;

/// <summary>
/// Names in the order a reader expects — letters first as letters, then accents, then case — the
/// same with or without the platform's locale data (the build runs with invariant globalization,
/// where culture comparisons fall back to ordinal and put "Zulu" before "apple").
/// </summary>
public sealed class TeamNameOrder : IComparer<string?>
{
    public static readonly TeamNameOrder Instance = new();

    /// <summary>Teams by their displayed name.</summary>
    public static readonly Comparison<TeamDefinition?> Teams = (a, b) => Instance.Compare(a?.nameTeam, b?.nameTeam);

    public int Compare(string? x, string? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x == null) return -1;
        if (y == null) return 1;
        // three passes, each only deciding when the one before saw the names as equal
        int c = Pass(x, y, 0);
        if (c == 0) c = Pass(x, y, 1);
        if (c == 0) c = Pass(x, y, 2);
        return c != 0 ? c : string.CompareOrdinal(x, y);
    }

    private static int Pass(string x, string y, int level)
    {
        int n = Math.Min(x.Length, y.Length);
        for (int i = 0; i < n; i++)
        {
            int a = Weight(x[i], level), b = Weight(y[i], level);
            if (a != b) return a < b ? -1 : 1;
        }
        return x.Length.CompareTo(y.Length);
    }

    /// <summary>Level 0: the base letter; 1: which accent; 2: lower case before upper.</summary>
    private static int Weight(char ch, int level)
    {
        Fold(ch, out char letter, out int accent);
        return level switch
        {
            0 => Primary(letter),
            1 => accent,
            _ => char.IsUpper(ch) ? 1 : 0,
        };
    }

    // spaces and punctuation before digits, digits before letters, anything else after
    private static int Primary(char letter)
    {
        if (letter >= 'a' && letter <= 'z') return 0x1000 + letter;
        if (letter >= '0' && letter <= '9') return 0x0800 + letter;
        if (letter < 0x80) return letter;
        return 0x2000 + char.ToLowerInvariant(letter);
    }

    private const string Accented =
        "àáâãäåçèéêëìíîïñòóôõöøùúûüýÿāăąćĉċčďđēĕėęěĝğġģĥħĩīĭįıĵķĺļľŀłńņňŉōŏőŕŗřśŝşšţťŧũūŭůűųŵŷźżž";
    private const string Bases =
        "aaaaaaceeeeiiiinoooooouuuuyyaaaccccddeeeeegggghhiiiiijklllllnnnnooorrrsssstttuuuuuuwyzzz";

    private static void Fold(char ch, out char letter, out int accent)
    {
        char lower = char.ToLowerInvariant(ch);
        int i = Accented.IndexOf(lower);
        if (i >= 0) { letter = Bases[i]; accent = i + 1; return; }
        switch (lower)
        {
            case 'æ': letter = 'a'; accent = 200; return;
            case 'œ': letter = 'o'; accent = 201; return;
            case 'ß': letter = 's'; accent = 202; return;
            case 'þ': letter = 't'; accent = 203; return;
            case 'ð': letter = 'd'; accent = 204; return;
        }
        letter = lower;
        accent = 0;
    }
}
