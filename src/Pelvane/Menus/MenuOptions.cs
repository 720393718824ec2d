/*
 * Shows the application's options and passes each press on to the service that owns the value:
 * sound to GameEngineAudio, graphics to GameEngineQuality, the four toggles to ControlSettings.
 * The menu keeps no copy of an option, so a handler changes the service first and then calls
 * UpdateOptions or UpdateToggles, which read the values back and repaint. A progress reset takes
 * two steps: ResetGameProgress opens a dialog, and its confirm button runs ResetConfirmed, which
 * clears the store and then brings the values held in memory into line.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The application-wide options: graphics quality (applied at once), sound on or off, and the
/// reset of all stored progress, which asks first.
/// </summary>
public class MenuOptions : Menu
{
    public UiImage? imageQualityLow, imageQualityMedium, imageQualityHigh, imageSoundOn, imageSoundOff;
    [NotCloned] public MenuManager? menuManager;
    public Color colorInactiveSettingsButton = MenuStyle.SlateLight;
    public Color colorActiveSettingsButton = MenuStyle.Accent;
    public Dialog? dialogTemplate;
    /// <summary>Shown for a moment after a reset.</summary>
    public UiText? labelResetDone;

    protected override void OnWake()
    {
        base.OnWake();
        // The cast gives null when the scene's manager is not a MenuManager; the reset, controls
        // and back buttons then only click.
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManager;
    }

    public override void OnMenuOpen()
    {
        base.OnMenuOpen();
        if (labelResetDone != null) labelResetDone.Text = "";
        UpdateOptions();
        UpdateToggles();
    }

    public void UpdateOptions()
    {
        // Every highlight is cleared before the current ones are lit, so the button of the
        // previous choice cannot stay lit.
        Tint(imageQualityLow, false);
        Tint(imageQualityMedium, false);
        Tint(imageQualityHigh, false);
        Tint(imageSoundOn, false);
        Tint(imageSoundOff, false);
        if (GameEngineAudio.Instance.muteAllAudio) Tint(imageSoundOff, true);
        else Tint(imageSoundOn, true);
        // A level other than 0, 1 or 2 lights none of the three quality buttons.
        switch (GameEngineQuality.Instance.GetQualityLevel())
        {
            case 0: Tint(imageQualityLow, true); break;
            case 1: Tint(imageQualityMedium, true); break;
            case 2: Tint(imageQualityHigh, true); break;
        }
    }

    private void Tint(UiImage? image, bool active)
    {
        if (image != null) image.Color = active ? colorActiveSettingsButton : colorInactiveSettingsButton;
    }

    public void OnQualityChanged(int quality)
    {
        GameEngineAudio.Instance.Click();
        GameEngineQuality.Instance.SetQualityLevel(quality);
        UpdateOptions();
    }

    /// <summary>True turns the sound on, false mutes it.</summary>
    public void OnAudioChanged(bool on)
    {
        GameEngineAudio.Instance.Click();
        var audio = GameEngineAudio.Instance;
        // The flag is set before UpdateOptions, which reads it to choose the lit button, and the
        // music below follows the same flag.
        audio.muteAllAudio = !on;
        UpdateOptions();
        if (audio.muteAllAudio) audio.StopBackgroundMusic();
        else audio.PlayBackgroundMusic();
    }

    /// <summary>Asks first: one mistaken press must not lose a career.</summary>
    public void ResetGameProgress()
    {
        GameEngineAudio.Instance.Click();
        if (menuManager == null || dialogTemplate == null || menuManager.CurrentMenu != this) return;
        // Nothing is deleted here: the dialog gets ResetConfirmed as the action of its first
        // button and no action for Cancel.
        MenuStyle.ShowDialog(menuManager, dialogTemplate, "Reset game progress", "Reset game progress?",
            "All seasons, trophies, rewards, party players, team changes and match options are deleted; the controls and comfort settings stay. This cannot be undone.",
            "Reset", ResetConfirmed, "Cancel", null);
    }

    public void ResetConfirmed()
    {
        // The store is cleared first because the steps after it build on the result:
        // ReloadSettings refreshes the mute flag, and both the repaint and the music choice below
        // read that flag.
        GameEngineStorage.Instance.Reset();
        // what lives in memory follows the store again (the graphics level is kept by the reset)
        GameEngineAudio.Instance.ReloadSettings();
        foreach (var team in PlayerProfile.Instance.teamDefinitions)
        {
            // The team list may hold empty slots.
            if (team == null) continue;
            team.logoChanged = null;
            team.queryLogoFirst = true;
        }
        UpdateOptions();
        if (GameEngineAudio.Instance.muteAllAudio) GameEngineAudio.Instance.StopBackgroundMusic();
        else GameEngineAudio.Instance.PlayBackgroundMusic();
        if (labelResetDone != null) labelResetDone.Text = "GAME PROGRESS RESET";
    }

    /// <summary>Vibration, colour-blind safe kits, reduced motion, UI scale.</summary>
    public UiText[]? toggles;

    public void OnControlsClicked(Menu? controls)
    {
        GameEngineAudio.Instance.Click();
        if (menuManager != null && controls != null && menuManager.CurrentMenu == this) menuManager.ShowMenu(controls, true, -1f);
    }

    public void OnToggleClicked(int which)
    {
        GameEngineAudio.Instance.Click();
        var s = ControlSettings.Current;
        switch (which)
        {
            case 0: s.Vibration = !s.Vibration; break;
            case 1: s.ColourBlindSafeKits = !s.ColourBlindSafeKits; break;
            case 2: s.ReducedMotion = !s.ReducedMotion; break;
            // Steps the scale 100, 125, 150 and back to 100. Each number other than 0 to 2 lands
            // here too. A stored 110 would go to 135, then 160, and then return to 100, since the
            // wrap tests for 150 or more.
            default: s.UiScalePercent = s.UiScalePercent >= 150 ? 100 : s.UiScalePercent + 25; break;
        }
        // Commits the change before the labels are rebuilt from ControlSettings.Current.
        ControlSettings.CommitChanges();
        UpdateToggles();
    }

    public void UpdateToggles()
    {
        if (toggles == null) return;
        var s = ControlSettings.Current;
        string[] texts =
        {
            "PAD VIBRATION: " + (s.Vibration ? "ON" : "OFF"),
            "COLOUR-BLIND SAFE KITS: " + (s.ColourBlindSafeKits ? "ON" : "OFF"),
            "REDUCED MOTION: " + (s.ReducedMotion ? "ON" : "OFF"),
            "UI SCALE: " + s.UiScalePercent + " %",
        };
        // Label i describes the option that case i of OnToggleClicked flips, so the two orders
        // must stay the same. The double bound lets a scene have fewer or more labels than there
        // are texts.
        for (int i = 0; i < toggles.Length && i < texts.Length; i++) toggles[i].Text = texts[i];
    }

    public void OnBackClicked()
    {
        GameEngineAudio.Instance.Click();
        menuManager?.BackMenu();
    }
}
