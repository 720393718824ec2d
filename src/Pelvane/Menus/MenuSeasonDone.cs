using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Celebrates a trophy after the last match of a season: the season, the cup, the place, confetti
/// and a cheer. Its button hands back to the head-up display, which shows the statistics.
/// </summary>
public sealed class MenuSeasonDone : Menu
{
    public const string ShareTitle = "Pelvane";

    public Hud? hud;
    public UiText? labelSeason, labelCongratulations, labelText;
    public UiTexture? imageTrophyBig;
    public UiImage? imageTrophySmall;
    public Sprite? spriteTrohpyGold, spriteTrohpySilver, spriteTrohpyBronze;
    /// <summary>Cups for seasons that bring no picture of their own: gold, silver, bronze.</summary>
    public Texture?[] trophyFallback = new Texture?[3];
    public Sound? audioClipCrowed;
    [NotCloned] public Speaker? audioSource;
    public UiButton? buttonShare, buttonBack;
    public GlitterManager? glitter;
    public int rank;

    public override void OnMenuOpen()
    {
        audioSource = Get<Speaker>();
        base.OnMenuOpen();
        rank = 0;
        var pp = PlayerProfile.Instance;
        var season = pp.selectedGameModeDefinition?.seasonDefinition;
        var sm = SeasonManager.Instance;
        if (season != null && sm.isSeasonFinished(season)) rank = sm.getSeasonLastFinishingRank(season);
        if (season != null && rank >= 1 && rank <= 3)
        {
            if (!season.isEM || sm.qualifiedForKOphase(season)) ShowTrophy(season, rank);
            if (rank == 1) GameEngineGameCenter.Instance.UnlockAchievement(season.achievement);
        }
        glitter?.Reset();
        if (audioClipCrowed != null) Speaker.PlayAt(audioClipCrowed, System.Numerics.Vector3.Zero, 1f);
        if (!(GameEngine.buildConfiguration?.isShareSupported ?? false)) buttonShare?.Node.SetActive(false);
    }

    /// <summary>The season's name and cup with the place's text and medal.</summary>
    public void ShowTrophy(SeasonDefinition season, int place)
    {
        if (labelSeason != null) labelSeason.Text = season.seasonName.ToUpperInvariant();
        if (imageTrophyBig != null)
            imageTrophyBig.Texture = season.trophyTexture ?? (place >= 1 && place <= trophyFallback.Length ? trophyFallback[place - 1] : null);
        if (labelCongratulations != null) labelCongratulations.Text = "CONGRATULATIONS!";
        string text;
        Sprite? medal;
        switch (place)
        {
            case 1:
                text = "YOU ARE THE WINNER";
                medal = spriteTrohpyGold;
                RewardManager.Instance?.AccountForReward(RewardConditionType.SeasonsWon);
                break;
            case 2: text = "YOU WON THE SECOND PLACE"; medal = spriteTrohpySilver; break;
            default: text = "YOU WON THE THIRD PLACE"; medal = spriteTrohpyBronze; break;
        }
        if (labelText != null) labelText.Text = text;
        if (imageTrophySmall != null) imageTrophySmall.Sprite = medal;
    }

    public void OnBackClicked()
    {
        GameEngineAudio.Instance?.Click();
        hud?.HideSeasonDoneMenu();
    }

    public void OnShareClicked()
    {
        GameEngineAudio.Instance?.Click();
        var season = PlayerProfile.Instance.selectedGameModeDefinition?.seasonDefinition;
        var message = ShareMessage(rank, season?.seasonName ?? "", PlayerProfile.Instance.level);
        if (message.Length == 0) return;
        // the sharing service takes the trophy picture, the title and the message once it exists
        Log.Info("MenuSeasonDone: share '" + ShareTitle + "': " + message);
    }

    /// <summary>The sharing text for a place and level; empty without a place.</summary>
    public static string ShareMessage(int place, string seasonName, int level)
    {
        string start = place switch
        {
            1 => "I just won the ",
            2 => "I just got the second place in ",
            3 => "I just got the third place in ",
            _ => "",
        };
        if (start.Length == 0) return "";
        string end = level switch
        {
            0 => " at difficulty easy!",
            1 => " at difficulty normal!",
            2 => " at difficulty hard!",
            3 => " at difficulty pro!",
            _ => "",
        };
        return start + seasonName + end;
    }
}
