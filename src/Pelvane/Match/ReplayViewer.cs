using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Watches the recorder's last ten seconds again with the match paused behind: play and pause, half
/// and quarter speed, frame steps and a scrub bar. Closing puts the live match back exactly as it was.
/// </summary>
public sealed partial class ReplayViewer : Script
{
    public static readonly float[] Speeds = [1f, 0.5f, 0.25f];
    /// <summary>How long the offer after a score stays up, in real seconds.</summary>
    public const float PromptSeconds = 4f;
    /// <summary>Fewer recorded frames than this is not worth a replay.</summary>
    public const int MinFrames = 30;

    public Game? game;
    public Recorder? recorder;

    public bool IsOpen { get; private set; }
    public bool Playing { get; private set; }
    public int SpeedIndex { get; private set; }
    public bool PromptShown => promptLeft > 0f;

    /// <summary>Real seconds a step key is held before it repeats, then between repeated steps.</summary>
    public const float StepRepeatDelay = 0.4f, StepRepeatInterval = 1f / 30f;

    private float liveTimeScale = 1f;
    private int stepDir;
    private float nextStepAt;
    private float waited;
    private float promptLeft;
    private int lastScore = -1;

    public bool CanOpen =>
        !IsOpen && game != null && recorder != null && game.isRecordingSupported && !Game.playbackModeActive
        && game.intro == 0 && recorder.RecordSize() >= MinFrames;

    /// <summary>Opens the replay at its oldest frame, playing; false when there is nothing to show.</summary>
    public bool Open()
    {
        if (!CanOpen) return false;
        var rec = recorder!;
        liveTimeScale = Time.Scale;
        Time.Scale = 0f;
        game!.CloseRecordedFrame();
        game.OnPlayback(true);
        rec.PlaybackNormalize();
        rec.PlaybackRewind();
        IsOpen = true;
        Playing = true;
        SpeedIndex = 0;
        waited = 0f;
        promptLeft = 0f;
        // a key still held from the match does not step at once
        stepDir = 2;
        ShowUi(true);
        return true;
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Playing = false;
        recorder?.PlaybackStopAllAudioClips();
        game?.OnPlayback(false);
        Time.Scale = liveTimeScale;
        ShowUi(false);
    }

    public void TogglePlay()
    {
        if (!IsOpen || recorder == null) return;
        // playing from the last frame starts over
        if (!Playing && recorder.PlaybackGetDelayOfFrame(out _)) recorder.PlaybackRewind();
        Playing = !Playing;
        waited = 0f;
    }

    public void CycleSpeed() => SpeedIndex = (SpeedIndex + 1) % Speeds.Length;

    public void Step(int frames)
    {
        if (!IsOpen || recorder == null) return;
        Playing = false;
        if (frames > 0) recorder.PlaybackNext(true);
        else if (frames < 0) recorder.PlaybackPrev();
    }

    public void Seek(float normalized)
    {
        if (!IsOpen || recorder == null) return;
        recorder.PlaybackSeek((int)MathF.Round(Math.Clamp(normalized, 0f, 1f) * LastFrame));
        waited = 0f;
    }

    /// <summary>Frames the open replay holds.</summary>
    public int Frames => recorder == null ? 0 : recorder.wrapped ? recorder.size : recorder.writePos;

    /// <summary>Slot of the newest recorded frame.</summary>
    public int LastFrame => Math.Max(Frames - 1, 0);

    /// <summary>Plays at the recorded speed times the chosen factor, in real time.</summary>
    public void Advance(float realSeconds)
    {
        if (!IsOpen || !Playing || recorder == null) return;
        waited += realSeconds * Speeds[SpeedIndex];
        // a long hitch shows at most a second's worth of frames
        for (int n = 0; n < 60; n++)
        {
            if (recorder.PlaybackGetDelayOfFrame(out float delay)) { Playing = false; break; }
            if (delay <= 0f) delay = 1f / 60f;
            if (waited < delay) break;
            waited -= delay;
            recorder.PlaybackNext(true);
        }
    }

    protected override void OnStart()
    {
        game ??= World.Find("Game")?.Get<Game>();
        recorder ??= Game.recorder;
        BuildUi();
        ShowUi(false);
    }

    protected override void OnFrame()
    {
        recorder ??= Game.recorder;
        if (IsOpen)
        {
            // a pause or a dunk's slow motion must not start the match behind the replay
            if (Time.Scale != 0f) Time.Scale = 0f;
            HandleViewerInput();
            Advance(Time.UnscaledDelta);
            RefreshUi();
            return;
        }
        WatchForScores();
        if (OpenPressed() && (PromptShown || Time.Scale != 0f)) Open();
        RefreshPrompt();
    }

    protected override void OnDestroyed()
    {
        if (IsOpen) Close();
    }

    private void WatchForScores()
    {
        if (game == null) return;
        int score = game.stat_score[1] + game.stat_score[2];
        if (lastScore >= 0 && score > lastScore && game.isRecordingSupported) promptLeft = PromptSeconds;
        lastScore = score;
        if (promptLeft > 0f) promptLeft = MathF.Max(0f, promptLeft - Time.UnscaledDelta);
    }

    private static bool OpenPressed() => Players.Ready && Players.Map?.Has("Replay") == true ? Players.Any.Down("Replay") : Keys.Down(Key.R);

    private void HandleViewerInput()
    {
        var any = Players.Ready ? Players.Any : null;
        if (Keys.Down(Key.Escape) || Keys.Down(Key.R) || (any?.Down("UICancel") ?? false)) { Close(); return; }
        if (Keys.Down(Key.Space) || Keys.Down(Key.Enter) || (any?.Down("UISubmit") ?? false)) TogglePlay();
        if (Keys.Down(Key.S) || Keys.Down(Key.Down) || (any?.Down("UIScrollRight") ?? false)) CycleSpeed();
        if (Keys.Down(Key.Home)) { recorder?.PlaybackRewind(); waited = 0f; }
        bool left = Keys.Held(Key.Left) || Keys.Held(Key.Comma) || (any?.NegHeld("UIHorizontal") ?? false);
        bool right = Keys.Held(Key.Right) || Keys.Held(Key.Period) || (any?.Held("UIHorizontal") ?? false);
        int dir = left == right ? 0 : left ? -1 : 1;
        float now = Time.RealNow;
        if (stepDir == 2) { stepDir = dir; nextStepAt = float.PositiveInfinity; }
        else if (dir != stepDir)
        {
            stepDir = dir;
            if (dir != 0) { Step(dir); nextStepAt = now + StepRepeatDelay; }
        }
        else if (dir != 0 && now >= nextStepAt)
        {
            // a held key walks through the frames, as a held key repeats in a text field
            Step(dir);
            nextStepAt = MathF.Max(nextStepAt + StepRepeatInterval, now - StepRepeatInterval);
        }
    }
}
