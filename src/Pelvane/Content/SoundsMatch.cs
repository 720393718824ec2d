using Pelvane.Engine;

namespace Pelvane;

/// <summary>Match sounds of the court itself, synthesised once per run.</summary>
public static class SoundsMatch
{
    private static Sound? night;
    // thread-safe: made once, possibly ahead on a worker thread (ContentWarmup)
    private static object? nightGate;

    /// <summary>A loop of low wind with far crickets for the graveyard court.</summary>
    public static Sound NightAmbience => LazyInitializer.EnsureInitialized(ref night, ref nightGate, static () =>
        ContentWarmup.Clip("NightAmbience", NightLoop, static () => Synth.ToSound("NightAmbience", MakeNight())));

    private const float NightLoop = 6f;

    private static float[] MakeNight()
    {
        const float Seconds = NightLoop, Overlap = 0.5f;
        int loop = (int)(Seconds * Synth.DefaultRate);
        // a take a little longer than the loop: its tail is cross-faded into the start
        var wind = Synth.LowPass(Synth.Noise(Synth.Buffer(Seconds + Overlap), 1f, seed: 23), 380f);
        // the gusts swell and fall slowly
        for (int i = 0; i < wind.Length; i++)
        {
            float t = (float)i / Synth.DefaultRate;
            wind[i] *= 0.55f + 0.45f * MathF.Sin(t * MathF.PI * 2f / Seconds) * MathF.Sin(t * 1.7f + 0.4f);
        }
        var b = Synth.Normalize(wind, 0.35f);
        for (int k = 0; k < 14; k++)
        {
            float at = 0.2f + k * 0.41f + CourtTextures.Hash(k * 3) * 0.2f;
            var chirp = Synth.Decay(Synth.Tone(Synth.Buffer(0.05f), Waveform.Sine, 4300f + CourtTextures.Hash(k) * 300f), 0.01f);
            // the decay leaves a few per cent at the end: fade it so the chirp does not tick off
            Synth.Fade(chirp, 0f, 0.015f);
            Synth.Mix(b, chirp, 0.08f, at);
            Synth.Mix(b, chirp, 0.06f, at + 0.07f);
        }
        return Synth.Normalize(CrowdDsp.SeamlessLoop(b, loop), NightPeak);
    }

    /// <summary>The night is quieter than a full arena, but still there under play.</summary>
    public const float NightPeak = 0.8f;
}
