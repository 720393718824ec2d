using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// A modal message box with up to three buttons, cloned from a template for one use (see
/// <see cref="GameEngineMenu.Instantiate"/>) and pushed; a button whose label is empty is hidden.
/// It destroys itself when its close animation ends.
/// </summary>
public class Dialog : Menu
{
    // the callback types keep the names callers know them by
#pragma warning disable IDE1006
    public delegate void onLeftButtonDelegate();
    public delegate void onRightButtonDelegate();
    public delegate void onMiddleButtonDelegate();
#pragma warning restore IDE1006

    [NotCloned] public MenuManager? menuManager;
    public Node? panelButtonLeft, panelButtonRight, panelButtonMiddle;
    public UiImage? buttonImageLeft, buttonImageRight, buttonImageMiddle;
    public UiText? labelHeader, labelTitle, labelText;
    public UiText? labelButtonLeft, labelButtonRight, labelButtonMiddle;
    [NotCloned] public onLeftButtonDelegate? onLeftButton;
    [NotCloned] public onRightButtonDelegate? onRightButton;
    [NotCloned] public onMiddleButtonDelegate? onMiddleButton;
    public bool dontCloseOnButtonClick;
    public bool onCloseIsLeft, onCloseIsRight, onCloseIsMiddle;

    protected override void OnWake()
    {
        base.OnWake();
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManager;
        if (labelButtonLeft != null) labelButtonLeft.Text = "";
        if (labelButtonRight != null) labelButtonRight.Text = "";
        if (labelButtonMiddle != null) labelButtonMiddle.Text = "";
        panelButtonMiddle?.SetActive(false);
        Bind(panelButtonLeft, OnLeftButtonClicked);
        Bind(panelButtonRight, OnRightButtonClicked);
        Bind(panelButtonMiddle, OnMiddleButtonClicked);
    }

    internal static void Bind(Node? panel, Action handler)
    {
        var button = panel?.GetInChildren<UiButton>(includeInactive: true);
        if (button != null) button.Clicked += handler;
    }

    public override void OnMenuOpen()
    {
        Show(panelButtonLeft, labelButtonLeft);
        Show(panelButtonRight, labelButtonRight);
        Show(panelButtonMiddle, labelButtonMiddle);
        base.OnMenuOpen();
    }

    private static void Show(Node? panel, UiText? label) => panel?.SetActive(label != null && label.Text != "");

    // The manager pops first, so the covered menu is current again when a callback runs and may push a new dialog.

    public virtual void OnLeftButtonClicked()
    {
        Click();
        if (!dontCloseOnButtonClick) menuManager?.PopMenu();
        onLeftButton?.Invoke();
    }

    public void OnRightButtonClicked()
    {
        Click();
        if (!dontCloseOnButtonClick) menuManager?.PopMenu();
        onRightButton?.Invoke();
    }

    public void OnMiddleButtonClicked()
    {
        Click();
        if (!dontCloseOnButtonClick) menuManager?.PopMenu();
        onMiddleButton?.Invoke();
    }

    /// <summary>The close control: acts as the buttons it is set to stand for.</summary>
    public void OnCloseClicked()
    {
        if (onCloseIsLeft) OnLeftButtonClicked();
        if (onCloseIsRight) OnRightButtonClicked();
        if (onCloseIsMiddle) OnMiddleButtonClicked();
    }

    public override void OnMenuClosed()
    {
        if (IsOpen) return;
        World.Destroy(Node);
    }

    // the interface click of the audio service, played through the scene's manager until that service exists
    private void Click() => menuManager?.PlayButtonClickSound(null);
}
