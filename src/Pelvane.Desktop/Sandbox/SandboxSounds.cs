using Pelvane.Engine;

namespace Pelvane.Desktop.Sandbox;

/// <summary>The sandbox's sounds, made in code: a warm floor bounce, a metallic rim and a soft click.</summary>
internal static class SandboxSounds
{
    public static Sound Bounce()
    {
        // a low decaying thump with a short click on top
        var body = Synth.Decay(Synth.Tone(Synth.Buffer(0.25f), Waveform.Sine, 120f, 70f), 0.04f);
        var click = Synth.Decay(Synth.LowPass(Synth.Noise(Synth.Buffer(0.03f), 0.6f, seed: 3), 2500f), 0.005f);
        return Synth.ToSound("Bounce", Synth.Normalize(Synth.Mix(body, click), 0.8f));
    }

    public static Sound Rim()
    {
        // a few inharmonic partials ring like thin steel
        var buf = Synth.Buffer(0.6f);
        Synth.Mix(buf, Synth.Sine(Synth.Buffer(0.6f), 620f, 0.6f));
        Synth.Mix(buf, Synth.Sine(Synth.Buffer(0.6f), 1710f, 0.3f));
        Synth.Mix(buf, Synth.Sine(Synth.Buffer(0.6f), 2950f, 0.15f));
        Synth.Mix(buf, Synth.LowPass(Synth.Noise(Synth.Buffer(0.02f), 0.5f, seed: 5), 4000f));
        return Synth.ToSound("Rim", Synth.Normalize(Synth.Decay(buf, 0.09f), 0.7f));
    }

    public static Sound Click()
    {
        var buf = Synth.Decay(Synth.Tone(Synth.Buffer(0.06f), Waveform.Sine, 1400f, 900f), 0.012f);
        return Synth.ToSound("Click", Synth.Normalize(buf, 0.5f));
    }
}
