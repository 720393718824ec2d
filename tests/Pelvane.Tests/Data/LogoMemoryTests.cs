using Pelvane.Engine;

namespace Pelvane.Tests.Data;

public class LogoMemoryTests
{
    private static readonly Sprite Authored = Sprite.Whole(new Texture(2, 2), 100f);

    [Fact]
    public void Many_teams_on_one_big_picture_stay_within_the_logo_budget()
    {
        using var host = HeadlessHost.Start();
        long now = 1_000_000;
        var saved = LogoCache.clock;
        LogoCache.clock = () => now;
        try
        {
            // 2048 × 2048: 16 MiB decoded, so the budget holds 8
            var path = Path.Combine(App.DataPath, "big.png");
            File.WriteAllBytes(path, new Texture(2048, 2048, Color.Red).EncodePng());
            var store = GameEngineStorage.Instance.plist;
            var teams = new List<TeamDefinition>();
            for (int no = 1; no <= 49; no++)
            {
                store.setString("TeamLogoPath_" + no, path);
                teams.Add(new TeamDefinition { name = "T" + no, no = no, logo_ = Authored });
            }

            foreach (var t in teams) _ = t.logo; // one screen showing them all
            int decoded = teams.Count(t => t.logoChanged != null);
            Assert.Equal(LogoCache.BudgetBytes / (16L << 20), decoded);
            Assert.True(LogoCache.UsedBytes <= LogoCache.BudgetBytes);
            Assert.Same(Authored, teams[^1].logo); // no room: the authored logo, no decode

            // the next screen shows other teams: the ones not shown any more make room
            now += 3 * System.Diagnostics.Stopwatch.Frequency;
            var next = teams[^1].logo;
            Assert.NotSame(Authored, next);
            Assert.Null(teams[0].logoChanged);
            Assert.True(teams[0].queryLogoFirst); // and it comes back when it is shown again
            Assert.Equal(decoded, teams.Count(t => t.logoChanged != null));
            Assert.True(LogoCache.UsedBytes <= LogoCache.BudgetBytes);
        }
        finally
        {
            LogoCache.clock = saved;
        }
    }
}
