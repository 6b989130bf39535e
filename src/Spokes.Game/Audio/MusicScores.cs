namespace Spokes.Game;

/// <summary>
/// The note tables of the game's two music loops, played by <see cref="MusicSequencer"/>. A
/// track is a line of notes, each a pitch (C4, F#3, Bb5; chords joined by +, as C4+E4+G4) or a
/// rest (-), a colon and its length in eighths; a track fills the loop exactly. Written here by
/// us for this game.
/// </summary>
public static class MusicScores
{
    /// <summary>The menus: calm, 76 beats a minute, C - Am - F - G over eight bars, a soft pad under a bell tune.</summary>
    public static readonly MusicScore Menu = new(
        "Menu", BeatsPerMinute: 76, Bars: 8,
        Tracks:
        [
            new(Instrument.Pad, 0.30f,
                "C4+E4+G4:16 A3+C4+E4:16 F3+A3+C4:16 G3+B3+D4:16"),
            new(Instrument.Bass, 0.35f,
                "C3:8 G2:8 A2:8 E2:8 F2:8 C3:8 G2:8 D3:8"),
            new(Instrument.Bell, 0.22f,
                "E5:3 G5:1 A5:2 G5:2 E5:4 D5:4 C5:3 D5:1 E5:2 C5:2 A4:8 " +
                "A4:3 C5:1 D5:2 C5:2 A4:4 G4:4 B4:3 D5:1 G5:4 D5:8"),
        ]);

    /// <summary>The race: livelier, 126 beats a minute, Am - F - C - G over eight bars, bass, plucks and a light kit.</summary>
    public static readonly MusicScore Race = new(
        "Race", BeatsPerMinute: 126, Bars: 8,
        Tracks:
        [
            new(Instrument.Bass, 0.42f,
                "A2:1 A2:1 A3:1 A2:1 A2:1 A3:1 A2:1 G2:1 A2:1 A2:1 A3:1 A2:1 A2:1 A3:1 E2:1 G2:1 " +
                "F2:1 F2:1 F3:1 F2:1 F2:1 F3:1 F2:1 E2:1 F2:1 F2:1 F3:1 F2:1 F2:1 F3:1 C3:1 A2:1 " +
                "C3:1 C3:1 C4:1 C3:1 C3:1 C4:1 C3:1 B2:1 C3:1 C3:1 C4:1 C3:1 C3:1 C4:1 G2:1 B2:1 " +
                "G2:1 G2:1 G3:1 G2:1 G2:1 G3:1 G2:1 F#2:1 G2:1 G2:1 G3:1 G2:1 B2:1 D3:1 E3:1 G#2:1"),
            new(Instrument.Pluck, 0.20f,
                "A4:1 C5:1 E5:1 C5:1 A4:1 C5:1 E5:1 A5:1 A4:1 C5:1 E5:1 C5:1 G5:1 E5:1 C5:1 B4:1 " +
                "F4:1 A4:1 C5:1 A4:1 F4:1 A4:1 C5:1 F5:1 F4:1 A4:1 C5:1 A4:1 E5:1 C5:1 A4:1 G4:1 " +
                "C5:1 E5:1 G5:1 E5:1 C5:1 E5:1 G5:1 C6:1 C5:1 E5:1 G5:1 E5:1 B5:1 G5:1 E5:1 D5:1 " +
                "G4:1 B4:1 D5:1 B4:1 G4:1 B4:1 D5:1 G5:1 G4:1 B4:1 D5:1 G5:1 F#5:1 D5:1 B4:1 G#4:1"),
            new(Instrument.Pad, 0.12f,
                "A3+C4+E4:16 F3+A3+C4:16 C4+E4+G4:16 G3+B3+D4:16"),
            new(Instrument.Kick, 0.55f,
                "X:2 -:2 X:2 -:1 X:1 X:2 -:2 X:2 -:2 X:2 -:2 X:2 -:1 X:1 X:2 -:2 X:2 X:2 " +
                "X:2 -:2 X:2 -:1 X:1 X:2 -:2 X:2 -:2 X:2 -:2 X:2 -:1 X:1 X:2 X:2 X:1 X:1 X:2"),
            new(Instrument.Snare, 0.28f,
                "-:2 X:2 -:2 X:2 -:2 X:2 -:2 X:2 -:2 X:2 -:2 X:2 -:2 X:2 -:2 X:1 X:1 " +
                "-:2 X:2 -:2 X:2 -:2 X:2 -:2 X:2 -:2 X:2 -:2 X:2 -:2 X:2 X:1 X:1 X:1 X:1"),
            new(Instrument.Hat, 0.12f,
                "-:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 " +
                "-:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 " +
                "-:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 " +
                "-:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1 -:1 X:1"),
        ]);
}

/// <summary>How a track's notes sound.</summary>
public enum Instrument { Pad, Bell, Bass, Pluck, Kick, Snare, Hat }

/// <summary>One line of a score: an instrument, its level, and its notes.</summary>
public sealed record MusicTrack(Instrument Instrument, float Level, string Notes);

/// <summary>A loop: its tempo, its length in 4/4 bars, and its tracks.</summary>
public sealed record MusicScore(string Name, float BeatsPerMinute, int Bars, MusicTrack[] Tracks)
{
    public int Eighths => Bars * 8;

    public float Seconds => Bars * 4 * 60f / BeatsPerMinute;
}
