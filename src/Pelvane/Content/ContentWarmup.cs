namespace Pelvane;

/// <summary>
/// Makes the match's crowd sounds, display pictures and the season's trophies on worker threads, once per process, while the main
/// thread builds the rest. Each piece is a thread-safe lazy value: the main thread takes a finished one,
/// waits for one under way or makes it itself, and every piece comes out the same whichever thread made it.
/// </summary>
public static class ContentWarmup
{
    private static int started;

    // the longest first, so the workers finish close together
    private static readonly Action[] jobs =
    {
        () => _ = SoundsCrowd.DanceLoop,
        () => _ = SoundsCrowd.ArenaMurmur,
        () => _ = SoundsCrowd.CrowdOverlays,
        () => _ = SoundsCrowd.GraveyardOverlays,
        () => _ = SoundsCrowd.Cheerleaders,
        () => _ = SoundsCrowd.CrowdGoal,
        () => _ = SoundsCrowd.CrowdExcite,
        () => _ = SoundsCrowd.CrowdAuuu,
        () => _ = SoundsCrowd.CrowdDrums,
        () => _ = SoundsCrowd.CrowdFew,
        () => _ = SoundsCrowd.Slomo,
        () => _ = SoundsCrowd.Whistles,
        () => _ = SoundsCrowd.WhistleEnd,
        () => _ = SoundsCrowd.Horn,
        () => _ = SoundsCrowd.Shoes,
        () => _ = SoundsCrowd.ShoesSkeleton,
        () => _ = HudGraphics.PadXbox,
        () => _ = HudGraphics.PadXboxOne,
        () => _ = HudGraphics.PadPs,
        () => _ = HudGraphics.PadShield,
        () => _ = HudGraphics.PadGeneric,
        () => { _ = HudGraphics.PauseIcon; _ = HudGraphics.ZoomIcon; },
        // the season's end: only shown after a won season, but its screen is built with the display
        () => _ = HudGraphics.CupGold,
        () => _ = HudGraphics.CupSilver,
        () => _ = HudGraphics.CupBronze,
        () => { _ = HudGraphics.MedalGold; _ = HudGraphics.MedalSilver; _ = HudGraphics.MedalBronze; },
        () => _ = HudGraphics.Cheer,
    };

    /// <summary>Starts the work once; later calls return at once.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        foreach (var job in jobs)
            ThreadPool.UnsafeQueueUserWorkItem(static j =>
            {
                // a failure is the main thread's to report: the lazy value keeps it for the caller
                try { j(); } catch (Exception) { }
            }, job, preferLocal: false);
    }
}
