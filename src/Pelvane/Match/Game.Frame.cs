using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public partial class Game
{
    protected override void OnFrame()
    {
        float dt = Time.Delta;
        timer += dt;
        timerSound += dt;
        timeSincePrepareKickoff += dt;
        timeSinceLastShoeSound += dt;
        timeSinceLastCrowdOverlay += dt;
        StepSwipe();
        StepWalkOnMusic();

        if (pp != null && pp.autoRun)
        {
            joypad?.HideControls();
            getAutoRunTouch();
        }
        if (intro != 0) { introStep(); return; }
        if (playbackModeActive) return;

        // a demo has nobody to read a hint or press its OK: it would stand still for good
        if (isTutor) tutorHints();
        else if (pp != null && pp.demo) { }
        else if (pp != null && pp.autoRun) autoRunHint();
        else if (pp != null && pp.level == 0) easyHint();

        moveCamera();
        gameStarters();
        freeThrow();
        checkBall();
        changeControl();
        updateSticks();
        updateReferee();
        updateChearleaders();
        updateTime();
        endPeriodAndGame();
        recording();
    }

    private void recording()
    {
        if (!isRecordingSupported || Time.Scale == 0f || timeSincePrepareKickoff < 1f) return;
        recordedFrame = true;
        recorder?.Record(time, Time.Delta);
    }

    protected override void OnLateFrame() => CloseRecordedFrame();

    /// <summary>
    /// Moves the ring on past a frame recorded this frame. A replay opened in the middle of a frame calls it
    /// first, so its ring holds whole frames with the oldest next to be written.
    /// </summary>
    public void CloseRecordedFrame()
    {
        if (!recordedFrame || !isRecordingSupported) return;
        recordedFrame = false;
        recorder?.RecordNextFrame();
    }

    /// <summary>Plays a one-shot sound (2-D, so the position is not used) and hands it to the replay.</summary>
    public void PlayRecordableAudioClip(Sound? clip, Vector3 position, float volume)
    {
        if (clip == null) return;
        Speaker.PlayAt(clip, position, volume);
        if (isRecordingSupported) recorder?.RecordAudioClip(clip, volume);
    }

    public void OnPlayback(bool playbackMode)
    {
        if (playbackMode) { recorder?.SaveObjects(); audioSourceDance?.Stop(); }
        else { recorder?.PlaybackStopAllAudioClips(); recorder?.RestoreObjects(); }
        foreach (var s in stick) s?.OnPlayback(playbackMode);
        foreach (var s in chearleader) s?.OnPlayback(playbackMode);
        foreach (var s in referee) s?.OnPlayback(playbackMode);
        ball?.OnPlayback(playbackMode);
        playbackModeActive = playbackMode;
    }

    // ---- event handlers ----

    private Action? interstitialShown, interstitialHidden, controllerDisconnected;
    private bool subscribed;

    private void SubscribeDelegates()
    {
        if (subscribed) return;
        subscribed = true;
        interstitialShown ??= OnInterstitialShown;
        interstitialHidden ??= OnInterstitialHidden;
        controllerDisconnected ??= OnControllerDisconnected;
        var ads = GameEngineAds.Instance;
        ads.onInterstitialShown += interstitialShown;
        ads.onInterstitialHidden += interstitialHidden;
        GameEngineInput.onControllerDisconnected += controllerDisconnected;
    }

    public void RemoveDelegates()
    {
        selectedGameModeDefinitionWasNull = false;
        if (!subscribed) return;
        subscribed = false;
        if (GameEngineAds.IsAwake)
        {
            GameEngineAds.Instance.onInterstitialShown -= interstitialShown;
            GameEngineAds.Instance.onInterstitialHidden -= interstitialHidden;
        }
        GameEngineInput.onControllerDisconnected -= controllerDisconnected;
    }

    protected override void OnDestroyed() => RemoveDelegates();

    private void OnInterstitialShown() => hud?.ShowPauseMenu(true);

    private void OnInterstitialHidden() { }

    private void OnControllerDisconnected() =>
        hud?.ShowTutorDialog("CONTROLLER DISCONNECTED", "Please reconnect the controller and continue with OK.", false);

    // ---- screen wipe ----

    // the wipe is state, not a routine: every jump ball runs one and must not allocate
    private Node? swipeNode;
    private int swipeFramesLeft;
    private float swipeTime, swipeRange;

    public void SwipeOverScreenBottomToTop(float time, Node? image)
    {
        if (image == null) return;
        if (swipeNode != null && swipeNode != image) EndSwipe();
        swipeNode = image;
        image.SetActive(true);
        swipeRange = MathF.Abs(image.LocalPosition.Y);
        image.LocalPosition = new Vector3(0f, -swipeRange, 0f);
        swipeTime = time;
        swipeFramesLeft = (int)(time * 60f);
        // reduced motion: no image sweeps across the screen
        if (swipeFramesLeft <= 0 || ControlSettings.Current.ReducedMotion) EndSwipe();
    }

    private void StepSwipe()
    {
        var image = swipeNode;
        if (image == null) return;
        if (swipeFramesLeft-- > 0)
            image.LocalPosition += new Vector3(0f, 2f * swipeRange / (swipeTime * 60f + 1f) * deltaTimeFactor, 0f);
        if (swipeFramesLeft <= 0) EndSwipe();
    }

    /// <summary>Puts a running wipe at its end at once.</summary>
    public void EndScreenWipe() => EndSwipe();

    private void EndSwipe()
    {
        var image = swipeNode;
        swipeNode = null;
        if (image == null) return;
        image.LocalPosition = new Vector3(0f, swipeRange, 0f);
        image.SetActive(false);
    }

    private void StepWalkOnMusic()
    {
        if (walkOnMusic < 0f || start == 0) return;
        var music = audioSourceDance;
        walkOnMusic -= Time.UnscaledDelta;
        if (music == null || !music.IsPlaying || walkOnMusic <= 0f)
        {
            music?.Stop();
            if (music != null) music.Volume = 1f;
            walkOnMusic = -1f;
            return;
        }
        music.Volume = walkOnMusic / WalkOnFadeSeconds;
    }
}
