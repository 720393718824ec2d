using Pelvane.Engine;

namespace Pelvane;

/// <summary>A season card: badge, name, a line about it and how many cups of each kind it has given.</summary>
public class PanelSeasonNode : Script
{
    public UiImage? imageLogo;
    public UiText? labelSeasonName, labelSeasonInfo;
    public UiText? trophyGold, trophySilver, trophyBronze;
    public UiImage? imageTrophyGold, imageTrophySilver, imageTrophyBronze;
    [NotCloned] private SeasonDefinition? season;

    private static readonly Color Faint = new(1f, 1f, 1f, 60f / 255f);

    public SeasonDefinition? seasonDefinition
    {
        get => season;
        set
        {
            season = value;
            if (value == null) return;
            if (value.spriteLogo != null && imageLogo != null) imageLogo.Sprite = value.spriteLogo;
            if (labelSeasonName != null) labelSeasonName.Text = value.seasonName.ToUpperInvariant();
            if (labelSeasonInfo != null) labelSeasonInfo.Text = value.info.ToUpperInvariant();
            SeasonManager.Instance.getTrophiesCount(value, out int gold, out int silver, out int bronze);
            Show(imageTrophyGold, trophyGold, gold);
            Show(imageTrophySilver, trophySilver, silver);
            Show(imageTrophyBronze, trophyBronze, bronze);
        }
    }

    private static void Show(UiImage? image, UiText? label, int count)
    {
        if (image != null) image.Color = count != 0 ? Color.White : Faint;
        if (label != null) label.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>One row of the group table; the season menu fills it.</summary>
public class PanelRoundTableEntry : Script
{
    public UiImage? imageLogo;
    public UiText? labelTeam, labelGames, labelPoints, labelWin, labelLoss, labelWinPercent;
    public UiImage? panelHighlight, imageRank;
}

/// <summary>One match of the knockout bracket; the season menu fills it.</summary>
public class PanelKnockoutNode : Script
{
    public UiText? labelScore, labelTeamLeft, labelTeamRight;
    public UiImage? logoTeamLeft, logoTeamRight;
    /// <summary>The box behind the match, tinted for the player's own matches.</summary>
    public UiImage? background;
}

/// <summary>The cups of a season; it only holds its image.</summary>
public class PanelTrophies : Script
{
    public UiTexture? imageTrophies;

    public void SetTrophiesForSeason(SeasonDefinition? season) { }
}
