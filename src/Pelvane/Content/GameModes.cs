/*
 * Builds the menu's list of game modes as data. Create makes each entry through Mode, which fills
 * the common fields and then runs an optional callback for what is special to that entry, such as
 * a season filter or a reward. The seasons must exist first, as GameContent.Make arranges, because
 * the filters hold the very objects from that list.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The game-mode entries. Only the quick game's asset name may contain "QuickGame": the demo and
/// the stand-alone start take the first entry whose name does.
/// </summary>
public static class GameModes
{
    public static List<GameModeDefinition> Create(IReadOnlyList<SeasonDefinition> seasons)
    {
        // Looks seasons up by asset name and keeps the order asked for. A missing name throws,
        // which stops Create, so renaming a season means changing the names here too.
        SeasonDefinition[] Pick(params string[] assets)
        {
            var picked = new SeasonDefinition[assets.Length];
            for (int i = 0; i < assets.Length; i++)
                picked[i] = Find(seasons, assets[i]) ?? throw new InvalidOperationException("GameModes: no season " + assets[i]);
            return picked;
        }

        return
        [
            Mode("GameModeTutorial", GameMode.Tutorial, "Tutorial", "Tutorial", "Learn to move, pass, shoot and dunk."),
            Mode("GameModeQuickGame", GameMode.QuickGame, "QuickGame", "Quick Game", "Any two teams, one match.",
                m => m.recordingSupported = true),
            Mode("GameModeLeagues", GameMode.Season, "Leagues", "Leagues", "Lead a club through a whole season.",
                m =>
                {
                    m.recordingSupported = true;
                    m.seasonsMenuTitle = "Leagues";
                    m.filterSeasons = Pick("SeasonKVL", "SeasonShort", "SeasonMedium", "SeasonLong", "SeasonWBCBL");
                }),
            Mode("GameModeTournaments", GameMode.Season, "Tournaments", "Tournaments", "Groups, cups and knockouts.",
                m =>
                {
                    m.recordingSupported = true;
                    m.seasonsMenuTitle = "Tournaments";
                    m.filterSeasons = Pick(SeasonDefinition.EMAssetName, "SeasonCup", "SeasonInternationalShort");
                }),
            Mode("GameModeSkill", GameMode.Shootout, "Skill", "Skill Game", "Score as many baskets as you can.",
                m => Reward(m, new RewardCondition(RewardConditionType.Points, 50), new Color(0.98f, 0.57f, 0.21f, 1f))),
            Mode("GameModeGraveyard", GameMode.Graveyard, "Graveyard", "Graveyard", "A night match against the undead.",
                m =>
                {
                    m.recordingSupported = true;
                    Reward(m, new RewardCondition(RewardConditionType.GamesWon, 3), new Color(0.45f, 0.3f, 0.6f, 1f));
                }),
            Mode("GameModeParty", GameMode.Multiplayer, "Party", "Party", "Up to four friends take turns.",
                m =>
                {
                    m.partyMode = true;
                    Reward(m, new RewardCondition(RewardConditionType.GamesPlayed, 3), new Color(0.67f, 0.74f, 0.38f, 1f));
                }),
            // Not "QuickGame" in the name: matches from here still count as quick games.
            Mode("GameModeTeamEditor", GameMode.QuickGame, "TeamEditor", "Team Editor", "Rename teams, change kits and logos."),
        ];
    }

    /// <summary>
    /// Several entries share a GameMode, as Leagues and Tournaments share Season, so the prefix
    /// must differ for each to keep their stored settings apart. The sprite name is derived from
    /// the asset: "GameModeParty" gives "RewardGameModeParty".
    /// </summary>
    private static GameModeDefinition Mode(string asset, GameMode mode, string prefix, string text, string description,
        Action<GameModeDefinition>? extra = null)
    {
        var m = new GameModeDefinition
        {
            name = asset,
            gameMode = mode,
            gameSettingsStorageKeyPrefix = prefix,
            rewardText = text,
            rewardDescription = description,
            rewardSpriteName = "Reward" + asset,
        };
        // Runs last, so the callback can override the common fields set above.
        extra?.Invoke(m);
        return m;
    }

    /// <summary>
    /// Makes the entry rewardable, with exactly one condition. Entries that skip this call still
    /// carry a reward text, description and sprite name from Mode.
    /// </summary>
    private static void Reward(GameModeDefinition m, RewardCondition condition, Color tint)
    {
        m.isRewardable = true;
        m.conditions = [condition];
        m.rewardNodeColorOverride = tint;
    }

    /// <summary>
    /// Exact, case-sensitive match; the first of two equal names wins, and null means not found,
    /// which Pick turns into an exception.
    /// </summary>
    private static SeasonDefinition? Find(IReadOnlyList<SeasonDefinition> seasons, string asset)
    {
        foreach (var s in seasons) if (s.name == asset) return s;
        return null;
    }
}
