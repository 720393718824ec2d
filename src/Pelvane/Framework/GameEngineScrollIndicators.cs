using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The page dots under a paged list: its children are the dots, each with an image. The first dot
/// is the pattern for any more a longer list needs.
/// </summary>
public partial class GameEngineScrollIndicators : Script
{
    /// <summary>Dots there were when it woke.</summary>
    [NotCloned] public int maxSize;
    public Color colorSelected = MenuStyle.Accent;
    public Color colorNotSelected = MenuStyle.TextGrey with { A = 0.45f };

    protected override void OnWake() => maxSize = Node.ChildCount;

    /// <summary>Lights dot <paramref name="page"/> of <paramref name="count"/>; a single page shows no dots.</summary>
    public void SetPage(int page, int count)
    {
        var node = Node;
        if (count > node.ChildCount && node.ChildCount > 0)
        {
            var first = node.GetChild(0);
            var scale = first.LocalScale;
            while (node.ChildCount < count) World.Clone(first, node).LocalScale = scale;
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var dot = node.GetChild(i);
            bool show = count > 1 && i < count;
            if (dot.ActiveSelf != show) dot.SetActive(show);
            if (!show) continue;
            var image = dot.Get<UiImage>();
            if (image != null) image.Color = i == page ? colorSelected : colorNotSelected;
        }
    }
}
