using System.Text;

namespace Spokes.Platform;

/// <summary>
/// Renders a <see cref="SoftwareMixer"/> into memory as a game runs without a device: after
/// each frame, <see cref="Render"/> mixes that frame's real seconds, so the recording is what a
/// player would have heard, sample for sample. Writes itself as a 16-bit stereo WAV.
/// </summary>
public sealed class MixRecording
{
    private readonly SoftwareMixer _mixer;
    private readonly List<float> _samples = new();
    private float[] _block = new float[2048];
    private double _owed;

    public MixRecording(SoftwareMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        _mixer = mixer;
    }

    /// <summary>The mix so far, left and right interleaved.</summary>
    public IReadOnlyList<float> Samples => _samples;

    /// <summary>Stereo frames recorded.</summary>
    public int Frames => _samples.Count / 2;

    /// <summary>Mixes <paramref name="seconds"/> more (the fractions of a frame carried on).</summary>
    public void Render(float seconds)
    {
        _owed += seconds * SoftwareMixer.SampleRate;
        int frames = (int)_owed;
        _owed -= frames;
        if (frames <= 0) return;
        if (_block.Length < frames * 2) _block = new float[frames * 2];
        var span = _block.AsSpan(0, frames * 2);
        _mixer.Render(span);
        foreach (var v in span) _samples.Add(v);
    }

    /// <summary>The largest absolute sample between two frames (end excluded).</summary>
    public float Peak(int fromFrame = 0, int toFrame = int.MaxValue)
    {
        float peak = 0f;
        int end = Math.Min(toFrame, Frames) * 2;
        for (int i = Math.Max(0, fromFrame) * 2; i < end; i++) peak = MathF.Max(peak, MathF.Abs(_samples[i]));
        return peak;
    }

    /// <summary>The root mean square between two frames (end excluded); 0 for an empty span.</summary>
    public float Rms(int fromFrame, int toFrame)
    {
        double sum = 0;
        int start = Math.Max(0, fromFrame) * 2, end = Math.Min(toFrame, Frames) * 2;
        for (int i = start; i < end; i++) sum += _samples[i] * (double)_samples[i];
        return end > start ? (float)Math.Sqrt(sum / (end - start)) : 0f;
    }

    /// <summary>Writes the recording as a 16-bit PCM WAV at <see cref="SoftwareMixer.SampleRate"/>, stereo, or mono mixed down.</summary>
    public void WriteWav(Stream stream, bool mono = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        int channels = mono ? 1 : 2;
        int frames = Frames;
        int dataBytes = frames * channels * 2;
        using var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(SoftwareMixer.SampleRate);
        w.Write(SoftwareMixer.SampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (int f = 0; f < frames; f++)
        {
            float l = _samples[2 * f], r = _samples[2 * f + 1];
            if (mono) w.Write(ToShort((l + r) * 0.5f));
            else
            {
                w.Write(ToShort(l));
                w.Write(ToShort(r));
            }
        }
    }

    private static short ToShort(float v) => (short)Math.Clamp(MathF.Round(v * short.MaxValue), -short.MaxValue, short.MaxValue);
}
