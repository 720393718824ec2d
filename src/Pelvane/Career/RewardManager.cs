using System.Globalization;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The reward items the rewards menu shows, their switches, and the play counters the match reports.
/// The profile brings it up; the managed list is built once per run.
/// </summary>
public sealed class RewardManager : GameEngineSingleton<RewardManager>
{
    public PlayerProfile? playerProfile;
    public List<RewardItem> rewardItems = new();

    private bool started;

    // Indexed by the type's value; the names are the counters' storage keys.
    private static readonly string[] CounterKeys = BuildCounterKeys();

    private static readonly string[] PluralTexts =
    [
        "Games Played", "Games Won", "Dunks", "Three Pointers", "Points scored", "Throws on basket",
        "Freethrows attempts", "Freethrows scored", "Fouls performed", "Fouls received", "Won Seasons",
        "Tutorials Played", "Quickgames Played", "", "", "",
    ];

    private static readonly string[] SingularTexts =
    [
        "Play a game", "Win a game", "Make a dunk", "Make a Three Pointer", "Score a point", "Throw onto the basket",
        "Get a Freethrow", "Score a Freethrow", "Perform a Foul", "Receive a Foul", "Win a Season",
        "Play the Tutorial", "Play a Quickgame", "Like us on Facebook", "Follow us on Twitter", "Rate 5 Stars",
    ];

    private static string[] BuildCounterKeys()
    {
        var values = Enum.GetValues<RewardConditionType>();
        int size = 0;
        foreach (var v in values) size = Math.Max(size, (int)v + 1);
        var keys = new string[size];
        foreach (var v in values) keys[(int)v] = v.ToString();
        return keys;
    }

    private static string? CounterKey(RewardConditionType type)
    {
        int i = (int)type;
        return i >= 0 && i < CounterKeys.Length ? CounterKeys[i] : null;
    }

    private static GameEnginePropertyList Store => GameEngineStorage.Instance.plist;

    protected override void Awake()
    {
        // When the profile is the one waking, it hands itself over once its lists are filled.
        if (!started && !PlayerProfile.IsWakingUp) StartWith(PlayerProfile.Instance);
    }

    /// <summary>Builds the managed list from the profile's game modes, balls and dunks (once).</summary>
    internal void StartWith(PlayerProfile? profile)
    {
        if (started || profile == null) return;
        started = true;
        playerProfile = profile;
        rewardItems = new List<RewardItem>();
        var store = Store;
        foreach (var item in profile.gameModeDefinitions) Manage(item, store);
        foreach (var item in profile.ballDefinitions) Manage(item, store);
        foreach (var item in profile.dunkDefinitions) Manage(item, store);
        KeepOnePerGroup();
    }

    private void Manage(RewardItem? item, GameEnginePropertyList store)
    {
        if (item == null || !item.isRewardable || item.conditions == null) return;
        // Nothing stored yet: items meant to start switched on are on, the basic set is not.
        item.active_ = store.getBool(item.ActiveKey, item.rewardActivatedOnUnlock && !item.alwaysUnlocked);
        rewardItems.Add(item);
    }

    // Alternatives of one group are exclusive; should the store or the data say otherwise, the first
    // one in list order wins (in memory only: the stored switches are left for the player to change).
    private void KeepOnePerGroup()
    {
        for (int i = 0; i < rewardItems.Count; i++)
        {
            var first = rewardItems[i];
            if (!first.active_ || string.IsNullOrEmpty(first.rewardGroupTag)) continue;
            for (int j = i + 1; j < rewardItems.Count; j++)
            {
                var other = rewardItems[j];
                if (other.active_ && SameGroup(first, other))
                {
                    Log.Warn("RewardManager: more than one active item in group " + first.rewardGroupTag + ", keeping " + first.name);
                    other.active_ = false;
                }
            }
        }
    }

    private static bool SameGroup(RewardItem a, RewardItem b) =>
        !string.IsNullOrEmpty(a.rewardGroupTag) && string.Equals(a.rewardGroupTag, b.rewardGroupTag, StringComparison.Ordinal);

    /// <summary>
    /// Switches an item; switching one on switches off the other managed items of its group.
    /// Returns how many were switched off, so a menu knows when to refresh its other cards.
    /// </summary>
    public int SetItemActive(RewardItem? item, bool on)
    {
        if (item == null) return 0;
        item.active = on;
        if (!on || string.IsNullOrEmpty(item.rewardGroupTag)) return 0;
        int switchedOff = 0;
        foreach (var other in rewardItems)
        {
            if (other == item || !other.active || !SameGroup(item, other)) continue;
            other.active = false;
            switchedOff++;
        }
        return switchedOff;
    }

    /// <summary>The ball in play: the first active one in the profile's list, or null for the default look.</summary>
    public BallDefinition? GetActiveBall()
    {
        if (playerProfile == null) return null;
        foreach (var ball in playerProfile.ballDefinitions)
            if (ball != null && ball.active) return ball;
        return null;
    }

    // ---- counters ----

    /// <summary>Counts one more of a kind; the store reaches the disk at the next save.</summary>
    public void AccountForReward(RewardConditionType type)
    {
        string? key = CounterKey(type);
        if (key == null)
        {
            Log.Warn("RewardManager: unknown reward condition type " + ((int)type).ToString(CultureInfo.InvariantCulture));
            return;
        }
        Store.addInt(key, 1);
    }

    public int RewardCount(RewardConditionType type) => StoredCount(type);

    // Counters only grow, so a negative stored value (an edited store) reads as none.
    internal static int StoredCount(RewardConditionType type)
    {
        string? key = CounterKey(type);
        return key == null ? 0 : Math.Max(0, Store.getInt(key, 0));
    }

    // ---- texts ----

    public string GetRewardConditionTypeText(RewardConditionType type)
    {
        int i = (int)type;
        return i >= 0 && i < PluralTexts.Length ? PluralTexts[i] : "";
    }

    public string GetRewardConditionTypeTextSingle(RewardConditionType type)
    {
        int i = (int)type;
        return i >= 0 && i < SingularTexts.Length ? SingularTexts[i] : "";
    }

    /// <summary>The card's line: the first condition, as "Make a dunk" or "12 / 50 Points scored".</summary>
    public string GetUnlockTextForRewardItem(RewardItem? item)
    {
        var conditions = item?.conditions;
        if (conditions == null || conditions.Length == 0 || conditions[0] == null) return "";
        var c = conditions[0];
        if (c.valueRequired < 2) return GetRewardConditionTypeTextSingle(c.rewardConditionType);
        return c.valueCurrent.ToString(CultureInfo.InvariantCulture) + " / "
            + c.valueRequired.ToString(CultureInfo.InvariantCulture) + " " + GetRewardConditionTypeText(c.rewardConditionType);
    }

    /// <summary>Every item is unlocked, so its bar is always full.</summary>
    public float GetUnlockProgressForRewardItem(RewardItem? item) => 100f;
}
