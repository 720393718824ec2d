namespace Pelvane;

/// <summary>The remote app configuration. Shell: the download itself comes with the remote-configuration work.</summary>
public sealed class GameEngineAppConfig : GameEngineSingleton<GameEngineAppConfig>
{
    private static Action? downloaded;
    private static int downloadedGeneration = -1;

    public string appConfigFile = "";
    public bool hasDownloaded;
    public bool isDownloading;

    /// <summary>Raised when a configuration arrives; a subscriber added after that is called at once.</summary>
    public static event Action appConfigDownloadedEvent
    {
        add
        {
            // subscribers of an earlier world (tests start over) are gone with it
            if (downloadedGeneration != Pelvane.Engine.World.Generation) { downloaded = null; downloadedGeneration = Pelvane.Engine.World.Generation; }
            downloaded += value;
            if (IsAwake && Instance.hasDownloaded) value?.Invoke();
        }
        remove => downloaded -= value;
    }

    /// <summary>Starts a download when one is allowed.</summary>
    public void CheckForDownload(string reason = "")
    {
    }

    internal static void RaiseDownloaded() => downloaded?.Invoke();
}
