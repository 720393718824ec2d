/*
 * Builds the league badge and the team card with empty texts and null pictures. Each builder puts
 * its node component on the root and stores the images and labels in that component's fields, so a
 * user of the template fills it through them without searching by name. The team card gets its
 * repeated parts from ValueRow and Trophy.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>The card and badge templates the team pickers clone (quick game, seasons, party mode).</summary>
public static class MenuCards
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A league badge: the league's picture on a small button; its name shows under it while chosen.</summary>
    public static PanelSeasonSmallPreviewNode SeasonBadge(Node parent)
    {
        var b = MenuStyle.Button(parent, "PanelSeasonSmallPreviewNode", "", Centre, Vector2.Zero, new Vector2(92f, 68f));
        // Relies on MenuStyle.Button putting the face image on the button's own node; without it
        // the next line would fail on null.
        var face = b.Node.Get<UiImage>()!;
        // Face and border are both made invisible, so only the logo shows while the button still
        // takes the clicks. The with expression makes a changed copy and leaves the shared style
        // colour alone.
        face.Color = MenuStyle.SlateLight with { A = 0.0f };
        face.BorderColor = Color.Clear;
        var logo = MenuWidgets.Image(b.Node, "Logo", null, Centre, new Vector2(0f, 4f), new Vector2(58f, 58f));
        var node = b.Node.Add<PanelSeasonSmallPreviewNode>();
        node.imageLogo = logo;
        return node;
    }

    /// <summary>A team card: logo, full name, offence and defence with bars, and three trophy places.</summary>
    public static PanelTeamNode TeamCard(Node parent)
    {
        var r = MenuStyle.Rect(parent, "PanelTeamNode", Centre, Vector2.Zero, new Vector2(310f, 270f));
        var card = r.Node.Add<PanelTeamNode>();
        var bg = r.Node.Add<UiImage>();
        bg.Color = MenuStyle.SlateLight;
        bg.CornerRadius = MenuStyle.ButtonRadius;
        bg.RaycastTarget = false;
        var n = r.Node;
        card.imageLogo = MenuWidgets.Image(n, "Logo", null, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(112f, 112f));
        card.labelTeamName = MenuWidgets.Label(n, "Name", "", 19f, MenuStyle.TextWhite, new Vector2(0.5f, 1f), new Vector2(0f, -136f), new Vector2(290f, 28f));
        (card.labelTeamValueOff, card.barOff) = ValueRow(n, "Offence", -174f);
        (card.labelTeamValueDef, card.barDef) = ValueRow(n, "Defence", -202f);
        // The medal pictures are only stored on the card here; the trophy images themselves start
        // without a sprite.
        card.spriteGold = HudGraphics.MedalGold;
        card.spriteSilver = HudGraphics.MedalSilver;
        card.spriteBronze = HudGraphics.MedalBronze;
        card.imageTrophy1 = Trophy(n, "Trophy1", -40f);
        card.imageTrophy2 = Trophy(n, "Trophy2", 0f);
        card.imageTrophy3 = Trophy(n, "Trophy3", 40f);
        return card;
    }

    /// <summary>
    /// Title, bar and value share one centre line: at y -174 the labels span -174 to -196 and the
    /// bar -180 to -190, so both centre on -185. The bar fills its whole frame until something
    /// resizes it.
    /// </summary>
    private static (UiText, UiImage) ValueRow(Node card, string title, float y)
    {
        MenuWidgets.Label(card, title + "Title", title, 14f, MenuStyle.TextGrey, new Vector2(0.5f, 1f), new Vector2(-96f, y), new Vector2(90f, 22f), TextAlign.MiddleLeft);
        var frame = MenuStyle.Rect(card, title + "Frame", new Vector2(0.5f, 1f), new Vector2(26f, y - 6f), new Vector2(140f, 10f));
        var f = frame.Node.Add<UiImage>();
        f.Color = MenuStyle.SlateDeep;
        f.CornerRadius = 5f;
        f.RaycastTarget = false;
        var fill = MenuStyle.Fill(frame.Node, "Bar");
        var bar = fill.Node.Add<UiImage>();
        bar.Color = MenuStyle.Accent;
        bar.CornerRadius = 5f;
        bar.RaycastTarget = false;
        var value = MenuWidgets.Label(card, title + "Value", "", 16f, MenuStyle.TextWhite, new Vector2(0.5f, 1f), new Vector2(122f, y), new Vector2(44f, 22f), TextAlign.MiddleRight);
        return (value, bar);
    }

    private static UiImage Trophy(Node card, string name, float x)
    {
        var img = MenuWidgets.Image(card, name, null, new Vector2(0.5f, 0f), new Vector2(x, 14f), new Vector2(34f, 34f));
        // Hidden but kept in place, so a card without trophies shows no blank squares.
        img.Enabled = false;
        return img;
    }
}
