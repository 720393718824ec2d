using Pelvane.Engine;

namespace Pelvane;

/// <summary>The figures' voices, synthesized: a short pained "oof" in a low and a high voice.</summary>
public static class FigureSounds
{
    private static Sound? pain, painGirl, silent;
    // thread-safe: made once, possibly ahead on a worker thread (ContentWarmup)
    private static object? painGate, painGirlGate, silentGate;

    public static Sound Pain => LazyInitializer.EnsureInitialized(ref pain, ref painGate, static () => Oof("FigurePain", 150f, 96f, 420f, 11));
    public static Sound PainGirl => LazyInitializer.EnsureInitialized(ref painGirl, ref painGirlGate, static () => Oof("FigurePainGirl", 260f, 185f, 620f, 12));
    /// <summary>The effort grunts are never played; they stay silent.</summary>
    public static Sound Grunt => LazyInitializer.EnsureInitialized(ref silent, ref silentGate, static () => Sound.Silence("FigureGrunt", 0.05f));

    private static Sound Oof(string name, float pitch, float pitchEnd, float formant, int seed)
    {
        const float len = 0.34f;
        var voice = Synth.Tone(Synth.Buffer(len), Waveform.Saw, pitch, pitchEnd, 0.8f);
        Synth.Tone(voice, Waveform.Sine, pitch, pitchEnd, 0.5f);
        Synth.BandPass(voice, formant, 1.4f);
        Synth.LowPass(voice, formant * 2.2f);
        Synth.Adsr(voice, 0.012f, 0.08f, 0.55f, 0.2f);
        // the breath pushed out at the start of the hit
        var breath = Synth.Noise(Synth.Buffer(len), 0.5f, seed, 0f, 0.12f);
        Synth.BandPass(breath, formant * 1.6f, 0.8f);
        Synth.Decay(breath, 0.035f);
        Synth.Mix(voice, breath, 0.6f);
        Synth.Saturate(voice, 1.3f);
        Synth.Normalize(voice, 0.85f);
        // the breath starts at full strength: fade it in so the hit does not click
        Synth.Fade(voice, 0.002f, 0.01f);
        return Synth.ToSound(name, voice);
    }
}
