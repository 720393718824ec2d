using System.Globalization;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// One party-mode seat. It lives with the profile; everything but the turn flag and the slot number
/// is kept in the store under "Player" + index + a suffix.
/// </summary>
public sealed class PartyPlayer : Component
{
    /// <summary>The player still has a turn in the current party round. Kept in memory only: the rankings go by the stored rounds.</summary>
    public bool toPlay = true;
    /// <summary>Slot number, 0 based.</summary>
    public int index;

    private const int NameKey = 0, EnabledKey = 1, LastRoundKey = 2, GoalsSelfRoundKey = 3, GoalsOtherRoundKey = 4,
        GoalsSelfTotalKey = 5, GoalsOtherTotalKey = 6, WonRoundsKey = 7, LostRoundsKey = 8;

    private static readonly string[] Suffixes =
    [
        "Name", "Enabled", "LastRound", "GoalsSelfRound", "GoalsOtherRound",
        "GoalsSelfTotal", "GoalsOtherTotal", "WonRounds", "LostRounds",
    ];

    // The party HUD reads the scores every frame; keys are built once per slot number.
    private string[]? keys;
    private int keysIndex;

    private static GameEnginePropertyList Store => GameEngineStorage.Instance.plist;

    private string Key(int which)
    {
        if (keys == null || keysIndex != index)
        {
            var built = new string[Suffixes.Length];
            string prefix = "Player" + index.ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i < built.Length; i++) built[i] = prefix + Suffixes[i];
            keys = built;
            keysIndex = index;
        }
        return keys[which];
    }

    private int GetInt(int which) => Store.getInt(Key(which), 0);
    private void SetInt(int which, int value) => Store.setInt(Key(which), value);

    public string playerName
    {
        get => Store.getString(Key(NameKey), DefaultName);
        set
        {
            // typed names are filtered like team names; a blank one means the seat's own name again
            var name = TeamDefinition.StorableText(value).Trim();
            if (name.Length == 0) Store.Remove(Key(NameKey));
            else Store.setString(Key(NameKey), name);
        }
    }

    public string DefaultName => "PLAYER " + (index + 1).ToString(CultureInfo.InvariantCulture);

    public bool isEnabled
    {
        get => Store.getBool(Key(EnabledKey), false);
        set => Store.setBool(Key(EnabledKey), value);
    }

    public int lastRoundPlayed { get => GetInt(LastRoundKey); set => SetInt(LastRoundKey, value); }
    public int goalsSelfRound { get => GetInt(GoalsSelfRoundKey); set => SetInt(GoalsSelfRoundKey, value); }
    public int goalsOtherRound { get => GetInt(GoalsOtherRoundKey); set => SetInt(GoalsOtherRoundKey, value); }
    public int goalsSelfTotal { get => GetInt(GoalsSelfTotalKey); set => SetInt(GoalsSelfTotalKey, value); }
    public int goalsOtherTotal { get => GetInt(GoalsOtherTotalKey); set => SetInt(GoalsOtherTotalKey, value); }
    public int wonRounds { get => GetInt(WonRoundsKey); set => SetInt(WonRoundsKey, value); }
    public int lostRounds { get => GetInt(LostRoundsKey); set => SetInt(LostRoundsKey, value); }

    /// <summary>Points difference × 100 plus points scored × 10: the difference decides, points scored break ties.</summary>
    public int scoreRound => Score(goalsSelfRound, goalsOtherRound);

    public int scoreTotal => Score(goalsSelfTotal, goalsOtherTotal);

    // In 64 bits, so an edited store with huge goal counts cannot wrap a score round to the other sign.
    private static int Score(int self, int other)
    {
        long score = ((long)self - other) * 100 + (long)self * 10;
        return (int)Math.Clamp(score, int.MinValue, int.MaxValue);
    }

    /// <summary>Clears the results for a new party; name and enabled state stay.</summary>
    public void Reset()
    {
        lastRoundPlayed = 0;
        goalsSelfRound = 0;
        goalsOtherRound = 0;
        goalsSelfTotal = 0;
        goalsOtherTotal = 0;
        wonRounds = 0;
        lostRounds = 0;
        toPlay = true;
    }
}
