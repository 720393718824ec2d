/*
 * Shows a message with an image and two buttons, and lives for one opening. OnWake finds the
 * manager and hooks the buttons through Dialog.Bind; whoever opens the dialog then sets captions
 * and callbacks. A click pops the dialog if its flag says so and runs the callback, and
 * OnMenuClosed destroys the node.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>A two-button dialog with an image; part of the kit, no menu of the game opens it.</summary>
public class DialogImageAndText : Menu
{
    // the callback types keep the names callers know them by
#pragma warning disable IDE1006
    public delegate void onLeftButtonDelegate();
    public delegate void onRightButtonDelegate();
#pragma warning restore IDE1006

    [NotCloned] public MenuManager? menuManager;
    public Node? panelButtonLeft, panelButtonRight, panelSubHeader, panelImage, panelText;
    public UiText? labelImageText, labelText, labelSubHeader, labelTitle, labelButtonLeft, labelButtonRight;
    public UiImage? buttonImageLeft, buttonImageRight, image, bigImage;
    [NotCloned] public onLeftButtonDelegate? onLeftButton;
    [NotCloned] public onRightButtonDelegate? onRightButton;
    public bool closeOnLeftButtonClicked = true;
    public bool closeOnRightButtonClicked = true;

    protected override void OnWake()
    {
        base.OnWake();
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManager;
        // Clears the captions, so text set before the node wakes is lost.
        if (labelButtonLeft != null) labelButtonLeft.Text = "";
        if (labelButtonRight != null) labelButtonRight.Text = "";
        bigImage?.Node.SetActive(false);
        Dialog.Bind(panelButtonLeft, OnLeftButtonClicked);
        Dialog.Bind(panelButtonRight, OnRightButtonClicked);
    }

    public override void OnMenuOpen() => base.OnMenuOpen();

    public void OnLeftButtonClicked()
    {
        menuManager?.PlayButtonClickSound(null);
        // Popping comes before the callback, so a menu the callback pushes is not the one popped.
        if (closeOnLeftButtonClicked) menuManager?.PopMenu();
        onLeftButton?.Invoke();
    }

    public void OnRightButtonClicked()
    {
        menuManager?.PlayButtonClickSound(null);
        if (closeOnRightButtonClicked) menuManager?.PopMenu();
        onRightButton?.Invoke();
    }

    public override void OnMenuClosed()
    {
        // A dialog that is open again when the close ends must keep its node.
        if (IsOpen) return;
        World.Destroy(Node);
    }
}
