using Pelvane.Engine;

namespace Pelvane;

/// <summary>Interface sounds built in code, so the menus need no audio files.</summary>
public static class UiSounds
{
    public const string ClickName = "UiClick";

    private static Sound? click;

    /// <summary>A short, soft click: a falling low tone with a muffled tick on top.</summary>
    public static Sound Click => click ??= MakeClick();

    private static Sound MakeClick()
    {
        const float length = 0.06f;
        var body = Synth.Tone(Synth.Buffer(length), Waveform.Sine, 820f, 360f, 0.8f);
        Synth.Tone(body, Waveform.Triangle, 1640f, 900f, 0.18f);
        Synth.Decay(body, 0.012f);

        // the tick gives the attack; low-passed so it stays warm rather than sharp
        var tick = Synth.Noise(Synth.Buffer(0.008f), 0.5f, seed: 11);
        Synth.LowPass(tick, 2600f);
        Synth.Decay(tick, 0.0015f);
        Synth.Mix(body, tick);

        Synth.LowPass(body, 4200f);
        Synth.Fade(body, 0.0005f, 0.01f);
        return Synth.ToSound(ClickName, Synth.Normalize(body, 0.7f));
    }
}
