using Pelvane.Engine;

namespace Pelvane;

/// <summary>The panel of game-mode buttons; opening it forgets where a match would return to.</summary>
public class MenuGameMode : Menu
{
    public MenuMain? menuMain;
    [NotCloned] public MenuManagerMainScene? menuManager;
    /// <summary>The menus' music.</summary>
    public Sound? audioClipStandard;
    public MenuButtonGameMode?[] menuButtonGameModes = [];
    /// <summary>The mode button that started the last match; back from it, the focus comes home there.</summary>
    public static string? lastStartedButton;

    protected override void OnWake()
    {
        base.OnWake();
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManagerMainScene;
    }

    public override void OnMenuOpen()
    {
        base.OnMenuOpen();
        PlayerProfile.Instance.returnToMenuAfterGame = null!;
        MenuMusic.Play(audioClipStandard);
        foreach (var b in menuButtonGameModes) b?.OnMenuOpen();
    }

    public override void OnMenuOpened()
    {
        base.OnMenuOpened();
        var name = lastStartedButton;
        lastStartedButton = null;
        if (name == null) return;
        foreach (var b in menuButtonGameModes)
            if (b != null && !b.IsDestroyed && b.Name == name && b.Get<UiButton>() is { } button && GameEngineFocusable.IsSelectable(button))
                GameEngineInput.SelectObject(b.Node);
    }

    public void OnBackClicked()
    {
        GameEngineAudio.Instance.Click();
        menuManager?.ShowMenu(menuMain, true, -1f);
    }

    public void OnOptionsClicked() => GameEngineAudio.Instance.Click();
}

/// <summary>The menus' music on the audio service's music source.</summary>
public static class MenuMusic
{
    /// <summary>Switches the music source to <paramref name="clip"/> and plays it, unless it already has it.</summary>
    public static void Play(Sound? clip)
    {
        var audio = GameEngineAudio.Instance;
        var source = audio.audioSourceBackground;
        if (clip == null || source == null || source.IsDestroyed) return;
        if (source.Clip == clip && source.IsPlaying) return;
        if (source.Clip != clip)
        {
            source.Stop();
            source.Clip = clip;
        }
        audio.PlayBackgroundMusic();
    }
}
