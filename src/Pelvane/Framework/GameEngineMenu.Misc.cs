using Pelvane.Engine;

namespace Pelvane;

public static partial class GameEngineMisc
{
    // a list row that goes must not stay a candidate for its menu's first focus
    static partial void RemoveFromMenuInitialSelection(Node child)
    {
        var selectable = child.Get<UiSelectable>();
        if (selectable == null) return;
        child.GetInParent<GameEngineMenu>(includeInactive: true)?.RemoveInitialSelectable(selectable);
    }
}
