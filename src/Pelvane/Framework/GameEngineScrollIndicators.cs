using Pelvane.Engine;

namespace Pelvane;

/// <summary>The page dots under a paged list; the scroll views fill in the drawing.</summary>
public partial class GameEngineScrollIndicators : Script
{
    public void SetPage(int page, int count) { }
}
