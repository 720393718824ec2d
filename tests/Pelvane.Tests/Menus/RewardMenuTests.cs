/*
 * Drives the rewards menu in a running MenuRig and checks its cards, its switches and what a
 * switch changes outside the menu. OpenRewards walks from the first menu to the rewards, and Card
 * then picks a card by the name of its reward item. State is shared through singletons
 * (GameEngineStorage, RewardManager, PlayerProfile), so counters that the cards should show are
 * put into the store by the prepare callback. A choice is followed out of the menu on two ways:
 * into the stored file and into the ball of a match.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Menus;

public class RewardMenuTests
{
    /// <summary>
    /// Expects the rig at its first menu, where Enter leads on to the game modes. Each WaitOpen
    /// holds back the next press until the menu it is meant for is open.
    /// </summary>
    private static MenuReward OpenRewards(MenuRig rig)
    {
        rig.Tap(Key.Enter);
        rig.WaitOpen(rig.Parts.GameMode);
        rig.Press("ButtonRewards");
        var menu = rig.Parts.Rewards;
        rig.WaitOpen(menu);
        return menu;
    }

    /// <summary>
    /// Single throws when no card or more than one card carries the name, so the lookup also checks
    /// that the asset has exactly one card.
    /// </summary>
    private static NodeRewardItem Card(MenuReward menu, string asset) => menu.Cards.Single(c => c.rewardItem!.name == asset);

    private static bool Shown(UiButton? b) => b != null && b.Node.ActiveInHierarchy;

    [Fact]
    public void Every_managed_item_gets_a_card_with_its_line_its_switch_and_a_bar_that_fills_in_two_seconds_then_fades()
    {
        using var rig = MenuRig.Start(prepare: () =>
        {
            var store = GameEngineStorage.Instance.plist;
            // A counter is stored under the name of its RewardConditionType: 7 points stay short
            // of the 50 asked for, 40 wins pass the 10.
            store.setInt(nameof(RewardConditionType.Points), 7);
            store.setInt(nameof(RewardConditionType.GamesWon), 40);
        });
        var menu = OpenRewards(rig);
        var rewards = RewardManager.Instance;
        Assert.Equal(rewards.rewardItems, menu.Cards.Select(c => c.rewardItem));

        foreach (var (asset, line) in new[]
        {
            ("GameModeSkill", "7 / 50 Points scored"),  // counted so far, of the count asked for
            ("BallGold", "40 / 10 Games Won"),          // a counter may pass what is asked
            ("BallClassic", "Play a game"),             // one needed: the singular line
        })
            Assert.Equal(line, Card(menu, asset).labelUnlock!.Text, ignoreCase: true);

        // a switchable item shows its switch; a game mode only the button that lets a pad reach the card
        var ball = Card(menu, "BallClassic");
        var mode = Card(menu, "GameModeSkill");
        Assert.True(Shown(ball.buttonRewardOnOffState));
        Assert.False(Shown(ball.buttonForFocusNavigation));
        Assert.False(Shown(mode.buttonRewardOnOffState));
        Assert.True(Shown(mode.buttonForFocusNavigation));
        Assert.Equal("ON", ball.labelOnOff!.Text, ignoreCase: true);
        Assert.Equal(menu.Cards[0].buttonForFocusNavigation!.Node, UiEvents.Selected);

        // 50 % a second: about half after one second, full after two, and the frame gone a second later
        float Bar(NodeRewardItem c) => UiRect.Of(c.imageProgressBar!.Node).SizeDelta.X / c.maxProgressWidth;
        // Bar divides by this width, so it has to be above zero before any ratio is read.
        Assert.True(ball.maxProgressWidth > 0f);
        // Setting the same item again starts the bar anew, so the steps below count from here and
        // not from the opening of the menu.
        ball.SetRewardItem(ball.rewardItem!);
        rig.Host.Step(60);
        Assert.InRange(Bar(ball), 0.4f, 0.6f);
        // 60 + 62 = 122 steps, just past the two seconds the bar needs at 60 steps a second.
        rig.Host.Step(62);
        Assert.Equal(1f, Bar(ball), 3);
        Assert.True(ball.imageProgressFrame!.Node.ActiveSelf);
        rig.Host.Step(66);
        Assert.False(ball.imageProgressFrame!.Node.ActiveSelf);
    }

    [Fact]
    public void Switching_a_ball_on_switches_the_other_balls_off_on_their_cards_too_and_Back_saves_the_choice()
    {
        using var rig = MenuRig.Start();
        var menu = OpenRewards(rig);
        var classic = Card(menu, "BallClassic");
        var street = Card(menu, "BallStreet");
        var dunk = Card(menu, "DunkReverse");
        // Switched on first, so that the later check on the dunk has an active item to lose.
        dunk.buttonRewardOnOffState!.Press();
        Assert.True(dunk.rewardItem!.active);

        street.buttonRewardOnOffState!.Press();
        Assert.True(street.rewardItem!.active);
        Assert.False(classic.rewardItem!.active);
        Assert.Equal("OFF", classic.labelOnOff!.Text, ignoreCase: true);
        Assert.Same(classic.spriteRewardOff, classic.buttonRewardOnOffState!.Node.Get<UiImage>()!.Sprite);
        Assert.Equal("ON", street.labelOnOff!.Text, ignoreCase: true);
        Assert.True(dunk.rewardItem.active); // dunks are no group: they stay as they were

        // off again: no ball at all, the match keeps its plain ball
        street.buttonRewardOnOffState.Press();
        Assert.DoesNotContain(PlayerProfile.Instance.ballDefinitions, b => b.active);

        street.buttonRewardOnOffState.Press();
        rig.Tap(Key.Escape);
        rig.WaitOpen(rig.Parts.GameMode);
        GameEngineStorage.Instance.WaitForWrites(); // the store is written on its own thread
        var bytes = File.ReadAllBytes(GameEngineStorage.GetInternalStoragePath(GameEngineStorage.StoreFileName));
        // A fresh list filled from the file's bytes, so values held in memory cannot satisfy the
        // checks.
        var saved = new GameEnginePropertyList();
        Assert.True(saved.LoadFromString(GameEngineStorage.OpenStoreBytes(bytes)!));
        // Each default is the opposite of the expected value, so a key missing from the file fails
        // the test.
        Assert.True(saved.getBool("ItemActive_BallStreet", false));
        Assert.False(saved.getBool("ItemActive_BallClassic", true));
    }

    [Fact]
    public void The_ball_switched_on_is_the_one_the_next_match_plays_with()
    {
        using var rig = MenuRig.Start();
        var menu = OpenRewards(rig);
        var neon = Card(menu, "BallNeon");
        neon.buttonRewardOnOffState!.Press();
        rig.Tap(Key.Escape);
        rig.WaitOpen(rig.Parts.GameMode);

        rig.Press("ButtonQuickGame");
        rig.WaitOpen(rig.Parts.QuickGame);
        rig.Host.Step(30);
        rig.Parts.QuickGame.OnNextClicked();
        rig.WaitOpen(rig.Parts.Settings);
        rig.Press("ButtonNext");
        rig.WaitForMatch();
        rig.Host.Step(2);

        var ball = World.FindFirst<Ball>()!;
        var wrap = ball.Get<MeshView>()!.Material.MainTexture;
        var neonWrap = ((BallDefinition)neon.rewardItem!).ballTexture;
        // Without this check two nulls would pass as the same wrap.
        Assert.NotNull(neonWrap);
        Assert.Same(neonWrap, wrap);
        // and every ball has a wrap of its own
        var wraps = PlayerProfile.Instance.ballDefinitions.Select(b => b.ballTexture).ToList();
        // Distinct counts null as a value too, so four wraps and a null would also give five; the
        // next check rules that out.
        Assert.Equal(5, wraps.Distinct().Count());
        Assert.DoesNotContain(null, wraps);
    }
}
