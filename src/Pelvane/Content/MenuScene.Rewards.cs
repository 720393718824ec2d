/*
 * Builds the rewards screen: a header, a key line, a freely scrolling list and one hidden card
 * template. BuildRewards passes the list and the template to the menu script, which has to make
 * the visible cards, as none are added here. RewardCard assembles the template and stores each
 * part in its NodeRewardItem, so a copy can be filled without searching for nodes.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public static partial class MenuScene
{
    private const float RewardCardWidth = 940f, RewardCardHeight = 118f;

    private static void BuildRewards(Parts p)
    {
        var menu = p.Rewards;
        var root = menu.Node;
        menu.menuGameModeSelect = p.GameMode;
        MenuWidgets.Header(menu, "Rewards", menu.OnBackClicked, p.Options, p.Leaderboards);
        MenuWidgets.Hints(root, "Up / down: move     Enter or A: switch on or off     Esc or B: back");

        var list = MenuLists.FreeList(root, "ScrollView", Centre, new Vector2(0f, -10f), new Vector2(RewardCardWidth + 40f, 520f), 10f);
        menu.scrollView = list;
        // The same list seen through its scroll component on the same node, so both fields refer
        // to one widget.
        menu.scrollRect = list.Node.Get<UiScroll>();

        var templates = World.Create("Templates", root);
        // Inactive before the template is added, so the template itself never appears on the
        // screen.
        templates.SetActive(false);
        menu.cardTemplate = RewardCard(templates);
    }

    /// <summary>A reward card: picture, name and description on the left, the line of play with its bar, the switch on the right.</summary>
    private static NodeRewardItem RewardCard(Node parent)
    {
        var r = MenuStyle.Rect(parent, "NodeRewardItem", Centre, Vector2.Zero, new Vector2(RewardCardWidth, RewardCardHeight));
        var bg = r.Node.Add<UiImage>();
        bg.Color = MenuStyle.SlateLight;
        bg.CornerRadius = MenuStyle.ButtonRadius;
        bg.RaycastTarget = false;
        var n = r.Node;

        // an inert button over the whole card, so a card without a switch still takes the focus
        var focus = MenuStyle.Button(n, "ButtonFocus", "", Centre, Vector2.Zero, new Vector2(RewardCardWidth, RewardCardHeight));
        // Only the face is made clear; the button still covers the full card and can be focused.
        var focusFace = focus.Node.Get<UiImage>()!;
        focusFace.Color = Color.Clear;

        var card = n.Add<NodeRewardItem>();
        card.imagePreview = MenuWidgets.Image(n, "Preview", null, new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(96f, 96f));
        card.labelName = MenuWidgets.Label(n, "Name", "", 22f, MenuStyle.TextWhite, new Vector2(0f, 1f), new Vector2(196f, -12f), new Vector2(560f, 30f), TextAlign.MiddleLeft);
        card.labelDescription = MenuWidgets.Label(n, "Description", "", 15f, MenuStyle.TextGrey, new Vector2(0f, 1f), new Vector2(196f, -44f), new Vector2(560f, 24f), TextAlign.MiddleLeft);
        card.labelDescription.Text = "";

        var frame = MenuStyle.Rect(n, "ProgressFrame", new Vector2(0f, 0f), new Vector2(196f, 14f), new Vector2(480f, 26f));
        var f = frame.Node.Add<UiImage>();
        f.Color = MenuStyle.SlateDeep;
        f.CornerRadius = 8f;
        f.RaycastTarget = false;
        frame.Node.Add<UiGroup>();
        // Begins with no width at the frame's left middle, so a card shows an empty bar until
        // progress is set. The frame's inner width of 480 is the full length.
        var bar = MenuStyle.Rect(frame.Node, "ProgressBar", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 26f));
        var b = bar.Node.Add<UiImage>();
        b.Color = MenuStyle.Good;
        b.CornerRadius = 8f;
        b.RaycastTarget = false;
        card.imageProgressFrame = f;
        card.imageProgressBar = b;
        // Has the same position and size as the progress frame and is created after it, so the
        // text reads across the bar.
        card.labelUnlock = MenuWidgets.Label(n, "Unlock", "", 15f, MenuStyle.TextWhite, new Vector2(0f, 0f), new Vector2(196f, 14f), new Vector2(480f, 26f));

        var sw = MenuStyle.Button(n, "ButtonOnOff", "", new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(196f, 64f));
        var face = sw.Node.Get<UiImage>()!;
        // Half of the 64 height, which rounds the ends into a pill.
        face.CornerRadius = 32f;
        face.Color = Color.White; // the sprite carries the colour: green on, grey off
        face.BorderColor = Color.Clear;
        // Both looks are stored on the card, so switching only swaps sprites and needs no second
        // button.
        card.spriteRewardOn = MenuArt.RewardSwitch(true);
        card.spriteRewardOff = MenuArt.RewardSwitch(false);
        card.labelOnOff = MenuWidgets.Label(sw.Node, "State", "OFF", 18f, MenuStyle.TextWhite, Centre, new Vector2(0f, 0f), new Vector2(120f, 30f));
        card.buttonRewardOnOffState = sw;
        card.buttonForFocusNavigation = focus;
        // Lists both buttons, the switch and the one under the whole card, since either can be the
        // one in use.
        card.actionButtons = [sw, focus];
        return card;
    }
}
