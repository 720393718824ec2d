/*
 * Rebuilds its list of cards from RewardManager at every opening, one clone of cardTemplate per
 * reward item. Each card gets a reference back to this menu, so that switching one item on can
 * repaint the cards of the items it switches off. Going back saves the storage and shows the game
 * mode menu.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Every reward item on a card in a free scrolling list; the switches choose the ball and the dunks.</summary>
public class MenuReward : Menu
{
    public NodeRewardItem? cardTemplate;
    public GameEngineScrollView? scrollView;
    public UiScroll? scrollRect;
    public GameEngineMenu? menuGameModeSelect;
    [NotCloned] public MenuManager? menuManager;
    private readonly List<NodeRewardItem> cards = new();

    protected override void OnWake()
    {
        base.OnWake();
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManager;
    }

    /// <summary>The cards in list order, as the menu made them last.</summary>
    public IReadOnlyList<NodeRewardItem> Cards => cards;

    public override void OnMenuOpen()
    {
        base.OnMenuOpen();
        var content = scrollRect?.Content?.Node ?? scrollView?.Node.Child(MenuLists.ContentName);
        // The old cards go first, on screen and in the list, or a second opening would show each
        // item twice.
        GameEngineMisc.DestroyChildObjects(content, true, true, true);
        cards.Clear();
        if (cardTemplate == null || content == null) return;
        foreach (var item in RewardManager.Instance.rewardItems)
        {
            var copy = World.Clone(cardTemplate.Node, content);
            copy.SetActive(true);
            var card = copy.Get<NodeRewardItem>()!;
            card.rewardMenu = this;
            card.SetRewardItem(item);
            // Only the first card finds the list empty, so the focus starts there; OfType drops a
            // button the card does not have.
            if (cards.Count == 0)
                initialSelectables = new List<UiSelectable?> { card.buttonRewardOnOffState, card.buttonForFocusNavigation }.OfType<UiSelectable>().ToList();
            cards.Add(card);
        }
    }

    public override void OnMenuOpened()
    {
        base.OnMenuOpened();
        if (scrollView != null) scrollView.verticalNormalizedPosition = 1f;
    }

    public void UpdateItems()
    {
        foreach (var c in cards) if (!c.IsDestroyed) c.UpdateItem();
    }

    public void UpdateItemActiveState(RewardItem item)
    {
        // Called by a card's switch for another item of its group; cards are matched by item, and
        // destroyed ones are skipped.
        foreach (var c in cards)
            if (!c.IsDestroyed && c.rewardItem == item) c.UpdateActiveState();
    }

    public void OnBackClicked()
    {
        GameEngineAudio.Instance.Click();
        // The switches on the cards do not save by themselves, so this one call covers all presses
        // made in the menu.
        GameEngineStorage.Instance.Save();
        menuManager?.ShowMenu(menuGameModeSelect, true, -1f);
    }
}
