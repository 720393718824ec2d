/*
 * Fills a card from a RewardItem and animates its progress bar frame by frame. SetRewardItem
 * writes the texts, chooses the visible buttons and sets progress as the target; OnFrame then
 * moves setProgress, the value shown, towards it, and fades the bar out once an unlocked item has
 * reached 100. The switch flips the item's active flag and turns off the other items with the same
 * group tag, telling MenuReward to repaint their cards.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// One reward card: the item's picture, name, description and line of play, a bar that fills
/// to the item's progress and then fades, and the on/off switch of a switchable item.
/// </summary>
public class NodeRewardItem : Script
{
    public UiImage? imagePreview;
    public UiText? labelName, labelDescription, labelUnlock;
    public UiImage? imageProgressBar, imageProgressFrame;
    public Sprite? spriteRewardOn, spriteRewardOff;
    public UiButton? buttonRewardOnOffState;
    /// <summary>The switch's word beside its picture, so the state reads without colour.</summary>
    public UiText? labelOnOff;
    public UiButton? buttonForFocusNavigation;
    public UiButton[] actionButtons = [];
    [NotCloned] public RewardItem? rewardItem;
    [NotCloned] public MenuReward? rewardMenu;
    public float maxProgressWidth;
    [NotCloned] public float progress, setProgress;
    [NotCloned] public bool fadeOut;
    [NotCloned] public UiGroup? canvasProgressBar;
    [NotCloned] public UiImage? image;
    private Action? onActivate;

    protected override void OnWake()
    {
        // The width of the frame as laid out counts as 100 percent; SetBarWidth scales from it.
        if (imageProgressFrame != null) maxProgressWidth = UiRect.Of(imageProgressFrame.Node).SizeDelta.X;
        canvasProgressBar = imageProgressFrame?.Node.Get<UiGroup>();
        image = Get<UiImage>();
        onActivate = OnActivateClicked;
        if (buttonRewardOnOffState != null) buttonRewardOnOffState.Clicked += onActivate;
    }

    protected override void OnDestroyed()
    {
        if (buttonRewardOnOffState != null && onActivate != null) buttonRewardOnOffState.Clicked -= onActivate;
    }

    public void SetRewardItem(RewardItem item)
    {
        if (image != null) image.Color = MenuStyle.SlateLight * item.rewardNodeColorOverride;
        // A card can be filled again through UpdateItem after its bar has faded, so the fade is
        // undone and the frame shown anew.
        fadeOut = false;
        if (canvasProgressBar != null) canvasProgressBar.Alpha = 1f;
        rewardItem = item;
        imageProgressFrame?.Node.SetActive(true);
        if (labelName != null) labelName.Text = item.rewardText.ToUpperInvariant();
        if (labelDescription != null) labelDescription.Text = item.rewardDescription;
        if (imagePreview != null && item.rewardSprite != null) imagePreview.Sprite = item.rewardSprite;

        // Read before the buttons are hidden, so the end of the method can tell whether the focus
        // was on one of them.
        var focused = GameEngineInput.selectedObject;
        foreach (var b in actionButtons) b?.Node.SetActive(false);
        if (item.rewardIsActivatable)
        {
            buttonRewardOnOffState?.Node.SetActive(true);
            UpdateActiveState();
        }
        // An item without conditions has no progress to show, so its frame is hidden again.
        if (item.conditions == null || item.conditions.Length == 0) imageProgressFrame?.Node.SetActive(false);

        var rewards = RewardManager.Instance;
        if (labelUnlock != null) labelUnlock.Text = rewards.GetUnlockTextForRewardItem(item);
        // The bar restarts empty, and OnFrame fills it up to the new target.
        setProgress = 0f;
        SetBarWidth(0f);
        progress = rewards.GetUnlockProgressForRewardItem(item);

        bool any = false;
        // The focus button is shown only when no other action button is active, so that the card
        // can still be reached by keys or pad.
        foreach (var b in actionButtons)
            if (b != null && b != buttonForFocusNavigation && b.Node.ActiveSelf) any = true;
        if (!any) buttonForFocusNavigation?.Node.SetActive(true);

        // the focus was on a button of this card that has just gone: move it to one that is there
        if (focused != null && !focused.ActiveInHierarchy)
            foreach (var b in actionButtons)
                if (b != null && b.Node == focused)
                {
                    foreach (var other in actionButtons)
                        if (other != null && other.Node.ActiveInHierarchy) { GameEngineInput.SelectObject(other.Node); break; }
                    break;
                }
    }

    public void UpdateItem()
    {
        if (rewardItem != null) SetRewardItem(rewardItem);
    }

    public void UpdateActiveState()
    {
        bool on = rewardItem?.active ?? false;
        var face = buttonRewardOnOffState?.Node.Get<UiImage>();
        if (face != null) face.Sprite = on ? spriteRewardOn : spriteRewardOff;
        if (labelOnOff != null) labelOnOff.Text = on ? "ON" : "OFF";
    }

    protected override void OnFrame()
    {
        // Unscaled time keeps the bar moving when the time scale is 0.
        float dt = Time.UnscaledDelta;
        if (progress != setProgress)
        {
            // Fills by 50 percent points a second, so a target of 75 takes 1.5 seconds. The
            // minimum makes the last step land exactly on the target, which the inequality test
            // above needs in order to end. A target below the shown value is taken at once.
            setProgress = progress < setProgress ? progress : MathF.Min(progress, setProgress + 50f * dt);
            SetBarWidth(setProgress);
        }
        else if (fadeOut)
        {
            if (canvasProgressBar == null) { fadeOut = false; return; }
            // From full opacity the fade lasts about one second.
            canvasProgressBar.Alpha -= dt;
            if (canvasProgressBar.Alpha <= 0f)
            {
                canvasProgressBar.Alpha = 0f;
                // Hiding the frame also keeps the last branch, which asks for an active frame,
                // from starting the fade again.
                imageProgressFrame?.Node.SetActive(false);
                fadeOut = false;
            }
        }
        else if (imageProgressFrame != null && imageProgressFrame.Node.ActiveSelf && progress == 100f && (rewardItem?.unlocked ?? false))
        {
            fadeOut = true;
        }
    }

    private void SetBarWidth(float percent)
    {
        if (imageProgressBar == null) return;
        var r = UiRect.Of(imageProgressBar.Node);
        // With a frame 200 wide, 25 percent gives 200 / 100 * 25 = 50; the height stays as it is.
        r.SizeDelta = new System.Numerics.Vector2(maxProgressWidth / 100f * percent, r.SizeDelta.Y);
    }

    public void OnActivateClicked()
    {
        GameEngineAudio.Instance.Click();
        if (rewardItem == null) return;
        rewardItem.active = !rewardItem.active;
        UpdateActiveState();
        // Switching off, or an item without a group tag, affects no other item.
        if (!rewardItem.active || string.IsNullOrEmpty(rewardItem.rewardGroupTag)) return;
        foreach (var other in RewardManager.Instance.rewardItems)
        {
            if (other == rewardItem || other.rewardGroupTag != rewardItem.rewardGroupTag) continue;
            // The old state is kept so that only cards whose item really changed are repainted.
            // Switching on one of three items with the same tag leaves just that one active.
            bool was = other.active;
            other.active = false;
            if (was) rewardMenu?.UpdateItemActiveState(other);
        }
    }
}
