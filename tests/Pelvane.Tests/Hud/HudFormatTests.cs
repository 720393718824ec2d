/*
 * Pins down the pure text and picture choices of the match display: clock, shot clock, period,
 * possession, team names, controller pictures and tutorial hints, plus the share message of the
 * season screen. No host is started; each test passes values to a static method and compares the
 * result. The Hud alias stands inside the namespace because the plain name would otherwise mean
 * the namespace Pelvane.Tests.Hud, not the class.
 */
namespace Pelvane.Tests.Hud;

using Hud = Pelvane.Hud;

public class HudFormatTests
{
    /// <summary>
    /// Time counts sixtieths of a second, so 3600 makes one minute. Parts of a second are cut off,
    /// not rounded: 16679.9 / 60 is 277.998, which shows as 277 seconds, or "4:37". Negative and
    /// NaN times read as zero.
    /// </summary>
    [Theory]
    [InlineData(43200f, "12:00")]
    [InlineData(59f, "0:00")]
    [InlineData(3599f, "0:59")]
    [InlineData(3600f, "1:00")]
    [InlineData(4f * 3600f + 37f * 60f + 59.9f, "4:37")]
    [InlineData(0f, "0:00")]
    [InlineData(-30f, "0:00")]
    [InlineData(float.NaN, "0:00")]
    public void ClockShowsMinutesAndSecondsOfTheSixtiethsClock(float time, string shown) =>
        Assert.Equal(shown, Hud.ClockText(time));

    /// <summary>
    /// Halves go up, so 4.5 gives "5", where .NET's default rounding to even would give 4. Negative
    /// times stop at "0".
    /// </summary>
    [Theory]
    [InlineData(23.6f, "24")]
    [InlineData(0.4f, "0")]
    [InlineData(4.5f, "5")]
    [InlineData(24f, "24")]
    [InlineData(-1f, "0")]
    public void ShotClockRoundsToTheNearestSecond(float timeShot, string shown) =>
        Assert.Equal(shown, Hud.ShotClockText(timeShot));

    /// <summary>
    /// Values past 4 share one label, and 0, before the first period, reads as "1st" so the bar is
    /// never blank.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(5, "OT")]
    [InlineData(7, "OT")]
    [InlineData(0, "1st")]
    public void PeriodsReadFirstToFourthThenOvertime(int period, string shown) =>
        Assert.Equal(shown, Hud.PeriodText(period));

    /// <summary>
    /// 1 against 2 is a third, 33.3 rounded to "33%", and 66.7 rounded to "67%". A total of zero
    /// must not divide, and negative counts are treated as nothing, so both give "0%" on each side.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0%", "0%")]
    [InlineData(1, 2, "33%", "67%")]
    [InlineData(1, 1, "50%", "50%")]
    [InlineData(5, 0, "100%", "0%")]
    [InlineData(-3, -4, "0%", "0%")]
    public void PossessionIsEachTeamsRoundedShare(int left, int right, string shownLeft, string shownRight)
    {
        // The method returns the share of its first argument, so the other team's text comes from
        // swapping the two.
        Assert.Equal(shownLeft, Hud.PossessionText(left, right));
        Assert.Equal(shownRight, Hud.PossessionText(right, left));
    }

    /// <summary>
    /// A space breaks the line and an underscore becomes a space, and the two must not feed each
    /// other: "NEW_TOWN RED_HAWKS" has one break, not three. A null name gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("HERONS", "HERONS")]
    [InlineData("GOLD BEES", "GOLD\nBEES")]
    [InlineData("SEA_URCHINS", "SEA URCHINS")]
    [InlineData("NEW_TOWN RED_HAWKS", "NEW TOWN\nRED HAWKS")]
    [InlineData(null, "")]
    public void ShortNamesBreakAtSpacesAndTurnUnderscoresIntoSpaces(string? name, string shown) =>
        Assert.Equal(shown, Hud.TeamShortName(name));

    [Fact]
    public void TheRefreshedTextsComeFromCachesSoAFrameAllocatesNothing()
    {
        // Same compares references, so equal text is not enough. 1234 and 1250 both fall in second
        // 20, and must return the one cached string.
        Assert.Same(Hud.ClockText(1234f), Hud.ClockText(1250f));
        // Both round to 13.
        Assert.Same(Hud.ShotClockText(13.2f), Hud.ShotClockText(12.9f));
        Assert.Same(Hud.NumberText(87), Hud.NumberText(87));
        // 1 of 3 and 2 of 6 are the same 33%, so the cache goes by the percentage and not by the
        // pair of counts.
        Assert.Same(Hud.PossessionText(1, 2), Hud.PossessionText(2, 4));
    }

    /// <summary>
    /// Order matters where a name matches twice: "Xbox One Controller (XInput)" is XBOX because
    /// XInput is tested before Xbox One. Unknown, empty and null names fall back to GEN.
    /// </summary>
    [Theory]
    [InlineData("XInput Controller", Hud.ControllerPicture.XBOX)]
    [InlineData("Xbox One Controller (XInput)", Hud.ControllerPicture.XBOX)]
    [InlineData("Xbox One Controller", Hud.ControllerPicture.XBOXONE)]
    [InlineData("Shield Controller", Hud.ControllerPicture.SHIELD)]
    [InlineData("Wireless DualShock 4", Hud.ControllerPicture.PS)]
    [InlineData("Playstation Pad", Hud.ControllerPicture.PS)]
    [InlineData("Test Pad", Hud.ControllerPicture.GEN)]
    [InlineData("", Hud.ControllerPicture.GEN)]
    [InlineData(null, Hud.ControllerPicture.GEN)]
    public void ControllerNamesAreTestedInTheirOrder(string? name, Hud.ControllerPicture picture) =>
        Assert.Equal(picture, Hud.PictureFor(name));

    /// <summary>
    /// Each row gives only a fragment that must occur in the hint, matched by exact case.
    /// Controller and touch share some wording, but differ for running, which touch does by itself.
    /// </summary>
    [Theory]
    [InlineData(Hud.TutorInfo.info1, Hud.HintInput.Keyboard, "CTRL or , key")]
    [InlineData(Hud.TutorInfo.info1, Hud.HintInput.Controller, "any button")]
    [InlineData(Hud.TutorInfo.info1, Hud.HintInput.Touch, "any button")]
    [InlineData(Hud.TutorInfo.info2, Hud.HintInput.Keyboard, "A,W,S,D or cursor keys")]
    [InlineData(Hud.TutorInfo.info2, Hud.HintInput.Controller, "left stick or DPAD")]
    [InlineData(Hud.TutorInfo.info2, Hud.HintInput.Touch, "automatic running")]
    [InlineData(Hud.TutorInfo.info3, Hud.HintInput.Keyboard, "ALT or . key")]
    [InlineData(Hud.TutorInfo.info3, Hud.HintInput.Controller, "SHOOT button to jump")]
    [InlineData(Hud.TutorInfo.info3, Hud.HintInput.Touch, "SHOOT button to jump")]
    [InlineData(Hud.TutorInfo.info4, Hud.HintInput.Keyboard, "CTRL or , key to change")]
    [InlineData(Hud.TutorInfo.info4, Hud.HintInput.Controller, "SWITCH button to change")]
    public void HintsNameTheKeysOfTheDeviceAtHand(Hud.TutorInfo info, Hud.HintInput input, string part)
    {
        Assert.True(Hud.HintText(info, input, out var title, out var text));
        Assert.NotEqual("", title);
        Assert.Contains(part, text, StringComparison.Ordinal);
        // the keyboard's pass key is Ctrl or ",", its shoot key Alt or "."
        if (input == Hud.HintInput.Keyboard) Assert.DoesNotContain("CTRL or .", text, StringComparison.Ordinal);
        // a pad or a touch screen has no keys to name
        if (input != Hud.HintInput.Keyboard) Assert.DoesNotContain("CTRL", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Compared whole, so the spaces around the blank line in the defence text count too. The
    /// welcome is the same for both devices; only the defence hint changes.
    /// </summary>
    [Theory]
    [InlineData(Hud.HintInput.Keyboard, "Hi there. I am your trainer and I will\nteach you the gameplay basics.", "Use the CTRL or , key to change your controlled player. \n\n The ALT or . key will try to stop the opponent\nand gain possession of the ball.")]
    [InlineData(Hud.HintInput.Controller, "Hi there. I am your trainer and I will\nteach you the gameplay basics.", "Use the SWITCH button to change your controlled player. \n\n The STEAL and BLOCK button will try to stop the opponent\nand gain possession of the ball.")]
    public void TheWelcomeAndDefenceHintsStandAsWritten(Hud.HintInput input, string welcome, string defence)
    {
        Assert.True(Hud.HintText(Hud.TutorInfo.welcome, input, out _, out var w));
        Assert.Equal(welcome, w);
        Assert.True(Hud.HintText(Hud.TutorInfo.info4, input, out _, out var d));
        Assert.Equal(defence, d);
        Assert.True(Hud.HintText(Hud.TutorInfo.info3, input, out _, out var o));
        // The shooting hint carries no bracketed aside on either device.
        Assert.DoesNotContain("(", o, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Hud.TutorInfo.welcome, Hud.HintInput.Keyboard, "ESCAPE or P")]
    [InlineData(Hud.TutorInfo.welcome, Hud.HintInput.Controller, "START")]
    [InlineData(Hud.TutorInfo.info3, Hud.HintInput.Controller, "B or X")]
    [InlineData(Hud.TutorInfo.info4, Hud.HintInput.Controller, "SWITCH: A")]
    [InlineData(Hud.TutorInfo.welcome, Hud.HintInput.Touch, "")]
    public void TheDevicesOwnWordsStandUnderTheHint(Hud.TutorInfo info, Hud.HintInput input, string part)
    {
        var note = Hud.HintFootnote(info, input);
        // Every string contains the empty string, so Contains would pass for any touch footnote;
        // the empty case needs its own equality check.
        if (part.Length == 0) Assert.Equal("", note);
        else Assert.Contains(part, note, StringComparison.Ordinal);
    }

    [Fact]
    public void TheEndMarkerHasNoDialog()
    {
        // A false return tells the caller there is nothing to open, so the two texts are ignored
        // here.
        Assert.False(Hud.HintText(Hud.TutorInfo.end, Hud.HintInput.Keyboard, out _, out _));
        Assert.True(Hud.HintText(Hud.TutorInfo.easyGame, Hud.HintInput.Keyboard, out var title, out var text));
        Assert.Equal("WELCOME", title);
        Assert.Contains("EASY", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Level 0 reads "easy" and 3 reads "pro"; a level without a name, such as 7, drops the whole
    /// difficulty phrase instead of failing. Place 0 won nothing and gives an empty message.
    /// </summary>
    [Theory]
    [InlineData(1, "Nations Trophy", 0, "I just won the Nations Trophy at difficulty easy!")]
    [InlineData(2, "Cup", 3, "I just got the second place in Cup at difficulty pro!")]
    [InlineData(3, "Cup", 7, "I just got the third place in Cup")]
    [InlineData(0, "Cup", 1, "")]
    public void TheShareMessageNamesPlaceSeasonAndLevel(int place, string season, int level, string message) =>
        Assert.Equal(message, MenuSeasonDone.ShareMessage(place, season, level));
}
