/*
 * Builds two in-match menus as node trees in code and hands back the menu component with its
 * label, image, bar and button fields filled. BuildPause and BuildSeasonDone follow the same path:
 * create the menu, lay a dimmer on its own node, add a centred panel, fill the panel from top to
 * bottom, then connect buttons to the menu's handlers. The private helpers each create one small
 * piece under a given parent and return the component that the menu has to update later. Texts,
 * pictures and team colours that depend on the match are left blank or at a starting value here.
 * The statistics table rests on one shared index: a label's position in StatLabels picks its row,
 * its two bars and its value pair.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The in-match menus in the shared style: the pause and statistics screen (both teams side by side,
/// a bar per statistic in the team's colour) and the season-done screen with cup, medal and confetti.
/// </summary>
public static class PauseMenuScene
{
    /// <summary>
    /// The position in this array is the row number, and BuildPause maps rows to menu fields with
    /// the literal indexes 0 to 8. Reordering labels without changing those calls would show, say,
    /// steals beside the word "Rebounds". A tenth label would get a row and bars, but no value pair
    /// until a Pair call is added for it.
    /// </summary>
    public static readonly string[] StatLabels =
        { "Points", "2 pointers", "3 pointers", "Dunks", "Rebounds", "Steals", "Blocks", "Fouls", "Possession" };

    public const float RowHeight = 31f;
    /// <summary>
    /// Used both as the track width and as the menu's barWidth, so a full bar and its track have
    /// the same length. Bars start 106 units from the row's centre and so reach 256, inside the
    /// row's half width of 350.
    /// </summary>
    public const float BarMax = 150f;

    // ---- pause and statistics ----

    public static MenuPause BuildPause(Node menuCanvas, Hud hud)
    {
        var menu = MenuStyle.Menu<MenuPause>(menuCanvas, "MenuPause");
        menu.hud = hud;
        menu.barWidth = BarMax;
        // Taken from Hud's constant instead of a literal, so the menu and the HUD agree on one
        // value.
        menu.location = Hud.PauseLocation;
        // This image sits on the menu's own node, behind the panel. Unlike the decorative images
        // below, it keeps the default RaycastTarget.
        var dim = menu.Node.Add<UiImage>();
        dim.Color = MenuStyle.Dimmer;

        var panel = MenuStyle.Rect(menu.Node, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 548f));
        MenuStyle.Panel(panel);
        var p = panel.Node;
        menu.labelTitle = MenuStyle.TitleBar(p, "Pause", 54f);

        // the teams and the score
        menu.imageLogoTeamLeft = Logo(p, "LogoLeft", -318f);
        menu.imageLogoTeamRight = Logo(p, "LogoRight", 318f);
        (menu.labelTeamLeft, menu.kitLeft) = TeamName(p, "TeamLeft", -188f);
        (menu.labelTeamRight, menu.kitRight) = TeamName(p, "TeamRight", 188f);
        var scoreBox = MenuStyle.Rect(p, "Score", new Vector2(0.5f, 1f), new Vector2(0f, -66f), new Vector2(200f, 64f));
        menu.labelScore = MenuStyle.Text(scoreBox.Node, "Text", "0  :  0", 44f, MenuStyle.TextWhite);

        // the statistics
        var table = MenuStyle.Rect(p, "Stats", new Vector2(0.5f, 1f), new Vector2(0f, -148f), new Vector2(700f, RowHeight * StatLabels.Length + 12f));
        var tableBg = table.Node.Add<UiImage>();
        tableBg.Color = MenuStyle.SlateDeep with { A = 0.55f };
        tableBg.CornerRadius = 10f;
        tableBg.RaycastTarget = false;
        // The loop collects the value texts by side, one array per team; the Pair calls after it
        // regroup them by statistic, which is the shape the menu's fields take.
        var rowsLeft = new UiText?[StatLabels.Length];
        var rowsRight = new UiText?[StatLabels.Length];
        menu.barsLeft = new UiRect?[StatLabels.Length];
        menu.barsRight = new UiRect?[StatLabels.Length];
        for (int i = 0; i < StatLabels.Length; i++)
        {
            // The 6 is half of the table's 12 units of padding. Row 0 sits at -6 and row 8 at -6 -
            // 31 * 8 = -254.
            var row = MenuStyle.Rect(table.Node, "Row " + StatLabels[i], new Vector2(0.5f, 1f), new Vector2(0f, -6f - RowHeight * i), new Vector2(700f, RowHeight));
            // Rows 1, 3, 5 and 7 get a faint stripe to guide the eye across the wide table.
            if (i % 2 == 1)
            {
                var stripe = row.Node.Add<UiImage>();
                stripe.Color = new Color(1f, 1f, 1f, 0.035f);
                stripe.RaycastTarget = false;
            }
            var label = MenuStyle.Rect(row.Node, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, RowHeight));
            MenuStyle.Text(label.Node, "Text", StatLabels[i], 16f, MenuStyle.TextGrey);
            rowsLeft[i] = Value(row.Node, "Left", -290f);
            rowsRight[i] = Value(row.Node, "Right", 290f);
            // The pivot lies on the edge nearest the label, at x = 1 for the left bar and x = 0
            // for the right one. Changing a bar's width then makes it grow outwards from the
            // middle, and the two sides mirror each other.
            menu.barsLeft[i] = Bar(row.Node, "BarLeft", -106f, new Vector2(1f, 0.5f));
            menu.barsRight[i] = Bar(row.Node, "BarRight", 106f, new Vector2(0f, 0.5f));
        }
        // These run after the loop because Pair copies the references out of the arrays; earlier
        // the slots would still be null. The index must match StatLabels: fieldgoals takes row 1,
        // which is labelled "2 pointers".
        menu.points = Pair(rowsLeft, rowsRight, 0);
        menu.fieldgoals = Pair(rowsLeft, rowsRight, 1);
        menu.pointers3 = Pair(rowsLeft, rowsRight, 2);
        menu.dunks = Pair(rowsLeft, rowsRight, 3);
        menu.rebounds = Pair(rowsLeft, rowsRight, 4);
        menu.steals = Pair(rowsLeft, rowsRight, 5);
        menu.blocks = Pair(rowsLeft, rowsRight, 6);
        menu.fouls = Pair(rowsLeft, rowsRight, 7);
        menu.possession = Pair(rowsLeft, rowsRight, 8);

        // the buttons: hidden ones close up
        var buttons = MenuStyle.ButtonRow(p, 24f, 58f, 18f);
        var size = new Vector2(158f, 56f);
        menu.buttonResume = MenuStyle.Button(buttons.Node, "ButtonResume", "Resume", Vector2.Zero, Vector2.Zero, size, MenuStyle.ButtonKind.Primary);
        menu.buttonReplay = MenuStyle.Button(buttons.Node, "ButtonReplay", "Replay", Vector2.Zero, Vector2.Zero, size);
        menu.buttonShowControls = MenuStyle.Button(buttons.Node, "ButtonShowControls", "Show controls", Vector2.Zero, Vector2.Zero, new Vector2(200f, 56f));
        menu.buttonBack = MenuStyle.Button(buttons.Node, "ButtonBack", "Leave", Vector2.Zero, Vector2.Zero, size, MenuStyle.ButtonKind.Bad);
        menu.labelBack = MenuStyle.Label(menu.buttonBack);
        // The handlers belong to the menu created above, so each build subscribes them once to its
        // own fresh buttons.
        menu.buttonResume.Clicked += menu.OnResumeClicked;
        menu.buttonReplay.Clicked += menu.OnReplayClicked;
        menu.buttonShowControls.Clicked += menu.OnControlsClicked;
        menu.buttonBack.Clicked += menu.OnBackToMenuClicked;
        menu.AddInitialSelectable(menu.buttonResume);
        menu.initialSelectedObject = menu.buttonBack.Node;
        // The back key runs OnCancel, not the handler of the Leave button.
        MenuStyle.BackKey(menu, menu.OnCancel);
        return menu;
    }

    /// <summary>
    /// Returns an image without a sprite. PreserveAspect lets a badge that is not square fit the 68
    /// by 68 box undistorted.
    /// </summary>
    private static UiImage Logo(Node panel, string name, float x)
    {
        var r = MenuStyle.Rect(panel, name, new Vector2(0.5f, 1f), new Vector2(x, -64f), new Vector2(68f, 68f));
        var img = r.Node.Add<UiImage>();
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Returns the name label and the stroke together, since the menu needs both: the text starts
    /// empty and the stroke gets no colour here. Long names wrap and shrink from size 18 down to 12
    /// to stay in the box.
    /// </summary>
    private static (UiText, UiImage) TeamName(Node panel, string name, float x)
    {
        var r = MenuStyle.Rect(panel, name, new Vector2(0.5f, 1f), new Vector2(x, -66f), new Vector2(160f, 52f));
        var t = MenuStyle.Text(r.Node, "Text", "", 18f, MenuStyle.TextWhite);
        t.Wrap = true;
        t.BestFit = true;
        t.MinSize = 12f;
        t.MaxSize = 18f;
        // a stroke of the kit colour under the name
        var line = MenuStyle.Rect(r.Node, "Kit", new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(70f, 4f));
        var li = line.Node.Add<UiImage>();
        li.CornerRadius = 2f;
        li.RaycastTarget = false;
        return (t, li);
    }

    private static UiText Value(Node row, string name, float x)
    {
        var r = MenuStyle.Rect(row, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(80f, RowHeight));
        return MenuStyle.Text(r.Node, "Text", "0", 20f, MenuStyle.TextWhite);
    }

    /// <summary>
    /// The track and the bar are siblings under the row, with the same pivot and position, so
    /// resizing the bar leaves the track as it is. Only the bar is returned. With points at 30 to
    /// 20, the shares 0.6 and 0.4 of a 150 unit track would be 90 and 60.
    /// </summary>
    private static UiRect Bar(Node row, string name, float x, Vector2 pivot)
    {
        // a faint track, and the share of the two teams' sum in the team's colour
        var track = World.Create<UiRect>(name + "Track", row);
        track.AnchorMin = track.AnchorMax = new Vector2(0.5f, 0.5f);
        track.Pivot = pivot;
        track.AnchoredPosition = new Vector2(x, 0f);
        track.SizeDelta = new Vector2(BarMax, 10f);
        var ti = track.Node.Add<UiImage>();
        ti.Color = new Color(1f, 1f, 1f, 0.07f);
        ti.CornerRadius = 5f;
        ti.RaycastTarget = false;
        var bar = World.Create<UiRect>(name, row);
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 0.5f);
        bar.Pivot = pivot;
        bar.AnchoredPosition = new Vector2(x, 0f);
        // Starts with no width, so nothing but the track shows until the menu sets a share.
        bar.SizeDelta = new Vector2(0f, 10f);
        var bi = bar.Node.Add<UiImage>();
        bi.CornerRadius = 5f;
        bi.BorderWidth = 1f;
        bi.BorderColor = new Color(1f, 1f, 1f, 0.35f);
        bi.RaycastTarget = false;
        return bar;
    }

    /// <summary>
    /// Slot 0 is the left team and slot 1 the right. The new array holds the same text objects as
    /// the table, so writing to them changes the row on screen.
    /// </summary>
    private static UiText?[] Pair(UiText?[] left, UiText?[] right, int i) => [left[i], right[i]];

    // ---- season done ----

    public static MenuSeasonDone BuildSeasonDone(Node menuCanvas, Hud hud)
    {
        var menu = MenuStyle.Menu<MenuSeasonDone>(menuCanvas, "MenuSeasonDone");
        menu.hud = hud;
        menu.location = "MenuSeasonDone";
        menu.Node.Add<Speaker>();
        menu.audioClipCrowed = HudGraphics.Cheer;
        menu.spriteTrohpyGold = HudGraphics.MedalGold;
        menu.spriteTrohpySilver = HudGraphics.MedalSilver;
        menu.spriteTrohpyBronze = HudGraphics.MedalBronze;
        // Ordered gold, silver, bronze like the three medals above; keep that order when replacing
        // a cup.
        menu.trophyFallback = [HudGraphics.CupGold, HudGraphics.CupSilver, HudGraphics.CupBronze];
        var dim = menu.Node.Add<UiImage>();
        dim.Color = MenuStyle.Dimmer;

        var panel = MenuStyle.Rect(menu.Node, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 560f));
        MenuStyle.Panel(panel);
        var p = panel.Node;
        menu.labelSeason = MenuStyle.TitleBar(p, "", 54f);

        var glow = MenuStyle.Rect(p, "Glow", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(250f, 250f));
        var gi = glow.Node.Add<UiImage>();
        gi.Color = MenuStyle.Accent with { A = 0.12f };
        // Half of the 250 unit side, which rounds the square into a circle. Change both together.
        gi.CornerRadius = 125f;
        gi.RaycastTarget = false;
        var cup = MenuStyle.Rect(p, "Trophy", new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(240f, 240f));
        // The cup is shown through a UiTexture, while the medal below uses a UiImage, so the two
        // fields take different kinds of picture.
        menu.imageTrophyBig = cup.Node.Add<UiTexture>();
        menu.imageTrophyBig.RaycastTarget = false;
        var medal = MenuStyle.Rect(p, "Medal", new Vector2(0.5f, 1f), new Vector2(150f, -230f), new Vector2(84f, 84f));
        menu.imageTrophySmall = medal.Node.Add<UiImage>();
        menu.imageTrophySmall.PreserveAspect = true;
        menu.imageTrophySmall.RaycastTarget = false;

        var congrats = MenuStyle.Rect(p, "Congratulations", new Vector2(0.5f, 1f), new Vector2(0f, -324f), new Vector2(560f, 50f));
        menu.labelCongratulations = MenuStyle.Text(congrats.Node, "Text", "", 38f, MenuStyle.Accent);
        var text = MenuStyle.Rect(p, "Text", new Vector2(0.5f, 1f), new Vector2(0f, -378f), new Vector2(560f, 36f));
        menu.labelText = MenuStyle.Text(text.Node, "Text", "", 24f, MenuStyle.TextWhite);

        var buttons = MenuStyle.ButtonRow(p, 26f, 58f, 22f);
        menu.buttonShare = MenuStyle.Button(buttons.Node, "ButtonShare", "Share", Vector2.Zero, Vector2.Zero, new Vector2(180f, 56f));
        menu.buttonBack = MenuStyle.Button(buttons.Node, "ButtonBack", "Continue", Vector2.Zero, Vector2.Zero, new Vector2(200f, 56f), MenuStyle.ButtonKind.Primary);
        menu.buttonShare.Clicked += menu.OnShareClicked;
        menu.buttonBack.Clicked += menu.OnBackClicked;
        menu.initialSelectedObject = menu.buttonBack.Node;
        // Here the back key shares the Continue button's handler, so both ways out do the same
        // thing.
        MenuStyle.BackKey(menu, menu.OnBackClicked);

        // Added after the panel, as the last child of the menu. The pieces have RaycastTarget off,
        // so they don't take clicks meant for the buttons.
        menu.glitter = Confetti(menu.Node);
        return menu;
    }

    /// <summary>Confetti over the whole screen: the emitter and its inactive piece.</summary>
    private static GlitterManager Confetti(Node parent)
    {
        var area = MenuStyle.Fill(parent, "Confetti");
        var manager = area.Node.Add<GlitterManager>();
        manager.glitterChance = 10;
        manager.activationDelta = 0.01f;
        var piece = World.Create<UiRect>("Glitter", area.Node);
        piece.AnchorMin = piece.AnchorMax = Vector2.Zero;
        piece.Pivot = new Vector2(0.5f, 0.5f);
        piece.SizeDelta = new Vector2(14f, 9f);
        var img = piece.Node.Add<UiImage>();
        img.CornerRadius = 2f;
        img.RaycastTarget = false;
        var g = piece.Node.Add<Glitter>();
        g.spriteRenderer = img;
        piece.Node.Add<UiFollowTransform>();
        // The piece is a template for the manager and not confetti itself, so it is switched off
        // once its components are in place.
        piece.Node.SetActive(false);
        manager.glitterTemplate = g;
        return manager;
    }
}
