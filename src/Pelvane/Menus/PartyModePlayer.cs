using Pelvane.Engine;

namespace Pelvane;

/// <summary>One row of the party board: a seat's name, its enable switch, ranks, goals, trophies and its turn button.</summary>
public class PartyModePlayer : Script
{
    public UiText? labelName, labelNext, labelRank, labelRankRound, labelGoals, labelGoalsRound, labelEnable;
    public UiImage? imageBackground;
    /// <summary>The row index, also the seat's index.</summary>
    public int index;
    public UiButton? buttonState, buttonNext;
    public UiGroup? canvasGroupContent;
    public UiTextField? inputName;
    public UiImage? imageTrophy, imageTrophyLoser;
    public UiText? labelTrophy, labelTrophyLoser;
    [NotCloned] public PartyPlayer? player;
    public UiImage? imageLoserRound, imageWinnerRound;
    private Action<string>? nameChanged, nameEnded;
    [NotCloned] private int nameEndedFrame = -10;

    /// <summary>The name is being typed, or typing ended a moment ago (the back key that ended it must not leave the menu too).</summary>
    public bool IsTypingName => inputName is { IsEditing: true } || Time.FrameCount - nameEndedFrame <= 1;

    protected override void OnWake()
    {
        if (inputName == null) return;
        inputName.Filter = NameFilter;
        inputName.Changed += nameChanged ??= OnNameChanged;
        inputName.EndEdit += nameEnded ??= OnNameEnded;
    }

    protected override void OnDestroyed()
    {
        if (inputName == null) return;
        if (nameChanged != null) inputName.Changed -= nameChanged;
        if (nameEnded != null) inputName.EndEdit -= nameEnded;
    }

    // characters the store cannot hold never reach the field
    private static char NameFilter(string text, int caret, char c) =>
        char.IsSurrogate(c) || System.Xml.XmlConvert.IsXmlChar(c) ? c : '\0';

    public void OnNameChanged(string text)
    {
        if (player != null && inputName is { IsEditing: true }) player.playerName = text;
    }

    // the field shows what was stored: filtered, or the seat's own name when left blank
    private void OnNameEnded(string text)
    {
        nameEndedFrame = Time.FrameCount;
        if (player == null || inputName == null) return;
        player.playerName = text;
        inputName.Text = player.playerName;
        GameEngineStorage.Instance.Save();
    }
}
