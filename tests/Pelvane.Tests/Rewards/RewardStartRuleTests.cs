/*
 * Builds a small profile with one reward item per combination of flags and checks what
 * RewardManager makes of it after a start. WithProfile registers the template and hands a
 * temporary store folder to the test, which starts storage twice. The first start is only there to
 * write and save stored states, and the second applies the start rule to them. The checks then
 * read the RewardManager and PlayerProfile singletons that the second start leaves behind.
 */
using Pelvane.Engine;
using Pelvane.Tests.Storage;

namespace Pelvane.Tests.Rewards;

/// <summary>A profile made from a template whose lists hold hand-made reward items.</summary>
public class RewardStartRuleTests
{
    /// <summary>
    /// The defaults describe a managed ball with one condition, so each call names only what
    /// differs. Without conditions the list is null, not empty; the dunk below has an empty list
    /// and is still managed.
    /// </summary>
    private static BallDefinition Ball(string asset, bool onUnlock = false, bool basic = false, bool rewardable = true,
        bool hasConditions = true) => new()
    {
        name = asset,
        isRewardable = rewardable,
        rewardActivatedOnUnlock = onUnlock,
        alwaysUnlocked = basic,
        conditions = hasConditions ? [new RewardCondition(RewardConditionType.Points, 10)] : null,
    };

    private static void WithProfile(Action<StoreFolder> test)
    {
        // Templates are registered under a global name, so the finally block below must remove
        // this one even when the test fails, or later tests would build their profile from it.
        Templates.Add("PlayerProfile", static () =>
        {
            var n = World.Create("PlayerProfile");
            var p = n.Add<PlayerProfile>();
            p.teamDefinitions = [new TeamDefinition { no = 1, name = "TeamOne" }];
            p.gameModeDefinitions =
            [
                new GameModeDefinition { name = "ModeManaged", isRewardable = true, conditions = [new(RewardConditionType.GamesPlayed, 1)] },
                new GameModeDefinition { name = "ModePlain" },
            ];
            p.ballDefinitions =
            [
                Ball("BallOnUnlock", onUnlock: true),
                Ball("BallBasic", basic: true),
                Ball("BallBasicOnUnlock", onUnlock: true, basic: true),
                Ball("BallPlain"),
                Ball("BallNotRewardable", onUnlock: true, rewardable: false),
                Ball("BallNoConditions", onUnlock: true, hasConditions: false),
                Ball("BallStoredOff", onUnlock: true),
                Ball("BallStoredOn"),
            ];
            p.dunkDefinitions = [new DunkDefinition { name = "DunkManaged", isRewardable = true, conditions = [] }];
            return n;
        });
        try
        {
            using var folder = new StoreFolder();
            test(folder);
        }
        finally
        {
            Templates.Remove("PlayerProfile");
        }
    }

    [Fact]
    public void Only_rewardable_items_with_conditions_are_managed_and_the_start_rule_fills_the_gaps()
    {
        WithProfile(folder =>
        {
            var storage = folder.Start();
            // Both stored values oppose what the flags alone would give: BallStoredOff has the
            // unlock flag but is stored as off, BallStoredOn lacks it but is stored as on. Save
            // must come before the second start, which reads them back.
            storage.plist.setBool("ItemActive_BallStoredOff", false);
            storage.plist.setBool("ItemActive_BallStoredOn", true);
            storage.plist.setBool("ItemActive_BallNotRewardable", true);
            storage.Save();

            folder.Start();
            var rewards = RewardManager.Instance;
            Assert.Equal(new[]
            {
                "ModeManaged", "BallOnUnlock", "BallBasic", "BallBasicOnUnlock", "BallPlain", "BallStoredOff", "BallStoredOn", "DunkManaged",
            }, rewards.rewardItems.Select(i => i.name).ToArray());
            // A stored value wins over the flag. Without one, the unlock flag activates an item
            // unless it is also alwaysUnlocked, which is why BallBasicOnUnlock stays inactive.
            Assert.Equal(new[] { "BallOnUnlock", "BallStoredOn" }, rewards.rewardItems.Where(i => i.active).Select(i => i.name).ToArray());

            // Unmanaged items keep whatever they had; the match's ball is the first active one in the list.
            var p = PlayerProfile.Instance;
            Assert.False(p.ballDefinitions.Single(b => b.name == "BallNotRewardable").active);
            Assert.Equal("BallOnUnlock", rewards.GetActiveBall()!.name);
            Assert.Equal("", rewards.GetUnlockTextForRewardItem(rewards.rewardItems[^1]));
        });
    }
}
