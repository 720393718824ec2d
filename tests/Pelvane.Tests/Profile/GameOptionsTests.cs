/*
 * Checks how the profile saves and loads the level, the auto-run flag, the time and two team
 * colours under a key prefix per game mode. Tests start a StoreFolder, put values into
 * PlayerProfile.Instance or the store, call the save or load methods and compare what the profile
 * then holds. A mode is passed in directly or taken from selectedGameModeDefinition. Values that
 * are missing, of the wrong kind or out of range load as zero or false.
 */
using Pelvane.Tests.Storage;

namespace Pelvane.Tests.Profile;

public class GameOptionsTests
{
    private static GameModeDefinition Mode(PlayerProfile p, string asset) => p.gameModeDefinitions.Single(m => m.name == asset);

    private static void SetOptions(PlayerProfile p, int level, bool autoRun, int time, int kit1, int kit2)
    {
        p.level = level;
        p.autoRun = autoRun;
        p.time = time;
        p.teamColors = [kit1, kit2];
    }

    private static (int, bool, int, int, int) Options(PlayerProfile p) => (p.level, p.autoRun, p.time, p.teamColors[0], p.teamColors[1]);

    [Fact]
    public void A_mode_without_stored_options_loads_the_defaults()
    {
        using var folder = new StoreFolder();
        folder.Start();
        var p = PlayerProfile.Instance;
        foreach (var mode in p.gameModeDefinitions)
        {
            // Every option starts away from its default, so a load that left a field alone would
            // show up in the tuple.
            SetOptions(p, 3, true, 4, 2, 3);
            p.selectedGameModeDefinition = mode;
            p.LoadGameOptionsForCurrentGameMode();
            Assert.Equal((0, false, 0, 0, 0), Options(p));
        }
    }

    [Fact]
    public void Options_are_kept_per_mode_across_a_save_and_a_restart()
    {
        using var folder = new StoreFolder();
        folder.Start();
        var p = PlayerProfile.Instance;
        SetOptions(p, 2, true, 4, 1, 3);
        // Leagues is saved by passing the mode, while Party below goes through the selected mode,
        // so both routes are covered.
        p.SaveGameOptionsForGameMode(Mode(p, "GameModeLeagues"));
        p.selectedGameModeDefinition = Mode(p, "GameModeParty");
        SetOptions(p, 3, false, 1, 2, 0);
        p.SaveGameOptionsForCurrentGameMode();

        // The save reaches the disk at once, under the mode's prefix.
        var disk = folder.ReadStore();
        Assert.Equal(2, disk.getInt("Leagues.Difficulty", -1));
        Assert.True(disk.getBool("Leagues.AutoRun", false));
        Assert.Equal(4, disk.getInt("Leagues.Time", -1));
        Assert.Equal(1, disk.getInt("Leagues.TeamColors1", -1));
        Assert.Equal(3, disk.getInt("Leagues.TeamColors2", -1));
        Assert.Equal(3, disk.getInt("Party.Difficulty", -1));

        folder.Start();
        p = PlayerProfile.Instance;
        p.LoadGameOptionsForGameMode(Mode(p, "GameModeLeagues"));
        Assert.Equal((2, true, 4, 1, 3), Options(p));
        p.selectedGameModeDefinition = Mode(p, "GameModeParty");
        p.LoadGameOptionsForCurrentGameMode();
        Assert.Equal((3, false, 1, 2, 0), Options(p));
        // Quick Game was not saved here, so its load must replace the Party values still in the
        // profile with defaults.
        p.LoadGameOptionsForGameMode(Mode(p, "GameModeQuickGame"));
        Assert.Equal((0, false, 0, 0, 0), Options(p));
    }

    /// <summary>
    /// The accepted ranges run from 0 to 3 for difficulty and team colours and from 0 to 4 for
    /// time. Rows such as difficulty 3 and 4 sit on either side of the upper limit: 3 stays 3,
    /// while 4 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(".Difficulty", 4, 0)]
    [InlineData(".Difficulty", -1, 0)]
    [InlineData(".Difficulty", 3, 3)]
    [InlineData(".Time", 5, 0)]
    [InlineData(".Time", int.MaxValue, 0)]
    [InlineData(".Time", 4, 4)]
    [InlineData(".TeamColors1", 4, 0)]
    [InlineData(".TeamColors2", -3, 0)]
    [InlineData(".TeamColors2", 3, 3)]
    public void Stored_options_outside_their_tables_read_as_the_default(string suffix, int stored, int expected)
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        var p = PlayerProfile.Instance;
        storage.plist.setInt("Skill" + suffix, stored);
        p.LoadGameOptionsForGameMode(Mode(p, "GameModeSkill"));
        int read = suffix switch
        {
            ".Difficulty" => p.level,
            ".Time" => p.time,
            ".TeamColors1" => p.teamColors[0],
            _ => p.teamColors[1],
        };
        Assert.Equal(expected, read);
        // In these rows stored and expected differ exactly when the value is out of range, so the
        // comparison also says whether a log entry must exist.
        Assert.Equal(stored != expected, folder.HasLog("PlayerProfile: stored option out of range, using 0: Skill" + suffix));
    }

    [Fact]
    public void Options_of_the_wrong_kind_read_as_the_defaults()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        var p = PlayerProfile.Instance;
        storage.plist.setString("Graveyard.Difficulty", "hard");
        storage.plist.setDouble("Graveyard.Time", 2.5e12);
        storage.plist.setString("Graveyard.AutoRun", "maybe");
        SetOptions(p, 1, true, 1, 1, 1);
        p.LoadGameOptionsForGameMode(Mode(p, "GameModeGraveyard"));
        Assert.Equal((0, false, 0, 0, 0), Options(p));
    }

    [Fact]
    public void Without_a_mode_nothing_is_read_or_written()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        var p = PlayerProfile.Instance;
        SetOptions(p, 2, true, 3, 1, 1);
        // The count is taken after the options are set, so only the load and the save can change
        // it.
        int keys = storage.plist.Count;
        p.selectedGameModeDefinition = null;
        p.LoadGameOptionsForCurrentGameMode();
        p.SaveGameOptionsForCurrentGameMode();
        Assert.Equal((2, true, 3, 1, 1), Options(p));
        Assert.Equal(keys, storage.plist.Count);
        Assert.True(folder.HasLog("PlayerProfile: no game mode to load the options of"));
    }
}
