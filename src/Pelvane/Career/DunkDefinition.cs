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
        get => GameEngineStorage.Instance.plist.getInt(name + "Count", 0);
        set => GameEngineStorage.Instance.plist.setInt(name + "Count", value);
    }
}
