/*
 * Checks the audio service through what reaches the headless backend: the log of played sounds,
 * the master volume and the voices still playing. Tests start a host, change switches or request
 * sounds on GameEngineAudio.Instance, then step a frame before reading the backend. The storage
 * test starts its folder several times to imitate restarts, and fetches the instance anew after
 * each one. ClickDriver is for the click test, which needs the request to come from inside a known
 * frame.
 */
using Pelvane.Engine;
using Pelvane.Tests.Storage;

namespace Pelvane.Tests.AudioQuality;

/// <summary>Calls the audio service from inside a frame, as menus and the match do.</summary>
internal sealed class ClickDriver : Script
{
    /// <summary>
    /// No frame has the number -1, so the driver stays quiet until a test picks a frame.
    /// </summary>
    public int ClickOnFrame = -1;
    public bool Force;

    protected override void OnFrame()
    {
        if (Time.FrameCount == ClickOnFrame) GameEngineAudio.Instance.Click(Force);
    }
}

public class AudioTests
{
    /// <summary>
    /// Silent clips are enough, because the tests look at names, speakers and voices and not at
    /// samples; five seconds keeps the music playing across the stepped frames.
    /// </summary>
    private static readonly Sound Music = Sound.Silence("MenuMusic", 5f);
    private static readonly Sound Cheer = Sound.Silence("Cheer", 0.5f);

    [Fact]
    public void MuteSwitchesSetTheVolumeReachTheDiskAndSurviveARestart()
    {
        using var folder = new StoreFolder();
        folder.Start();
        var audio = GameEngineAudio.Instance;
        Assert.False(audio.muteAllAudio);
        Assert.False(audio.muteMusic);
        Assert.Equal(1f, Listener.Volume);

        audio.muteAllAudio = true;
        audio.muteMusic = true;
        folder.Host!.Step();
        Assert.Equal(0f, folder.Host.Backend.MasterVolume);
        // saved at once, not only on quit
        var disk = folder.ReadStore();
        Assert.True(disk.getBool("MuteAllAudio"));
        Assert.True(disk.getBool("MuteMusic"));

        folder.Start();
        audio = GameEngineAudio.Instance;
        Assert.True(audio.muteAllAudio);
        Assert.True(audio.muteMusic);
        Assert.Equal(0f, Listener.Volume);

        // Lifting one switch must leave the other alone: after the next restart the music is still
        // muted.
        audio.muteAllAudio = false;
        Assert.Equal(1f, Listener.Volume);
        folder.Start();
        audio = GameEngineAudio.Instance;
        Assert.False(audio.muteAllAudio);
        Assert.True(audio.muteMusic);
        Assert.Equal(1f, Listener.Volume);
    }

    /// <summary>
    /// Either switch blocks the music, but the master volume follows muteAllAudio alone: with just
    /// the music muted it stays at 1.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void BackgroundMusicPlaysOnlyWithBothSwitchesOff(bool all, bool music, bool plays)
    {
        using var host = HeadlessHost.Start();
        var audio = GameEngineAudio.Instance;
        audio.audioSourceBackground!.Clip = Music;
        audio.muteAllAudio = all;
        audio.muteMusic = music;

        Assert.Equal(plays, audio.canPlayBackgroundMusic);
        audio.PlayBackgroundMusic();
        host.Step();
        Assert.Equal(plays, audio.IsBackgroundMusicPlaying());
        Assert.Equal(plays, host.Played.Any(p => p.Sound == "MenuMusic"));
        Assert.Equal(all ? 0f : 1f, host.Backend.MasterVolume);

        audio.StopBackgroundMusic();
        host.Step();
        Assert.False(audio.IsBackgroundMusicPlaying());
        Assert.Equal(0, host.Backend.VoicesPlaying);
    }

    [Fact]
    public void MutingMusicLeavesPlayingMusicToTheCaller()
    {
        using var host = HeadlessHost.Start();
        var audio = GameEngineAudio.Instance;
        audio.audioSourceBackground!.Clip = Music;
        audio.PlayBackgroundMusic();
        // The switch is consulted when music starts; a track already running goes on until someone
        // calls StopBackgroundMusic.
        audio.muteMusic = true;
        host.Step();
        Assert.True(audio.IsBackgroundMusicPlaying());
    }

    [Fact]
    public void OneShotsPlayDuringAPauseAndKeepThePause()
    {
        using var host = HeadlessHost.Start();
        var audio = GameEngineAudio.Instance;
        var listenerNode = World.Create("Main Camera");
        listenerNode.Add<Listener>();
        listenerNode.Add<GameEngineAudioSetAudioListener>();
        // Adding the component has registered the listener on its own node with the service.
        Assert.Same(listenerNode.Get<Listener>(), audio.audioListener);

        Time.Scale = 0f;
        audio.PlayOneShot(Cheer, false);
        audio.PlayOneShot(Cheer, true);
        // A null sound must pass without an exception.
        audio.PlayOneShot(null, true);
        Assert.Equal(0f, Time.Scale);
        host.Step();

        Assert.Equal(0f, Time.Scale);
        // The second argument picks the speaker: false gives a free one-shot with no speaker name,
        // true the interface source. The log keeps the order of the calls.
        Assert.Equal(new string?[] { null, "AudioSourceUI" }, host.Played.Where(p => p.Sound == "Cheer").Select(p => p.Speaker));

        // without an interface source the sound still plays, as a free one-shot
        audio.audioSourceUI!.Node.SetActive(false);
        audio.PlayOneShot(Cheer, true);
        host.Step();
        // The last interface click before this had a speaker name, so null here shows that a new
        // entry was added.
        Assert.Null(host.Played[^1].Speaker);
    }

    /// <summary>
    /// A forced click sounds in the requesting frame without a named speaker; an ordinary one waits
    /// a frame and uses the interface source.
    /// </summary>
    [Theory]
    [InlineData(true, 0, null)]
    [InlineData(false, 1, "AudioSourceUI")]
    public void ClickPlaysAtOnceOrNextFrameOnTheInterfaceSource(bool force, int framesLater, string? speaker)
    {
        using var host = HeadlessHost.Start();
        var audio = GameEngineAudio.Instance;
        host.Step(3);
        var driver = World.Create<ClickDriver>("Menu");
        driver.Force = force;
        driver.ClickOnFrame = Time.FrameCount + 2;
        Time.Scale = 0f; // the pause menu clicks too

        // The request falls two frames ahead and its sound at most three, so five steps cover both
        // cases and would also reveal a second click.
        host.Step(5);
        var click = Assert.Single(host.Played, p => p.Sound == UiSounds.ClickName);
        Assert.Equal(driver.ClickOnFrame + framesLater, click.Frame);
        Assert.Equal(speaker, click.Speaker);
        Assert.Same(UiSounds.Click, audio.clickSound);
    }

    [Fact]
    public void BuiltInClickIsShortAndInRange()
    {
        var click = UiSounds.Click;
        Assert.InRange(click.Length, 0.02f, 0.2f);
        Assert.All(click.Samples, s => Assert.InRange(s, -1f, 1f));
        // Guards against a silent clip, which would pass the range check above.
        Assert.Contains(click.Samples, s => MathF.Abs(s) > 0.3f);
        // ends quietly, so it does not pop
        Assert.True(MathF.Abs(click.Samples[^1]) < 0.01f);
    }
}
