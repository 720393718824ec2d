/*
 * Checks how the profile keeps season state: whether a season runs, which season a mode played
 * last and which team was picked for it. The setters write to the plist in memory under keys built
 * from mode and season names, and the getters answer from the same state. A save followed by a
 * second folder.Start() shows what outlives a restart, after which the profile and its definitions
 * must be looked up again. ResetSeason also reaches into SeasonManager, which keeps the round.
 */
using Pelvane.Tests.Storage;

namespace Pelvane.Tests.Profile;

public class SeasonChoiceTests
{
    [Fact]
    public void Season_choices_are_kept_per_season_and_mode()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        var p = PlayerProfile.Instance;
        var leagues = p.gameModeDefinitions.Single(m => m.name == "GameModeLeagues");
        var tournaments = p.gameModeDefinitions.Single(m => m.name == "GameModeTournaments");
        var kvl = p.seasonDefinitions.Single(s => s.name == "SeasonKVL");
        var cup = p.seasonDefinitions.Single(s => s.name == "SeasonCup");
        var team = kvl.teams[2];

        // A fresh store answers with defaults: not running, no last season, and -1 for no team,
        // because 0 could be a real team number.
        Assert.False(p.IsSeasonRunning(kvl));
        Assert.Null(p.GetLastPlayedSeason(leagues));
        Assert.Equal(-1, p.GetSeasonTeam(kvl, leagues));

        p.SetSeasonRunning(kvl, true);
        p.SetLastPlayedSeason(kvl, leagues);
        p.SetSeasonTeam(kvl, leagues, team);

        Assert.True(p.IsSeasonRunning(kvl));
        Assert.False(p.IsSeasonRunning(cup));
        Assert.Equal(kvl.seasonName, p.GetLastPlayedSeason(leagues));
        Assert.Null(p.GetLastPlayedSeason(tournaments));
        Assert.Equal(team.no, p.GetSeasonTeam(kvl, leagues));
        Assert.Equal(-1, p.GetSeasonTeam(kvl, tournaments));
        Assert.Equal(-1, p.GetSeasonTeam(cup, leagues));
        // The running flag is keyed by season alone, the last season by mode alone, and the team
        // by both.
        Assert.True(storage.plist.getBool("SeasonRunning." + kvl.seasonName));
        Assert.Equal(kvl.seasonName, storage.plist.getString("Leagues.SeasonLastPlayed"));
        Assert.Equal(team.no, storage.plist.getInt("Leagues." + kvl.seasonName + ".Team", -1));

        // None of these save by themselves.
        Assert.False(folder.ReadStore().ContainsKey("SeasonRunning." + kvl.seasonName));

        storage.Save();
        folder.Start();
        p = PlayerProfile.Instance;
        kvl = p.seasonDefinitions.Single(s => s.name == "SeasonKVL");
        leagues = p.gameModeDefinitions.Single(m => m.name == "GameModeLeagues");
        Assert.True(p.IsSeasonRunning(kvl));
        Assert.Equal(team.no, p.GetSeasonTeam(kvl, leagues));

        // The reset clears the running flag but leaves the picked team in place.
        p.ResetSeason(kvl);
        Assert.False(p.IsSeasonRunning(kvl));
        Assert.Equal(team.no, p.GetSeasonTeam(kvl, leagues));
    }

    [Fact]
    public void Missing_seasons_modes_and_teams_change_nothing()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        var p = PlayerProfile.Instance;
        var mode = p.gameModeDefinitions[2];
        var season = p.seasonDefinitions[0];
        // A stray write would add a key, so an unchanged count shows that the calls below stored
        // nothing.
        int keys = storage.plist.Count;
        p.SetSeasonRunning(null, true);
        p.SetLastPlayedSeason(null, mode);
        p.SetLastPlayedSeason(season, null);
        p.SetSeasonTeam(season, mode, null);
        p.ResetSeason(null);
        p.ApplyPatch();
        Assert.Equal(keys, storage.plist.Count);
        Assert.False(p.IsSeasonRunning(null));
        Assert.Null(p.GetLastPlayedSeason(null));
        Assert.Equal(-1, p.GetSeasonTeam(null, mode));
    }

    [Fact]
    public void Resetting_a_season_starts_its_progress_over_and_stops_it()
    {
        using var folder = new StoreFolder();
        folder.Start();
        var p = PlayerProfile.Instance;
        var kvl = p.seasonDefinitions.Single(s => s.name == "SeasonKVL");
        p.SetSeasonRunning(kvl, true);
        // Round 6 differs from the starting round 1, so the check after the reset cannot pass on
        // an untouched value.
        SeasonManager.Instance.saveSeasonValue(kvl, SeasonManager.StorageKey.SeasonRound, 6);

        p.ResetSeason(kvl);

        Assert.False(p.IsSeasonRunning(kvl));
        Assert.Equal(1, SeasonManager.Instance.loadSeasonValue(kvl, SeasonManager.StorageKey.SeasonRound));
    }
}
