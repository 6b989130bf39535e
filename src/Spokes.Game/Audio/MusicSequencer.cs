using System.Globalization;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Plays a <see cref="MusicScore"/> into one clip that loops seamlessly: notes that ring past
/// the loop's end are folded onto its start, so the last bar runs into the first as it would
/// if the piece were played on. Music is made at 22,050 samples a second (the mixer resamples),
/// which halves the work at start-up and loses nothing these soft instruments have.
/// </summary>
public static class MusicSequencer
{
    public const int SampleRate = 22050;

    // The longest any note rings after its end; the tail folded onto the start.
    private const float TailSeconds = 1.5f;

    // Both loops are made together the first time either is asked for, the race's on a second
    // thread: this is on the way to the first frame (about 45 ms instead of 75 here).
    private static readonly Lazy<(AudioClip Menu, AudioClip Race)> _loops = new(() =>
    {
        var race = Task.Run(() => Render(MusicScores.Race));
        var menu = Render(MusicScores.Menu);
        return (menu, race.GetAwaiter().GetResult());
    });

    public static AudioClip MenuLoop => _loops.Value.Menu;
    public static AudioClip RaceLoop => _loops.Value.Race;

    public static AudioClip Render(MusicScore score)
    {
        ArgumentNullException.ThrowIfNull(score);
        var synth = new Synth(SampleRate, Fnv1a.Of(score.Name) | 1u);
        int loop = synth.Samples(score.Seconds);
        var buffer = new float[loop + synth.Samples(TailSeconds)];
        float eighth = score.Seconds / score.Eighths;
        foreach (var track in score.Tracks)
        {
            int at = 0;
            foreach (var (pitches, eighths) in Parse(track.Notes))
            {
                float start = at * eighth, length = eighths * eighth;
                foreach (var hz in pitches) Play(synth, buffer, track.Instrument, start, length, hz, track.Level);
                at += eighths;
            }
            if (at != score.Eighths)
                throw new FormatException($"{score.Name}: a {track.Instrument} track lasts {at} eighths, not the loop's {score.Eighths}.");
        }
        for (int i = loop; i < buffer.Length; i++) buffer[i - loop] += buffer[i];
        var folded = buffer.AsSpan(0, loop).ToArray();
        // A bed under the effects: its drums' peaks stay under a jingle's.
        return synth.ToClip(score.Name + " Loop", folded, 0.45f);
    }

    private static void Play(Synth synth, float[] b, Instrument instrument, float start, float length, float hz, float level)
    {
        switch (instrument)
        {
            case Instrument.Pad:
                // Two sines a few cents apart and a quiet octave: a slow, warm chorus held for the note.
                Pad(synth, b, start, length, hz, level);
                break;
            case Instrument.Bell:
                synth.Tone(b, start, length + 1.2f, hz, hz, level, 0.55f, bright: 0.35f);
                synth.Tone(b, start, length + 0.6f, hz * 3.01f, hz * 3.01f, level * 0.12f, 0.2f);
                break;
            case Instrument.Bass:
                synth.Tone(b, start, length + 0.05f, hz, hz, level, Math.Max(0.15f, length), bright: 0.7f);
                break;
            case Instrument.Pluck:
                synth.Tone(b, start, length + 0.25f, hz, hz, level, 0.12f, bright: 0.9f);
                break;
            case Instrument.Kick:
                synth.Tone(b, start, 0.22f, 130f, 42f, level, 0.09f, bright: 0.1f);
                break;
            case Instrument.Snare:
                synth.BandNoise(b, start, 0.16f, 1900f, 1500f, 0.9f, level, 0f, 0.05f);
                synth.Tone(b, start, 0.08f, 210f, 170f, level * 0.5f, 0.03f);
                break;
            case Instrument.Hat:
                synth.BandNoise(b, start, 0.05f, 8000f, 7500f, 1.2f, level, 0f, 0.015f);
                break;
        }
    }

    private static void Pad(Synth synth, float[] b, float start, float length, float hz, float level)
    {
        int first = synth.Samples(start);
        int count = Math.Min(synth.Samples(length + 0.6f), b.Length - first);
        int rate = synth.Rate;
        double p1 = 0, p2 = 0, p3 = 0;
        double w1 = hz * 1.003 / rate, w2 = hz * 0.997 / rate, w3 = hz * 2.0 / rate;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)rate;
            // Swells in over 0.4 s and fades over 0.6 s after the note's end.
            float env = MathF.Min(1f, t / 0.4f) * Math.Clamp(1f - (t - length) / 0.6f, 0f, 1f);
            float v = Synth.Sine(p1) + Synth.Sine(p2) + 0.2f * Synth.Sine(p3);
            b[first + i] += level * 0.5f * env * v;
            p1 += w1;
            p2 += w2;
            p3 += w3;
            if (p1 >= 1.0) p1 -= 1.0;
            if (p2 >= 1.0) p2 -= 1.0;
            if (p3 >= 1.0) p3 -= 1.0;
        }
    }

    /// <summary>The notes of a track: their pitches in hertz (none for a rest; any for a drum) and their lengths in eighths.</summary>
    public static IEnumerable<(float[] Pitches, int Eighths)> Parse(string notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0 || !int.TryParse(token.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int eighths) || eighths <= 0)
                throw new FormatException($"A note is a pitch, a colon and its length in eighths, not \"{token}\".");
            var pitch = token[..colon];
            if (pitch == "-")
            {
                yield return (Array.Empty<float>(), eighths);
                continue;
            }
            if (pitch == "X")
            {
                yield return ([0f], eighths);
                continue;
            }
            var parts = pitch.Split('+');
            var hz = new float[parts.Length];
            for (int i = 0; i < parts.Length; i++) hz[i] = Frequency(parts[i]);
            yield return (hz, eighths);
        }
    }

    /// <summary>The equal-tempered frequency of a note name (A4 = 440 Hz).</summary>
    public static float Frequency(string note)
    {
        ArgumentNullException.ThrowIfNull(note);
        if (note.Length < 2) throw new FormatException($"\"{note}\" is not a note.");
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => throw new FormatException($"\"{note}\" is not a note."),
        };
        int i = 1;
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(note.AsSpan(i), NumberStyles.None, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"\"{note}\" is not a note.");
        return 440f * MathF.Pow(2f, (semitone + 12 * (octave - 4)) / 12f);
    }
}
