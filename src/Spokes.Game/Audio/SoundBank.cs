using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The game's own sound effects, each made by <see cref="Synth"/> from a short recipe (written
/// beside it). They are made once per process and shared: clips are assets, never changed.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    private static readonly Lazy<AudioClip> _click = new(() => Make("Click", 0.05f, 0.7f, (b, syn) =>
    {
        // A short pop: a sine dropping from 1.6 to 0.9 kHz over 50 ms, with a breath of noise on its front.
        syn.Tone(b, 0f, 0.05f, 1600f, 900f, 1f, 0.015f, bright: 0.3f);
        syn.BandNoise(b, 0f, 0.008f, 4000f, 4000f, 1.5f, 0.4f, 0f, 0.003f);
    }));

    private static readonly Lazy<AudioClip> _hover = new(() => Make("Hover", 0.02f, 0.35f, (b, syn) =>
        // A soft tick: 20 ms of a 2.6 kHz sine that dies in 4 ms.
        syn.Tone(b, 0f, 0.02f, 2600f, 2500f, 1f, 0.004f)));

    private static readonly Lazy<AudioClip> _panelOpen = new(() => Make("PanelOpen", 0.16f, 0.6f, (b, syn) =>
    {
        // Two quick rising notes (E5 then B5), each gliding up a little: a lid lifting.
        syn.Tone(b, 0f, 0.08f, 620f, 700f, 1f, 0.04f, bright: 0.2f);
        syn.Tone(b, 0.06f, 0.1f, 940f, 1050f, 0.9f, 0.05f, bright: 0.2f);
    }));

    private static readonly Lazy<AudioClip> _panelClose = new(() => Make("PanelClose", 0.16f, 0.6f, (b, syn) =>
    {
        // The same two notes the other way down.
        syn.Tone(b, 0f, 0.08f, 1050f, 940f, 1f, 0.04f, bright: 0.2f);
        syn.Tone(b, 0.06f, 0.1f, 700f, 600f, 0.9f, 0.05f, bright: 0.2f);
    }));

    private static readonly Lazy<AudioClip> _beat = new(() => Make("Beat", 0.12f, 0.75f, (b, syn) =>
    {
        // A wood block: an A5 with its overtones, damped in 25 ms, and a click of band noise.
        syn.Tone(b, 0f, 0.12f, 880f, 860f, 1f, 0.025f, bright: 0.6f);
        syn.BandNoise(b, 0f, 0.01f, 2500f, 2500f, 3f, 0.5f, 0f, 0.004f);
    }));

    private static readonly Lazy<AudioClip> _go = new(() => Make("Go", 0.45f, 0.8f, (b, syn) =>
    {
        // A bright open fifth an octave above the beats (A6 and E7 over A5), ringing out.
        syn.Tone(b, 0f, 0.45f, 880f, 880f, 0.6f, 0.18f, bright: 0.8f);
        syn.Tone(b, 0f, 0.45f, 1760f, 1760f, 0.5f, 0.15f, bright: 0.4f);
        syn.Tone(b, 0.01f, 0.44f, 2637f, 2637f, 0.3f, 0.12f);
    }));

    private static readonly Lazy<AudioClip> _strike = new(() => Make("Strike", 0.13f, 0.8f, (b, syn) =>
    {
        // A thud: a sine falling from 150 to 55 Hz in 120 ms, and a 30 ms burst of noise under 900 Hz for the knock.
        syn.Tone(b, 0f, 0.13f, 150f, 55f, 1f, 0.05f, bright: 0.2f);
        syn.LowNoise(b, 0f, 0.03f, 900f, 0.6f, 0.01f);
    }));

    private static readonly Lazy<AudioClip> _land = new(() => Make("Land", 0.25f, 0.85f, (b, syn) =>
    {
        // A heavier thump (110 to 40 Hz over 250 ms) with a scuff of noise under 1.5 kHz.
        syn.Tone(b, 0f, 0.25f, 110f, 40f, 1f, 0.09f, bright: 0.3f);
        syn.LowNoise(b, 0f, 0.08f, 1500f, 0.5f, 0.025f);
    }));

    private static readonly Lazy<AudioClip> _grow = new(() => Make("Grow", 0.16f, 0.6f, (b, syn) =>
    {
        // One quick rising blip per arm: 400 to 900 Hz, then a fifth higher 70 ms later.
        syn.Tone(b, 0f, 0.07f, 400f, 900f, 1f, 0.05f, bright: 0.25f);
        syn.Tone(b, 0.07f, 0.08f, 600f, 1350f, 0.9f, 0.05f, bright: 0.25f);
    }));

    private static readonly Lazy<AudioClip> _wear = new(() => Make("Wear", 0.06f, 0.6f, (b, syn) =>
    {
        // A chip: noise around 3.2 kHz for 50 ms and a tick of 1.9 kHz.
        syn.BandNoise(b, 0f, 0.05f, 3600f, 2800f, 4f, 1f, 0f, 0.012f);
        syn.Tone(b, 0f, 0.03f, 1900f, 1700f, 0.4f, 0.008f);
    }));

    private static readonly Lazy<AudioClip> _whoosh = new(() => Make("Whoosh", 0.7f, 0.7f, (b, syn) =>
        // Air rushing past: noise through a band-pass sweeping from 2.4 kHz down to 250 Hz, rising over 0.25 s.
        syn.BandNoise(b, 0f, 0.7f, 2400f, 250f, 2f, 1f, 0.25f, 0.35f)));

    private static readonly Lazy<AudioClip> _cheer = new(() => Make("Cheer", 1.8f, 0.55f, (b, syn) =>
    {
        // Confetti: a soft swell of noise around 1.2 kHz, and 60 tiny paper pops, each a 6 ms burst
        // of band noise at a place and pitch from the synth's own noise source.
        syn.BandNoise(b, 0f, 1.8f, 1400f, 900f, 0.8f, 0.35f, 0.3f, 0.9f);
        for (int i = 0; i < 60; i++)
        {
            float at = 0.05f + 1.5f * (syn.Noise() * 0.5f + 0.5f) * (syn.Noise() * 0.5f + 0.5f);
            float hz = 2500f + 2500f * (syn.Noise() * 0.5f + 0.5f);
            syn.BandNoise(b, at, 0.012f, hz, hz, 3f, 0.5f + 0.4f * syn.Noise(), 0f, 0.004f);
        }
    }));

    public static AudioClip Click => _click.Value;
    public static AudioClip Hover => _hover.Value;
    public static AudioClip PanelOpen => _panelOpen.Value;
    public static AudioClip PanelClose => _panelClose.Value;
    public static AudioClip Beat => _beat.Value;
    public static AudioClip Go => _go.Value;
    public static AudioClip Strike => _strike.Value;
    public static AudioClip Land => _land.Value;
    public static AudioClip Grow => _grow.Value;
    public static AudioClip Wear => _wear.Value;
    public static AudioClip Whoosh => _whoosh.Value;
    public static AudioClip Cheer => _cheer.Value;

    private static AudioClip Make(string name, float seconds, float peak, Action<float[], Synth> recipe)
    {
        var synth = new Synth(SampleRate, Fnv1a.Of(name) | 1u);
        var buffer = new float[synth.Samples(seconds)];
        recipe(buffer, synth);
        return synth.ToClip(name, buffer, peak);
    }
}
