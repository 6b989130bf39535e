using Spokes.Platform;

namespace Spokes.Game;

/// <summary>One stored choice: its key, its default and the range a value must lie in to be used.</summary>
public sealed record IntSetting(string Key, int Default, int Min, int Max)
{
    /// <summary>The stored value, or the default when it is absent, damaged or out of range (the rest untouched).</summary>
    public int Read(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.HasKey(Key)) return Default;
        int value = settings.GetInt(Key, Default);
        if (value >= Min && value <= Max) return value;
        Log.Warning($"Stored setting '{Key}' holds {value}, outside {Min}..{Max}; using {Default}.");
        return Default;
    }

    /// <summary>Stores <paramref name="value"/>, clamped to the range; false when nothing changed.</summary>
    public bool Write(StoredSettings settings, int value)
    {
        ArgumentNullException.ThrowIfNull(settings);
        value = Math.Clamp(value, Min, Max);
        if (settings.HasKey(Key) && settings.GetInt(Key, Default) == value) return false;
        settings.SetInt(Key, value);
        return true;
    }

    public bool IsOn(StoredSettings settings) => Read(settings) != 0;
}

/// <summary>
/// The player's choices kept beside the progress. Every key reads on its own: a damaged or
/// unknown value falls back to that key's default and leaves the others as they are.
/// </summary>
public static class PlayerSettings
{
    public static readonly IntSetting MusicVolume = new(AudioVolumes.MusicKey, AudioVolumes.DefaultMusic, 0, 100);
    public static readonly IntSetting EffectsVolume = new(AudioVolumes.EffectsKey, AudioVolumes.DefaultEffects, 0, 100);
    public static readonly IntSetting UiScale = new("UiScale", 100, 75, 150);
    public static readonly IntSetting ReducedMotion = new("ReducedMotion", 0, 0, 1);
    public static readonly IntSetting ColourBlind = new("ColourBlind", 0, 0, 1);

    /// <summary>On once level 2 is won: the first steps are not shown again (the settings can bring them back).</summary>
    public static readonly IntSetting FirstStepsDone = new("FirstStepsDone", 0, 0, 1);

    public static readonly IntSetting Ghosts = new(GhostToggleScr.GhostsKey, 1, 0, 1);

    /// <summary>Smooth edges (4x anti-aliasing); absent means "as the renderer suits", which the window decides.</summary>
    public static readonly IntSetting SmoothEdges = new("msaa", 1, 0, 1);

    /// <summary>The window fills the monitor, without borders.</summary>
    public static readonly IntSetting Fullscreen = new("Fullscreen", 0, 0, 1);

    // The window's last geometry, in screen pixels of the monitor it was on. Positions left or
    // above the primary monitor cannot be stored (only non-negative values are): such a window
    // opens centred instead.
    public static readonly IntSetting WindowX = new("WindowX", 0, 0, 65535);
    public static readonly IntSetting WindowY = new("WindowY", 0, 0, 65535);
    public static readonly IntSetting WindowWidth = new("WindowWidth", 0, 160, 16384);
    public static readonly IntSetting WindowHeight = new("WindowHeight", 0, 160, 16384);
    public static readonly IntSetting Maximised = new("Maximised", 0, 0, 1);

    /// <summary>Every choice the settings screen offers, for tests and for "every setting survives a restart".</summary>
    public static IReadOnlyList<IntSetting> All { get; } =
    [
        MusicVolume, EffectsVolume, UiScale, ReducedMotion, ColourBlind, FirstStepsDone, Ghosts, SmoothEdges,
        Fullscreen, WindowX, WindowY, WindowWidth, WindowHeight, Maximised,
    ];
}
