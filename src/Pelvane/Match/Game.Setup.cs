/*
 * Builds a match from the player profile when the component starts. SetUp runs as one fixed
 * sequence: services and profile first, then mode flags, court, figures, ball and camera, and last
 * the first period and tip-off, with later steps reading what earlier ones stored. PickLocation
 * may replace mainCamera, and CreateFigures fills the arrays that setPeriodBases and
 * RegisterForReplay walk. Many missing scene objects are skipped rather than reported, so later
 * code has to allow for null figures, ball or camera.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public partial class Game
{
    /// <summary>Real match lengths in minutes for the profile's time choices 0 to 4.</summary>
    private static readonly float[] matchMinutes = { 4f, 6f, 8f, 16f, 2f };

    /// <summary>
    /// Written for Team1, which defends the negative x side; setPeriodBases flips x for Team2. The
    /// vector's Y is the court's z, and the index is the figure's place within its team, shared
    /// with offBase and baseRole.
    /// </summary>
    private static readonly Vector2[] defBase =
    {
        new(-11.666625f, -1.5f), new(-11.666625f, 1.5f), new(-9.3333f, -3.75f), new(-7.77775f, 0f), new(-9.3333f, 3.75f),
    };
    private static readonly Vector2[] offBase =
    {
        new(8.555525f, -5.7f), new(8.555525f, 5.7f), new(10.88885f, -3.0f), new(4.8222046f, 0f), new(10.88885f, 3.0f),
    };
    private static readonly Role[] baseRole = { Role.Def, Role.Def, Role.Off, Role.Mid, Role.Off };
    /// <summary>
    /// Indexed by the profile's level after clamping to 0 to 3, and added to the speed of both
    /// teams' figures alike.
    /// </summary>
    private static readonly float[] levelBonus = { -0.1f, 0f, 0.1f, 0.15f };

    /// <summary>The court variant in use; its floor sprite was cut into tiles.</summary>
    public Location? location;

    protected override void OnWake()
    {
        recordedFrame = false;
        World.UnloadUnusedAssets();
        // blocking: a background one here was still running into the first seconds of play
        GC.Collect();
    }

    protected override void OnStart() => SetUp();

    private void SetUp()
    {
        // 1. scene services
        recorder = World.Find("Recorder")?.Get<Recorder>();
        hud = World.Find("Hud")?.Get<Hud>();
        // made now: a throw-in's frame must not allocate
        throwInView ??= World.Create("ThrowInView", Node);
        joypad = World.Find("Hud")?.Get<Joypad>();
        GameEngine.Initialize();
        GameEngineAudio.Instance.StopBackgroundMusic();

        // 2. handlers, profile
        SubscribeDelegates();
        pp = PlayerProfile.Instance;
        GameEngine.Instance.location = "Game";
        for (int i = 0; i < hasCtrl.Length; i++) hasCtrl[i] = -1;

        // 3. opened without the menus: a quick game
        if (pp.selectedGameModeDefinition == null || selectedGameModeDefinitionWasNull)
        {
            Log.Info("*** test without menu ***");
            // This flag is static, so while it stays set a later SetUp takes this branch again,
            // though the profile then holds a definition.
            selectedGameModeDefinitionWasNull = true;
            foreach (var m in pp.gameModeDefinitions)
                if (m != null && m.name.Contains("QuickGame", StringComparison.Ordinal)) { pp.selectedGameModeDefinition = m; break; }
            pp.autoRun = false;
            pp.time = 0;
            pp.level = 2;
            pp.homeMatch = true;
            pp.demo = false;
            pp.players = 1;
            pp.playersTeam[0] = Team.Team1;
            skipIntro = true;
        }
        if (pp.selectedTeam1 == null && pp.teamDefinitions.Count > 0)
        {
            pp.selectedTeam1 = pp.teamDefinitions[0];
            // Takes entry 29, or the last one in a shorter list; with a single definition both
            // teams are the same.
            pp.selectedTeam2 = pp.teamDefinitions[Math.Min(29, pp.teamDefinitions.Count - 1)];
            pp.teamColors[0] = 0;
            pp.teamColors[1] = 1;
        }

        // 4. mode flags
        var mode = pp.selectedGameModeDefinition;
        var gm = mode?.gameMode ?? GameMode.QuickGame;
        isTutor = gm == GameMode.Tutorial;
        isFastGame = gm == GameMode.QuickGame;
        isGraveyard = gm == GameMode.Graveyard;
        isSeason = gm == GameMode.Season;
        isParty = mode?.partyMode ?? false;
        isMultiplayer = pp.players > 1;
        isRecordingSupported = mode?.recordingSupported ?? false;

        // 5. ambience and intro
        if (audioSourceAmbience != null)
        {
            audioSourceAmbience.Volume = 1f;
            if (isGraveyard)
            {
                audioSourceAmbience.Stop();
                audioSourceAmbience.PlayOnStart = false;
                audioSourceAmbience.Clip = audioClipNightAmbience;
                audioSourceAmbience.Volume = 0.425f;
                // it starts with the last step of the intro, not under the intro's music
            }
        }
        if (isTutor) skipIntro = true;
        // Level 1 has a bonus of 0, so graveyard figures run at their plain team speed. This
        // overwrites the choice in the profile.
        if (isGraveyard) pp.level = 1;

        // 6, 7. court
        PickLocation(isGraveyard ? 2 : 1);

        // 8, 9. figures
        CreateFigures();

        // 10. ball and camera
        ball = World.Find("Ball")?.Get<Ball>();
        ball?.reset(0f, 0f, 0f);
        // Has to follow PickLocation, which may have swapped mainCamera for the court's own
        // camera.
        if (mainCamera != null) cameraMove = mainCamera.Get<CameraMove>();
        if (cameraMove != null)
            cameraMove.Node.Position = new Vector3(0f, 1.4f * cameraMove.basePos.Y, 1.4f * cameraMove.basePos.Z);
        cameraGoal1?.Node.SetActive(false);
        cameraGoal2?.Node.SetActive(false);

        // 11. team strength and the centre logo
        var t1 = pp.selectedTeam1; var t2 = pp.selectedTeam2;
        // setPeriodBases turns these fractions into running speed, so they must be filled before
        // it runs. Index 0 stays free for Team.NotSet, and a missing team counts as 0.
        pref_defense[1] = (t1?.defense ?? 0) / 100f; pref_offense[1] = (t1?.offense ?? 0) / 100f;
        pref_defense[2] = (t2?.defense ?? 0) / 100f; pref_offense[2] = (t2?.offense ?? 0) / 100f;
        if (logoField != null)
        {
            var home = pp.homeMatch ? t1 : t2;
            var logo = home?.logo ?? (home != null ? CourtTextures.TeamLogo(home) : null);
            if (logo != null) logoField.Sprite = logo;
        }

        // 12. listener, statistics
        var audio = GameEngineAudio.Instance;
        audio.audioListener = Get<Listener>() ?? Node.Add<Listener>();
        if (audio.audioSourceBackground != null) audio.audioSourceBackground.Volume = 1f;
        // New arrays start the counts at 0 for this match. They have three places because the Team
        // value is the index, with 1 and 2 in use.
        stat_score = new int[3]; stat_fieldgoals = new int[3]; stat_3points = new int[3]; stat_ball = new int[3];
        stat_shots = new int[3]; stat_passes = new int[3]; stat_passok = new int[3]; stat_steal = new int[3];
        stat_foul = new int[3]; stat_rebound = new int[3]; stat_block = new int[3]; stat_dunk = new int[3];

        // 13. four periods of 12 game minutes in the chosen real time
        intro = 1;
        // a stored choice out of range plays the first entry
        timeStep = 48f / matchMinutes[pp.time >= 0 && pp.time < matchMinutes.Length ? pp.time : 0];

        // 14. first period
        FillDistanceTable();
        preparePeriod();
        // known before the jump ball is prepared, so a start without the show gets its wipe
        if (skipIntro) intro = 0;
        prepareKickoff();
        if (skipIntro)
        {
            if (isGraveyard && audioSourceAmbience?.Clip != null) audioSourceAmbience.Play();
            // no show, but not a silent start: the show's music walks the teams on and fades after the tip-off
            if (!pp.demo && !isTutor && audioSourceDance?.Clip != null)
            {
                audioSourceDance.Volume = 1f;
                audioSourceDance.Play();
                walkOnMusic = WalkOnFadeSeconds;
            }
            for (int i = 0; i < sticks; i++) stick[i]?.doStand();
            referee[0]?.doStand();
            chearleadersToMatchPlaces();
        }

        // 15. replay
        if (isRecordingSupported && recorder != null) RegisterForReplay(recorder);

        // 16. reward counters
        if (isTutor) RewardManager.Instance.AccountForReward(RewardConditionType.TutorialStarted);
        else if (isFastGame && !pp.demo) RewardManager.Instance.AccountForReward(RewardConditionType.QuickgameStarted);
    }

    private void PickLocation(int wanted)
    {
        var locations = World.Find("Locations");
        if (locations == null) return;
        var list = locations.GetAllInChildren<Location>(includeInactive: true);
        foreach (var loc in list)
        {
            if (loc.no == wanted)
            {
                location = loc;
                // The court's own node is switched off because tiles replace its floor sprite; the
                // tiles hang under the shared Locations node and so don't go off with it. Its
                // field objects are switched on separately.
                loc.Node.SetActive(false);
                loc.FieldObjects?.SetActive(true);
                basket1 = loc.BasketLeft?.GetInChildren<Basket>(true);
                basket2 = loc.BasketRight?.GetInChildren<Basket>(true);
                if (loc.camera != null)
                {
                    mainCamera?.Node.SetActive(false);
                    loc.camera.Node.SetActive(true);
                    mainCamera = loc.camera;
                }
            }
            else
            {
                loc.Node.SetActive(false);
                loc.FieldObjects?.SetActive(false);
            }
        }
        // With no matching number every variant found has been switched off and mainCamera is
        // unchanged, so there is no floor to tile.
        if (location == null) return;
        location.light?.Apply(mainCamera);
        location.FloorSprite();
        BuildFloorTiles(location.Node, locations);
    }

    /// <summary>Redraws the floor sprite as 20 × 10 tiles so no single quad spans the whole court.</summary>
    private static void BuildFloorTiles(Node floor, Node parent)
    {
        var sv = floor.Get<SpriteView>();
        if (sv?.Sprite == null) return;
        var sprite = sv.Sprite;
        var scale = floor.LocalScale;
        float W = sprite.WorldSize.X * scale.X, H = sprite.WorldSize.Y * scale.Y;
        float w = sprite.Rect.Width, h = sprite.Rect.Height;
        var mat = sv.SharedMaterial;
        for (int k = 0; k < 20; k++)
            for (int j = 0; j < 10; j++)
            {
                var tile = World.Create("Field." + k + "." + j, parent);
                // Gives the tile's centre: column 0 lies at -0.475 W, column 19 at +0.475 W, and
                // rows run from -0.45 H to +0.45 H. Only the floor's height is read, so the court
                // must be centred on x = 0, z = 0.
                tile.Position = new Vector3(W / 20f * 0.5f - W * 0.5f + W / 20f * k, floor.Position.Y, H / 10f * 0.5f - H * 0.5f + H / 10f * j);
                tile.Rotation = Euler.ToQuaternion(90f, 0f, 0f);
                // The extra 0.01 of scale makes neighbouring tiles overlap slightly, so no gap
                // shows between them.
                tile.LocalScale = scale + new Vector3(0.01f);
                var r = tile.Add<SpriteView>();
                r.SortOrder = sv.SortOrder;
                r.SharedMaterial = mat;
                r.Sprite = new Sprite(sprite.Texture,
                    new Rect(sprite.Rect.X + w / 20f * k, sprite.Rect.Y + h / 10f * j, w / 20f, h / 10f),
                    new Vector2(0.5f, 0.5f), sprite.PixelsPerUnit);
            }
    }

    private void CreateFigures()
    {
        var template = World.Find("Pelvane")?.Get<Stick>();
        // Without the template nothing is made: stick, chearleader and referee keep null entries,
        // which loops over them have to skip.
        if (template == null) { Log.Error("Game: no template figure \"Pelvane\" in the scene"); return; }
        var parent = template.Node.Parent;
        for (int i = 0; i < sticks; i++)
        {
            // The template itself becomes figure 0 and the rest are copies taken after it was set
            // up, so the fields that differ between figures are set again below.
            var s = i == 0 ? template : World.Clone(template.Node, parent).Get<Stick>()!;
            stick[i] = s;
            // Starts the timers apart, from 0 for figure 0 to 0.135 for figure 9, so the figures
            // don't begin in step.
            s.life = s.timerEvalRun = i * 0.015f;
            s.KI = i;
            // Indices 0 to 4 are Team1 and 5 to 9 Team2; setPeriodBases splits the array the same
            // way, so the two must change together.
            s.team = i < 5 ? Team.Team1 : Team.Team2;
            s.rot3d = s.rot3dnow = s.team == Team.Team1 ? 0f : 180f;
            s.active = true;
            s.Node.Name = "Pelvane/" + s.team + "/KI:" + i;
            s.doStand();
            // In the tutorial figures 0 to 5 and 8 stay on court. The others are switched off but
            // remain in the array, so Valid still accepts them.
            if (isTutor && i > 5 && i != 8) { s.active = false; s.Node.SetActive(false); }
        }
        var home = pp != null && pp.homeMatch ? Team.Team1 : Team.Team2;
        for (int n = 0; n < chearleaders; n++)
        {
            var c = World.Clone(template.Node, parent).Get<Stick>()!;
            chearleader[n] = c;
            // Numbers from 100 up, and 200 for the referee, keep KI apart from the indices into
            // stick.
            c.KI = 100 + n;
            c.active = false;
            c.team = home;
            c.SetRole(Role.Chearleader);
            c.Node.Name = "Chearleader/" + n;
            c.Node.SetActive(false);
        }
        var r = World.Clone(template.Node, parent).Get<Stick>()!;
        referee[0] = r;
        r.KI = 200;
        r.team = Team.NotSet;
        r.active = false;
        r.SetRole(Role.Referee);
        r.Node.Name = "Referee/0";
    }

    /// <summary>Roles in the first period and both base positions at every period start.</summary>
    public void setPeriodBases()
    {
        int level = pp != null ? Math.Clamp(pp.level, 0, levelBonus.Length - 1) : 1;
        for (int i = 0; i < sticks; i++)
        {
            var s = stick[i];
            if (s == null) continue;
            int k = i < 5 ? i : i - 5;
            float sign = i < 5 ? 1f : -1f;
            // Only an unset role is filled, so a role set earlier in the match carries over into
            // the next period.
            if (s.role == Role.NotSet) s.SetRole(baseRole[k]);
            // Mirrors x for Team2 and leaves z alone: figure 5 gets a defensive base of x =
            // 11.666625, z = -1.5.
            s.basePosDef = new Vector3(defBase[k].X * sign, 0f, defBase[k].Y);
            s.basePosOff = new Vector3(offBase[k].X * sign, 0f, offBase[k].Y);
            int t = (int)s.team;
            // Weights the average of both strengths by 0.2, then applies the level: 0.8 and 0.6 at
            // level 2 give 0.7 * 0.2 + 0.8 + 0.1 = 1.04.
            s.speed = (pref_defense[t] + pref_offense[t]) * 0.5f * 0.2f + 0.8f + levelBonus[level];
        }
        if (referee[0] != null) referee[0].speed = 0.8f;
    }

    /// <summary>
    /// Needs the figures, ball, baskets and final camera in place, so SetUp calls it after all of
    /// them have been looked up or made.
    /// </summary>
    private void RegisterForReplay(Recorder rec)
    {
        const RecordObject.RecordFlags PosRot = RecordObject.RecordFlags.RecordDefaults;
        const RecordObject.RecordFlags Marker = PosRot | RecordObject.RecordFlags.RecordSpriteRendererActive;
        for (int i = 0; i < sticks; i++) RegisterFigure(rec, stick[i], PosRot, Marker);
        for (int i = 0; i < chearleader.Length; i++) RegisterFigure(rec, chearleader[i], PosRot, Marker);
        RegisterFigure(rec, referee[0], PosRot, Marker);
        if (ball != null)
        {
            rec.AddObject(ball.Node, PosRot | RecordObject.RecordFlags.SavePhysics);
            rec.AddObject(ball.shadow, PosRot);
        }
        rec.AddObject(mainCamera?.Node, PosRot);
        rec.AddObject(basket1?.basketTop, PosRot);
        rec.AddObject(basket2?.basketTop, PosRot);
    }

    private static void RegisterFigure(Recorder rec, Stick? s, RecordObject.RecordFlags posRot, RecordObject.RecordFlags marker)
    {
        if (s == null) return;
        rec.AddObject(s.Node, posRot);
        // the whole body: the animator is off during a replay, so every part must be replayed
        rec.AddObjectTree(s.visualParts, posRot, s.arrow, s.control);
        // Both markers also record whether their sprite is shown, which position and rotation
        // alone would lose.
        rec.AddObject(s.arrow, marker);
        rec.AddObject(s.control, marker);
    }
}
