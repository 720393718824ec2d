/*
 * Turns a match result into one CSV line and back. Row collects the fields in header order and
 * quotes them; TryParse splits the line, checks its shape and rebuilds the result by column
 * number. The header, the order in Row and the numbers in TryParse describe the same layout, so a
 * column added to one must be added to the others, and to the column count. Numbers are written
 * and read in the invariant culture, so the machine's language does not alter a row.
 */
using System.Globalization;
using System.Text;

namespace Pelvane.Desktop.Simulate;

/// <summary>
/// One match per CSV row. The same rows go to --csv files and from worker processes back to the parent,
/// so a row read back gives the match as it was printed.
/// </summary>
internal static class ResultCsv
{
    public const string Header =
        "index,seed,level,time,court,team1,team1_index,team2,team2_index,score1,score2,periods,"
        + "fouls1,fouls2,ft_made1,ft_tried1,ft_made2,ft_tried2,threes1,threes2,dunks1,dunks2,"
        + "shots1,makes1,shots2,makes2,steals1,steals2,blocks1,blocks2,rebounds1,rebounds2,"
        + "passes1,caught1,passes2,caught2,possession1,possession2,frames,wall_ms,setup_ms,finished,outcome,violations,violation_list";

    /// <summary>
    /// TryParse turns away a row with any other number of fields, so this must equal the number of
    /// names in Header.
    /// </summary>
    private const int Columns = 45;
    /// <summary>
    /// Caps the list only; the violations column still carries the full count, so a row can report
    /// 25 and list 10.
    /// </summary>
    private const int ListedViolations = 10;

    public static string Row(int index, MatchResult r)
    {
        var s = r.Settings;
        var f = new List<string>(Columns)
        {
            I(index), I(s.Seed), I(r.Level), I(s.Time), s.Court == MatchCourt.Graveyard ? "graveyard" : "arena",
            r.Team1.Team, I(r.Team1.TeamIndex), r.Team2.Team, I(r.Team2.TeamIndex), I(r.Team1.Score), I(r.Team2.Score), I(r.Periods),
        };
        // Adds team 1's value, then team 2's. Free throws, shots and passes are added by hand
        // because both figures of one side come before the other side's.
        void Pair(Func<SideResult, int> get) { f.Add(I(get(r.Team1))); f.Add(I(get(r.Team2))); }
        Pair(x => x.Fouls);
        f.Add(I(r.Team1.FreeThrowsMade)); f.Add(I(r.Team1.FreeThrowsTried));
        f.Add(I(r.Team2.FreeThrowsMade)); f.Add(I(r.Team2.FreeThrowsTried));
        Pair(x => x.Threes);
        Pair(x => x.Dunks);
        f.Add(I(r.Team1.Shots)); f.Add(I(r.Team1.Makes)); f.Add(I(r.Team2.Shots)); f.Add(I(r.Team2.Makes));
        Pair(x => x.Steals);
        Pair(x => x.Blocks);
        Pair(x => x.Rebounds);
        f.Add(I(r.Team1.Passes)); f.Add(I(r.Team1.PassesCaught)); f.Add(I(r.Team2.Passes)); f.Add(I(r.Team2.PassesCaught));
        Pair(x => x.Possession);
        f.Add(I(r.Frames));
        // The cast cuts off fractions: 1234.9 ms is written as 1234.
        f.Add(((long)r.WallTime.TotalMilliseconds).ToString(CultureInfo.InvariantCulture));
        f.Add(((long)r.SetupTime.TotalMilliseconds).ToString(CultureInfo.InvariantCulture));
        f.Add(r.Finished ? "1" : "0");
        f.Add(r.Outcome);
        f.Add(I(r.ViolationCount));
        var list = new StringBuilder();
        for (int i = 0; i < r.Violations.Count && i < ListedViolations; i++)
        {
            var v = r.Violations[i];
            if (i > 0) list.Append(" | ");
            // The detail gives up the two characters that separate entries and their parts, so
            // "a;b|c" is stored as "a,b/c" and does not come back exactly.
            list.Append(I(v.Frame)).Append(';').Append(v.Kind).Append(';').Append(v.Detail.Replace('|', '/').Replace(';', ','));
        }
        f.Add(list.ToString());
        var sb = new StringBuilder();
        for (int i = 0; i < f.Count; i++)
        {
            if (i > 0) sb.Append(',');
            Quote(sb, f[i]);
        }
        return sb.ToString();
    }

    /// <summary>Reads a row back; false for a header, a short row or a number that does not read.</summary>
    public static bool TryParse(string line, out int index, out MatchResult result)
    {
        // On a false return the index is 0 and the result null, so the caller must test the return
        // value before using either.
        index = 0;
        result = null!;
        var f = Split(line);
        if (f.Count != Columns || f[0] == "index") return false;
        var n = new long[Columns];
        for (int i = 0; i < Columns; i++)
        {
            // The text columns: court, the two team names, outcome and the violation list. Any
            // other column has to read as a whole number or the row is refused.
            if (i is 4 or 5 or 7 or 42 or 44) continue;
            if (!long.TryParse(f[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i])) return false;
        }
        int N(int i) => (int)n[i];
        index = N(0);
        var court = f[4] == "graveyard" ? MatchCourt.Graveyard : MatchCourt.Arena;
        var violations = new List<InvariantViolation>();
        // An entry without three parts or without a whole-number frame is skipped, and the row
        // still stands.
        foreach (var part in f[44].Split(" | ", StringSplitOptions.RemoveEmptyEntries))
        {
            var p = part.Split(';', 3);
            if (p.Length == 3 && int.TryParse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame))
                violations.Add(new InvariantViolation(frame, p[1], p[2]));
        }
        var settings = new MatchSettings(N(6), N(8), N(2), N(3), N(1), court);
        // the two sides' columns alternate from fouls on, except free throws and shots, which go in pairs per side
        SideResult Side(int t, string name, int team) => new(name, team, N(9 + t), N(12 + t), N(14 + 2 * t), N(15 + 2 * t),
            N(18 + t), N(20 + t), N(22 + 2 * t), N(23 + 2 * t), N(26 + t), N(28 + t), N(30 + t), N(32 + 2 * t), N(33 + 2 * t), N(36 + t));
        result = new MatchResult(settings, N(2), Side(0, f[5], N(6)), Side(1, f[7], N(8)), N(11), N(38),
            TimeSpan.FromMilliseconds(n[39]), f[41] == "1", f[42], violations, N(43)) { SetupTime = TimeSpan.FromMilliseconds(n[40]) };
        return true;
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Quote(StringBuilder sb, string v)
    {
        // a row is one line: line breaks inside a field become spaces
        v = v.Replace('\r', ' ').Replace('\n', ' ');
        // A field with a comma or quote is wrapped and its quotes doubled, so 5" rim becomes "5""
        // rim". Split undoes this.
        if (v.IndexOfAny([',', '"']) < 0) { sb.Append(v); return; }
        sb.Append('"').Append(v.Replace("\"", "\"\"")).Append('"');
    }

    public static List<string> Split(string line)
    {
        // Commas inside quotes belong to the field. An empty line gives one empty field, and the
        // text after the last comma is added once the loop ends.
        var fields = new List<string>();
        var sb = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                // Inside quotes, a doubled quote stands for one and both characters are consumed;
                // a single one closes the quoted stretch.
                if (c != '"') sb.Append(c);
                else if (i + 1 < line.Length && line[i + 1] == '"') { sb.Append('"'); i++; }
                else quoted = false;
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { fields.Add(sb.ToString()); sb.Clear(); }
            else sb.Append(c);
        }
        fields.Add(sb.ToString());
        return fields;
    }
}
