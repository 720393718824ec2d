using Pelvane.Engine;

namespace Pelvane;

/// <summary>The menu manager of a scene, with the button click.</summary>
public class MenuManager : GameEngineMenuManager
{
    /// <summary>Plays <paramref name="clip"/>, or the default click, once on the manager's own source.</summary>
    public void PlayButtonClickSound(Sound? clip)
    {
        var sound = clip ?? ButtonClickSound;
        if (sound == null) return;
        audioSource ??= Node.GetOrAdd<Speaker>();
        // one-shots ignore the time scale, so the click sounds in a paused match too
        audioSource.PlayOnce(sound);
    }
}
