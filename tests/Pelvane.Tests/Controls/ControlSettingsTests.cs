/*
 * Checks the player's key bindings, pad buttons and comfort options from the bind call to the
 * saved file, the action map, the hints and the menus. A binding is addressed by its row, an
 * action with a side, plus a device. Tests of the swap rules work on a ControlSettings of their
 * own, while the others start a host or a menu rig first and use ControlSettings.Current, which is
 * read from that world's data folder. After binding on Current they call CommitChanges before they
 * look at the file, the hints or the menus.
 */
using Pelvane.Engine;
using Pelvane.Tests.Menus;

namespace Pelvane.Tests.Controls;

using Hud = Pelvane.Hud;

public class ControlSettingsTests
{
    /// <summary>
    /// The side picks one direction of an axis, here -1 for left; plain buttons use 0.
    /// </summary>
    private static readonly int MoveLeft = ControlSettings.RowOf("Move Horizontal", -1);
    private static readonly int Pass = ControlSettings.RowOf("Pass", 0);
    private static readonly int Shoot = ControlSettings.RowOf("Shoot", 0);
    private static readonly int Pause = ControlSettings.RowOf("Pause", 0);
    private static readonly int Submit = ControlSettings.RowOf("UISubmit", 0);

    /// <summary>
    /// Only makes up a path, unique for each call so that tests do not share a settings file;
    /// nothing is created on disk here.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "pelvane-controls-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Rebound_keys_and_options_survive_a_restart_and_drive_the_players()
    {
        var dir = TempDir();
        try
        {
            // This host has to be closed before the second one starts, or the second would not
            // stand for a restart.
            using (HeadlessHost.Start(dataPath: dir))
            {
                var s = ControlSettings.Current;
                s.BindKey(Pass, ControlDevice.Keys1, Key.Z);
                s.BindKey(Shoot, ControlDevice.Keys2, Key.B);
                s.BindButton(Pause, PadButton.North);
                s.Vibration = false;
                s.ColourBlindSafeKits = false;
                s.ReducedMotion = true;
                s.UiScalePercent = 150;
                ControlSettings.CommitChanges();
                // No temporary file may stay behind next to the settings once they are saved.
                Assert.False(File.Exists(Path.Combine(dir, ControlSettings.FileName + ".tmp")));
            }

            // a new world reads the file again, as the next start of the game does
            using var host = HeadlessHost.Start(dataPath: dir);
            var r = ControlSettings.Current;
            Assert.Equal((Key.Z, Key.B, PadButton.North), (r.KeyOf(Pass, ControlDevice.Keys1), r.KeyOf(Shoot, ControlDevice.Keys2), r.ButtonOf(Pause)));
            Assert.Equal((false, false, true, 150), (r.Vibration, r.ColourBlindSafeKits, r.ReducedMotion, r.UiScalePercent));

            // The action map is built after the file was read, so the players get the rebound keys
            // and not the defaults.
            Players.Init(GameEngineInput.CreateActionMap());
            var p0 = Players.Get(0)!;
            host.Key(Key.Z, true);
            // A key change reaches the players only with the next step, so each press or release
            // is followed by one before the check.
            host.Step();
            Assert.True(p0.Held("Pass"));
            host.Key(Key.Z, false);
            // the default key is gone; the other default keys of the action stay
            host.Key(Key.LeftCtrl, true);
            host.Step();
            Assert.False(p0.Held("Pass"));
            host.Key(Key.LeftCtrl, false);
            host.Key(Key.Comma, true);
            host.Step();
            Assert.True(p0.Held("Pass"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Each row holds the bind to make, then the action and device that had the key and the key
    /// they must get in return. In the last row run left takes P from pause, and pause gets A, the
    /// old key of run left.
    /// </summary>
    public static TheoryData<int, ControlDevice, Key, int, ControlDevice, Key> KeySwaps => new()
    {
        // Pass takes Shoot's key: Shoot gets Pass's old one
        { Pass, ControlDevice.Keys1, Key.LeftAlt, Shoot, ControlDevice.Keys1, Key.LeftCtrl },
        // both key sets share one keyboard: the first player's run key swaps with the second's pass key
        { Pass, ControlDevice.Keys2, Key.A, MoveLeft, ControlDevice.Keys1, Key.N },
        { MoveLeft, ControlDevice.Keys1, Key.P, Pause, ControlDevice.Keys1, Key.A },
    };

    [Theory]
    [MemberData(nameof(KeySwaps))]
    public void A_key_another_action_had_is_swapped_not_lost(int row, ControlDevice device, Key key, int otherRow, ControlDevice otherDevice, Key otherGets)
    {
        var s = new ControlSettings();
        // The result names the row and device that lost the key, so that a caller can tell the
        // player about it.
        var swapped = s.BindKey(row, device, key);
        Assert.Equal((otherRow, otherDevice), swapped);
        Assert.Equal(key, s.KeyOf(row, device));
        Assert.Equal(otherGets, s.KeyOf(otherRow, otherDevice));

        // no key of the match is on two actions afterwards
        var seen = new HashSet<Key>();
        for (int i = 0; i < ControlSettings.Rows.Length; i++)
        {
            // Menu rows are skipped because they may share a key with the match, and Key.None
            // because any number of slots can be empty.
            if (ControlSettings.Rows[i].Menu) continue;
            foreach (var d in new[] { ControlDevice.Keys1, ControlDevice.Keys2 })
                if (s.KeyOf(i, d) is var k && k != Key.None) Assert.True(seen.Add(k), k + " is bound twice");
        }
    }

    [Fact]
    public void Menu_keys_and_match_keys_do_not_swap_and_pad_buttons_swap_within_their_group()
    {
        var s = new ControlSettings();
        // Null means that nobody lost a key: A now chooses in the menus and still runs left in the
        // match.
        Assert.Null(s.BindKey(Submit, ControlDevice.Keys1, Key.A));
        Assert.Equal(Key.A, s.KeyOf(MoveLeft, ControlDevice.Keys1));
        // Null here too, but for a refusal: a match action cannot have Escape, and Pass keeps the
        // key it had. A caller cannot tell the two cases apart by the result alone.
        Assert.Null(s.BindKey(Pass, ControlDevice.Keys1, Key.Escape));
        Assert.Equal(Key.LeftCtrl, s.KeyOf(Pass, ControlDevice.Keys1));

        Assert.Equal(Shoot, s.BindButton(Pass, PadButton.West));
        Assert.Equal((PadButton.West, PadButton.South), (s.ButtonOf(Pass), s.ButtonOf(Shoot)));
        // the menu's choose button is still South
        Assert.Equal(PadButton.South, s.ButtonOf(Submit));
    }

    [Fact]
    public void A_key_given_to_another_action_leaves_the_default_extra_of_the_first()
    {
        var s = new ControlSettings();
        // Comma is an additional default key of Pass that fills no slot of its own, so there is
        // nothing to swap; it has to drop out of Pass when the map is built.
        s.BindKey(Shoot, ControlDevice.Keys1, Key.Comma);
        var map = GameEngineInput.CreateActionMap(s);
        Assert.DoesNotContain(map.BindingsOf("Pass"), b => b.UsesKeyboard && b.PositiveKey == Key.Comma);
        Assert.Contains(map.BindingsOf("Shoot"), b => b.UsesKeyboard && b.PositiveKey == Key.Comma);
        // the menus keep Escape whatever happens to their back key
        s.BindKey(ControlSettings.RowOf("UICancel", 0), ControlDevice.Keys1, Key.Q);
        // Built again so that the map includes the new back key. Q takes the place of Backspace,
        // while Escape stays as the fixed way out.
        map = GameEngineInput.CreateActionMap(s);
        Assert.Contains(map.BindingsOf("UICancel"), b => b.PositiveKey == Key.Escape);
        Assert.DoesNotContain(map.BindingsOf("UICancel"), b => b.PositiveKey == Key.Backspace);
    }

    /// <summary>
    /// Broken text, a list in place of an object, an unknown key, an unknown button and a number in
    /// place of a yes or no. One bad entry is enough to reject the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"bindings\": [{\"action\": \"Pass\", \"side\": 0, \"keys1\": \"Banana\"}]}")]
    [InlineData("{\"bindings\": [{\"action\": \"Pass\", \"side\": 0, \"pad\": \"Turbo\"}]}")]
    [InlineData("{\"vibration\": 3}")]
    public void An_unreadable_file_gives_the_defaults_and_is_kept_aside(string content)
    {
        var dir = TempDir();
        try
        {
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, ControlSettings.FileName);
            File.WriteAllText(path, content);
            var s = ControlSettings.Load(path);
            Assert.Equal(Key.LeftCtrl, s.KeyOf(Pass, ControlDevice.Keys1));
            Assert.True(s.Vibration);
            // The file is moved, not copied, so the next start does not meet the same bad content,
            // and the player's text is still there to look at.
            Assert.False(File.Exists(path));
            Assert.Equal(content, File.ReadAllText(path + ".bad"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_hints_name_the_rebound_keys_and_buttons()
    {
        using var host = HeadlessHost.Start();
        var s = ControlSettings.Current;
        s.BindKey(Pass, ControlDevice.Keys1, Key.Z);
        s.BindKey(Shoot, ControlDevice.Keys1, Key.X);
        s.BindKey(Pause, ControlDevice.Keys1, Key.F);
        // Only the left key changes, so the hint must read H,W,S,D with the other three as they
        // were.
        s.BindKey(MoveLeft, ControlDevice.Keys1, Key.H);
        s.BindButton(Pass, PadButton.North);
        ControlSettings.CommitChanges();

        Hud.HintText(Hud.TutorInfo.info3, Hud.HintInput.Keyboard, out _, out var offense);
        Assert.Contains("Use the Z or CTRL key to pass", offense, StringComparison.Ordinal);
        Assert.Contains("hold the X or ALT key", offense, StringComparison.Ordinal);
        Hud.HintText(Hud.TutorInfo.info2, Hud.HintInput.Keyboard, out _, out var running);
        Assert.Contains("Use H,W,S,D or cursor keys", running, StringComparison.Ordinal);
        Assert.Equal("ESCAPE or F pauses the game", Hud.HintFootnote(Hud.TutorInfo.welcome, Hud.HintInput.Keyboard));
        // The pad's North button is shown to the player as Y.
        Assert.StartsWith("PASS and SWITCH: Y ", Hud.HintFootnote(Hud.TutorInfo.info3, Hud.HintInput.Controller), StringComparison.Ordinal);

        s.ResetToDefaults();
        ControlSettings.CommitChanges();
        Hud.HintText(Hud.TutorInfo.info3, Hud.HintInput.Keyboard, out _, out offense);
        Assert.Contains("Use the CTRL or , key to pass", offense, StringComparison.Ordinal);
    }

    [Fact]
    public void The_side_selection_reads_and_names_the_rebound_second_keys()
    {
        using var rig = MenuRig.Start();
        ControlSettings.Current.BindKey(Pass, ControlDevice.Keys2, Key.B);
        ControlSettings.CommitChanges();
        rig.Manager.ShowMenu(rig.Parts.SelectSide, true, -1f);
        rig.WaitOpen(rig.Parts.SelectSide);
        rig.Host.Step(2);
        var second = rig.Parts.SelectSide.players![1]!;
        Assert.Equal("PRESS B", second.labelState!.Text);
        // N is the default pass key of the second key set. It must no longer join, which shows
        // that the screen reads the binding and does not just print it.
        rig.Tap(Key.N);
        Assert.False(second.joined);
        rig.Tap(Key.B);
        Assert.True(second.joined);
    }

    [Fact]
    public void The_controls_screen_captures_a_key_and_escape_takes_the_capture_back()
    {
        using var rig = MenuRig.Start();
        rig.Manager.ShowMenu(rig.Parts.Controls, true, -1f);
        rig.WaitOpen(rig.Parts.Controls);
        var menu = rig.Parts.Controls;

        // Cells are named by row and column, where column 0 is the first key set and column 2 the
        // pad.
        rig.Press("Cell" + Pass + "_0");
        Assert.True(menu.IsCapturing);
        Assert.Equal("PRESS A KEY", MenuStyle.Label(menu.cells![Pass, 0]!).Text);
        // During a capture Escape ends only the capture; the screen stays open and the old key is
        // kept.
        rig.Tap(Key.Escape);
        Assert.False(menu.IsCapturing);
        Assert.True(rig.IsOpen(menu));
        Assert.Equal(Key.LeftCtrl, ControlSettings.Current.KeyOf(Pass, ControlDevice.Keys1));

        rig.Host.Step(3);
        rig.Press("Cell" + Pass + "_0");
        // This key belongs to Shoot, so the capture also has to swap, say so in the status line
        // and redraw the other cell.
        rig.Tap(Key.LeftAlt);
        Assert.False(menu.IsCapturing);
        Assert.Equal((Key.LeftAlt, Key.LeftCtrl), (ControlSettings.Current.KeyOf(Pass, ControlDevice.Keys1), ControlSettings.Current.KeyOf(Shoot, ControlDevice.Keys1)));
        Assert.Contains("Shoot (keys 1), which now has CTRL", menu.labelStatus!.Text, StringComparison.Ordinal);
        Assert.Equal("CTRL", MenuStyle.Label(menu.cells![Shoot, 0]!).Text);
        // The test never calls CommitChanges here, so the screen itself has to save after a
        // capture.
        Assert.Contains("LeftAlt", File.ReadAllText(ControlSettings.FilePath), StringComparison.Ordinal);

        // a pad button for the pad column
        var pad = rig.Host.Pad(0).Connect();
        rig.Host.Step(3);
        rig.Press("Cell" + Pause + "_2");
        // Held over two steps so that the capture sees the press, and released afterwards so that
        // it does not act as a menu button later on.
        pad.Press(PadButton.North);
        rig.Host.Step(2);
        pad.Release(PadButton.North);
        rig.Host.Step();
        Assert.Equal(PadButton.North, ControlSettings.Current.ButtonOf(Pause));

        rig.Host.Step(3);
        // Undoes the captured keys at once and leaves the screen open, so the player can go on
        // binding.
        rig.Press("ButtonReset");
        Assert.Equal(Key.LeftCtrl, ControlSettings.Current.KeyOf(Pass, ControlDevice.Keys1));
        Assert.True(rig.IsOpen(menu));
    }
}
