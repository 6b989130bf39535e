using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// What the audio content hands to other builders and the host: the manager, the master group
/// (the mute button silences it), the music and effects groups under it (the player's two
/// volumes), the race's group under the effects (held while the pause menu is open) and the
/// volumes' store.
/// </summary>
public sealed record AudioRefs(
    AudioManager Manager, AudioMixerGroup MixerGroup, AudioMixerGroup Music, AudioMixerGroup Effects,
    AudioMixerGroup Race, AudioMixerGroup Interface, AudioVolumes Volumes, MusicScr MusicPlayer);

/// <summary>The sound manager with the game's synthesized sounds and music, and the groups they play through.</summary>
public static class AudioBuilder
{
    /// <summary>
    /// Starts synthesizing the game's sounds and music on a thread of their own (each is made
    /// once a process and shared), so a game's start can open its window meanwhile; a scene
    /// built before they are done waits for the ones it is given.
    /// </summary>
    public static void PrepareInBackground()
    {
        using (ExecutionContext.SuppressFlow())
        {
            Task.Run(() =>
            {
                _ = MusicSequencer.MenuLoop;
                _ = (Jingles.Win(), Jingles.Lose(), Jingles.Tap());
                _ = (SoundBank.Click, SoundBank.Hover, SoundBank.PanelOpen, SoundBank.PanelClose, SoundBank.Beat, SoundBank.Go);
                _ = (SoundBank.Whoosh, SoundBank.Cheer, SoundBank.Strike, SoundBank.Land, SoundBank.Grow, SoundBank.Wear);
            });
        }
    }

    public static AudioRefs Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var master = new AudioMixerGroup("Master");
        var music = new AudioMixerGroup("Music", master);
        var effects = new AudioMixerGroup("Effects", master);
        var race = new AudioMixerGroup("Race", effects);
        var ui = new AudioMixerGroup("Interface", effects);
        var go = new GameObject("AudioManager");
        var manager = go.AddComponent<AudioManager>();
        manager.mixerGroup = race;
        manager.dontWantToDestroy = true;
        var sounds = new List<Sound>
        {
            Entry(SoundNames.Win, Jingles.Win(), volume: 0.8f, volumeVariance: 0.1f, pitch: 1f, pitchVariance: 0.04f),
            Entry(SoundNames.Lose, Jingles.Lose(), volume: 0.8f, volumeVariance: 0.1f, pitch: 1f, pitchVariance: 0.04f),
            // Buttons may bind AudioManager.Play("Tap"); a wider pitch spread keeps repeated taps from droning.
            Entry(SoundNames.Tap, Jingles.Tap(), volume: 0.5f, volumeVariance: 0.2f, pitch: 1f, pitchVariance: 0.12f),

            Entry(SoundNames.Click, SoundBank.Click, 0.4f, 0.15f, 1f, 0.08f),
            Entry(SoundNames.Hover, SoundBank.Hover, 0.25f, 0.2f, 1f, 0.1f),
            Entry(SoundNames.PanelOpen, SoundBank.PanelOpen, 0.4f, 0.1f, 1f, 0.03f),
            Entry(SoundNames.PanelClose, SoundBank.PanelClose, 0.4f, 0.1f, 1f, 0.03f),
            Entry(SoundNames.Beat, SoundBank.Beat, 0.5f, 0.05f, 1f, 0f),
            Entry(SoundNames.Go, SoundBank.Go, 0.65f, 0.05f, 1f, 0f),
            Entry(SoundNames.Whoosh, SoundBank.Whoosh, 0.6f, 0.15f, 1f, 0.1f),
            Entry(SoundNames.Cheer, SoundBank.Cheer, 0.45f, 0.1f, 1f, 0.04f),
            Entry(SoundNames.MenuMusic, MusicSequencer.MenuLoop, 1f, 0f, 1f, 0f, loop: true),
            Entry(SoundNames.RaceMusic, MusicSequencer.RaceLoop, 1f, 0f, 1f, 0f, loop: true),
        };
        foreach (var prefix in new[] { "", SoundNames.RivalPrefix })
        {
            // Thuds vary widely in pitch, so a run of them sounds like arms hitting ground, not a drum machine.
            sounds.Add(Entry(prefix + SoundNames.Strike, SoundBank.Strike, 0.55f, 0.2f, 1f, 0.25f));
            sounds.Add(Entry(prefix + SoundNames.Strike2, SoundBank.Strike, 0.55f, 0.2f, 1f, 0.25f));
            sounds.Add(Entry(prefix + SoundNames.Land, SoundBank.Land, 0.8f, 0.1f, 1f, 0.15f));
            sounds.Add(Entry(prefix + SoundNames.Grow, SoundBank.Grow, 0.45f, 0.1f, 1f, 0.06f));
            sounds.Add(Entry(prefix + SoundNames.Wear, SoundBank.Wear, 0.5f, 0.2f, 1f, 0.2f));
        }
        manager.sounds = sounds.ToArray();
        var volumes = go.AddComponent<AudioVolumes>();
        volumes._music = music;
        volumes._effects = effects;
        volumes._master = master;
        var player = go.AddComponent<MusicScr>();
        player._duckUnder = [SoundNames.Win, SoundNames.Lose];
        scene.Add(go);
        // The manager gives every entry a source in the race's group; the interface's and the music's
        // are routed to their own groups, which the pause menu does not hold.
        foreach (var name in new[] { SoundNames.Click, SoundNames.Hover, SoundNames.PanelOpen, SoundNames.PanelClose, SoundNames.Tap })
        {
            // Heard over the host's menus, which pause the game's clock.
            if (Route(manager, name, ui) is { } source) source.IgnoreClockPause = true;
        }
        Route(manager, SoundNames.MenuMusic, music);
        Route(manager, SoundNames.RaceMusic, music);
        return new AudioRefs(manager, master, music, effects, race, ui, volumes, player);
    }

    /// <summary>The interface's sounds, heard from every button under <paramref name="ui"/>'s canvas.</summary>
    public static InterfaceSoundsScr AddInterfaceSounds(Scene scene, AudioRefs audio, UiRefs ui)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentNullException.ThrowIfNull(ui);
        var host = new GameObject("Interface Sounds");
        var sounds = host.AddComponent<InterfaceSoundsScr>();
        sounds._canvas = ui.Canvas;
        sounds._settings = ui.SettingsToggle;
        sounds._countdown = ui.PrePlayPrompt;
        sounds._focus = ui.Focus;
        scene.Add(host);
        return sounds;
    }

    private static AudioSource? Route(AudioManager manager, string name, AudioMixerGroup group)
    {
        var source = manager.SourceOf(name);
        if (source is not null) source.OutputAudioMixerGroup = group;
        return source;
    }

    private static Sound Entry(string name, AudioClip clip, float volume, float volumeVariance, float pitch, float pitchVariance, bool loop = false) => new()
    {
        name = name,
        clip = clip,
        volume = volume,
        volumeVariance = volumeVariance,
        pitch = pitch,
        pitchVariance = pitchVariance,
        loop = loop,
    };
}
