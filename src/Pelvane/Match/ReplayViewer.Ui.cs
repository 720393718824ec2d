/*
 * Builds and updates the replay's controls: a bar with status line and scrub slider, and a
 * separate prompt offering the replay. OnStart calls BuildUi once and then ShowUi(false); after
 * that OnFrame runs RefreshUi while the replay is open and RefreshPrompt while it is closed.
 * Dragging the slider goes through OnScrubbed to Seek, and the next RefreshUi shows the frame
 * reached.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public sealed partial class ReplayViewer
{
    private Node? viewerRoot, promptRoot;
    private UiSlider? scrub;
    private UiText? status;
    /// <summary>
    /// What the status line last showed, compared in RefreshUi; -1 matches no real frame and so
    /// forces a redraw.
    /// </summary>
    private int shownFrame = -1, shownSpeed = -1;
    private bool shownPlaying;

    private void BuildUi()
    {
        // A second build would add another canvas and leave the first without references.
        if (viewerRoot != null) return;
        var canvas = HudScene.FitCanvas("ReplayCanvas", 40, Node);

        viewerRoot = MenuStyle.Fill(canvas.Node, "Viewer").Node;
        var bar = MenuStyle.Rect(viewerRoot, "Bar", new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(900f, 112f));
        MenuStyle.Panel(bar);
        // on the viewer's own bar, clear of the score bar at the top
        var badge = MenuStyle.Rect(bar.Node, "Badge", new Vector2(0f, 1f), new Vector2(0f, 58f), new Vector2(150f, 48f));
        MenuStyle.Panel(badge, MenuStyle.Bad, MenuStyle.ButtonRadius);
        MenuStyle.Text(badge.Node, "Label", "Replay", 28f, MenuStyle.TextWhite);

        status = MenuStyle.Text(bar.Node, "Status", "", 22f, MenuStyle.TextWhite, TextAlign.UpperLeft);
        status.Box.OffsetMin = new Vector2(24f, 0f);
        status.Box.OffsetMax = new Vector2(-24f, -12f);
        var hint = MenuStyle.Text(bar.Node, "Hint", "Space play/pause   Left/Right step   S speed   Home start   R back", 16f,
            MenuStyle.TextGrey, TextAlign.LowerCenter);
        hint.Box.OffsetMin = new Vector2(24f, 10f);

        var track = MenuStyle.Rect(bar.Node, "Scrub", new Vector2(0.5f, 0.5f), new Vector2(0f, -2f), new Vector2(852f, 16f));
        MenuStyle.Panel(track, MenuStyle.SlateDeep, 8f);
        var fill = MenuStyle.Fill(track.Node, "Fill");
        var fillImage = fill.Node.Add<UiImage>();
        fillImage.Color = MenuStyle.Accent;
        fillImage.CornerRadius = 8f;
        // Neither fill nor handle takes the pointer, leaving it to the track, which carries the
        // slider.
        fillImage.RaycastTarget = false;
        var handle = MenuStyle.Fill(track.Node, "Handle");
        handle.SizeDelta = new Vector2(14f, 28f);
        var handleImage = handle.Node.Add<UiImage>();
        handleImage.Color = MenuStyle.TextWhite;
        handleImage.CornerRadius = 7f;
        handleImage.RaycastTarget = false;
        scrub = track.Node.Add<UiSlider>();
        scrub.Track = track;
        scrub.Fill = fill;
        scrub.Handle = handle;
        scrub.Changed += OnScrubbed;

        promptRoot = MenuStyle.Rect(canvas.Node, "Prompt", new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(300f, 48f)).Node;
        MenuStyle.Panel(UiRect.Of(promptRoot), MenuStyle.Slate, MenuStyle.ButtonRadius);
        MenuStyle.Text(promptRoot, "Label", "R  watch the replay", 20f, MenuStyle.Accent);
        promptRoot.SetActive(false);
    }

    /// <summary>
    /// Pauses first, or Advance would run on from the frame the user is dragging to.
    /// </summary>
    private void OnScrubbed(float value)
    {
        if (!IsOpen) return;
        Playing = false;
        Seek(value);
    }

    private void ShowUi(bool open)
    {
        if (viewerRoot == null) return;
        viewerRoot.SetActive(open);
        // Hidden on opening as well as closing, because RefreshPrompt does not run while the
        // replay is open.
        if (promptRoot != null) promptRoot.SetActive(false);
        shownFrame = -1;
        if (open) RefreshUi();
    }

    private void RefreshPrompt()
    {
        if (promptRoot == null) return;
        bool show = PromptShown && CanOpen;
        if (promptRoot.ActiveSelf != show) promptRoot.SetActive(show);
    }

    private void RefreshUi()
    {
        if (recorder == null || status == null || scrub == null) return;
        int frame = recorder.PlaybackPosition();
        // Avoids building the text again on unchanged frames. The clock needs no check of its own,
        // as it is read from the frame's slot.
        if (frame == shownFrame && SpeedIndex == shownSpeed && Playing == shownPlaying) return;
        shownFrame = frame;
        shownSpeed = SpeedIndex;
        shownPlaying = Playing;
        // The inverse of Seek: frame 30 with LastFrame 120 gives 0.25, and Seek(0.25) returns to
        // 30. The lower bound of 1 avoids dividing by zero with a single frame. A Changed event
        // from here would reach OnScrubbed and pause playback, hence the quiet setter.
        scrub.SetQuietly((float)frame / Math.Max(LastFrame, 1));
        status.Text = StatusText(Playing, SpeedIndex, frame, Frames, recorder.PlaybackGameTime());
    }

    internal static string StatusText(bool playing, int speedIndex, int frame, int frames, float clock)
    {
        // The cases follow the order of Speeds; an index without its own case reads as normal
        // speed.
        string speed = speedIndex switch { 1 => "1/2 speed", 2 => "1/4 speed", _ => "normal speed" };
        // Frames count from 0 but are shown from 1: frame 29 of 600 reads FRAME 30/600, and an
        // empty recording 1/1.
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{(playing ? "PLAYING" : "PAUSED")}   {speed.ToUpperInvariant()}   FRAME {frame + 1}/{Math.Max(frames, 1)}   CLOCK {Hud.ClockText(clock)}");
    }
}
