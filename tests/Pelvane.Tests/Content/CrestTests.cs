namespace Pelvane.Tests.Content;

public class CrestTests
{
    [Theory]
    [InlineData("QUENMOOR", "QUE")]          // one long word: its first letters
    [InlineData("GRAVEWAKE UNDEAD", "GU")]   // several words: the initials
    [InlineData("NEW_PORT_CITY_FC", "NPC")]  // at most three
    [InlineData("SU", "SU")]
    [InlineData("", "")]
    public void A_crest_spells_a_short_form_of_the_name(string text, string letters) =>
        Assert.Equal(letters, CourtTextures.CrestLetters(text));

    [Fact]
    public void Every_team_crest_keeps_its_letters_whole_inside_its_badge()
    {
        const float s = CourtTextures.CrestSize;
        foreach (var team in GameContent.Create().teams)
        {
            var d = team.logoDescription;
            var letters = CourtTextures.CrestLetters(d.text);
            Assert.InRange(letters.Length, 1, 3);
            int scale = CourtTextures.CrestScale(d.shape, letters);
            // the box the letters cover, in the badge's -1..1 coordinates: every corner well inside the shape
            float hw = PixelFont.Width(letters, scale) / s, hh = 7f * scale / s;
            foreach (var (u, v) in new[] { (-hw, -hh), (hw, -hh), (-hw, hh), (hw, hh) })
                Assert.True(CourtTextures.ShapeDistance(d.shape, u, v) < -0.02f, team.name + " " + d.shape + ": \"" + letters + "\" runs over the edge");
        }
    }
}
