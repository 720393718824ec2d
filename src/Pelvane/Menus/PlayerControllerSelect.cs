using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// One device's row in the side selection: it joins with its first press, then steps its icon
/// between the left team, watching and the right team, and confirms or takes the confirmation back.
/// </summary>
public class PlayerControllerSelect : Script
{
    public const float StepDelay = 0.3f;

    /// <summary>The side: NotSet watches (the centre), Team1 the left team, Team2 the right team.</summary>
    public Game.Team team = Game.Team.NotSet;
    /// <summary>The device's place in the selection (keyboard, second keys, pads 1 to 4).</summary>
    public int playerIndex;
    public InputDevice device;
    public bool didConfirm;
    /// <summary>The device was pressed since the menu opened; only such rows must confirm.</summary>
    public bool joined;
    public UiImage? imageLeft, imageCenter, imageRight;
    public UiText? labelName, labelState;
    public float delayLeft, delayRight;
    /// <summary>Set by the menu while it takes input; the press that opened it must not count.</summary>
    [NotCloned] public bool listening;
    /// <summary>Raised when the device asks to go back while it has nothing to take back.</summary>
    public Action? onBack;

    /// <summary>The device is there: the keyboards always, a pad while it is plugged in.</summary>
    public bool IsConnected => device switch
    {
        InputDevice.Keyboard or InputDevice.KeyboardSecond => GameEngineInput.Instance.hasKeyboard,
        >= InputDevice.Pad0 => Players.IsConnected(device - InputDevice.Pad0),
        _ => false,
    };

    /// <summary>Ready: the device has not joined (or is gone), or it has confirmed.</summary>
    public bool IsReady() => !joined || !IsConnected || didConfirm;

    public bool IsAssignedToTeam() => joined && IsConnected && team != Game.Team.NotSet;

    public void ResetSelection()
    {
        team = Game.Team.NotSet;
        didConfirm = joined = false;
        delayLeft = delayRight = 0f;
        UpdateImages();
    }

    protected override void OnFrame()
    {
        delayLeft -= Time.UnscaledDelta;
        delayRight -= Time.UnscaledDelta;
        if (!IsConnected)
        {
            joined = didConfirm = false;
            UpdateImages();
            return;
        }
        if (!listening) { UpdateImages(); return; }

        Read(out float axis, out bool submit, out bool cancel);
        if (!joined && (submit || MathF.Abs(axis) > 0.5f))
        {
            joined = true;
            submit = false; // the joining press only joins
        }
        if (joined)
        {
            if (submit && !didConfirm) { GameEngineAudio.Instance.Click(); didConfirm = true; }
            else if (cancel)
            {
                if (didConfirm) { didConfirm = false; GameEngineAudio.Instance.Click(); }
                else onBack?.Invoke();
            }
            if (!didConfirm) Step(axis);
        }
        else if (cancel) onBack?.Invoke();
        UpdateImages();
    }

    /// <summary>Moves one step by the stick, at most every 0.3 s in each direction.</summary>
    public void Step(float axis)
    {
        if (axis < -0.1f && delayLeft <= 0f)
        {
            delayLeft = StepDelay;
            team = team == Game.Team.Team2 ? Game.Team.NotSet : Game.Team.Team1;
        }
        else if (axis > 0.1f && delayRight <= 0f)
        {
            delayRight = StepDelay;
            team = team == Game.Team.Team1 ? Game.Team.NotSet : Game.Team.Team2;
        }
        if (axis >= -0.1f) delayLeft = MathF.Min(delayLeft, 0f);
        if (axis <= 0.1f) delayRight = MathF.Min(delayRight, 0f);
    }

    // ---- mouse: the keyboard row's arrows and ready button ----

    public void OnLeftClicked() { Join(); if (!didConfirm) { delayLeft = 0f; Step(-1f); } UpdateImages(); }
    public void OnRightClicked() { Join(); if (!didConfirm) { delayRight = 0f; Step(1f); } UpdateImages(); }
    public void OnReadyClicked()
    {
        Join();
        didConfirm = !didConfirm;
        GameEngineAudio.Instance.Click();
        UpdateImages();
    }

    private void Join() => joined = true;

    private void Read(out float axis, out bool submit, out bool cancel)
    {
        axis = 0f; submit = cancel = false;
        switch (device)
        {
            case InputDevice.Keyboard:
            {
                // the arrows and the menu keys as they come by default, and the first key set as bound
                var c = ControlSettings.Current;
                axis = (Keys.Held(Key.Right) || Keys.Held(c.KeyOf(MoveRight, ControlDevice.Keys1)) ? 1f : 0f)
                    - (Keys.Held(Key.Left) || Keys.Held(c.KeyOf(MoveLeft, ControlDevice.Keys1)) ? 1f : 0f);
                submit = Keys.Down(Key.Enter) || Keys.Down(Key.KeypadEnter) || Keys.Down(Key.Space) || Keys.Down(c.KeyOf(SubmitRow, ControlDevice.Keys1));
                cancel = Keys.Down(Key.Escape) || Keys.Down(Key.Backspace) || Keys.Down(c.KeyOf(CancelRow, ControlDevice.Keys1));
                break;
            }
            case InputDevice.KeyboardSecond:
            {
                // the second key set as the player bound it
                var c = ControlSettings.Current;
                axis = (Keys.Held(c.KeyOf(MoveRight, ControlDevice.Keys2)) ? 1f : 0f) - (Keys.Held(c.KeyOf(MoveLeft, ControlDevice.Keys2)) ? 1f : 0f);
                submit = Keys.Down(c.KeyOf(PassRow, ControlDevice.Keys2));
                cancel = Keys.Down(c.KeyOf(ShootRow, ControlDevice.Keys2));
                break;
            }
            default:
                if (Players.Pad(device - InputDevice.Pad0) is not { } pad) return;
                axis = pad.Axis(PadAxis.LeftX);
                if (MathF.Abs(axis) < 0.5f) axis = 0f;
                if (pad.Held(PadButton.DpadLeft)) axis = -1f;
                if (pad.Held(PadButton.DpadRight)) axis = 1f;
                submit = PadDown(pad, PadButton.South, ref southWas);
                cancel = PadDown(pad, PadButton.East, ref eastWas);
                break;
        }
    }

    [NotCloned] private bool southWas = true, eastWas = true;
    private static readonly int MoveLeft = ControlSettings.RowOf("Move Horizontal", -1), MoveRight = ControlSettings.RowOf("Move Horizontal", 1);
    private static readonly int PassRow = ControlSettings.RowOf("Pass", 0), ShootRow = ControlSettings.RowOf("Shoot", 0);
    private static readonly int SubmitRow = ControlSettings.RowOf("UISubmit", 0), CancelRow = ControlSettings.RowOf("UICancel", 0);

    // a button held when the menu opened counts only once it is let go and pressed again
    private static bool PadDown(PadState pad, PadButton b, ref bool was)
    {
        bool now = pad.Held(b);
        bool down = now && !was;
        was = now;
        return down;
    }

    public void UpdateImages()
    {
        if (imageLeft != null) imageLeft.Enabled = false;
        if (imageCenter != null) imageCenter.Enabled = false;
        if (imageRight != null) imageRight.Enabled = false;
        bool present = IsConnected;
        UpdatePadName();
        if (labelState != null)
            labelState.Text = !present ? "" : !joined ? JoinHint() : didConfirm ? "READY" : team == Game.Team.NotSet ? "WATCHING" : "PLAYING";
        if (labelState != null) labelState.Color = didConfirm ? MenuStyle.Good : MenuStyle.TextGrey;
        if (!present) return;
        if (!joined)
        {
            // a faint marker in the middle says where this device starts
            if (imageCenter != null) { imageCenter.Enabled = true; imageCenter.Color = imageCenter.Color with { A = 0.2f }; }
            return;
        }
        var image = team switch { Game.Team.Team1 => imageLeft, Game.Team.Team2 => imageRight, _ => imageCenter };
        if (image == null) return;
        image.Enabled = true;
        image.Color = image.Color with { A = didConfirm ? 1f : 0.5f };
    }

    [NotCloned] private ActionMap? textsFor;
    [NotCloned] private string? joinHint, padName;

    // made again only when the controls or the pad in the slot change: the row is drawn every frame
    private string JoinHint()
    {
        var map = GameEngineInput.CurrentMap;
        if (joinHint == null || !ReferenceEquals(map, textsFor))
        {
            textsFor = map;
            joinHint = "PRESS " + device switch
            {
                InputDevice.Keyboard => ControlHints.Key("UISubmit"),
                InputDevice.KeyboardSecond => ControlHints.SecondKey("Pass"),
                _ => ControlHints.Buttons("UISubmit"),
            };
            if (device == InputDevice.KeyboardSecond && labelName != null)
                labelName.Text = "Keys " + ControlHints.SecondKey("Move Vertical", 1) + " " + ControlHints.SecondKey("Move Horizontal", -1)
                    + " " + ControlHints.SecondKey("Move Vertical", -1) + " " + ControlHints.SecondKey("Move Horizontal", 1);
        }
        return joinHint;
    }

    /// <summary>"PAD 2" and the name of the pad in that slot, so two pads of one make are told apart by their number.</summary>
    private void UpdatePadName()
    {
        if (device < InputDevice.Pad0 || labelName == null) return;
        int slot = device - InputDevice.Pad0;
        var name = Players.Pad(slot)?.Name ?? "";
        if (padName != null && padName == name) return;
        padName = name;
        var shown = name.Length > 18 ? name[..16] + ".." : name;
        labelName.Text = shown.Length == 0 ? "PAD " + (slot + 1) : "PAD " + (slot + 1) + "  " + shown;
    }
}
