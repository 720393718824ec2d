using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// A small banner at the top of whatever scene is showing, telling the player that progress could not be
/// saved, where, and why. It lives across scenes, never takes input, and fades after a few seconds; the
/// storage keeps trying at every later save.
/// </summary>
public sealed class GameEngineSaveNotice : GameEngineSingleton<GameEngineSaveNotice>
{
    public const float ShownSeconds = 5f;
    private const float FadeSeconds = 0.4f;

    /// <summary>The headline, e.g. "PROGRESS COULD NOT BE SAVED: DISK FULL".</summary>
    public string title { get; private set; } = "";
    public string folder { get; private set; } = "";
    /// <summary>Seconds the notice still stays up; 0 when hidden.</summary>
    public float remaining { get; private set; }

    private UiCanvas? canvas;
    private UiGroup? group;
    private UiText? titleText, folderText;

    /// <summary>Shows the notice for a save that failed in <paramref name="dir"/> because of <paramref name="cause"/>.</summary>
    public static void Show(string dir, string cause)
    {
        Log.Warn("GameEngineStorage: progress could not be saved in " + dir + ": " + cause);
        if (GameEngineSingletons.IsQuitting || App.IsQuitting) return; // nobody left to read it
        try
        {
            Instance?.Present(dir, cause);
        }
        catch (Exception e) when (!World.RethrowExceptions)
        {
            // the notice is a courtesy: it must never cost the game
            Log.Warn("GameEngineSaveNotice: could not show the notice (" + e.GetType().Name + ")");
        }
    }

    private void Present(string dir, string cause)
    {
        Build();
        title = "PROGRESS COULD NOT BE SAVED: " + cause.ToUpperInvariant();
        folder = dir;
        titleText!.Text = title;
        // the folder as it is: paths are case sensitive
        folderText!.Text = dir;
        remaining = ShownSeconds;
        group!.Alpha = 1f;
        canvas!.Node.SetActive(true);
    }

    private void Build()
    {
        if (canvas != null) return;
        canvas = World.Create<UiCanvas>("SaveNoticeCanvas", Node);
        canvas.Reference = new Vector2(1136, 640);
        canvas.Match = 0.5f;
        canvas.Order = 1000; // above menus, dialogs and the HUD
        group = canvas.Node.Add<UiGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;

        var panel = World.Create<UiRect>("Panel", canvas.Node);
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(0.5f, 1f);
        panel.AnchoredPosition = new Vector2(0f, -18f);
        panel.SizeDelta = new Vector2(760f, 74f);
        var face = panel.Node.Add<UiImage>();
        face.Color = Color.FromBytes(17, 29, 40, 250);
        face.CornerRadius = 12f;
        face.BorderWidth = 1.5f;
        face.BorderColor = new Color(1f, 1f, 1f, 0.22f);
        face.RaycastTarget = false;

        var strip = World.Create<UiRect>("Accent", panel.Node);
        strip.AnchorMin = new Vector2(0f, 0f);
        strip.AnchorMax = new Vector2(0f, 1f);
        strip.Pivot = new Vector2(0f, 0.5f);
        strip.AnchoredPosition = new Vector2(10f, 0f);
        strip.SizeDelta = new Vector2(6f, -20f);
        var red = strip.Node.Add<UiImage>();
        red.Color = new Color(0.86f, 0.26f, 0.22f);
        red.CornerRadius = 3f;
        red.RaycastTarget = false;

        titleText = Line(panel.Node, "Title", 12f, 24f, Color.White);
        folderText = Line(panel.Node, "Folder", -14f, 16f, new Color(0.78f, 0.81f, 0.85f));
    }

    private static UiText Line(Node panel, string name, float y, float size, Color color)
    {
        var t = World.Create<UiText>(name, panel);
        t.Box.AnchorMin = new Vector2(0f, 0.5f);
        t.Box.AnchorMax = new Vector2(1f, 0.5f);
        t.Box.Pivot = new Vector2(0.5f, 0.5f);
        t.Box.AnchoredPosition = new Vector2(14f, y);
        t.Box.SizeDelta = new Vector2(-56f, size * 1.3f);
        t.Size = size;
        t.BestFit = true;
        t.MinSize = 10f;
        t.MaxSize = size;
        t.Color = color;
        t.Align = TextAlign.MiddleLeft;
        return t;
    }

    protected override void OnFrame()
    {
        if (remaining <= 0f || group == null) return;
        remaining = MathF.Max(0f, remaining - Time.UnscaledDelta);
        group.Alpha = MathF.Min(1f, remaining / FadeSeconds);
        if (remaining <= 0f) canvas!.Node.SetActive(false);
    }
}
