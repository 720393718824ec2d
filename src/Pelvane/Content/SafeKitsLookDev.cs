using Pelvane.Engine;

namespace Pelvane;

// Look-development: two authored teams whose home kits look alike to some eye, in the game settings
// ("Menu.SafeKits", the rule's note showing) and in a match in the kits the rule gave them ("Match.SafeKits").
public static partial class MenuScene
{
    private static void RegisterSafeKits()
    {
        Scenes.Register(Name + ".SafeKits", s =>
        {
            ChooseCloseKits();
            PlayerProfile.Instance.teamColors[1] = 0;
            BuildOpenOn(s, p => p.Settings, "GameModeQuickGame");
        });
        Scenes.Register(MatchScene.Name + ".SafeKits", s =>
        {
            var (left, right) = ChooseCloseKits();
            var pp = PlayerProfile.Instance;
            if (left != null && right != null) pp.teamColors[1] = KitContrast.SafeKit(left, 0, right, 0);
            MatchScene.Build(s);
        });
    }

    /// <summary>The first authored pair whose home kits a colour-blind eye mixes up.</summary>
    private static (TeamDefinition?, TeamDefinition?) ChooseCloseKits()
    {
        var pp = PlayerProfile.Instance;
        foreach (var a in pp.teamDefinitions)
            foreach (var b in pp.teamDefinitions)
            {
                if (a == null || b == null || a == b) continue;
                if (KitContrast.WorstDifference(a, 0, b, 0, out var v) >= KitContrast.Threshold || v == Vision.Normal) continue;
                pp.selectedTeam1 = a;
                pp.selectedTeam2 = b;
                pp.teamColors[0] = 0;
                return (a, b);
            }
        return (null, null);
    }
}
