using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The key and button of every rebindable action, for each key set and the pads. A cell pressed
/// waits for the next key or button (Escape takes that back); a key another action of the same
/// device had goes to it in exchange, so no action is ever left without one.
/// </summary>
public class MenuControls : Menu
{
    [NotCloned] public MenuManager? menuManager;
    /// <summary>By row, then key set 1, key set 2, pad.</summary>
    public UiButton?[,]? cells;
    public UiText? labelStatus;

    /// <summary>The cell waiting for a key, or (−1, …) when none is.</summary>
    public int captureRow = -1;
    public ControlDevice captureDevice;
    private int captureFrame = -1, endFrame = -1;
    private readonly bool[][] padWas = { new bool[PadState.ButtonCount], new bool[PadState.ButtonCount], new bool[PadState.ButtonCount], new bool[PadState.ButtonCount] };

    public bool IsCapturing => captureRow >= 0;

    protected override void OnWake()
    {
        base.OnWake();
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManager;
    }

    public override void OnMenuOpen()
    {
        base.OnMenuOpen();
        EndCapture();
        if (labelStatus != null) labelStatus.Text = "Choose a cell, then press the key or button for it";
        Refresh();
    }

    public override void OnMenuClose()
    {
        EndCapture();
        base.OnMenuClose();
    }

    public void Refresh()
    {
        if (cells == null) return;
        var s = ControlSettings.Current;
        for (int r = 0; r < ControlSettings.Rows.Length; r++)
            for (int d = 0; d < 3; d++)
            {
                var b = cells[r, d];
                if (b == null) continue;
                var dev = (ControlDevice)d;
                string text = !ControlSettings.CanBind(r, dev) ? ""
                    : r == captureRow && dev == captureDevice ? (dev == ControlDevice.Pad ? "PRESS A BUTTON" : "PRESS A KEY")
                    : dev == ControlDevice.Pad ? ControlSettings.ButtonName(s.ButtonOf(r)) : ControlSettings.KeyName(s.KeyOf(r, dev));
                MenuStyle.Label(b).Text = text;
                var face = b.Node.Get<UiImage>();
                if (face != null) face.Color = r == captureRow && dev == captureDevice ? MenuStyle.Accent : MenuStyle.SlateLight;
            }
    }

    /// <summary>A cell pressed: wait for its key or button.</summary>
    public void OnCellClicked(int row, ControlDevice device)
    {
        if (IsCapturing || Time.FrameIndex <= endFrame + 1 || !ControlSettings.CanBind(row, device)) return;
        GameEngineAudio.Instance.Click();
        captureRow = row;
        captureDevice = device;
        captureFrame = Time.FrameIndex;
        for (int s = 0; s < padWas.Length; s++)
        {
            var pad = Players.Pad(s);
            for (int b = 0; b < PadState.ButtonCount; b++) padWas[s][b] = pad?.Buttons[b] ?? false;
        }
        // the keys and the pad go to the capture, not to the menu's focus
        GameEngineInput.SendNavigationEvents(false);
        var r = ControlSettings.Rows[row];
        if (labelStatus != null)
            labelStatus.Text = (device == ControlDevice.Pad ? "Press a pad button for " : "Press a key for ") + r.Label + " (" + DeviceName(device) + ")     Esc: cancel";
        Refresh();
    }

    public static string DeviceName(ControlDevice d) => d switch
    {
        ControlDevice.Keys1 => "keys 1",
        ControlDevice.Keys2 => "keys 2",
        _ => "pad",
    };

    protected override void OnFrame()
    {
        if (!IsCapturing || Time.FrameIndex <= captureFrame) return;
        if (Keys.Down(Key.Escape))
        {
            EndCapture();
            if (labelStatus != null) labelStatus.Text = "Nothing changed";
            Refresh();
            return;
        }
        if (captureDevice == ControlDevice.Pad)
        {
            for (int s = 0; s < padWas.Length; s++)
            {
                var pad = Players.Pad(s);
                for (int b = 0; b < PadState.ButtonCount; b++)
                {
                    bool now = pad?.Buttons[b] ?? false;
                    bool down = now && !padWas[s][b];
                    padWas[s][b] = now;
                    if (down) { Capture((PadButton)b); return; }
                }
            }
            return;
        }
        for (int k = 1; k < InputFrame.KeyCount; k++)
            if (Keys.Down((Key)k)) { Capture((Key)k); return; }
    }

    /// <summary>Binds the key to the waiting cell; says which action took the old key in exchange.</summary>
    public void Capture(Key key)
    {
        if (!IsCapturing || captureDevice == ControlDevice.Pad) return;
        int row = captureRow;
        var device = captureDevice;
        var s = ControlSettings.Current;
        var old = s.KeyOf(row, device);
        var swapped = s.BindKey(row, device, key);
        Finish(row, ControlSettings.KeyName(key), swapped is { } w ? ControlSettings.Rows[w.Row].Label + " (" + DeviceName(w.Device) + ")" : null, ControlSettings.KeyName(old));
    }

    public void Capture(PadButton button)
    {
        if (!IsCapturing || captureDevice != ControlDevice.Pad) return;
        int row = captureRow;
        var s = ControlSettings.Current;
        var old = s.ButtonOf(row);
        int swapped = s.BindButton(row, button);
        Finish(row, ControlSettings.ButtonName(button), swapped >= 0 ? ControlSettings.Rows[swapped].Label + " (pad)" : null, ControlSettings.ButtonName(old));
    }

    private void Finish(int row, string name, string? swappedWith, string oldName)
    {
        EndCapture();
        ControlSettings.CommitChanges();
        if (labelStatus != null)
            labelStatus.Text = ControlSettings.Rows[row].Label + ": " + name
                + (swappedWith != null ? "     " + name + " was on " + swappedWith + ", which now has " + oldName : "");
        Refresh();
    }

    private void EndCapture()
    {
        if (captureRow >= 0) { endFrame = Time.FrameIndex; GameEngineInput.SendNavigationEvents(true); }
        captureRow = -1;
    }

    public void OnResetClicked()
    {
        if (IsCapturing) return;
        GameEngineAudio.Instance.Click();
        ControlSettings.Current.ResetToDefaults();
        ControlSettings.CommitChanges();
        if (labelStatus != null) labelStatus.Text = "Every key and button is back to its default";
        Refresh();
    }

    public void OnBackClicked()
    {
        // the back key while waiting takes back the capture (Escape does that itself)
        if (IsCapturing || Time.FrameIndex <= endFrame + 1) return;
        GameEngineAudio.Instance.Click();
        menuManager?.BackMenu();
    }
}
