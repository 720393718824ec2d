using Pelvane.Engine;

namespace Pelvane;

/// <summary>The ball's sounds, synthesised once per run: bounces, board, ring, net and the release.</summary>
public static class SoundsBall
{
    private static Sound? bounce, bounceNight, board, ring, net, release;
    // thread-safe: made once, possibly ahead on a worker thread (ContentWarmup)
    private static object? bounceGate, bounceNightGate, boardGate, ringGate, netGate, releaseGate;

    /// <summary>A short thump with a click on top: leather on maple.</summary>
    public static Sound Bounce => LazyInitializer.EnsureInitialized(ref bounce, ref bounceGate, static () => Synth.ToSound("BallBounce", Synth.Normalize(Mix(0.22f, b =>
    {
        Synth.Decay(Synth.Tone(b, Waveform.Sine, 150f, 95f), 0.035f);
        var click = Synth.Decay(Synth.HighPass(Synth.Noise(Synth.Buffer(0.22f), 1f, seed: 3), 1800f), 0.004f);
        Synth.Mix(b, click, 0.5f);
        var body = Synth.Decay(Synth.Tone(Synth.Buffer(0.22f), Waveform.Sine, 420f, 300f), 0.012f);
        Synth.Mix(b, body, 0.35f);
    }), 0.85f)));

    /// <summary>Duller and darker: the ball on packed earth.</summary>
    public static Sound BounceGraveyard => LazyInitializer.EnsureInitialized(ref bounceNight, ref bounceNightGate, static () => Synth.ToSound("BallBounceGraveyard", Synth.Normalize(Mix(0.25f, b =>
    {
        Synth.Decay(Synth.Tone(b, Waveform.Sine, 110f, 70f), 0.045f);
        var dirt = Synth.Decay(Synth.LowPass(Synth.Noise(Synth.Buffer(0.25f), 1f, seed: 5), 900f), 0.02f);
        Synth.Mix(b, dirt, 0.6f);
    }), 0.8f)));

    /// <summary>A hollow knock on the glass and its frame.</summary>
    public static Sound Board => LazyInitializer.EnsureInitialized(ref board, ref boardGate, static () => Synth.ToSound("BallBoard", Synth.Normalize(Mix(0.3f, b =>
    {
        Synth.Decay(Synth.Tone(b, Waveform.Sine, 260f, 230f), 0.05f);
        Synth.Mix(b, Synth.Decay(Synth.Tone(Synth.Buffer(0.3f), Waveform.Sine, 690f), 0.025f), 0.4f);
        Synth.Mix(b, Synth.Decay(Synth.BandPass(Synth.Noise(Synth.Buffer(0.3f), 1f, seed: 7), 1500f, 2f), 0.006f), 0.6f);
    }), 0.85f)));

    /// <summary>Metal: a few inharmonic partials ringing out at different rates.</summary>
    public static Sound Ring => LazyInitializer.EnsureInitialized(ref ring, ref ringGate, static () => Synth.ToSound("BallRing", Synth.Normalize(Mix(0.7f, b =>
    {
        float[] f = { 523f, 1187f, 1969f, 2843f, 3610f };
        float[] a = { 1f, 0.6f, 0.42f, 0.25f, 0.15f };
        float[] h = { 0.16f, 0.09f, 0.06f, 0.04f, 0.025f };
        for (int i = 0; i < f.Length; i++)
            Synth.Mix(b, Synth.Decay(Synth.Tone(Synth.Buffer(0.7f), Waveform.Sine, f[i], f[i] * 0.995f), h[i]), a[i]);
        Synth.Mix(b, Synth.Decay(Synth.HighPass(Synth.Noise(Synth.Buffer(0.7f), 1f, seed: 11), 2500f), 0.003f), 0.5f);
    }), 0.8f)));

    /// <summary>The swish: band-passed noise swelling and falling as the ball runs through the cords.</summary>
    public static Sound Net => LazyInitializer.EnsureInitialized(ref net, ref netGate, static () => Synth.ToSound("BallNet", Synth.Normalize(Mix(0.45f, b =>
    {
        Synth.Noise(b, 1f, seed: 13);
        Synth.BandPass(b, 3200f, 0.9f);
        Synth.Adsr(b, 0.05f, 0.12f, 0.5f, 0.25f);
        var low = Synth.Adsr(Synth.LowPass(Synth.Noise(Synth.Buffer(0.45f), 1f, seed: 17), 700f), 0.08f, 0.1f, 0.4f, 0.2f);
        Synth.Mix(b, low, 0.6f);
    }), 0.7f)));

    /// <summary>A soft slap of hands leaving the ball.</summary>
    public static Sound Release => LazyInitializer.EnsureInitialized(ref release, ref releaseGate, static () => Synth.ToSound("BallRelease", Synth.Normalize(Mix(0.12f, b =>
    {
        Synth.Noise(b, 1f, seed: 19);
        Synth.BandPass(b, 900f, 1.2f);
        Synth.Decay(b, 0.012f);
        Synth.Mix(b, Synth.Decay(Synth.Tone(Synth.Buffer(0.12f), Waveform.Sine, 200f, 140f), 0.015f), 0.5f);
    }), 0.6f)));

    private static float[] Mix(float seconds, Action<float[]> build)
    {
        var b = Synth.Buffer(seconds);
        build(b);
        return Synth.Fade(b, 0.001f, 0.02f);
    }

    /// <summary>Gives a ball its clips.</summary>
    public static void Assign(Ball ball)
    {
        ball.audioClipBallBounce = Bounce;
        ball.audioClipBallBounceGraveyard = BounceGraveyard;
        ball.audioClipBallBoard = Board;
        ball.audioClipBallRing = Ring;
        ball.audioClipBallNet = Net;
        ball.audioClipBallStop = Release;
    }
}
