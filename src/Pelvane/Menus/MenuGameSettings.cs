/*
 * Prepares the match setup screen and carries its choices into the player profile. OnMenuOpen
 * loads the options of the current game mode, dresses one figure per team, gives the preview
 * cameras fresh textures and settles the kits. The difficulty, time and running handlers write
 * straight to the profile, while kit steps stay in the two colour pickers until OnNextClicked
 * copies them over and saves. OnNextClicked then leads to the party menu, the side selection or
 * the match itself. The preview textures are owned here, so both leaving through Next and closing
 * the menu release them.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// "CONFIGURE": the last step before a quick game or a party round. Both teams stand as animated
/// figures in their kits; difficulty, match time, running and kits are chosen and stored per mode.
/// </summary>
public class MenuGameSettings : Menu
{
    public UiImage? imageEasy, imageMedium, imageHard, imagePro;
    public UiImage? imageAutomatic, imageManual;
    public UiImage? imageMatchTime2, imageMatchTime4, imageMatchTime6, imageMatchTime8, imageMatchTime16;
    [NotCloned] public MenuManagerMainScene? menuManager;
    public Color colorInactiveSettingsButton = MenuStyle.SlateLight;
    public Color colorActiveSettingsButton = MenuStyle.Accent;
    public Node? characterPreviewLeft, characterPreviewRight, characterPreviewLeftGirl, characterPreviewRightGirl;
    public GameEngineAnimatedCharacter? animatedCharacterLeftGirl, animatedCharacterLeft, animatedCharacterRightGirl, animatedCharacterRight;
    public ChangeCharacterColor? changeColorLeft, changeColorRight;
    public Camera? cameraCharacterPreviewLeft, cameraCharacterPreviewRight, cameraCharacterPreviewLeftGirl, cameraCharacterPreviewRightGirl;
    public UiTexture? rawImageCharacterPreviewLeft, rawImageCharacterPreviewRight;
    public UiImage? imageLogoTeamLeft, imageLogoTeamRight;
    public UiText? labelTeamLeft, labelTeamRight;
    public Node? panelLoading;
    /// <summary>
    /// Fallback size for the preview textures; OnWake replaces it with the size of the left
    /// camera's own target when it has one.
    /// </summary>
    public int renderTextureDepth = 16, renderTextureWidth = 256, renderTextureHeight = 384;
    public UiText? labelConfigure;
    public GameEngineMenu? menuGameModePartyMode;
    public GameEngineMenu? menuSelectSide;
    public UiButton? buttonNext;
    public Node? settingRunning;
    /// <summary>The match's keys, shown where the running row would be on a touch screen.</summary>
    public Node? panelControls;

    protected override void OnWake()
    {
        base.OnWake();
        menuManager = GameEngineMenuManager.globalMenuManager() as MenuManagerMainScene;
        // The size is read here because DestroyRenderTextures later sets this target to null, and
        // every texture made afterwards is built from these three numbers.
        if (cameraCharacterPreviewLeft?.Target is { } t)
        {
            renderTextureDepth = t.Depth;
            renderTextureWidth = t.Width;
            renderTextureHeight = t.Height;
        }
    }

    private static PlayerProfile Profile => PlayerProfile.Instance;
    /// <summary>
    /// With no game mode selected this is false, so the menu behaves as for an ordinary match.
    /// </summary>
    private static bool PartyMode => Profile.selectedGameModeDefinition?.partyMode ?? false;

    public override void OnMenuOpen()
    {
        bool party = PartyMode;
        if (labelConfigure != null) labelConfigure.Text = party ? "CONFIGURE PARTY MODE" : "CONFIGURE";
        imageMatchTime2?.Node.SetActive(party);
        panelLoading?.SetActive(false);
        bool touch = GameEngine.buildConfiguration?.touchSupported ?? false;
        // Without touch support the running row gives way to the panel of keys; the two are never
        // both switched on here.
        if (!touch) settingRunning?.SetActive(false);
        panelControls?.SetActive(!touch);
        base.OnMenuOpen();

        var pp = Profile;
        // Loading comes before the time check and UpdateOptions, so that both work on this mode's
        // values. The counterpart is the save in OnNextClicked.
        pp.LoadGameOptionsForCurrentGameMode();
        // the two-minute game is offered only in party mode: elsewhere it reads as the shortest offered
        if (!party && pp.time == 4) pp.time = 0;
        UpdateOptions();

        var left = pp.selectedTeam1;
        var right = pp.selectedTeam2;
        // Both sides must be set up before the kit comparison below, which reads the team
        // definitions that SetUpSide stores in the pickers.
        SetUpSide(left, characterPreviewLeft, characterPreviewLeftGirl, animatedCharacterLeft, animatedCharacterLeftGirl, changeColorLeft);
        SetUpSide(right, characterPreviewRight, characterPreviewRightGirl, animatedCharacterRight, animatedCharacterRightGirl, changeColorRight);
        ShowLogo(left, imageLogoTeamLeft, labelTeamLeft);
        ShowLogo(right, imageLogoTeamRight, labelTeamRight);

        CreateRenderTextures(left, right);

        // A team playing itself may not wear one kit on both sides, so the right side gives way:
        // kit 1 becomes 0 and any other kit becomes 1. Both on 0 gives 0 against 1, both on 3
        // gives 3 against 1.
        if (changeColorLeft != null && changeColorRight != null && changeColorLeft.teamDefinition == changeColorRight.teamDefinition
            && pp.teamColors[0] == pp.teamColors[1])
            pp.teamColors[1] = pp.teamColors[1] == 1 ? 0 : 1;
        // Runs after the same-team correction, so it judges the kits that would really be played,
        // and before the pickers read teamColors, so the figures show any kit it changes.
        ApplyKitRule();
        if (changeColorLeft != null) { changeColorLeft.colorIndex = pp.teamColors[0]; changeColorLeft.SetColor(changeColorLeft.colorIndex); }
        if (changeColorRight != null) { changeColorRight.colorIndex = pp.teamColors[1]; changeColorRight.SetColor(changeColorRight.colorIndex); }
        // OnNextClicked needs both teams, so the button stays disabled until left and right are
        // chosen.
        if (buttonNext != null) buttonNext.Interactable = left != null && right != null;
    }

    private static void SetUpSide(TeamDefinition? team, Node? man, Node? woman, GameEngineAnimatedCharacter? manBody,
        GameEngineAnimatedCharacter? womanBody, ChangeCharacterColor? picker)
    {
        // Without a team both figures are hidden, since each SetActive below also asks for a team;
        // otherwise exactly one of the two stands.
        bool isWoman = team?.isWoman ?? false;
        woman?.SetActive(team != null && isWoman);
        man?.SetActive(team != null && !isWoman);
        if (picker == null) return;
        // The picker gets the standing body and its team before SetColor is called. Kit 0 is only
        // a starting point: OnMenuOpen then applies the kit from the profile.
        picker.character = isWoman ? womanBody : manBody;
        picker.teamDefinition = team;
        picker.colorIndex = 0;
        picker.SetColor(0);
    }

    private static void ShowLogo(TeamDefinition? team, UiImage? logo, UiText? name)
    {
        if (name != null) name.Text = team?.nameTeam.ToUpperInvariant() ?? "";
        if (logo == null) return;
        // The team's own logo goes first and CourtTextures supplies one when it is missing. If
        // there is still no sprite, the logo's node is hidden rather than shown blank.
        var sprite = team == null ? null : team.logo ?? CourtTextures.TeamLogo(team);
        logo.Node.SetActive(sprite != null);
        logo.Sprite = sprite;
    }

    private void CreateRenderTextures(TeamDefinition? left, TeamDefinition? right)
    {
        // The old textures go first: assigning a new Target below would drop the last reference
        // held here without calling Release on it.
        DestroyRenderTextures();
        foreach (var cam in Cameras())
        {
            if (cam == null) continue;
            var rt = new RenderTexture(renderTextureWidth, renderTextureHeight, renderTextureDepth) { Name = cam.Name };
            rt.Create();
            cam.Target = rt;
        }
        // only the two figures that stand render; the other two cameras keep their textures idle
        SetCamera(cameraCharacterPreviewLeft, left != null && !left.isWoman);
        // Without a team both cameras of that side are switched off.
        SetCamera(cameraCharacterPreviewLeftGirl, left != null && left.isWoman);
        SetCamera(cameraCharacterPreviewRight, right != null && !right.isWoman);
        SetCamera(cameraCharacterPreviewRightGirl, right != null && right.isWoman);
        // The image must show the texture of the camera enabled above, so it makes the same choice
        // between the two bodies. A missing team falls to the man's camera, which is then
        // disabled.
        if (rawImageCharacterPreviewLeft != null)
            rawImageCharacterPreviewLeft.Target = (left?.isWoman ?? false) ? cameraCharacterPreviewLeftGirl?.Target : cameraCharacterPreviewLeft?.Target;
        if (rawImageCharacterPreviewRight != null)
            rawImageCharacterPreviewRight.Target = (right?.isWoman ?? false) ? cameraCharacterPreviewRightGirl?.Target : cameraCharacterPreviewRight?.Target;
    }

    private static void SetCamera(Camera? cam, bool on) { if (cam != null) cam.Enabled = on; }

    private Camera?[] Cameras() => [cameraCharacterPreviewLeft, cameraCharacterPreviewRight, cameraCharacterPreviewLeftGirl, cameraCharacterPreviewRightGirl];

    /// <summary>Releases the four preview textures and detaches the cameras.</summary>
    public void DestroyRenderTextures()
    {
        // The left man's camera stands for the whole set. Once its target is null the call ends,
        // so the second call, when the menu closes after Next, does nothing.
        if (cameraCharacterPreviewLeft?.Target == null) return;
        foreach (var cam in Cameras())
        {
            if (cam == null) continue;
            // The texture is kept in a local so that the camera can be detached and disabled
            // before Release, leaving no camera aimed at a released texture.
            var rt = cam.Target;
            cam.Target = null;
            cam.Enabled = false;
            rt?.Release();
        }
        if (rawImageCharacterPreviewLeft != null) rawImageCharacterPreviewLeft.Target = null;
        if (rawImageCharacterPreviewRight != null) rawImageCharacterPreviewRight.Target = null;
    }

    public void UpdateOptions()
    {
        UiImage?[] all = [imageEasy, imageMedium, imageHard, imagePro, imageAutomatic, imageManual,
            imageMatchTime2, imageMatchTime4, imageMatchTime6, imageMatchTime8, imageMatchTime16];
        // Every button is first set to the inactive colour, then one per group is lit, so no
        // earlier choice stays highlighted.
        foreach (var i in all) Tint(i, false);
        var pp = Profile;
        Tint(pp.autoRun ? imageAutomatic : imageManual, true);
        Tint(pp.level switch { 0 => imageEasy, 1 => imageMedium, 2 => imageHard, 3 => imagePro, _ => null }, true);
        // The stored time is an index, not minutes: 0 to 3 mean 4, 6, 8 and 16 minutes, and 4
        // means 2 minutes. An unknown index gives null, which Tint ignores, so no time button
        // lights up.
        Tint(pp.time switch { 0 => imageMatchTime4, 1 => imageMatchTime6, 2 => imageMatchTime8, 3 => imageMatchTime16, 4 => imageMatchTime2, _ => null }, true);
    }

    private void Tint(UiImage? image, bool active)
    {
        if (image != null) image.Color = active ? colorActiveSettingsButton : colorInactiveSettingsButton;
    }

    /// <summary>
    /// Expects 0 to 3, easy to pro, matching the switch in UpdateOptions. The profile changes at
    /// once, but this menu saves it only in OnNextClicked.
    /// </summary>
    public void OnDifficultyChanged(int difficulty)
    {
        GameEngineAudio.Instance.Click();
        Profile.level = difficulty;
        UpdateOptions();
    }

    /// <summary>
    /// Takes the index that UpdateOptions maps to a button, so the 8-minute button must pass 2, not
    /// 8.
    /// </summary>
    public void OnMatchTimeChanged(int time)
    {
        GameEngineAudio.Instance.Click();
        Profile.time = time;
        UpdateOptions();
    }

    public void OnRunningChanged(bool isAutomatic)
    {
        GameEngineAudio.Instance.Click();
        Profile.autoRun = isAutomatic;
        UpdateOptions();
    }

    /// <summary>Says which kit the colour-blind rule changed; empty when it changed none.</summary>
    public UiText? labelKitNote;

    /// <summary>
    /// With "COLOUR-BLIND SAFE KITS" on, kits that look alike to some eye are not played against each
    /// other: the right side takes its other kit or the next one that stands apart, and the note says so.
    /// </summary>
    public void ApplyKitRule()
    {
        // Resetting the note first keeps the message of an earlier opening from surviving one of
        // the returns below.
        if (labelKitNote != null) labelKitNote.Text = "";
        var pp = Profile;
        var left = pp.selectedTeam1;
        var right = pp.selectedTeam2;
        if (!ControlSettings.Current.ColourBlindSafeKits || left == null || right == null || pp.teamColors == null || pp.teamColors.Length < 2) return;
        int was = pp.teamColors[1];
        // Measured with the old kit, before it is replaced, because the note has to name the kind
        // of vision to which the original pair looked alike.
        KitContrast.WorstDifference(left, pp.teamColors[0], right, was, out var vision);
        // Only the right side ever moves. Getting the same kit back means that nothing changes and
        // no note is written.
        int kit = KitContrast.SafeKit(left, pp.teamColors[0], right, was);
        if (kit == was) return;
        pp.teamColors[1] = kit;
        if (labelKitNote != null)
            labelKitNote.Text = right.nameTeam + " play in their " + KitContrast.KitName(kit) + " kit: the kits looked alike"
                + (vision == Vision.Normal ? "" : " to a " + KitContrast.VisionName(vision) + " eye") + " (colour-blind safe kits)";
    }

    /// <summary>Steps a side's kit; with the same team on both sides it skips the other side's kit.</summary>
    public void StepKit(bool left, int delta)
    {
        var picker = left ? changeColorLeft : changeColorRight;
        var other = left ? changeColorRight : changeColorLeft;
        if (picker == null) return;
        GameEngineAudio.Instance.Click();
        // Stepping back adds 3 instead of subtracting 1, which keeps the remainder from going
        // negative: from kit 0 it gives 3 % 4 = 3. A delta of 0 counts as a step forward.
        int kit = (picker.colorIndex + (delta < 0 ? 3 : 1)) % 4;
        // One extra step is enough, as only one kit can be taken by the other side. Going back
        // from 0 while the other side wears 3 lands on 2.
        if (other != null && other.teamDefinition == picker.teamDefinition && other.colorIndex == kit) kit = (kit + (delta < 0 ? 3 : 1)) % 4;
        // Only the picker changes here; teamColors receives the kit in OnNextClicked.
        picker.colorIndex = kit;
        picker.SetColor(kit);
    }

    public override void OnMenuOpened()
    {
        base.OnMenuOpened();
        // Focus goes to Next only when it can be pressed, so a menu with a missing team does not
        // start on a dead button.
        if (buttonNext != null && buttonNext.IsInteractable()) GameEngineInput.SelectObject(buttonNext.Node);
    }

    public void OnNextClicked()
    {
        var pp = Profile;
        if (pp.selectedTeam1 == null || pp.selectedTeam2 == null) return;
        GameEngineAudio.Instance.Click(true);
        // Kits chosen through StepKit live only in the pickers, so they must reach the profile
        // before the save.
        if (changeColorLeft != null) pp.teamColors[0] = changeColorLeft.colorIndex;
        if (changeColorRight != null) pp.teamColors[1] = changeColorRight.colorIndex;
        pp.SaveGameOptionsForCurrentGameMode();
        DestroyRenderTextures();
        // Party mode leaves here, before the single-player seating below, so players and
        // playersTeam keep the values they had.
        if (PartyMode)
        {
            menuManager?.ShowMenu(menuGameModePartyMode, true, -1f);
            return;
        }
        // One player on Team1 is the starting arrangement for a normal match. The loop begins at 1
        // so that it keeps slot 0 and clears the rest.
        pp.players = 1;
        pp.playersTeam[0] = Game.Team.Team1;
        for (int i = 1; i < pp.playersTeam.Length; i++) pp.playersTeam[i] = Game.Team.NotSet;
        GameEngineInput.SetSeating(null);
        // Choosing a side is offered only in a quick game with more than one controller. Keyboard
        // plus one pad counts 2 and opens that menu; the keyboard alone counts 1 and the match
        // starts directly.
        if (pp.selectedGameModeDefinition?.gameMode == GameMode.QuickGame && ControllerCount() > 1 && menuSelectSide != null)
            menuManager?.ShowMenu(menuSelectSide, true, -1f);
        else menuManager?.StartGame(menuManager.CurrentMenu);
    }

    /// <summary>The keyboard counts as one controller beside the pads.</summary>
    public static int ControllerCount() =>
        GameEngineInput.Instance.ConnectedControllersCount() + (GameEngineInput.Instance.hasKeyboard ? 1 : 0);

    public void OnBackClicked()
    {
        GameEngineAudio.Instance.Click();
        menuManager?.BackMenu();
    }

    public void OnOptionsClicked() => GameEngineAudio.Instance.Click();

    /// <summary>
    /// Also covers leaving by Back, where nothing has released the textures yet.
    /// </summary>
    public override void OnMenuClosed()
    {
        base.OnMenuClosed();
        characterPreviewLeft?.SetActive(false);
        characterPreviewRight?.SetActive(false);
        characterPreviewLeftGirl?.SetActive(false);
        characterPreviewRightGirl?.SetActive(false);
        DestroyRenderTextures();
    }
}
