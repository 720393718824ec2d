/*
 * Checks that the on-screen prompt and the presses it promises agree, for the intro and for the
 * break between periods. Each test runs a match until the wanted phase, reads the prompt through
 * one helper, taps a key and looks at the match's own state to see that it moved on.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Hud;

/// <summary>The intro and the breaks say that a press moves on, and a press does.</summary>
public class PromptTests
{
    /// <summary>
    /// Visibility is judged on the label's parent, so a hidden prompt gives null even if its text
    /// is still set.
    /// </summary>
    private static string? Prompt(HudRig rig) =>
        rig.Hud.promptText!.Node.Parent!.ActiveInHierarchy ? rig.Hud.promptText.Text : null;

    [Fact]
    public void The_intro_shows_its_cheerleaders_dancing_and_says_a_key_skips_it()
    {
        using var rig = HudRig.Start(pp =>
        {
            foreach (var mode in pp.gameModeDefinitions)
                if (mode.name == "GameModeGraveyard") pp.selectedGameModeDefinition = mode;
        }, live: false);
        var g = rig.Game;
        Assert.True(rig.Host.RunUntil(() => g.intro == 3, 120));
        rig.Host.Step(30);
        int dancing = 0;
        for (int i = 0; i < g.chearleaders; i++)
            if (g.chearleader[i] is { } c && c.Node.ActiveInHierarchy && c.dance != 0) dancing++;
        Assert.Equal(g.chearleaders, dancing);
        Assert.Equal("PRESS ANY KEY TO SKIP", Prompt(rig));

        rig.Tap(Key.Space);
        Assert.True(g.intro >= 5, "a key did not skip the show");
        Assert.True(rig.Host.RunUntil(() => g.intro == 0, 200));
        Assert.Null(Prompt(rig));
    }

    [Fact]
    public void A_break_says_a_press_ends_it_once_a_press_would()
    {
        using var rig = HudRig.Start();
        var g = rig.Game;
        // One second left on the clock brings the end of the period within the 120 frames allowed
        // below.
        g.time = 1f;
        Assert.True(rig.Host.RunUntil(() => g.end >= 2, 120));
        Assert.Null(Prompt(rig));
        // A press before the prompt appears must do nothing: the period stays 1.
        rig.Tap(Key.Space);
        Assert.Equal(1, g.period);

        Assert.True(rig.Host.RunUntil(() => Prompt(rig) != null, 200));
        Assert.InRange(g.timer, 2f, 2.1f);
        Assert.Equal("PRESS ANY KEY TO CONTINUE", Prompt(rig));
        rig.Host.Pad(0).Connect();
        rig.Host.Step(2);
        Assert.Equal("PRESS ANY BUTTON TO CONTINUE", Prompt(rig));

        rig.Tap(Key.Space);
        Assert.Equal(2, g.period);
        Assert.Equal(0, g.end);
        Assert.Null(Prompt(rig));
    }
}
