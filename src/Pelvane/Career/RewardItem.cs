using Pelvane.Engine;

namespace Pelvane;

/// <summary>Play counters that reward items ask for; each name is also its counter's storage key.</summary>
public enum RewardConditionType
{
    GamesPlayed = 0,
    GamesWon = 1,
    Dunks = 2,
    ThreePointers = 3,
    Points = 4,
    ThrowsOnBasket = 5,
    FreeThrowsTries = 6,
    FreeThrowsCompleted = 7,
    FoulsPerformed = 8,
    FoulsReceived = 9,
    SeasonsWon = 10,
    TutorialStarted = 11,
    QuickgameStarted = 12,
    LikeFacebook = 13,
    LikeTwitter = 14,
    RateApp = 15,
}

/// <summary>One line of play a reward item names: a counter and the count it asks for.</summary>
public partial class RewardCondition
{
    public RewardConditionType rewardConditionType;
    public int valueRequired;

    public RewardCondition() { }

    public RewardCondition(RewardConditionType type, int required)
    {
        rewardConditionType = type;
        valueRequired = required;
    }
}

/// <summary>Authored fields of an item the rewards menu can show (balls, dunks, game modes).</summary>
public abstract partial class RewardItem : DefinitionRecord
{
    public bool isRewardable;
    public Sprite? rewardSprite;
    /// <summary>Picture the sprite generator makes for <see cref="rewardSprite"/>.</summary>
    public string rewardSpriteName = "";
    public string rewardText = "";
    public string rewardDescription = "";
    public bool rewardIsActivatable;
    public bool rewardActivatedOnUnlock;
    public string rewardGroupTag = "";
    public Color rewardNodeColorOverride = Color.White;
    public bool alwaysUnlocked;
    public RewardCondition[]? conditions;
    public bool active_;
}
