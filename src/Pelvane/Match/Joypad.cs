using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Every human's input as a stick and two buttons (1 passes, 2 shoots), plus the computer's virtual
/// joypad 4. Joypad 0 also reads the on-screen controls, which it draws itself. All match code reads
/// input through here; the accessors act on <see cref="currentJoypad"/>.
/// </summary>
public sealed partial class Joypad : Script
{
    public const int PUSH_START = 1;
    public const int PUSH_END = -1;
    public const int JoypadCount = 5;
    /// <summary>The computer's joypad.</summary>
    public const int ComputerJoypad = 4;
    public const string ShowControlsKey = "ShowControls";

    public UiCanvas? canvas;
    /// <summary>The stick's round base: its centre is the stick's, half its width the stick's radius.</summary>
    public Node? joyBack;
    /// <summary>The knob, a child of the base.</summary>
    public Node? joyFront;
    public Node? button1go;
    public Node? button2go;

    [NotCloned] public bool showControls;
    [NotCloned] public int currentJoypad;
    [NotCloned] public JoypadData[] data = Array.Empty<JoypadData>();

    private bool ignoring;
    private bool mouseWasTouch;
    private bool ownsMouseAsTouch;

    /// <summary>While set (a menu is open) joypad 0 is frozen; the others go on.</summary>
    public bool ignoreInput
    {
        get => ignoring;
        set
        {
            ignoring = value;
            // the Hud sets this exactly while a menu is open: that menu's cancel owns the back key
            var input = GameEngineInput.Instance;
            if (input != null) input.menuOpen = value;
        }
    }

    private JoypadData Current
    {
        get
        {
            EnsureData();
            return data[(uint)currentJoypad < JoypadCount ? currentJoypad : ComputerJoypad];
        }
    }

    // ---- accessors on the current joypad ----

    public int button1 { get => Current.button1; set => Current.button1 = value; }
    public int button2 { get => Current.button2; set => Current.button2 = value; }
    public Vector2 joy { get => Current.joy; set => Current.joy = value; }
    public float buttonPressTime { get => Current.buttonPressTime; set => Current.buttonPressTime = value; }
    public int lastButtonPushed => Current.lastButtonPushed;
    public float lastButtonPressTime => Current.lastButtonPressTime;
    public float timeSinceLastButtonPushed => Current.timeSinceLastButtonPushed;

    // ---- queries (button 0: either, 1: button 1, 2: button 2) ----

    public bool ButtonPushStart(int button) => Current.ButtonPushStart(button);
    public bool ButtonPushAfterStart(int button) => Current.ButtonPushAfterStart(button);
    public bool ButtonPushEnd(int button) => Current.ButtonPushEnd(button);

    /// <summary>
    /// The current joypad's button is held; with <paramref name="anyJoypad"/>, any human's whose
    /// team is <paramref name="onlyTeam"/> (any team when <see cref="Game.Team.NotSet"/>).
    /// </summary>
    public bool ButtonPush(int button, bool anyJoypad = false, Game.Team onlyTeam = Game.Team.NotSet)
    {
        if (!anyJoypad) return Current.ButtonPush(button);
        EnsureData();
        var profile = PlayerProfile.Instance;
        if (profile == null) return false;
        int n = HumanCount(profile);
        var teams = profile.playersTeam;
        for (int i = 0; i < n; i++)
        {
            if (onlyTeam != Game.Team.NotSet && (teams == null || i >= teams.Length || teams[i] != onlyTeam)) continue;
            if (data[i].ButtonPush(button)) return true;
        }
        return false;
    }

    // ---- operations ----

    /// <summary>Clears a button (0: both) on the current joypad, or on every human's.</summary>
    public void ButtonReset(int button, bool allJoypads = false)
    {
        if (!allJoypads)
        {
            Current.ClearButtons(button);
            return;
        }
        EnsureData();
        var profile = PlayerProfile.Instance;
        int n = profile == null ? 0 : HumanCount(profile);
        for (int i = 0; i < n; i++) data[i].ClearButtons(button);
    }

    /// <summary>The current joypad back to rest; joypad 0 listens again.</summary>
    public void Reset()
    {
        Current.Reset();
        ignoreInput = false;
    }

    /// <summary>Shows the on-screen controls as stored ("ShowControls"), never in demo mode or during a replay.</summary>
    public void UpdateControls()
    {
        var profile = PlayerProfile.Instance;
        var input = GameEngineInput.Instance;
        bool touch = input?.hasTouch ?? false;
        if ((profile?.demo ?? false) || IsReplayShowing()) showControls = false;
        else showControls = GameEngineStorage.Instance?.plist.getBool(ShowControlsKey, touch) ?? touch;

        // without a touch screen the mouse works the on-screen controls (and the taps of automatic running)
        if (!touch && (input?.hasMouse ?? false))
        {
            if (!ownsMouseAsTouch)
            {
                mouseWasTouch = Pointer.MouseAsTouch;
                ownsMouseAsTouch = true;
            }
            Pointer.MouseAsTouch = showControls || (profile?.autoRun ?? false);
        }
        ShowOnScreenControls(showControls);
    }

    // ---- life cycle ----

    protected override void OnWake()
    {
        CreateData();
        if (joyBack == null) CreateOnScreenControls();
        currentJoypad = 0;
        Reset();
        UpdateControls();
    }

    protected override void OnFrame()
    {
        // a replay shows recorded play: the joypads stand still
        if (IsReplayShowing()) return;
        EnsureData();
        data[0].UpdateData();
        var profile = PlayerProfile.Instance;
        int n = profile == null ? 1 : HumanCount(profile);
        for (int i = 1; i < n; i++) data[i].UpdateData();
        data[ComputerJoypad].UpdateData();
    }

    protected override void OnDestroyed()
    {
        if (ownsMouseAsTouch) Pointer.MouseAsTouch = mouseWasTouch;
        ownsMouseAsTouch = false;
    }

    // data is runtime state a clone does not copy; it is made on first use as well as on wake
    private void EnsureData()
    {
        if (data == null || data.Length < JoypadCount) CreateData();
    }

    private void CreateData()
    {
        data = new JoypadData[JoypadCount];
        for (int i = 0; i < JoypadCount; i++) data[i] = new JoypadData(i == ComputerJoypad ? -1 : i);
        data[0].joypadVisuals = this;
    }

    private static int HumanCount(PlayerProfile profile) => Math.Clamp(profile.players, 0, ComputerJoypad);

    private static bool IsReplayShowing() => Game.playbackModeActive;
}
