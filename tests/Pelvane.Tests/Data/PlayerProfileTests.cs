/*
 * Checks the profile that holds the player's choices and the game content lists, reached through
 * PlayerProfile.Instance. Each test starts its own headless host and then fetches the instance, so
 * the host must come first, and `using` disposes it when the test ends. The tests write straight
 * to the profile's public members, such as selectedTeam1, teamColors or teamDefinitions, and then
 * assert on lookups by number or name and on GetTeamColor, which combines a side, its kit choice
 * and its selected team.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Data;

public class PlayerProfileTests
{
    [Fact]
    public void Fresh_profile_holds_the_content_and_neutral_choices()
    {
        using var host = HeadlessHost.Start();
        var p = PlayerProfile.Instance;
        Assert.Equal(new[] { 0, 0 }, p.teamColors);
        Assert.Equal(new[] { Game.Team.NotSet, Game.Team.NotSet, Game.Team.NotSet, Game.Team.NotSet }, p.playersTeam);
        Assert.Equal("", p.returnToMenuAfterGame);
        Assert.Equal(49, p.teamDefinitions.Count);
        Assert.Equal(8, p.seasonDefinitions.Count);
        Assert.Equal(8, p.gameModeDefinitions.Count);
        Assert.Equal(6, p.dunkDefinitions.Count);
        Assert.Equal(5, p.ballDefinitions.Count);
        Assert.Same(p, PlayerProfile.Instance);
        Assert.True(p.Node.KeepAcrossScenes);
    }

    [Fact]
    public void Choices_survive_a_scene_change()
    {
        using var host = HeadlessHost.Start();
        var p = PlayerProfile.Instance;
        p.selectedTeam1 = p.teamDefinitions[3];
        p.level = 2;
        Scenes.Register("ProfileTestScene", _ => { });
        Scenes.Load("ProfileTestScene");
        // The assertions wait for two steps, so the test does not depend on the load finishing
        // inside the call to Load.
        host.Step(2);
        Assert.Equal("ProfileTestScene", Scenes.Active.Name);
        Assert.Same(p, PlayerProfile.Instance);
        Assert.Same(p.teamDefinitions[3], PlayerProfile.Instance.selectedTeam1);
        Assert.Equal(2, PlayerProfile.Instance.level);
    }

    [Fact]
    public void Teams_are_found_by_number_first_in_list_order()
    {
        using var host = HeadlessHost.Start();
        var p = PlayerProfile.Instance;
        var first = new TeamDefinition { no = 500 };
        var second = new TeamDefinition { no = 500 };
        // Two records share number 500, and the lookup must return the earlier one by reference.
        // Numbers 2 and 0 are in no record, so they give null.
        p.teamDefinitions = [new TeamDefinition { no = 1 }, first, second];
        Assert.Same(first, p.GetTeamByUniqueId(500));
        Assert.Null(p.GetTeamByUniqueId(2));
        Assert.Null(p.GetTeamByUniqueId(0));
    }

    [Fact]
    public void Seasons_are_found_by_exact_display_name()
    {
        using var host = HeadlessHost.Start();
        var p = PlayerProfile.Instance;
        var kvl = p.seasonDefinitions.Single(s => s.name == "SeasonKVL");
        Assert.Same(kvl, p.GetSeasonByName(kvl.seasonName));
        Assert.Null(p.GetSeasonByName(kvl.seasonName.ToUpperInvariant()));
        // "SeasonKVL" is the `name` that found the record above, yet it gives null here because
        // the lookup compares seasonName only.
        Assert.Null(p.GetSeasonByName("SeasonKVL"));
        Assert.Null(p.GetSeasonByName(null));
    }

    [Theory]
    [InlineData(0, 0, 0.9f, 0.1f, 0.1f)]  // home shirt
    [InlineData(0, 1, 0.2f, 0.2f, 0.2f)]  // away shirt
    [InlineData(0, 2, 0f, 0f, 1f)]        // red team: blue alternative
    [InlineData(0, 3, 1f, 1f, 1f)]
    [InlineData(1, 0, 0.95f, 0.95f, 0.95f)]
    [InlineData(1, 2, 1f, 0f, 0f)]
    [InlineData(1, 3, 0.3f, 0.3f, 0.3f)]  // white team: dark alternative
    [InlineData(0, 5, 0f, 0f, 0f)]        // unknown kit: black
    [InlineData(1, -1, 0f, 0f, 0f)]
    [InlineData(2, 0, 1f, 1f, 1f)]        // unknown side: white
    [InlineData(-1, 0, 1f, 1f, 1f)]
    public void Team_colour_of_a_side_follows_its_kit_choice(int side, int kit, float r, float g, float b)
    {
        using var host = HeadlessHost.Start();
        var p = PlayerProfile.Instance;
        p.selectedTeam1 = new TeamDefinition { no = 1, colShirt1_ = new(0.9f, 0.1f, 0.1f, 0.5f), colShirt2_ = new(0.2f, 0.2f, 0.2f) };
        p.selectedTeam2 = new TeamDefinition { no = 2, colShirt1_ = new(0.95f, 0.95f, 0.95f), colShirt2_ = new(0.1f, 0.1f, 0.5f) };
        // Both sides get the same kit, so only `side` decides which team answers. For side 1 and
        // kit 3, the 0.95 shirt of team 2 counts as white and the result is the dark 0.3 grey.
        p.teamColors = [kit, kit];
        Assert.Equal(new Color(r, g, b, 1f), p.GetTeamColor(side));
    }

    [Fact]
    public void Team_colour_uses_the_stored_shirt_and_tolerates_missing_teams()
    {
        using var host = HeadlessHost.Start();
        var p = PlayerProfile.Instance;
        Assert.Equal(Color.White, p.GetTeamColor(0));
        p.selectedTeam2 = new TeamDefinition { no = 2, colShirt1_ = new(0.1f, 0.1f, 0.1f) };
        // Fresh kit choices are 0, so side 1 shows its first shirt. The colour set here wins over
        // the authored 0.1 grey, and its alpha of 0 comes back as 1.
        p.selectedTeam2.colShirt1 = new Color(0.25f, 0.5f, 0.75f, 0f);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), p.GetTeamColor(1));
    }
}
