/*
 * Draws one team on a card, all from the teamDefinition setter: texts, the two bars through Fill,
 * then the trophies through ShowTrophy. The setter reads season and gameMode at that moment, so
 * they must be set before the team; changing them later redraws nothing.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>A team card: logo, name, offence and defence, and the trophies won in a game mode or season.</summary>
public class PanelTeamNode : Script
{
    public UiImage? imageLogo;
    public UiText? labelTeamName, labelTeamValueOff, labelTeamValueDef;
    /// <summary>Bars under the two values, filled by the value out of 100.</summary>
    public UiImage? barOff, barDef;
    public UiImage? imageTrophy1, imageTrophy2, imageTrophy3;
    public Sprite? spriteGold, spriteSilver, spriteBronze;
    public GameModeDefinition? gameMode;
    public SeasonDefinition? season;
    [NotCloned] private TeamDefinition? team;

    public TeamDefinition? teamDefinition
    {
        get => team;
        set
        {
            team = value;
            // A null team is stored, but the card keeps what it last drew.
            if (value == null) return;
            if (imageLogo != null) imageLogo.Sprite = value.logo ?? CourtTextures.TeamLogo(value);
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            if (labelTeamValueDef != null) labelTeamValueDef.Text = value.defense.ToString(inv);
            if (labelTeamValueOff != null) labelTeamValueOff.Text = value.offense.ToString(inv);
            Fill(barDef, value.defense);
            Fill(barOff, value.offense);
            if (labelTeamName != null) labelTeamName.Text = value.nameTeam.ToUpperInvariant();
            SeasonManager.Trophy t1 = 0, t2 = 0, t3 = 0;
            var sm = SeasonManager.Instance;
            // The season wins when both are set.
            if (season != null) sm.getTrophies(season, value, out t1, out t2, out t3);
            else if (gameMode != null) sm.getTrophies(gameMode, value, out t1, out t2, out t3);
            ShowTrophy(imageTrophy1, t1);
            ShowTrophy(imageTrophy2, t2);
            ShowTrophy(imageTrophy3, t3);
        }
    }

    // a bar is its frame's width times the value out of 100
    private static void Fill(UiImage? bar, int value)
    {
        if (bar == null) return;
        var r = bar.Box;
        r.AnchorMin = new System.Numerics.Vector2(0f, 0f);
        // The right anchor is the share of the frame: 75 gives 0.75, 0 still leaves a 0.02 sliver,
        // and 130 stops at 1.
        r.AnchorMax = new System.Numerics.Vector2(Math.Clamp(value / 100f, 0.02f, 1f), 1f);
        // With no offsets the edges sit exactly on the anchors, so the width depends on the value
        // alone.
        r.OffsetMin = r.OffsetMax = System.Numerics.Vector2.Zero;
    }

    private void ShowTrophy(UiImage? image, SeasonManager.Trophy t)
    {
        if (image == null || t == SeasonManager.Trophy.None) return;
        // None has already returned, so whatever is neither gold nor silver shows bronze.
        image.Sprite = t switch { SeasonManager.Trophy.Gold => spriteGold, SeasonManager.Trophy.Silver => spriteSilver, _ => spriteBronze };
        image.Enabled = image.Sprite != null;
    }

    /// <summary>
    /// Switches the nodes, apart from the Enabled flag ShowTrophy sets, so unhiding does not enable
    /// an image that was disabled there.
    /// </summary>
    public void HideTrophies(bool hide)
    {
        imageTrophy1?.Node.SetActive(!hide);
        imageTrophy2?.Node.SetActive(!hide);
        imageTrophy3?.Node.SetActive(!hide);
    }
}
