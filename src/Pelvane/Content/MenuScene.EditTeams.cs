using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public static partial class MenuScene
{
    private static void BuildEditTeams(Parts p)
    {
        var menu = p.EditTeams;
        menu.menuGameModeSelect = p.GameMode;
    }
}
