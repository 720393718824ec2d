using Pelvane.Engine;

namespace Pelvane;

public partial class RewardCondition
{
    /// <summary>The counter this line names, as stored.</summary>
    public int valueCurrent => RewardManager.StoredCount(rewardConditionType);
}

public abstract partial class RewardItem
{
    private string? activeKey;

    /// <summary>Storage key of the switch: "ItemActive_" + the asset name.</summary>
    public string ActiveKey => activeKey ??= "ItemActive_" + name;

    /// <summary>Every reward item is part of the game from the start.</summary>
    public bool unlocked => true;

    /// <summary>Switched on; setting it also stores it (the store reaches the disk at the next save).</summary>
    public bool active
    {
        get => active_;
        set
        {
            active_ = value;
            GameEngineStorage.Instance.plist.setBool(ActiveKey, value);
        }
    }
}
