using Pelvane.Engine;

namespace Pelvane;

public class BallDefinition : RewardItem
{
    public Texture? ballTexture;
    /// <summary>Picture the texture generator makes for <see cref="ballTexture"/>.</summary>
    public string ballTextureName = "";
}
