using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Makes the match's sounds, pictures, figure meshes and animation graphs, the ball wraps and the season's trophies on worker threads, once per process, while the main
/// thread builds the rest. Each piece is a thread-safe lazy value: the main thread takes a finished one,
/// waits for one under way or makes it itself, and every piece comes out the same whichever thread made it.
/// </summary>
public static class ContentWarmup
{
    private static int started;

    /// <summary>
    /// Set for a run without a window or sound output: the floors and the long clips, which only such a backend
    /// reads, are then made when their pixels or samples are first read rather than ahead, so a headless match
    /// neither makes nor keeps them.
    /// </summary>
    public static bool MakeOnRead { get; set; }

    /// <summary>A picture of a known size, name and wrap (bilinear), painted now or on first read.</summary>
    public static Texture Picture(string name, int width, int height, Func<Texture> paint, TextureWrap wrap = TextureWrap.Repeat)
    {
        if (MakeOnRead)
        {
            var t = Texture.OnFirstRead(width, height, paint);
            t.Name = name;
            t.WrapU = t.WrapV = wrap;
            return t;
        }
        // painted now, the picture checks what a run without a window relies on
        var made = paint();
        if (made.Width != width || made.Height != height || made.Name != name || made.WrapU != wrap || made.WrapV != wrap || made.Filter != TextureFilter.Bilinear)
            throw new InvalidOperationException("ContentWarmup: '" + made.Name + "' is not the picture declared as '" + name + "'");
        return made;
    }

    /// <summary>A mono clip <paramref name="seconds"/> long (as <see cref="Synth.Buffer"/> counts), made now or on first read.</summary>
    public static Sound Clip(string name, float seconds, Func<Sound> make)
    {
        int frames = Synth.Frames(seconds);
        if (MakeOnRead) return Sound.OnFirstRead(name, frames, make);
        // made now, the clip checks the length a run without sound output relies on
        var s = make();
        if (s.Frames != frames) throw new InvalidOperationException("ContentWarmup: '" + name + "' is " + s.Frames + " frames long, not " + frames);
        return s;
    }

    // the longest first, so the workers finish close together; the ball wraps and the figures' graph
    // lead, since the profile and the figure template ask for them first
    private static readonly Action[] jobs =
    {
        () => _ = FigureAnimator.Graph,
        () => _ = MenuArt.BallTexture("BallClassic"),
        () => _ = MenuArt.BallTexture("BallStreet"),
        () => _ = MenuArt.BallTexture("BallNeon"),
        () => _ = MenuArt.BallTexture("BallGold"),
        () => _ = MenuArt.BallTexture("BallSkull"),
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
        () => { _ = JoypadGraphics.ButtonPass; _ = JoypadGraphics.ButtonShoot; },
        () => { _ = JoypadGraphics.ButtonDefend; _ = JoypadGraphics.ButtonSlide; },
        () => { _ = JoypadGraphics.StickBase; _ = JoypadGraphics.StickKnob; },
        // the season's end: only shown after a won season, but its screen is built with the display
        () => _ = HudGraphics.CupGold,
        () => _ = HudGraphics.CupSilver,
        () => _ = HudGraphics.CupBronze,
        () => { _ = HudGraphics.MedalGold; _ = HudGraphics.MedalSilver; _ = HudGraphics.MedalBronze; },
        () => _ = HudGraphics.Cheer,
        () => _ = SoundsMatch.NightAmbience,
        () => { _ = MenuAnimations.Screen; _ = MenuAnimations.Dialog; },
        CourtGraveyard.MakeMeshes,
        Game.MakeDistanceTableAhead,
        () => _ = FigureModels.MeshFor(FigureKind.Player),
        () => _ = FigureModels.MeshFor(FigureKind.PlayerGirl),
        () => _ = FigureModels.MeshFor(FigureKind.Cheerleader),
        () => _ = FigureModels.MeshFor(FigureKind.Referee1),
        () => _ = FigureModels.MeshFor(FigureKind.Referee2),
        () => _ = FigureModels.MeshFor(FigureKind.Skeleton),
        () => _ = CourtTextures.AdBoard(0),
        () => _ = CourtTextures.AdBoard(1),
        () => _ = CourtTextures.AdBoard(2),
        () => _ = CourtTextures.AdBoard(3),
        () => _ = CourtTextures.AdBoard(4),
        () => _ = CourtTextures.AdBoard(5),
        () => _ = CourtTextures.Moon(),
        () => { _ = CourtTextures.Fog(); _ = CourtTextures.Glow(); },
        () => { _ = CourtTextures.Ball(); _ = CourtTextures.Blob(); },
        () => { _ = CourtTextures.Net(); _ = CourtTextures.Backboard(); _ = CourtTextures.Fan(); },
        () => { _ = SoundsBall.Bounce; _ = SoundsBall.BounceGraveyard; _ = SoundsBall.Board; },
        () => { _ = SoundsBall.Ring; _ = SoundsBall.Net; _ = SoundsBall.Release; },
        () => { _ = FigureSounds.Pain; _ = FigureSounds.PainGirl; _ = FigureSounds.Grunt; },
        // not precompiled, so compiled on first use: that was the statistics screen's first frame, where the
        // menus' animators bind their float tracks by (path, property)
        static () =>
        {
            var keys = new Dictionary<(string, string), int>();
            keys[("", "")] = 0;
            _ = keys.TryGetValue(("", ""), out _);
        },
    };

    /// <summary>
    /// Starts <paramref name="make"/> on a worker now. The function returned gives its result: at once when done,
    /// after a wait when under way, or made by the caller when no worker has taken it up yet.
    /// </summary>
    public static Func<T> Ahead<T>(Func<T> make)
    {
        var lazy = new Lazy<T>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        ThreadPool.UnsafeQueueUserWorkItem(static l =>
        {
            try { _ = l.Value; } catch (Exception) { }
        }, lazy, preferLocal: false);
        return () => lazy.Value;
    }

    /// <summary>Starts the work once; later calls return at once.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        // the first profile's definitions (teams, seasons, modes, balls) come first: the profile is the first to wake
        GameContent.MakeAhead();
        foreach (var job in jobs)
            ThreadPool.UnsafeQueueUserWorkItem(static j =>
            {
                // a failure is the main thread's to report: the lazy value keeps it for the caller
                try { j(); } catch (Exception) { }
            }, job, preferLocal: false);
    }
}
