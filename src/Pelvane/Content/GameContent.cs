namespace Pelvane;

/// <summary>One complete, cross-linked set of the game's definitions.</summary>
public sealed class GameContent
{
    // Teams that the fixed menu buttons put on court, by number.
    public const int TutorialTeam1No = 1;
    public const int TutorialTeam2No = 2;
    public const int GraveyardTeam1No = 7;
    public const int GraveyardTeam2No = Teams.UndeadNo;

    public List<TeamDefinition> teams = new();
    public List<SeasonDefinition> seasons = new();
    public List<GameModeDefinition> gameModes = new();
    public List<BallDefinition> balls = new();
    public List<DunkDefinition> dunks = new();

    // the first set is made ahead on a worker (ContentWarmup) and handed out once; every other call makes its own
    private static Lazy<GameContent>? ahead;

    /// <summary>Fresh records every call: they carry working state for the whole run.</summary>
    public static GameContent Create() => Interlocked.Exchange(ref ahead, null)?.Value ?? Make();

    /// <summary>Starts making the set the next <see cref="Create"/> hands out, unless one is already waiting.</summary>
    internal static void MakeAhead()
    {
        var next = new Lazy<GameContent>(Make, LazyThreadSafetyMode.ExecutionAndPublication);
        if (Interlocked.CompareExchange(ref ahead, next, null) != null) return;
        ThreadPool.UnsafeQueueUserWorkItem(static l =>
        {
            try { _ = l.Value; } catch (Exception) { }
        }, next, preferLocal: false);
    }

    private static GameContent Make()
    {
        var content = new GameContent { teams = Teams.Create() };
        content.seasons = Seasons.Create(content.teams);
        content.gameModes = GameModes.Create(content.seasons);
        content.balls = RewardItems.CreateBalls();
        content.dunks = RewardItems.CreateDunks();
        MenuArt.AssignBallTextures(content.balls);
        return content;
    }

    public void FillProfile(PlayerProfile profile)
    {
        profile.teamDefinitions = teams;
        profile.seasonDefinitions = seasons;
        profile.gameModeDefinitions = gameModes;
        profile.ballDefinitions = balls;
        profile.dunkDefinitions = dunks;
    }
}
