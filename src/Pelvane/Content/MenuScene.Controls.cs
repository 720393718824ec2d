/*
 * Builds the key binding screen as a table with one line per entry of ControlSettings.Rows and one
 * column per device. Each cell only reports its row and device to the menu, which gets the cell
 * array and the status label to work with afterwards.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public static partial class MenuScene
{
    private static void BuildControls(Parts p)
    {
        var menu = p.Controls;
        var root = menu.Node;
        MenuWidgets.Header(menu, "Controls", menu.OnBackClicked, null, null, backKey: false);
        MenuStyle.BackKey(menu, menu.OnBackClicked);
        MenuWidgets.Hints(root, "Arrows or stick: move     Enter or A: change     Esc: cancel, back");
        var panel = MenuWidgets.Card(root, "Panel", Centre, new Vector2(0f, -22f), new Vector2(980f, 500f));
        var pr = panel.Node;

        const float rowH = 24f, top = -46f;
        float[] cols = { 110f, 330f, 510f };
        string[] heads = { "KEYS 1", "KEYS 2", "PAD" };
        for (int c = 0; c < 3; c++)
            MenuWidgets.Label(pr, "Head" + c, heads[c], 15f, MenuStyle.TextGrey, new Vector2(0.5f, 1f), new Vector2(cols[c] - 180f, -22f), new Vector2(170f, 22f));

        var rows = ControlSettings.Rows;
        var cells = new UiButton?[rows.Length, 3];
        for (int r = 0; r < rows.Length; r++)
        {
            float y = top - r * (rowH + 2f) - (rows[r].Menu ? 8f : 0f);
            MenuWidgets.Label(pr, "Action" + r, rows[r].Label, 15f, rows[r].Menu ? MenuStyle.TextGrey : MenuStyle.TextWhite,
                new Vector2(0.5f, 1f), new Vector2(-330f, y), new Vector2(240f, rowH), TextAlign.MiddleLeft);
            for (int c = 0; c < 3; c++)
            {
                var device = (ControlDevice)c;
                // A pair that cannot be bound gets no button and its cell stays null, so readers
                // of the array must check.
                if (!ControlSettings.CanBind(r, device)) continue;
                var b = MenuStyle.Button(pr, "Cell" + r + "_" + c, "", new Vector2(0.5f, 1f), new Vector2(cols[c] - 180f, y), new Vector2(170f, rowH));
                MenuStyle.Label(b).Size = 14f;
                // The handlers would otherwise share the one loop variable and all see its final
                // value; device is declared inside the loop and needs no copy.
                int row = r;
                b.Clicked += () => menu.OnCellClicked(row, device);
                cells[r, c] = b;
            }
        }
        menu.cells = cells;
        menu.labelStatus = MenuWidgets.Label(pr, "Status", "", 15f, MenuStyle.Accent, new Vector2(0.5f, 0f), new Vector2(0f, 72f), new Vector2(940f, 24f));
        var reset = MenuStyle.Button(pr, "ButtonReset", "RESET TO DEFAULTS", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(300f, 46f), MenuStyle.ButtonKind.Bad);
        UiRect.Of(reset.Node).Pivot = new Vector2(0.5f, 0f);
        reset.Clicked += menu.OnResetClicked;
        if (cells[0, 0] != null) menu.AddInitialSelectable(cells[0, 0]!);
    }
}
