/*
 * Shows one season as a badge: setting seasonDefinition fills the logo and upper-case name,
 * setting selected switches the badge between full and faint. The setters are independent, and
 * each skips an image or label that is not wired.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>A league badge in a badge row: full strength when its league is chosen, faint otherwise.</summary>
public class PanelSeasonSmallPreviewNode : Script
{
    [NotCloned] public UiButton? button;
    public UiImage? imageLogo;
    public UiText? labelName;
    [NotCloned] private SeasonDefinition? season;
    [NotCloned] private bool isSelected;

    protected override void OnWake()
    {
        button = Get<UiButton>();
        imageLogo ??= Node.GetInChildren<UiImage>();
        // Goes through the setter so the badge starts at alpha 0.2; it must follow the lookup
        // above.
        selected = false;
    }

    public SeasonDefinition? seasonDefinition
    {
        get => season;
        set
        {
            season = value;
            if (imageLogo != null) imageLogo.Sprite = value?.spriteLogo;
            if (labelName != null) labelName.Text = value?.seasonName.ToUpperInvariant() ?? "";
        }
    }

    public bool selected
    {
        get => isSelected;
        set
        {
            isSelected = value;
            if (imageLogo != null) imageLogo.Color = imageLogo.Color with { A = value ? 1f : 0.2f };
            if (labelName != null) labelName.Node.SetActive(value);
        }
    }
}
