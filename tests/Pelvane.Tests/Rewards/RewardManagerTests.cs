/*
 * Tests RewardManager, which gathers modes, balls and dunks from the profile, keeps at most one
 * ball active and counts rewards. Item states and counters live in the storage plist, under the
 * asset name with an ItemActive_ prefix and under the enum name. Profile and manager bring each
 * other up, whichever is asked for first. Tests restart through folder.Start() and fetch both
 * instances again to see what was kept.
 */
using Pelvane.Engine;
using Pelvane.Tests.Storage;

namespace Pelvane.Tests.Rewards;

public class RewardManagerTests
{
    /// <summary>
    /// Single throws when an asset is missing or listed twice, so a lookup also guards the item
    /// list.
    /// </summary>
    private static RewardItem Item(RewardManager rewards, string asset) => rewards.rewardItems.Single(i => i.name == asset);

    private static string[] ActiveBalls(PlayerProfile p) => p.ballDefinitions.Where(b => b.active).Select(b => b.name).ToArray();

    [Fact]
    public void The_profile_brings_up_the_managed_items_in_mode_ball_dunk_order()
    {
        using var folder = new StoreFolder();
        folder.Start();
        var p = PlayerProfile.Instance;
        Assert.True(RewardManager.IsAwake);
        var rewards = RewardManager.Instance;
        Assert.Same(p, rewards.playerProfile);
        Assert.Equal(new[]
        {
            "GameModeSkill", "GameModeGraveyard", "GameModeParty",
            "BallClassic", "BallStreet", "BallNeon", "BallGold", "BallSkull",
            "DunkReverse", "Dunk360", "DunkWindmill", "DunkTomahawk",
        }, rewards.rewardItems.Select(i => i.name).ToArray());
        // Items count as unlocked on a fresh store, with no counter raised.
        Assert.All(rewards.rewardItems, i => Assert.True(i.unlocked));
    }

    [Fact]
    public void Asking_for_the_rewards_first_still_makes_one_profile()
    {
        using var folder = new StoreFolder();
        folder.Start();
        var rewards = RewardManager.Instance;
        Assert.Single(World.FindAll<PlayerProfile>());
        Assert.Single(World.FindAll<RewardManager>());
        Assert.Same(PlayerProfile.Instance, rewards.playerProfile);
        // 3 modes, 5 balls and 4 dunks; a second registration would raise the count.
        Assert.Equal(12, rewards.rewardItems.Count);
    }

    [Fact]
    public void First_start_switches_on_the_classic_ball_only()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        var p = PlayerProfile.Instance;
        var rewards = RewardManager.Instance;
        Assert.Equal(new[] { "BallClassic" }, ActiveBalls(p));
        Assert.Same(p.ballDefinitions[0], rewards.GetActiveBall());
        Assert.DoesNotContain(rewards.rewardItems, i => i.active && i is not BallDefinition);
        // The start rule lives in memory; nothing is written until the player switches.
        Assert.False(storage.plist.ContainsKey("ItemActive_BallClassic"));
    }

    [Fact]
    public void Switching_a_ball_on_switches_the_others_off_and_is_kept()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        var p = PlayerProfile.Instance;
        var rewards = RewardManager.Instance;
        var neon = Item(rewards, "BallNeon");
        var reverse = Item(rewards, "DunkReverse");

        // The return value is the number of other items switched off: 1 here for BallClassic, 0
        // for a dunk, and 0 when an item is itself switched off.
        Assert.Equal(1, rewards.SetItemActive(neon, true));
        Assert.Equal(new[] { "BallNeon" }, ActiveBalls(p));
        Assert.Equal(0, rewards.SetItemActive(reverse, true)); // dunks have no group: balls stay as they are
        Assert.Equal(new[] { "BallNeon" }, ActiveBalls(p));
        Assert.True(storage.plist.getBool("ItemActive_BallNeon"));
        // The default of true matters: a missing key would answer true, so false proves that "off"
        // was written for the old ball.
        Assert.False(storage.plist.getBool("ItemActive_BallClassic", true));
        storage.Save();

        folder.Start();
        p = PlayerProfile.Instance;
        rewards = RewardManager.Instance;
        Assert.Equal(new[] { "BallNeon" }, ActiveBalls(p));
        Assert.True(Item(rewards, "DunkReverse").active);
        Assert.False(Item(rewards, "Dunk360").active);

        // Switching off leaves no ball, and the stored "off" beats the first-start rule.
        Assert.Equal(0, rewards.SetItemActive(Item(rewards, "BallNeon"), false));
        folder.Start();
        Assert.Empty(ActiveBalls(PlayerProfile.Instance));
        Assert.Null(RewardManager.Instance.GetActiveBall());
    }

    [Fact]
    public void Two_stored_active_balls_leave_only_the_first_one_on()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        storage.plist.setBool("ItemActive_BallStreet", true);
        storage.plist.setBool("ItemActive_BallGold", true);
        storage.Save();

        folder.Start();
        // BallClassic has no stored state, so the first-start rule switches it on beside the two
        // stored ones. Of the three, the first in definition order stays.
        Assert.Equal(new[] { "BallClassic" }, ActiveBalls(PlayerProfile.Instance));
        Assert.True(folder.HasLog("RewardManager: more than one active item in group Ball, keeping BallClassic"));
    }

    [Fact]
    public void Counters_grow_under_their_type_names_and_reach_the_disk_at_the_next_save()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        var rewards = RewardManager.Instance;
        for (int i = 0; i < 3; i++) rewards.AccountForReward(RewardConditionType.Points);
        Assert.Equal(3, rewards.RewardCount(RewardConditionType.Points));
        Assert.Equal(3, storage.plist.getInt("Points"));
        // The count is in memory but not yet in the file, as counting does not save.
        Assert.False(folder.ReadStore().ContainsKey("Points"));

        foreach (var type in Enum.GetValues<RewardConditionType>())
        {
            rewards.AccountForReward(type);
            // Points was already at 3 and goes to 4, the other types go from nothing to 1. The key
            // is the enum name, so renaming a member would lose its stored count.
            Assert.Equal(type == RewardConditionType.Points ? 4 : 1, storage.plist.getInt(type.ToString()));
        }
        storage.Save();
        Assert.Equal(4, folder.ReadStore().getInt("Points"));

        folder.Start();
        rewards = RewardManager.Instance;
        Assert.Equal(4, rewards.RewardCount(RewardConditionType.Points));
        Assert.Equal(1, rewards.RewardCount(RewardConditionType.RateApp));
    }

    [Fact]
    public void Unknown_counter_types_count_nothing()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        var rewards = RewardManager.Instance;
        int keys = storage.plist.Count;
        // 16 and -1 lie outside the enum. They must not create a key named after the number.
        rewards.AccountForReward((RewardConditionType)16);
        rewards.AccountForReward((RewardConditionType)(-1));
        Assert.Equal(keys, storage.plist.Count);
        Assert.Equal(0, rewards.RewardCount((RewardConditionType)16));
        Assert.True(folder.HasLog("RewardManager: unknown reward condition type 16"));
    }

    /// <summary>
    /// A required count of 1 or less gives the singular text without numbers, whatever was counted.
    /// Above 1 the line reads counted / required and the plural text; the count is not capped at
    /// the goal (40 / 25) but is raised to 0 if negative. A type without plural text leaves a
    /// trailing space, and an undefined type with 1 required gives an empty line.
    /// </summary>
    [Theory]
    [InlineData(RewardConditionType.Dunks, 1, 0, "Make a dunk")]
    [InlineData(RewardConditionType.GamesPlayed, 0, 5, "Play a game")]
    [InlineData(RewardConditionType.Points, 25, 7, "7 / 25 Points scored")]
    [InlineData(RewardConditionType.Points, 25, 40, "40 / 25 Points scored")]
    [InlineData(RewardConditionType.FreeThrowsTries, 2, 1, "1 / 2 Freethrows attempts")]
    [InlineData(RewardConditionType.SeasonsWon, 3, -5, "0 / 3 Won Seasons")] // an edited store cannot go below nothing
    [InlineData(RewardConditionType.RateApp, 1, 0, "Rate 5 Stars")]
    [InlineData(RewardConditionType.LikeTwitter, 3, 2, "2 / 3 ")]
    [InlineData((RewardConditionType)40, 5, 0, "0 / 5 ")]
    [InlineData((RewardConditionType)40, 1, 0, "")]
    public void A_card_line_names_the_first_condition(RewardConditionType type, int required, int counted, string line)
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        var rewards = RewardManager.Instance;
        // Undefined types get no stored count, so their line has to show 0.
        if (Enum.IsDefined(type)) storage.plist.setInt(type.ToString(), counted);
        // The second condition, 99 games won, is there to show that it does not affect the line.
        var ball = new BallDefinition
        {
            name = "BallTest",
            conditions = [new RewardCondition(type, required), new RewardCondition(RewardConditionType.GamesWon, 99)],
        };
        Assert.Equal(line, rewards.GetUnlockTextForRewardItem(ball));
        // Progress reads 100 even at 7 of 25, so it does not follow the counters shown in the
        // line.
        Assert.Equal(100f, rewards.GetUnlockProgressForRewardItem(ball));
    }

    [Fact]
    public void Items_without_conditions_have_no_line()
    {
        using var folder = new StoreFolder();
        folder.Start();
        var rewards = RewardManager.Instance;
        // Conditions left unset, an empty list and a null item all give an empty string, so
        // callers can show the result unchecked.
        Assert.Equal("", rewards.GetUnlockTextForRewardItem(new BallDefinition()));
        Assert.Equal("", rewards.GetUnlockTextForRewardItem(new BallDefinition { conditions = [] }));
        Assert.Equal("", rewards.GetUnlockTextForRewardItem(null));
    }

    /// <summary>
    /// One-off actions such as rating have a singular text but an empty plural, and undefined types
    /// give an empty string for both.
    /// </summary>
    [Theory]
    [InlineData(RewardConditionType.GamesPlayed, "Games Played", "Play a game")]
    [InlineData(RewardConditionType.ThreePointers, "Three Pointers", "Make a Three Pointer")]
    [InlineData(RewardConditionType.FreeThrowsCompleted, "Freethrows scored", "Score a Freethrow")]
    [InlineData(RewardConditionType.QuickgameStarted, "Quickgames Played", "Play a Quickgame")]
    [InlineData(RewardConditionType.LikeFacebook, "", "Like us on Facebook")]
    [InlineData(RewardConditionType.RateApp, "", "Rate 5 Stars")]
    [InlineData((RewardConditionType)16, "", "")]
    [InlineData((RewardConditionType)(-1), "", "")]
    public void Condition_texts_follow_the_type(RewardConditionType type, string plural, string singular)
    {
        using var folder = new StoreFolder();
        folder.Start();
        var rewards = RewardManager.Instance;
        Assert.Equal(plural, rewards.GetRewardConditionTypeText(type));
        Assert.Equal(singular, rewards.GetRewardConditionTypeTextSingle(type));
    }
}
