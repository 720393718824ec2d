using Pelvane.Engine;

namespace Pelvane;

/// <summary>The menu manager of a scene, with the button click and a soft tick when the keys or a pad move the focus.</summary>
public class MenuManager : GameEngineMenuManager
{
    public Sound? FocusSound;

    /// <summary>Plays <paramref name="clip"/>, or the default click, through the audio service's normal source.</summary>
    public void PlayButtonClickSound(Sound? clip)
    {
        var sound = clip ?? ButtonClickSound;
        if (sound == null) return;
        // the service's one-shots ignore the time scale, so the click sounds in a paused match too
        GameEngineAudio.Instance?.PlayOneShot(sound, false);
    }

    protected override void OnFrame()
    {
        var before = lastSelectedObject;
        base.OnFrame();
        var now = lastSelectedObject;
        if (FocusSound == null || now == null || before == null || now == before) return;
        // only a move by the arrows or the stick ticks, not a menu that opens on its first button
        var input = GameEngineInput.Instance;
        if (input.GetButtonDown("UIHorizontal") || input.GetNegativeButtonDown("UIHorizontal")
            || input.GetButtonDown("UIVertical") || input.GetNegativeButtonDown("UIVertical"))
            GameEngineAudio.Instance?.PlayOneShot(FocusSound, true);
    }
}
