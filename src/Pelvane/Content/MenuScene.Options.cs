/*
 * Builds the options, leaderboards and side-choice screens by filling menu objects that Parts
 * already holds. Widgets whose look or text changes later are stored in the menu's fields, and
 * button events are subscribed to the menu's handlers, so the state itself lives in the menus and
 * not here. The options screen is made of two cards side by side, the second built by a helper.
 * The side-choice screen makes one row per input device, and a row has its own script that the
 * menu receives in an array. Centre comes from the other half of this class.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public static partial class MenuScene
{
    /// <summary>
    /// Builds the left card with quality, sound and reset, and calls BuildOptionsComfort for the
    /// right one. The menu's image fields are set at the end, once the buttons exist.
    /// </summary>
    private static void BuildOptions(Parts p)
    {
        var menu = p.Options;
        menu.dialogTemplate = p.DialogTemplate;
        // The null stands where the game-mode screen passes p.Options: this is the options screen,
        // so it gets no shortcut to itself.
        MenuWidgets.Header(menu, "Options", menu.OnBackClicked, null, p.Leaderboards);
        MenuWidgets.Hints(menu.Node);
        // The card is 700 wide around x = -196 and so ends at 154. The comfort card, 390 wide
        // around 368, starts at 173, which leaves a gap of 19. Widening one means moving the
        // other.
        var panel = MenuWidgets.Card(menu.Node, "Panel", Centre, new Vector2(-196f, -16f), new Vector2(700f, 420f));
        BuildOptionsComfort(p, menu);
        var root = panel.Node;

        MenuWidgets.Label(root, "QualityTitle", "Graphics quality", 20f, MenuStyle.TextGrey, new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(600f, 30f));
        // OptionButton returns the button and its face. The button takes the click, while the face
        // goes to the menu further down as the quality image.
        var (low, lowFace) = MenuWidgets.OptionButton(root, "ButtonQualityLow", "Low", new Vector2(-200f, 104f), new Vector2(180f, 56f));
        var (medium, mediumFace) = MenuWidgets.OptionButton(root, "ButtonQualityMedium", "Medium", new Vector2(0f, 104f), new Vector2(180f, 56f));
        var (high, highFace) = MenuWidgets.OptionButton(root, "ButtonQualityHigh", "High", new Vector2(200f, 104f), new Vector2(180f, 56f));
        // The numbers are the quality levels as the menu's handler receives them, rising from low
        // to high. They must keep matching the captions and the image fields below.
        low.Clicked += () => menu.OnQualityChanged(0);
        medium.Clicked += () => menu.OnQualityChanged(1);
        high.Clicked += () => menu.OnQualityChanged(2);

        MenuWidgets.Label(root, "SoundTitle", "Sound", 20f, MenuStyle.TextGrey, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(600f, 30f));
        var on = MenuWidgets.IconButton(root, "ButtonSoundOn", MenuIcon.SoundOn, "On", Centre, new Vector2(-100f, -16f), new Vector2(180f, 56f));
        var off = MenuWidgets.IconButton(root, "ButtonSoundOff", MenuIcon.SoundOff, "Off", Centre, new Vector2(100f, -16f), new Vector2(180f, 56f));
        on.Clicked += () => menu.OnAudioChanged(true);
        off.Clicked += () => menu.OnAudioChanged(false);

        var reset = MenuStyle.Button(root, "ButtonReset", "Reset game progress", Centre, new Vector2(0f, -128f), new Vector2(360f, 56f), MenuStyle.ButtonKind.Bad);
        reset.Clicked += menu.ResetGameProgress;
        // Starts empty and is handed to the menu, since this method has no result of a reset to
        // report.
        menu.labelResetDone = MenuWidgets.Label(root, "ResetDone", "", 16f, MenuStyle.Good, Centre, new Vector2(0f, -180f), new Vector2(500f, 26f));

        menu.imageQualityLow = lowFace;
        menu.imageQualityMedium = mediumFace;
        menu.imageQualityHigh = highFace;
        // For sound, the image on the button's own node is stored, not the small icon. The main
        // menu's fields of the same name hold two separate icons instead.
        menu.imageSoundOn = on.Node.Get<UiImage>();
        menu.imageSoundOff = off.Node.Get<UiImage>();
        // The selection starts on High whatever quality is in use, because nothing here reads the
        // current setting.
        menu.AddInitialSelectable(high);
    }

    // the controls and the options that make the game easier to follow, beside the others
    private static void BuildOptionsComfort(Parts p, MenuOptions menu)
    {
        var card = MenuWidgets.Card(menu.Node, "PanelComfort", Centre, new Vector2(368f, -16f), new Vector2(390f, 420f));
        var c = card.Node;
        var controls = MenuStyle.Button(c, "ButtonControls", "CONTROLS", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(330f, 54f), MenuStyle.ButtonKind.Primary);
        // p.Controls is read when the button is pressed, so it need not be set yet while this
        // screen is being built.
        controls.Clicked += () => menu.OnControlsClicked(p.Controls);
        // The position in this list is the number sent to OnToggleClicked and the index into
        // menu.toggles. Reordering the names without changing the menu would make a button act on
        // another option.
        var names = new[] { "ButtonVibration", "ButtonColourBlind", "ButtonReducedMotion", "ButtonUiScale" };
        menu.toggles = new UiText[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // A lambda captures the loop variable itself, not its value. Without this copy, every
            // button would send 4, the value i has after the loop.
            int which = i;
            // Buttons are 54 high and step down by 66, leaving 12 between them: the offsets are
            // -130, -196, -262 and -328. Captions start empty, and the labels are kept in
            // menu.toggles so that the menu can write them.
            var b = MenuStyle.Button(c, names[i], "", new Vector2(0.5f, 1f), new Vector2(0f, -130f - i * 66f), new Vector2(330f, 54f));
            MenuStyle.Label(b).Size = 17f;
            b.Clicked += () => menu.OnToggleClicked(which);
            menu.toggles[i] = MenuStyle.Label(b);
        }
    }

    /// <summary>
    /// Lays out a dialog over a dimmed background. The figures and the list are placeholders held
    /// by the menu's label fields; no scores are read here.
    /// </summary>
    private static void BuildLeaderboards(Parts p)
    {
        var menu = p.Leaderboards;
        var root = menu.Node;
        var dim = root.Add<UiImage>();
        dim.Color = MenuStyle.Dimmer;
        // The frame's node is named by a constant of MenuAnimations and not by a literal, so keep
        // using the constant for the two to agree on the name.
        var frame = MenuStyle.Rect(root, MenuAnimations.DialogFrame, Centre, Vector2.Zero, new Vector2(620f, 470f));
        MenuStyle.Panel(frame, MenuStyle.DialogSlate);
        MenuStyle.TitleBar(frame.Node, "Leaderboards", 56f);
        var f = frame.Node;
        // The score and the achievement count form two columns, each 280 wide and centred 140 to
        // either side of the middle, with the title 40 above its figure.
        MenuWidgets.Label(f, "ScoreTitle", "Best ranking score", 18f, MenuStyle.TextGrey, new Vector2(0.5f, 1f), new Vector2(-140f, -84f), new Vector2(280f, 26f));
        menu.labelScore = MenuWidgets.Label(f, "Score", "0", 40f, MenuStyle.Accent, new Vector2(0.5f, 1f), new Vector2(-140f, -124f), new Vector2(280f, 50f));
        MenuWidgets.Label(f, "CountTitle", "Achievements", 18f, MenuStyle.TextGrey, new Vector2(0.5f, 1f), new Vector2(140f, -84f), new Vector2(280f, 26f));
        menu.labelCount = MenuWidgets.Label(f, "Count", "0 / 0", 40f, MenuStyle.Accent, new Vector2(0.5f, 1f), new Vector2(140f, -124f), new Vector2(280f, 50f));
        var list = MenuWidgets.Card(f, "List", new Vector2(0.5f, 1f), new Vector2(0f, -276f), new Vector2(560f, 200f), MenuStyle.SlateDeep);
        // The text is 40 narrower and 20 lower than its card, and it wraps, so long achievement
        // names break within the card's width.
        menu.labelAchievements = MenuWidgets.Label(list.Node, "Text", "", 16f, MenuStyle.TextWhite, Centre, Vector2.Zero, new Vector2(520f, 180f), TextAlign.UpperCenter);
        menu.labelAchievements.Wrap = true;
        MenuWidgets.Label(f, "Note", "Kept on this computer for this session", 13f, MenuStyle.TextGrey with { A = 0.7f },
            new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(560f, 20f));
        var ok = MenuStyle.Button(f, "ButtonClose", "Close", new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(200f, 54f), MenuStyle.ButtonKind.Primary);
        // The pivot is at the bottom edge, so the button stands 26 above the frame's lower border
        // and reaches up to 80, just below the note.
        UiRect.Of(ok.Node).Pivot = new Vector2(0.5f, 0f);
        ok.Clicked += menu.OnBackClicked;
        menu.AddInitialSelectable(ok);
        // There is no Header on this dialog, so the back key is bound here by hand, to the same
        // handler as Close.
        MenuStyle.BackKey(menu, menu.OnBackClicked);
    }

    /// <summary>
    /// Builds the team headings, one row per device and the Play button. The menu receives the row
    /// scripts in menu.players, in the order of the device list.
    /// </summary>
    private static void BuildSelectSide(Parts p)
    {
        var menu = p.SelectSide;
        var root = menu.Node;
        // the rows take the back key themselves: Escape takes back a confirmation before it leaves
        MenuWidgets.Header(menu, "Choose your side", menu.OnBackClicked, null, null, backKey: false);
        var hints = MenuWidgets.Hints(root, "Left / right: choose a side     Enter, A or N: ready     Esc, B or M: undo, back");
        // ControlsText is given a function and not a finished string, so the key names are looked
        // up in ControlHints when it is called and can follow the current controls.
        hints.Node.Add<ControlsText>().make = () =>
            "Left / right: choose a side     " + ControlHints.Key("UISubmit") + ", " + ControlHints.Buttons("UISubmit") + " or " + ControlHints.SecondKey("Pass")
            + ": ready     Esc, " + ControlHints.Buttons("UICancel") + " or " + ControlHints.SecondKey("Shoot") + ": undo, back";

        var panel = MenuWidgets.Card(root, "Panel", Centre, new Vector2(0f, -26f), new Vector2(1000f, 500f));
        var pr = panel.Node;
        // Shared by the headings here and the icons in DeviceRow. Panel and rows have the same
        // centre, so equal offsets put a row's icon right under the team it stands for, with zero
        // as the watching column.
        const float colLeft = -210f, colRight = 210f;
        menu.teamLogoLeft = MenuWidgets.Image(pr, "LogoLeft", null, new Vector2(0.5f, 1f), new Vector2(colLeft, -22f), new Vector2(72f, 72f));
        menu.teamNameLeft = MenuWidgets.Label(pr, "NameLeft", "", 18f, MenuStyle.TextWhite, new Vector2(0.5f, 1f), new Vector2(colLeft, -100f), new Vector2(300f, 26f));
        MenuWidgets.Label(pr, "Watch", "Watch", 18f, MenuStyle.TextGrey, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(200f, 26f));
        MenuWidgets.Image(pr, "WatchIcon", MenuArt.ModeIcon(MenuIcon.Spectator), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(56f, 56f), MenuStyle.TextGrey);
        menu.teamLogoRight = MenuWidgets.Image(pr, "LogoRight", null, new Vector2(0.5f, 1f), new Vector2(colRight, -22f), new Vector2(72f, 72f));
        menu.teamNameRight = MenuWidgets.Label(pr, "NameRight", "", 18f, MenuStyle.TextWhite, new Vector2(0.5f, 1f), new Vector2(colRight, -100f), new Vector2(300f, 26f));

        var rows = MenuStyle.Rect(pr, "Rows", new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(960f, 280f));
        rows.Pivot = new Vector2(0.5f, 1f);
        // The stack places the rows, so DeviceRow can create them at zero. Six rows of 40 with
        // five gaps of 6 need 270 of the 280 available; a seventh would not fit.
        var stack = rows.Node.Add<UiStack>();
        stack.Axis = UiAxis.Vertical;
        stack.Spacing = 6f;
        stack.ChildAlignment = TextAlign.UpperCenter;

        // The order sets the rows from top to bottom, and with them the player index and the
        // colour.
        var devices = new[] { InputDevice.Keyboard, InputDevice.KeyboardSecond, InputDevice.Pad0, InputDevice.Pad1, InputDevice.Pad2, InputDevice.Pad3 };
        var list = new List<PlayerControllerSelect>();
        for (int i = 0; i < devices.Length; i++) list.Add(DeviceRow(rows.Node, devices[i], i, colLeft, colRight));
        menu.players = list.ToArray();

        menu.labelWaiting = MenuWidgets.Label(pr, "Waiting", "Waiting until every player is ready", 17f, MenuStyle.TextGrey,
            new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(600f, 26f));
        var next = MenuWidgets.IconButton(pr, "ButtonNext", MenuIcon.Play, "Play", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(260f, 60f), MenuStyle.ButtonKind.Primary);
        UiRect.Of(next.Node).Pivot = new Vector2(0.5f, 0f);
        next.Clicked += menu.OnNextClicked;
        menu.buttonNext = next;
    }

    /// <summary>
    /// Makes one device's row and returns its script, after giving it the device, the index, the
    /// labels and three icons, one for each column it can stand in.
    /// </summary>
    private static PlayerControllerSelect DeviceRow(Node parent, InputDevice device, int index, float colLeft, float colRight)
    {
        var row = MenuStyle.Rect(parent, "Player" + index, Centre, Vector2.Zero, new Vector2(960f, 40f));
        var bg = row.Node.Add<UiImage>();
        bg.Color = MenuStyle.SlateLight with { A = 0.6f };
        bg.CornerRadius = 8f;
        bg.RaycastTarget = false;
        var select = row.Node.Add<PlayerControllerSelect>();
        select.device = device;
        select.playerIndex = index;
        // The pad number is counted from Pad0 and starts at one, so Pad2 reads "PAD 3". A device
        // without a case of its own also falls into the pad branch.
        string name = device switch
        {
            InputDevice.Keyboard => "Keyboard",
            InputDevice.KeyboardSecond => "Keys I J K L",
            _ => "PAD " + (device - InputDevice.Pad0 + 1),
        };
        // The comparison needs the keyboard values to come before Pad0 in the enum and the pads to
        // follow it.
        var icon = device >= InputDevice.Pad0 ? MenuIcon.Controller : MenuIcon.Keyboard;
        MenuWidgets.Image(row.Node, "DeviceIcon", MenuArt.ModeIcon(icon), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(30f, 30f));
        select.labelName = MenuWidgets.Label(row.Node, "Name", name, 13f, MenuStyle.TextWhite, new Vector2(0f, 0.5f), new Vector2(146f, 0f), new Vector2(200f, 30f), TextAlign.MiddleLeft);
        // The remainder keeps the index inside the table: six rows get six different colours, and
        // a row with index 6 would share the first one.
        var colour = RowColours[index % RowColours.Length];
        select.imageLeft = MenuWidgets.Image(row.Node, "Left", MenuArt.ModeIcon(icon), Centre, new Vector2(colLeft, 0f), new Vector2(34f, 34f), colour);
        select.imageCenter = MenuWidgets.Image(row.Node, "Center", MenuArt.ModeIcon(icon), Centre, new Vector2(0f, 0f), new Vector2(34f, 34f), colour);
        select.imageRight = MenuWidgets.Image(row.Node, "Right", MenuArt.ModeIcon(icon), Centre, new Vector2(colRight, 0f), new Vector2(34f, 34f), colour);
        select.labelState = MenuWidgets.Label(row.Node, "State", "", 14f, MenuStyle.TextGrey, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(120f, 30f));
        // The label's text sits in a child node, so its box is the parent. Putting the pivot on
        // the right edge makes the box end 16 before the end of the row.
        UiRect.Of(select.labelState.Node.Parent!).Pivot = new Vector2(1f, 0.5f);
        if (device == InputDevice.Keyboard)
        {
            // the mouse works the keyboard's row
            var l = PlainButton(row.Node, "ArrowLeft", "<", new Vector2(colLeft * 0.5f, 0f));
            // The arrows stand at -105 and 105, halfway between the watching column and the side
            // columns, so they do not cover the icons.
            var r = PlainButton(row.Node, "ArrowRight", ">", new Vector2(colRight * 0.5f, 0f));
            l.Clicked += select.OnLeftClicked;
            r.Clicked += select.OnRightClicked;
            // Centred on 290 and 70 wide, the button covers 255 to 325. That fits between the
            // right icon, which ends at 227, and the state label, which starts at 344.
            var ready = PlainButton(row.Node, "Ready", "Ready", new Vector2(colRight + 80f, 0f), 70f);
            ready.Clicked += select.OnReadyClicked;
        }
        return select;
    }

    // one colour per row, so two icons in one column are told apart
    private static readonly Color[] RowColours =
    [
        new(0.98f, 0.57f, 0.21f), new(0.45f, 0.78f, 0.98f), new(0.67f, 0.84f, 0.38f),
        new(0.95f, 0.45f, 0.65f), new(0.98f, 0.86f, 0.3f), new(0.7f, 0.6f, 0.98f),
    ];

    /// <summary>A small button for the mouse only: the keys and the pad never land on it.</summary>
    private static UiButton PlainButton(Node parent, string name, string label, Vector2 position, float width = 40f)
    {
        // At 32 high the button leaves 4 above and below it in a 40 high row. The default width
        // suits a single sign such as "<", and longer words need their own.
        var b = MenuStyle.Button(parent, name, label, Centre, position, new Vector2(width, 32f));
        b.Navigation = new Navigation { Mode = NavMode.None };
        MenuStyle.Label(b).Size = 15f;
        return b;
    }
}
