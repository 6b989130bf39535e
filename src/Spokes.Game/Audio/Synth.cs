using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The few building blocks every sound of the game is made of, written into a float buffer:
/// tones with a pitch glide, filtered noise, and envelopes. Noise comes from a fixed seed of its
/// own, so every start makes the same sounds and the game's random source is never touched.
/// </summary>
internal sealed class Synth
{
    private const int TableSize = 4096;

    // One cycle of a sine, read with linear interpolation: the music makes millions of samples at
    // start-up, and a table lookup is several times cheaper than computing each sine.
    private static readonly float[] SineTable = MakeSineTable();

    private readonly int _rate;
    private uint _noise;

    public Synth(int rate, uint seed = 0x9E3779B9u)
    {
        _rate = rate;
        _noise = seed == 0 ? 1u : seed;
    }

    public int Rate => _rate;

    public int Samples(float seconds) => (int)(seconds * _rate);

    /// <summary>The sine of a phase given in cycles (1 is a whole turn), any size.</summary>
    public static float Sine(double cycles)
    {
        double x = (cycles - Math.Floor(cycles)) * TableSize;
        int i = (int)x;
        float frac = (float)(x - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    private static float[] MakeSineTable()
    {
        var table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) table[i] = MathF.Sin(2f * MathF.PI * i / TableSize);
        return table;
    }

    /// <summary>White noise in −1..1 (xorshift32).</summary>
    public float Noise()
    {
        uint x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return x / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>
    /// A tone from <paramref name="fromHz"/> gliding exponentially to <paramref name="toHz"/>,
    /// with a 3 ms attack and an exponential decay of <paramref name="decay"/> seconds to 1/e,
    /// cut off by a short release at <paramref name="length"/>. <paramref name="bright"/> adds
    /// the second and third harmonics.
    /// </summary>
    public void Tone(float[] buffer, float start, float length, float fromHz, float toHz, float amplitude, float decay, float bright = 0f)
    {
        int first = Samples(start);
        int count = Math.Min(Samples(length), buffer.Length - first);
        if (count <= 0) return;
        // The glide and the decay are both exponential: one multiplication a sample each.
        double hz = fromHz, glide = Math.Pow(toHz / (double)fromHz, 1.0 / Math.Max(1, Samples(length)));
        double fall = decay > 0 ? Math.Exp(-1.0 / (decay * _rate)) : 1.0, body = 1.0;
        double phase = 0, toPhase = 1.0 / _rate;
        int attack = Math.Max(1, Samples(0.003f)), release = Math.Max(1, Samples(0.01f)), end = Samples(length);
        for (int i = 0; i < count; i++)
        {
            float tone = Sine(phase);
            if (bright != 0f) tone += bright * (0.5f * Sine(2 * phase) + 0.25f * Sine(3 * phase));
            float edge = Math.Min(1f, Math.Min(i / (float)attack, (end - i) / (float)release));
            buffer[first + i] += amplitude * tone * edge * (float)body;
            phase += hz * toPhase;
            if (phase >= 1.0) phase -= 1.0;
            hz *= glide;
            body *= fall;
        }
    }

    /// <summary>
    /// Noise through a resonant band-pass whose centre glides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>, shaped by a rise of <paramref name="attack"/> seconds and a
    /// decay (as in <see cref="Tone"/>).
    /// </summary>
    public void BandNoise(float[] buffer, float start, float length, float fromHz, float toHz, float q, float amplitude, float attack, float decay)
    {
        int first = Samples(start);
        int count = Math.Min(Samples(length), buffer.Length - first);
        // A state-variable filter: stable at these frequencies and cheap.
        float low = 0f, band = 0f;
        float damping = 1f / MathF.Max(0.5f, q);
        double hz = fromHz, glide = Math.Pow(toHz / (double)fromHz, 1.0 / Math.Max(1, Samples(length)));
        float f = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)_rate;
            if (i == 0 || glide != 1.0) f = 2f * MathF.Sin(MathF.PI * MathF.Min((float)hz, _rate / 6f) / _rate);
            hz *= glide;
            float input = Noise();
            low += f * band;
            float high = input - low - damping * band;
            band += f * high;
            float rise = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
            buffer[first + i] += amplitude * band * rise * Envelope(t, length, decay);
        }
    }

    /// <summary>Noise through a one-pole low-pass at <paramref name="cutoffHz"/>, for thuds and rumbles.</summary>
    public void LowNoise(float[] buffer, float start, float length, float cutoffHz, float amplitude, float decay)
    {
        int first = Samples(start);
        int count = Math.Min(Samples(length), buffer.Length - first);
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / _rate);
        float y = 0f;
        // The low-pass loses level as it narrows; this keeps the amplitude near what was asked.
        float makeUp = MathF.Min(8f, MathF.Sqrt(_rate / (2f * cutoffHz)));
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)_rate;
            y += a * (Noise() - y);
            buffer[first + i] += amplitude * makeUp * y * Envelope(t, length, decay);
        }
    }

    // A 3 ms attack and a 10 ms release keep every note free of clicks.
    private static float Envelope(float t, float length, float decay)
    {
        float attack = MathF.Min(1f, t / 0.003f);
        float release = MathF.Min(1f, MathF.Max(0f, (length - t) / 0.01f));
        float body = decay > 0 ? MathF.Exp(-t / decay) : 1f;
        return attack * body * release;
    }

    /// <summary>The buffer as 16-bit samples, scaled so its peak is <paramref name="peak"/> of full scale.</summary>
    public AudioClip ToClip(string name, float[] buffer, float peak)
    {
        float max = 1e-9f;
        foreach (var v in buffer) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        var samples = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++) samples[i] = (short)Math.Clamp(buffer[i] * k * short.MaxValue, -short.MaxValue, short.MaxValue);
        return new AudioClip(name, samples, _rate);
    }
}
