using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The options menu's sound switches, the menu music and the interface click. Lives for the whole
/// run; the switches are kept in the storage.
/// </summary>
public sealed class GameEngineAudio : GameEngineSingleton<GameEngineAudio>
{
    public const string MuteAllAudioKey = "MuteAllAudio";
    public const string MuteMusicKey = "MuteMusic";

    private bool _muteAllAudio;
    private bool _muteMusic;

    /// <summary>The interface click; the built-in one unless the scene sets another.</summary>
    public Sound? clickSound;
    /// <summary>The music source; menus and the match also set its clip and volume and start it themselves.</summary>
    public Speaker? audioSourceBackground;
    /// <summary>The source for interface sounds.</summary>
    public Speaker? audioSourceUI;
    /// <summary>The scene's listener, registered by <see cref="GameEngineAudioSetAudioListener"/>.</summary>
    [NotCloned] public Listener? audioListener;

    public bool muteAllAudio
    {
        get => _muteAllAudio;
        set
        {
            _muteAllAudio = value;
            Listener.Volume = value ? 0f : 1f;
            Store(MuteAllAudioKey, value);
        }
    }

    /// <summary>Only remembered: callers stop or start the music themselves.</summary>
    public bool muteMusic
    {
        get => _muteMusic;
        set
        {
            _muteMusic = value;
            Store(MuteMusicKey, value);
        }
    }

    public bool canPlayBackgroundMusic => !_muteAllAudio && !_muteMusic;

    protected override void Awake()
    {
        // no authored sources when the service comes up on first use: bring our own
        audioSourceBackground ??= MakeSource("AudioSourceBackground", loop: true);
        audioSourceUI ??= MakeSource("AudioSourceUI", loop: false);
        clickSound ??= UiSounds.Click;

        var plist = GameEngineStorage.Instance?.plist;
        muteAllAudio = plist?.getBool(MuteAllAudioKey, false) ?? false;
        muteMusic = plist?.getBool(MuteMusicKey, false) ?? false;
    }

    /// <summary>Reads the mute switches from the store again (after a reset of the progress).</summary>
    public void ReloadSettings()
    {
        var plist = GameEngineStorage.Instance?.plist;
        _muteAllAudio = plist?.getBool(MuteAllAudioKey, false) ?? false;
        _muteMusic = plist?.getBool(MuteMusicKey, false) ?? false;
        Listener.Volume = _muteAllAudio ? 0f : 1f;
    }

    private Speaker MakeSource(string name, bool loop)
    {
        var speaker = World.Create<Speaker>(name, Node);
        speaker.Loop = loop;
        return speaker;
    }

    private static void Store(string key, bool value)
    {
        var storage = GameEngineStorage.Instance;
        if (storage == null) return;
        storage.plist.setBool(key, value);
        storage.Save();
    }

    public void PlayBackgroundMusic()
    {
        if (!canPlayBackgroundMusic || !Alive(audioSourceBackground)) return;
        audioSourceBackground!.Play();
    }

    public void StopBackgroundMusic()
    {
        if (Alive(audioSourceBackground)) audioSourceBackground!.Stop();
    }

    public bool IsBackgroundMusicPlaying() => Alive(audioSourceBackground) && audioSourceBackground!.IsPlaying;

    /// <summary>Plays a sound once, also while the game is paused.</summary>
    public void PlayOneShot(Sound? clip, bool useUIAudioSource)
    {
        if (clip == null) return;
        // voices run on the real clock already; the scale is lifted for the call so nothing in it
        // sees a paused game, and put back whatever happens
        float scale = Time.Scale;
        Time.Scale = 1f;
        try
        {
            if (useUIAudioSource && Alive(audioSourceUI) && audioSourceUI!.IsActiveAndEnabled)
                audioSourceUI.PlayOnce(clip);
            else
                Speaker.PlayAt(clip, ListenerPosition());
        }
        finally
        {
            Time.Scale = scale;
        }
    }

    private Vector3 ListenerPosition() =>
        audioListener != null && !audioListener.IsDestroyed ? audioListener.Node.Position : Vector3.Zero;

    [NotCloned] private int backSoundFrame = -1;

    /// <summary>The back key's own soft sound; the click its handler asks for in the same frame stays silent.</summary>
    public void PlayBack(Sound? clip)
    {
        if (clip == null) return;
        PlayOneShot(clip, true);
        backSoundFrame = Time.FrameCount;
    }

    /// <summary>The interface click: at once, or on the interface source one frame later.</summary>
    public void Click(bool forceImmediately = false)
    {
        if (backSoundFrame == Time.FrameCount) return;
        if (forceImmediately) PlayOneShot(clickSound, false);
        else Run(ClickNextFrame());
    }

    private IEnumerator<Wait> ClickNextFrame()
    {
        // a click made before this frame's routines run must still wait for the next frame
        int frame = Time.FrameCount;
        do yield return Wait.Frame;
        while (Time.FrameCount == frame);
        PlayOneShot(clickSound, true);
    }

    private static bool Alive(Speaker? s) => s != null && !s.IsDestroyed;
}

/// <summary>Placed on each scene's listener: registers it with <see cref="GameEngineAudio"/>.</summary>
public sealed class GameEngineAudioSetAudioListener : Script
{
    protected override void OnWake()
    {
        var listener = Get<Listener>();
        if (listener == null)
        {
            Log.Warn("GameEngineAudioSetAudioListener: no listener on " + Name);
            return;
        }
        var audio = GameEngineAudio.Instance;
        if (audio != null) audio.audioListener = listener;
    }

    protected override void OnDestroyed()
    {
        var audio = GameEngineAudio.IsAwake ? GameEngineAudio.Instance : null;
        if (audio != null && audio.audioListener == Get<Listener>()) audio.audioListener = null;
    }
}
