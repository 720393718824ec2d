/*
 * Defines the unlockable balls and dunks as data. CreateBalls and CreateDunks each build a new
 * list on every call, passing one line of values per item to the Ball and Dunk helpers, which fill
 * in the fields the items have in common. The asset string ties an item to its resources: it
 * becomes the name, the texture or animation clip, and, with "Reward" in front, the sprite name.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>The balls and the dunks, each a reward item.</summary>
public static class RewardItems
{
    /// <summary>
    /// Every ball made here carries this tag as its reward group; the dunks set none.
    /// </summary>
    public const string BallGroup = "Ball";

    public static List<BallDefinition> CreateBalls() =>
    [
        // The classic ball is the one in play on a first start.
        Ball("BallClassic", "Classic", "The orange ball every court knows.", RewardConditionType.GamesPlayed, 1, activeAtStart: true),
        Ball("BallStreet", "Street", "Scuffed from a thousand outdoor games.", RewardConditionType.Points, 100),
        Ball("BallNeon", "Neon", "Glows on its way to the ring.", RewardConditionType.ThreePointers, 25),
        Ball("BallGold", "Gold", "For teams that know how to win.", RewardConditionType.GamesWon, 10),
        Ball("BallSkull", "Skull", "Taken from the graveyard champions.", RewardConditionType.SeasonsWon, 1),
    ];

    /// <summary>
    /// Each entry is either standard without a condition or has a condition without being standard.
    /// Dunk does not check this, so a new entry must keep to one of the two. The first number
    /// becomes dunkNo and runs from 1 in list order.
    /// </summary>
    public static List<DunkDefinition> CreateDunks() =>
    [
        // The first dunk is the figures' fallback, so it is a standard one.
        Dunk(1, "DunkTwoHands", "Two Hands", "Both hands, straight down.", false, 0f, 0.5f, 1.0f, standard: true),
        Dunk(2, "DunkOneHand", "One Hand", "Right hand, then a hang on the ring.", true, 0f, 0.5f, 0.9f, standard: true),
        Dunk(3, "DunkReverse", "Reverse", "Both hands, back to the basket.", false, 180f, 0.6f, 0.8f, condition: new(RewardConditionType.Dunks, 5)),
        Dunk(4, "Dunk360", "360", "A full turn in the air, right hand.", false, 360f, 0.65f, 0.7f, condition: new(RewardConditionType.Dunks, 15)),
        Dunk(5, "DunkWindmill", "Windmill", "Left arm swings round, then hang.", true, 0f, 0.5f, 0.75f, condition: new(RewardConditionType.Dunks, 30)),
        Dunk(6, "DunkTomahawk", "Tomahawk", "Both hands from behind the head, then hang.", true, 90f, 0.4f, 0.85f, condition: new(RewardConditionType.GamesWon, 20)),
    ];

    private static BallDefinition Ball(string asset, string text, string description, RewardConditionType type, int required,
        bool activeAtStart = false) => new()
    {
        name = asset,
        ballTextureName = asset,
        isRewardable = true,
        rewardIsActivatable = true,
        rewardActivatedOnUnlock = activeAtStart,
        alwaysUnlocked = false,
        rewardGroupTag = BallGroup,
        conditions = [new RewardCondition(type, required)],
        rewardText = text,
        rewardDescription = description,
        rewardSpriteName = "Reward" + asset,
        rewardNodeColorOverride = Color.White,
    };

    /// <summary>
    /// The condition alone decides whether the dunk is a reward. Dunk 3 passes one (Dunks, 5) and
    /// becomes rewardable and activatable with a single-entry list; dunk 1 passes none, so both
    /// flags are false and conditions stays null. Code reading conditions must allow for that null.
    /// </summary>
    private static DunkDefinition Dunk(int no, string asset, string text, string description, bool hang,
        float rotate, float rotateTime, float timeScale, bool standard = false, RewardCondition? condition = null) => new()
    {
        name = asset,
        dunkNo = no,
        dunkName = text,
        animationClip = asset,
        hangOnBasket = hang,
        rotate = rotate,
        rotateTime = rotateTime,
        timeScale = timeScale,
        isStandard = standard,
        // Standard dunks are always in the repertoire, so they get no card to switch.
        isRewardable = condition != null,
        rewardIsActivatable = condition != null,
        conditions = condition == null ? null : [condition],
        rewardText = text,
        rewardDescription = description,
        rewardSpriteName = "Reward" + asset,
        rewardNodeColorOverride = Color.White,
    };
}
