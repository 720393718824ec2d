namespace Pelvane;

public class DunkDefinition : RewardItem
{
    public int dunkNo;
    public string dunkName = "";
    /// <summary>Name of the clip, which is also the figure's dunk state.</summary>
    public string animationClip = "";
    public bool hangOnBasket;
    public float rotate;
    public float rotateTime;
    public float timeScale = 1f;
    public bool isStandard;

    /// <summary>How often the player dunked with this one; the figures prefer the less used.</summary>
    public int dunkUsedCount
    {
        get => GameEngineStorage.Instance.plist.getInt(CountKey, 0);
        set => GameEngineStorage.Instance.plist.setInt(CountKey, value);
    }

    /// <summary>Builds the count's key now, so the first dunk in play allocates nothing.</summary>
    public void PrepareCountKey() => _ = CountKey;

    // read on every dunk: the key is built once per name
    private string? countKey, countKeyName;
    private string CountKey
    {
        get
        {
            if (countKey == null || !ReferenceEquals(countKeyName, name)) { countKeyName = name; countKey = name + "Count"; }
            return countKey;
        }
    }
}
