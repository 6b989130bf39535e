using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The game's sounds, synthesized at start-up so nothing is downloaded or shipped: a bright
/// rising arpeggio for a win, a drooping "wah-wah" for a loss, and a soft tick for buttons.
/// </summary>
public static class Jingles
{
    public const int SampleRate = 44100;

    // Equal-tempered frequencies of the notes used below.
    private const float C4 = 261.63f, Eb4 = 311.13f, G4 = 392.00f, Bb3 = 233.08f;
    private const float C5 = 523.25f, E5 = 659.25f, G5 = 783.99f, C6 = 1046.50f;

    // Made once per process and shared, like the sound bank's: a clip is never written after it is
    // made, and each session made its own 700 KiB of them (all on the large-object heap).
    private static readonly Lazy<AudioClip> s_win = new(MakeWin);
    private static readonly Lazy<AudioClip> s_lose = new(MakeLose);
    private static readonly Lazy<AudioClip> s_tap = new(MakeTap);

    public static AudioClip Win() => s_win.Value;

    public static AudioClip Lose() => s_lose.Value;

    public static AudioClip Tap() => s_tap.Value;

    private static AudioClip MakeWin()
    {
        var buffer = new float[Samples(1.25f)];
        // Quick ascending major arpeggio, the last note held and ringing.
        Bell(buffer, 0.00f, 0.30f, C5, 0.35f);
        Bell(buffer, 0.11f, 0.30f, E5, 0.35f);
        Bell(buffer, 0.22f, 0.30f, G5, 0.35f);
        Bell(buffer, 0.33f, 0.90f, C6, 0.45f);
        Bell(buffer, 0.33f, 0.90f, G5, 0.18f);
        return ToClip("Win", buffer);
    }

    private static AudioClip MakeLose()
    {
        var buffer = new float[Samples(1.4f)];
        // Three falling notes, the last one sliding down a little further.
        Buzz(buffer, 0.00f, 0.30f, G4, G4, 0.50f);
        Buzz(buffer, 0.32f, 0.30f, Eb4, Eb4, 0.50f);
        Buzz(buffer, 0.64f, 0.70f, C4, Bb3, 0.55f);
        return ToClip("Lose", buffer);
    }

    private static AudioClip MakeTap()
    {
        var buffer = new float[Samples(0.06f)];
        Bell(buffer, 0f, 0.06f, 1318.5f, 0.25f);
        return ToClip("Tap", buffer);
    }

    private static int Samples(float seconds) => (int)(seconds * SampleRate);

    /// <summary>A struck tone: a sine with a little of its octave, a fast attack and an exponential ring-out.</summary>
    private static void Bell(float[] buffer, float start, float length, float frequency, float amplitude)
    {
        int first = Samples(start);
        int count = Math.Min(Samples(length), buffer.Length - first);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float envelope = Attack(t) * MathF.Exp(-5f * t / length) * Release(t, length);
            float phase = 2f * MathF.PI * frequency * t;
            buffer[first + i] += amplitude * envelope * (MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase));
        }
    }

    /// <summary>A soft brassy tone gliding from one pitch to another, with a slow wobble.</summary>
    private static void Buzz(float[] buffer, float start, float length, float fromHz, float toHz, float amplitude)
    {
        int first = Samples(start);
        int count = Math.Min(Samples(length), buffer.Length - first);
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / length;
            float hz = fromHz + (toHz - fromHz) * u * u;
            hz *= 1f + 0.012f * MathF.Sin(2f * MathF.PI * 5.5f * t);
            phase += 2f * MathF.PI * hz / SampleRate;
            float envelope = Attack(t) * (1f - 0.35f * u) * Release(t, length);
            float tone = MathF.Sin(phase) + 0.35f * MathF.Sin(2f * phase) + 0.15f * MathF.Sin(3f * phase);
            buffer[first + i] += amplitude * envelope * tone * 0.7f;
        }
    }

    // Ramps at both ends keep the notes free of clicks.
    private static float Attack(float t) => MathF.Min(1f, t / 0.005f);

    private static float Release(float t, float length) => MathF.Min(1f, MathF.Max(0f, (length - t) / 0.02f));

    private static AudioClip ToClip(string name, float[] buffer)
    {
        var samples = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
            samples[i] = (short)(Math.Clamp(buffer[i], -1f, 1f) * short.MaxValue);
        return new AudioClip(name, samples, SampleRate);
    }
}
