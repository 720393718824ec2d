using Pelvane.Engine;

namespace Pelvane;

/// <summary>The menu manager of a scene, with the button click.</summary>
public class MenuManager : GameEngineMenuManager
{
    /// <summary>Plays <paramref name="clip"/>, or the default click, through the audio service's normal source.</summary>
    public void PlayButtonClickSound(Sound? clip)
    {
        var sound = clip ?? ButtonClickSound;
        if (sound == null) return;
        // the service's one-shots ignore the time scale, so the click sounds in a paused match too
        GameEngineAudio.Instance?.PlayOneShot(sound, false);
    }
}
