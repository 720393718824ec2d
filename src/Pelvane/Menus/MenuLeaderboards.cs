/*
 * Fills a panel with the best score and the unlocked achievements each time it opens, reading both
 * from GameEngineGameCenter. The list is built by AchievementList, which turns each enum value
 * into a title and looks up season wins in the player profile. The panel closes by popping itself
 * off the menu manager's stack.
 */
using System.Text;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The desktop's leaderboards: a small panel over the menu with the achievements unlocked and the
/// best ranking score that the achievements service keeps. Nothing goes over the network.
/// </summary>
public class MenuLeaderboards : Menu
{
    [NotCloned] public MenuManager? menuManager;
    public UiText? labelScore, labelAchievements, labelCount;

    protected override void OnWake()
    {
        base.OnWake();
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManager;
    }

    public override void OnMenuOpen()
    {
        base.OnMenuOpen();
        var gc = GameEngineGameCenter.Instance;
        if (labelScore != null) labelScore.Text = gc.BestScore(Defs.Leaderboard.WorldRanking).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // One enum value is left out of the total, so an enum of 12 values would show 11 after the
        // slash.
        int total = Enum.GetValues<Defs.Achievements>().Length - 1;
        if (labelCount != null) labelCount.Text = gc.Unlocked.Count + " / " + total;
        if (labelAchievements != null) labelAchievements.Text = AchievementList(gc.Unlocked);
    }

    /// <summary>The unlocked achievements as readable names, one per line.</summary>
    public static string AchievementList(IReadOnlyCollection<Defs.Achievements> unlocked)
    {
        if (unlocked.Count == 0) return "NONE YET: WIN A MATCH, SCORE A THREE OR A DUNK TO EARN THE FIRST.";
        var sb = new StringBuilder();
        // Walking the enum instead of the unlocked collection gives the lines a fixed order by
        // enum value, whatever order the achievements were earned in.
        foreach (var a in Enum.GetValues<Defs.Achievements>())
        {
            if (!unlocked.Contains(a)) continue;
            // The break goes in front of every name but the first, so the text doesn't end in an
            // empty line.
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(Readable(a));
        }
        return sb.ToString();
    }

    private static string Readable(Defs.Achievements a) => a switch
    {
        Defs.Achievements.FirstWin => "FIRST WIN",
        Defs.Achievements.FieldGoalInGame_1 => "FIRST FIELD GOAL",
        Defs.Achievements.ThreePointerInGame => "A THREE-POINTER",
        Defs.Achievements.PointsInGame_10 => "10 POINTS IN ONE GAME",
        Defs.Achievements.PointsInGame_20 => "20 POINTS IN ONE GAME",
        Defs.Achievements.SlamDunk => "SLAM DUNK",
        Defs.Achievements.PlayedTutorial => "TUTORIAL PLAYED",
        Defs.Achievements.Graveyard => "NIGHT AT THE GRAVEYARD",
        _ => SeasonTitle(a),
    };

    // a season's achievement reads as the season won
    private static string SeasonTitle(Defs.Achievements a)
    {
        // Null entries are skipped and the first season with this achievement supplies the title.
        // Without a match the enum name in capitals is used, so a new achievement still gets a
        // line.
        foreach (var s in PlayerProfile.Instance.seasonDefinitions)
            if (s != null && s.achievement == a) return (s.seasonName + " won").ToUpperInvariant();
        return a.ToString().ToUpperInvariant();
    }

    public void OnBackClicked()
    {
        GameEngineAudio.Instance.Click();
        // Pops only while this panel is the current menu, so a repeated click can't remove the
        // menu beneath it.
        if (menuManager?.CurrentMenu == this) menuManager.PopMenu();
    }
}
